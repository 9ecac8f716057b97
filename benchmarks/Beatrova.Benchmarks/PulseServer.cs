using System.Diagnostics;

namespace Beatrova.Benchmarks;

/// <summary>
/// A PulseAudio server with a null sink, started fresh in a folder of its own (runtime folder,
/// home, configuration), so a figure plays through a real audio device clock without sharing a
/// server with another run or disturbing anyone else's sound. Children reach it through
/// <see cref="Environment"/>.
/// </summary>
public sealed class PulseServer : IDisposable
{
    public const string SinkName = "nullsink";

    public const int Rate = 44100;

    private readonly List<Process> _started = new();
    private readonly ServerFolder _folder;

    private PulseServer(ServerFolder folder) => _folder = folder;

    public string RuntimeDir => _folder.Path;

    /// <summary>What a client of this server needs in its environment.</summary>
    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string>
    {
        ["XDG_RUNTIME_DIR"] = RuntimeDir,
        ["PULSE_SERVER"] = "unix:" + Path.Combine(RuntimeDir, "pulse", "native"),
    };

    public static PulseServer Start(Action<string> say)
    {
        var server = new PulseServer(ServerFolder.Create("pulse"));
        try
        {
            server.StartProcess(true, "pulseaudio", ["-n", "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "--use-pid-file=no", $"--load=module-null-sink sink_name={SinkName} rate={Rate}", "--load=module-native-protocol-unix auth-anonymous=1"]);
            var until = BenchClock.Seconds() + 10;
            while (!server.Answers())
            {
                if (BenchClock.Seconds() > until)
                {
                    throw new InvalidOperationException("PulseAudio did not start.");
                }

                Thread.Sleep(200);
            }

            // Something playing keeps the sink running at a low latency.
            server.StartProcess(false, "pacat", ["-p", "--latency-msec=20", "/dev/zero"]);
            Thread.Sleep(1000);
        }
        catch
        {
            server.Dispose();
            throw;
        }

        say($"started PulseAudio with a null sink in {server.RuntimeDir} (pids {string.Join(", ", server._started.Select(p => p.Id))})");
        return server;
    }

    /// <summary>Starts a client program of this server (a recorder of the sink's monitor, say); it is stopped with the server.</summary>
    public Process StartClient(string program, IEnumerable<string> args, bool readOutput = true) => StartProcess(false, program, [.. args], readOutput);

    private Process StartProcess(bool daemon, string program, string[] args, bool readOutput = true)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        Configure(psi, client: !daemon);
        var p = Process.Start(psi) ?? throw new InvalidOperationException(program + " did not start.");
        if (readOutput)
        {
            p.BeginOutputReadLine();
        }

        p.BeginErrorReadLine();
        _started.Add(p);
        return p;
    }

    public void Dispose()
    {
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
        _folder.Dispose();
    }

    private bool Answers()
    {
        var psi = new ProcessStartInfo("pactl", "info") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        Configure(psi, client: true);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        return p.WaitForExit(5000) && p.ExitCode == 0;
    }

    private void Configure(ProcessStartInfo psi, bool client)
    {
        _folder.Apply(psi.Environment);
        if (client)
        {
            foreach (var (k, v) in Environment)
            {
                psi.Environment[k] = v;
            }
        }
    }
}
