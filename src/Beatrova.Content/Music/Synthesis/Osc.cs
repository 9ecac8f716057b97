/*
 * Shapes are computed from a phase in [0, 1) that the caller keeps and advances, so no state is
 * held here, and Blep rounds the jumps that would otherwise alias.
 */
using System.Runtime.CompilerServices;

namespace Beatrova.Content.Music.Synthesis;

/// <summary>Band-limited oscillator shapes (polyBLEP) and pitch helpers.</summary>
internal static class Osc
{
    public const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// MIDI 69 gives 440 Hz, and 12 more semitones double it: 81 gives 880.
    /// </summary>
    public static float Hz(double midi) => (float)(440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0));

    /// <summary>Rising saw in [-1, 1] at phase 0..1 with increment <paramref name="dt"/> per sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Saw(float phase, float dt) => (2f * phase) - 1f - Blep(phase, dt);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Square(float phase, float dt)
    {
        var naive = phase < 0.5f ? 1f : -1f;
        var shifted = phase + 0.5f;
        if (shifted >= 1f)
        {
            shifted -= 1f;
        }

        return naive + Blep(phase, dt) - Blep(shifted, dt);
    }

    /// <summary>
    /// Subtracts one cycle at most, so the increment must stay below 1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Wrap(float phase) => phase >= 1f ? phase - 1f : phase;

    /// <summary>
    /// Correction within one sample of a jump: it runs from -1 up to 0 just after the wrap and from
    /// 0 up to 1 just before it. At phase 0 Saw yields -1 - (-1) = 0, the middle of its jump.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1f;
        }

        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return (t * t) + t + t + 1f;
        }

        return 0f;
    }
}
