/*
 * Paints a sunrise above a sea of cloud onto the caller's canvas. Draw lays down sky, rays, sun
 * and far clouds, then a gradient deck from y = 520 that takes the place of a solid stage floor,
 * with more clouds over its edge. Later layers cover earlier ones and no state is kept.
 */
using Beatrova.Content.Art;
using SkiaSharp;
using static Beatrova.Content.Art.Scenery;

namespace Beatrova.Content.Art.Stages;

/// <summary>The week 7 daybreak, a full 1280x720 picture drawn back to front in layers.</summary>
internal static class DaybreakStage
{
    /// <summary>The opponent whose stage it is.</summary>
    public const string Key = "Zephyrine";

    public static void Draw(SKCanvas c)
    {
        Sky(c, [Palette.Rgb(0x1A2488), Palette.Rgb(0x4C5ED8), Palette.Rgb(0xB890E0), Palette.Rgb(0xFFC88A)], [0f, 0.35f, 0.7f, 0.9f], H);
        Stars(c, 111, 24, new SKRect(0, 0, W, 160), Palette.White);
        for (var i = 0; i < 16; i++)
        {
            // Angles run from pi to 2 pi, the upper half since y grows downwards, in steps of 12
            // degrees. A length of 900 reaches past the top corners, about 777 away.
            var a = MathF.PI + (i * MathF.PI / 15f);
            using var ray = Pen.Poly(640, 440, 640 + (MathF.Cos(a - 0.04f) * 900), 440 + (MathF.Sin(a - 0.04f) * 900), 640 + (MathF.Cos(a + 0.04f) * 900), 440 + (MathF.Sin(a + 0.04f) * 900));
            Pen.FillPath(c, ray, Palette.Alpha(Palette.Rgb(0xFFF0C8), 0.12f));
        }

        // Drawn after the rays to hide the point where they meet.
        Sun(c, 640, 440, 130, Palette.Rgb(0xFFF6C8), Palette.Rgb(0xFFB45A), stripes: false);
        var cloudLit = Palette.Rgb(0xEADCFA);
        var cloudShade = Palette.Rgb(0x9A8EE0);
        Cloud(c, 180, 200, 60, Palette.Alpha(cloudLit, 0.9f), Palette.Alpha(cloudShade, 0.9f));
        Cloud(c, 1100, 160, 70, Palette.Alpha(cloudLit, 0.9f), Palette.Alpha(cloudShade, 0.9f));
        for (var i = 0; i < 9; i++)
        {
            // Alternates between y = 460 and 480 to break up the row, which runs from x = 20 to
            // 1300.
            Cloud(c, (i * 160) + 20, 460 + ((i % 2) * 20), 90, cloudLit, cloudShade);
        }

        // A floor of cloud to stand on.
        using (var deck = Pen.Rect(new SKRect(0, 520, W, H)))
        {
            Pen.GradientPath(c, deck, Palette.Rgb(0xC8B8F0), Palette.Rgb(0x6A5EC0));
        }

        for (var i = 0; i < 12; i++)
        {
            Cloud(c, (i * 120) + 10, 540 + ((i % 3) * 10), 60, Palette.Rgb(0xD8C8F4), Palette.Rgb(0x8A7ED8));
        }

        CharacterPainter.Sparkles(c, new SKRect(0, 80, W, 500), Palette.White, 112, 30);
        Vignette(c, 0.35f);
    }
}
