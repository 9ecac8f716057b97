namespace Beatrova.Benchmarks;

/// <summary>Finds where a stretch of a known sound lies in a recording: normalised cross-correlation, coarse then fine.</summary>
public static class AudioMatch
{
    private const int Decimation = 4;

    /// <summary>
    /// The recording frame at which <paramref name="reference"/>[<paramref name="at"/>, +<paramref name="length"/>)
    /// begins, searched within ±<paramref name="range"/> frames of <paramref name="guess"/>, with the
    /// correlation found there (1 for a perfect match); null when the search leaves the recording.
    /// </summary>
    public static (int Frame, double Correlation)? Find(short[] recording, short[] reference, int at, int length, int guess, int range)
    {
        if (at < 0 || at + length > reference.Length || guess - range < 0 || guess + range + length > recording.Length)
        {
            return null;
        }

        // Coarse: both sides averaged over a few frames.
        var refCoarse = Decimate(reference, at, length);
        var from = (guess - range) / Decimation;
        var to = (guess + range) / Decimation;
        var bestLag = from;
        var best = double.NegativeInfinity;
        var recCoarse = Decimate(recording, from * Decimation, ((to - from) * Decimation) + length + Decimation);
        for (var lag = from; lag <= to; lag++)
        {
            var c = Correlate(recCoarse, lag - from, refCoarse);
            if (c > best)
            {
                best = c;
                bestLag = lag;
            }
        }

        // Fine: every frame around the coarse match.
        var fineBest = double.NegativeInfinity;
        var frame = bestLag * Decimation;
        var refFine = ToFloat(reference, at, length);
        for (var f = (bestLag * Decimation) - (2 * Decimation); f <= (bestLag * Decimation) + (2 * Decimation); f++)
        {
            if (f < 0 || f + length > recording.Length)
            {
                continue;
            }

            var c = Correlate(ToFloat(recording, f, length), 0, refFine);
            if (c > fineBest)
            {
                fineBest = c;
                frame = f;
            }
        }

        return (frame, fineBest);
    }

    private static float[] Decimate(short[] s, int at, int length)
    {
        var n = length / Decimation;
        var d = new float[n];
        for (var i = 0; i < n; i++)
        {
            var sum = 0;
            for (var k = 0; k < Decimation; k++)
            {
                var j = at + (i * Decimation) + k;
                sum += j < s.Length ? s[j] : 0;
            }

            d[i] = sum;
        }

        return d;
    }

    private static float[] ToFloat(short[] s, int at, int length)
    {
        var d = new float[length];
        for (var i = 0; i < length; i++)
        {
            d[i] = s[at + i];
        }

        return d;
    }

    private static double Correlate(float[] signal, int offset, float[] reference)
    {
        double sr = 0, ss = 0, rr = 0;
        var n = Math.Min(reference.Length, signal.Length - offset);
        for (var i = 0; i < n; i++)
        {
            double a = signal[offset + i], b = reference[i];
            sr += a * b;
            ss += a * a;
            rr += b * b;
        }

        return ss <= 0 || rr <= 0 ? 0 : sr / Math.Sqrt(ss * rr);
    }
}
