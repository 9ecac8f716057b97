/*
 * Paints a street of lamps, pennants, balloons and confetti onto the canvas the caller passes in.
 * Draw runs straight through and keeps no state. Paint order is depth order, as a later call
 * covers what lies under it, so moving a call changes what hides what. The bare helper names and
 * W, H and FloorTop come from the static import of Scenery.
 */
using Beatrova.Content.Art;
using SkiaSharp;
using static Beatrova.Content.Art.Scenery;

namespace Beatrova.Content.Art.Stages;

/// <summary>The week 6 parade boulevard, a full 1280x720 picture drawn back to front in layers.</summary>
internal static class BoulevardStage
{
    /// <summary>The opponent whose stage it is.</summary>
    public const string Key = "Quill";

    public static void Draw(SKCanvas c)
    {
        Sky(c, [Palette.Rgb(0x150A36), Palette.Rgb(0x3A1460), Palette.Rgb(0xA02A7E)], [0f, 0.65f, 1f], FloorTop);
        Stars(c, 91, 30, new SKRect(0, 0, W, 220), Palette.White);
        Skyline(c, 92, 450, 80, 220, Palette.Rgb(0x261044), Palette.Alpha(Palette.Rgb(0xFFD38A), 0.7f), 0.2f, 80, 150);

        // Street lamps in two rows running away.
        for (var i = 0; i < 5; i++)
        {
            // Distance scale that shrinks height, thickness, glow and globe together. The nearest
            // pair (i = 0) has k = 1, x = 80 and 1200, top 200; the farthest (i = 4) has k = 0.36,
            // x = 460 and 820, top 392.
            var k = 1f - (i * 0.16f);
            foreach (var side in new[] { -1f, 1f })
            {
                var x = 640 + (side * (560 - (i * 95)));
                var top = 500 - (300 * k);
                Pen.Line(c, x, 500, x, top, Palette.Rgb(0x12061E), 8 * k);
                Pen.Glow(c, x, top, 60 * k, Palette.Rgb(0xFFD38A), 0.6f);
                using var globe = Pen.Circle(x, top, 14 * k);
                Pen.FillPath(c, globe, Palette.Rgb(0xFFF0C8));
            }
        }

        // Pennants across the street.
        for (var row = 0; row < 2; row++)
        {
            var y0 = 110 + (row * 90);
            using var wire = Pen.Svg(FormattableString.Invariant($"M-10 {y0} Q640 {y0 + 90} 1290 {y0}"));
            Pen.StrokePath(c, wire, Palette.Ink, 3);
            for (var i = 0; i < 16; i++)
            {
                // The half step centres the 16 flags on the span: the first is at x = 30.6, the
                // last at 1249.4.
                var t = (i + 0.5f) / 16f;
                var x = -10 + (t * 1300);
                var y = y0 + (4 * 90 * t * (1 - t) * 0.5f * 2f);
                // Adding row shifts the colours by one, so flags above each other differ.
                var col = new[] { Palette.Magenta, Palette.Gold, Palette.Azure, Palette.Cream }[(i + row) % 4];
                using var flag = Pen.Poly(x - 16, y, x + 16, y, x, y + 34);
                Pen.Flat(c, flag, col, 3);
            }
        }

        foreach (var (bx, by, col) in new[] { (140f, 300f, Palette.Coral), (200f, 250f, Palette.Gold), (1120f, 280f, Palette.Azure), (1060f, 230f, Palette.Lime) })
        {
            using var balloon = Pen.Oval(bx, by, 26, 32);
            Pen.Body(c, balloon, col, shift: 6, outline: 4);
            using var str = Pen.Curve(bx, by + 32, bx + 6, by + 80, bx - 4, by + 130);
            Pen.StrokePath(c, str, Palette.Ink, 2.5f);
        }

        Confetti(c, 93, 60, new SKRect(0, 0, W, 480), [Palette.Magenta, Palette.Gold, Palette.Cream]);
        StageFloor(c, Palette.Rgb(0x4A3A5E), Palette.Rgb(0x1E1430), Palette.Rgb(0x12061E), Palette.Rgb(0xFFD38A));
        for (var i = -3; i <= 3; i++)
        {
            // Width grows from 12 to 40 and spacing from 60 to 230 towards the viewer, which gives
            // depth. The stripe at i = -3 runs from x = 460 to -50, off the canvas.
            using var stripe = Pen.Poly(640 + (i * 60) - 6, FloorTop, 640 + (i * 60) + 6, FloorTop, 640 + (i * 230) + 20, H, 640 + (i * 230) - 20, H);
            Pen.FillPath(c, stripe, Palette.Alpha(Palette.Cream, 0.12f));
        }

        Vignette(c, 0.5f);
    }
}
