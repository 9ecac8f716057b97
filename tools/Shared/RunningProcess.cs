using System.Diagnostics;

namespace Beatrova.Tooling;

/// <summary>
/// A child process of the tests or the benchmarks: its output lines are collected as they come,
/// each with the moment it arrived, and can be waited for; it is stopped, with everything it
/// started, when disposed. One source, compiled into both (the benchmarks do not reference the
/// tests, and the shipped game has no use for it).
/// </summary>
public sealed class RunningProcess : IDisposable
{
    private readonly Process _process;
    private readonly object _gate = new();
    private readonly List<Line> _output = new();
    private readonly List<string> _errors = new();
    private readonly Action<Line>? _onLine;
    private readonly Action<string>? _onError;
    private bool _outputClosed;
    private bool _errorsClosed;

    private RunningProcess(Process process, Action<Line>? onLine, Action<string>? onError)
    {
        _process = process;
        _onLine = onLine;
        _onError = onError;
        process.OutputDataReceived += (_, e) => Received(e.Data, error: false);
        process.ErrorDataReceived += (_, e) => Received(e.Data, error: true);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The dotnet host the test runner itself runs on, else "dotnet" on the path.</summary>
    public static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>Monotonic seconds, the clock the lines' <see cref="Line.At"/> are read on.</summary>
#pragma warning disable RS0030 // Children are timed against this process's own clock, not a game's.
    public static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
#pragma warning restore RS0030

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>The exit code once the process has exited.</summary>
    public int ExitCode => _process.ExitCode;

    /// <summary>The standard output lines so far.</summary>
    public IReadOnlyList<Line> Output
    {
        get
        {
            lock (_gate)
            {
                return _output.ToList();
            }
        }
    }

    public int OutputCount
    {
        get
        {
            lock (_gate)
            {
                return _output.Count;
            }
        }
    }

    /// <summary>The standard output so far, one line each.</summary>
    public string OutputText
    {
        get
        {
            lock (_gate)
            {
                return string.Join('\n', _output.Select(l => l.Text));
            }
        }
    }

    /// <summary>The standard error so far, one line each.</summary>
    public string ErrorText
    {
        get
        {
            lock (_gate)
            {
                return string.Join('\n', _errors);
            }
        }
    }

    /// <summary>
    /// Starts <paramref name="program"/> (in <paramref name="workingDirectory"/>, else this process's
    /// folder). <paramref name="environment"/> sets variables (a null value removes one);
    /// <paramref name="onLine"/> and <paramref name="onError"/> see every line as it comes.
    /// </summary>
    public static RunningProcess Start(
        string program,
        IEnumerable<string> args,
        IReadOnlyDictionary<string, string?>? environment = null,
        Action<Line>? onLine = null,
        Action<string>? onError = null,
        bool redirectInput = false,
        string? workingDirectory = null)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = redirectInput,
            WorkingDirectory = workingDirectory ?? "",
        };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                psi.Environment.Remove(key);
            }
            else
            {
                psi.Environment[key] = value;
            }
        }

        var process = Process.Start(psi) ?? throw new InvalidOperationException("Could not start " + program);
        return new RunningProcess(process, onLine, onError);
    }

    /// <summary>
    /// The first line after the first <paramref name="skip"/> matching ones that satisfies
    /// <paramref name="match"/>; null when the process ended or <paramref name="timeout"/> passed
    /// without one.
    /// </summary>
    public Line? WaitForLine(Func<string, bool> match, TimeSpan timeout, int skip = 0)
    {
        Line? found = null;
        var seen = 0;
        var index = 0;
        WaitUntil(
            () =>
            {
                for (; index < _output.Count; index++)
                {
                    if (match(_output[index].Text) && seen++ == skip)
                    {
                        found = _output[index];
                        return true;
                    }
                }

                return false;
            },
            timeout);
        return found;
    }

    /// <summary>
    /// Waits until <paramref name="condition"/> holds, looking again at each line that arrives (not
    /// polling); false when the process's output ended or <paramref name="timeout"/> passed first.
    /// The condition runs under the output's lock: it may read <see cref="Output"/>.
    /// </summary>
    public bool WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var until = Now + timeout.TotalSeconds;
        lock (_gate)
        {
            while (true)
            {
                if (condition())
                {
                    return true;
                }

                var left = until - Now;
                if (_outputClosed || left <= 0)
                {
                    return false;
                }

                Monitor.Wait(_gate, TimeSpan.FromSeconds(Math.Min(left, 1)));
            }
        }
    }

    /// <summary>Waits for the process to exit and for every line it wrote; false when it had not after <paramref name="timeout"/>.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            return false;
        }

        // The parameterless wait also waits for the output readers to reach the end.
        _process.WaitForExit();
        lock (_gate)
        {
            while (!_outputClosed || !_errorsClosed)
            {
                Monitor.Wait(_gate, TimeSpan.FromSeconds(1));
            }
        }

        return true;
    }

    /// <summary>SIGKILL (no handler, no flush, no clean-up runs in it), then every line it had already written is read.</summary>
    public void KillHard(bool entireTree = false)
    {
        try
        {
            _process.Kill(entireTree);
        }
        catch (InvalidOperationException)
        {
            // Gone already.
        }

        WaitForExit(TimeSpan.FromSeconds(30));
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            KillHard(entireTree: true);
        }

        _process.Dispose();
    }

    private void Received(string? text, bool error)
    {
        if (text is null)
        {
            lock (_gate)
            {
                if (error)
                {
                    _errorsClosed = true;
                }
                else
                {
                    _outputClosed = true;
                }

                Monitor.PulseAll(_gate);
            }

            return;
        }

        if (error)
        {
            lock (_gate)
            {
                _errors.Add(text);
            }

            _onError?.Invoke(text);
            return;
        }

        var line = new Line(Now, text);
        lock (_gate)
        {
            _output.Add(line);
            Monitor.PulseAll(_gate);
        }

        _onLine?.Invoke(line);
    }

    /// <summary>A line of standard output and when it arrived (<see cref="Now"/>'s clock).</summary>
    public readonly record struct Line(double At, string Text);
}
