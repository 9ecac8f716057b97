/*
 * Gives the music tests numbers to check in rendered audio. Mono turns a clip's 16-bit samples
 * into floats between -1 and 1, and the onset, filter, pitch and level methods work on such
 * arrays, while PeakSample reads the clip itself. Times are in seconds and are converted with a
 * fixed rate of 44100 samples per second.
 */
using Beatrova.Content.Music.Analysis;
using Beatrova.Platform.Audio;

namespace Beatrova.Tests.Content.Music;

/// <summary>Measurements on rendered clips: onsets from energy rises, pitch by autocorrelation, levels.</summary>
public static class AudioAnalysis
{
    public static float[] Mono(AudioClip clip)
    {
        var s = clip.Samples;
        var mono = new float[clip.SampleFrames];
        for (var i = 0; i < mono.Length; i++)
        {
            // Two channels are averaged and scaled in one division: 16384 on both sides gives
            // 32768 / 65536 = 0.5.
            mono[i] = clip.Channels == 2 ? (s[2 * i] + s[(2 * i) + 1]) / 65536f : s[i] / 32768f;
        }

        return mono;
    }

    /// <summary>Onset times (seconds), as the content tool finds them (<see cref="OnsetDetector"/>).</summary>
    public static List<double> Onsets(float[] mono, double riseDb = 6, double floorDb = 25, double refractory = 0.015, int window = 256) =>
        OnsetDetector.Detect(mono, riseDb, floorDb, refractory, window);

    /// <summary>The signal through two one-pole low-passes (12 dB per octave above <paramref name="hz"/>).</summary>
    public static float[] LowPass(float[] mono, double hz)
    {
        // The share of the remaining distance covered per sample: about 0.133 at 1000 Hz. Both
        // stages start from silence.
        var a = (float)(1 - Math.Exp(-2 * Math.PI * hz / 44100));
        var result = new float[mono.Length];
        float y1 = 0, y2 = 0;
        for (var i = 0; i < mono.Length; i++)
        {
            y1 += a * (mono[i] - y1);
            y2 += a * (y1 - y2);
            result[i] = y2;
        }

        return result;
    }

    /// <summary>Fundamental frequency of a stretch by normalised autocorrelation (first lag within 90% of the best).</summary>
    public static double Pitch(float[] mono, double startSeconds, double seconds, double minHz = 70, double maxHz = 1000)
    {
        var start = (int)(startSeconds * 44100);
        var n = (int)(seconds * 44100);
        // The highest pitch gives the shortest lag: the defaults search lags 44 to 630. The array
        // must reach maxLag samples past the measured stretch, because the shifted copy is read
        // from there.
        var minLag = (int)(44100 / maxHz);
        var maxLag = (int)(44100 / minHz);
        var r = new double[maxLag + 1];
        for (var lag = minLag; lag <= maxLag; lag++)
        {
            double num = 0, e0 = 0, e1 = 0;
            for (var i = 0; i < n; i++)
            {
                var a = mono[start + i];
                var b = mono[start + i + lag];
                num += a * b;
                e0 += a * a;
                e1 += b * b;
            }

            // The tiny term keeps a silent stretch from dividing zero by zero.
            r[lag] = num / Math.Sqrt((e0 * e1) + 1e-20);
        }

        var best = r.Max();
        for (var lag = minLag + 1; lag < maxLag; lag++)
        {
            // A tone also matches itself at multiples of its period: 441 Hz peaks at lags 100, 200
            // and 300. Taking the first peak near the best avoids reporting 220.5 Hz.
            if (r[lag] >= 0.9 * best && r[lag] >= r[lag - 1] && r[lag] >= r[lag + 1])
            {
                return 44100.0 / lag;
            }
        }

        return 0;
    }

    public static double RmsDb(float[] mono, double startSeconds, double seconds)
    {
        var start = (int)(startSeconds * 44100);
        // A stretch running past the end is cut short. If nothing is left, or it is silent, the
        // small term below gives -120 dB.
        var n = Math.Min((int)(seconds * 44100), mono.Length - start);
        double e = 0;
        for (var i = 0; i < n; i++)
        {
            e += mono[start + i] * mono[start + i];
        }

        return 10 * Math.Log10((e / Math.Max(1, n)) + 1e-12);
    }

    public static int PeakSample(AudioClip clip)
    {
        var peak = 0;
        foreach (var s in clip.Samples)
        {
            // Widened to int first, because the absolute value of -32768 does not fit in 16 bits
            // and would throw.
            peak = Math.Max(peak, Math.Abs((int)s));
        }

        return peak;
    }
}
