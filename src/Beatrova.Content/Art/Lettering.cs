/*
 * Text is turned into one path of centre lines from a glyph table, and that path is stroked
 * several times, widest first, to build up shadow, outline, gradient fill and shine. CenterLines
 * does the layout; Measure runs it for the width alone, while Draw measures first, shrinks the cap
 * height if needed, then lays the text out again at the final size. Glyph coordinates, weight,
 * tracking and the style's sizes are in units of a 100-high grid, so proportions hold at any cap
 * height.
 */
using SkiaSharp;

namespace Beatrova.Content.Art;

/// <summary>
/// The game's own lettering: a rounded monoline alphabet drawn as centre lines on a grid with a
/// cap height of 100, stroked thick with round ends. No font file is involved, so every machine
/// draws the same letters.
/// </summary>
public static class Lettering
{
    private static readonly Dictionary<char, (float Width, string Path)> s_glyphs = new()
    {
        ['A'] = (64, "M0 100 L32 0 L64 100 M13 62 L51 62"),
        ['B'] = (58, "M0 50 L34 50 C62 50 62 0 34 0 L0 0 L0 100 L38 100 C68 100 68 50 38 50"),
        ['C'] = (60, "M60 18 C48 -4 14 -6 4 26 C-4 50 2 84 18 95 C32 104 52 100 60 82"),
        ['D'] = (62, "M0 0 L0 100 L24 100 C74 100 74 0 24 0 Z"),
        ['E'] = (54, "M54 0 L0 0 L0 100 L54 100 M0 50 L42 50"),
        ['F'] = (52, "M54 0 L0 0 L0 100 M0 50 L42 50"),
        ['G'] = (64, "M60 18 C48 -4 14 -6 4 26 C-4 50 2 84 18 95 C34 104 62 100 64 70 L64 56 L38 56"),
        ['H'] = (60, "M0 0 L0 100 M60 0 L60 100 M0 50 L60 50"),
        ['I'] = (0, "M0 0 L0 100"),
        ['J'] = (48, "M48 0 L48 68 C48 106 6 106 0 76"),
        ['K'] = (56, "M0 0 L0 100 M56 0 L4 58 M22 38 L58 100"),
        ['L'] = (50, "M0 0 L0 100 L50 100"),
        ['M'] = (74, "M0 100 L0 0 L37 62 L74 0 L74 100"),
        ['N'] = (60, "M0 100 L0 0 L60 100 L60 0"),
        ['O'] = (68, "M34 0 C80 0 80 100 34 100 C-12 100 -12 0 34 0 Z"),
        ['P'] = (56, "M0 100 L0 0 L32 0 C64 0 64 56 32 56 L0 56"),
        ['Q'] = (68, "M34 0 C80 0 80 100 34 100 C-12 100 -12 0 34 0 Z M44 72 L70 104"),
        ['R'] = (58, "M0 100 L0 0 L32 0 C64 0 64 56 32 56 L0 56 M30 56 L58 100"),
        ['S'] = (58, "M56 16 C46 -4 6 -6 4 24 C2 50 58 46 58 74 C58 106 10 106 0 84"),
        ['T'] = (62, "M0 0 L62 0 M31 0 L31 100"),
        ['U'] = (60, "M0 0 L0 64 C0 110 60 110 60 64 L60 0"),
        ['V'] = (64, "M0 0 L32 100 L64 0"),
        ['W'] = (84, "M0 0 L20 100 L42 34 L64 100 L84 0"),
        ['X'] = (60, "M0 0 L60 100 M60 0 L0 100"),
        ['Y'] = (62, "M0 0 L31 50 L62 0 M31 50 L31 100"),
        ['Z'] = (58, "M0 0 L58 0 L0 100 L58 100"),
        ['0'] = (58, "M29 0 C68 0 68 100 29 100 C-10 100 -10 0 29 0 Z"),
        ['1'] = (30, "M2 20 L30 0 L30 100"),
        ['2'] = (58, "M2 22 C10 -6 58 -8 58 26 C58 54 18 66 0 100 L58 100"),
        ['3'] = (58, "M4 10 C20 -6 56 -4 56 24 C56 44 40 50 22 50 C44 50 60 58 60 76 C60 106 14 106 0 88"),
        ['4'] = (62, "M44 100 L44 0 L0 70 L62 70"),
        ['5'] = (58, "M54 0 L8 0 L4 44 C20 32 60 34 60 68 C60 104 12 106 0 86"),
        ['6'] = (60, "M54 8 C30 -8 0 8 0 58 C0 106 60 106 60 68 C60 32 12 30 2 58"),
        ['7'] = (58, "M0 0 L58 0 L18 100"),
        ['8'] = (60, "M30 48 C4 48 4 0 30 0 C56 0 56 48 30 48 C-2 48 -2 100 30 100 C62 100 62 48 30 48 Z"),
        ['9'] = (60, "M6 92 C30 108 60 92 60 42 C60 -6 0 -6 0 34 C0 68 48 70 58 42"),
        ['!'] = (0, "M0 0 L0 62 M0 98 L0 98.5"),
        ['?'] = (52, "M0 18 C8 -6 52 -6 52 22 C52 46 26 44 26 66 M26 98 L26 98.5"),
        ['-'] = (36, "M0 54 L36 54"),
        ['.'] = (0, "M0 98 L0 98.5"),
        [','] = (8, "M8 92 L0 112"),
        ['\''] = (0, "M0 0 L0 26"),
        [':'] = (0, "M0 40 L0 40.5 M0 98 L0 98.5"),
        ['+'] = (52, "M0 54 L52 54 M26 28 L26 80"),
        ['/'] = (44, "M44 0 L0 100"),
        ['&'] = (64, "M64 100 L14 40 C0 22 12 0 30 0 C48 0 56 22 38 40 L10 64 C-6 80 6 102 28 100 C44 98 54 86 62 66"),
        ['×'] = (44, "M0 40 L44 100 M44 40 L0 100"),
    };

    /// <summary>Every character the alphabet draws (letters are upper case; lower case is drawn as upper).</summary>
    public static IEnumerable<char> Characters => s_glyphs.Keys;

    /// <summary>
    /// Space has no glyph but counts as drawable because CenterLines advances over it. Characters
    /// that fail this test are dropped by CenterLines without leaving a gap.
    /// </summary>
    public static bool CanDraw(char c) => c == ' ' || s_glyphs.ContainsKey(char.ToUpperInvariant(c)) || s_glyphs.ContainsKey(c);

    /// <summary>
    /// The centre lines of a text, one line, with its top-left stroke edge at (0, 0) for a stroke
    /// of <paramref name="weight"/> (in units of the 100-high grid) and letters spaced by <paramref name="tracking"/>.
    /// </summary>
    public static SKPath CenterLines(string text, float capHeight, float weight, float tracking, out float width)
    {
        // Layout stays in grid units; the scale is applied once to the finished path and to the
        // width.
        var scale = capHeight / 100f;
        using var path = new SKPathBuilder();
        // Starting half a stroke in puts the left edge of the first stroke, not its centre, at 0.
        var x = weight / 2f;
        var first = true;
        foreach (var raw in text)
        {
            if (raw == ' ')
            {
                // The next letter still adds its own weight and tracking, so with weight 22 and
                // tracking 12 the centre lines either side of a space are 34 + 12 + 22 + 12 = 80
                // apart.
                x += 34f + tracking;
                continue;
            }

            var ch = s_glyphs.ContainsKey(raw) ? raw : char.ToUpperInvariant(raw);
            if (!s_glyphs.TryGetValue(ch, out var glyph))
            {
                continue;
            }

            if (!first)
            {
                x += weight + tracking;
            }

            first = false;
            using var g = Pen.Svg(glyph.Path);
            path.AddPath(g, x, weight / 2f, SKPathAddMode.Append);
            x += glyph.Width;
        }

        // The closing half weight covers the last stroke's right edge. Empty text therefore
        // measures one full weight, not 0.
        width = (x + (weight / 2f)) * scale;
        // The caller owns the detached path and must dispose it.
        var result = path.Detach();
        result.Transform(SKMatrix.CreateScale(scale, scale));
        return result;
    }

    /// <summary>Width of a text drawn with the style at the cap height.</summary>
    public static float Measure(string text, float capHeight, LetterStyle style)
    {
        using var p = CenterLines(text, capHeight, style.Weight, style.Tracking, out var w);
        // The outline sticks out on both sides, hence twice its width. The shadow offset is not
        // counted.
        return w + (2 * style.OutlineWidth * capHeight / 100f);
    }

    /// <summary>
    /// Draws the text centred on (cx, cy) with its cap height, shrinking it to fit
    /// <paramref name="maxWidth"/> when given. Returns the width drawn.
    /// </summary>
    public static float Draw(SKCanvas c, string text, float cx, float cy, float capHeight, LetterStyle style, float maxWidth = 0f, float skew = 0f)
    {
        var w = Measure(text, capHeight, style);
        if (maxWidth > 0 && w > maxWidth)
        {
            // Every part of the width is proportional to the cap height, so one multiplication
            // fits exactly: a width of 300 against a limit of 240 turns a cap height of 50 into
            // 40.
            capHeight *= maxWidth / w;
        }

        using var lines = CenterLines(text, capHeight, style.Weight, style.Tracking, out var width);
        var unit = capHeight / 100f;
        var stroke = style.Weight * unit;
        // Round ends reach half a stroke above the cap line and half below the baseline.
        var height = capHeight + stroke;
        c.Save();
        c.Translate(cx, cy);
        // The skew comes after the move to (cx, cy) and before the centring shift, so the text
        // leans about its own centre and stays in place.
        if (skew != 0)
        {
            var m = SKMatrix.CreateSkew(skew, 0);
            c.Concat(in m);
        }

        c.Translate(-width / 2f, -height / 2f);
        var outline = style.OutlineWidth * unit;

        if (style.ShadowOffset > 0)
        {
            c.Save();
            c.Translate(style.ShadowOffset * unit * 0.4f, style.ShadowOffset * unit);
            // As wide as the outline stroke, so the shadow has the silhouette of the outlined text
            // and shows only where the offset uncovers it.
            using var sp = Pen.Stroke(style.Shadow, stroke + (2 * outline));
            c.DrawPath(lines, sp);
            c.Restore();
        }

        if (outline > 0)
        {
            // This stroke lies under the fill and is wider by the outline on each side; the fill
            // then covers all but that rim.
            using var op = Pen.Stroke(style.Outline, stroke + (2 * outline));
            c.DrawPath(lines, op);
        }

        // The gradient spans the stroked height in the text's local space, so all letters share
        // the same colour bands. The shader replaces the paint's colour, leaving only its alpha in
        // effect.
        using (var shader = SKShader.CreateLinearGradient(
            new SKPoint(0, 0), new SKPoint(0, height), [style.Top, style.Middle, style.Bottom], [0.1f, 0.55f, 0.95f], SKShaderTileMode.Clamp))
        using (var fp = Pen.Stroke(style.Top, stroke))
        {
            fp.Shader = shader;
            c.DrawPath(lines, fp);
        }

        if (style.Shine)
        {
            // A thin bright line along the upper half of each stroke: the sticker-gloss look.
            c.Save();
            // Clipping before the shift keeps the cut at 46% of the height in unshifted text
            // coordinates.
            c.ClipRect(new SKRect(-outline, -outline, width + outline, height * 0.46f));
            c.Translate(-stroke * 0.12f, -stroke * 0.16f);
            using var hp = Pen.Stroke(Palette.Alpha(Palette.White, 0.55f), stroke * 0.28f);
            c.DrawPath(lines, hp);
            c.Restore();
        }

        c.Restore();
        // This is the stroked width without the outline, so it is smaller than Measure at the same
        // cap height by two outline widths.
        return width;
    }
}
