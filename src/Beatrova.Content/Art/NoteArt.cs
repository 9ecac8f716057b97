/*
 * Describes the play field's sprites as recipes, each pairing a name and a size with a callback
 * that paints on a canvas. Recipes yields a set for each of four lanes and then the ones shared
 * between lanes; the other methods are the painters those callbacks run, alongside the gem and
 * slot painters of LaneGlyph. Painters work around the origin and lay colours from back to front,
 * so the order of calls within them decides what stays visible. No state is kept between calls.
 */
using System.Numerics;
using SkiaSharp;

namespace Beatrova.Content.Art;

/// <summary>Lane notes, hold lines, hit zones, lane buttons and hit effects.</summary>
internal static class NoteArt
{
    private const string G = ArtNames.PlayGroup;

    /// <summary>
    /// An iterator: nothing is created until the result is enumerated, and each enumeration builds
    /// new recipes.
    /// </summary>
    public static IEnumerable<SpriteRecipe> Recipes()
    {
        for (var lane = 0; lane < 4; lane++)
        {
            // The callbacks capture this copy. A for loop has a single variable shared by its
            // closures, so capturing it directly would make callbacks run after the loop see lane
            // 4.
            var l = lane;
            var color = LaneGlyph.Color(l);
            yield return SpriteRecipe.Centered(ArtNames.PlayerNotes[l], 136, 136, c => LaneGlyph.DrawGem(c, l, 48, color), G);
            yield return SpriteRecipe.Centered(ArtNames.EnemyLaneNotes[l], 136, 136, c => LaneGlyph.DrawGem(c, l, 48, Palette.Mute(color), 0.3f), G);
            // The 16-unit borders enclose the bar's rounded ends: the rectangle starts at -64, and
            // the bar's corners run from -60 to -48, which is 16 in. Changing the bar's length or
            // radius means changing the border too.
            yield return new SpriteRecipe(ArtNames.HoldLines[l], new SKRect(-18, -64, 18, 64), c => HoldLine(c, color), G) { Trim = false, Border = new Vector4(0, 16, 0, 16) };
            yield return SpriteRecipe.Centered(ArtNames.Goals[l], 150, 150, c => LaneGlyph.DrawSlot(c, l, 50, color, 0.18f), G);
            yield return SpriteRecipe.Centered(ArtNames.GoalFlashes[l], 220, 220, c => GoalFlash(c, l, color), G);
            yield return SpriteRecipe.Centered(ArtNames.LaneButtons[l], 168, 168, c => LaneButton(c, l, color, pressed: false), G);
            yield return SpriteRecipe.Centered(ArtNames.LaneButtonsPressed[l], 168, 168, c => LaneButton(c, l, color, pressed: true), G);
            yield return SpriteRecipe.Centered(ArtNames.ArrowEffects[l], 240, 240, c => Burst(c, l, color), G);
            // Even lanes get the beamed pair of notes, odd lanes the single one.
            yield return SpriteRecipe.Centered(ArtNames.MusicNoteEffects[l], 130, 140, c => MusicNote(c, color, l % 2 == 0), G);
        }

        yield return SpriteRecipe.Centered(ArtNames.EnemyNote, 136, 136, EnemyToken, G);
        // Light leaves white unchanged, so this core comes out plain white with no gradient.
        yield return new SpriteRecipe(ArtNames.HoldLine, new SKRect(-18, -64, 18, 64), c => HoldLine(c, Palette.White), G) { Trim = false, Border = new Vector4(0, 16, 0, 16) };
        yield return SpriteRecipe.Centered(ArtNames.HitEffect, 200, 200, Hit, G);
    }

    /// <summary>
    /// The core is inset by 4 on every side, which leaves the ink bar showing as a rim. The
    /// highlight's end points stop at ±48, where the rounded ends begin.
    /// </summary>
    private static void HoldLine(SKCanvas c, SKColor color)
    {
        using var bar = Pen.RoundRect(-12, -60, 24, 120, 12);
        Pen.FillPath(c, bar, Palette.Alpha(Palette.Ink, 0.8f));
        using var core = Pen.RoundRect(-8, -56, 16, 112, 8);
        Pen.GradientPath(c, core, Palette.Light(color, 0.5f), color);
        Pen.Line(c, -3, -48, -3, 48, Palette.Alpha(Palette.White, 0.6f), 3);
    }

    private static void EnemyToken(SKCanvas c)
    {
        // The opponent's note: one muted token for every lane, a ring with four pips.
        var color = Palette.Muted;
        using var disc = Pen.Circle(0, 0, 44);
        using (var sh = Pen.Circle(0, 6, 44))
        {
            Pen.FillPath(c, sh, Palette.Alpha(Palette.Ink, 0.45f));
        }

        // Stroked before the fill, which then hides the inner half of the 12-wide line and leaves
        // a 6-wide ring outside the disc, out to radius 50.
        Pen.StrokePath(c, disc, Palette.Ink, 12);
        Pen.GradientPath(c, disc, Palette.Light(color, 0.35f), Palette.Shade(color, 0.25f));
        using var inner = Pen.Circle(0, 0, 28);
        Pen.Flat(c, inner, Palette.Shade(color, 0.15f), 4);
        for (var i = 0; i < 4; i++)
        {
            // The eighth-turn offset puts the pips on the diagonals: i = 0 gives -45 degrees,
            // about (9, -9), the upper right since y points down.
            var a = (i * MathF.PI / 2f) - (MathF.PI / 4f);
            using var pip = Pen.Circle(MathF.Cos(a) * 13, MathF.Sin(a) * 13, 5);
            Pen.FillPath(c, pip, Palette.Alpha(Palette.Cream, 0.75f));
        }

        Pen.Gloss(c, disc, new SKRect(-32, -38, 8, -18), 0.3f);
    }

    /// <summary>
    /// The fill is translucent, so the inner half of the white stroke still shows through it. The
    /// glow's radius of 106 stays inside the 220-wide sprite's half size of 110.
    /// </summary>
    private static void GoalFlash(SKCanvas c, int lane, SKColor color)
    {
        Pen.Glow(c, 0, 0, 106, Palette.Light(color, 0.3f), 0.8f);
        using var shape = LaneGlyph.Shape(lane, 54);
        Pen.StrokePath(c, shape, Palette.Alpha(Palette.White, 0.95f), 14);
        Pen.FillPath(c, shape, Palette.Alpha(Palette.Light(color, 0.6f), 0.7f));
    }

    /// <summary>
    /// Pressing shrinks the pad from 148 to 136 across and swaps the drop shadow for a glow, so the
    /// button seems to sink and light up. The shadow's lower edge at 82 and the glow's radius of 84
    /// both fit the sprite's half size of 84.
    /// </summary>
    private static void LaneButton(SKCanvas c, int lane, SKColor color, bool pressed)
    {
        var inset = pressed ? 6f : 0f;
        var s = 74 - inset;
        if (!pressed)
        {
            using var drop = Pen.RoundRect(-s, -s + 8, s * 2, s * 2, 30);
            Pen.FillPath(c, drop, Palette.Alpha(Palette.Ink, 0.55f));
        }
        else
        {
            Pen.Glow(c, 0, 0, 84, color, 0.7f);
        }

        using var pad = Pen.RoundRect(-s, -s, s * 2, s * 2, 30);
        Pen.StrokePath(c, pad, Palette.Ink, 10);
        var top = pressed ? Palette.Light(color, 0.2f) : Palette.Rgb(0x3A2F66);
        var bottom = pressed ? Palette.Shade(color, 0.2f) : Palette.Rgb(0x241C46);
        Pen.GradientPath(c, pad, top, bottom);
        using var rim = Pen.RoundRect(-s + 7, -s + 7, (s * 2) - 14, (s * 2) - 14, 24);
        // The rim turns from the lane colour to a stronger white when pressed, as the pad itself
        // then carries the lane colour.
        Pen.StrokePath(c, rim, Palette.Alpha(pressed ? Palette.White : color, pressed ? 0.6f : 0.45f), 4);
        if (pressed)
        {
            using var shape = LaneGlyph.Shape(lane, 40);
            Pen.StrokePath(c, shape, Palette.Ink, 11);
            Pen.FillPath(c, shape, Palette.White);
        }
        else
        {
            LaneGlyph.DrawGem(c, lane, 40, color, 0.45f, shadow: false);
        }
    }

    private static void Burst(SKCanvas c, int lane, SKColor color)
    {
        Pen.Glow(c, 0, 0, 116, color, 0.55f);
        for (var i = 0; i < 12; i++)
        {
            // Twelve rays 30 degrees apart, turned by 0.13 radians so that none lies exactly on an
            // axis. Even rays are longer and thicker; with its round cap the longest reaches 112 +
            // 4.5 = 116.5, inside the half size of 120.
            var a = (i * MathF.PI / 6f) + 0.13f;
            var r0 = 62f;
            var r1 = i % 2 == 0 ? 112f : 92f;
            Pen.Line(c, MathF.Cos(a) * r0, MathF.Sin(a) * r0, MathF.Cos(a) * r1, MathF.Sin(a) * r1, Palette.Alpha(Palette.Light(color, 0.4f), 0.95f), i % 2 == 0 ? 9 : 6);
        }

        using var ring = LaneGlyph.Shape(lane, 66);
        // Three strokes of falling width on one path: ink 16, colour 10, white 3.5. Each leaves
        // the edges of the one before visible, so the ink shows 3 units on either side.
        Pen.StrokePath(c, ring, Palette.Alpha(Palette.Ink, 0.6f), 16);
        Pen.StrokePath(c, ring, Palette.Light(color, 0.35f), 10);
        Pen.StrokePath(c, ring, Palette.Alpha(Palette.White, 0.9f), 3.5f);
        for (var i = 0; i < 5; i++)
        {
            var a = (i * MathF.PI * 2f / 5f) + 0.6f;
            using var star = Pen.Star(MathF.Cos(a) * 88, MathF.Sin(a) * 88, 11, 4, 4);
            Pen.FillPath(c, star, Palette.White);
        }
    }

    internal static void MusicNote(SKCanvas c, SKColor color, bool beamed)
    {
        // Joining the pieces into one shape lets the outline follow the whole silhouette instead
        // of crossing where heads, stems and beam overlap.
        using var note = beamed
            ? CharacterPainter.Union(
                Pen.Oval(-26, 30, 16, 12),
                Pen.Oval(20, 22, 16, 12),
                Pen.RoundRect(-16, -40, 8, 70, 3),
                Pen.RoundRect(30, -48, 8, 70, 3),
                Pen.Poly(-16, -40, 38, -48, 38, -30, -16, -22))
            : CharacterPainter.Union(
                Pen.Oval(-10, 30, 19, 14),
                Pen.RoundRect(2, -44, 9, 74, 3),
                Pen.Svg("M6 -44 C30 -34 40 -20 30 4 C32 -14 22 -22 6 -24 Z"));
        // Turning the path rather than the canvas keeps the gradient vertical and the gloss
        // rectangle in unrotated coordinates.
        note.Transform(SKMatrix.CreateRotationDegrees(-12));
        Pen.StrokePath(c, note, Palette.Ink, 10);
        Pen.GradientPath(c, note, Palette.Light(color, 0.45f), Palette.Shade(color, 0.2f));
        Pen.Gloss(c, note, new SKRect(-30, 16, -10, 26), 0.6f);
    }

    /// <summary>
    /// Sharp layers shrink from an eight-pointed star of radius 84 to a four-pointed one of 50 and
    /// a core of 14; their different rotations keep the tips from lining up.
    /// </summary>
    private static void Hit(SKCanvas c)
    {
        Pen.Glow(c, 0, 0, 96, Palette.Gold, 0.7f);
        using var star = Pen.Star(0, 0, 84, 22, 8, 0.2f);
        Pen.FillPath(c, star, Palette.Alpha(Palette.White, 0.9f));
        using var star2 = Pen.Star(0, 0, 50, 16, 4, 0.6f);
        Pen.FillPath(c, star2, Palette.Light(Palette.Gold, 0.5f));
        using var core = Pen.Circle(0, 0, 14);
        Pen.FillPath(c, core, Palette.White);
    }
}
