/*
 * Turns a clip's samples into a short text report. Describe measures the levels in one pass,
 * Spectrum sums the power of selected blocks into bands by way of Fft, and Db converts the ratios.
 */
using System.Numerics;
using Beatrova.Platform.Audio;

namespace Beatrova.ContentTool;

/// <summary>Levels and an octave-band spectrum of a clip, for checking a mix without speakers.</summary>
internal static class AudioStats
{
    private static readonly double[] s_Bands = [31.5, 63, 125, 250, 500, 1000, 2000, 4000, 8000, 16000];

    public static string Describe(AudioClip clip)
    {
        var s = clip.Samples;
        var ch = clip.Channels;
        double sum = 0;
        var peak = 0;
        var atPeak = 0;
        var nearFull = 0;
        for (var i = 0; i < s.Length; i++)
        {
            // Widened to int first, since Math.Abs throws on the 16-bit value -32768.
            var a = Math.Abs((int)s[i]);
            sum += (double)s[i] * s[i];
            if (a > peak)
            {
                peak = a;
                // Cleared to 0 rather than 1, because the next test counts this same sample.
                atPeak = 0;
            }

            if (a == peak)
            {
                atPeak++;
            }

            if (a >= 32767)
            {
                nearFull++;
            }
        }

        var rms = Math.Sqrt(sum / Math.Max(1, s.Length)) / 32768;
        var text = $"{clip.Name}: {clip.Length:0.00} s, peak {Db(peak / 32768.0):0.0} dBFS ({atPeak} samples at peak, {nearFull} at full scale), rms {Db(rms):0.0} dBFS\n  bands:";
        var spectrum = Spectrum(clip);
        var total = spectrum.Sum();
        for (var b = 0; b < s_Bands.Length; b++)
        {
            // The square root makes Db give ten times the logarithm of the power share, so half
            // the power reads -3.0. The floor covers a total of zero, from silence or a clip under
            // 4096 frames.
            text += $" {s_Bands[b]:0}:{Db(Math.Sqrt(spectrum[b] / Math.Max(total, 1e-30))),6:0.0}";
        }

        return text + " dB (share of power)";
    }

    /// <summary>
    /// The floor makes zero read -240 dB instead of minus infinity.
    /// </summary>
    private static double Db(double x) => 20 * Math.Log10(Math.Max(x, 1e-12));

    private static double[] Spectrum(AudioClip clip)
    {
        const int n = 4096;
        var bands = new double[s_Bands.Length];
        var s = clip.Samples;
        var frames = clip.SampleFrames;
        var buffer = new Complex[n];
        // Analyses 4096 frames out of every 16384 and skips a tail too short for a full block.
        for (var start = 0; start + n <= frames; start += n * 4)
        {
            for (var i = 0; i < n; i++)
            {
                // A Hann window fades the block's ends, which limits leakage into other bands.
                var w = 0.5 - (0.5 * Math.Cos(2 * Math.PI * i / n));
                var x = clip.Channels == 2 ? (s[2 * (start + i)] + s[(2 * (start + i)) + 1]) * 0.5 : s[start + i];
                buffer[i] = new Complex(x * w / 32768.0, 0);
            }

            Fft(buffer);
            for (var k = 1; k < n / 2; k++)
            {
                var hz = k * (double)clip.SampleRate / n;
                var p = buffer[k].Magnitude * buffer[k].Magnitude;
                for (var b = 0; b < s_Bands.Length; b++)
                {
                    // Half an octave to each side: the 1000 Hz band runs from about 707 to 1414
                    // Hz.
                    if (hz >= s_Bands[b] / Math.Sqrt(2) && hz < s_Bands[b] * Math.Sqrt(2))
                    {
                        bands[b] += p;
                    }
                }
            }
        }

        return bands;
    }

    /// <summary>
    /// Forward transform in place, for lengths that are a power of two. The result is not scaled,
    /// which cancels out in the power shares.
    /// </summary>
    private static void Fft(Complex[] a)
    {
        var n = a.Length;
        // Here j is i with its bits reversed: for n = 8, i = 1, 2, 3 gives j = 4, 2, 6. Testing i
        // < j swaps each pair once, not back again.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            if (i < j)
            {
                (a[i], a[j]) = (a[j], a[i]);
            }
        }

        // Joins pairs of half-length transforms into longer ones, so the reordering above must
        // come first.
        for (var len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (var i = 0; i < n; i += len)
            {
                var wk = Complex.One;
                for (var k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + (len / 2)] * wk;
                    a[i + k] = u + v;
                    a[i + k + (len / 2)] = u - v;
                    wk *= w;
                }
            }
        }
    }
}
