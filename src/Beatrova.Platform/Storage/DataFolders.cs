using Beatrova.Platform.Log;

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
        // Without Create an absent base folder comes back as "" on Linux; a base folder that
        // cannot be made (a read-only home) is named anyway, and its making fails later, where
        // a fallback is chosen.
        var dataBase = BaseFolder(Environment.SpecialFolder.LocalApplicationData);
        var configBase = BaseFolder(Environment.SpecialFolder.ApplicationData);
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

    /// <summary>
    /// The folders to run with: the command line's data directory when one was given (made here,
    /// or logged when it cannot be), else the per-user folders, else, when those cannot be made,
    /// the first of <paramref name="fallbacks"/> that can (by default a folder beside the game,
    /// then one in the temporary folder). <paramref name="notice"/> tells the player when the
    /// progress lands somewhere it may not be kept.
    /// </summary>
    public static DataFolders ResolveUsable(string? overrideDirectory, DebugLog? log, out string? notice, IReadOnlyList<string>? fallbacks = null)
    {
        notice = null;
        var wanted = Resolve(overrideDirectory);
        if (wanted.TryMake(out var problem))
        {
            return wanted;
        }

        if (!string.IsNullOrWhiteSpace(overrideDirectory))
        {
            // The player named this folder: nothing else is used in its place.
            log?.Error($"Storage: the data folder {wanted.DataFolder} cannot be made ({problem}).");
            return wanted;
        }

        fallbacks ??= DefaultFallbacks();
        for (var i = 0; i < fallbacks.Count; i++)
        {
            var fallback = UnderDirectory(fallbacks[i]);
            if (!fallback.TryMake(out var fallbackProblem))
            {
                log?.Error($"Storage: the fallback folder {fallback.DataFolder} cannot be made either ({fallbackProblem}).");
                continue;
            }

            log?.Error($"Storage: {wanted.DataFolder} or {wanted.ConfigFolder} cannot be made ({problem}); using {fallback.DataFolder} instead.");
            if (i == fallbacks.Count - 1 && fallbacks.Count > 1)
            {
                notice = $"Your progress is kept in a temporary folder ({fallback.DataFolder}), because your own folders cannot be written; it may be lost when the computer restarts.";
            }

            return fallback;
        }

        // Nothing can be made: the store says that progress cannot be kept.
        log?.Error($"Storage: no data folder can be made ({problem}); progress is kept in memory only.");
        return wanted;
    }

    /// <summary>Where the files go when the per-user folders cannot be made: beside the game, then the temporary folder.</summary>
    public static IReadOnlyList<string> DefaultFallbacks() =>
    [
        Path.Combine(AppContext.BaseDirectory, "userdata"),
        Path.Combine(Path.GetTempPath(), AppFolderName + "-" + Environment.UserName),
    ];

    /// <summary>Creates the three folders if they are missing.</summary>
    public void EnsureCreated()
    {
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(ConfigFolder);
        Directory.CreateDirectory(CacheFolder);
    }

    /// <summary>Makes the data and config folders (the cache is optional: what needs it copes without); false with the reason when one cannot be made.</summary>
    public bool TryMake(out string problem)
    {
        try
        {
            Directory.CreateDirectory(DataFolder);
            Directory.CreateDirectory(ConfigFolder);
            problem = "";
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = ex.Message;
            return false;
        }
    }

    private static string BaseFolder(Environment.SpecialFolder folder)
    {
        try
        {
            return Environment.GetFolderPath(folder, Environment.SpecialFolderOption.Create);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);
        }
    }

    public override string ToString() => $"data {DataFolder}, config {ConfigFolder}, cache {CacheFolder}";
}
