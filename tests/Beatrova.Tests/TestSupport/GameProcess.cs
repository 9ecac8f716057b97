using System.Diagnostics;

namespace Beatrova.Tests.TestSupport;

/// <summary>The real game (Beatrova.dll beside the tests, or another build of it) in a child process, its output lines collected as they come.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly Task _reader;
    private readonly Task<string> _errors;

    public GameProcess(string display, params string[] args)
        : this(Path.Combine(AppContext.BaseDirectory, "Beatrova.dll"), display, args)
    {
    }

    /// <summary>The game of <paramref name="app"/> (a Beatrova.dll anywhere), started with <paramref name="args"/>.</summary>
    public GameProcess(string app, string display, string[] args)
        : this(app, display, new Dictionary<string, string?>(), args)
    {
    }

    /// <summary>The game beside the tests with <paramref name="environment"/>'s variables set (null removes one).</summary>
    public GameProcess(string display, IReadOnlyDictionary<string, string?> environment, params string[] args)
        : this(Path.Combine(AppContext.BaseDirectory, "Beatrova.dll"), display, environment, args)
    {
    }

    private GameProcess(string app, string display, IReadOnlyDictionary<string, string?> environment, string[] args)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var info = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(app);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        info.Environment.Remove("WAYLAND_DISPLAY");
        info.Environment["DISPLAY"] = display;
        foreach (var (name, value) in environment)
        {
            if (value is null)
            {
                info.Environment.Remove(name);
            }
            else
            {
                info.Environment[name] = value;
            }
        }

        _process = Process.Start(info) ?? throw new InvalidOperationException("The game did not start.");
        _errors = _process.StandardError.ReadToEndAsync();
        _reader = Task.Run(async () =>
        {
            while (await _process.StandardOutput.ReadLineAsync() is { } line)
            {
                lock (_lines)
                {
                    _lines.Add(line);
                }
            }
        });
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
            {
                return _lines.ToList();
            }
        }
    }

    /// <summary>Waits (polling) until a line satisfies <paramref name="condition"/>; false when the game ended or the time ran out.</summary>
    public bool WaitFor(Func<IReadOnlyList<string>, bool> condition, TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (!condition(Lines))
        {
            if ((_process.HasExited && _reader.IsCompleted) || Environment.TickCount64 > deadline)
            {
                return condition(Lines);
            }

            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>The exit code once the game has ended by itself; fails the test after <paramref name="timeout"/>.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            KillHard();
            Assert.Fail($"The game did not exit within {timeout.TotalSeconds} s.");
        }

        _process.WaitForExit();
        _reader.Wait(TimeSpan.FromSeconds(10));
        return _process.ExitCode;
    }

    /// <summary>SIGKILL: no handler, no flush, no clean-up runs in the game. Then every line already written is read.</summary>
    public void KillHard()
    {
        try
        {
            _process.Kill(entireProcessTree: false);
        }
        catch (InvalidOperationException)
        {
            // Gone already.
        }

        _process.WaitForExit();
        _reader.Wait(TimeSpan.FromSeconds(10));
    }

    public string ErrorText() => _process.HasExited && _errors.Wait(TimeSpan.FromSeconds(5)) ? _errors.Result : "";

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            KillHard();
        }

        _process.Dispose();
    }
}
