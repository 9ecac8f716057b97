namespace Beatrova.Tests.Playthrough;

/// <summary>
/// Presses the lanes on the chart's beat: each key goes down at the audio's start plus its chart
/// time and comes up <see cref="XInput.HoldSeconds"/> later, from a thread of its own that sleeps
/// to just before each moment and then waits it out exactly. Other timed actions (a screenshot)
/// can join the same timeline.
/// </summary>
public sealed class LanePresser(XInput input)
{
    /// <summary>Runs the presses after <paramref name="audioStart"/> (a <see cref="PlayClock"/> moment) and returns how late each key went down, in ms.</summary>
    public List<double> Play(double audioStart, IReadOnlyList<ChartPresses.Press> presses, IReadOnlyList<(double TimeMs, Action Action)>? extras = null)
    {
        var holdMs = XInput.HoldSeconds * 1000;
        var timeline = presses.SelectMany(p => new[] { Step.Down(p.TimeMs, p.Key), Step.Up(p.TimeMs + holdMs, p.Key) })
            .Concat((extras ?? []).Select(e => new Step(e.TimeMs, e.Action, "", false)))
            .OrderBy(e => e.TimeMs)
            .ToList();
        var lateness = new List<double>(presses.Count);
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                foreach (var step in timeline)
                {
                    var due = audioStart + (step.TimeMs / 1000);
                    WaitUntil(due);
                    if (step.Action is not null)
                    {
                        step.Action();
                    }
                    else if (step.IsDown)
                    {
                        input.KeyDown(step.Key);
                        lateness.Add((PlayClock.Now - due) * 1000);
                    }
                    else
                    {
                        input.KeyUp(step.Key);
                    }
                }
            }
            catch (Exception ex)
            {
                failure = ex;
            }
        })
        {
            Name = "Lane presser",
            IsBackground = true,
            Priority = ThreadPriority.Highest,
        };
        thread.Start();
        thread.Join();
        if (failure is not null)
        {
            throw new InvalidOperationException("pressing the lanes failed", failure);
        }

        return lateness;
    }

    private static void WaitUntil(double due)
    {
        while (true)
        {
            var left = due - PlayClock.Now;
            if (left <= 0)
            {
                return;
            }

            if (left > 0.004)
            {
                Thread.Sleep(TimeSpan.FromSeconds(left - 0.003));
            }
            else
            {
                Thread.SpinWait(50);
            }
        }
    }

    private readonly record struct Step(double TimeMs, Action? Action, string Key, bool IsDown)
    {
        public static Step Down(double timeMs, string key) => new(timeMs, null, key, true);

        public static Step Up(double timeMs, string key) => new(timeMs, null, key, false);
    }
}
