using Beatrova.Game.Core;
using Beatrova.Platform.Device;

namespace Beatrova.Fuzz;

/// <summary>
/// A run of numbered cases from one seed. Case n always makes the same text from the same seed
/// charts, so a fault is reproduced with the seed and the case number alone.
/// </summary>
public sealed class FuzzSession
{
    private readonly IReadOnlyList<string> _seeds;
    private readonly ulong _seed;

    public FuzzSession(ulong seed, IReadOnlyList<string> seedCharts)
    {
        if (seedCharts.Count == 0)
        {
            throw new ArgumentException("At least one valid chart is needed to start from.", nameof(seedCharts));
        }

        _seed = seed;
        _seeds = seedCharts;
    }

    public int Charts { get; private set; }

    public int Refused { get; private set; }

    public List<(int Case, FuzzInput Input, FuzzResult Result)> Faults { get; } = new();

    /// <summary>Cases run per kind of damage, for the summary.</summary>
    public Dictionary<string, int> CasesByKind { get; } = new(StringComparer.Ordinal);

    public long LargestAllocation { get; private set; }

    public int CasesRun => Charts + Refused + Faults.Count;

    /// <summary>The text and difficulty of case <paramref name="n"/>.</summary>
    public (FuzzInput Input, SongMode Mode) MakeCase(int n)
    {
        var state = _seed ^ ((ulong)n * 0x9E3779B97F4A7C15UL);
        var random = new SeededRandom(SeededRandom.SplitMix64(ref state));
        var kind = ChartMutator.Kinds[n % ChartMutator.Kinds.Count];
        var chart = random.Range(0, _seeds.Count);
        var mode = (SongMode)random.Range(0, 3);
        var input = new ChartMutator(random).Mutate(_seeds[chart], kind);
        return (input with { Steps = [$"seed chart {chart}", .. input.Steps] }, mode);
    }

    /// <summary>Runs cases from <paramref name="first"/> on while <paramref name="keepGoing"/> says so; stops at a hang.</summary>
    public void Run(ChartFuzzer fuzzer, int first, Func<int, bool> keepGoing, Action<int, FuzzInput, FuzzResult>? onFault = null)
    {
        for (var n = first; keepGoing(n); n++)
        {
            var (input, mode) = MakeCase(n);
            var kind = ChartMutator.Kinds[n % ChartMutator.Kinds.Count];
            CasesByKind[kind] = CasesByKind.GetValueOrDefault(kind) + 1;
            var result = fuzzer.Run(input.Text, mode);
            LargestAllocation = Math.Max(LargestAllocation, result.AllocatedBytes);
            switch (result.Outcome)
            {
                case FuzzOutcome.Chart:
                    Charts++;
                    break;
                case FuzzOutcome.Refused:
                    Refused++;
                    break;
                default:
                    Faults.Add((n, input, result));
                    onFault?.Invoke(n, input, result);
                    if (result.AllocatedBytes < 0)
                    {
                        // A read still running holds the reader: nothing after it would mean anything.
                        return;
                    }

                    break;
            }
        }
    }
}
