/*
 * Starts a program, waits for it and returns what it reported as a dictionary of texts. A child
 * writes its figures with Result as prefixed lines on standard output; Run picks those out and
 * hands the other lines to the caller's say action, and Number reads a value back. Both ends use
 * the invariant culture for numbers, so the text means the same on any machine.
 */
using System.Globalization;
using Beatrova.Tooling;

namespace Beatrova.Benchmarks;

/// <summary>
/// Runs this benchmark program again as a child measurement (or another program), collects
/// the "key=value" lines it prints as results, and passes its other output through.
/// </summary>
public static class ChildProcess
{
    public const string ResultPrefix = "result ";

    /// <summary>The benchmark's own executable, to start children with.</summary>
    public static string Self => Environment.ProcessPath ?? throw new InvalidOperationException("No process path.");

    public static Dictionary<string, string> RunSelf(BenchOptions options, string child, IEnumerable<string> args, Action<string> say, IDictionary<string, string>? environment = null, string? cpus = null, double timeoutSeconds = 600)
    {
        // "--child" must come last, because the option parser takes everything after the child's
        // name as that child's own arguments.
        var all = new List<string> { "--data-dir", options.DataFolder, "--display", options.Display, "--child", child };
        all.AddRange(args);
        return Run(Self, all, say, environment, cpus, timeoutSeconds);
    }

    public static Dictionary<string, string> Run(string program, IEnumerable<string> args, Action<string> say, IDictionary<string, string>? environment = null, string? cpus = null, double timeoutSeconds = 600)
    {
        var all = new List<string>();
        // With a processor list, taskset is what gets started, and the program moves into its
        // arguments: taskset -c 2,3 program args.
        if (cpus is not null)
        {
            all.AddRange(["-c", cpus, program]);
        }

        all.AddRange(args);
        var results = new Dictionary<string, string>(StringComparer.Ordinal);
        void OnLine(RunningProcess.Line line)
        {
            if (!line.Text.StartsWith(ResultPrefix, StringComparison.Ordinal))
            {
                say("| " + line.Text);
                return;
            }

            var kv = line.Text[ResultPrefix.Length..];
            var eq = kv.IndexOf('=');
            // Splits at the first '=', so "result max_step=0.004" stores "0.004" under "max_step"
            // and a value may itself hold '='. A line with no '=' or an empty key is dropped.
            if (eq > 0)
            {
                lock (results)
                {
                    // A key reported twice keeps its last value.
                    results[kv[..eq]] = kv[(eq + 1)..];
                }
            }
        }

        var variables = environment?.ToDictionary(kv => kv.Key, kv => (string?)kv.Value);
        using var p = RunningProcess.Start(cpus is null ? program : "taskset", all, variables, OnLine, e => say("! " + e));
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            // The whole tree is killed, so processes the child started do not outlive the timeout.
            p.KillHard(entireTree: true);
            throw new TimeoutException($"{Path.GetFileName(program)} did not finish in {timeoutSeconds} s.");
        }

        // Written after the child's own lines, so "exit" holds the process's exit code. A non-zero
        // code does not throw; the caller has to look at it.
        results["exit"] = p.ExitCode.ToString(CultureInfo.InvariantCulture);
        return results;
    }

    /// <summary>Prints one result line for the parent.</summary>
    public static void Result(string key, double value) => Console.WriteLine($"{ResultPrefix}{key}={value.ToString("R", CultureInfo.InvariantCulture)}");

    public static void Result(string key, string value) => Console.WriteLine($"{ResultPrefix}{key}={value}");

    /// <summary>
    /// A missing key throws with its name, so a child that stopped early is not read as zero.
    /// </summary>
    public static double Number(this Dictionary<string, string> results, string key) =>
        results.TryGetValue(key, out var v) ? double.Parse(v, CultureInfo.InvariantCulture) : throw new InvalidOperationException($"The child reported no '{key}'.");
}
