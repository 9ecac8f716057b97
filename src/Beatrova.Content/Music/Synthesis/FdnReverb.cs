using System.Runtime.CompilerServices;

namespace Beatrova.Content.Music.Synthesis;

/// <summary>
/// One side of the reverb: a four-line feedback delay network with a Hadamard mix, damping in
/// the loop, a pre-delay and three input diffusers. The left and right sides are separate
/// networks with different line lengths, which makes them uncorrelated and lets them run on
/// two cores at once.
/// </summary>
internal sealed class FdnReverb
{
    private static readonly int[][] s_Lengths = [[1433, 1867, 2251, 2617], [1601, 2053, 2399, 2861]];
    private static readonly int[][] s_Diffusers = [[142, 277, 379], [163, 251, 409]];

    private readonly float[] m_L0;
    private readonly float[] m_L1;
    private readonly float[] m_L2;
    private readonly float[] m_L3;
    private readonly float m_G0;
    private readonly float m_G1;
    private readonly float m_G2;
    private readonly float m_G3;
    private readonly float[] m_Pre;
    private readonly float[] m_A0;
    private readonly float[] m_A1;
    private readonly float[] m_A2;
    private readonly float m_Damp;

    /// <param name="side">0 for the left network, 1 for the right.</param>
    public FdnReverb(int side, float size, float rt60, float damp, float preDelaySeconds)
    {
        var lengths = s_Lengths[side].Select(l => Math.Max(64, (int)(l * size))).ToArray();
        m_L0 = new float[lengths[0]];
        m_L1 = new float[lengths[1]];
        m_L2 = new float[lengths[2]];
        m_L3 = new float[lengths[3]];
        float Gain(int length) => MathF.Pow(10f, -3f * length / (rt60 * MusicalClock.SampleRate));
        m_G0 = Gain(lengths[0]) * 0.5f;
        m_G1 = Gain(lengths[1]) * 0.5f;
        m_G2 = Gain(lengths[2]) * 0.5f;
        m_G3 = Gain(lengths[3]) * 0.5f;
        m_Pre = new float[Math.Max(1, (int)((preDelaySeconds + (0.003f * side)) * MusicalClock.SampleRate))];
        var diffusers = s_Diffusers[side];
        m_A0 = new float[Math.Max(1, (int)(diffusers[0] * size))];
        m_A1 = new float[Math.Max(1, (int)(diffusers[1] * size))];
        m_A2 = new float[Math.Max(1, (int)(diffusers[2] * size))];
        m_Damp = damp;
    }

    /// <summary>
    /// Runs the network over <paramref name="input"/> and adds its sound to <paramref name="output"/>
    /// from input sample <paramref name="skip"/> on; the skipped part only fills the lines.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(ReadOnlySpan<float> input, Span<float> output, float wet, int skip)
    {
        const float g = 0.6f;
        float[] l0 = m_L0, l1 = m_L1, l2 = m_L2, l3 = m_L3, pre = m_Pre, a0 = m_A0, a1 = m_A1, a2 = m_A2;
        int p0 = 0, p1 = 0, p2 = 0, p3 = 0, pp = 0, q0 = 0, q1 = 0, q2 = 0;
        float lp0 = 0, lp1 = 0, lp2 = 0, lp3 = 0;
        float g0 = m_G0, g1 = m_G1, g2 = m_G2, g3 = m_G3, damp = m_Damp;
        var n = Math.Min(input.Length, output.Length + skip);
        for (var i = 0; i < n; i++)
        {
            var x = pre[pp];
            pre[pp] = input[i];
            pp = pp + 1 == pre.Length ? 0 : pp + 1;

            var d = a0[q0];
            var y = d - (g * x);
            a0[q0] = x + (g * y);
            q0 = q0 + 1 == a0.Length ? 0 : q0 + 1;
            d = a1[q1];
            x = d - (g * y);
            a1[q1] = y + (g * x);
            q1 = q1 + 1 == a1.Length ? 0 : q1 + 1;
            d = a2[q2];
            y = d - (g * x);
            a2[q2] = x + (g * y);
            q2 = q2 + 1 == a2.Length ? 0 : q2 + 1;

            var o0 = l0[p0];
            var o1 = l1[p1];
            var o2 = l2[p2];
            var o3 = l3[p3];
            lp0 = o0 + (damp * (lp0 - o0));
            lp1 = o1 + (damp * (lp1 - o1));
            lp2 = o2 + (damp * (lp2 - o2));
            lp3 = o3 + (damp * (lp3 - o3));
            if (i >= skip)
            {
                output[i - skip] += wet * (lp0 - lp1 + lp2 - lp3);
            }

            // Four-point Hadamard: a lossless mix of every line into every line.
            var s01 = lp0 + lp1;
            var d01 = lp0 - lp1;
            var s23 = lp2 + lp3;
            var d23 = lp2 - lp3;
            l0[p0] = (g0 * (s01 + s23)) + y;
            l1[p1] = (g1 * (d01 + d23)) - y;
            l2[p2] = (g2 * (s01 - s23)) + y;
            l3[p3] = (g3 * (d01 - d23)) - y;
            p0 = p0 + 1 == l0.Length ? 0 : p0 + 1;
            p1 = p1 + 1 == l1.Length ? 0 : p1 + 1;
            p2 = p2 + 1 == l2.Length ? 0 : p2 + 1;
            p3 = p3 + 1 == l3.Length ? 0 : p3 + 1;
        }
    }
}
