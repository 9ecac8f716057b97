using System.Runtime.CompilerServices;

namespace Beatrova.Content.Music.Synthesis;

/// <summary>
/// Sidechain gain keyed by the kick: dips at every kick and recovers within most of a beat.
/// Computed from the kick times alone, so any render block can fill its own gains.
/// </summary>
internal sealed class DuckEnvelope
{
    private readonly long[] m_Kicks;
    private readonly float[] m_Curve;

    public DuckEnvelope(IEnumerable<long> kickFrames, float depth, double recoverSeconds)
    {
        m_Kicks = [.. kickFrames.Order()];
        var length = Math.Max(1, (int)(recoverSeconds * MusicalClock.SampleRate));
        var attack = MusicalClock.SampleRate / 400;
        m_Curve = new float[length];
        for (var d = 0; d < length; d++)
        {
            var recover = 1f - (d / (float)length);
            var dip = depth * recover * recover;
            m_Curve[d] = d < attack ? 1f - (dip * d / attack) : 1f - dip;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(long start, Span<float> gains)
    {
        var k = Array.BinarySearch(m_Kicks, start);
        k = k >= 0 ? k : ~k - 1;
        var curve = m_Curve;
        for (var i = 0; i < gains.Length; i++)
        {
            var n = start + i;
            while (k + 1 < m_Kicks.Length && m_Kicks[k + 1] <= n)
            {
                k++;
            }

            var d = k >= 0 ? n - m_Kicks[k] : long.MaxValue;
            gains[i] = d < curve.Length ? curve[d] : 1f;
        }
    }
}
