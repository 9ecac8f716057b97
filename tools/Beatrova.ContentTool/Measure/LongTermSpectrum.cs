/*
 * Averages the power spectra of half-overlapping windows over a whole song and answers questions
 * about the result. Of does the transforms in parallel and is the only way to make an instance;
 * the other methods read the finished Power array, using BinHz to turn bin numbers into
 * frequencies. They start at bin 1, so a constant offset in the audio does not affect them.
 */
using Beatrova.Content.Music.Analysis;

namespace Beatrova.ContentTool.Measure;

/// <summary>A song's power spectrum averaged over its whole length, both channels summed.</summary>
internal sealed class LongTermSpectrum
{
    public const int Size = 8192;

    private LongTermSpectrum(double[] power) => Power = power;

    /// <summary>Mean power of bins 0..Size/2.</summary>
    public double[] Power { get; }

    public static double BinHz(int bin) => bin * (double)Beatrova.Content.Music.MusicalClock.SampleRate / Size;

    public static LongTermSpectrum Of(float[] left, float[] right)
    {
        // Windows start every 4096 samples: 8192 samples give one, 16384 give three. A remainder
        // too short for another step is not read. The count comes from the left channel alone, so
        // the right must be at least as long.
        var frames = Math.Max(0, ((left.Length - Size) / (Size / 2)) + 1);
        var total = new double[(Size / 2) + 1];
        var gate = new Lock();
        // Each worker has its own sum and transform buffers, so windows need no lock; the lock is
        // taken only when a worker adds its sum to the total.
        Parallel.For(
            0,
            frames,
            () => (Sum: new double[(Size / 2) + 1], Re: new double[Size], Im: new double[Size], P: new double[(Size / 2) + 1]),
            (f, _, s) =>
            {
                foreach (var channel in new[] { left, right })
                {
                    Fft.PowerSpectrum(channel.AsSpan(f * (Size / 2), Size), s.Re, s.Im, s.P);
                    for (var k = 0; k < s.P.Length; k++)
                    {
                        s.Sum[k] += s.P[k];
                    }
                }

                return s;
            },
            s =>
            {
                lock (gate)
                {
                    for (var k = 0; k < total.Length; k++)
                    {
                        total[k] += s.Sum[k];
                    }
                }
            });
        for (var k = 0; k < total.Length; k++)
        {
            // Divided by windows and not by channels, so Power stays the sum of left and right.
            // With no windows it stays zero.
            total[k] /= Math.Max(1, frames);
        }

        return new LongTermSpectrum(total);
    }

    /// <summary>Share of the power in bins from <paramref name="fromHz"/> up, in dB.</summary>
    public double ShareAboveDb(double fromHz)
    {
        double above = 0, all = 0;
        for (var k = 1; k < Power.Length; k++)
        {
            all += Power[k];
            if (BinHz(k) >= fromHz)
            {
                above += Power[k];
            }
        }

        // Power ratios take 10 times the logarithm: a quarter of the power reads -6.0 dB. For
        // silence both floors apply and the result is 0 dB.
        return 10 * Math.Log10(Math.Max(above, 1e-30) / Math.Max(all, 1e-30));
    }

    /// <summary>The power-weighted mean frequency.</summary>
    public double CentroidHz()
    {
        double sum = 0, weighted = 0;
        for (var k = 1; k < Power.Length; k++)
        {
            sum += Power[k];
            weighted += Power[k] * BinHz(k);
        }

        // The floor on the divisor makes silence give 0 Hz instead of NaN.
        return weighted / Math.Max(sum, 1e-30);
    }

    /// <summary>
    /// Mean power of bands a sixth of an octave wide from <paramref name="lowHz"/> to <paramref name="highHz"/>:
    /// the shape two songs' spectra are compared by.
    /// </summary>
    public double[] BandPowers(double lowHz = 40, double highHz = 16000)
    {
        // Only whole bands are kept: 40 to 16000 Hz is 8.64 octaves, or 51 bands, the last ending
        // near 14480 Hz. Spectra must be taken with the same limits for their bands to line up.
        var bands = (int)Math.Floor(6 * Math.Log2(highHz / lowHz));
        var result = new double[bands];
        for (var b = 0; b < bands; b++)
        {
            var lo = lowHz * Math.Pow(2, b / 6.0);
            var hi = lowHz * Math.Pow(2, (b + 1) / 6.0);
            double sum = 0;
            var n = 0;
            for (var k = 1; k < Power.Length; k++)
            {
                var hz = BinHz(k);
                if (hz >= lo && hz < hi)
                {
                    sum += Power[k];
                    n++;
                }
            }

            // Low bands can be narrower than the spacing of the bins and hold none, so they take
            // the bin nearest their lower edge.
            result[b] = n > 0 ? sum / n : Power[(int)Math.Round(lo / BinHz(1))];
        }

        return result;
    }
}
