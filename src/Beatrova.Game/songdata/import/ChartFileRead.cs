namespace Beatrova.Game.SongData.Import;

/// <summary>What one chart file gave: its playable charts, one per difficulty, and those refused with their reasons.</summary>
public sealed record ChartFileRead(string FileName, IReadOnlyList<ImportedChart> Charts, IReadOnlyList<ChartRefusal> Refused)
{
    public static ChartFileRead RefusedWhole(string fileName, string reason) => new(fileName, [], [new ChartRefusal(fileName, null, reason)]);
}
