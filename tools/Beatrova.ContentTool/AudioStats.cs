/*
 * Turns a clip into a short text report of peak, rms and the balance between octave bands.
 * Describe reads the levels from every sample in one pass, then has Spectrum add up band powers
 * from windows spread over the clip, and Db converts both kinds of result.
 */
using Beatrova.Content.Music.Analysis;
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
            // Widened to int first, because Math.Abs throws on the short value -32768.
            var a = Math.Abs((int)s[i]);
            sum += (double)s[i] * s[i];
            if (a > peak)
            {
                // A new peak restarts the count, and the check below then counts this sample as
                // the first: 3, 5, 5 ends with peak 5 and count 2.
                peak = a;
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
            // The bands hold power while Db expects an amplitude, hence the root: a band with half
            // the total reads -3.0 dB.
            text += $" {s_Bands[b]:0}:{Db(Math.Sqrt(spectrum[b] / Math.Max(total, 1e-30))),6:0.0}";
        }

        return text + " dB (share of power)";
    }

    /// <summary>
    /// The floor turns silence into -240 dB instead of minus infinity.
    /// </summary>
    private static double Db(double x) => 20 * Math.Log10(Math.Max(x, 1e-12));

    private static double[] Spectrum(AudioClip clip)
    {
        const int n = 4096;
        var bands = new double[s_Bands.Length];
        var s = clip.Samples;
        var frames = clip.SampleFrames;
        var frame = new float[n];
        var re = new double[n];
        var im = new double[n];
        var power = new double[(n / 2) + 1];
        // One window of 4096 frames is read out of every 16384, a sample of the clip that keeps
        // this quick. A clip shorter than one window leaves the bands at zero.
        for (var start = 0; start + n <= frames; start += n * 4)
        {
            for (var i = 0; i < n; i++)
            {
                frame[i] = (clip.Channels == 2 ? (s[2 * (start + i)] + s[(2 * (start + i)) + 1]) * 0.5f : s[start + i]) / 32768f;
            }

            Fft.PowerSpectrum(frame, re, im, power);
            for (var k = 1; k < n / 2; k++)
            {
                var hz = k * (double)clip.SampleRate / n;
                for (var b = 0; b < s_Bands.Length; b++)
                {
                    // Each band reaches half an octave either side of its centre: 1000 Hz takes
                    // 707 up to 1414 Hz.
                    if (hz >= s_Bands[b] / Math.Sqrt(2) && hz < s_Bands[b] * Math.Sqrt(2))
                    {
                        bands[b] += power[k];
                    }
                }
            }
        }

        return bands;
    }
}
