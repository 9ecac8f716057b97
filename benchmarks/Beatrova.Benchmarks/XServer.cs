using System.Diagnostics;
using System.Net.Sockets;

namespace Beatrova.Benchmarks;

/// <summary>
/// An X display for the window figures: the one given if it answers, else an Xvfb started on it,
/// in a folder of its own (its temporary files, compiled keymaps and log), and stopped at the end.
/// </summary>
public sealed class XServer : IDisposable
{
    private readonly Process? _started;
    private readonly ServerFolder? _folder;
    private readonly StreamWriter? _log;
    private readonly string _number;

    private XServer(string display, string number, Process? started, ServerFolder? folder, StreamWriter? log = null)
    {
        _log = log;
        Display = display;
        _number = number;
        _started = started;
        _folder = folder;
    }

    public string Display { get; }

    public static XServer Ensure(string display, Action<string> say)
    {
        var number = display.TrimStart(':').Split('.')[0];
        var socket = $"/tmp/.X11-unix/X{number}";
        // A killed server leaves its socket file behind: only a socket that takes a connection is a display.
        if (Answers(socket))
        {
            return new XServer(display, number, null, null);
        }

        var folder = ServerFolder.Create("xvfb");
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = folder.Path };
        foreach (var a in new[] { display, "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
        {
            psi.ArgumentList.Add(a);
        }

        folder.Apply(psi.Environment);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start.");
        var log = new StreamWriter(Path.Combine(folder.Path, "xvfb.log")) { AutoFlush = true };
        p.ErrorDataReceived += (_, e) => Write(log, e.Data);
        p.OutputDataReceived += (_, e) => Write(log, e.Data);
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        var until = BenchClock.Seconds() + 10;
        while (!Answers(socket))
        {
            if (p.HasExited || BenchClock.Seconds() > until)
            {
                if (!p.HasExited)
                {
                    p.Kill();
                }

                p.WaitForExit();
                log.Dispose();
                folder.Dispose();
                throw new InvalidOperationException("Xvfb did not open display " + display);
            }

            Thread.Sleep(50);
        }

        say($"started Xvfb on {display} (pid {p.Id}) in {folder.Path}");
        return new XServer(display, number, p, folder, log);
    }

    public void Dispose()
    {
        if (_started is { HasExited: false })
        {
            _started.Kill();
            _started.WaitForExit(5000);

            // Killed, the server cannot remove its lock and socket; the next server on this number would be taken for running.
            TryDelete($"/tmp/.X11-unix/X{_number}");
            TryDelete($"/tmp/.X{_number}-lock");
        }

        _started?.Dispose();
        if (_log is not null)
        {
            lock (_log)
            {
                _log.Dispose();
            }
        }

        _folder?.Dispose();
    }

    private static void Write(StreamWriter log, string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (log)
        {
            log.WriteLine(line);
        }
    }

    private static bool Answers(string socket)
    {
        if (!Path.Exists(socket))
        {
            return false;
        }

        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(socket));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
