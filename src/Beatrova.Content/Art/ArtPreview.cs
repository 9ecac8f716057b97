using SkiaSharp;

namespace Beatrova.Content.Art;

/// <summary>
/// Pictures for looking at the art: every character in every pose, and a contact sheet of the
/// whole library. Used by the export test; nothing in the game draws with it.
/// </summary>
public static class ArtPreview
{
    /// <summary>A sheet with one row per character and one column per pose, as PNG bytes.</summary>
    public static byte[] CastSheet(CharacterCast cast, IReadOnlyList<string>? poses = null, float scale = 0.5f)
    {
        poses ??= ["Idle", "Left", "Down", "Up", "Right", "Win", "Lose", "GetHit"];
        var rigs = cast.Rigs;
        var cellW = (int)(420 * scale);
        var cellH = (int)(640 * scale);
        var w = cellW * poses.Count;
        var h = cellH * rigs.Count;
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(Palette.Rgb(0x2A2348));
        for (var row = 0; row < rigs.Count; row++)
        {
            for (var col = 0; col < poses.Count; col++)
            {
                if ((row + col) % 2 == 0)
                {
                    using var p = Pen.Fill(Palette.Rgb(0x322A55));
                    c.DrawRect(col * cellW, row * cellH, cellW, cellH, p);
                }
            }
        }

        for (var row = 0; row < rigs.Count; row++)
        {
            var rig = rigs[row];
            for (var col = 0; col < poses.Count; col++)
            {
                c.Save();
                c.Translate((col * cellW) + (cellW / 2f), ((row + 1) * cellH) - (12 * scale * 2));
                c.Scale(scale, scale);
                RigComposer.DrawPose(c, rig, cast.PartRecipes, poses[col]);
                c.Restore();
            }
        }

        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
