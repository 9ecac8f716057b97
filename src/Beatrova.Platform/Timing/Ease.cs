/*
 * Turns a tween's linear progress into eased progress: Evaluate clamps t to 0..1 and applies the
 * chosen curve, each of which starts at 0 and ends at 1.
 */
namespace Beatrova.Platform.Timing;

public enum Ease
{
    Linear,
    InQuad,

    /// <summary>The default easing of every tween.</summary>
    OutQuad,
    InOutQuad,
    OutCubic,
    InOutCubic,
    OutBack,
    InOutSine,
}

public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                // The halves meet at t = 0.5, where both formulas give 0.5.
                return t < 0.5f ? 2f * t * t : -1f + ((4f - (2f * t)) * t);
            case Ease.OutCubic:
                {
                    var u = t - 1f;
                    return (u * u * u) + 1f;
                }

            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : ((t - 1f) * ((2f * t) - 2f) * ((2f * t) - 2f)) + 1f;
            case Ease.OutBack:
                {
                    const float c1 = 1.70158f;
                    const float c3 = c1 + 1f;
                    var u = t - 1f;
                    // Overshoots before settling: at t = 0.5, u is -0.5 and the result is about
                    // 1.088, so a tween briefly passes its target.
                    return 1f + (c3 * u * u * u) + (c1 * u * u);
                }

            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            // An undefined enum value is treated as linear.
            default:
                return t;
        }
    }
}
