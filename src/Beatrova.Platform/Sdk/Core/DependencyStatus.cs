namespace Beatrova.Platform.Sdk.Core;

/// <summary>The answer of the services' dependency check. Only <see cref="Available"/> lets them start.</summary>
public enum DependencyStatus
{
    Available = 0,

    /// <summary>The services were switched off in the settings.</summary>
    Disabled = 1,

    /// <summary>The database file could not be opened or is not a database.</summary>
    StorageUnavailable = 3,

    /// <summary>The data folder or the database file may not be written.</summary>
    StoragePermissionDenied = 4,

    /// <summary>The native SQLite library could not be loaded.</summary>
    NativeLibraryMissing = 5,

    /// <summary>Anything else, including no services installed at all.</summary>
    UnavailableOther = 7,
}
