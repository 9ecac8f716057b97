using Beatrova.Platform.Log;
using Beatrova.Platform.Resources;
using Beatrova.Platform.Storage;

namespace Beatrova.Game.Settings;

/// <summary>
/// The player's settings and the file they live in. Loading never fails: what the file cannot
/// give comes from the defaults, a damaged file is kept beside it as settings.json.bad and
/// replaced by a clean one, and <see cref="Notice"/> says so in one line. Without a path the
/// settings live in memory only.
/// </summary>
public sealed class SettingsStore
{
    private readonly DebugLog? _log;

    private SettingsStore(string? filePath, GameSettings current, DebugLog? log)
    {
        FilePath = filePath;
        Current = current;
        _log = log;
    }

    /// <summary>Where settings.json is, or null for settings kept in memory.</summary>
    public string? FilePath { get; }

    public GameSettings Current { get; }

    /// <summary>What went wrong with the file at load, one item per value; empty for a good file.</summary>
    public IReadOnlyList<string> Problems { get; private set; } = [];

    /// <summary>One line for the player about the file, or null when there is nothing to say.</summary>
    public string? Notice { get; private set; }

    /// <summary>Why the last save failed, or null.</summary>
    public string? LastSaveError { get; private set; }

    /// <summary>Settings kept in memory only (tests, or a game without a config folder).</summary>
    public static SettingsStore InMemory(GameSettings? settings = null) => new(null, settings ?? new GameSettings(), null);

    /// <summary>The settings in <paramref name="configFolder"/>'s settings.json.</summary>
    public static SettingsStore Open(string configFolder, DebugLog? log) => Load(Path.Combine(configFolder, SettingsFile.FileName), log);

    public static SettingsStore Load(string filePath, DebugLog? log)
    {
        filePath = Path.GetFullPath(filePath);

        // A save cut short by a crash leaves its temporary file; the next save makes its own.
        AtomicFile.TryDelete(filePath + SettingsFile.TemporarySuffix);
        byte[] bytes;
        try
        {
            // Opened only as a regular file and read only up to the limit: a FIFO or a device
            // under this name must not hang or fill the start.
            bytes = RegularFile.ReadAllBytes(filePath, SettingsFile.MaxBytes);
        }
        catch (FileNotFoundException)
        {
            return new SettingsStore(filePath, new GameSettings(), log);
        }
        catch (NotRegularFileException ex)
        {
            // Left as it is: whoever put a FIFO or a device there meant something by it.
            log?.Error($"Settings: {ex.Message}");
            return new SettingsStore(filePath, new GameSettings(), log)
            {
                Notice = $"{SettingsFile.FileName} is not a regular file ({ex.Kind}); playing with the default settings.",
            };
        }
        catch (FileTooLargeException ex)
        {
            return Damaged(filePath, [$"the file is {ex.Length} bytes, far too large for settings"], new GameSettings(), log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Settings: {filePath} could not be read: {ex.Message}");
            return new SettingsStore(filePath, new GameSettings(), log)
            {
                Notice = $"Settings could not be read ({ex.Message}); playing with the defaults.",
            };
        }

        var problems = new List<string>();
        var settings = SettingsFile.Parse(bytes, problems);
        return problems.Count == 0
            ? new SettingsStore(filePath, settings, log)
            : Damaged(filePath, problems, settings, log);
    }

    /// <summary>Writes the current settings; false when the file could not be written (logged, and kept in <see cref="LastSaveError"/>).</summary>
    public bool Save()
    {
        if (FilePath is null)
        {
            return true;
        }

        if (SettingsFile.TryWrite(FilePath, Current, out var error))
        {
            LastSaveError = null;
            return true;
        }

        LastSaveError = error;
        _log?.Error($"Settings: {FilePath} could not be written: {error}");
        return false;
    }

    /// <summary>Hands the notice over once: the screen that shows it takes it.</summary>
    public string? TakeNotice()
    {
        var notice = Notice;
        Notice = null;
        return notice;
    }

    private static SettingsStore Damaged(string filePath, List<string> problems, GameSettings settings, DebugLog? log)
    {
        var store = new SettingsStore(filePath, settings, log) { Problems = problems };
        foreach (var problem in problems)
        {
            log?.Error($"Settings: {SettingsFile.FileName}: {problem}");
        }

        var badCopy = filePath + SettingsFile.BadSuffix;
        var kept = false;
        try
        {
            AtomicFile.CopyOver(filePath, badCopy);
            kept = true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Settings: the damaged file could not be kept as {badCopy}: {ex.Message}");
        }

        // The damaged file is kept aside only when the clean one may replace it.
        if (kept)
        {
            store.Save();
        }

        var more = problems.Count > 1 ? $" and {problems.Count - 1} more" : "";
        store.Notice = kept
            ? $"{SettingsFile.FileName}: {problems[0]}{more}. Defaults are used for what could not be read; the old file is kept as {SettingsFile.FileName}{SettingsFile.BadSuffix}."
            : $"{SettingsFile.FileName}: {problems[0]}{more}. Defaults are used for what could not be read.";
        return store;
    }
}
