using Beatrova.Tooling;

namespace Beatrova.Tests.TestSupport;

/// <summary>The programs the tests run as children, all started on the one runner, and the checks they share.</summary>
public static class ChildProcess
{
    /// <summary>
    /// The real game (Beatrova.dll beside the tests), with <paramref name="display"/> as its only
    /// display (null: none at all).
    /// </summary>
    public static RunningProcess Game(string? display, params string[] args) => GameAt(BesideTests, display, null, args);

    /// <param name="environment">More variables for the game; a null value removes one.</param>
    public static RunningProcess Game(string? display, IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        GameAt(BesideTests, display, environment, args);

    /// <summary>The game of <paramref name="app"/> (a Beatrova.dll anywhere, another build of it).</summary>
    public static RunningProcess GameAt(string app, string? display, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        Assert.True(File.Exists(app), $"There is no game at {app}");
        var variables = new Dictionary<string, string?>(environment ?? new Dictionary<string, string?>())
        {
            ["WAYLAND_DISPLAY"] = null,
            ["DISPLAY"] = display,
        };
        return RunningProcess.Start(RunningProcess.DotnetHost, [app, .. args], variables, redirectInput: true);
    }

    private static string BesideTests => Path.Combine(AppContext.BaseDirectory, "Beatrova.dll");

    /// <summary>Beatrova.TestChild, the small program the tests kill and restart.</summary>
    public static RunningProcess TestChild(params string[] args) => TestChild(null, null, args);

    /// <param name="environment">More variables for the child; a null value removes one.</param>
    /// <param name="workingDirectory">The folder it starts in; this process's when null.</param>
    public static RunningProcess TestChild(IReadOnlyDictionary<string, string?>? environment, string? workingDirectory, params string[] args) =>
        RunningProcess.Start(RunningProcess.DotnetHost, [TestChildPath, .. args], environment, workingDirectory: workingDirectory);

    /// <summary>Beatrova.TestChild.dll beside the tests.</summary>
    public static string TestChildPath
    {
        get
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Beatrova.TestChild.dll");
            Assert.True(File.Exists(dll), $"The child test program was not built beside the tests: {dll}");
            return dll;
        }
    }

    /// <summary>The standard output lines so far.</summary>
    public static IReadOnlyList<string> Lines(this RunningProcess process) => [.. process.Output.Select(l => l.Text)];

    /// <summary>Waits until the lines so far satisfy <paramref name="condition"/>; false when the output ended or the time ran out first.</summary>
    public static bool WaitFor(this RunningProcess process, Func<IReadOnlyList<string>, bool> condition, TimeSpan timeout) =>
        process.WaitUntil(() => condition(process.Lines()), timeout);

    /// <summary>The exit code once the process has ended by itself; fails the test, showing its output, after <paramref name="timeout"/>.</summary>
    public static int ExitCodeWithin(this RunningProcess process, TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.KillHard(entireTree: true);
            Assert.Fail($"The program did not exit within {timeout.TotalSeconds} s.\nstdout:\n{process.OutputText}\nstderr:\n{process.ErrorText}");
        }

        return process.ExitCode;
    }
}
