using System.Numerics;
using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Graphics;

/// <summary>
/// A region of a texture with a pivot. In world space it measures its pixel size divided by
/// <see cref="PixelsPerUnit"/>; in UI it is stretched to its element's rectangle.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D texture, RectF? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        Rect = rect ?? new RectF(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public string Name { get; }

    public Texture2D Texture { get; }

    /// <summary>Region in texture pixels; <see cref="RectF.Y"/> counts from the top row.</summary>
    public RectF Rect { get; }

    /// <summary>Pivot as a fraction of the region, (0, 0) lower-left.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top (zero: no slicing).</summary>
    public Vector4 Border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public override string ToString() => Name;
}
