namespace Beatrova.Content.Music.Analysis;

/// <summary>
/// The peak of a signal between its samples too, as a converter would reconstruct it: the
/// signal four times oversampled through a Kaiser-windowed sinc interpolator (flat within
/// 0.01 dB to 16 kHz), its largest magnitude.
/// </summary>
public static class TruePeak
{
    public const int Factor = 4;
    private const int TapsPerPhase = 24;
    private const double KaiserBeta = 8;

    /// <summary>The interpolator's phases: phase p gives the value p/4 of a sample after the centre tap.</summary>
    private static readonly float[][] s_Phases = BuildPhases();

    /// <summary>Largest magnitude of the oversampled signal (1.0 is full scale).</summary>
    public static float Peak(ReadOnlySpan<float> x)
    {
        var peak = 0f;
        const int half = TapsPerPhase / 2;
        for (var i = 0; i < x.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(x[i]));
            for (var p = 1; p < Factor; p++)
            {
                var h = s_Phases[p];
                var sum = 0f;
                for (var k = 0; k < TapsPerPhase; k++)
                {
                    var j = i + k - half + 1;
                    if ((uint)j < (uint)x.Length)
                    {
                        sum += x[j] * h[k];
                    }
                }

                peak = MathF.Max(peak, MathF.Abs(sum));
            }
        }

        return peak;
    }

    /// <summary>Largest true peak of several channels, measured in parallel, in dBTP.</summary>
    public static double Dbtp(params float[][] channels)
    {
        const int chunk = MusicalClock.SampleRate * 5;
        var peaks = new List<float>();
        var gate = new Lock();
        foreach (var c in channels)
        {
            var chunks = (c.Length + chunk - 1) / chunk;
            Parallel.For(0, chunks, k =>
            {
                var start = k * chunk;
                var n = Math.Min(chunk, c.Length - start);

                // Each chunk sees its neighbours' samples inside the filter's reach, so seams read right.
                var from = Math.Max(0, start - TapsPerPhase);
                var to = Math.Min(c.Length, start + n + TapsPerPhase);
                var p = Peak(c.AsSpan(from, to - from));
                lock (gate)
                {
                    peaks.Add(p);
                }
            });
        }

        var max = peaks.Count == 0 ? 0 : peaks.Max();
        return 20 * Math.Log10(Math.Max(max, 1e-9));
    }

    private static float[][] BuildPhases()
    {
        var phases = new float[Factor][];
        const int half = TapsPerPhase / 2;
        for (var p = 0; p < Factor; p++)
        {
            var h = new double[TapsPerPhase];
            for (var k = 0; k < TapsPerPhase; k++)
            {
                // Distance in input samples from output point (i + p/4) to input sample (i + k - half + 1).
                var d = k - half + 1 - (p / (double)Factor);
                var sinc = Math.Abs(d) < 1e-12 ? 1 : Math.Sin(Math.PI * d) / (Math.PI * d);
                var r = d / half;
                h[k] = sinc * BesselI0(KaiserBeta * Math.Sqrt(Math.Max(0, 1 - (r * r)))) / BesselI0(KaiserBeta);
            }

            // Unit gain at DC for every phase, so a slow signal reads the same between samples.
            var sum = h.Sum();
            phases[p] = [.. h.Select(x => (float)(x / sum))];
        }

        return phases;
    }

    private static double BesselI0(double x)
    {
        double sum = 1, term = 1;
        for (var k = 1; k < 30; k++)
        {
            term *= x / (2 * k) * (x / (2 * k));
            sum += term;
        }

        return sum;
    }
}
