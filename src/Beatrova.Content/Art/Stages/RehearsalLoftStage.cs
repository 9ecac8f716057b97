/*
 * Paints an indoor loft with a round clock window, metronome shelves and two lamps onto the
 * caller's canvas. Draw builds the wall first, then the window with its own night sky, then the
 * furniture and lamp beams, and last the floor. Each layer covers the ones before it, and the clip
 * used for the window is undone before anything outside it is drawn.
 */
using Beatrova.Content.Art;
using SkiaSharp;
using static Beatrova.Content.Art.Scenery;

namespace Beatrova.Content.Art.Stages;

/// <summary>The tutorial coach's rehearsal loft, a full 1280x720 picture drawn back to front in layers.</summary>
internal static class RehearsalLoftStage
{
    /// <summary>The opponent whose stage it is.</summary>
    public const string Key = "Tock";

    public static void Draw(SKCanvas c)
    {
        Sky(c, [Palette.Rgb(0x2E3756), Palette.Rgb(0x1D2238)], [0f, 1f]);
        for (var x = 0; x < W; x += 80)
        {
            Pen.Line(c, x, 0, x, FloorTop, Palette.Alpha(Palette.Ink, 0.25f), 3);
        }

        Pen.VerticalGradient(c, new SKRect(0, FloorTop - 110, W, FloorTop), Palette.Rgb(0x3A2E3E), Palette.Rgb(0x2A2030));
        Pen.Line(c, 0, FloorTop - 110, W, FloorTop - 110, Palette.Rgb(0x8B6A4A), 6);

        // The great clock window.
        var cx = 640f;
        var cy = 230f;
        Pen.Glow(c, cx, cy, 330, Palette.Rgb(0x9FB8FF), 0.35f);
        using (var glass = Pen.Circle(cx, cy, 175))
        {
            Pen.GradientPath(c, glass, Palette.Rgb(0xBFD0FF), Palette.Rgb(0x5E74B8));
            c.Save();
            // Stars are placed in a square around the window, so the clip keeps those in its
            // corners off the wall.
            c.ClipPath(glass, SKClipOperation.Intersect, true);
            Stars(c, 5, 40, new SKRect(cx - 175, cy - 175, cx + 175, cy + 175), Palette.White);
            Moon(c, cx + 70, cy - 60, 38, Palette.Rgb(0xFFF3D0));
            c.Restore();
            // Comes after Restore because the stroke is centred on the rim: under the clip only
            // the inner 11 of its 22 would show.
            Pen.StrokePath(c, glass, Palette.Rgb(0x6B4A2E), 22);
            Pen.StrokePath(c, glass, Palette.Ink, 5);
        }

        for (var i = 0; i < 12; i++)
        {
            // Steps of 30 degrees give the 12 hour bars. Those at i = 0, 3, 6 and 9 are drawn
            // twice as thick.
            var a = i * MathF.PI / 6f;
            Pen.Line(c, cx + (MathF.Cos(a) * 20), cy + (MathF.Sin(a) * 20), cx + (MathF.Cos(a) * 170), cy + (MathF.Sin(a) * 170), Palette.Rgb(0x4A3424), i % 3 == 0 ? 8 : 4);
        }

        Pen.Line(c, cx, cy, cx - 60, cy - 100, Palette.Ink, 12);
        Pen.Line(c, cx, cy, cx + 110, cy + 24, Palette.Ink, 9);
        // Covers the joint of the hands. Its radius of 16 stays inside the bars, which start 20
        // from the centre.
        using (var hub = Pen.Circle(cx, cy, 16))
        {
            Pen.Flat(c, hub, Palette.Rgb(0xD9A441), 4);
        }

        // Shelves of metronomes on both sides.
        foreach (var sx in new[] { 150f, 1130f })
        {
            using var shelf = Pen.RoundRect(sx - 110, 300, 220, 14, 4);
            Pen.Flat(c, shelf, Palette.Rgb(0x6B4A2E), 4);
            for (var k = -1; k <= 1; k++)
            {
                var mx = sx + (k * 66);
                using var met = Pen.Poly(mx - 22, 300, mx - 8, 240, mx + 8, 240, mx + 22, 300);
                Pen.Body(c, met, Palette.Rgb(0x8B5A3C), shift: 4, outline: 4);
                // The rod leans by k * 10, so the left one tilts left, the middle one stands
                // upright and the right one tilts right.
                Pen.Line(c, mx, 294, mx + (k * 10), 250, Palette.Rgb(0xD9A441), 3);
            }

            using var stand = Pen.Svg(FormattableString.Invariant($"M{sx - 40} 380 L{sx + 40} 380 L{sx + 34} 420 L{sx - 34} 420 Z M{sx} 420 L{sx} 500 M{sx - 26} 500 L{sx + 26} 500"));
            Pen.StrokePath(c, stand, Palette.Ink, 6);
        }

        foreach (var lx in new[] { 330f, 950f })
        {
            Pen.Line(c, lx, 0, lx, 60, Palette.Ink, 4);
            // The shade starts at y = 56, above the cord's end at 60, which hides the join.
            using var lamp = Pen.Poly(lx - 28, 86, lx - 14, 56, lx + 14, 56, lx + 28, 86);
            Pen.Flat(c, lamp, Palette.Rgb(0x56617A), 4);
            // The beam leans 30 percent of the way to the centre: from 330 to 423, and from 950 to
            // 857.
            Spotlight(c, lx, 86, lx + ((640 - lx) * 0.3f), 600, 130, Palette.Rgb(0xFFF3D0), 0.22f);
        }

        StageFloor(c, Palette.Rgb(0x7A5A44), Palette.Rgb(0x3E2C28), Palette.Ink, Palette.Rgb(0xFFE2A8));
        Vignette(c);
    }
}
