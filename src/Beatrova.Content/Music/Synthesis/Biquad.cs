using System.Runtime.CompilerServices;

namespace Beatrova.Content.Music.Synthesis;

/// <summary>Second-order filters and shelves for the master and the drum shaping (transposed direct form II).</summary>
internal struct Biquad
{
    private float m_B0;
    private float m_B1;
    private float m_B2;
    private float m_A1;
    private float m_A2;
    private float m_Z1;
    private float m_Z2;

    public static Biquad HighPass(double hz, double q)
    {
        var w = 2 * Math.PI * hz / MusicalClock.SampleRate;
        var alpha = Math.Sin(w) / (2 * q);
        var cos = Math.Cos(w);
        var a0 = 1 + alpha;
        return new Biquad
        {
            m_B0 = (float)((1 + cos) / 2 / a0),
            m_B1 = (float)(-(1 + cos) / a0),
            m_B2 = (float)((1 + cos) / 2 / a0),
            m_A1 = (float)(-2 * cos / a0),
            m_A2 = (float)((1 - alpha) / a0),
        };
    }

    public static Biquad LowPass(double hz, double q)
    {
        var w = 2 * Math.PI * hz / MusicalClock.SampleRate;
        var alpha = Math.Sin(w) / (2 * q);
        var cos = Math.Cos(w);
        return Normalised((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>A bell of <paramref name="db"/> at <paramref name="hz"/>.</summary>
    public static Biquad Peaking(double hz, double q, double db)
    {
        var a = Math.Pow(10, db / 40);
        var w = 2 * Math.PI * hz / MusicalClock.SampleRate;
        var alpha = Math.Sin(w) / (2 * q);
        var cos = Math.Cos(w);
        return Normalised(1 + (alpha * a), -2 * cos, 1 - (alpha * a), 1 + (alpha / a), -2 * cos, 1 - (alpha / a));
    }

    /// <summary>Everything above <paramref name="hz"/> moved by <paramref name="db"/> (slope 1).</summary>
    public static Biquad HighShelf(double hz, double db) => Shelf(hz, db, high: true);

    /// <summary>Everything below <paramref name="hz"/> moved by <paramref name="db"/> (slope 1).</summary>
    public static Biquad LowShelf(double hz, double db) => Shelf(hz, db, high: false);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        var y = (m_B0 * x) + m_Z1;
        m_Z1 = (m_B1 * x) - (m_A1 * y) + m_Z2;
        m_Z2 = (m_B2 * x) - (m_A2 * y);
        return y;
    }

    private static Biquad Shelf(double hz, double db, bool high)
    {
        var a = Math.Pow(10, db / 40);
        var w = 2 * Math.PI * hz / MusicalClock.SampleRate;
        var cos = Math.Cos(w);
        var beta = 2 * Math.Sqrt(a) * Math.Sin(w) / (2 * 0.7071);
        var s = high ? -1 : 1;
        return Normalised(
            a * ((a + 1) - (s * (a - 1) * cos) + beta),
            2 * s * a * ((a - 1) - (s * (a + 1) * cos)),
            a * ((a + 1) - (s * (a - 1) * cos) - beta),
            (a + 1) + (s * (a - 1) * cos) + beta,
            -2 * s * ((a - 1) + (s * (a + 1) * cos)),
            (a + 1) + (s * (a - 1) * cos) - beta);
    }

    private static Biquad Normalised(double b0, double b1, double b2, double a0, double a1, double a2) => new()
    {
        m_B0 = (float)(b0 / a0),
        m_B1 = (float)(b1 / a0),
        m_B2 = (float)(b2 / a0),
        m_A1 = (float)(a1 / a0),
        m_A2 = (float)(a2 / a0),
    };

    /// <summary>
    /// Filters <paramref name="input"/> through this filter and then <paramref name="b"/>, <paramref name="c"/>
    /// and <paramref name="d"/> into <paramref name="output"/>, after warming up on the first <paramref name="skip"/> samples.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public readonly void Process(ReadOnlySpan<float> input, Span<float> output, int skip, Biquad b, Biquad c, Biquad d)
    {
        var a = this;
        for (var i = 0; i < input.Length; i++)
        {
            var y = d.Process(c.Process(b.Process(a.Process(input[i]))));
            if (i >= skip)
            {
                output[i - skip] = y;
            }
        }
    }

    /// <summary>Filters <paramref name="input"/> into <paramref name="output"/> after warming up on the first <paramref name="skip"/> samples.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(ReadOnlySpan<float> input, Span<float> output, int skip)
    {
        var f = this;
        for (var i = 0; i < skip; i++)
        {
            f.Process(input[i]);
        }

        for (var i = skip; i < input.Length; i++)
        {
            output[i - skip] = f.Process(input[i]);
        }

        this = f;
    }
}
