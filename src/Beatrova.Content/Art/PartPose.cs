using System.Numerics;

namespace Beatrova.Content.Art;

/// <summary>
/// A part's change from its rest placement: an offset in its parent's space (pixels, y up), a
/// rotation in degrees (counter-clockwise) and a scale.
/// </summary>
public readonly record struct PartPose(Vector2 Offset, float Rotation, Vector2 Scale)
{
    public static PartPose Rest => new(Vector2.Zero, 0f, Vector2.One);

    public static PartPose Rotate(float degrees) => new(Vector2.Zero, degrees, Vector2.One);

    public static PartPose Move(float x, float y) => new(new Vector2(x, y), 0f, Vector2.One);

    public static PartPose Lerp(in PartPose a, in PartPose b, float t) => new(
        Vector2.Lerp(a.Offset, b.Offset, t),
        a.Rotation + ((b.Rotation - a.Rotation) * t),
        Vector2.Lerp(a.Scale, b.Scale, t));

    /// <summary>The same change seen in a mirror (a character drawn facing the other way).</summary>
    public PartPose Mirrored() => new(new Vector2(-Offset.X, Offset.Y), -Rotation, Scale);

    public bool IsFinite =>
        float.IsFinite(Offset.X) && float.IsFinite(Offset.Y) && float.IsFinite(Rotation) && float.IsFinite(Scale.X) && float.IsFinite(Scale.Y);
}
