/*
 * Draws two ads per story week: a 1280 by 720 full-screen picture and a 960 by 120 banner. Recipes
 * only pairs each name with its bounds and a drawing callback; nothing is painted until that
 * recipe is rendered and FullScreen or Banner runs on the canvas it gets. Both take the week's
 * colour and its last listed character, and both end in a PlayPill button. ArtLibrary may run a
 * drawing again to recover a page's pixels, so the result must be the same every time.
 */
using System.Numerics;
using Beatrova.Game.SongData;
using SkiaSharp;

namespace Beatrova.Content.Art;

/// <summary>House ads of the local ad network: each promotes one story week of the game.</summary>
internal static class AdArt
{
    public static IEnumerable<SpriteRecipe> Recipes(CharacterCast cast)
    {
        // Week 1 takes index 0 of both name lists, so an id of 0 would index -1. With a null atlas
        // each ad gets its own texture.
        foreach (var week in WeekTable.Weeks.Where(w => w.Id > 0))
        {
            var w = week;
            yield return new SpriteRecipe(ArtNames.HouseAds[week.Id - 1], new SKRect(-640, -360, 640, 360), c => FullScreen(c, cast, w), atlas: null) { Trim = false };
            yield return new SpriteRecipe(ArtNames.HouseBanners[week.Id - 1], new SKRect(-480, -60, 480, 60), c => Banner(c, cast, w), atlas: null) { Trim = false };
        }
    }

    private static void FullScreen(SKCanvas c, CharacterCast cast, WeekTable.Week week)
    {
        var color = Palette.Rgba(WeekTable.WeekColors[week.Id]);
        var boss = week.Characters[^1];
        c.Save();
        // The recipe's bounds are centred on the origin; this shift puts (0, 0) at their top left
        // corner, which the positions below count from.
        c.Translate(-640, -360);
        c.ClipRect(new SKRect(0, 0, Scenery.W, Scenery.H));
        StageArt.StageOf(boss)(c);
        // Darkens the left side behind the text: alpha is 0.95 at x 0, 0.75 at 492 (0.6 of 820)
        // and 0 at 820, short of the character at 960.
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(820, 0), [Palette.Alpha(Palette.Night, 0.95f), Palette.Alpha(Palette.Night, 0.75f), Palette.Alpha(Palette.Night, 0f)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { Shader = shader })
        {
            c.DrawRect(0, 0, 820, Scenery.H, p);
        }

        var rig = cast.Get(boss);
        c.Save();
        c.Translate(960, 690);
        PortraitArt.DrawCharacter(c, cast, rig, "Win", Vector2.Zero, 1.15f);
        c.Restore();

        Lettering.Draw(c, $"WEEK {week.Id}", 250, 150, 34, LetterStyle.Label with { Top = Palette.Light(color, 0.5f), Middle = color, Bottom = Palette.Shade(color, 0.2f) }, maxWidth: 420);
        Lettering.Draw(c, week.Title.ToUpperInvariant(), 330, 235, 72, LetterStyle.Of(color), maxWidth: 600, skew: -0.1f);
        for (var i = 0; i < week.Songs.Length; i++)
        {
            c.Save();
            c.Translate(120, 340 + (i * 56));
            LaneGlyph.DrawGem(c, i % 4, 16, LaneGlyph.Color(i % 4), 0.5f, shadow: false);
            c.Restore();
            var width = Lettering.Measure(week.Songs[i].ToUpperInvariant(), 30, LetterStyle.Label);
            // Adding half the measured width lines up the left edges of the song titles at x 150,
            // whatever their length.
            Lettering.Draw(c, week.Songs[i].ToUpperInvariant(), 150 + (width / 2f), 340 + (i * 56), 30, LetterStyle.Label);
        }

        PlayPill(c, 300, 560, 1.3f, color);
        c.Save();
        c.Translate(140, 56);
        c.Scale(0.26f);
        LogoMark(c);
        c.Restore();
        c.Restore();
    }

    private static void Banner(SKCanvas c, CharacterCast cast, WeekTable.Week week)
    {
        var color = Palette.Rgba(WeekTable.WeekColors[week.Id]);
        // A radius of 54, half the height, makes fully round ends. The 6 units left to the bounds
        // leave room for the outer half of the 8 wide outline.
        using var body = Pen.RoundRect(-474, -54, 948, 108, 54);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(-474, 0), new SKPoint(474, 0), [Palette.Rgb(0x241C46), Palette.Shade(color, 0.35f), Palette.Rgb(0x241C46)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = shader })
        {
            c.DrawPath(body, p);
        }

        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        for (var i = 0; i < 10; i++)
        {
            c.Save();
            c.Translate(-200 + (i * 70), (i % 2 == 0) ? -30 : 32);
            using var glyph = LaneGlyph.Shape(i % 4, 14);
            Pen.StrokePath(c, glyph, Palette.Alpha(LaneGlyph.Color(i % 4), 0.3f), 3);
            c.Restore();
        }

        var rig = cast.Get(week.Characters[^1]);
        var head = PortraitArt.HeadCenter(cast, rig);
        var r = cast.Design(rig.Key).HeadRadius;
        c.Save();
        c.Translate(-400, 6);
        // Scales the head to a radius of 34 for every character: a design radius of 68 gives 0.5.
        PortraitArt.DrawCharacter(c, cast, rig, "Win", head, 34f / r);
        c.Restore();
        // Lifts the clip before the outline is stroked, or its outer half would be cut off.
        c.Restore();
        Pen.StrokePath(c, body, Palette.Ink, 8);
        Lettering.Draw(c, $"WEEK {week.Id}: {week.Title.ToUpperInvariant()}", -60, -14, 30, LetterStyle.Of(color) with { Weight = 20, OutlineWidth = 9, ShadowOffset = 6 }, maxWidth: 520);
        Lettering.Draw(c, string.Join("  ", week.Songs).ToUpperInvariant(), -60, 28, 16, LetterStyle.Label, maxWidth: 520);
        PlayPill(c, 350, 0, 0.8f, color);
    }

    private static void PlayPill(SKCanvas c, float x, float y, float s, SKColor color)
    {
        c.Save();
        c.Translate(x, y);
        c.Scale(s);
        using var under = Pen.RoundRect(-120, -36, 240, 84, 40);
        Pen.FillPath(c, under, Palette.Shade(Palette.Magenta, 0.45f));
        Pen.StrokePath(c, under, Palette.Ink, 6);
        // The face ends at y 36 and the darker shape beneath at 48, so 12 units show as a raised
        // edge.
        using var face = Pen.RoundRect(-120, -44, 240, 80, 40);
        Pen.GradientPath(c, face, Palette.Light(Palette.Magenta, 0.3f), Palette.Shade(Palette.Magenta, 0.1f));
        Pen.StrokePath(c, face, Palette.Ink, 6);
        Lettering.Draw(c, "PLAY NOW", 0, -4, 34, LetterStyle.Label with { ShadowOffset = 4 }, maxWidth: 200);
        c.Restore();
    }

    private static void LogoMark(SKCanvas c)
    {
        var style = new LetterStyle(Palette.Rgb(0xFFF3FA), Palette.Rgb(0xFF8AC8), Palette.Rgb(0xB33BD6)) { Weight = 26, Tracking = 10, OutlineWidth = 12, ShadowOffset = 16 };
        Lettering.Draw(c, "BEATROVA", 0, 0, 150, style, maxWidth: 900, skew: -0.12f);
    }
}
