using System.Collections.Concurrent;

namespace Beatrova.Content.Music;

/// <summary>The song descriptions by name (letter case ignored), each composed once on first use.</summary>
public sealed class SongLibrary
{
    private readonly Dictionary<string, SongDescription> m_Songs;
    private readonly ConcurrentDictionary<string, Lazy<SongScore>> m_Scores = new(StringComparer.OrdinalIgnoreCase);

    public SongLibrary(IEnumerable<SongDescription> descriptions)
    {
        m_Songs = new Dictionary<string, SongDescription>(StringComparer.OrdinalIgnoreCase);
        foreach (var d in descriptions)
        {
            if (!m_Songs.TryAdd(d.SongName, d))
            {
                throw new FormatException($"Song '{d.SongName}' is described twice.");
            }
        }

        // Songs the week table lacks (a description being written) come last.
        Names = [.. m_Songs.Values.OrderBy(d => CatalogueIndex(d.SongName)).ThenBy(d => d.SongName, StringComparer.Ordinal).Select(d => d.SongName)];
    }

    /// <summary>Song names in catalogue order.</summary>
    public IReadOnlyList<string> Names { get; }

    /// <summary>Reads every *.json description in a folder, each with its words from the .lyrics file of the same name.</summary>
    public static SongLibrary Load(string songsFolder) =>
        new(Directory.EnumerateFiles(songsFolder, "*.json").Order(StringComparer.Ordinal).Select(SongDescriptionJson.ReadFileWithLyrics));

    public bool TryGet(string song, out SongDescription description) => m_Songs.TryGetValue(song, out description!);

    public SongDescription Get(string song) =>
        m_Songs.TryGetValue(song, out var d) ? d : throw new KeyNotFoundException($"No song description for '{song}'.");

    private static int CatalogueIndex(string song)
    {
        var i = Game.SongData.WeekTable.SongNames.IndexOf(song);
        return i < 0 ? int.MaxValue : i;
    }

    public SongScore Score(string song)
    {
        var d = Get(song);
        return m_Scores.GetOrAdd(d.SongName, _ => new Lazy<SongScore>(() => SongComposer.Compose(d))).Value;
    }
}
