namespace Beatrova.Platform.Storage;

/// <summary>
/// Where this installation keeps its files: saves, the log and the device id in the data folder,
/// generated assets in the cache folder, settings in the config folder. The command line's data
/// directory puts all of them under one folder (a portable or test installation).
/// </summary>
public sealed class DataFolders
{
    public const string AppFolderName = "Beatrova";

    public DataFolders(string dataFolder, string configFolder, string cacheFolder)
    {
        DataFolder = Path.GetFullPath(dataFolder);
        ConfigFolder = Path.GetFullPath(configFolder);
        CacheFolder = Path.GetFullPath(cacheFolder);
    }

    /// <summary>Saves, the log, the device id.</summary>
    public string DataFolder { get; }

    /// <summary>Settings a player might edit or copy.</summary>
    public string ConfigFolder { get; }

    /// <summary>Files the game can always make again (rendered audio and pictures).</summary>
    public string CacheFolder { get; }

    /// <summary>Whether these folders come from a data directory given on the command line.</summary>
    public bool IsOverride { get; private init; }

    public string PreferencesPath => Path.Combine(DataFolder, "prefs.db");

    /// <summary>Where Beatrova.log and the earlier runs' logs go.</summary>
    public string LogFolder => DataFolder;

    /// <summary>
    /// The per-user folders: <c>$XDG_DATA_HOME/Beatrova</c> (else <c>~/.local/share/Beatrova</c>)
    /// and <c>$XDG_CONFIG_HOME/Beatrova</c> (else <c>~/.config/Beatrova</c>); the cache inside the data folder.
    /// </summary>
    public static DataFolders ForCurrentUser()
    {
        // Without Create an absent base folder comes back as "" on Linux.
        var dataBase = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        var configBase = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(dataBase) || string.IsNullOrEmpty(configBase))
        {
            // No home folder at all (a bare service account): keep the files beside the game.
            return UnderDirectory(Path.Combine(AppContext.BaseDirectory, "userdata"));
        }

        var data = Path.Combine(dataBase, AppFolderName);
        return new DataFolders(data, Path.Combine(configBase, AppFolderName), Path.Combine(data, "cache"));
    }

    /// <summary>Everything under <paramref name="directory"/>: data in it, config and cache in sub-folders.</summary>
    public static DataFolders UnderDirectory(string directory)
    {
        if (string.IsNullOrWhiteSpace(directory))
        {
            throw new ArgumentException("A data directory needs a name.", nameof(directory));
        }

        var root = Path.GetFullPath(directory);
        return new DataFolders(root, Path.Combine(root, "config"), Path.Combine(root, "cache"))
        {
            IsOverride = true,
        };
    }

    /// <summary>The command line's data directory when one was given, else the per-user folders.</summary>
    public static DataFolders Resolve(string? overrideDirectory) =>
        string.IsNullOrWhiteSpace(overrideDirectory) ? ForCurrentUser() : UnderDirectory(overrideDirectory);

    /// <summary>Creates the three folders if they are missing.</summary>
    public void EnsureCreated()
    {
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(ConfigFolder);
        Directory.CreateDirectory(CacheFolder);
    }

    public override string ToString() => $"data {DataFolder}, config {ConfigFolder}, cache {CacheFolder}";
}
