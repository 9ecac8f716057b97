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

    /// <summary>
    /// A grid of sprites (scaled to fit their cells) over a dark backdrop with each name under
    /// its picture, as PNG bytes.
    /// </summary>
    public static byte[] ContactSheet(ArtLibrary library, IReadOnlyList<string> names, int cell = 200, int columns = 8, int cellHeight = 0)
    {
        var cellH = cellHeight > 0 ? cellHeight : cell;
        var rows = (names.Count + columns - 1) / columns;
        var labelH = 26;
        var w = columns * cell;
        var h = Math.Max(1, rows) * (cellH + labelH);
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(Palette.Rgb(0x2A2348));
        var label = LetterStyle.Label with { OutlineWidth = 6, ShadowOffset = 0 };
        for (var i = 0; i < names.Count; i++)
        {
            var x = (i % columns) * cell;
            var y = (i / columns) * (cellH + labelH);
            using (var bg = Pen.Fill((i + (i / columns)) % 2 == 0 ? Palette.Rgb(0x322A55) : Palette.Rgb(0x2C2550)))
            {
                c.DrawRect(x, y, cell, cellH + labelH, bg);
            }

            var sprite = library.GetSprite(names[i]);
            var (sw, sh, rgba) = ArtLibrary.CopyRegion(sprite);
            using var image = SKImage.FromPixelCopy(new SKImageInfo(sw, sh, SKColorType.Rgba8888, SKAlphaType.Unpremul), rgba);
            var k = MathF.Min(1f, MathF.Min((cell - 12f) / sw, (cellH - 12f) / sh));
            var dw = sw * k;
            var dh = sh * k;
            using var sampling = new SKPaint { IsAntialias = true };
            c.DrawImage(image, new SKRect(x + ((cell - dw) / 2f), y + ((cellH - dh) / 2f), x + ((cell + dw) / 2f), y + ((cellH + dh) / 2f)), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), sampling);
            Lettering.Draw(c, names[i].Replace('_', ' ').Replace('/', ' '), x + (cell / 2f), y + cellH + (labelH / 2f), 11, label, maxWidth: cell - 8);
        }

        using var snap = surface.Snapshot();
        using var data = snap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// A made-up moment of a match on an opponent's stage, drawn from the recipes: singers,
    /// lanes, notes, a judgement and the score bar. For judging the style as a whole.
    /// </summary>
    public static byte[] StageMock(ArtLibrary library, string opponentKey, string opponentPose = "Left", string playerPose = "Up")
    {
        using var surface = SKSurface.Create(new SKImageInfo(1280, 720, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        void At(string name, float x, float y, float scale = 1f)
        {
            var recipe = library.FindRecipe(name) ?? throw new KeyNotFoundException(name);
            c.Save();
            c.Translate(x, y);
            c.Scale(scale);
            recipe.Draw(c);
            c.Restore();
        }

        void Singer(string key, string pose, float x, float y, float scale)
        {
            c.Save();
            c.Translate(x, y);
            c.Scale(scale);
            RigComposer.DrawPose(c, library.Cast.Get(key), library.Cast.PartRecipes, pose);
            c.Restore();
        }

        At(ArtNames.Stage(opponentKey), 640, 360);
        Singer(Beatrova.Game.SongData.WeekTable.CompanionKey, "Idle", 640, 585, 0.78f);
        Singer(opponentKey, opponentPose, 300, 650, 1f);
        Singer(Beatrova.Game.SongData.WeekTable.PlayerKey, playerPose, 985, 655, 1f);

        // Opponent lanes on the left, the player's on the right, zones at the top as notes rise to them.
        for (var lane = 0; lane < 4; lane++)
        {
            At(ArtNames.Goals[lane], 90 + (lane * 95), 90, 0.62f);
            At(ArtNames.Goals[lane], 830 + (lane * 95), 90, 0.62f);
        }

        At(ArtNames.GoalFlashes[2], 1020, 90, 0.62f);
        At(ArtNames.ArrowEffects[2], 1020, 90, 0.62f);
        At(ArtNames.MusicNoteEffects[1], 945, 52, 0.5f);
        At(ArtNames.EnemyNote, 90, 210, 0.62f);
        At(ArtNames.EnemyNote, 280, 330, 0.62f);
        At(ArtNames.PlayerNotes[0], 830, 250, 0.62f);
        At(ArtNames.PlayerNotes[3], 1115, 170, 0.62f);
        At(ArtNames.PlayerNotes[1], 925, 390, 0.62f);
        At(ArtNames.PlayerNotes[3], 1115, 460, 0.62f);
        At(ArtNames.Judgements[4], 1000, 200, 0.55f);
        At(ArtNames.ScoreBarFrame, 640, 690, 1f);
        At(ArtNames.Icon(opponentKey), 420, 688, 0.55f);
        At(ArtNames.Icon(Beatrova.Game.SongData.WeekTable.PlayerKey), 860, 688, 0.55f);
        At(ArtNames.Symbol("Pause"), 1230, 48, 0.5f);

        using var snap = surface.Snapshot();
        using var data = snap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
