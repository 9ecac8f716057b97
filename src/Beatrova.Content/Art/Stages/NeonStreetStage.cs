/*
 * Paints a lit street with glyph-shaped signs, confetti and a crowd onto the caller's canvas. Draw
 * puts the signs between two skylines, so the nearer buildings can cover them, and adds the crowd
 * just before the floor. Later layers cover earlier ones and nothing is kept between calls.
 */
using Beatrova.Content.Art;
using SkiaSharp;
using static Beatrova.Content.Art.Scenery;

namespace Beatrova.Content.Art.Stages;

/// <summary>The week 6 neon street, a full 1280x720 picture drawn back to front in layers.</summary>
internal static class NeonStreetStage
{
    /// <summary>The opponent whose stage it is.</summary>
    public const string Key = "Static";

    public static void Draw(SKCanvas c)
    {
        Sky(c, [Palette.Rgb(0x1A0A2E), Palette.Rgb(0x4A1450), Palette.Rgb(0x8A2A6E)], [0f, 0.6f, 1f], FloorTop);
        Spotlight(c, 200, 520, 420, -40, 90, Palette.Rgb(0xFF8AD8), 0.3f);
        Spotlight(c, 1080, 520, 860, -40, 90, Palette.Rgb(0x8AB8FF), 0.3f);
        Skyline(c, 81, 430, 120, 300, Palette.Rgb(0x2A0E3A), Palette.Alpha(Palette.Rgb(0xFF8AD8), 0.7f), 0.22f, 90, 170);

        // Neon signs in the shapes of the lane marks.
        (float X, float Y, int Lane)[] signs = [(180, 220, 0), (470, 170, 2), (820, 200, 1), (1100, 160, 3)];
        foreach (var (x, y, lane) in signs)
        {
            c.Save();
            // Glyph and glow are drawn around the origin, so the canvas is moved to the sign and
            // put back afterwards.
            c.Translate(x, y);
            var col = LaneGlyph.Color(lane);
            Pen.Glow(c, 0, 0, 90, col, 0.5f);
            using var shape = LaneGlyph.Shape(lane, 40);
            Pen.StrokePath(c, shape, Palette.Alpha(col, 0.5f), 14);
            // The thin pale stroke over the wide half-clear one gives the look of a lit tube.
            Pen.StrokePath(c, shape, Palette.Light(col, 0.6f), 5);
            c.Restore();
        }

        Skyline(c, 82, 470, 60, 160, Palette.Rgb(0x1A0628), Palette.Alpha(Palette.Gold, 0.7f), 0.12f, 60, 110);
        Confetti(c, 83, 80, new SKRect(0, 0, W, 500), [Palette.Magenta, Palette.Gold, Palette.Azure, Palette.Lime, Palette.Cream]);

        // The crowd, heads and raised hands, behind the float.
        for (var i = 0; i < 28; i++)
        {
            // Heads are 48 apart with up to 20 of shift, so the row looks uneven but still spans
            // the canvas.
            var x = (i * 48) - 10 + (Pen.Hash(84, i) * 20);
            var y = 470 + (Pen.Hash(85, i) * 20);
            using var head = Pen.Circle(x, y, 20);
            Pen.FillPath(c, head, Palette.Rgb(0x12061E));
            c.DrawRect(x - 24, y + 12, 48, 40, Pen.Fill(Palette.Rgb(0x12061E)));
            // Every third figure raises a hand, 10 of the 28.
            if (i % 3 == 0)
            {
                Pen.Line(c, x + 14, y + 10, x + 26, y - 40, Palette.Rgb(0x12061E), 9);
            }
        }

        // Painted after the crowd so that the floor can cover the lower part of the bodies.
        StageFloor(c, Palette.Rgb(0x6E1E5E), Palette.Rgb(0x240A2E), Palette.Rgb(0x12061E), Palette.Magenta);
        Pen.Line(c, 0, FloorTop + 14, W, FloorTop + 14, Palette.Light(Palette.Magenta, 0.4f), 6);
        Vignette(c, 0.5f);
    }
}
