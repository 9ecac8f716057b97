namespace Beatrova.Content.Art;

public sealed class ArtLibraryOptions
{
    /// <summary>Folder for rendered pages (the user's data folder); null keeps everything in memory.</summary>
    public string? CacheDirectory { get; init; }

    /// <summary>Pixels per world unit given to every sprite.</summary>
    public float PixelsPerUnit { get; init; } = 100f;

    public int MaxPageSize { get; init; } = 2048;

    /// <summary>Render the recipes of a group on several threads (the result does not depend on it).</summary>
    public bool Parallel { get; init; } = true;

    /// <summary>
    /// With a cache folder, a picture of its own lets its pixels go as soon as it is made and reads
    /// them back when it is drawn (or prefetched): the game holds the few it shows, not every stage
    /// and ad. Sheets' pages keep theirs until they are drawn.
    /// </summary>
    public bool ReleasePicturesUntilDrawn { get; init; } = true;

    /// <summary>Seconds from a real-time clock, for <see cref="ArtLibrary.Stats"/>; null leaves the times at 0.</summary>
    public Func<double>? RealTime { get; init; }
}
