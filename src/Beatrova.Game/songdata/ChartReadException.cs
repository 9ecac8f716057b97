namespace Beatrova.Game.SongData;

/// <summary>
/// A chart could not be read: there is no resource at the path, the text is not JSON, a
/// required key is missing or a value does not convert. Nothing was cached; the caller decides.
/// </summary>
public sealed class ChartReadException : Exception
{
    public ChartReadException(string resourcePath, string place, string reason, Exception? inner = null)
        : base(Format(resourcePath, place, reason), inner)
    {
        ResourcePath = resourcePath;
        Place = place;
        Reason = reason;
    }

    /// <summary>There is no chart at the path at all (rather than one that does not read).</summary>
    public bool IsMissing { get; init; }

    /// <summary>The chart's path in the resource store.</summary>
    public string ResourcePath { get; }

    /// <summary>Where in the JSON, e.g. song.notes[3].sectionNotes[2][0]; empty when the text as a whole failed.</summary>
    public string Place { get; }

    public string Reason { get; }

    private static string Format(string path, string place, string reason) =>
        place.Length == 0 ? $"Chart '{path}': {reason}" : $"Chart '{path}' at {place}: {reason}";
}
