using System.Numerics;
using SkiaSharp;

namespace Beatrova.Content.Art;

/// <summary>
/// How to draw one named sprite: a drawing made with the pivot at (0, 0) (y down, as Skia draws)
/// inside <see cref="Bounds"/>, and where its pixels go: into an atlas page shared by a group,
/// or into a texture of its own.
/// </summary>
public sealed class SpriteRecipe
{
    public SpriteRecipe(string name, SKRect bounds, Action<SKCanvas> draw, string? atlas)
    {
        if (bounds.Width < 1 || bounds.Height < 1)
        {
            throw new ArgumentException($"Sprite '{name}' needs a drawing area of at least one pixel.", nameof(bounds));
        }

        Name = name;
        Bounds = bounds;
        Draw = draw;
        Atlas = atlas;
    }

    public string Name { get; }

    /// <summary>The drawing area around the pivot, in pixels (y down).</summary>
    public SKRect Bounds { get; }

    public Action<SKCanvas> Draw { get; }

    /// <summary>The atlas group, or null for a texture of its own (stage backgrounds, full-screen pictures).</summary>
    public string? Atlas { get; }

    /// <summary>Cut away fully transparent margins (keeps the pivot where it was drawn).</summary>
    public bool Trim { get; init; } = true;

    /// <summary>Nine-slice border in pixels: left, bottom, right, top. Sliced sprites are never trimmed.</summary>
    public Vector4 Border { get; init; }

    /// <summary>A recipe whose drawing area is a rectangle of that size with the pivot in the middle.</summary>
    public static SpriteRecipe Centered(string name, float width, float height, Action<SKCanvas> draw, string? atlas) =>
        new(name, new SKRect(-width / 2f, -height / 2f, width / 2f, height / 2f), draw, atlas);
}
