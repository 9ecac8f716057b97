/*
 * Runs Beatrova.dll from the tests' own output directory in a separate dotnet process and gathers
 * what it prints. Start sets up the display variables and launches it, and the constructor begins
 * reading both streams in the background. Append stores each line under a lock that Output and
 * Error also take, so a test can read the text while the app still runs. Dispose kills a process
 * that is still going, along with its children.
 */
using System.Diagnostics;
using System.Text;

namespace Beatrova.Tests.TestSupport;

/// <summary>The real app started as a child process, its output collected.</summary>
internal sealed class AppProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _out = new();
    private readonly StringBuilder _err = new();
    /// <summary>
    /// Guards both builders: lines arrive on background threads while the test thread reads, and
    /// StringBuilder isn't thread-safe.
    /// </summary>
    private readonly object _gate = new();

    private AppProcess(Process process)
    {
        _process = process;
        // Handlers are attached before reading begins, so the first lines aren't lost.
        process.OutputDataReceived += (_, e) => Append(_out, e.Data);
        process.ErrorDataReceived += (_, e) => Append(_err, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public string Output
    {
        get
        {
            lock (_gate)
            {
                return _out.ToString();
            }
        }
    }

    public string Error
    {
        get
        {
            lock (_gate)
            {
                return _err.ToString();
            }
        }
    }

    /// <summary>Starts the app with <paramref name="display"/> as its only display (null: none at all).</summary>
    public static AppProcess Start(string? display, params string[] args)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Beatrova.dll");
        Assert.True(File.Exists(app), $"The app is not next to the tests: {app}");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        psi.ArgumentList.Add(app);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        // Removed in either case, so that DISPLAY alone decides which display the app can find.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null)
        {
            psi.Environment.Remove("DISPLAY");
        }
        else
        {
            psi.Environment["DISPLAY"] = display;
        }

        return new AppProcess(Process.Start(psi)!);
    }

    /// <summary>Waits for the app to exit and returns its exit code; fails after <paramref name="timeout"/>.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"The app did not exit within {timeout.TotalSeconds} s.\nstdout:\n{Output}\nstderr:\n{Error}");
        }

        // The wait with a timeout can return before the last output events have been handled; this
        // one without a timeout also waits for both streams to end.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Waits until the app has written a line containing <paramref name="text"/>.</summary>
    public bool WaitForOutput(string text, TimeSpan timeout)
    {
        var until = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (Environment.TickCount64 < until)
        {
            if (Output.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }

            if (_process.HasExited)
            {
                // Drains the remaining output before the last look, so text printed just before
                // the exit is still found.
                _process.WaitForExit();
                return Output.Contains(text, StringComparison.Ordinal);
            }

            Thread.Sleep(50);
        }

        return false;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.Dispose();
    }

    private void Append(StringBuilder sb, string? line)
    {
        // A null line marks the end of the stream, not an empty line.
        if (line is null)
        {
            return;
        }

        lock (_gate)
        {
            sb.AppendLine(line);
        }
    }
}
