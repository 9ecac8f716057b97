using System.Diagnostics;

namespace Beatrova.Benchmarks;

/// <summary>The benchmark's one real-time clock: every figure is timed through it.</summary>
public static class BenchClock
{
#pragma warning disable RS0030 // Measuring real time is what a benchmark is for; this is its only clock.
    private static readonly long s_start = Stopwatch.GetTimestamp();

    /// <summary>Seconds since the benchmark process started timing.</summary>
    public static double Seconds() => (Stopwatch.GetTimestamp() - s_start) / (double)Stopwatch.Frequency;

    /// <summary>A raw timestamp; <see cref="Since"/> turns two of them into seconds.</summary>
    public static long Stamp() => Stopwatch.GetTimestamp();

    public static double Since(long stamp) => (Stopwatch.GetTimestamp() - stamp) / (double)Stopwatch.Frequency;

    /// <summary>Seconds of the machine's monotonic clock, which every process shares (Linux: CLOCK_MONOTONIC).</summary>
    public static double MonotonicSeconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>Wall-clock seconds since the Unix epoch, to compare with stamps written by another process.</summary>
    public static double UnixSeconds() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;
#pragma warning restore RS0030
}
