/*
 * Describes one 500 by 290 sprite for each week of the week table and paints it when the recipe's
 * callback runs. A picture is layered back to front: the stage scaled down, the singers, a dark
 * fade, the title and last the frame. Coordinates count from the card's middle, so the card spans
 * -240 to 240 across and -135 to 135 down.
 */
using System.Numerics;
using Beatrova.Game.SongData;
using SkiaSharp;

namespace Beatrova.Content.Art;

/// <summary>The story-mode picture of each week: its stage in miniature with its singers and title.</summary>
internal static class WeekArt
{
    public static IEnumerable<SpriteRecipe> Recipes(CharacterCast cast)
    {
        foreach (var week in WeekTable.Weeks)
        {
            var w = week;
            yield return SpriteRecipe.Centered(ArtNames.WeekPictures[week.Id], 500, 290, c => Picture(c, cast, w), ArtNames.MenuGroup);
        }
    }

    /// <summary>Who stands in a week's picture: its distinct opponents (the tutorial also shows the companion).</summary>
    public static IReadOnlyList<string> Singers(WeekTable.Week week) =>
        week.Id == 0 ? [WeekTable.TutorialOpponentKey, WeekTable.CompanionKey] : [.. week.Characters.Distinct()];

    private static void Picture(SKCanvas c, CharacterCast cast, WeekTable.Week week)
    {
        var color = Palette.Rgba(WeekTable.WeekColors[week.Id]);
        using var card = Pen.RoundRect(-240, -135, 480, 270, 30);
        c.Save();
        // Everything up to the matching Restore is cut to the rounded card, so the stage and the
        // fade cannot show at its corners.
        c.ClipPath(card, SKClipOperation.Intersect, true);
        c.Save();
        c.Translate(-240, -135);
        c.Scale(480f / Scenery.W);
        StageArt.StageOf(week.Characters[^1] == WeekTable.PlayerKey ? WeekTable.TutorialOpponentKey : week.Characters[0])(c);
        c.Restore();

        var singers = Singers(week);
        for (var i = 0; i < singers.Count; i++)
        {
            var rig = cast.Get(singers[i]);
            // A lone singer stands in the middle; otherwise the first goes left and the next one
            // right.
            var x = singers.Count == 1 ? 0f : (i == 0 ? -90f : 90f);
            var s = 0.5f;
            var focus = new Vector2(0, 0);
            c.Save();
            c.Translate(x, 122);
            PortraitArt.DrawCharacter(c, cast, rig, i == 0 ? "Win" : "Idle", focus, s);
            c.Restore();
        }

        Pen.VerticalGradient(c, new SKRect(-240, 40, 240, 135), Palette.Alpha(Palette.Night, 0f), Palette.Alpha(Palette.Night, 0.9f));
        var title = week.Id == 0 ? "TUTORIAL" : week.Title.ToUpperInvariant();
        Lettering.Draw(c, title, 0, 104, 30, LetterStyle.Of(color) with { Weight = 22, OutlineWidth = 10, ShadowOffset = 8 }, maxWidth: 440);
        c.Restore();
        // Stroked after the clip is lifted, since half of the 9 wide line lies outside the card's
        // edge and would be cut off.
        Pen.StrokePath(c, card, Palette.Ink, 9);
        using var rim = Pen.RoundRect(-232, -127, 464, 254, 24);
        Pen.StrokePath(c, rim, Palette.Alpha(color, 0.7f), 4);
    }
}
