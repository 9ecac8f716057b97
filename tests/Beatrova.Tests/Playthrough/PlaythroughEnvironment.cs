using System.Diagnostics;

namespace Beatrova.Tests.Playthrough;

/// <summary>
/// What a play-through runs in: an X server of its own (Xvfb on a free display, so the script's
/// pointer and keys reach only the game), xdotool, and a PulseAudio server with a null sink
/// under a runtime folder of its own, so the game's audio really plays and keeps real time.
/// Everything started here is stopped by its process id.
/// </summary>
public sealed class PlaythroughEnvironment : IDisposable
{
    private readonly List<Process> _started = new();
    private readonly Xvfb? _xvfb;

    public PlaythroughEnvironment()
    {
        var missing = new List<string>();
        var xvfb = Tool("Xvfb", "xvfb", missing);
        XDoTool = Tool("xdotool", "xdotool", missing);
        Import = Tool("import", "imagemagick", missing);
        var pulse = Tool("pulseaudio", "pulseaudio", missing);
        var pacat = Tool("pacat", "pulseaudio-utils", missing);
        if (missing.Count > 0)
        {
            Unavailable = "play-throughs need " + string.Join(", ", missing);
            return;
        }

        _xvfb = Xvfb.Start(xvfb!, 300, 399, out var why, "BEATROVA_PLAYTHROUGH_DISPLAYS");
        Display = _xvfb?.Display;
        if (Display is null)
        {
            Unavailable = why;
            return;
        }

        RuntimeDirectory = Directory.CreateTempSubdirectory("beatrova-pulse-").FullName;
        if (!StartPulse(pulse!, pacat!))
        {
            Unavailable = "PulseAudio with a null sink did not start (see " + RuntimeDirectory + ")";
        }
    }

    /// <summary>The X display the game opens its window on, or null.</summary>
    public string? Display { get; }

    public string? XDoTool { get; }

    /// <summary>ImageMagick's import: screenshots of the X screen, taken from outside the game.</summary>
    public string? Import { get; }

    /// <summary>The game's XDG_RUNTIME_DIR: where it finds the PulseAudio server.</summary>
    public string? RuntimeDirectory { get; }

    /// <summary>Why the play-throughs cannot run here, or null.</summary>
    public string? Unavailable { get; }

    /// <summary>Skips the play-through with the reason; on CI a missing tool fails it instead.</summary>
    public void Require()
    {
        if (Unavailable is null)
        {
            return;
        }

        if (DisplayFixture.IsCi)
        {
            Assert.Fail($"CI must run the play-throughs: {Unavailable}.");
        }

        Skip.If(true, Unavailable + ".");
    }

    public void Dispose()
    {
        // In the reverse order of starting: the keep-alive stream before its sound server.
        for (var i = _started.Count - 1; i >= 0; i--)
        {
            var p = _started[i];
            try
            {
                Xvfb.Terminate(p);
            }
            catch (InvalidOperationException)
            {
                // Already gone.
            }

            p.Dispose();
        }

        _xvfb?.Dispose();
        if (RuntimeDirectory is not null)
        {
            try
            {
                Directory.Delete(RuntimeDirectory, recursive: true);
            }
            catch (IOException)
            {
                // A socket the server left behind; the folder is in /tmp.
            }
        }
    }

    private static string? Tool(string program, string package, List<string> missing)
    {
        var path = DisplayFixture.FindOnPath(program);
        if (path is null)
        {
            missing.Add($"{program} (apt-get install {package})");
        }

        return path;
    }

    private bool StartPulse(string pulse, string pacat)
    {
        var env = new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = RuntimeDirectory! };
        var server = Start(
            pulse,
            env,
            "-n",
            "--daemonize=no",
            "--exit-idle-time=-1",
            "--disallow-exit",
            "--log-target=stderr",
            "--load=module-null-sink sink_name=nullsink rate=44100",
            "--load=module-native-protocol-unix");
        var socket = Path.Combine(RuntimeDirectory!, "pulse", "native");
        for (var i = 0; i < 200 && !server.HasExited && !File.Exists(socket); i++)
        {
            Thread.Sleep(50);
        }

        if (server.HasExited || !File.Exists(socket))
        {
            return false;
        }

        // A stream that never ends keeps the null sink's latency low for the game's stream.
        var keepAlive = Start(pacat, env, "-p", "--latency-msec=20", "/dev/zero");
        Thread.Sleep(500);
        return !server.HasExited && !keepAlive.HasExited;
    }

    private Process Start(string program, Dictionary<string, string>? env, params string[] args)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = program.EndsWith("pacat", StringComparison.Ordinal),
        };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        foreach (var (k, v) in env ?? [])
        {
            psi.Environment[k] = v;
        }

        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        _started.Add(p);
        return p;
    }

}
