using System.Diagnostics;
using System.Globalization;

namespace Beatrova.Tests.TestSupport;

/// <summary>
/// An X server of the tests' own (Xvfb, 1280×720) on a free display number, stopped by its
/// process id. BEATROVA_TEST_DISPLAYS ("250-259") keeps the tests to a range of numbers, for a
/// machine shared with other people's servers; a caller may name a variable of its own that
/// comes first (the play-throughs' BEATROVA_PLAYTHROUGH_DISPLAYS).
/// </summary>
public sealed class Xvfb : IDisposable
{
    public const string DisplaysVariable = "BEATROVA_TEST_DISPLAYS";

    private const int SigTerm = 15;

    private readonly Process _process;

    private Xvfb(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    public string Display { get; }

    /// <summary>Starts a server on the first free number from <paramref name="first"/> to <paramref name="last"/> (or a variable's range); null with the reason when none started.</summary>
    public static Xvfb? Start(string xvfb, int first, int last, out string? why, string? ownVariable = null)
    {
        (first, last) = Range(first, last, ownVariable);
        for (var n = first; n <= last; n++)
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
            foreach (var a in new[] { ":" + n.ToString(CultureInfo.InvariantCulture), "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
            {
                psi.ArgumentList.Add(a);
            }

            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var socket = $"/tmp/.X11-unix/X{n}";

            // The server makes its socket when it is ready; bounded, not timed: 100 looks 50 ms apart.
            for (var i = 0; i < 100 && !p.HasExited && !File.Exists(socket); i++)
            {
                Thread.Sleep(50);
            }

            if (!p.HasExited && File.Exists(socket))
            {
                why = null;
                return new Xvfb(p, ":" + n.ToString(CultureInfo.InvariantCulture));
            }

            Terminate(p);
            p.Dispose();
        }

        why = $"Xvfb could not be started on any display from :{first} to :{last}";
        return null;
    }

    /// <summary>The range to pick from: <paramref name="ownVariable"/>'s, else BEATROVA_TEST_DISPLAYS's ("250-259"), else the one given.</summary>
    public static (int First, int Last) Range(int first, int last, string? ownVariable = null)
    {
        var variable = ownVariable is not null && !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(ownVariable)) ? ownVariable : DisplaysVariable;
        var text = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrWhiteSpace(text))
        {
            return (first, last);
        }

        var parts = text.Split('-', StringSplitOptions.TrimEntries);
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var a)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var b)
            && a <= b)
        {
            return (a, b);
        }

        throw new InvalidOperationException($"{variable}=\"{text}\" is not a range like 250-259.");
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

    public void Dispose()
    {
        Terminate(_process);
        _process.Dispose();
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);
}
