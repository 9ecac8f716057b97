/*
 * Turns a character design into pictures of body parts, with y pointing down and the toes towards
 * positive x. Shadow, Leg and Hips read their measures from the design and return a PartArt that
 * pairs a rectangle with a drawing callback, so the canvas is touched only when that callback
 * runs. Inside the callbacks, Limb and the Pen helpers build paths that are painted back to front,
 * later shapes covering earlier ones. The methods here share only the design, which they read and
 * do not change.
 */
using SkiaSharp;

namespace Beatrova.Content.Art;

/// <summary>
/// Draws a character's parts from its design, each around its own pivot, facing right. The rig
/// builder mirrors them for a character that faces left.
/// </summary>
internal sealed partial class CharacterPainter(CharacterDesign d)
{
    public CharacterDesign Design => d;

    private float R => d.HeadRadius;

    /// <summary>Head centre relative to the neck base (y down).</summary>
    public SKPoint HeadCenter => new(R * 0.04f, -(d.NeckLength + (R * 0.92f)));

    /// <summary>
    /// Offsets scale with the head radius and lean to the right, the way the character faces. With
    /// a radius of 50 the default lies 10 right of the head centre and 2 below it, while the two
    /// special heads put the point above the centre.
    /// </summary>
    public SKPoint FacePoint => d.Head switch
    {
        HeadKind.Monitor => new(HeadCenter.X + (R * 0.06f), HeadCenter.Y - (R * 0.1f)),
        HeadKind.AlarmClock => new(HeadCenter.X + (R * 0.12f), HeadCenter.Y - (R * 0.12f)),
        _ => new(HeadCenter.X + (R * 0.2f), HeadCenter.Y + (R * 0.04f)),
    };

    /// <summary>
    /// Uses the same frame as FacePoint but lies lower: with a radius of 50 the default is 18 right
    /// of the head centre and 26 below it.
    /// </summary>
    public SKPoint MouthPoint => d.Head switch
    {
        HeadKind.Monitor => new(HeadCenter.X + (R * 0.06f), HeadCenter.Y + (R * 0.36f)),
        HeadKind.AlarmClock => new(HeadCenter.X + (R * 0.08f), HeadCenter.Y + (R * 0.36f)),
        _ => new(HeadCenter.X + (R * 0.36f), HeadCenter.Y + (R * 0.52f)),
    };

    /// <summary>
    /// Builds a tapered bar with round ends, where w0 and w1 are full widths at the two end points.
    /// The corners lie half a width along the normal on each side: from (0, 0) width 10 to (0, 100)
    /// width 6 they are (-5, 0), (-3, 100), (3, 100) and (5, 0). The round ends reach half a width
    /// past the end points. The caller disposes the returned path.
    /// </summary>
    internal static SKPath Limb(float x0, float y0, float w0, float x1, float y1, float w1)
    {
        var dx = x1 - x0;
        var dy = y1 - y0;
        // The lower bound avoids dividing zero by zero when both ends coincide; the normal is then
        // zero and only the end circles give the shape its area.
        var len = MathF.Max(0.001f, MathF.Sqrt((dx * dx) + (dy * dy)));
        var nx = -dy / len;
        var ny = dx / len;
        var quad = Pen.Poly(
            x0 + (nx * w0 / 2), y0 + (ny * w0 / 2),
            x1 + (nx * w1 / 2), y1 + (ny * w1 / 2),
            x1 - (nx * w1 / 2), y1 - (ny * w1 / 2),
            x0 - (nx * w0 / 2), y0 - (ny * w0 / 2));
        using var a = Pen.Circle(x0, y0, w0 / 2);
        using var b = Pen.Circle(x1, y1, w1 / 2);
        // Op returns null when the path operation fails; the shape built so far is then kept, at
        // worst without a round end.
        var u = quad.Op(a, SKPathOp.Union) ?? quad;
        var v = u.Op(b, SKPathOp.Union) ?? u;
        return v;
    }

    /// <summary>
    /// Needs at least one path. It starts from a copy, so the inputs stay with the caller while
    /// each intermediate result can be disposed. A path whose union fails is left out, and the
    /// caller owns the result.
    /// </summary>
    internal static SKPath Union(params SKPath[] paths)
    {
        var acc = new SKPath(paths[0]);
        for (var i = 1; i < paths.Length; i++)
        {
            var next = acc.Op(paths[i], SKPathOp.Union);
            if (next is not null)
            {
                acc.Dispose();
                acc = next;
            }
        }

        return acc;
    }

    /// <summary>
    /// On failure the result is an uncut copy, so the caller gets a new path to dispose either way.
    /// </summary>
    internal static SKPath Minus(SKPath a, SKPath b) => a.Op(b, SKPathOp.Difference) ?? new SKPath(a);

    /// <summary>
    /// On failure the result is an empty path, which draws nothing.
    /// </summary>
    internal static SKPath Intersect(SKPath a, SKPath b) => a.Op(b, SKPathOp.Intersect) ?? new SKPath();

    /// <summary>A soft ground shadow under the feet.</summary>
    public PartArt Shadow()
    {
        // For a shoulder width of 100 this is 140: the ellipse reaches 140 to each side and 30.8
        // up and down, inside the rectangle's half height of 41. A lifted character gets an
        // ellipse of 98 by 21.56 in the same rectangle.
        var w = (d.ShoulderWidth * 0.9f) + 50f;
        var shrink = d.Lift > 0 ? 0.7f : 1f;
        var half = (w * 0.25f) + 6f;
        return new PartArt(new SKRect(-w - 6, -half, w + 6, half), c =>
        {
            using var shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), w * shrink, [Palette.Alpha(Palette.Ink, 0.45f), Palette.Alpha(Palette.Ink, 0f)], [0.2f, 1f], SKShaderTileMode.Clamp);
            using var p = new SKPaint { IsAntialias = true, Shader = shader };
            c.Save();
            // Circle and gradient are both flattened by the canvas scale, so the fade follows the
            // ellipse to its rim; Restore keeps the scale from reaching later drawing.
            c.Scale(1f, 0.22f);
            c.DrawCircle(0, 0, w * shrink, p);
            c.Restore();
        });
    }

    /// <summary>A leg hanging from the hip joint at (0, 0); the sole rests at y = leg length.</summary>
    public PartArt Leg(bool front)
    {
        var L = d.LegLength;
        var w = d.LegWidth;
        // The rectangle extends further to the right because the shoe points that way.
        return new PartArt(new SKRect(-w - 12, -w, w + 50, L + 14), c =>
        {
            var legColor = front ? d.LegColor : Palette.Shade(d.LegColor, 0.12f);
            switch (d.Legs)
            {
                case LegKind.Rod:
                    {
                        using var rod = Limb(0, 0, w * 0.42f, 0, L - 18, w * 0.36f);
                        Pen.Body(c, rod, legColor, shift: 4);
                        using var knee = Pen.Circle(0, L * 0.5f, w * 0.42f);
                        Pen.Body(c, knee, Palette.Shade(legColor, 0.1f), shift: 4);
                        break;
                    }

                case LegKind.Bare:
                    {
                        using var leg = Limb(0, 0, w, 2, L - 16, w * 0.62f);
                        Pen.Body(c, leg, front ? d.Skin : Palette.Shade(d.Skin, 0.1f), shift: 5);
                        // The boot's outline starts at L - 52, above the sock's upper end point at
                        // L - 44, so a sock would be mostly hidden.
                        if (d.Shoes != ShoeKind.Boot)
                        {
                            // Socks with a coloured band: reads well at a distance.
                            using var sock = Limb(1.5f, L - 44, w * 0.7f, 2, L - 16, w * 0.64f);
                            Pen.Body(c, sock, Palette.Cream, shift: 3, outline: 3.5f);
                            Pen.Line(c, -w * 0.3f, L - 40, w * 0.34f, L - 40, d.ShoeAccent, 4);
                        }

                        break;
                    }

                default:
                    {
                        using var leg = Limb(0, 0, w * 1.05f, 2, L - 18, w * 0.8f);
                        Pen.Body(c, leg, legColor, shift: 6);
                        using var crease = Pen.Curve(-w * 0.2f, L * 0.45f, w * 0.05f, L * 0.52f, w * 0.25f, L * 0.5f);
                        Pen.StrokePath(c, crease, Palette.Alpha(Palette.Ink, 0.5f), 2.5f);
                        break;
                    }
            }

            // Drawn last, because the limb's round end reaches below the ankle point and the shoe
            // has to cover it.
            DrawShoe(c, L, w, front);
        });
    }

    /// <summary>
    /// Works in the leg's own coordinates: x = 0 is the leg's axis, y = L the ground, and the toe
    /// reaches towards positive x. Widths follow the leg while heights are fixed pixels, so a
    /// thicker leg gets a longer shoe but not a taller one.
    /// </summary>
    private void DrawShoe(SKCanvas c, float L, float w, bool front)
    {
        var shoe = front ? d.ShoeColor : Palette.Shade(d.ShoeColor, 0.1f);
        switch (d.Shoes)
        {
            case ShoeKind.Boot:
                {
                    using var boot = Pen.Blob(-w * 0.5f, L - 52, w * 0.5f, L - 52, w * 0.55f, L - 18, w * 1.45f, L - 12, w * 1.5f, L - 1, -w * 0.55f, L - 1, -w * 0.6f, L - 20);
                    Pen.Body(c, boot, shoe, shift: 5);
                    Pen.Line(c, -w * 0.55f, L - 3, w * 1.5f, L - 3, Palette.Ink, 5);
                    Pen.Line(c, -w * 0.45f, L - 44, w * 0.45f, L - 44, Palette.Light(shoe, 0.25f), 3);
                    break;
                }

            case ShoeKind.Round:
                {
                    using var foot = Pen.Oval(w * 0.35f, L - 11, w * 0.95f, 12);
                    Pen.Body(c, foot, shoe, shift: 4);
                    break;
                }

            case ShoeKind.Flat:
                {
                    using var flat = Pen.Blob(-w * 0.4f, L - 16, w * 0.5f, L - 18, w * 1.25f, L - 8, w * 1.2f, L, -w * 0.45f, L);
                    Pen.Body(c, flat, shoe, shift: 4);
                    break;
                }

            default:
                {
                    using var sneaker = Pen.Blob(-w * 0.52f, L - 22, w * 0.3f, L - 24, w * 0.8f, L - 16, w * 1.45f, L - 10, w * 1.45f, L - 2, -w * 0.58f, L - 2);
                    Pen.Body(c, sneaker, shoe, shift: 4);
                    // The sole ends exactly at y = L and is painted over the upper's lower edge;
                    // for a leg width of 40 it runs from -24.8 to 59.2.
                    using var sole = Pen.RoundRect(-w * 0.62f, L - 8, w * 2.1f, 8, 4);
                    Pen.Flat(c, sole, d.ShoeAccent, 3.5f);
                    Pen.Line(c, -w * 0.1f, L - 18, w * 0.5f, L - 14, d.ShoeAccent, 3.5f);
                    break;
                }
        }
    }

    /// <summary>The hips: top of the trousers, a skirt or a long gown, around the hip centre.</summary>
    public PartArt Hips()
    {
        var W = d.WaistWidth;
        var L = d.LegLength;
        // Each shape starts above y = 0, so it overlaps the hip joint and whatever meets it there.
        // Widths scale with the waist, and only the gown also depends on the leg length.
        return d.Bottom switch
        {
            BottomKind.LongGown => new PartArt(new SKRect(-W - 60, -44, W + 70, L + 20), c =>
            {
                // The hem rises by a fifth of the lift: a leg of 200 and a lift of 20 put it at
                // 190. The gown's lower points, folds and trim are placed from it, so they move
                // together.
                var hem = L - 6 - d.Lift * 0.2f;
                using var gown = Pen.Blob(-W * 0.5f, -18, W * 0.5f, -18, W * 0.7f, hem * 0.4f, W * 1.15f, hem * 0.85f, W * 1.05f, hem, W * 0.35f, hem + 6, -W * 0.35f, hem, -W * 1.0f, hem + 4, -W * 1.05f, hem * 0.8f, -W * 0.66f, hem * 0.4f);
                Pen.Body(c, gown, d.BottomColor, shift: 12);
                using var fold1 = Pen.Curve(-W * 0.1f, 10, -W * 0.25f, hem * 0.5f, -W * 0.45f, hem - 4);
                using var fold2 = Pen.Curve(W * 0.2f, 10, W * 0.35f, hem * 0.55f, W * 0.55f, hem);
                Pen.StrokePath(c, fold1, Palette.Alpha(Palette.Ink, 0.45f), 3);
                Pen.StrokePath(c, fold2, Palette.Alpha(Palette.Ink, 0.45f), 3);
                Sparkles(c, new SKRect(-W * 0.8f, hem * 0.3f, W * 0.9f, hem - 8), d.TopAccent, 9, 7);
                using var trim = Pen.Curve(-W * 1.0f, hem + 2, -W * 0.35f, hem - 2, W * 0.35f, hem + 4, W * 1.05f, hem - 2);
                Pen.StrokePath(c, trim, d.TopAccent, 5);
            }),
            BottomKind.Skirt => new PartArt(new SKRect(-W - 30, -44, W + 30, 80), c =>
            {
                using var skirt = Pen.Poly(-W * 0.5f, -16, W * 0.5f, -16, W * 0.85f, 58, -W * 0.85f, 58);
                using var round = Pen.Blob(-W * 0.5f, -16, W * 0.5f, -16, W * 0.72f, 30, W * 0.88f, 58, 0, 62, -W * 0.88f, 58, -W * 0.72f, 30);
                Pen.Body(c, round, d.BottomColor, shift: 7);
                // Five pleats fan out from the waist: at a waist of 100 the outermost goes from x
                // = 32 at the top to x = 60 near the hem, inside the skirt's edge at 88.
                for (var i = -2; i <= 2; i++)
                {
                    Pen.Line(c, i * W * 0.16f, -4, i * W * 0.3f, 54, Palette.Alpha(Palette.Ink, 0.4f), 3);
                }

                Pen.Line(c, -W * 0.5f, -10, W * 0.5f, -10, Palette.Shade(d.BottomColor, 0.3f), 6);
            }),
            BottomKind.Robot => new PartArt(new SKRect(-W, -30, W, 30), c =>
            {
                using var block = Pen.RoundRect(-W * 0.5f, -18, W, 30, 12);
                Pen.Body(c, block, d.BottomColor, shift: 5);
                using var joint = Pen.Circle(0, -2, 8);
                Pen.Body(c, joint, d.TopAccent, shift: 3, outline: 3.5f);
            }),
            BottomKind.MetronomeBase => new PartArt(new SKRect(-W - 20, -30, W + 20, 40), c =>
            {
                using var box = Pen.RoundRect(-W * 0.62f, -20, W * 1.24f, 34, 8);
                // This base takes the top's colour, not the bottom's.
                Pen.Body(c, box, Palette.Shade(d.TopColor, 0.15f), shift: 6);
                Pen.Line(c, -W * 0.5f, -6, W * 0.5f, -6, d.TopAccent, 4);
            }),
            BottomKind.Shorts => new PartArt(new SKRect(-W - 10, -44, W + 10, 60), c =>
            {
                // The middle point at y = 26 lies above the leg ends at 40 to 44, which forms the
                // notch between the legs.
                using var shorts = Pen.Blob(-W * 0.52f, -16, W * 0.52f, -16, W * 0.62f, 40, W * 0.1f, 44, 0, 26, -W * 0.1f, 44, -W * 0.64f, 40);
                Pen.Body(c, shorts, d.BottomColor, shift: 6);
                Pen.Line(c, -W * 0.5f, -8, W * 0.5f, -8, Palette.Shade(d.BottomColor, 0.3f), 6);
            }),
            _ => new PartArt(new SKRect(-W - 10, -44, W + 10, 50), c =>
            {
                using var top = Pen.Blob(-W * 0.52f, -16, W * 0.52f, -16, W * 0.6f, 30, W * 0.1f, 34, 0, 22, -W * 0.1f, 34, -W * 0.62f, 30);
                Pen.Body(c, top, d.BottomColor, shift: 6);
                // Painted after the trousers so that it covers their upper edge; the buckle
                // follows so that it lies on the belt.
                using var belt = Pen.RoundRect(-W * 0.54f, -16, W * 1.08f, 11, 4);
                Pen.Flat(c, belt, Palette.Shade(d.BottomColor, 0.35f), 3.5f);
                using var buckle = Pen.RoundRect(W * 0.12f, -17, 14, 13, 3);
                Pen.Flat(c, buckle, d.TopAccent, 3);
            }),
        };
    }

    internal static void Sparkles(SKCanvas c, SKRect area, SKColor color, int seed, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Positions come from the seed and index, not from a running random state. Even
            // numbers give x and odd ones y, so star 3 reads 6 and 7 and shares no input with its
            // neighbours. The hash is used as a fraction: 0.5 means the middle of the area. Size
            // uses another seed so that it does not repeat the position's value.
            var x = area.Left + (Pen.Hash(seed, i * 2) * area.Width);
            var y = area.Top + (Pen.Hash(seed, (i * 2) + 1) * area.Height);
            var s = 3f + (Pen.Hash(seed + 7, i) * 4f);
            using var star = Pen.Star(x, y, s, s * 0.35f, 4);
            Pen.FillPath(c, star, Palette.Alpha(color, 0.85f));
        }
    }
}
