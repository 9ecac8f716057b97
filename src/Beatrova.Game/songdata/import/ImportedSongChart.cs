namespace Beatrova.Game.SongData.Import;

/// <summary>One playable chart of an imported song: what was read, where its file and audio lie, and the notes it plays.</summary>
public sealed record ImportedSongChart(ImportedChart Chart, string ChartPath, string AudioPath)
{
    /// <summary>Notes a match plays: the chart's, less those too close to the one before on their lane.</summary>
    public int NoteCount { get; init; }

    public string Difficulty => Chart.Difficulty;

    public string ScoreKey => Chart.ScoreKey;
}
