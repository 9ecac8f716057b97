/*
 * Paints the barn in one pass from the top-left origin, keeping no state between calls. Later
 * layers cover earlier ones, so the order of the steps is the depth order: wall and rafters, the
 * night view through the door, lanterns, floor, bales, then the vignette over everything.
 */
using Beatrova.Content.Art;
using SkiaSharp;
using static Beatrova.Content.Art.Scenery;

namespace Beatrova.Content.Art.Stages;

/// <summary>The week 5 barn, a full 1280x720 picture drawn back to front in layers.</summary>
internal static class BarnStage
{
    /// <summary>The opponent whose stage it is.</summary>
    public const string Key = "Gallo";

    public static void Draw(SKCanvas c)
    {
        Pen.VerticalGradient(c, new SKRect(0, 0, W, FloorTop), Palette.Rgb(0x6E2A22), Palette.Rgb(0x3E1612));
        for (var x = 0; x < W; x += 64)
        {
            Pen.Line(c, x, 0, x, FloorTop, Palette.Alpha(Palette.Ink, 0.45f), 4);
            Pen.Line(c, x + 6, 0, x + 6, FloorTop, Palette.Alpha(Palette.Rgb(0xA8503A), 0.25f), 3);
        }

        // Rafters.
        using (var beam = Pen.Fill(Palette.Rgb(0x3A1A12)))
        {
            c.DrawRect(0, 60, W, 30, beam);
            // The braces hang from the beam's lower edge, 60 + 30 = 90, and mirror each other.
            using var brace1 = Pen.Poly(0, 90, 180, 90, 0, 240);
            using var brace2 = Pen.Poly(W, 90, W - 180, 90, W, 240);
            c.DrawPath(brace1, beam);
            c.DrawPath(brace2, beam);
        }

        // The open door at the back, with the night outside.
        var door = new SKRect(460, 150, 820, FloorTop);
        Pen.VerticalGradient(c, door, Palette.Rgb(0x1A1440), Palette.Rgb(0x5A2A40));
        // The clip keeps the sky, hills and vane inside the doorway. It must be restored before
        // the frame is stroked, or the outer half of that stroke would be cut off.
        c.Save();
        c.ClipRect(door);
        Stars(c, 71, 24, door, Palette.White);
        Moon(c, 740, 230, 40, Palette.Rgb(0xFFD38A));
        Hills(c, 72, 440, 40, Palette.Rgb(0x2A1630), 4);

        // A weather vane on a far barn roof.
        Pen.Line(c, 560, 400, 560, 330, Palette.Ink, 4);
        using (var bird = Pen.Svg("M540 330 C548 310 566 306 574 318 L588 312 L580 326 C586 334 576 344 560 342 C552 342 544 338 540 330 Z"))
        {
            Pen.FillPath(c, bird, Palette.Ink);
        }

        c.Restore();
        using (var frame = Pen.Rect(door))
        {
            Pen.StrokePath(c, frame, Palette.Rgb(0x2A100C), 16);
        }

        Pen.Line(c, door.Left, door.Top, door.Right, door.Bottom, Palette.Alpha(Palette.Rgb(0x2A100C), 0.6f), 10);
        foreach (var lx in new[] { 240f, 1040f, 640f })
        {
            // The middle lantern hangs at 110, above the door's top edge at 150, because x 640 is
            // also the door's centre.
            Lantern(c, lx, lx == 640f ? 110 : 160, 22, Palette.Rgb(0xFFB45A));
            Spotlight(c, lx, 190, lx, 620, 140, Palette.Rgb(0xFFC878), 0.15f);
        }

        StageFloor(c, Palette.Rgb(0x9A6440), Palette.Rgb(0x4A2818), Palette.Ink, Palette.Rgb(0xFFC878));
        foreach (var hx in new[] { 70f, 1210f })
        {
            // Each stack is centred on hx, and 70 and 1210 put the lower bales flush with the
            // picture's sides. The upper bale ends at 424, 4 pixels below the lower one's top, so
            // it is drawn second.
            using var bale = Pen.RoundRect(hx - 70, 420, 140, 100, 16);
            Pen.Body(c, bale, Palette.Rgb(0xE8B04A), shift: 10);
            using var bale2 = Pen.RoundRect(hx - 50, 350, 100, 74, 14);
            Pen.Body(c, bale2, Palette.Rgb(0xF0C865), shift: 8);
        }

        Vignette(c, 0.55f);
    }
}
