/*
 * Runs a private PulseAudio server with a null sink and answers whether one is up by asking pactl.
 * Start reuses a server that already answers in the runtime folder; otherwise it spawns one, polls
 * until it answers, then spawns a silent player. Both go through Spawn, which records them in
 * _started, and Dispose stops what is recorded there. The folder travels to the processes as
 * XDG_RUNTIME_DIR.
 */
using System.Diagnostics;

namespace Beatrova.Benchmarks;

/// <summary>
/// A PulseAudio server with a null sink in a runtime folder of the benchmark's own, so the drift
/// figure plays through a real audio device clock without disturbing anyone else's sound.
/// </summary>
public sealed class PulseServer : IDisposable
{
    private readonly List<Process> _started = new();

    private PulseServer(string runtimeDir) => RuntimeDir = runtimeDir;

    public string RuntimeDir { get; }

    public static PulseServer Start(string runtimeDir, Action<string> say)
    {
        Directory.CreateDirectory(runtimeDir);
        if (!OperatingSystem.IsWindows())
        {
            // Sets mode 0700, also on a folder that existed before, since CreateDirectory leaves
            // such a folder as it is.
            File.SetUnixFileMode(runtimeDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var server = new PulseServer(runtimeDir);
        if (server.Answers())
        {
            // Nothing was spawned, so _started is empty and Dispose leaves this server running.
            say("PulseAudio already answers in " + runtimeDir);
            return server;
        }

        // With -n the default script is skipped, so just the modules named here load. Staying in
        // the foreground makes the recorded process the server itself, which Dispose can then
        // kill.
        server.Spawn("pulseaudio", "-n", "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "--load=module-null-sink sink_name=nullsink rate=44100", "--load=module-native-protocol-unix");
        var until = BenchClock.Seconds() + 10;
        while (!server.Answers())
        {
            if (BenchClock.Seconds() > until)
            {
                server.Dispose();
                throw new InvalidOperationException("PulseAudio did not start.");
            }

            Thread.Sleep(200);
        }

        // Something playing keeps the sink running at a low latency.
        server.Spawn("pacat", "-p", "--latency-msec=20", "/dev/zero");
        Thread.Sleep(1000);
        say($"started PulseAudio with a null sink in {runtimeDir} (pids {string.Join(", ", server._started.Select(p => p.Id))})");
        return server;
    }

    public void Dispose()
    {
        // Goes backwards so the player stops before the server it is connected to.
        for (var i = _started.Count - 1; i >= 0; i--)
        {
            var p = _started[i];
            if (!p.HasExited)
            {
                p.Kill();
                p.WaitForExit(5000);
            }

            p.Dispose();
        }

        _started.Clear();
    }

    private bool Answers()
    {
        var psi = new ProcessStartInfo("pactl", "info") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["XDG_RUNTIME_DIR"] = RuntimeDir;
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        return p.WaitForExit(5000) && p.ExitCode == 0;
    }

    private void Spawn(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["XDG_RUNTIME_DIR"] = RuntimeDir;
        var p = Process.Start(psi) ?? throw new InvalidOperationException(program + " did not start.");
        // Drains both redirected pipes, because a long-running process blocks once a pipe nobody
        // reads is full.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        _started.Add(p);
    }
}
