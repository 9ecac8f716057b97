/*
 * Draws reusable pieces of a 1280x720 picture straight onto the caller's canvas, from skies and
 * skylines to floors and a closing vignette. The methods keep no state, so the order of calls
 * decides what covers what: a scene lays down a sky, adds distant things, then the floor and last
 * the vignette. Scattered pieces take position, size and colour strength from Pen.Hash with a seed
 * and an index, which lets a scene choose its own arrangement by seed. Canvas changes made here
 * are undone by a matching Restore.
 */
using SkiaSharp;

namespace Beatrova.Content.Art;

/// <summary>
/// Pieces every stage is built from: skies, skylines, hills, clouds, lights, floors. Stages are
/// drawn at 1280x720 with y down; the singers stand around y = 600 on the floor.
/// </summary>
internal static class Scenery
{
    /// <summary>
    /// W, H and FloorTop are shared with the scenes that import this class. Some positions, such as
    /// the 640 centre in StageFloor, are written as plain numbers and do not follow a change of W.
    /// </summary>
    public const float W = 1280f;
    public const float H = 720f;
    public const float FloorTop = 500f;

    public static void Sky(SKCanvas c, SKColor[] colors, float[] stops, float bottom = H) =>
        Pen.VerticalGradient(c, new SKRect(0, 0, W, bottom), colors, stops);

    public static void Stars(SKCanvas c, int seed, int count, SKRect area, SKColor color)
    {
        for (var i = 0; i < count; i++)
        {
            // Three hash indexes belong to one star (x, y, size), so a larger count adds stars
            // without moving the earlier ones, as long as Pen.Hash depends on its arguments alone.
            var x = area.Left + (Pen.Hash(seed, i * 3) * area.Width);
            var y = area.Top + (Pen.Hash(seed, (i * 3) + 1) * area.Height);
            var s = 0.8f + (Pen.Hash(seed, (i * 3) + 2) * 2.2f);
            // Sizes run from 0.8 to 3.0 for a hash of 0 to 1. Those over 2.6, a hash above about
            // 0.82, become four-pointed stars; smaller ones are dots that grow fainter with size,
            // down to alpha 0.56.
            if (s > 2.6f)
            {
                using var star = Pen.Star(x, y, s * 2.4f, s * 0.6f, 4);
                Pen.FillPath(c, star, Palette.Alpha(color, 0.9f));
            }
            else
            {
                using var dot = Pen.Circle(x, y, s * 0.7f);
                Pen.FillPath(c, dot, Palette.Alpha(color, 0.4f + (s * 0.2f)));
            }
        }
    }

    public static void Moon(SKCanvas c, float x, float y, float r, SKColor color, bool crescent = false)
    {
        Pen.Glow(c, x, y, r * 2.6f, color, 0.35f);
        using var disc = Pen.Circle(x, y, r);
        if (crescent)
        {
            // The bite is shifted right and up, which leaves the lit sickle at the lower left.
            // This branch returns before the craters are drawn.
            using var bite = Pen.Circle(x + (r * 0.45f), y - (r * 0.25f), r * 0.85f);
            using var moon = CharacterPainter.Minus(disc, bite);
            Pen.GradientPath(c, moon, Palette.Light(color, 0.5f), color);
            return;
        }

        Pen.GradientPath(c, disc, Palette.Light(color, 0.45f), color);
        for (var i = 0; i < 5; i++)
        {
            using var crater = Pen.Circle(x + ((Pen.Hash(7, i) - 0.5f) * r * 1.2f), y + ((Pen.Hash(8, i) - 0.5f) * r * 1.2f), r * (0.08f + (Pen.Hash(9, i) * 0.12f)));
            Pen.FillPath(c, crater, Palette.Alpha(Palette.Shade(color, 0.2f), 0.5f));
        }
    }

    public static void Sun(SKCanvas c, float x, float y, float r, SKColor top, SKColor bottom, bool stripes)
    {
        Pen.Glow(c, x, y, r * 3f, top, 0.4f);
        using var disc = Pen.Circle(x, y, r);

        // Bands cut out of the lower half, inside a layer so the sky behind shows through.
        c.SaveLayer();
        // The glow was painted before the layer opened, so the cleared bands show glow and sky.
        // Without the layer, the Clear blend would erase the sky itself.
        Pen.GradientPath(c, disc, top, bottom);
        if (stripes)
        {
            using var clear = new SKPaint { BlendMode = SKBlendMode.Clear, IsAntialias = true };
            for (var i = 0; i < 5; i++)
            {
                // For r = 120 the bands start 18 below the centre and follow every 20.4, with
                // heights from 3 to 11.8. Below a radius of about 57 the spacing is less than the
                // fourth band's height, and bands start to merge.
                var by = y + (r * 0.15f) + (i * r * 0.17f);
                c.DrawRect(x - r - 2, by, (2 * r) + 4, 3 + (i * 2.2f), clear);
            }
        }

        c.Restore();
    }

    public static void Skyline(SKCanvas c, int seed, float baseY, float minH, float maxH, SKColor color, SKColor window, float windowChance, float minW = 50, float maxW = 120)
    {
        var x = -20f;
        var i = 0;
        using var body = Pen.Fill(color);
        using var lit = Pen.Fill(window);
        while (x < W + 20)
        {
            // A building owns a block of five hash indexes, so its width, height, roof and gap
            // vary independently. minW must be above zero, because x advances by w and the loop
            // ends only when x passes the right edge.
            var w = minW + (Pen.Hash(seed, i * 5) * (maxW - minW));
            var h = minH + (Pen.Hash(seed, (i * 5) + 1) * (maxH - minH));
            var top = baseY - h;
            // The extra pixel in width and height covers hairline seams to a neighbour and to
            // whatever starts at baseY.
            c.DrawRect(x, top, w + 1, h + 1, body);
            var roof = Pen.Hash(seed, (i * 5) + 2);
            // A roof value above 0.7 gives a capped chimney, 0.45 to 0.7 a gable, and the rest
            // stay flat.
            if (roof > 0.7f)
            {
                c.DrawRect(x + (w * 0.3f), top - 18, w * 0.12f, 18, body);
                c.DrawRect(x + (w * 0.3f) - 4, top - 20, (w * 0.12f) + 8, 4, body);
            }
            else if (roof > 0.45f)
            {
                using var peak = Pen.Poly(x, top, x + (w / 2), top - (w * 0.3f), x + w, top);
                c.DrawPath(peak, body);
            }

            if (windowChance > 0)
            {
                for (var wy = top + 12; wy < baseY - 14; wy += 22)
                {
                    for (var wx = x + 8; wx < x + w - 14; wx += 18)
                    {
                        // The index comes from the window's position and the seed is moved by 101,
                        // which keeps this choice apart from the building's own hashes. A
                        // windowChance of 0.2 lights roughly one window in five if the hashes
                        // spread evenly.
                        if (Pen.Hash(seed + 101, (int)((wx * 7) + (wy * 13))) < windowChance)
                        {
                            c.DrawRect(wx, wy, 8, 11, lit);
                        }
                    }
                }
            }

            x += w + (Pen.Hash(seed, (i * 5) + 3) * 10);
            i++;
        }
    }

    public static void Hills(SKCanvas c, int seed, float baseY, float amplitude, SKColor color, int bumps = 5)
    {
        // Points are flat x, y pairs. The shape starts and ends 40 outside the picture and 10
        // below it, so its sides and bottom stay out of view.
        var pts = new List<float> { -40, H + 10, -40, baseY };
        for (var i = 0; i <= bumps; i++)
        {
            // bumps is a divisor and must be at least 1. With 5 the crests are 272 apart, from -40
            // to 1320, and each rises between 0 and amplitude above baseY.
            var x = (i / (float)bumps) * (W + 80) - 40;
            pts.Add(x);
            pts.Add(baseY - (Pen.Hash(seed, i) * amplitude));
        }

        pts.Add(W + 40);
        pts.Add(H + 10);
        using var hill = Pen.Blob([.. pts]);
        Pen.FillPath(c, hill, color);
    }

    public static void Cloud(SKCanvas c, float x, float y, float s, SKColor color, SKColor shade)
    {
        // The union spans 1.45 s to either side of x, from s above y to 0.6 s below, so s = 60
        // gives a cloud about 174 by 96.
        using var cloud = CharacterPainter.Union(
            Pen.Circle(x - (s * 0.9f), y + (s * 0.1f), s * 0.55f),
            Pen.Circle(x - (s * 0.3f), y - (s * 0.25f), s * 0.75f),
            Pen.Circle(x + (s * 0.45f), y - (s * 0.1f), s * 0.65f),
            Pen.Circle(x + (s * 1.0f), y + (s * 0.15f), s * 0.45f),
            Pen.RoundRect(x - (s * 1.4f), y, s * 2.8f, s * 0.6f, s * 0.3f));
        c.Save();
        c.ClipPath(cloud, SKClipOperation.Intersect, true);
        Pen.FillPath(c, cloud, shade);
        using var lit = new SKPath(cloud);
        // The light copy is shifted left and up and clipped to the cloud, which leaves the shade
        // colour showing along the lower right.
        lit.Transform(SKMatrix.CreateTranslation(-s * 0.08f, -s * 0.16f));
        Pen.FillPath(c, lit, color);
        c.Restore();
    }

    public static void Fog(SKCanvas c, float y, float height, SKColor color, float alpha)
    {
        // y is the middle of the band and height its half-height: fog at 410 with height 40 covers
        // 370 to 450 and fades out at both edges.
        Pen.VerticalGradient(c, new SKRect(0, y - height, W, y + height), [Palette.Alpha(color, 0f), Palette.Alpha(color, alpha), Palette.Alpha(color, 0f)], [0f, 0.5f, 1f]);
    }

    public static void StringLights(SKCanvas c, float x0, float y0, float x1, float y1, float sag, SKColor[] bulbs, int count)
    {
        var mx = (x0 + x1) / 2f;
        var my = ((y0 + y1) / 2f) + sag;
        // A quadratic curve reaches half-way to its control point, so the control sits twice sag
        // below the midpoint. From y 300 to 330 with sag 40 the control is at 395 and the wire's
        // middle at 355. Invariant formatting keeps decimal commas out of the path text.
        using var wire = Pen.Svg(FormattableString.Invariant($"M{x0} {y0} Q{mx} {my + sag} {x1} {y1}"));
        Pen.StrokePath(c, wire, Palette.Alpha(Palette.Ink, 0.9f), 3);
        // Starting at 1 leaves both ends bare: count 14 hangs 13 bulbs, and strings that share an
        // end do not double a bulb there.
        for (var i = 1; i < count; i++)
        {
            var t = i / (float)count;
            var x = ((1 - t) * (1 - t) * x0) + (2 * (1 - t) * t * mx) + (t * t * x1);
            // Same curve as the wire above, so both formulas must change together or the bulbs
            // leave the wire.
            var y = ((1 - t) * (1 - t) * y0) + (2 * (1 - t) * t * (my + sag)) + (t * t * y1);
            var col = bulbs[i % bulbs.Length];
            Pen.Glow(c, x, y + 8, 26, col, 0.55f);
            using var bulb = Pen.Oval(x, y + 8, 6, 8);
            Pen.FillPath(c, bulb, Palette.Light(col, 0.5f));
            Pen.Line(c, x, y, x, y + 2, Palette.Ink, 4);
        }
    }

    public static void Spotlight(SKCanvas c, float x, float y, float toX, float toY, float spread, SKColor color, float alpha)
    {
        var dx = toX - x;
        var dy = toY - y;
        var len = MathF.Sqrt((dx * dx) + (dy * dy));
        // (nx, ny) is at right angles to the beam and spread long. Source and target must differ,
        // since len is a divisor.
        var nx = -dy / len * spread;
        var ny = dx / len * spread;
        using var cone = Pen.Poly(x - (nx * 0.08f), y - (ny * 0.08f), x + (nx * 0.08f), y + (ny * 0.08f), toX + nx, toY + ny, toX - nx, toY - ny);
        using var shader = SKShader.CreateLinearGradient(new SKPoint(x, y), new SKPoint(toX, toY), [Palette.Alpha(color, alpha), Palette.Alpha(color, 0f)], [0f, 1f], SKShaderTileMode.Clamp);
        using var p = new SKPaint { IsAntialias = true, Shader = shader, BlendMode = SKBlendMode.Plus };
        c.DrawPath(cone, p);
        using var pool = Pen.Oval(toX, toY, spread * 1.1f, spread * 0.22f);
        using var ps = SKShader.CreateRadialGradient(new SKPoint(toX, toY), spread * 1.1f, [Palette.Alpha(color, alpha * 0.9f), Palette.Alpha(color, 0f)], [0f, 1f], SKShaderTileMode.Clamp);
        using var pp = new SKPaint { IsAntialias = true, Shader = ps, BlendMode = SKBlendMode.Plus };
        c.Save();
        c.Translate(toX, toY);
        // Scaling about the target squashes the round gradient into a floor pool a fifth as high
        // as it is wide.
        c.Scale(1f, 0.2f);
        c.Translate(-toX, -toY);
        c.DrawCircle(toX, toY, spread * 1.1f, pp);
        c.Restore();
    }

    public static void Bokeh(SKCanvas c, int seed, int count, SKRect area, SKColor[] colors, float maxR = 26f)
    {
        for (var i = 0; i < count; i++)
        {
            var x = area.Left + (Pen.Hash(seed, i * 4) * area.Width);
            var y = area.Top + (Pen.Hash(seed, (i * 4) + 1) * area.Height);
            // maxR is added to a base of 6, so radii run from 6 to 6 + maxR.
            var r = 6 + (Pen.Hash(seed, (i * 4) + 2) * maxR);
            var col = colors[i % colors.Length];
            using var dot = Pen.Circle(x, y, r);
            Pen.FillPath(c, dot, Palette.Alpha(col, 0.12f + (Pen.Hash(seed, (i * 4) + 3) * 0.16f)));
            Pen.StrokePath(c, dot, Palette.Alpha(col, 0.18f), 2);
        }
    }

    public static void Confetti(SKCanvas c, int seed, int count, SKRect area, SKColor[] colors)
    {
        for (var i = 0; i < count; i++)
        {
            var x = area.Left + (Pen.Hash(seed, i * 4) * area.Width);
            var y = area.Top + (Pen.Hash(seed, (i * 4) + 1) * area.Height);
            var a = Pen.Hash(seed, (i * 4) + 2) * 180f;
            var col = colors[i % colors.Length];
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(a);
            // Every third piece is a dot, the others bars. Half a turn is enough range for the
            // angle, because a bar looks the same after 180 degrees.
            using var bit = i % 3 == 0 ? Pen.Circle(0, 0, 4) : Pen.RoundRect(-7, -3, 14, 6, 2);
            Pen.FillPath(c, bit, Palette.Alpha(col, 0.9f));
            c.Restore();
        }
    }

    /// <summary>Boards in perspective from the back edge to the front of the picture, with footlights.</summary>
    public static void StageFloor(SKCanvas c, SKColor top, SKColor bottom, SKColor lines, SKColor light, float floorTop = FloorTop)
    {
        var rect = new SKRect(0, floorTop, W, H);
        Pen.VerticalGradient(c, rect, top, bottom);
        using var boards = Pen.Stroke(Palette.Alpha(lines, 0.55f), 2.5f);
        // Boards are 40 apart at the back and 150 at the front, so with the default floorTop of
        // 500 they converge on (640, 420).
        for (var i = -14; i <= 14; i++)
        {
            c.DrawLine(640 + (i * 40), floorTop, 640 + (i * 150), H, boards);
        }

        for (var k = 1; k < 5; k++)
        {
            // Squared steps widen the gaps towards the viewer: 508.8, 535.2, 579.2 and 640.8 for a
            // floor from 500 to 720.
            var y = floorTop + ((H - floorTop) * (k * k / 25f));
            c.DrawLine(0, y, W, y, boards);
        }

        Pen.Line(c, 0, floorTop, W, floorTop, Palette.Alpha(Palette.Ink, 0.8f), 5);
        Pen.Line(c, 0, floorTop + 4, W, floorTop + 4, Palette.Alpha(light, 0.35f), 3);
        for (var i = 0; i < 7; i++)
        {
            var x = 100 + (i * 180);
            c.Save();
            c.Translate(x, H - 10);
            c.Scale(1f, 0.35f);
            Pen.Glow(c, 0, 0, 110, light, 0.45f);
            c.Restore();
        }
    }

    public static void Vignette(SKCanvas c, float strength = 0.55f)
    {
        // The centre stays clear out to 0.6 of the radius, about 553 pixels. The lower corners lie
        // about 753 away and get a little over half of strength.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(W / 2, H * 0.45f), W * 0.72f, [Palette.Alpha(Palette.Ink, 0f), Palette.Alpha(Palette.Ink, 0f), Palette.Alpha(Palette.Ink, strength)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
        using var p = new SKPaint { Shader = shader };
        c.DrawRect(0, 0, W, H, p);
    }

    public static void Kite(SKCanvas c, float x, float y, float s, float angle, SKColor color, SKColor accent)
    {
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(angle);
        using var tail = Pen.Curve(0, s * 1.3f, -s * 0.3f, s * 2.0f, s * 0.3f, s * 2.6f, -s * 0.1f, s * 3.3f);
        Pen.StrokePath(c, tail, Palette.Alpha(Palette.Ink, 0.7f), 2.5f);
        for (var i = 0; i < 3; i++)
        {
            using var bow = Pen.Oval((i % 2 == 0 ? -1 : 1) * s * 0.12f, s * (1.8f + (i * 0.5f)), s * 0.16f, s * 0.08f);
            Pen.FillPath(c, bow, accent);
        }

        using var kite = Pen.Poly(0, -s, s * 0.7f, -s * 0.1f, 0, s * 1.3f, -s * 0.7f, -s * 0.1f);
        Pen.Flat(c, kite, color, 3);
        using var half = Pen.Poly(0, -s, s * 0.7f, -s * 0.1f, 0, s * 1.3f);
        Pen.FillPath(c, half, Palette.Alpha(accent, 0.8f));
        // The outline is stroked again because the accent half has just covered part of it.
        Pen.StrokePath(c, kite, Palette.Ink, 3);
        c.Restore();
    }

    public static void Lantern(SKCanvas c, float x, float y, float s, SKColor color)
    {
        Pen.Line(c, x, y - (s * 1.8f), x, y - (s * 0.8f), Palette.Ink, 3);
        Pen.Glow(c, x, y, s * 2.6f, color, 0.5f);
        using var body = Pen.Oval(x, y, s * 0.8f, s);
        Pen.Body(c, body, Palette.Light(color, 0.2f), Palette.Shade(color, 0.15f), s * 0.2f, 3);
        for (var k = -1; k <= 1; k++)
        {
            using var rib = Pen.Oval(x, y, s * 0.8f * (1 - (MathF.Abs(k) * 0.55f)), s);
            Pen.StrokePath(c, rib, Palette.Alpha(Palette.Shade(color, 0.4f), 0.6f), 2);
        }

        using var cap = Pen.RoundRect(x - (s * 0.35f), y - s - 4, s * 0.7f, 7, 2);
        Pen.Flat(c, cap, Palette.Ink, 0);
        using var foot = Pen.RoundRect(x - (s * 0.3f), y + s - 3, s * 0.6f, 7, 2);
        Pen.Flat(c, foot, Palette.Ink, 0);
    }
}
