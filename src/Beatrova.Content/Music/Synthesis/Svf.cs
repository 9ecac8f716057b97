using System.Runtime.CompilerServices;

namespace Beatrova.Content.Music.Synthesis;

/// <summary>
/// Trapezoidal state-variable filter: stable under fast cut-off changes, which the enveloped
/// bass, the pads and the gliding formants all need.
/// </summary>
internal struct Svf
{
    private float m_Ic1;
    private float m_Ic2;
    private float m_A1;
    private float m_A2;
    private float m_A3;
    private float m_K;

    public static Svf Create(float hz, float q)
    {
        var f = default(Svf);
        f.Set(hz, q);
        return f;
    }

    public void Set(float hz, float q)
    {
        var g = MathF.Tan(MathF.PI * Math.Clamp(hz, 10f, 0.45f * MusicalClock.SampleRate) / MusicalClock.SampleRate);
        m_K = 1f / Math.Max(q, 0.05f);
        m_A1 = 1f / (1f + (g * (g + m_K)));
        m_A2 = g * m_A1;
        m_A3 = g * m_A2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x)
    {
        Tick(x, out _, out var v2);
        return v2;
    }

    /// <summary>Band-pass with unit gain at the centre.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Band(float x)
    {
        Tick(x, out var v1, out _);
        return m_K * v1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float High(float x)
    {
        Tick(x, out var v1, out var v2);
        return x - (m_K * v1) - v2;
    }

    /// <summary>Unit-gain band-pass and high-pass of one input, from one step of the filter.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void BandHigh(float x, out float band, out float high)
    {
        Tick(x, out var v1, out var v2);
        band = m_K * v1;
        high = x - (m_K * v1) - v2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Tick(float v0, out float v1, out float v2)
    {
        var v3 = v0 - m_Ic2;
        v1 = (m_A1 * m_Ic1) + (m_A2 * v3);
        v2 = m_Ic2 + (m_A2 * m_Ic1) + (m_A3 * v3);
        m_Ic1 = (2f * v1) - m_Ic1;
        m_Ic2 = (2f * v2) - m_Ic2;
    }
}
