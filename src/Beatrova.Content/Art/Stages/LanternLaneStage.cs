/*
 * Paints a moonlit lane with streamers, lanterns and moths onto the caller's canvas. Draw places
 * the skyline first, then the hanging things, then the floor and its paving stones, each over the
 * last. The lantern table drives both the lamps and the moths circling them, so moving an entry
 * moves its moths too.
 */
using Beatrova.Content.Art;
using SkiaSharp;
using static Beatrova.Content.Art.Scenery;

namespace Beatrova.Content.Art.Stages;

/// <summary>The week 7 lantern lane, a full 1280x720 picture drawn back to front in layers.</summary>
internal static class LanternLaneStage
{
    /// <summary>The opponent whose stage it is.</summary>
    public const string Key = "Moth";

    public static void Draw(SKCanvas c)
    {
        Sky(c, [Palette.Rgb(0x0A1240), Palette.Rgb(0x1E2E7A), Palette.Rgb(0x3A4EA8)], [0f, 0.7f, 1f], FloorTop);
        Stars(c, 101, 60, new SKRect(0, 0, W, 300), Palette.White);
        Moon(c, 300, 130, 56, Palette.Rgb(0xE8EEFF), crescent: true);
        Skyline(c, 102, 470, 100, 240, Palette.Rgb(0x101A4A), Palette.Alpha(Palette.Rgb(0xFFD38A), 0.8f), 0.14f, 100, 180);

        // Streamers left over from the parade, and lanterns with moths around them.
        for (var i = 0; i < 3; i++)
        {
            var y0 = 70 + (i * 40);
            using var s = Pen.Curve(-10, y0, 300, y0 + 60, 640, y0 + 20, 980, y0 + 70, 1290, y0 + 10);
            // The colour array has one entry per streamer, so a higher loop count needs more
            // colours or the index throws.
            Pen.StrokePath(c, s, Palette.Alpha(new[] { Palette.Magenta, Palette.Gold, Palette.Azure }[i], 0.6f), 6);
        }

        (float X, float Y)[] lanterns = [(160, 250), (420, 200), (760, 230), (1040, 190), (1180, 300)];
        for (var i = 0; i < lanterns.Length; i++)
        {
            var (x, y) = lanterns[i];
            Lantern(c, x, y, 26, Palette.Rgb(0xFFB45A));
            for (var m = 0; m < 3; m++)
            {
                // Turns the hash into an angle for a flattened ring, 60 across and 46 down from
                // the lantern's centre. Using i in the first argument gives each lantern its own
                // arrangement.
                var a = Pen.Hash(103 + i, m) * MathF.PI * 2f;
                var mx = x + (MathF.Cos(a) * 60);
                var my = y + (MathF.Sin(a) * 46);
                // The wings sit 5 to each side with a half width of 6, so they overlap in the
                // middle and read as one moth.
                using var wingL = Pen.Oval(mx - 5, my, 6, 4);
                using var wingR = Pen.Oval(mx + 5, my, 6, 4);
                Pen.FillPath(c, wingL, Palette.Rgb(0xE8EEFF));
                Pen.FillPath(c, wingR, Palette.Rgb(0xE8EEFF));
            }
        }

        Confetti(c, 104, 40, new SKRect(0, 440, W, 520), [Palette.Magenta, Palette.Gold, Palette.Azure]);
        StageFloor(c, Palette.Rgb(0x3A4070), Palette.Rgb(0x141A3E), Palette.Rgb(0x0A1030), Palette.Rgb(0xFFB45A));
        for (var i = 0; i < 40; i++)
        {
            var x = Pen.Hash(105, i) * W;
            var y = 520 + (Pen.Hash(106, i) * 190);
            // Stones grow towards the viewer: 26 by 8 at y = 520, about 54 by 16 at y = 710.
            using var stone = Pen.Oval(x, y, 26 + (y - 520) * 0.15f, 8 + (y - 520) * 0.04f);
            Pen.StrokePath(c, stone, Palette.Alpha(Palette.Ink, 0.35f), 3);
        }

        Vignette(c, 0.55f);
    }
}
