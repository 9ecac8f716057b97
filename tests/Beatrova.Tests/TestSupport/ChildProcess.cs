using System.Diagnostics;

namespace Beatrova.Tests.TestSupport;

/// <summary>Runs Beatrova.TestChild (copied beside the tests) and collects its output lines as they come.</summary>
public sealed class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly Task _reader;

    public ChildProcess(params string[] args)
    {
        var dll = System.IO.Path.Combine(AppContext.BaseDirectory, "Beatrova.TestChild.dll");
        if (!File.Exists(dll))
        {
            throw new FileNotFoundException("The child test program was not built beside the tests.", dll);
        }

        // The test runner tells where its dotnet host is; "dotnet" on the path otherwise.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var info = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        _process = Process.Start(info) ?? throw new InvalidOperationException("The child did not start.");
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

    public int Id => _process.Id;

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

    public int LineCount
    {
        get
        {
            lock (_lines)
            {
                return _lines.Count;
            }
        }
    }

    /// <summary>Waits (polling) until the child has printed at least <paramref name="count"/> lines.</summary>
    public bool WaitForLines(int count, TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (LineCount < count)
        {
            if (_process.HasExited && _reader.IsCompleted)
            {
                return LineCount >= count;
            }

            if (Environment.TickCount64 > deadline)
            {
                return false;
            }

            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>SIGKILL on Linux: no handler, no flush, no clean-up runs in the child.</summary>
    public void KillHard()
    {
        try
        {
            _process.Kill(entireProcessTree: false);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        _process.WaitForExit();
        // Lines already in the pipe were written before the kill: read them all.
        _reader.Wait(TimeSpan.FromSeconds(10));
    }

    public string ErrorText() => _process.HasExited ? _process.StandardError.ReadToEnd() : "";

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            KillHard();
        }

        _process.Dispose();
    }
}
