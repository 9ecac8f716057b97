/*
 * Puts together the free-play screen once, in code, and hands back a PanelFreePlay that is wired
 * but inactive. Build makes the top bar, then a scroll list with a card for each song, then the
 * dialogs, and only after that adds the PanelFreePlay component, registers its screens and copies
 * the control references into its fields. The helpers build one part each and return what Build
 * must wire, the pre-start dialog through a PreStartParts value because it has so many controls.
 * Texts that depend on the song are left empty here, for the components that receive them. Most
 * geometry is fixed offsets, so a changed size can touch several neighbours.
 */
using System.Numerics;
using Beatrova.Game.Screens;
using Beatrova.Game.SongData;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Scenes;

/// <summary>
/// The free-play panel's layout: a clipped, scrolling list of one card per song of the week
/// table, the top bar (Back, Tutorial, coins and the add-coin entry), the pre-start dialog and
/// the add-coin dialog. The list ends above the banner's strip.
/// </summary>
public static class FreePlayLayout
{
    public const string Name = "PanelFreePlay";

    public const string ListName = "SongList";

    /// <summary>
    /// Goes into the pre-start dialog's ModeRequire label, which is built inactive and handed to
    /// the panel as m_ModeRequire.
    /// </summary>
    public const string ModeRequireText = "Win this song on an easier difficulty to play this one.";

    public const string UnlockRequireText = "Coming soon";

    /// <summary>
    /// Centred at y -10, a height of 480 puts the view's edges at 230 and -250, and shows a little
    /// over three cards at a pitch of 144. The width also sets the card width in BuildCard.
    /// </summary>
    public static readonly Vector2 ListSize = new(1040f, 480f);

    /// <summary>Centre of the list's view, as an offset from the screen's centre.</summary>
    public static readonly Vector2 ListCentre = new(0f, -10f);

    /// <summary>
    /// Drives the card face, the accent strip (130 - 30 = 100 high) and CardPitch. The portrait
    /// frame is a fixed 112, so a card lower than that no longer holds it.
    /// </summary>
    public const float CardHeight = 130f;

    /// <summary>
    /// Used both for the scroll list's spacing and for CardPitch, so the band markers keep in step
    /// with the real distance between cards.
    /// </summary>
    public const float CardSpacing = 14f;

    /// <summary>
    /// Distance from one card's top to the next: 130 + 14 = 144.
    /// </summary>
    public const float CardPitch = CardHeight + CardSpacing;

    /// <summary>The portrait animation each card plays in the pre-start dialog.</summary>
    public const string BossAnimation = PortraitSkeletons.Sing;

    /// <summary>
    /// Builds the whole panel under the parent and returns it inactive, so the caller or the screen
    /// code has to show it. Each call also registers the panel, the pre-start dialog and the
    /// add-coin dialog with the engine's ScreenRegistry.
    /// </summary>
    public static PanelFreePlay Build(Transform parent, MenuStyle style)
    {
        var root = UiBuilder.Element(parent, Name);
        style.Screen(root, "Background");
        style.Title(root, "Title", "FREE PLAY", new Vector2(0f, -22f));
        var back = style.Button(root, "ButtonBack", "BACK", Anchors.TopLeft, new Vector2(24f, -24f), new Vector2(140f, 56f), MenuStyle.Tone.Grey, MenuStyle.SmallSize);
        var tutorial = style.Button(root, "ButtonTutorial", "TUTORIAL", Anchors.TopLeft, new Vector2(180f, -24f), new Vector2(180f, 56f), MenuStyle.Tone.Violet, MenuStyle.SmallSize);
        // Measured inward from the right edge: the add-coin button covers 24 to 84, so the pill
        // starts at 92 to leave a gap of 8. Import is set further in, at 310, to leave room for
        // the pill.
        style.CoinPill(root, "Coins", Anchors.TopRight, new Vector2(-92f, -24f));
        var addCoin = style.IconButton(root, "ButtonAddCoin", "Plus", style.Shapes.Plus, Anchors.TopRight, new Vector2(-24f, -22f), 60f, MenuStyle.Tone.Gold);
        var import = style.Button(root, "ButtonImport", "IMPORT…", Anchors.TopRight, new Vector2(-310f, -24f), new Vector2(180f, 56f), MenuStyle.Tone.Blue, MenuStyle.SmallSize);

        // Created inactive and switched on once the song cards are in it. The content element that
        // comes out is the parent of the cards, and YourSongsLayout is given the same one.
        var list = UiBuilder.ScrollList(root, ListName, ListSize, CardSpacing, out var content, padding: new Padding(20f, 20f, 8f, 8f), active: false);
        list.GameObject.RectTransform!.Centre(ListSize, ListCentre);
        var cards = new List<UISong>(WeekTable.SongNames.Length);
        for (var i = 0; i < WeekTable.SongNames.Length; i++)
        {
            // Cards are added in the order of WeekTable.SongNames, so the position in m_UISongs is
            // the song's index.
            cards.Add(BuildCard(content, style, i));
        }

        list.GameObject.SetActive(true);

        // The band reaches one card beyond each edge of the view: a card entering from
        // either side is already drawn under the clip, and the arrow keys can reach it.
        var top = UiBuilder.Element(root, "Top").Centre(Vector2.Zero, ListCentre + new Vector2(0f, (ListSize.Y / 2f) + CardPitch));
        // With the present sizes the offset is 240 + 144 = 384, which puts Top at y 374 and Bottom
        // at y -394.
        var bottom = UiBuilder.Element(root, "Bottom").Centre(Vector2.Zero, ListCentre - new Vector2(0f, (ListSize.Y / 2f) + CardPitch));
        top.GameObject.SetActive(true);
        bottom.GameObject.SetActive(true);

        var preStart = BuildPreStart(root, style, out var parts);
        var addCoinPanel = BuildAddCoin(root, style, out var watch, out var closeAddCoin);
        var practiceSetup = PracticeSetupLayout.Build(root, style);

        // Added only now because the registry is looked up through the component's Engine.
        var panel = root.GameObject.AddComponent<PanelFreePlay>();
        var screens = ScreenRegistry.For(panel.Engine);
        screens.Register(panel, PanelFreePlay.ScreenName, PanelFreePlay.ScreenOrder);
        // The dialogs are registered as functions that read the panel's fields when called. Those
        // fields are still unset at this point and are filled a few lines below, so passing their
        // values directly would register nothing useful.
        screens.Register(PanelFreePlay.PreStartScreen, PanelFreePlay.PreStartScreenOrder, () => panel.m_PanelPreStart);
        screens.Register(PanelFreePlay.AddCoinScreen, PanelFreePlay.AddCoinScreenOrder, () => panel.m_PanelAddCoin);
        panel.m_UISongs = cards;
        panel.m_Top = top;
        panel.m_Bottom = bottom;
        panel.m_ButtonBack = back;
        panel.m_ButtonTutorial = tutorial;
        panel.m_ButtonAddCoin = addCoin;
        panel.m_PanelAddCoin = addCoinPanel;
        panel.m_ButtonWatchCoin = watch;
        panel.m_ButtonCloseAddCoin = closeAddCoin;
        panel.m_PanelPreStart = preStart;
        panel.m_TextMode = parts.Mode;
        panel.m_ButtonPrevious = parts.Previous;
        panel.m_ButtonNext = parts.Next;
        panel.m_ModeRequire = parts.Require;
        panel.m_CharacterSpine = parts.Portrait;
        panel.m_ButtonPlay = parts.Play;
        panel.m_ButtonPractice = parts.Practice;
        panel.m_PanelPracticeSetup = practiceSetup;
        panel.m_ButtonClosePreStart = parts.Close;
        panel.m_TextSongName = parts.SongName;
        panel.m_TextArena = parts.Arena;
        panel.m_UIStar = parts.Stars;
        // Appends to the panel's own list instead of replacing it, so running this twice on one
        // panel would double the colours.
        panel.m_ModeColors.AddRange(MenuStyle.ModeColors);
        panel.m_TextModeHeading = parts.ModeHeading;
        // Runs last, when the panel's other fields are set. The import button is passed on here
        // and is not stored on the panel by this method.
        YourSongsLayout.Build(panel, root, content, style, import);

        // Switches the panel on once, with all its references in place, and straight off again, so
        // it is returned hidden but has already been activated.
        root.GameObject.SetActive(true);
        root.GameObject.SetActive(false);
        return panel;
    }

    private static UISong BuildCard(RectTransform content, MenuStyle style, int index)
    {
        // Index 0 gives "Card01" and index 11 gives "Card12". The invariant culture keeps the
        // digits the same on every system.
        var card = UiBuilder.Element(content, "Card" + (index + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture));
        // No position is worked out per card, since the list was given the spacing. The 40 taken
        // off the width matches the list's two side paddings of 20, leaving 1000.
        card.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ListSize.X - 40f, CardHeight));
        // Everything drawn sits under this inner element, which UISong receives as m_Content. It
        // can be switched off while the card itself stays active and keeps its UISong.
        var inner = UiBuilder.Element(card, "Content");
        style.CardFace(inner, "Face", CardHeight);
        // The week's Id is used directly as an index into WeekColors, so each Id in the week table
        // needs an entry there.
        var accent = style.Panel(inner, "Accent", Anchors.Left, new Vector2(10f, 0f), new Vector2(10f, CardHeight - 30f), Color.FromRgba(WeekTable.WeekColors[WeekOf(index)]));
        accent.RaycastTarget = false;

        var portraitFrame = style.Panel(inner, "PortraitFrame", Anchors.Left, new Vector2(32f, 0f), new Vector2(112f, 112f), Color.FromRgb(0x1A1033));
        portraitFrame.RaycastTarget = false;
        var portraitRt = UiBuilder.Element(portraitFrame.RectTransform, "Portrait");
        portraitRt.Stretch(4f, 4f, 4f, 4f);
        var portrait = portraitRt.GameObject.AddComponent<SkeletonView>();
        portrait.StartingAnimation = PortraitSkeletons.Idle;
        portraitRt.GameObject.SetActive(true);
        // When the art has no "Lock" picture, the built-in shape is used and coloured gold; real
        // art gets white. The coin pictures follow the same rule.
        var lockIcon = style.Picture(inner, "ImageLock", style.Art("Lock") ?? style.Shapes.Lock, Anchors.Left, new Vector2(112f, -30f), new Vector2(40f, 46f), style.Art("Lock") is null ? MenuStyle.Gold : Color.White);

        var name = style.Label(inner, "TextSongName", "", Anchors.Left, new Vector2(166f, 20f), new Vector2(430f, 48f), MenuStyle.HeadingSize, MenuStyle.TextColor, TextAlign.MiddleLeft, outline: true);
        var arena = style.Label(inner, "TextArena", "", Anchors.Left, new Vector2(168f, -26f), new Vector2(200f, 30f), MenuStyle.SmallSize, MenuStyle.MutedText, TextAlign.MiddleLeft);

        // The best won accuracy of each difficulty, beside the week's label.
        var best = style.Label(inner, "TextBest", "", Anchors.Left, new Vector2(270f, -26f), new Vector2(420f, 30f), MenuStyle.SmallSize, MenuStyle.Gold, TextAlign.MiddleLeft);
        best.ShrinkToFit = true;

        var stars = style.Stars(inner, "Stars", Anchors.Right, new Vector2(-236f, 0f), 40f);
        // Lies almost on top of the stars (240 against 236 from the right edge). UISong gets both,
        // the cost through m_CostGroup.
        var cost = UiBuilder.Element(inner, "Cost").PlaceAt(Anchors.Right, new Vector2(-240f, 0f), new Vector2(170f, 44f));
        style.Picture(cost, "Coin", style.Art("Coin") ?? style.Shapes.Coin, Anchors.Left, Vector2.Zero, new Vector2(34f), style.Art("Coin") is null ? MenuStyle.Gold : Color.White);
        var costText = style.Label(cost, "TextCost", "", Anchors.Left, new Vector2(42f, 0f), new Vector2(128f, 40f), MenuStyle.BodySize, MenuStyle.Gold, TextAlign.MiddleLeft);
        cost.GameObject.SetActive(true);

        var play = style.Button(inner, "ButtonPlay", "PLAY", Anchors.Right, new Vector2(-24f, 0f), new Vector2(180f, 68f), MenuStyle.Tone.Green, MenuStyle.BodySize);
        var replay = style.Button(inner, "ButtonReplay", "WATCH REPLAY", Anchors.Right, new Vector2(-392f, 0f), new Vector2(196f, 50f), MenuStyle.Tone.Violet, MenuStyle.SmallSize, active: false);
        // Shares its place and width with the play button and the "Coming soon" text. This layout
        // does not choose between them: UISong holds all three, and the text starts inactive.
        var unlock = style.Button(inner, "ButtonUnlock", "UNLOCK", Anchors.Right, new Vector2(-24f, 0f), new Vector2(180f, 68f), MenuStyle.Tone.Gold, MenuStyle.BodySize, active: false);
        // Makes room for the video icon, which starts 12 in and is 34 wide, so it ends at 46,
        // inside the inset of 48.
        style.InsetLabel(unlock, 48f);

        style.Picture(unlock.RectTransform, "Video", style.Shapes.Video, Anchors.Left, new Vector2(12f, 3f), new Vector2(34f), MenuStyle.TextColor);
        unlock.GameObject.SetActive(true);
        var require = style.Label(inner, "PanelUnlockRequire", UnlockRequireText, Anchors.Right, new Vector2(-24f, 0f), new Vector2(180f, 60f), MenuStyle.SmallSize, MenuStyle.MutedText, active: false);
        inner.GameObject.SetActive(true);

        // Added while the card is still being built; the card is activated only after every field
        // below is set.
        var ui = card.GameObject.AddComponent<UISong>();
        ui.m_Content = inner.GameObject;
        ui.m_ImageLock = lockIcon.GameObject;
        ui.m_CharacterSpine = portrait;
        ui.m_PanelUnlockRequire = require.GameObject;
        ui.m_TextSongName = name;
        ui.m_TextArena = arena;
        ui.m_TextBest = best;
        ui.m_ButtonUnlock = unlock;
        ui.m_ButtonPlay = play;
        ui.m_ButtonReplay = replay;
        ui.m_UIStar = stars;
        ui.m_TextCost = costText;
        ui.m_BossAnimation = BossAnimation;
        ui.m_CostGroup = cost.GameObject;
        ui.m_ImageWeekColor = accent;
        card.GameObject.SetActive(true);
        return ui;
    }

    /// <summary>
    /// Runs before the PanelFreePlay component exists, so it cannot wire anything itself and
    /// returns its controls through parts. The dialog comes back inactive.
    /// </summary>
    private static GameObject BuildPreStart(RectTransform root, MenuStyle style, out PreStartParts parts)
    {
        var panel = UiBuilder.Element(root, "PanelPreStart");
        style.Dim(panel, "Dim");
        var dialog = style.Panel(panel, "Dialog", Anchors.Center, new Vector2(0f, 20f), new Vector2(800f, 480f), art: "PanelDark");
        // Lets the dialog's face take pointer hits, so a press between its controls does not reach
        // what lies behind it.
        dialog.RaycastTarget = true;
        var d = dialog.RectTransform;
        var close = style.IconButton(d, "ButtonClose", "Close", style.Shapes.Cross, Anchors.TopRight, new Vector2(-16f, -16f), 60f, MenuStyle.Tone.Grey);

        var frame = style.Panel(d, "PortraitFrame", Anchors.Left, new Vector2(28f, 0f), new Vector2(270f, 400f), MenuStyle.CardColor, "PanelCard");
        frame.RaycastTarget = false;
        var portraitRt = UiBuilder.Element(frame.RectTransform, "Portrait");
        portraitRt.Stretch(8f, 8f, 8f, 8f);
        var portrait = portraitRt.GameObject.AddComponent<SkeletonView>();
        portrait.StartingAnimation = PortraitSkeletons.Idle;
        portraitRt.GameObject.SetActive(true);

        // Centre of the column to the right of the portrait. The frame spans -372 to -102 in the
        // 800-wide dialog, and a 430-wide label centred on 160 spans -55 to 375.
        const float x = 160f;
        var songName = style.Label(d, "TextSongName", "", Anchors.Center, new Vector2(x, 170f), new Vector2(430f, 56f), 40f, MenuStyle.TextColor, outline: true);
        var arena = style.Label(d, "TextArena", "", Anchors.Center, new Vector2(x, 122f), new Vector2(430f, 30f), MenuStyle.SmallSize, MenuStyle.MutedText);
        // A long arena name stays on one line and shrinks, because the stars sit close below it.
        // The requirement text further down wraps instead.
        arena.Wrap = false;
        arena.ShrinkToFit = true;
        var stars = style.Stars(d, "Stars", Anchors.Center, new Vector2(x, 72f), 44f);

        var modeHeading = style.Label(d, "TextDifficulty", "DIFFICULTY", Anchors.Center, new Vector2(x, 18f), new Vector2(300f, 26f), MenuStyle.SmallSize, MenuStyle.MutedText);
        var previous = style.IconButton(d, "ButtonPrevious", "Previous", style.Shapes.ArrowLeft, Anchors.Center, new Vector2(x - 150f, -30f), 62f, MenuStyle.Tone.Violet);
        var mode = style.Label(d, "TextMode", "EASY", Anchors.Center, new Vector2(x, -30f), new Vector2(220f, 54f), 38f, MenuStyle.ModeColors[0], outline: true);
        var next = style.IconButton(d, "ButtonNext", "Next", style.Shapes.ArrowRight, Anchors.Center, new Vector2(x + 150f, -30f), 62f, MenuStyle.Tone.Violet);
        var require = style.Label(d, "ModeRequire", ModeRequireText, Anchors.Center, new Vector2(x, -88f), new Vector2(440f, 52f), MenuStyle.SmallSize, MenuStyle.Gold, active: false);
        require.Wrap = true;
        // Play spans -25 to 195 and Practice 210 to 370, which leaves 15 between them and keeps
        // both inside the dialog's edge at 400.
        var play = style.Button(d, "ButtonPlay", "PLAY", Anchors.Center, new Vector2(x - 75f, -168f), new Vector2(220f, 84f), MenuStyle.Tone.Green, MenuStyle.HeadingSize);
        var practice = style.Button(d, "ButtonPractice", "PRACTICE", Anchors.Center, new Vector2(x + 130f, -168f), new Vector2(160f, 68f), MenuStyle.Tone.Violet, MenuStyle.SmallSize);

        // The arguments are matched by position. Several share the types Button and Text, so a
        // swapped pair would still compile and wire the wrong control.
        parts = new PreStartParts(mode, previous, next, require.GameObject, portrait, play, practice, close, songName, arena, stars, modeHeading);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    private static GameObject BuildAddCoin(RectTransform root, MenuStyle style, out Button watch, out Button close)
    {
        var panel = UiBuilder.Element(root, "PanelAddCoin");
        style.Dim(panel, "Dim");
        var dialog = style.Panel(panel, "Dialog", Anchors.Center, new Vector2(0f, 30f), new Vector2(600f, 340f), art: "PanelDark");
        dialog.RaycastTarget = true;
        var d = dialog.RectTransform;
        close = style.IconButton(d, "ButtonClose", "Close", style.Shapes.Cross, Anchors.TopRight, new Vector2(-16f, -16f), 56f, MenuStyle.Tone.Grey);
        style.Label(d, "Title", "GET COINS", Anchors.Top, new Vector2(0f, -28f), new Vector2(400f, 50f), MenuStyle.HeadingSize, MenuStyle.Gold, outline: true);
        style.Picture(d, "Coin", style.Art("Coin") ?? style.Shapes.Coin, Anchors.Center, new Vector2(0f, 40f), new Vector2(72f), style.Art("Coin") is null ? MenuStyle.Gold : Color.White);
        // The amount comes from PanelFreePlay.VideoCoins, so the sentence follows that constant.
        style.Label(d, "Text", $"Watch a short video to get {PanelFreePlay.VideoCoins} coins.", Anchors.Center, new Vector2(0f, -28f), new Vector2(520f, 36f), MenuStyle.BodySize, MenuStyle.TextColor);
        watch = style.Button(d, "ButtonWatch", "WATCH", Anchors.Center, new Vector2(0f, -100f), new Vector2(240f, 72f), MenuStyle.Tone.Gold, MenuStyle.BodySize, active: false);
        // The same arrangement as a card's unlock button: the icon ends at 14 + 36 = 50, inside
        // the inset of 52.
        style.InsetLabel(watch, 52f);

        style.Picture(watch.RectTransform, "Video", style.Shapes.Video, Anchors.Left, new Vector2(14f, 3f), new Vector2(36f), MenuStyle.TextColor);
        watch.GameObject.SetActive(true);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>
    /// Finds a song's week by counting songs through the weeks in table order, which holds only
    /// while SongNames lists the songs in that same order.
    /// </summary>
    private static int WeekOf(int songIndex)
    {
        var n = 0;
        foreach (var week in WeekTable.Weeks)
        {
            // n becomes the index just past this week's last song. With two weeks of three songs,
            // index 4 fails against 3, then passes against 6, and the second week's Id is
            // returned.
            n += week.Songs.Length;
            if (songIndex < n)
            {
                return week.Id;
            }
        }

        // Reached when the index lies beyond all the weeks' songs; such a card takes the colour at
        // index 0.
        return 0;
    }

    private readonly record struct PreStartParts(
        Text Mode,
        Button Previous,
        Button Next,
        GameObject Require,
        SkeletonView Portrait,
        Button Play,
        Button Practice,
        Button Close,
        Text SongName,
        Text Arena,
        UIStar Stars,
        Text ModeHeading);
}
