/*
 * Runs the two chart benchmarks through BenchmarkDotNet inside the current process, picks the
 * median of each from the summary, and yields one figure for their ratio. If either median is
 * missing it yields a failed figure instead.
 */
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Beatrova.Benchmarks;

/// <summary>Runs <see cref="ChartBenchmarks"/> in this process and compares its two medians.</summary>
public static class ChartFigure
{
    public static IEnumerable<Figure> Run(Action<string> say)
    {
        // The in-process toolchain avoids building and starting a separate program; NullLogger
        // keeps the library's own output off the console, so only the line passed to say appears.
        var config = ManualConfig.CreateEmpty()
            .AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(3).WithIterationCount(15))
            .AddDiagnoser(MemoryDiagnoser.Default)
            .AddLogger(NullLogger.Instance)
            .WithOptions(ConfigOptions.DisableOptimizationsValidator);
        var summary = BenchmarkRunner.Run<ChartBenchmarks>(config);
        double? read = null, parse = null;
        long readBytes = 0;
        foreach (var report in summary.Reports)
        {
            // Statistics are in nanoseconds, hence the division by 1e6 for milliseconds below.
            var median = report.ResultStatistics?.Median;
            if (report.BenchmarkCase.Descriptor.WorkloadMethod.Name == nameof(ChartBenchmarks.ReadAndPrepare))
            {
                read = median;
                readBytes = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase) ?? 0;
            }
            else
            {
                // ChartBenchmarks has just two benchmark methods, so whatever is not
                // ReadAndPrepare is the parse; a third would overwrite this value.
                parse = median;
            }
        }

        if (read is not { } r || parse is not { } p)
        {
            yield return Figure.Failed("reading and preparing all 66 charts", "≤ 2 × JsonDocument", "the benchmark did not run");
            yield break;
        }

        say($"read and prepare: {r / 1e6:0.000} ms ({readBytes / 1024.0:0} KiB), JsonDocument.Parse alone: {p / 1e6:0.000} ms");
        // For example, 3 ms against 2 ms gives 1.50 × and meets the goal.
        var ratio = r / p;
        yield return new Figure(
            "reading and preparing all 66 charts vs JsonDocument",
            $"{ratio:0.00} ×",
            "≤ 2 ×",
            ratio <= 2,
            $"read and prepare {r / 1e6:0.000} ms, JsonDocument.Parse alone {p / 1e6:0.000} ms (medians, same run)");
    }
}
