using System.Diagnostics;

namespace Beatrova.Tests.TestSupport;

/// <summary>
/// A display for window tests: the one in DISPLAY, or an Xvfb server started on a free display
/// number for the tests and stopped after them.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private readonly Process? _xvfb;

    public DisplayFixture()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }

        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            Unavailable = "Xvfb is not installed and DISPLAY is not set (apt-get install xvfb).";
            return;
        }

        for (var n = 120; n < 200 && Display is null; n++)
        {
            if (IsTaken(n))
            {
                continue;
            }

            var psi = new ProcessStartInfo(xvfb)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
            {
                psi.ArgumentList.Add(a);
            }

            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            for (var i = 0; i < 100 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"); i++)
            {
                Thread.Sleep(50);
            }

            if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                if (!p.HasExited)
                {
                    p.Kill();
                }

                p.Dispose();
                continue;
            }

            _xvfb = p;
            Display = $":{n}";
        }

        if (Display is null)
        {
            Unavailable = "Xvfb could not be started on any display from :120 to :199.";
        }
    }

    /// <summary>
    /// A display number is taken while its lock names a live server; a lock left by a server that
    /// was killed is cleared, or a few interrupted runs would use up every number.
    /// </summary>
    public static bool IsTaken(int n)
    {
        var lockPath = $"/tmp/.X{n}-lock";
        var socketPath = $"/tmp/.X11-unix/X{n}";
        if (!File.Exists(lockPath))
        {
            return File.Exists(socketPath);
        }

        try
        {
            if (int.TryParse(File.ReadAllText(lockPath).Trim(), out var pid) && pid > 0 && !Directory.Exists($"/proc/{pid}"))
            {
                File.Delete(lockPath);
                File.Delete(socketPath);
                return false;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return true;
    }

    /// <summary>The display to open windows on, or null when there is none.</summary>
    public string? Display { get; }

    /// <summary>Why there is no display.</summary>
    public string? Unavailable { get; }

    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, program);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    /// <summary>Skips the test without a display; on CI a missing display is a failure.</summary>
    public string Require()
    {
        if (Display is not null)
        {
            return Display;
        }

        if (IsCi)
        {
            Assert.Fail($"Window tests need a display on CI: {Unavailable}");
        }

        Skip.If(true, Unavailable);
        return "";
    }

    public void Dispose()
    {
        if (_xvfb is null)
        {
            return;
        }

        Terminate(_xvfb);
        _xvfb.Dispose();
    }

    /// <summary>Asks a server to stop (SIGTERM, so it removes its socket and lock file), and kills it if it will not.</summary>
    public static void Terminate(Process p)
    {
        if (p.HasExited)
        {
            return;
        }

        if (SendSignal(p.Id, SigTerm) != 0 || !p.WaitForExit(5000))
        {
            p.Kill();
            p.WaitForExit(5000);
        }
    }

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "Window";
}
