/*
 * Gives the nine combinations of 0, 0.5 and 1 as fractions of a rectangle's width and height, so
 * on a 200 by 100 parent Bottom lies at (100, 0) from the lower-left corner.
 */
using System.Numerics;

namespace Beatrova.Platform.Ui;

/// <summary>Anchor (and pivot) points on a parent's rectangle, (0, 0) lower-left, (1, 1) upper-right.</summary>
public static class Anchors
{
    public static Vector2 BottomLeft => new(0f, 0f);

    public static Vector2 Bottom => new(0.5f, 0f);

    public static Vector2 BottomRight => new(1f, 0f);

    public static Vector2 Left => new(0f, 0.5f);

    public static Vector2 Center => new(0.5f, 0.5f);

    public static Vector2 Right => new(1f, 0.5f);

    public static Vector2 TopLeft => new(0f, 1f);

    public static Vector2 Top => new(0.5f, 1f);

    public static Vector2 TopRight => new(1f, 1f);
}
