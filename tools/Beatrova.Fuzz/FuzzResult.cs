using Beatrova.Game.SongData;

namespace Beatrova.Fuzz;

/// <summary>What one case did: its outcome, why when it is a fault, what the read allocated, and the chart when there is one.</summary>
public sealed record FuzzResult(FuzzOutcome Outcome, string Detail, long AllocatedBytes, Song? Chart = null)
{
    public bool IsFault => Outcome == FuzzOutcome.Fault;
}
