/*
 * Starts the app as a process of its own with its output redirected, so that a benchmark can wait
 * for lines it prints and measure its processor use. The output callback appends each line to a
 * shared list and pulses the list's monitor, and WaitForLine scans the same list under the same
 * lock. Instances come from Start, which begins the reading; the caller owns the result, and
 * Dispose ends an app that is still running.
 */
using System.Diagnostics;

namespace Beatrova.Benchmarks;

/// <summary>The app launched as a player launches it, on a data folder and a display, with its output lines watched; killed when disposed.</summary>
public sealed class AppProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();

    private AppProcess(Process process) => _process = process;

    public int Id => _process.Id;

    public static AppProcess Start(string app, string data, string display, params string[] args)
    {
        var psi = new ProcessStartInfo(app) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--data-dir", data, "--exit-after", "300" }.Concat(args))
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["DISPLAY"] = display;
        // Removed from the inherited environment, so the app sees the X display set above and no
        // Wayland session.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var p = Process.Start(psi) ?? throw new InvalidOperationException("Could not start " + app);
        var started = new AppProcess(p);
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                lock (started._lines)
                {
                    started._lines.Add(line);
                    Monitor.PulseAll(started._lines);
                }
            }
        };
        // Error output is read only to be dropped: a redirected pipe that nobody empties fills up
        // and blocks the writer.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return started;
    }

    /// <summary>Waits until a line the game wrote matches; false after <paramref name="seconds"/> or when the game ended.</summary>
    public bool WaitForLine(Func<string, bool> matches, double seconds)
    {
        var until = BenchClock.Seconds() + seconds;
        lock (_lines)
        {
            // Kept across waits, so one call tests each line once; a new call starts again from
            // the first line the app wrote.
            var seen = 0;
            while (true)
            {
                for (; seen < _lines.Count; seen++)
                {
                    if (matches(_lines[seen]))
                    {
                        return true;
                    }
                }

                var left = until - BenchClock.Seconds();
                if (left <= 0 || _process.HasExited)
                {
                    return false;
                }

                // Wait gives up the lock so the callback can add lines. The 0.2 s cap has the loop
                // look at HasExited again even when no line comes.
                Monitor.Wait(_lines, TimeSpan.FromSeconds(Math.Min(left, 0.2)));
            }
        }
    }

    /// <summary>Processor time the whole process used over the next <paramref name="seconds"/>, in cores.</summary>
    public double CoresOver(double seconds)
    {
        var cpu0 = ProcessMemory.CpuSeconds(Id);
        var t0 = BenchClock.Seconds();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        // Divided by the time measured, since Sleep may overrun: 3 s of processor time over 2 s is
        // 1.5 cores.
        return (ProcessMemory.CpuSeconds(Id) - cpu0) / (BenchClock.Seconds() - t0);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.WaitForExit(10000);
        _process.Dispose();
    }
}
