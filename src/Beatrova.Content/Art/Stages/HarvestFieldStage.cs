/*
 * Paints a moonlit field with a barn, string lights, hay bales and pumpkins onto the caller's
 * canvas. Draw works from the sky through two rows of hills to the stage floor, then sets a bale
 * and a pumpkin at each side. Each layer covers the ones before it, and no state outlives the
 * call.
 */
using Beatrova.Content.Art;
using SkiaSharp;
using static Beatrova.Content.Art.Scenery;

namespace Beatrova.Content.Art.Stages;

/// <summary>The week 5 harvest field, a full 1280x720 picture drawn back to front in layers.</summary>
internal static class HarvestFieldStage
{
    /// <summary>The opponent whose stage it is.</summary>
    public const string Key = "Juniper";

    public static void Draw(SKCanvas c)
    {
        Sky(c, [Palette.Rgb(0x1A1440), Palette.Rgb(0x3A2050), Palette.Rgb(0x8A3A3E)], [0f, 0.6f, 1f], FloorTop);
        Stars(c, 61, 50, new SKRect(0, 0, W, 280), Palette.White);
        Moon(c, 950, 150, 90, Palette.Rgb(0xFFB45A));
        Hills(c, 62, 400, 60, Palette.Rgb(0x3A1E3E), 6);
        // Stands between the two hill layers, so the nearer hills can cover its foot.
        using (var barn = Pen.Poly(160, 400, 160, 330, 210, 290, 260, 330, 260, 400))
        {
            Pen.FillPath(c, barn, Palette.Rgb(0x24142E));
        }

        Hills(c, 63, 450, 50, Palette.Rgb(0x5A2A32), 5);
        for (var i = 0; i < 90; i++)
        {
            var x = Pen.Hash(64, i) * W;
            var y = 430 + (Pen.Hash(65, i) * 70);
            Pen.Line(c, x, y, x + 4, y - 22, Palette.Alpha(Palette.Rgb(0xE8B04A), 0.6f), 3);
        }

        // The three strings share their end points, (400, 250) and (880, 230), and the outer ends
        // lie off the canvas, so they read as one line.
        StringLights(c, -20, 200, 400, 250, 30, [Palette.Rgb(0xFFD38A), Palette.Rgb(0xFF9A5A)], 9);
        StringLights(c, 400, 250, 880, 230, 34, [Palette.Rgb(0xFFD38A), Palette.Rgb(0xFF9A5A)], 10);
        StringLights(c, 880, 230, 1300, 260, 30, [Palette.Rgb(0xFFD38A), Palette.Rgb(0xFF9A5A)], 9);
        StageFloor(c, Palette.Rgb(0x8A5A3A), Palette.Rgb(0x3A2018), Palette.Ink, Palette.Rgb(0xFFB45A));

        // Hay bales and pumpkins at the sides of the stage.
        foreach (var hx in new[] { 90f, 1180f })
        {
            // A round bale lying on its side, its rolled end towards the middle of the stage.
            var face = hx < 640 ? hx + 60 : hx - 60;
            using var bale = Pen.RoundRect(hx - 80, 440, 160, 96, 30);
            Pen.Body(c, bale, Palette.Rgb(0xD9A040), shift: 10);
            for (var k = 0; k < 6; k++)
            {
                var x = hx - 60 + (k * 22);
                Pen.Line(c, x, 446, x + 4, 530, Palette.Alpha(Palette.Rgb(0xA8702A), 0.6f), 3);
            }

            // Centred 60 from the bale's middle with a half width of 34, so it sticks out 14 past
            // the bale's edge at 80.
            using var end = Pen.Oval(face, 488, 34, 48);
            Pen.Body(c, end, Palette.Rgb(0xF0C865), shift: 6);
            // Four half ellipses form a spiral. Each chord is twice its x radius (8, 20, 32, 44)
            // and reverses direction, so the ends fall at -4, +4, -16, +16 and -28 from the
            // centre, inside the oval's 34.
            using var roll = Pen.Svg(FormattableString.Invariant($"M{face} 488 m-4 0 a4 6 0 1 1 8 0 a10 15 0 1 1 -20 0 a16 24 0 1 1 32 0 a22 33 0 1 1 -44 0"));
            Pen.StrokePath(c, roll, Palette.Alpha(Palette.Rgb(0xA8702A), 0.8f), 3);

            // Puts the pumpkin on the inner side of the bale, at x = 160 or 1110.
            var px = hx + (hx < 640 ? 70 : -70);
            using var pumpkin = CharacterPainter.Union(Pen.Oval(px, 560, 40, 32), Pen.Oval(px, 560, 22, 34));
            Pen.Body(c, pumpkin, Palette.Rgb(0xFF8A3D), shift: 6);
            foreach (var k in new[] { -18f, 0f, 18f })
            {
                // Ridges bow outwards: for k = 18 the ends are 7.2 from the centre line and the
                // middle point 23.4, while k = 0 gives a straight line.
                using var ridge = Pen.Curve(px + (k * 0.4f), 530, px + (k * 1.3f), 560, px + (k * 0.4f), 590);
                Pen.StrokePath(c, ridge, Palette.Alpha(Palette.Rgb(0xB8501E), 0.8f), 3);
            }

            Pen.Line(c, px, 528, px + 4, 514, Palette.Rgb(0x4A7A2A), 6);
        }

        Vignette(c, 0.5f);
    }
}
