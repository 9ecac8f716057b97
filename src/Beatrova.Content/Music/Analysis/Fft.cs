/*
 * Computes a Fourier transform in place and, on top of it, the power spectrum of a windowed frame.
 * The caller supplies all the arrays, and re and im are overwritten as working space.
 */
namespace Beatrova.Content.Music.Analysis;

/// <summary>An in-place radix-2 complex FFT on split real and imaginary arrays, for the analyses.</summary>
public static class Fft
{
    public static void Transform(Span<double> re, Span<double> im)
    {
        var n = re.Length;
        if (n != im.Length || (n & (n - 1)) != 0)
        {
            throw new ArgumentException("An FFT needs two arrays of one power-of-two length.");
        }

        // Puts the values in bit-reversed order, which the passes below need. j counts with its
        // bits mirrored: for n = 8, i = 1 pairs with j = 4. Testing i < j swaps each pair only
        // once.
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
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }

        // Each pass joins neighbouring transforms of half the length into one of len.
        for (var len = 2; len <= n; len <<= 1)
        {
            var angle = -2 * Math.PI / len;
            var half = len / 2;
            for (var k = 0; k < half; k++)
            {
                var wr = Math.Cos(angle * k);
                var wi = Math.Sin(angle * k);
                for (var i = k; i < n; i += len)
                {
                    var j = i + half;
                    var xr = (re[j] * wr) - (im[j] * wi);
                    var xi = (re[j] * wi) + (im[j] * wr);
                    re[j] = re[i] - xr;
                    im[j] = im[i] - xi;
                    re[i] += xr;
                    im[i] += xi;
                }
            }
        }
    }

    /// <summary>Power of each bin 0..n/2 of a Hann-windowed frame of real samples.</summary>
    public static void PowerSpectrum(ReadOnlySpan<float> frame, Span<double> re, Span<double> im, Span<double> power)
    {
        var n = frame.Length;
        for (var i = 0; i < n; i++)
        {
            // Divides by n, not n - 1, so the window is periodic over the frame.
            var w = 0.5 - (0.5 * Math.Cos(2 * Math.PI * i / n));
            re[i] = frame[i] * w;
            im[i] = 0;
        }

        Transform(re[..n], im[..n]);
        // Real input makes the upper bins mirror these, so power needs n/2 + 1 places.
        for (var k = 0; k <= n / 2; k++)
        {
            power[k] = (re[k] * re[k]) + (im[k] * im[k]);
        }
    }
}
