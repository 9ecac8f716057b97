/*
 * Makes numbered import cases, runs them through the fuzzer and tallies how they end. MakeCase
 * derives a whole case from the seed and its number, and Run calls it for one number after
 * another. The tallies add up over several Run calls on the same session.
 */
using Beatrova.Platform.Device;

namespace Beatrova.Fuzz;

/// <summary>A run of numbered import cases from one seed; case n always makes the same file from the same seeds.</summary>
public sealed class ImportFuzzSession(ulong seed)
{
    public int Charts { get; private set; }

    public int Refused { get; private set; }

    public List<(int Case, string FileName, FuzzInput Input, FuzzResult Result)> Faults { get; } = new();

    public Dictionary<string, int> CasesByFormat { get; } = new(StringComparer.Ordinal);

    public int CasesRun => Charts + Refused + Faults.Count;

    /// <summary>The file name and text of case <paramref name="n"/>.</summary>
    public (string FileName, FuzzInput Input) MakeCase(int n)
    {
        var state = seed ^ ((ulong)n * 0xD1B54A32D192ED03UL) ^ 0x1F;
        var random = new SeededRandom(SeededRandom.SplitMix64(ref state));
        var (fileName, text) = ImportSeeds.All[n % ImportSeeds.All.Count];
        // The files rotate first and the kind moves on after each full round, so every file meets
        // every kind. With four files, cases 0 to 3 would share one kind and 4 to 7 the next. A
        // negative n would give a negative index.
        var kind = ImportMutator.Kinds[(n / ImportSeeds.All.Count) % ImportMutator.Kinds.Count];
        var input = new ImportMutator(random).Mutate(text, kind);
        return (fileName, input with { Steps = [fileName, .. input.Steps] });
    }

    public void Run(ImportFuzzer fuzzer, int first, Func<int, bool> keepGoing, Action<int, string, FuzzInput, FuzzResult>? onFault = null)
    {
        for (var n = first; keepGoing(n); n++)
        {
            var (fileName, input) = MakeCase(n);
            var format = Path.GetExtension(fileName);
            CasesByFormat[format] = CasesByFormat.GetValueOrDefault(format) + 1;
            var result = fuzzer.Run(fileName, input.Text);
            switch (result.Outcome)
            {
                case FuzzOutcome.Chart:
                    Charts++;
                    break;
                case FuzzOutcome.Refused:
                    Refused++;
                    break;
                default:
                    Faults.Add((n, fileName, input, result));
                    onFault?.Invoke(n, fileName, input, result);
                    // ImportFuzzer reports -1 bytes for a read that timed out and may still be
                    // running, so the run ends there.
                    if (result.AllocatedBytes < 0)
                    {
                        return;
                    }

                    break;
            }
        }
    }
}
