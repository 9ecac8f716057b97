namespace Beatrova.Game.SongData.Import;

/// <summary>One playable chart of an imported song: what was read, where its file and audio lie, and the notes it plays.</summary>
public sealed record ImportedSongChart(ImportedChart Chart, string ChartPath, string AudioPath)
{
    /// <summary>Notes a match plays: the chart's, less those too close to the one before on their lane.</summary>
    public int NoteCount { get; init; }

    public string Difficulty => Chart.Difficulty;

    public string ScoreKey => Chart.ScoreKey;

    /// <summary>How dense the chart is, the measure its difficulty is sorted by: notes a second between its first and last note.</summary>
    public double NotesPerSecond =>
        Chart.Notes.Count < 2 ? 0 : NoteCount / Math.Max((Chart.Notes[^1].TimeMs - Chart.Notes[0].TimeMs) / 1000, 1);
}
