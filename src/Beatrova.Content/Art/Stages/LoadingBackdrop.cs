/*
 * Fills the canvas with a radial gradient, lays a faint grid of lane glyphs over it, then a
 * central glow and a vignette.
 */
using Beatrova.Content.Art;
using SkiaSharp;
using static Beatrova.Content.Art.Scenery;

namespace Beatrova.Content.Art.Stages;

/// <summary>The loading popup's backdrop, a full 1280x720 picture drawn back to front in layers.</summary>
internal static class LoadingBackdrop
{
    public static void Draw(SKCanvas c)
    {
        // The radius of 820 passes the farthest corner, about 744 away, so the edge colour is
        // never quite reached.
        using (var shader = SKShader.CreateRadialGradient(new SKPoint(640, 340), 820, [Palette.Rgb(0x4A1E7E), Palette.Rgb(0x24104A), Palette.Rgb(0x0E0824)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { Shader = shader })
        {
            c.DrawRect(0, 0, W, H, p);
        }

        for (var row = 0; row < 7; row++)
        {
            for (var col = 0; col < 12; col++)
            {
                // Lanes step by one along rows and columns, so neighbours differ.
                var lane = (row + col) % 4;
                // Odd rows start 58 further right, half of the 116 column step, giving a brick
                // pattern.
                var x = (col * 116) + (row % 2 == 0 ? 30 : 88);
                var y = (row * 110) + 30;
                c.Save();
                c.Translate(x, y);
                using var shape = LaneGlyph.Shape(lane, 20);
                Pen.StrokePath(c, shape, Palette.Alpha(LaneGlyph.Color(lane), 0.14f), 4);
                c.Restore();
            }
        }

        Pen.Glow(c, 640, 340, 380, Palette.Magenta, 0.22f);
        Vignette(c, 0.6f);
    }
}
