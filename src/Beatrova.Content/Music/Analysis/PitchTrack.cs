namespace Beatrova.Content.Music.Analysis;

/// <summary>
/// The sung pitch of a mono signal: normalised autocorrelation over 40 ms frames of the signal
/// taken down to 11 kHz, 70 to 1100 Hz, on up to <see cref="MaxFrames"/> frames spread over the
/// loud parts; frames that are quiet or not clearly periodic are left out.
/// </summary>
public static class PitchTrack
{
    public const int MaxFrames = 800;

    private const int Down = 4;
    private const double Rate = MusicalClock.SampleRate / (double)Down;
    private const int Frame = 441;
    private const int Hop = 220;

    /// <summary>Pitches (MIDI note numbers, fractional) of the clearly voiced frames.</summary>
    public static List<double> Midi(ReadOnlySpan<float> mono)
    {
        var x = new float[mono.Length / Down];
        for (var i = 0; i < x.Length; i++)
        {
            x[i] = 0.25f * (mono[Down * i] + mono[(Down * i) + 1] + mono[(Down * i) + 2] + mono[(Down * i) + 3]);
        }

        var minLag = (int)(Rate / 1100);
        var maxLag = (int)(Rate / 70);
        var loud = new List<(int Start, double Energy)>();
        for (var start = 0; start + Frame + maxLag + 1 < x.Length; start += Hop)
        {
            double e = 0;
            for (var i = 0; i < Frame; i++)
            {
                e += x[start + i] * x[start + i];
            }

            loud.Add((start, e));
        }

        var gate = loud.Count == 0 ? 0 : loud.Max(l => l.Energy) * 0.01;
        var frames = loud.Where(l => l.Energy >= gate).Select(l => l.Start).ToList();
        var every = Math.Max(1, frames.Count / MaxFrames);
        var r = new double[maxLag + 2];
        var result = new List<double>();
        for (var f = 0; f < frames.Count; f += every)
        {
            var start = frames[f];
            for (var lag = minLag; lag <= maxLag + 1; lag++)
            {
                double c = 0, e1 = 0, e2 = 0;
                for (var i = 0; i < Frame; i++)
                {
                    var a = x[start + i];
                    var b = x[start + i + lag];
                    c += a * b;
                    e1 += a * a;
                    e2 += b * b;
                }

                r[lag] = c / Math.Sqrt((e1 * e2) + 1e-20);
            }

            // The first strong peak, so an octave below is not taken for the pitch.
            var top = 0.0;
            for (var lag = minLag; lag <= maxLag; lag++)
            {
                top = Math.Max(top, r[lag]);
            }

            for (var lag = minLag + 1; lag <= maxLag; lag++)
            {
                if (r[lag] >= 0.9 * top && r[lag] >= r[lag - 1] && r[lag] >= r[lag + 1])
                {
                    if (r[lag] > 0.6)
                    {
                        result.Add(69 + (12 * Math.Log2(Rate / lag / 440)));
                    }

                    break;
                }
            }
        }

        return result;
    }

    public static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
