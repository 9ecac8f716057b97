namespace Beatrova.Tests.Playthrough;

/// <summary>How far a song's hit errors (ms) scatter.</summary>
public static class HitErrors
{
    /// <summary>The standard deviation.</summary>
    public static double Spread(IReadOnlyList<double> errors)
    {
        var mean = errors.Average();
        return Math.Sqrt(errors.Sum(e => (e - mean) * (e - mean)) / errors.Count);
    }

    /// <summary>
    /// The least-squares line of the errors over the song (<paramref name="times"/> in seconds):
    /// its slope, in seconds per second (a clock running off), and the standard deviation about it.
    /// </summary>
    public static (double Slope, double Spread) AboutLine(IReadOnlyList<double> times, IReadOnlyList<double> errors)
    {
        var n = errors.Count;
        var mt = times.Average();
        var me = errors.Average();
        var stt = times.Sum(t => (t - mt) * (t - mt));
        var slope = stt == 0 ? 0 : Enumerable.Range(0, n).Sum(i => (times[i] - mt) * (errors[i] - me)) / stt;
        var residual = Enumerable.Range(0, n).Select(i => errors[i] - me - (slope * (times[i] - mt))).ToList();
        return (slope / 1000, Math.Sqrt(residual.Sum(r => r * r) / n));
    }
}
