namespace Beatrova.Game.SongData.Import;

/// <summary>An imported song: one folder's charts of one title and one audio file, each difficulty one chart.</summary>
public sealed record ImportedSong(string Title, string Artist, string Folder, IReadOnlyList<ImportedSongChart> Charts)
{
    /// <summary>The chart with this difficulty name (letter case ignored), or null.</summary>
    public ImportedSongChart? Chart(string difficulty)
    {
        foreach (var chart in Charts)
        {
            if (string.Equals(chart.Difficulty, difficulty, StringComparison.OrdinalIgnoreCase))
            {
                return chart;
            }
        }

        return null;
    }
}
