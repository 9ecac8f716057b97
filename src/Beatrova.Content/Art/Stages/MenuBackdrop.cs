/*
 * Paints a night city with drifting lane glyphs onto the caller's canvas. Draw layers sky, beams,
 * two skylines and the glyphs, then darkens the bottom. Each glyph changes the canvas transform,
 * so its Save and Restore must stay paired.
 */
using Beatrova.Content.Art;
using SkiaSharp;
using static Beatrova.Content.Art.Scenery;

namespace Beatrova.Content.Art.Stages;

/// <summary>The main menu's backdrop, a full 1280x720 picture drawn back to front in layers.</summary>
internal static class MenuBackdrop
{
    public static void Draw(SKCanvas c)
    {
        Sky(c, [Palette.Rgb(0x120A2E), Palette.Rgb(0x2E1460), Palette.Rgb(0x6E1E7E)], [0f, 0.6f, 1f]);
        Stars(c, 121, 80, new SKRect(0, 0, W, 420), Palette.White);
        Spotlight(c, 120, 720, 420, -40, 110, Palette.Rgb(0xFF8AD8), 0.25f);
        Spotlight(c, 1160, 720, 860, -40, 110, Palette.Rgb(0x8AB8FF), 0.25f);
        Skyline(c, 122, 600, 100, 260, Palette.Rgb(0x1E0C3E), Palette.Alpha(Palette.Rgb(0xFFD38A), 0.7f), 0.16f, 80, 160);
        Skyline(c, 123, 650, 60, 160, Palette.Rgb(0x140828), Palette.Alpha(Palette.Rgb(0xFF8AD8), 0.6f), 0.12f, 60, 120);

        // Lane marks drifting like constellations.
        for (var i = 0; i < 14; i++)
        {
            var lane = i % 4;
            var x = Pen.Hash(124, i) * W;
            var y = 40 + (Pen.Hash(125, i) * 400);
            var r = 10 + (Pen.Hash(126, i) * 22);
            c.Save();
            c.Translate(x, y);
            // Rotating after the move turns the glyph about its own centre, by up to 20 degrees
            // either way.
            c.RotateDegrees((Pen.Hash(127, i) - 0.5f) * 40);
            using var shape = LaneGlyph.Shape(lane, r);
            // The glow scales with the glyph, whose size r runs from 10 to 32.
            Pen.Glow(c, 0, 0, r * 2.4f, LaneGlyph.Color(lane), 0.25f);
            Pen.StrokePath(c, shape, Palette.Alpha(LaneGlyph.Color(lane), 0.6f), 3);
            c.Restore();
        }

        // Starts from the same colour at zero alpha, so the skylines fade out with no visible
        // edge.
        Pen.VerticalGradient(c, new SKRect(0, 600, W, H), Palette.Alpha(Palette.Night, 0f), Palette.Night);
        Vignette(c, 0.5f);
    }
}
