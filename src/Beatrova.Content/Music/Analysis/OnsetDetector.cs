namespace Beatrova.Content.Music.Analysis;

/// <summary>Where sounds start in a signal, from the rises of its short-time energy.</summary>
public static class OnsetDetector
{
    /// <summary>
    /// Onset times (seconds): peaks of the energy rise over four hops (about 6 ms) of a
    /// <paramref name="window"/>-sample window that reach <paramref name="riseDb"/>, where the
    /// level is at most <paramref name="floorDb"/> below the loudest window, at least
    /// <paramref name="refractory"/> seconds apart.
    /// </summary>
    public static List<double> Detect(float[] mono, double riseDb = 6, double floorDb = 25, double refractory = 0.015, int window = 256)
    {
        const int Hop = 64;
        const int Span = 4;
        var frames = Math.Max(0, (mono.Length - window) / Hop);
        var db = new double[frames];
        for (var h = 0; h < frames; h++)
        {
            double e = 0;
            for (var i = 0; i < window; i++)
            {
                var x = mono[(h * Hop) + i];
                e += x * x;
            }

            db[h] = 10 * Math.Log10((e / window) + 1e-12);
        }

        var floor = (frames == 0 ? 0 : db.Max()) - floorDb;
        var rise = new double[frames];
        for (var h = Span; h < frames; h++)
        {
            rise[h] = db[h] - db[h - Span];
        }

        var onsets = new List<double>();
        for (var h = Span + 1; h + 1 < frames; h++)
        {
            var t = ((h * Hop) + (window / 2)) / 44100.0;
            if (rise[h] >= riseDb && rise[h] >= rise[h - 1] && rise[h] > rise[h + 1] && db[h] > floor
                && (onsets.Count == 0 || t - onsets[^1] >= refractory))
            {
                onsets.Add(t);
            }
        }

        return onsets;
    }
}
