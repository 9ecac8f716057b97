using System.Numerics;
using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Graphics;

/// <summary>
/// Draws a sprite in the world at its object's transform (position, rotation and scale), tinted
/// by <see cref="Color"/>. Renderers draw by <see cref="SortingLayer"/>, then
/// <see cref="SortingOrder"/>, then hierarchy order.
/// </summary>
public sealed class SpriteRenderer : Behaviour
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the sprite about its pivot, left to right.</summary>
    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public int SortingLayer { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>The sprite's rectangle in the object's own space (relative to its pivot, flips applied).</summary>
    public RectF LocalBounds
    {
        get
        {
            if (Sprite is not { } s)
            {
                return default;
            }

            var size = s.WorldSize;
            var xMin = -s.Pivot.X * size.X;
            var yMin = -s.Pivot.Y * size.Y;
            var xMax = xMin + size.X;
            var yMax = yMin + size.Y;
            if (FlipX)
            {
                (xMin, xMax) = (-xMax, -xMin);
            }

            if (FlipY)
            {
                (yMin, yMax) = (-yMax, -yMin);
            }

            return new RectF(xMin, yMin, xMax - xMin, yMax - yMin);
        }
    }

    internal void Draw(DrawList list, in Matrix4x4 localToCanvas)
    {
        var sprite = Sprite;
        var color = Color;
        if (sprite is null || color.A <= 0f)
        {
            return;
        }

        var b = LocalBounds;
        var tl = ToScreen(new Vector2(b.XMin, b.YMax), localToCanvas);
        var tr = ToScreen(new Vector2(b.XMax, b.YMax), localToCanvas);
        var br = ToScreen(new Vector2(b.XMax, b.YMin), localToCanvas);
        var bl = ToScreen(new Vector2(b.XMin, b.YMin), localToCanvas);
        var minX = MathF.Min(MathF.Min(tl.X, tr.X), MathF.Min(br.X, bl.X));
        var maxX = MathF.Max(MathF.Max(tl.X, tr.X), MathF.Max(br.X, bl.X));
        var minY = MathF.Min(MathF.Min(tl.Y, tr.Y), MathF.Min(br.Y, bl.Y));
        var maxY = MathF.Max(MathF.Max(tl.Y, tr.Y), MathF.Max(br.Y, bl.Y));
        if (maxX <= 0f || minX >= DrawList.DesignWidth || maxY <= 0f || minY >= DrawList.DesignHeight)
        {
            return;
        }

        Ui.Image.GetUv(sprite, out var uvTl, out var uvBr);
        if (FlipX)
        {
            (uvTl.X, uvBr.X) = (uvBr.X, uvTl.X);
        }

        if (FlipY)
        {
            (uvTl.Y, uvBr.Y) = (uvBr.Y, uvTl.Y);
        }

        list.AddQuad(sprite.Texture, tl, tr, br, bl, uvTl, uvBr, color);
    }

    private static Vector2 ToScreen(Vector2 local, in Matrix4x4 m)
    {
        var v = Vector3.Transform(new Vector3(local, 0f), m);
        return new Vector2(v.X, DrawList.DesignHeight - v.Y);
    }
}
