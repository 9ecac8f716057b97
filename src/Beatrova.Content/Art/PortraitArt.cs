/*
 * Builds two pictures for each rig in the cast, a 256-pixel card portrait and a 132-pixel round
 * icon, as recipes whose drawing runs later. Both find the middle of the head in the "Idle" pose
 * with HeadCenter, choose a scale from the head radius, and let DrawCharacter put a chosen point
 * of the character on the origin. The figure is drawn inside a clip, and the ink border follows
 * after Restore so that it covers the clipped edge.
 */
using System.Numerics;
using SkiaSharp;

namespace Beatrova.Content.Art;

/// <summary>Portraits (cards, result screens) and head icons (the in-game panel) of every character.</summary>
internal static class PortraitArt
{
    public static IEnumerable<SpriteRecipe> Recipes(CharacterCast cast)
    {
        foreach (var rig in cast.Rigs)
        {
            var r = rig;
            var theme = cast.Design(rig.Key).Theme;
            yield return SpriteRecipe.Centered(ArtNames.Avatar(rig.Key), 256, 256, c => Avatar(c, cast, r, theme), ArtNames.PortraitGroup);
            yield return SpriteRecipe.Centered(ArtNames.Icon(rig.Key), 132, 132, c => Icon(c, cast, r, theme), ArtNames.PortraitGroup);
        }
    }

    /// <summary>Where the middle of the head is at rest, in character space (y up).</summary>
    public static Vector2 HeadCenter(CharacterCast cast, CharacterRig rig)
    {
        var d = cast.Design(rig.Key);
        var p = new CharacterPainter(d);
        var (parts, _) = rig.PoseArrays("Idle");
        Span<Matrix3x2> world = stackalloc Matrix3x2[rig.Parts.Count];
        rig.ComputeWorld(parts, world);
        var head = world[rig.IndexOf("head")];
        // The painter's y runs down, so it is negated, and x is mirrored for a left-facing rig:
        // (10, -40) becomes (-10, 40) before the head's world matrix places it.
        var local = new Vector2(p.HeadCenter.X * (rig.FacesLeft ? -1 : 1), -p.HeadCenter.Y);
        return Vector2.Transform(local, head);
    }

    /// <summary>Draws the character so that the character-space point <paramref name="focus"/> lands on (0, 0) at that scale.</summary>
    public static void DrawCharacter(SKCanvas c, CharacterCast cast, CharacterRig rig, string pose, Vector2 focus, float scale)
    {
        c.Save();
        c.Scale(scale);
        // Canvas calls act on a point in reverse order: RigComposer turns (x, y) into (x, -y),
        // this shift gives (x - focus.X, focus.Y - y), and the scale comes last.
        c.Translate(-focus.X, focus.Y);
        RigComposer.DrawPose(c, rig, cast.PartRecipes, pose);
        c.Restore();
    }

    private static void Avatar(SKCanvas c, CharacterCast cast, CharacterRig rig, SKColor theme)
    {
        using var card = Pen.RoundRect(-122, -122, 244, 244, 40);
        using (var shader = SKShader.CreateRadialGradient(new SKPoint(0, -30), 210, [Palette.Light(theme, 0.35f), theme, Palette.Shade(theme, 0.55f)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp))
        using (var p = new SKPaint { IsAntialias = true, Shader = shader })
        {
            c.DrawPath(card, p);
        }

        c.Save();
        c.ClipPath(card, SKClipOperation.Intersect, true);
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.PI / 6f;
            using var ray = Pen.Poly(0, -20, MathF.Cos(a - 0.12f) * 260, -20 + (MathF.Sin(a - 0.12f) * 260), MathF.Cos(a + 0.12f) * 260, -20 + (MathF.Sin(a + 0.12f) * 260));
            Pen.FillPath(c, ray, Palette.Alpha(Palette.White, 0.08f));
        }

        var head = HeadCenter(cast, rig);
        var r = cast.Design(rig.Key).HeadRadius;

        // Head and shoulders; a tall hat or crest zooms the picture out so it stays in frame.
        var above = MathF.Max(rig.Height - head.Y, r * 1.2f);
        // With r = 40 and above = 60 the head limit 56 / 40 = 1.4 wins; with above = 200 the frame
        // limit 200 / 256 = 0.78 wins, and headY moves from -20.4 to about 49.
        var scale = MathF.Min(56f / r, 200f / (above + (r * 1.4f)));
        var headY = -110f + ((above + (r * 0.1f)) * scale);
        DrawCharacter(c, cast, rig, "Idle", head + new Vector2(0, headY / scale), scale);
        c.Restore();
        Pen.StrokePath(c, card, Palette.Ink, 9);
        using var rim = Pen.RoundRect(-112, -112, 224, 224, 32);
        Pen.StrokePath(c, rim, Palette.Alpha(Palette.White, 0.35f), 3.5f);
    }

    private static void Icon(SKCanvas c, CharacterCast cast, CharacterRig rig, SKColor theme)
    {
        using var disc = Pen.Circle(0, 0, 60);
        Pen.GradientPath(c, disc, Palette.Light(theme, 0.25f), Palette.Shade(theme, 0.45f));
        c.Save();
        using var clip = Pen.Circle(0, 0, 58);
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        var head = HeadCenter(cast, rig);
        var r = cast.Design(rig.Key).HeadRadius;
        // Aiming 0.12 r below the head's middle lifts it 4.56 pixels above the disc's centre, as r
        // is scaled to 38.
        DrawCharacter(c, cast, rig, "Idle", head + new Vector2(0, -r * 0.12f), 38f / r);
        c.Restore();
        Pen.StrokePath(c, disc, Palette.Ink, 8);
        using var rim = Pen.Circle(0, 0, 53);
        Pen.StrokePath(c, rim, Palette.Alpha(Palette.White, 0.4f), 3);
    }
}
