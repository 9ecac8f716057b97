using System.Runtime.CompilerServices;

namespace Beatrova.Content.Music.Synthesis;

/// <summary>Second-order high-pass for the master and the drum shaping (transposed direct form II).</summary>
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        var y = (m_B0 * x) + m_Z1;
        m_Z1 = (m_B1 * x) - (m_A1 * y) + m_Z2;
        m_Z2 = (m_B2 * x) - (m_A2 * y);
        return y;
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
