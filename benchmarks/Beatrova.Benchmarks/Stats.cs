namespace Beatrova.Benchmarks;

/// <summary>Order statistics of a sample.</summary>
public static class Stats
{
    /// <summary>The value below which <paramref name="p"/> (0..1) of the sample lies, by linear interpolation.</summary>
    public static double Percentile(IReadOnlyList<double> sample, double p)
    {
        if (sample.Count == 0)
        {
            return double.NaN;
        }

        var sorted = sample.Order().ToArray();
        var at = p * (sorted.Length - 1);
        var lo = (int)Math.Floor(at);
        var hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + ((sorted[hi] - sorted[lo]) * (at - lo));
    }

    public static double Median(IReadOnlyList<double> sample) => Percentile(sample, 0.5);
}
