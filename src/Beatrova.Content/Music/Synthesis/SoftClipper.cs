using System.Runtime.CompilerServices;

namespace Beatrova.Content.Music.Synthesis;

/// <summary>
/// Linear below the knee, then a tanh curve that approaches the ceiling without reaching it,
/// so loud peaks are rounded rather than cut flat.
/// </summary>
internal readonly struct SoftClipper(float ceiling, float knee)
{
    private readonly float m_Knee = ceiling * knee;
    private readonly float m_Room = ceiling * (1f - knee);

    public float Ceiling { get; } = ceiling;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        var a = MathF.Abs(x);
        if (a <= m_Knee)
        {
            return x;
        }

        return MathF.CopySign(m_Knee + (m_Room * MathF.Tanh((a - m_Knee) / m_Room)), x);
    }
}
