using Beatrova.Platform.Log;
using Beatrova.Platform.Sdk.Notifications;
using Beatrova.Platform.Sdk.RemoteConfig;
using Beatrova.Platform.Storage;

namespace Beatrova.Platform.Sdk;

/// <summary>What the services are built from.</summary>
public sealed class SdkOptions
{
    /// <summary>The game's database file name in the data folder; the preference store shares it.</summary>
    public const string DatabaseFileName = "prefs.db";

    /// <summary>The SQLite file the services write their tables to.</summary>
    public required string DatabasePath { get; init; }

    /// <summary>Where <c>remote-config.json</c> and <c>social-profile.json</c> are looked for; null for none.</summary>
    public string? ConfigFolder { get; init; }

    public required IWallClock Clock { get; init; }

    public DebugLog? Log { get; init; }

    public RemoteConfigSettings RemoteConfig { get; init; } = new();

    /// <summary>False switches analytics and remote configuration off (the dependency check says so).</summary>
    public bool ServicesEnabled { get; init; } = true;

    /// <summary>Where the services' background work and its completions run.</summary>
    public ServiceWorkers Workers { get; init; } = ServiceWorkers.ThreadPool;

    /// <summary>Shows notifications on the desktop as well as in the window; null for the window only.</summary>
    public INotificationPresenter? DesktopPresenter { get; init; }

    /// <summary>
    /// The options for this installation's folders: the preference store's database and the
    /// settings folder. Open the preference store first: it is the one that replaces a damaged file.
    /// </summary>
    public static SdkOptions ForFolders(DataFolders folders, IWallClock clock, DebugLog? log = null) => new()
    {
        DatabasePath = folders.PreferencesPath,
        ConfigFolder = folders.ConfigFolder,
        Clock = clock,
        Log = log,
    };

    /// <summary>The usual options for a data folder and a settings folder.</summary>
    public static SdkOptions ForFolders(string dataFolder, string? configFolder, IWallClock clock, DebugLog? log = null) => new()
    {
        DatabasePath = Path.Combine(dataFolder, DatabaseFileName),
        ConfigFolder = configFolder,
        Clock = clock,
        Log = log,
    };
}
