namespace Beatrova.Tests.Playthrough;

/// <summary>
/// Presses the lanes on the chart's beat: each press goes down at the audio's start plus its chart
/// time and up <see cref="XInput.HoldSeconds"/> later, sent through XTest from this process on a
/// thread of its own that sleeps to just before each moment and then waits it out exactly. Other
/// timed actions (a screenshot) can join the same timeline.
/// </summary>
public sealed class LanePresser(XInput input)
{
    /// <summary>Runs the presses after <paramref name="audioStart"/> (a <see cref="PlayClock"/> moment) and returns how late each press was sent, in ms.</summary>
    public List<double> Play(double audioStart, IReadOnlyList<ChartPresses.Press> presses, IReadOnlyList<(double TimeMs, Action Action)>? extras = null)
    {
        var timeline = presses.Select(p => (p.TimeMs, Action: (Action?)null, Key: p.Key, Down: true))
            .Concat(presses.Select(p => (TimeMs: p.TimeMs + (XInput.HoldSeconds * 1000), Action: (Action?)null, Key: p.Key, Down: false)))
            .Concat((extras ?? []).Select(e => (e.TimeMs, Action: (Action?)e.Action, Key: "", Down: false)))
            .OrderBy(e => e.TimeMs)
            .ToList();
        var lateness = new List<double>(presses.Count);
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                using var keys = new XTestKeys(input.Display);
                foreach (var (timeMs, action, key, down) in timeline)
                {
                    var due = audioStart + (timeMs / 1000);
                    WaitUntil(due);
                    if (action is not null)
                    {
                        action();
                        continue;
                    }

                    keys.Send(key, down);
                    if (down)
                    {
                        lateness.Add((PlayClock.Now - due) * 1000);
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
}
