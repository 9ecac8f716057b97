namespace Beatrova.Platform.Sdk.RemoteConfig;

public enum LastFetchStatus
{
    Success = 0,
    Failure = 1,

    /// <summary>A fetch is running.</summary>
    Pending = 2,

    /// <summary>Nothing was ever fetched with this database.</summary>
    NoFetchYet = 3,
}
