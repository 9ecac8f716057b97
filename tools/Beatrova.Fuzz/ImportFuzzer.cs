using Beatrova.Game.SongData.Import;

namespace Beatrova.Fuzz;

/// <summary>
/// Feeds damaged community chart files to the game's chart readers and judges each read: every
/// chart of the file must come back either playable (notes in time order, on four lanes, within
/// the song's hour, no stacks) or refused with a one-line reason, never an exception, within a
/// time limit and a memory budget that grows only with the text's length.
/// </summary>
public sealed class ImportFuzzer
{
    /// <summary>What one read may allocate whatever the text.</summary>
    public const long FixedBudgetBytes = 16L * 1024 * 1024;

    /// <summary>What one read may allocate per character on top: the lines, the rows, the notes, all linear in the text.</summary>
    public const long BudgetBytesPerChar = 64;

    public TimeSpan CaseTimeout { get; init; } = TimeSpan.FromSeconds(20);

    public FuzzResult Run(string fileName, string text)
    {
        ChartFileRead? read = null;
        Exception? thrown = null;
        long allocated = 0;
        var task = Task.Run(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                read = ChartFiles.Read(fileName, text);
            }
            catch (Exception ex)
            {
                thrown = ex;
            }

            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        });

        if (!task.Wait(CaseTimeout))
        {
            return new FuzzResult(FuzzOutcome.Fault, $"hang: the read did not finish within {CaseTimeout.TotalSeconds:0} s", -1);
        }

        var budget = FixedBudgetBytes + (BudgetBytesPerChar * Math.Min(text.Length, ImportLimits.MaxChartFileBytes));
        if (allocated > budget)
        {
            return new FuzzResult(FuzzOutcome.Fault, $"memory: the read allocated {allocated:N0} bytes, over the budget of {budget:N0} for {text.Length:N0} characters", allocated);
        }

        if (thrown is not null)
        {
            return new FuzzResult(FuzzOutcome.Fault, $"{thrown.GetType().FullName}: {thrown.Message}\n{thrown.StackTrace}", allocated);
        }

        var problem = FindProblem(read!);
        if (problem is not null)
        {
            return new FuzzResult(FuzzOutcome.Fault, problem, allocated);
        }

        return read!.Charts.Count > 0
            ? new FuzzResult(FuzzOutcome.Chart, $"{read.Charts.Count} charts, {read.Refused.Count} refused", allocated)
            : new FuzzResult(FuzzOutcome.Refused, string.Join(" | ", read.Refused), allocated);
    }

    /// <summary>What is wrong with a read, or null.</summary>
    public static string? FindProblem(ChartFileRead read)
    {
        if (read.Charts.Count + read.Refused.Count == 0)
        {
            return "the file gave neither a chart nor a refusal";
        }

        foreach (var refusal in read.Refused)
        {
            var line = refusal.ToString();
            if (refusal.Reason.Length == 0 || line.Length > 400 || line.Contains('\n', StringComparison.Ordinal) || line.Contains('\r', StringComparison.Ordinal))
            {
                return $"refusal is not one short line: '{line[..Math.Min(line.Length, 200)]}'";
            }
        }

        foreach (var chart in read.Charts)
        {
            if (chart.Title.Length == 0 || chart.Difficulty.Length == 0 || chart.Title.Contains('\n', StringComparison.Ordinal) || chart.Difficulty.Contains('\n', StringComparison.Ordinal))
            {
                return $"chart names '{chart.Title}' / '{chart.Difficulty}' are empty or not one line";
            }

            if (chart.Notes.Count == 0 || chart.Notes.Count > ImportLimits.MaxNotes)
            {
                return $"{chart.Notes.Count} notes";
            }

            var previous = double.NegativeInfinity;
            foreach (var note in chart.Notes)
            {
                if (!double.IsFinite(note.TimeMs) || note.TimeMs < -0.5 || note.TimeMs > ImportLimits.MaxTimeMs || note.Lane is < 0 or > 3 || note.TimeMs < previous)
                {
                    return $"note ({note.TimeMs} ms, lane {note.Lane}) out of range or order";
                }

                previous = note.TimeMs;
            }

            var stacks = chart.Notes.GroupBy(n => Math.Round(n.TimeMs)).Max(g => g.Count());
            if (stacks > 4)
            {
                return $"{stacks} notes at one time kept";
            }
        }

        return null;
    }
}
