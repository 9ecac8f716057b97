/*
 * Runs the chart benchmarks through BenchmarkDotNet and collects each method's median time and
 * allocated bytes by method name. The ratio of the first two medians becomes the one figure, and
 * the third is only reported beside it. Run is an iterator, so nothing is measured until the
 * caller enumerates it.
 */
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Beatrova.Benchmarks;

/// <summary>Runs <see cref="ChartBenchmarks"/> in this process and compares our reader with the source-generated serializer.</summary>
public static class ChartFigure
{
    /// <summary>
    /// The highest ratio that still passes; the limit itself counts as a pass.
    /// </summary>
    public const double Goal = 1.5;

    public static IEnumerable<Figure> Run(Action<string> say)
    {
        // Starts from an empty config, so only what is added here applies. The in-process
        // toolchain runs the benchmarks in this process rather than a separately built one, and
        // the disabled validator lets a run go ahead with assemblies that are not optimised.
        var config = ManualConfig.CreateEmpty()
            .AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(3).WithIterationCount(15))
            .AddDiagnoser(MemoryDiagnoser.Default)
            .AddLogger(NullLogger.Instance)
            .WithOptions(ConfigOptions.DisableOptimizationsValidator);
        var summary = BenchmarkRunner.Run<ChartBenchmarks>(config);
        var medians = new Dictionary<string, (double Median, long Bytes)>(StringComparer.Ordinal);
        foreach (var report in summary.Reports)
        {
            // A benchmark without statistics gets no entry, which the lookups below turn into a
            // failed figure.
            if (report.ResultStatistics?.Median is { } median)
            {
                medians[report.BenchmarkCase.Descriptor.WorkloadMethod.Name] = (median, report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase) ?? 0);
            }
        }

        if (!medians.TryGetValue(nameof(ChartBenchmarks.ReadAndPrepare), out var read)
            || !medians.TryGetValue(nameof(ChartBenchmarks.SourceGenerated), out var plain)
            || !medians.TryGetValue(nameof(ChartBenchmarks.ParseOnly), out var parse))
        {
            yield return Figure.Failed("reading and preparing all 66 charts", $"≤ {Goal} × source-generated records", "the benchmark did not run");
            yield break;
        }

        // BenchmarkDotNet gives times in nanoseconds: 2,500,000 becomes "2.500 ms".
        static string Ms(double ns) => $"{ns / 1e6:0.000} ms";
        static string KiB(long bytes) => $"{bytes / 1024.0:0} KiB";
        say($"read and prepare: {Ms(read.Median)} ({KiB(read.Bytes)}); source-generated records: {Ms(plain.Median)} ({KiB(plain.Bytes)}); JsonDocument.Parse alone: {Ms(parse.Median)} ({KiB(parse.Bytes)})");
        // Medians of 12 ms and 10 ms give 1.20 and pass; 16 ms and 10 ms give 1.60 and fail.
        var ratio = read.Median / plain.Median;
        yield return new Figure(
            "reading and preparing all 66 charts vs source-generated records",
            $"{ratio:0.00} ×",
            $"≤ {Goal} ×",
            ratio <= Goal,
            $"read and prepare {Ms(read.Median)}, System.Text.Json source-generated into plain records {Ms(plain.Median)} (medians, same run); JsonDocument.Parse alone {Ms(parse.Median)} = {read.Median / parse.Median:0.00} ×");
    }
}
