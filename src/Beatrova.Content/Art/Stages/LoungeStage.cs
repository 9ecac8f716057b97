/*
 * Paints a curtained stage with a spotlight onto the caller's canvas. Draw begins with the back
 * wall and its fans, then hangs the curtains, lays the valance over their tops, and ends with the
 * floor, the pool of light and the fog. Later layers cover earlier ones, so the valance must
 * follow the curtains and the pool must follow the floor.
 */
using Beatrova.Content.Art;
using SkiaSharp;
using static Beatrova.Content.Art.Scenery;

namespace Beatrova.Content.Art.Stages;

/// <summary>The week 3 velvet lounge, a full 1280x720 picture drawn back to front in layers.</summary>
internal static class LoungeStage
{
    /// <summary>The opponent whose stage it is.</summary>
    public const string Key = "Mirelle";

    public static void Draw(SKCanvas c)
    {
        Sky(c, [Palette.Rgb(0x2A0F3E), Palette.Rgb(0x150826)], [0f, 1f]);

        // Art-deco fans on the back wall.
        for (var k = 0; k < 3; k++)
        {
            var fx = 240f + (k * 400f);
            for (var i = 0; i < 9; i++)
            {
                // Nine spokes from pi to 2 pi, 22.5 degrees apart, fill the upper half circle.
                // Their length of 190 matches the radius of the arc that closes the fan.
                var a = MathF.PI + (i * MathF.PI / 8f);
                Pen.Line(c, fx, 420, fx + (MathF.Cos(a) * 190), 420 + (MathF.Sin(a) * 190), Palette.Alpha(Palette.Rgb(0xC9A0E8), 0.22f), 4);
            }

            using var arc = Pen.Svg(FormattableString.Invariant($"M{fx - 190} 420 A190 190 0 0 1 {fx + 190} 420"));
            Pen.StrokePath(c, arc, Palette.Alpha(Palette.Rgb(0xC9A0E8), 0.3f), 5);
        }

        Bokeh(c, 41, 26, new SKRect(0, 0, W, 420), [Palette.Rgb(0xC98BFF), Palette.Rgb(0xFF8AC8), Palette.Gold]);
        Spotlight(c, 640, -20, 640, 610, 230, Palette.Rgb(0xE8C8FF), 0.3f);

        // Velvet curtains with their folds.
        foreach (var side in new[] { -1f, 1f })
        {
            var x0 = side < 0 ? 0f : W;
            // Points are x, y pairs. The right curtain mirrors the left, with each x replaced by W
            // - x, so a change to one needs the same change in the other.
            var pts = side < 0
                ? new float[] { -20, -20, 250, -20, 230, 160, 180, 330, 150, 520, 190, 740, -20, 740 }
                : new float[] { W + 20, -20, W - 250, -20, W - 230, 160, W - 180, 330, W - 150, 520, W - 190, 740, W + 20, 740 };
            using var curtain = Pen.Blob(pts);
            Pen.Body(c, curtain, Palette.Rgb(0x7A1E5E), Palette.Rgb(0x4A0E3E), 14, 6);
            for (var f = 1; f < 5; f++)
            {
                // Counts inwards from the curtain's outer edge: 42, 84, 126 and 168 on the left,
                // and the same distances back from W on the right.
                var fx = x0 - (side * f * 42);
                using var fold = Pen.Curve(fx, 0, fx + (side * 12), 260, fx - (side * 6), 500, fx + (side * 10), 720);
                Pen.StrokePath(c, fold, Palette.Alpha(Palette.Ink, 0.45f), 5);
                // Shifted about 14 towards the outer edge, so each dark fold has a light line
                // beside it.
                using var shine = Pen.Curve(fx + (side * 14), 0, fx + (side * 24), 260, fx + (side * 8), 500, fx + (side * 20), 720);
                Pen.StrokePath(c, shine, Palette.Alpha(Palette.Rgb(0xFF8AC8), 0.22f), 4);
            }
        }

        using (var valance = Pen.Svg("M-10 -10 L1290 -10 L1290 60 Q1120 110 960 60 Q800 110 640 60 Q480 110 320 60 Q160 110 -10 60 Z"))
        {
            Pen.Body(c, valance, Palette.Rgb(0x8A2A6E), Palette.Rgb(0x5A1248), 8, 6);
            // Retraces only the valance's scalloped lower edge, from left to right, so the gold
            // skips the top and sides. Both paths must change together.
            using var fringe = Pen.Svg("M-10 60 Q160 110 320 60 Q480 110 640 60 Q800 110 960 60 Q1120 110 1290 60");
            Pen.StrokePath(c, fringe, Palette.Gold, 5);
        }

        StageFloor(c, Palette.Rgb(0x3A1850), Palette.Rgb(0x140822), Palette.Rgb(0x0C0418), Palette.Rgb(0xE8C8FF));
        // Centred on (640, 610), the point the spotlight is aimed at.
        using (var pool = Pen.Oval(640, 610, 330, 60))
        {
            Pen.FillPath(c, pool, Palette.Alpha(Palette.Rgb(0xE8C8FF), 0.12f));
        }

        Fog(c, 520, 70, Palette.Rgb(0xC9A0E8), 0.3f);
        Fog(c, 650, 60, Palette.Rgb(0xC9A0E8), 0.2f);
        Vignette(c, 0.6f);
    }
}
