/*
 * Starts a program, waits for it with a time limit, and gathers its results over standard output.
 * A child prints lines through Result, the parent's output handler turns them into dictionary
 * entries, and Number reads them back as doubles. Both ends use the invariant culture, so the
 * decimal point survives any locale.
 */
using System.Diagnostics;
using System.Globalization;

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
        // The shared options must precede --child, because the parser takes everything after the
        // child's name as the child's own arguments.
        var all = new List<string> { "--data-dir", options.DataFolder, "--display", options.Display, "--child", child };
        all.AddRange(args);
        return Run(Self, all, say, environment, cpus, timeoutSeconds);
    }

    public static Dictionary<string, string> Run(string program, IEnumerable<string> args, Action<string> say, IDictionary<string, string>? environment = null, string? cpus = null, double timeoutSeconds = 600)
    {
        // With cpus set, taskset becomes the started program and receives "-c", the CPU list, the
        // real program and then its arguments, which pins the child to those CPUs.
        var psi = new ProcessStartInfo(cpus is null ? program : "taskset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (cpus is not null)
        {
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add(cpus);
            psi.ArgumentList.Add(program);
        }

        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        if (environment is not null)
        {
            foreach (var (k, v) in environment)
            {
                psi.Environment[k] = v;
            }
        }

        var results = new Dictionary<string, string>(StringComparer.Ordinal);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("Could not start " + program);
        p.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the stream, not an empty line.
            if (e.Data is null)
            {
                return;
            }

            if (e.Data.StartsWith(ResultPrefix, StringComparison.Ordinal))
            {
                var kv = e.Data[ResultPrefix.Length..];
                var eq = kv.IndexOf('=');
                // "result drift=0.002" stores "0.002" under "drift". The split is at the first
                // '=', so a value may contain more of them; a line without a key is dropped, and a
                // repeated key keeps the last value.
                if (eq > 0)
                {
                    lock (results)
                    {
                        results[kv[..eq]] = kv[(eq + 1)..];
                    }
                }
            }
            else
            {
                say("| " + e.Data);
            }
        };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                say("! " + e.Data);
            }
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(program)} did not finish in {timeoutSeconds} s.");
        }

        // The timed wait can return before the redirected output has been fully handled. This
        // second wait lasts until both streams have ended; without it the last results could be
        // missing.
        p.WaitForExit();
        // Written last, so it replaces any "exit" the child printed. A non-zero code does not
        // throw; callers must look at it.
        results["exit"] = p.ExitCode.ToString(CultureInfo.InvariantCulture);
        return results;
    }

    /// <summary>Prints one result line for the parent.</summary>
    public static void Result(string key, double value) => Console.WriteLine($"{ResultPrefix}{key}={value.ToString("R", CultureInfo.InvariantCulture)}");

    public static void Result(string key, string value) => Console.WriteLine($"{ResultPrefix}{key}={value}");

    public static double Number(this Dictionary<string, string> results, string key) =>
        results.TryGetValue(key, out var v) ? double.Parse(v, CultureInfo.InvariantCulture) : throw new InvalidOperationException($"The child reported no '{key}'.");
}
