using System.Diagnostics;

namespace Beatrova.Tests.Playthrough;

/// <summary>
/// Presses the lanes on the chart's beat: each press starts at the audio's start plus its chart
/// time, on a thread of its own that sleeps to just before each moment and then waits it out
/// exactly. Other timed actions (a screenshot) can join the same timeline.
/// </summary>
public sealed class LanePresser(XInput input)
{
    /// <summary>Runs the presses after <paramref name="audioStart"/> (a <see cref="PlayClock"/> moment) and returns how late each xdotool started, in ms.</summary>
    public List<double> Play(double audioStart, IReadOnlyList<ChartPresses.Press> presses, IReadOnlyList<(double TimeMs, Action Action)>? extras = null)
    {
        var timeline = presses.Select(p => (p.TimeMs, Action: (Action?)null, Key: p.Key))
            .Concat((extras ?? []).Select(e => (e.TimeMs, Action: (Action?)e.Action, Key: "")))
            .OrderBy(e => e.TimeMs)
            .ToList();
        var lateness = new List<double>(presses.Count);
        var running = new List<Process>();
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                foreach (var (timeMs, action, key) in timeline)
                {
                    var due = audioStart + (timeMs / 1000);
                    WaitUntil(due);
                    if (action is not null)
                    {
                        action();
                        continue;
                    }

                    var launched = PlayClock.Now;
                    running.Add(input.TapNow(key));
                    lateness.Add((launched - due) * 1000);
                    Reap(running);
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
        foreach (var p in running)
        {
            p.WaitForExit(5000);
            p.Dispose();
        }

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

    private static void Reap(List<Process> running)
    {
        for (var i = running.Count - 1; i >= 0; i--)
        {
            if (running[i].HasExited)
            {
                running[i].Dispose();
                running.RemoveAt(i);
            }
        }
    }
}
