namespace Beatrova.Content.Music.Analysis;

/// <summary>
/// How much of a voice's power lies in the presence band, 1.4 to 5.7 kHz (the third-octave
/// bands 1.6 to 5 kHz), where the consonants and the ring that carry words through a mix live;
/// measured against speech. The reference is the standard long-term spectrum of speech at normal
/// effort (third-octave spectrum levels 160 Hz to 8 kHz, the speech intelligibility index
/// tables), and both shares are taken over the same 141 Hz to 8.9 kHz span.
/// </summary>
public static class SpeechPresence
{
    public const double LowHz = 141.3;
    public const double HighHz = 8913;
    public const double PresenceLowHz = 1413;
    public const double PresenceHighHz = 5623;

    /// <summary>Allowed distance of a sung track's presence share from speech's.</summary>
    public const double BoundDb = 4;

    private const int Size = 4096;

    /// <summary>Centres of the third-octave bands and the speech spectrum level (dB per Hz) in each.</summary>
    private static readonly (double Hz, double Db)[] s_Speech =
    [
        (160, 32.41), (200, 34.48), (250, 34.75), (315, 33.98), (400, 34.59), (500, 34.27), (630, 32.06), (800, 28.30), (1000, 25.01),
        (1250, 23.00), (1600, 20.15), (2000, 17.32), (2500, 13.18), (3150, 11.55), (4000, 9.33), (5000, 5.31), (6300, 2.59), (8000, 1.13),
    ];

    /// <summary>The presence band's share of speech's power, in dB (about -12.5).</summary>
    public static double ReferenceShareDb { get; } = Reference();

    /// <summary>The presence band's share of a stereo track's power, in dB; frames of silence weigh nothing.</summary>
    public static double ShareDb(ReadOnlySpan<float> left, ReadOnlySpan<float> right)
    {
        var re = new double[Size];
        var im = new double[Size];
        var power = new double[(Size / 2) + 1];
        var mono = new float[Size];
        double band = 0, all = 0;
        for (var start = 0; start + Size <= left.Length; start += Size / 2)
        {
            for (var i = 0; i < Size; i++)
            {
                mono[i] = 0.5f * (left[start + i] + right[start + i]);
            }

            Fft.PowerSpectrum(mono, re, im, power);
            for (var k = 1; k < power.Length; k++)
            {
                var hz = k * (double)MusicalClock.SampleRate / Size;
                if (hz >= LowHz && hz < HighHz)
                {
                    all += power[k];
                    if (hz >= PresenceLowHz && hz < PresenceHighHz)
                    {
                        band += power[k];
                    }
                }
            }
        }

        return all > 0 ? 10 * Math.Log10(band / all) : double.NegativeInfinity;
    }

    private static double Reference()
    {
        double band = 0, all = 0;
        foreach (var (hz, db) in s_Speech)
        {
            // A third-octave band is 23 % of its centre wide.
            var p = Math.Pow(10, db / 10) * 0.2316 * hz;
            all += p;
            if (hz is >= 1600 and <= 5000)
            {
                band += p;
            }
        }

        return 10 * Math.Log10(band / all);
    }
}
