/*
 * Paints a greenhouse full of glowing circuit-like plants onto the caller's canvas. Draw goes from
 * sky and glass frame through nine plants to the floor and its traces, and each layer covers the
 * ones before it. Plant sizes and bends come from Pen.Hash, fed with the plant's index, and no
 * state is kept between calls.
 */
using Beatrova.Content.Art;
using SkiaSharp;
using static Beatrova.Content.Art.Scenery;

namespace Beatrova.Content.Art.Stages;

/// <summary>The week 4 circuit garden, a full 1280x720 picture drawn back to front in layers.</summary>
internal static class CircuitGardenStage
{
    /// <summary>The opponent whose stage it is.</summary>
    public const string Key = "Ohm";

    public static void Draw(SKCanvas c)
    {
        Sky(c, [Palette.Rgb(0x06242A), Palette.Rgb(0x0E3A3E), Palette.Rgb(0x12484A)], [0f, 0.6f, 1f], FloorTop);
        Stars(c, 51, 30, new SKRect(0, 0, W, 260), Palette.Rgb(0xBFFFF2));

        // Greenhouse arch and panes.
        using (var arch = Pen.Svg("M40 500 L40 230 Q640 -80 1240 230 L1240 500"))
        {
            Pen.StrokePath(c, arch, Palette.Alpha(Palette.Rgb(0x7CFFE9), 0.35f), 8);
        }

        for (var i = 1; i < 8; i++)
        {
            var x = 40 + (i * 150);
            // The sine roughly follows the arch, so the bars stop near the glass: the middle one
            // (i = 4) ends at y = 80, where the arch is at 75.
            var top = 230 - (MathF.Sin(i / 8f * MathF.PI) * 150);
            Pen.Line(c, x, 500, x, top, Palette.Alpha(Palette.Rgb(0x7CFFE9), 0.2f), 4);
        }

        Pen.Line(c, 40, 330, 1240, 330, Palette.Alpha(Palette.Rgb(0x7CFFE9), 0.15f), 4);

        // Circuit plants: traces for stems, pads for buds, glowing leaves.
        for (var p = 0; p < 9; p++)
        {
            var x = 70 + (p * 142) + (Pen.Hash(52, p) * 40);
            var h = 120 + (Pen.Hash(53, p) * 170);
            var col = p % 3 == 0 ? Palette.Lime : p % 3 == 1 ? Palette.Teal : Palette.Rgb(0x7CFFE9);
            var y = 500f;
            // The pen position moves through xx and y while x keeps the root column for the
            // leaves. After the loop xx and y hold the tip, where the bud is drawn.
            var xx = x;
            using var trace = new SKPathBuilder();
            trace.MoveTo(xx, y);
            var steps = 4;
            for (var s = 0; s < steps; s++)
            {
                // Each step climbs h / 4 straight up, then 16 more on a slant of up to 25
                // sideways. With h = 200 the tip ends at 500 - 200 - 64 = 236.
                y -= h / steps;
                trace.LineTo(xx, y);
                var turn = (Pen.Hash(54 + s, p) - 0.5f) * 50;
                xx += turn;
                y -= 16;
                trace.LineTo(xx, y);
            }

            using var path = trace.Detach();
            // The wide faint stroke goes first so that the thin solid one reads as its bright
            // core.
            Pen.StrokePath(c, path, Palette.Alpha(col, 0.35f), 10);
            Pen.StrokePath(c, path, col, 3.5f);
            for (var s = 0; s < 4; s++)
            {
                var ly = 500 - (h * (0.3f + (s * 0.2f)));
                var lx = x + ((s % 2 == 0 ? 1 : -1) * 28);
                Pen.Glow(c, lx, ly, 34, col, 0.35f);
                // These coordinates are fractional, and a culture with decimal commas would break
                // the path text, hence the invariant format.
                using var leaf = Pen.Svg(FormattableString.Invariant($"M{x} {ly + 8} Q{lx} {ly - 30} {lx + ((s % 2 == 0 ? 1 : -1) * 22)} {ly - 4} Q{lx} {ly + 14} {x} {ly + 8} Z"));
                Pen.FillPath(c, leaf, Palette.Alpha(col, 0.75f));
                Pen.StrokePath(c, leaf, Palette.Alpha(Palette.Ink, 0.8f), 2.5f);
            }

            using var bud = Pen.Circle(xx, y, 10);
            Pen.Glow(c, xx, y, 40, col, 0.6f);
            Pen.Flat(c, bud, Palette.Light(col, 0.4f), 3);
        }

        Bokeh(c, 57, 34, new SKRect(0, 60, W, 480), [Palette.Lime, Palette.Rgb(0x7CFFE9)], 8);
        StageFloor(c, Palette.Rgb(0x1E4A4E), Palette.Rgb(0x0A2024), Palette.Rgb(0x062024), Palette.Rgb(0x7CFFE9));
        for (var i = 0; i < 9; i++)
        {
            var x = 80 + (i * 140f);
            using var tr = Pen.Svg(FormattableString.Invariant($"M{x} 720 L{x} 650 L{x + 30} 620 L{x + 30} 560"));
            Pen.StrokePath(c, tr, Palette.Alpha(Palette.Rgb(0x7CFFE9), 0.45f), 3);
            // The pad's centre at 556 and radius of 5 cover the trace's end at 560.
            using var pad = Pen.Circle(x + 30, 556, 5);
            Pen.FillPath(c, pad, Palette.Rgb(0x7CFFE9));
        }

        Vignette(c, 0.5f);
    }
}
