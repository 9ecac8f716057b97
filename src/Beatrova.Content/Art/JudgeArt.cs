/*
 * Yields the sprite recipes for the five judgement words and the four count-in pictures. Recipes
 * pairs each text and colour with a sprite name by position, and each recipe holds a callback that
 * paints later through Judgement or CountIn. Both painters work around (0, 0) from back to front:
 * effects first, lettering last.
 */
using SkiaSharp;

namespace Beatrova.Content.Art;

/// <summary>Judgement lettering and the count-in pictures.</summary>
internal static class JudgeArt
{
    private const string G = ArtNames.PlayGroup;

    public static IEnumerable<SpriteRecipe> Recipes()
    {
        // Index order MISS, BAD, COOL, GREAT, PERFECT, as the hit zones use them.
        (string Text, SKColor Color, float Skew, float Tilt)[] judges =
        [
            ("MISS", Palette.Rgb(0xFF4F5E), 0.0f, 6f),
            ("BAD", Palette.Rgb(0xA58BD8), -0.12f, -3f),
            ("COOL", Palette.Teal, -0.14f, -4f),
            ("GREAT", Palette.Azure, -0.16f, -5f),
            ("PERFECT", Palette.Gold, -0.18f, -6f),
        ];
        for (var i = 0; i < judges.Length; i++)
        {
            var j = judges[i];
            // The callback runs later and a for loop has a single i, so capturing i itself would
            // give every word the value left at the end, 5, and PERFECT would lose its rays.
            var rank = i;
            yield return SpriteRecipe.Centered(ArtNames.Judgements[i], 480, 220, c => Judgement(c, j.Text, j.Color, j.Skew, j.Tilt, rank), G);
        }

        (string Text, SKColor Color)[] counts = [("3", Palette.Coral), ("2", Palette.Gold), ("1", Palette.Azure), ("GO!", Palette.Magenta)];
        for (var i = 0; i < counts.Length; i++)
        {
            var k = counts[i];
            var go = i == 3;
            // GO! needs the wider picture because its second star reaches 240 to either side, or
            // 480 across before the outline.
            yield return SpriteRecipe.Centered(ArtNames.CountIn[i], go ? 520 : 320, 320, c => CountIn(c, k.Text, k.Color, go), G);
        }
    }

    private static void Judgement(SKCanvas c, string text, SKColor color, float skew, float tilt, int rank)
    {
        c.Save();
        c.RotateDegrees(tilt);
        if (rank == 4)
        {
            // PERFECT gets a burst of rays and sparkles behind it.
            c.Save();
            // Flattens the glow from a radius of 220 to a height of 88, inside the 110 available
            // above and below the middle.
            c.Scale(1f, 0.4f);
            Pen.Glow(c, 0, 0, 220, Palette.Gold, 0.5f);
            c.Restore();
            for (var i = 0; i < 5; i++)
            {
                // Five sparkles at x = -190, -95, 0, 95 and 190, alternating above and below the
                // word.
                var x = -190 + (i * 95);
                using var s = Pen.Star(x, (i % 2 == 0 ? -62 : 58), 14, 5, 4);
                Pen.FillPath(c, s, Palette.White);
            }
        }
        else if (rank == 0)
        {
            // Drawn before the lettering, so the stroke lies behind MISS.
            Pen.Line(c, -150, 44, 150, 40, Palette.Alpha(Palette.Ink, 0.7f), 14);
        }

        var style = new LetterStyle(Palette.Light(color, 0.6f), color, Palette.Shade(color, 0.35f))
        {
            Weight = 24,
            OutlineWidth = 11,
            ShadowOffset = 14,
        };
        if (rank == 4)
        {
            style = new LetterStyle(Palette.Rgb(0xFFF6C8), Palette.Gold, Palette.Magenta) { Weight = 24, OutlineWidth = 11, ShadowOffset = 14 };
        }

        // A limit of 420 in a picture 480 wide leaves room for the outline and the tilt.
        Lettering.Draw(c, text, 0, 0, rank == 0 ? 84 : 92, style, maxWidth: 420, skew: skew);
        c.Restore();
    }

    private static void CountIn(SKCanvas c, string text, SKColor color, bool go)
    {
        Pen.Glow(c, 0, 0, 150, color, 0.5f);
        using (var burst = Pen.Star(0, 0, 140, 96, 14, 0.1f))
        {
            Pen.FillPath(c, burst, Palette.Alpha(Palette.Shade(color, 0.1f), 0.9f));
            Pen.StrokePath(c, burst, Palette.Ink, 8);
        }

        if (go)
        {
            using var wide = Pen.Star(0, 0, 240, 130, 16, 0.1f);
            // Squashes the star to about 139 above and below the middle, so it fits a picture 320
            // high.
            wide.Transform(SKMatrix.CreateScale(1f, 0.58f));
            Pen.FillPath(c, wide, Palette.Alpha(Palette.Gold, 0.9f));
            Pen.StrokePath(c, wide, Palette.Ink, 8);
        }

        var style = new LetterStyle(Palette.White, Palette.Cream, Palette.Light(color, 0.2f))
        {
            Weight = 26,
            OutlineWidth = 12,
            ShadowOffset = 14,
        };
        Lettering.Draw(c, text, go ? -6 : 0, 0, go ? 130 : 170, style, maxWidth: go ? 440 : 0, skew: go ? -0.12f : 0f);
    }
}
