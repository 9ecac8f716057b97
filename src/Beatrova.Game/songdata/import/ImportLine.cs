namespace Beatrova.Game.SongData.Import;

/// <summary>What became of one chart found by an import or a scan: imported with its note count, or refused and why.</summary>
public sealed record ImportLine(string Title, string Difficulty, int Notes, string? Refusal)
{
    public bool IsImported => Refusal is null;

    /// <summary>"Title / Hard: 312 notes", or "Title / Hard: refused: the reason".</summary>
    public override string ToString()
    {
        var name = Difficulty.Length == 0 ? Title : Title + " / " + Difficulty;
        return IsImported ? $"{name}: {Notes} notes" : $"{name}: refused: {Refusal}";
    }
}
