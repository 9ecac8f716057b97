using System.Numerics;
using Beatrova.Game.SongData;
using Beatrova.Platform.Graphics;

namespace Beatrova.Game.Scenes;

/// <summary>
/// The opponents' animated portraits for free play, where the art supplies none: the opponent's
/// avatar picture on a small rig (or, without a picture, a figure in the opponent's colour)
/// with a calm idle loop and a livelier singing loop for the pre-start dialog.
/// </summary>
public static class PortraitSkeletons
{
    public const string Idle = "idle";

    public const string Sing = "sing";

    /// <summary>A portrait of <paramref name="opponentKey"/>; <paramref name="avatar"/> when there is one.</summary>
    public static SkeletonData Build(string opponentKey, Sprite? avatar, MenuArt shapes)
    {
        var data = new SkeletonData("Portrait_" + opponentKey)
            .AddBone("root", null, Vector2.Zero)
            .AddBone("body", "root", new Vector2(0f, 0f))
            .AddBone("head", "body", new Vector2(0f, 62f));
        if (avatar is not null)
        {
            data.AddSlot("avatar", "body", avatar, new Vector2(100f, 100f * avatar.Rect.Height / MathF.Max(1f, avatar.Rect.Width)), new Vector2(0f, 50f));
        }
        else
        {
            var color = ColorOf(opponentKey);
            var light = Color.Lerp(color, Color.White, 0.35f);
            var dark = Color.FromRgb(0x1A1033);
            data.AddSlot("torso", "body", shapes.RoundedPanel, new Vector2(70f, 64f), new Vector2(0f, 30f), color: color)
                .AddSlot("face", "head", shapes.Disc, new Vector2(58f, 58f), new Vector2(0f, 6f), color: light)
                .AddSlot("eyeLeft", "head", shapes.Disc, new Vector2(9f, 11f), new Vector2(-11f, 10f), color: dark)
                .AddSlot("eyeRight", "head", shapes.Disc, new Vector2(9f, 11f), new Vector2(11f, 10f), color: dark)
                .AddSlot("mouth", "head", shapes.RoundedPanel, new Vector2(18f, 6f), new Vector2(0f, -8f), color: dark);
        }

        data.AddAnimation(Idle, 2f)
            .Scale("body", (0f, Vector2.One), (1f, new Vector2(1f, 1.035f)), (2f, Vector2.One))
            .Rotate("head", (0f, 0f), (0.5f, 4f), (1.5f, -4f), (2f, 0f));
        data.AddAnimation(Sing, 0.8f)
            .Rotate("body", (0f, -7f), (0.4f, 7f), (0.8f, -7f))
            .Translate("body", (0f, Vector2.Zero), (0.2f, new Vector2(0f, 7f)), (0.4f, Vector2.Zero), (0.6f, new Vector2(0f, 7f)), (0.8f, Vector2.Zero))
            .Rotate("head", (0f, 6f), (0.4f, -6f), (0.8f, 6f));
        return data;
    }

    /// <summary>The colour of the first week the opponent sings in (the tutorial's for the coach).</summary>
    public static Color ColorOf(string opponentKey)
    {
        foreach (var week in WeekTable.Weeks)
        {
            if (week.Characters.Length > 0 && (week.Id == 0 ? week.Characters[0] == opponentKey : week.Characters.Contains(opponentKey)))
            {
                return Color.FromRgba(WeekTable.WeekColors[week.Id]);
            }
        }

        return Color.FromRgb(0x8E63F0);
    }
}
