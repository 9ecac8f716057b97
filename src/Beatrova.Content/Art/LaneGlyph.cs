using SkiaSharp;

namespace Beatrova.Content.Art;

/// <summary>
/// The four lane marks: a moon (LEFT), a drop (DOWN), a star (UP) and a bolt (RIGHT), each with
/// its own colour. Every note, hit zone, button and burst of a lane is drawn from its mark.
/// </summary>
public static class LaneGlyph
{
    public static readonly string[] Names = ["Moon", "Drop", "Star", "Bolt"];

    public static SKColor Color(int lane) => lane switch
    {
        0 => Palette.Gold,
        1 => Palette.Coral,
        2 => Palette.Azure,
        _ => Palette.Lime,
    };

    /// <summary>The mark of a lane filling a circle of radius r around (0, 0).</summary>
    public static SKPath Shape(int lane, float r)
    {
        switch (lane)
        {
            case 0:
                {
                    using var outer = Pen.Circle(-r * 0.06f, 0, r * 0.96f);
                    using var bite = Pen.Circle(r * 0.42f, -r * 0.26f, r * 0.74f);
                    var moon = outer.Op(bite, SKPathOp.Difference) ?? new SKPath(outer);
                    return moon;
                }

            case 1:
                {
                    var drop = Pen.Svg("M0 -1 C0.3 -0.56 0.84 -0.12 0.84 0.34 C0.84 0.78 0.44 1.0 0 1.0 C-0.44 1.0 -0.84 0.78 -0.84 0.34 C-0.84 -0.12 -0.3 -0.56 0 -1 Z");
                    drop.Transform(SKMatrix.CreateScale(r * 0.98f, r * 0.98f));
                    return drop;
                }

            case 2:
                return Pen.Star(0, r * 0.07f, r * 1.04f, r * 0.5f);

            default:
                {
                    var bolt = Pen.Poly(0.2f, -1f, -0.64f, 0.14f, -0.08f, 0.14f, -0.3f, 1f, 0.66f, -0.22f, 0.08f, -0.22f, 0.36f, -1f);
                    bolt.Transform(SKMatrix.CreateScale(r, r));
                    return bolt;
                }
        }
    }

    /// <summary>A glossy lane mark: shadow, ink outline, three-tone body, inner rim and shine.</summary>
    public static void DrawGem(SKCanvas c, int lane, float r, SKColor color, float glossAlpha = 0.55f, bool shadow = true)
    {
        using var shape = Shape(lane, r);
        if (shadow)
        {
            using var sh = new SKPath(shape);
            sh.Transform(SKMatrix.CreateTranslation(0, r * 0.12f));
            Pen.StrokePath(c, sh, Palette.Alpha(Palette.Ink, 0.5f), r * 0.3f);
            Pen.FillPath(c, sh, Palette.Alpha(Palette.Ink, 0.5f));
        }

        Pen.StrokePath(c, shape, Palette.Ink, r * 0.26f);
        var b = shape.Bounds;
        using (var shader = SKShader.CreateLinearGradient(
            new SKPoint(0, b.Top), new SKPoint(0, b.Bottom), [Palette.Light(color, 0.45f), color, Palette.Shade(color, 0.3f)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = shader })
        {
            c.DrawPath(shape, p);
        }

        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        Pen.StrokePath(c, shape, Palette.Alpha(Palette.White, 0.55f), r * 0.09f);
        using (var gloss = Pen.Oval(-r * 0.3f, -r * 0.5f, r * 0.55f, r * 0.28f))
        {
            gloss.Transform(SKMatrix.CreateRotationDegrees(-25, -r * 0.3f, -r * 0.5f));
            Pen.FillPath(c, gloss, Palette.Alpha(Palette.White, glossAlpha));
        }

        c.Restore();
        using var spark = Pen.Star(r * 0.42f, -r * 0.52f, r * 0.16f, r * 0.05f, 4);
        Pen.FillPath(c, spark, Palette.Alpha(Palette.White, glossAlpha + 0.3f));
    }

    /// <summary>A hollow lane mark, the hit zone's slot.</summary>
    public static void DrawSlot(SKCanvas c, int lane, float r, SKColor color, float glow)
    {
        using var shape = Shape(lane, r);
        if (glow > 0)
        {
            Pen.Glow(c, 0, 0, r * 1.6f, color, glow);
        }

        Pen.FillPath(c, shape, Palette.Alpha(Palette.Night, 0.55f));
        Pen.StrokePath(c, shape, Palette.Ink, r * 0.3f);
        Pen.StrokePath(c, shape, Palette.Alpha(color, 0.85f), r * 0.14f);
        Pen.StrokePath(c, shape, Palette.Alpha(Palette.White, 0.35f), r * 0.035f);
    }
}
