namespace Beatrova.Game.SongData.Import;

/// <summary>A chart of a file (or the whole file, when <see cref="Difficulty"/> is null) that is not played, and why.</summary>
public sealed record ChartRefusal(string FileName, string? Difficulty, string Reason)
{
    /// <summary>"Song.sm, Hard: a 7-key chart …", or the file alone.</summary>
    public override string ToString() => Difficulty is null ? $"{FileName}: {Reason}" : $"{FileName}, {Difficulty}: {Reason}";
}
