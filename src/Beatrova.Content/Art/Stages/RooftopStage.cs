/*
 * Paints a city rooftop at sunset onto the caller's canvas. Draw moves from sky, sun and kites
 * through two skylines to the tanks, mast and railing on the roof, then adds string lights and the
 * floor. Each layer covers the ones before it, so the skylines must come after the sun to hide its
 * lower part.
 */
using Beatrova.Content.Art;
using SkiaSharp;
using static Beatrova.Content.Art.Scenery;

namespace Beatrova.Content.Art.Stages;

/// <summary>The week 1 rooftop at sunset, a full 1280x720 picture drawn back to front in layers.</summary>
internal static class RooftopStage
{
    /// <summary>The opponent whose stage it is.</summary>
    public const string Key = "Vela";

    public static void Draw(SKCanvas c)
    {
        Sky(c, [Palette.Rgb(0x4B2E8F), Palette.Rgb(0xC2418A), Palette.Rgb(0xFF7A5A), Palette.Rgb(0xFFC46B)], [0f, 0.38f, 0.62f, 0.8f], FloorTop);
        Stars(c, 11, 30, new SKRect(0, 0, W, 160), Palette.White);
        Sun(c, 640, 420, 120, Palette.Rgb(0xFFE68A), Palette.Rgb(0xFF6F5A), stripes: true);
        Cloud(c, 260, 170, 52, Palette.Alpha(Palette.Rgb(0xFFB0A0), 0.9f), Palette.Alpha(Palette.Rgb(0xC2418A), 0.9f));
        Cloud(c, 1040, 120, 40, Palette.Alpha(Palette.Rgb(0xFFB0A0), 0.9f), Palette.Alpha(Palette.Rgb(0xC2418A), 0.9f));
        Kite(c, 200, 230, 30, -14, Palette.Gold, Palette.Coral);
        Kite(c, 1010, 250, 26, 12, Palette.Azure, Palette.Lime);
        Kite(c, 860, 110, 18, 6, Palette.Magenta, Palette.Gold);
        Skyline(c, 3, 470, 70, 180, Palette.Rgb(0x8A3E86), Palette.Alpha(Palette.Rgb(0xFFD38A), 0.8f), 0.18f, 40, 90);
        // The nearer row is darker and set 30 lower, which separates it from the paler one behind.
        Skyline(c, 4, 500, 40, 130, Palette.Rgb(0x4A2363), Palette.Rgb(0xFFC46B), 0.3f, 70, 140);

        // Water tanks on stilts at both ends of the roof.
        foreach (var tx in new[] { 110f, 1150f })
        {
            // The legs run up to y = 330 and the tank reaches down to 340, so the tank, drawn
            // later, hides their tops.
            Pen.Line(c, tx - 40, 470, tx - 46, 330, Palette.Ink, 7);
            Pen.Line(c, tx + 40, 470, tx + 46, 330, Palette.Ink, 7);
            Pen.Line(c, tx - 44, 400, tx + 44, 360, Palette.Ink, 4);
            using var tank = Pen.RoundRect(tx - 60, 230, 120, 110, 14);
            Pen.Flat(c, tank, Palette.Rgb(0x2E1A45), 5);
            // Overhangs the tank by 6 on each side and overlaps its top edge, leaving no gap.
            using var roof = Pen.Poly(tx - 66, 236, tx, 190, tx + 66, 236);
            Pen.Flat(c, roof, Palette.Rgb(0x2E1A45), 5);
            for (var k = 0; k < 3; k++)
            {
                // Hoops at y = 262, 290 and 318, within the tank's 230 to 340.
                Pen.Line(c, tx - 60, 262 + (k * 28), tx + 60, 262 + (k * 28), Palette.Rgb(0x5B2E66), 3);
            }
        }

        Pen.Line(c, 900, 500, 900, 300, Palette.Ink, 5);
        Pen.Line(c, 880, 330, 920, 330, Palette.Ink, 4);
        Pen.Line(c, 870, 360, 930, 360, Palette.Ink, 4);

        // Railing along the roof edge.
        Pen.Line(c, 0, 470, W, 470, Palette.Ink, 6);
        for (var x = 20; x < W; x += 46)
        {
            Pen.Line(c, x, 470, x, FloorTop, Palette.Ink, 4);
        }

        StringLights(c, -20, 300, 640, 330, 40, [Palette.Gold, Palette.Coral, Palette.Azure, Palette.Lime], 14);
        // Starts where the first string ends, at (640, 330), and both outer ends lie off the
        // canvas.
        StringLights(c, 640, 330, 1300, 290, 40, [Palette.Gold, Palette.Coral, Palette.Azure, Palette.Lime], 14);
        StageFloor(c, Palette.Rgb(0x6B4A6E), Palette.Rgb(0x2E2040), Palette.Rgb(0x241830), Palette.Rgb(0xFFB36B));
        Vignette(c, 0.45f);
    }
}
