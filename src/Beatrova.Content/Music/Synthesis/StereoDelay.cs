/*
 * Input enters the left line only, and each line feeds the other through a low-pass, so the first
 * echo is on the left and the next on the right. Positions and filter states persist between
 * Process calls, so a long input can be fed in consecutive blocks.
 */
using System.Runtime.CompilerServices;

namespace Beatrova.Content.Music.Synthesis;

/// <summary>Tempo-synced ping-pong delay: echoes alternate sides and darken as they repeat.</summary>
internal sealed class StereoDelay
{
    private readonly float[] m_Left;
    private readonly float[] m_Right;
    private readonly float m_Hop;
    private readonly float m_Damp;
    private int m_Pos;
    private float m_LpL;
    private float m_LpR;

    public StereoDelay(int delayFrames, float feedback, float damp)
    {
        // At least one slot, so that a zero delay still has a valid index.
        m_Left = new float[Math.Max(1, delayFrames)];
        m_Right = new float[Math.Max(1, delayFrames)];
        // A round trip crosses two hops, so each gets the square root: feedback 0.3 gives 0.548
        // per hop. The 0.9 limit makes the echoes die away.
        m_Hop = MathF.Sqrt(Math.Clamp(feedback, 0f, 0.9f));
        m_Damp = damp;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    /// <summary>Like <see cref="FdnReverb.Process"/>: the first <paramref name="skip"/> input samples only fill the lines.</summary>
    public void Process(ReadOnlySpan<float> input, Span<float> outL, Span<float> outR, float wet, int skip)
    {
        var lBuf = m_Left;
        var rBuf = m_Right;
        var pos = m_Pos;
        float lpL = m_LpL, lpR = m_LpR;
        var n = Math.Min(input.Length, outL.Length + skip);
        for (var i = 0; i < n; i++)
        {
            // Read before the slot is overwritten: it holds what was written one full delay ago.
            var dl = lBuf[pos];
            var dr = rBuf[pos];
            lpL += m_Damp * (dl - lpL);
            lpR += m_Damp * (dr - lpR);
            lBuf[pos] = input[i] + (m_Hop * lpR);
            rBuf[pos] = m_Hop * lpL;
            if (i >= skip)
            {
                outL[i - skip] += wet * dl;
                outR[i - skip] += wet * dr;
            }
            if (++pos == lBuf.Length)
            {
                pos = 0;
            }
        }

        m_Pos = pos;
        m_LpL = lpL;
        m_LpR = lpR;
    }
}
