namespace Beatrova.Platform.Graphics;

public enum SkeletonTimelineKind
{
    /// <summary>Degrees added to the bone's setup rotation (value x).</summary>
    Rotate,

    /// <summary>Movement added to the bone's setup position (value x, y).</summary>
    Translate,

    /// <summary>Factors on the bone's setup scale (value x, y).</summary>
    Scale,

    /// <summary>The slot's colour (value r, g, b, a).</summary>
    Color,
}
