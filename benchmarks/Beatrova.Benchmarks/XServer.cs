using System.Diagnostics;

namespace Beatrova.Benchmarks;

/// <summary>An X display for the window figures: the one given if it answers, else an Xvfb started on it and stopped at the end.</summary>
public sealed class XServer : IDisposable
{
    private readonly Process? _started;

    private XServer(string display, Process? started)
    {
        Display = display;
        _started = started;
    }

    public string Display { get; }

    public static XServer Ensure(string display, Action<string> say)
    {
        var number = display.TrimStart(':').Split('.')[0];
        var socket = $"/tmp/.X11-unix/X{number}";
        if (Exists(socket))
        {
            return new XServer(display, null);
        }

        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { display, "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
        {
            psi.ArgumentList.Add(a);
        }

        var p = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start.");
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        var until = BenchClock.Seconds() + 10;
        while (!Exists(socket))
        {
            if (p.HasExited || BenchClock.Seconds() > until)
            {
                throw new InvalidOperationException("Xvfb did not open display " + display);
            }

            Thread.Sleep(50);
        }

        say($"started Xvfb on {display} (pid {p.Id})");
        return new XServer(display, p);
    }

    public void Dispose()
    {
        if (_started is { HasExited: false })
        {
            _started.Kill();
            _started.WaitForExit(5000);
        }

        _started?.Dispose();
    }

    private static bool Exists(string socket) => Path.Exists(socket);
}
