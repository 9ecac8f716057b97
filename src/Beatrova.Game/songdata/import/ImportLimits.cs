namespace Beatrova.Game.SongData.Import;

/// <summary>
/// What an imported chart may be. Real charts sit far inside every bound; a file beyond one was
/// made by accident or to hurt, and is refused with the bound it broke.
/// </summary>
public static class ImportLimits
{
    /// <summary>The longest chart file read; a pack's largest real files are a few hundred kilobytes.</summary>
    public const long MaxChartFileBytes = 8L * 1024 * 1024;

    /// <summary>The largest audio file read (a long song in WAV is about 100 MB).</summary>
    public const long MaxAudioFileBytes = 256L * 1024 * 1024;

    /// <summary>Notes in one chart: a ten-minute marathon at 20 notes a second is 12,000.</summary>
    public const int MaxNotes = 50_000;

    /// <summary>The latest note: an hour of music.</summary>
    public const double MaxTimeMs = 60 * 60 * 1000;

    /// <summary>Tempo changes, stops and other timing entries in one chart.</summary>
    public const int MaxTimingEntries = 20_000;

    /// <summary>The fastest tempo read; beyond it a "tempo" is a trick of another game or damage.</summary>
    public const double MaxBpm = 100_000;

    /// <summary>The longest single stop or delay, in seconds.</summary>
    public const double MaxStopSeconds = 600;

    /// <summary>Notes that may share one millisecond: four lanes, and a few doubled by the editor.</summary>
    public const int MaxNotesAtOnce = 8;

    /// <summary>Nesting of the structured (YAML) form; real charts use three levels.</summary>
    public const int MaxDepth = 16;

    /// <summary>Charts in one file; a song file holds a handful.</summary>
    public const int MaxChartsPerFile = 64;

    /// <summary>Files looked at by one import of a folder.</summary>
    public const int MaxFilesPerImport = 4096;

    /// <summary>Folder levels one import goes down (a pack: pack/song/chart).</summary>
    public const int MaxFolderDepth = 3;
}
