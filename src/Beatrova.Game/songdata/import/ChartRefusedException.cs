namespace Beatrova.Game.SongData.Import;

/// <summary>
/// A chart (or a whole chart file) that is not played, with the reason in one short line a player
/// can act on ("a 7-key chart: only four-key charts are played").
/// </summary>
public sealed class ChartRefusedException : Exception
{
    public ChartRefusedException(string reason)
        : base(reason)
    {
    }

    public ChartRefusedException(string reason, Exception inner)
        : base(reason, inner)
    {
    }

    public ChartRefusedException()
    {
    }
}
