/*
 * Wraps SkiaSharp in small helpers of three kinds: paint factories, methods that draw on a canvas,
 * and builders that return paths. A picture usually builds a path here, hands it to several
 * drawing methods in back-to-front order, and disposes it. The drawing methods dispose the paints
 * and shaders they create, while returned paints and paths belong to the caller. Coordinates have
 * y pointing down, and no state is held.
 */
using SkiaSharp;

namespace Beatrova.Content.Art;

/// <summary>
/// The drawing moves every picture is made of: a shape filled with a base tone, a cel shadow on
/// the side away from the light (light comes from the upper left), a highlight and an ink outline.
/// </summary>
public static class Pen
{
    /// <summary>
    /// Default line width for Ink, Body and Flat. Strokes are centred on the path, so half of it
    /// falls outside the shape.
    /// </summary>
    public const float Outline = 5f;

    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = color };

    /// <summary>
    /// Round caps matter to very short lines: Lettering's dots are half a unit long and get their
    /// disc shape from the cap.
    /// </summary>
    public static SKPaint Stroke(SKColor color, float width, SKStrokeCap cap = SKStrokeCap.Round) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        Color = color,
        StrokeWidth = width,
        StrokeCap = cap,
        StrokeJoin = SKStrokeJoin.Round,
    };

    public static void FillPath(SKCanvas c, SKPath path, SKColor color)
    {
        using var p = Fill(color);
        c.DrawPath(path, p);
    }

    /// <summary>
    /// Half the width lies on each side of the path. Calling this before an opaque fill of the same
    /// path leaves only the outer half visible.
    /// </summary>
    public static void StrokePath(SKCanvas c, SKPath path, SKColor color, float width)
    {
        using var p = Stroke(color, width);
        c.DrawPath(path, p);
    }

    public static void Line(SKCanvas c, float x0, float y0, float x1, float y1, SKColor color, float width)
    {
        using var p = Stroke(color, width);
        c.DrawLine(x0, y0, x1, y1, p);
    }

    public static void Ink(SKCanvas c, SKPath path, float width = Outline) => StrokePath(c, path, Palette.Ink, width);

    /// <summary>Base tone, shadow band shifted away from the light, outline.</summary>
    public static void Body(SKCanvas c, SKPath path, SKColor baseColor, SKColor? shade = null, float shift = 7f, float outline = Outline, float angle = 0.6f)
    {
        var shadeColor = shade ?? Palette.Shade(baseColor);
        c.Save();
        // The clip keeps the shifted copy below from spilling past the shape on the lit side.
        c.ClipPath(path, SKClipOperation.Intersect, true);
        FillPath(c, path, shadeColor);
        using (var lit = new SKPath(path))
        {
            // Moves the base tone up and left, uncovering a crescent of shade at the lower right.
            // The defaults, 7 at 0.6 radians, shift it by about (-5.8, -4.0).
            lit.Transform(SKMatrix.CreateTranslation(-shift * MathF.Cos(angle), -shift * MathF.Sin(angle)));
            FillPath(c, lit, baseColor);
        }

        // The clip has to go before the outline is drawn, or it would cut away the outline's outer
        // half.
        c.Restore();
        // Zero must skip the call, because Skia draws a stroke of width 0 as a thin hairline
        // rather than nothing.
        if (outline > 0)
        {
            Ink(c, path, outline);
        }
    }

    /// <summary>A flat shape with an outline and no shadow.</summary>
    public static void Flat(SKCanvas c, SKPath path, SKColor color, float outline = Outline)
    {
        FillPath(c, path, color);
        if (outline > 0)
        {
            Ink(c, path, outline);
        }
    }

    /// <summary>A soft glossy spot, clipped to a shape.</summary>
    public static void Gloss(SKCanvas c, SKPath clip, SKRect spot, float alpha = 0.45f)
    {
        c.Save();
        // The spot may extend past the shape; only the overlap is painted.
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        using var p = Fill(Palette.Alpha(Palette.White, alpha));
        c.DrawOval(spot, p);
        c.Restore();
    }

    /// <summary>
    /// Both gradient ends use the same colour and only alpha falls to 0, so the hue holds as it
    /// fades. The fade ends exactly at the circle's edge, leaving no visible rim.
    /// </summary>
    public static void Glow(SKCanvas c, float x, float y, float radius, SKColor color, float alpha = 0.6f)
    {
        using var shader = SKShader.CreateRadialGradient(
            new SKPoint(x, y), radius, [Palette.Alpha(color, alpha), Palette.Alpha(color, 0f)], [0f, 1f], SKShaderTileMode.Clamp);
        using var p = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawCircle(x, y, radius, p);
    }

    public static void VerticalGradient(SKCanvas c, SKRect rect, SKColor top, SKColor bottom)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(rect.Left, rect.Top), new SKPoint(rect.Left, rect.Bottom), [top, bottom], SKShaderTileMode.Clamp);
        using var p = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawRect(rect, p);
    }

    /// <summary>
    /// Takes one stop per colour, in rising order from 0 at the top edge to 1 at the bottom.
    /// </summary>
    public static void VerticalGradient(SKCanvas c, SKRect rect, SKColor[] colors, float[] stops)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(rect.Left, rect.Top), new SKPoint(rect.Left, rect.Bottom), colors, stops, SKShaderTileMode.Clamp);
        using var p = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawRect(rect, p);
    }

    public static void GradientPath(SKCanvas c, SKPath path, SKColor top, SKColor bottom)
    {
        // Tying the gradient to the path's bounds gives each shape the full range from top to
        // bottom wherever it sits. Skia's bounds include curve control points, so a curved path
        // may stop short of the end colours.
        var b = path.Bounds;
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom), [top, bottom], SKShaderTileMode.Clamp);
        using var p = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawPath(path, p);
    }

    public static SKPath Circle(float x, float y, float r)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(x, y, r, SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        using var b = new SKPathBuilder();
        b.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), SKPathDirection.Clockwise);
        return b.Detach();
    }

    /// <summary>
    /// Takes the top-left corner and size, unlike Oval, which takes a centre and radii. A radius of
    /// half the width gives semicircular ends, as with 24 wide and radius 12.
    /// </summary>
    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r, SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath Rect(SKRect rect)
    {
        using var b = new SKPathBuilder();
        b.AddRect(rect, SKPathDirection.Clockwise);
        return b.Detach();
    }

    /// <summary>
    /// The parser returns null for data it cannot read; an empty path takes its place, so such a
    /// shape draws nothing instead of throwing.
    /// </summary>
    public static SKPath Svg(string data) => SKPath.ParseSvgPathData(data) ?? new SKPath();

    /// <summary>A closed polygon through the points (x0, y0, x1, y1, …).</summary>
    public static SKPath Poly(params float[] xy)
    {
        using var p = new SKPathBuilder();
        p.MoveTo(xy[0], xy[1]);
        // The i + 1 test ignores an unpaired last number. At least one full point is needed, since
        // the first is read without a check.
        for (var i = 2; i + 1 < xy.Length; i += 2)
        {
            p.LineTo(xy[i], xy[i + 1]);
        }

        p.Close();
        return p.Detach();
    }

    /// <summary>
    /// A smooth closed shape through the points (x0, y0, …), as a Catmull-Rom loop turned into
    /// cubic curves; blobby outlines for hair, clouds and cloth come from this.
    /// </summary>
    public static SKPath Blob(params float[] xy)
    {
        var n = xy.Length / 2;
        using var p = new SKPathBuilder();
        p.MoveTo(xy[0], xy[1]);
        for (var i = 0; i < n; i++)
        {
            // Indices wrap so the curve closes on itself; adding n first avoids the negative
            // remainder C# gives for -1 % n.
            var i0 = (i - 1 + n) % n;
            var i2 = (i + 1) % n;
            var i3 = (i + 2) % n;
            var p0 = new SKPoint(xy[i0 * 2], xy[(i0 * 2) + 1]);
            var p1 = new SKPoint(xy[i * 2], xy[(i * 2) + 1]);
            var p2 = new SKPoint(xy[i2 * 2], xy[(i2 * 2) + 1]);
            var p3 = new SKPoint(xy[i3 * 2], xy[(i3 * 2) + 1]);
            // The tangent at each point runs parallel to the line between its neighbours, so
            // adjoining segments meet without a corner. For the square (0,0), (60,0), (60,60),
            // (0,60), the first segment gets control points (10,-10) and (50,-10), bulging outward
            // over the top edge.
            var c1 = new SKPoint(p1.X + ((p2.X - p0.X) / 6f), p1.Y + ((p2.Y - p0.Y) / 6f));
            var c2 = new SKPoint(p2.X - ((p3.X - p1.X) / 6f), p2.Y - ((p3.Y - p1.Y) / 6f));
            p.CubicTo(c1, c2, p2);
        }

        p.Close();
        return p.Detach();
    }

    /// <summary>An open smooth curve through the points (Catmull-Rom, ends clamped).</summary>
    public static SKPath Curve(params float[] xy)
    {
        var n = xy.Length / 2;
        using var p = new SKPathBuilder();
        p.MoveTo(xy[0], xy[1]);
        // An open curve has one segment fewer than points; a single point gives only the starting
        // move.
        for (var i = 0; i < n - 1; i++)
        {
            // With no neighbour beyond an end, the end point stands in for it. On the first
            // segment p0 equals p1, so c1 lies a sixth of the way towards p2.
            var i0 = Math.Max(i - 1, 0);
            var i2 = i + 1;
            var i3 = Math.Min(i + 2, n - 1);
            var p0 = new SKPoint(xy[i0 * 2], xy[(i0 * 2) + 1]);
            var p1 = new SKPoint(xy[i * 2], xy[(i * 2) + 1]);
            var p2 = new SKPoint(xy[i2 * 2], xy[(i2 * 2) + 1]);
            var p3 = new SKPoint(xy[i3 * 2], xy[(i3 * 2) + 1]);
            var c1 = new SKPoint(p1.X + ((p2.X - p0.X) / 6f), p1.Y + ((p2.Y - p0.Y) / 6f));
            var c2 = new SKPoint(p2.X - ((p3.X - p1.X) / 6f), p2.Y - ((p3.Y - p1.Y) / 6f));
            p.CubicTo(c1, c2, p2);
        }

        return p.Detach();
    }

    /// <summary>A star with rounded look: n points between the outer and inner radius.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotation = -MathF.PI / 2)
    {
        using var p = new SKPathBuilder();
        // Each point takes two corners, an outer tip and an inner notch, so five points make ten
        // corners 36 degrees apart. The default rotation starts with a tip straight up.
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = rotation + (i * MathF.PI / points);
            var x = cx + (r * MathF.Cos(a));
            var y = cy + (r * MathF.Sin(a));
            if (i == 0)
            {
                p.MoveTo(x, y);
            }
            else
            {
                p.LineTo(x, y);
            }
        }

        p.Close();
        return p.Detach();
    }

    /// <summary>A smoothed star (Catmull-Rom through the points), for softer sparkles.</summary>
    public static SKPath SoftStar(float cx, float cy, float outer, float inner, int points = 5, float rotation = -MathF.PI / 2)
    {
        // Two corners per point and two coordinates per corner.
        var xy = new float[points * 4];
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = rotation + (i * MathF.PI / points);
            xy[i * 2] = cx + (r * MathF.Cos(a));
            xy[(i * 2) + 1] = cy + (r * MathF.Sin(a));
        }

        return Blob(xy);
    }

    /// <summary>A deterministic pseudo-random sequence for scattering stars, dots and bricks.</summary>
    public static float Hash(int seed, int i)
    {
        // The products are meant to wrap, so overflow must not throw even where checked arithmetic
        // is on.
        unchecked
        {
            var h = (uint)((seed * 374761393) + (i * 668265263));
            // The cast to uint makes the shifts fill with zeros instead of copying the sign bit.
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // The low 24 bits fit a float exactly, so the result is at least 0 and stays below 1.
            // Seed 0 with index 0 gives exactly 0.
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }
}
