using System.Numerics;
using SkiaSharp;

namespace Beatrova.Content.Art;

/// <summary>
/// Draws a posed character straight from its part drawings (vector, no textures): portraits,
/// icons, stage previews and the contact sheet are made this way.
/// </summary>
internal static class RigComposer
{
    /// <summary>Draws in character space mapped so that character (0, 0) lands on the canvas origin, y up.</summary>
    public static void Draw(SKCanvas c, CharacterRig rig, IReadOnlyDictionary<string, SpriteRecipe> recipes, ReadOnlySpan<PartPose> poses, ReadOnlySpan<string?> sprites)
    {
        Span<Matrix3x2> world = stackalloc Matrix3x2[rig.Parts.Count];
        rig.ComputeWorld(poses, world);
        foreach (var i in rig.DrawOrder)
        {
            var name = sprites[i] ?? rig.Parts[i].Sprite;
            if (!recipes.TryGetValue(name, out var recipe))
            {
                continue;
            }

            var m = world[i];

            // Part drawings are y down around the pivot, character space is y up: flip in and out.
            var sk = new SKMatrix(m.M11, -m.M21, m.M31, -m.M12, m.M22, -m.M32, 0, 0, 1);
            c.Save();
            c.Concat(in sk);
            recipe.Draw(c);
            c.Restore();
        }
    }

    public static void DrawPose(SKCanvas c, CharacterRig rig, IReadOnlyDictionary<string, SpriteRecipe> recipes, string pose)
    {
        var (parts, sprites) = rig.PoseArrays(pose);
        Draw(c, rig, recipes, parts, sprites);
    }
}
