using System.Numerics;
using Beatrova.Game.Screens;
using Beatrova.Game.SongData;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Scenes;

/// <summary>
/// The story panel's layout: the week's label and title on top, its picture on the left and its
/// tracks on the right, the arrows at the screen's sides, and the difficulty row with Play (or
/// the requirement note) underneath, clear of the banner's strip.
/// </summary>
public static class StoryLayout
{
    public const string Name = "PanelStoryMode";

    public const string RequireText = "Unlock all three songs in Free Play to play this week.";

    public static readonly string[] ModeLabels = ["EASY", "NORMAL", "HARD"];

    public static readonly Vector2 PictureSize = new(560f, 315f);

    /// <summary>The week's picture and the lock's shade keep this far inside the frame, clear of its rim.</summary>
    public const float PictureInset = 14f;

    public const float ModeRowY = -215f;

    /// <summary>Tint of the difficulties not chosen.</summary>
    public static readonly Color ModeDim = new(0.72f, 0.72f, 0.78f, 1f);

    public static PanelStoryMode Build(Transform parent, MenuStyle style)
    {
        var root = UiBuilder.Element(parent, Name);
        var background = style.Screen(root, "Background");
        style.Title(root, "Title", "STORY MODE", new Vector2(0f, -22f));
        var back = style.Button(root, "ButtonBack", "BACK", Anchors.TopLeft, new Vector2(24f, -24f), new Vector2(140f, 56f), MenuStyle.Tone.Grey, MenuStyle.SmallSize);

        // The week's label between the arrows that step through the weeks.
        var weekName = style.Label(root, "TextWeek", "Week 1", Anchors.Center, new Vector2(0f, 232f), new Vector2(380f, 60f), 44f, MenuStyle.TextColor, outline: true);
        var weekTitle = style.Label(root, "TextWeekTitle", "", Anchors.Center, new Vector2(0f, 186f), new Vector2(600f, 34f), MenuStyle.BodySize, MenuStyle.MutedText);

        // The week's picture in a frame, with the lock over it while the week is locked.
        var frame = style.Panel(root, "PictureFrame", Anchors.Center, new Vector2(-250f, 20f), PictureSize, MenuStyle.CardColor, "PanelCard");
        var picture = UiBuilder.Image(frame.RectTransform, "ImageWeek", Color.White, PictureSize - new Vector2(PictureInset * 2), null, active: false);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.GameObject.SetActive(true);
        var lockGroup = UiBuilder.Element(frame.RectTransform, "Lock");
        lockGroup.Stretch(PictureInset, PictureInset, PictureInset, PictureInset);

        // Rounded like the frame: a square shade would poke out over the frame's rounded rim.
        var shade = UiBuilder.Panel(lockGroup, "Shade", Color.FromRgb(0x07040F, 0.55f), style.Shapes.RoundedPanel);
        shade.Type = ImageType.Sliced;
        shade.RaycastTarget = false;
        style.Picture(lockGroup, "LockIcon", style.Art("Lock") ?? style.Shapes.Lock, Anchors.Center, Vector2.Zero, new Vector2(104f, 122f), style.Art("Lock") is null ? MenuStyle.Gold : Color.White);
        lockGroup.GameObject.SetActive(true);

        // The tracks.
        var tracks = style.Panel(root, "Tracks", Anchors.Center, new Vector2(300f, 20f), new Vector2(460f, PictureSize.Y), MenuStyle.PanelColor, "PanelDark");
        style.Label(tracks.RectTransform, "Header", "TRACKS", Anchors.Top, new Vector2(0f, -30f), new Vector2(400f, 40f), MenuStyle.BodySize, MenuStyle.Gold, outline: true);
        var lines = new Text[3];
        for (var i = 0; i < 3; i++)
        {
            lines[i] = style.Label(tracks.RectTransform, "TextTrack" + (i + 1), "", Anchors.Center, new Vector2(0f, 40f - (i * 66f)), new Vector2(390f, 52f), 32f, MenuStyle.TextColor, TextAlign.MiddleLeft);
        }

        var previous = style.IconButton(root, "ButtonPrevious", "Previous", style.Shapes.ArrowLeft, Anchors.Center, new Vector2(-250f, 232f), 68f, MenuStyle.Tone.Violet);
        var next = style.IconButton(root, "ButtonNext", "Next", style.Shapes.ArrowRight, Anchors.Center, new Vector2(250f, 232f), 68f, MenuStyle.Tone.Violet);

        // Difficulty row and Play.
        style.Label(root, "TextDifficulty", "DIFFICULTY", Anchors.Center, new Vector2(-250f, -158f), new Vector2(300f, 26f), MenuStyle.SmallSize, MenuStyle.MutedText);
        var modes = new List<Button?>(3);
        for (var i = 0; i < 3; i++)
        {
            var mode = style.Button(root, "ButtonMode" + ModeLabels[i], ModeLabels[i], Anchors.Center, new Vector2(-470f + (i * 220f), ModeRowY), new Vector2(200f, 70f), MenuStyle.ModeTones[i], MenuStyle.BodySize);

            // The chosen difficulty is the one that cannot be pressed: it shows bright (and
            // larger), the others a little dimmer, rather than the usual greyed-out look.
            mode.Colors = mode.Colors with { Normal = ModeDim, Highlighted = Color.White, Disabled = Color.White };
            modes.Add(mode);
        }

        var playBlock = UiBuilder.Element(root, "PanelPlay");
        var play = style.Button(playBlock, "ButtonPlay", "PLAY", Anchors.Center, new Vector2(330f, ModeRowY), new Vector2(280f, 84f), MenuStyle.Tone.Green, MenuStyle.HeadingSize);
        playBlock.GameObject.SetActive(true);
        var require = style.Panel(root, "TextRequire", Anchors.Center, new Vector2(330f, ModeRowY), new Vector2(430f, 84f), Color.FromRgb(0x12081F, 0.85f), active: false);
        style.Picture(require.RectTransform, "Lock", style.Art("Lock") ?? style.Shapes.Lock, Anchors.Left, new Vector2(16f, 0f), new Vector2(40f, 46f), style.Art("Lock") is null ? MenuStyle.Gold : Color.White);
        var note = style.Label(require.RectTransform, "Text", RequireText, Anchors.Left, new Vector2(66f, 0f), new Vector2(350f, 70f), MenuStyle.SmallSize, MenuStyle.Gold);
        note.Wrap = true;
        require.GameObject.SetActive(true);

        var weekSprites = new List<Sprite?>(WeekTable.Weeks.Length);
        foreach (var week in WeekTable.Weeks)
        {
            weekSprites.Add(style.Art("Week" + week.Id) ?? style.Shapes.WeekCard("Week" + week.Id, Color.FromRgba(WeekTable.WeekColors[week.Id])));
        }

        var panel = root.GameObject.AddComponent<PanelStoryMode>();
        ScreenRegistry.For(panel.Engine).Register(panel, PanelStoryMode.ScreenName, PanelStoryMode.ScreenOrder);
        panel.m_ImageBG = background;
        panel.m_TextBossName = weekName;
        panel.m_TextWeekTitle = weekTitle;
        panel.m_TextTrack1 = lines[0];
        panel.m_TextTrack2 = lines[1];
        panel.m_TextTrack3 = lines[2];
        panel.m_TextTracks = [.. lines];
        panel.m_ImageBossAvatar = picture;
        panel.m_Lock = lockGroup.GameObject;
        panel.m_PanelPlay = playBlock.GameObject;
        panel.m_TextRequire = require.GameObject;
        panel.m_ButtonBossNext = next;
        panel.m_ButtonBossPrevious = previous;
        panel.m_ButtonPlay = play;
        panel.m_ButtonBack = back;
        panel.m_ButtonModes = modes;
        panel.m_ModeColors = [.. MenuStyle.ModeColors];
        panel.m_WeekSprites = weekSprites;

        // Awake wires the buttons and registers the panel; it then waits hidden for the menu.
        root.GameObject.SetActive(true);
        root.GameObject.SetActive(false);
        return panel;
    }
}
