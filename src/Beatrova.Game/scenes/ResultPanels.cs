/*
 * Builds the object trees of a match's result screens in code and connects them to the in-game
 * panel. Build first asks Find for an earlier layout; otherwise it makes one inactive canvas
 * object, passes a shared ResultPanelArt to a builder for each screen, writes the results into the
 * in-game panel's fields and activates the canvas last. Most screen builders follow one order:
 * elements, then the screen's component, then its registration, then its fields. They draw through
 * common helpers such as Card, Label and WideButton, which use art pictures where found and made
 * shapes elsewhere. Named sizes and colours come from ResultPanelsLayout.
 */
using System.Numerics;
using Beatrova.Game.Screens;
using Beatrova.Game.Settings;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;
using static Beatrova.Game.Scenes.ResultPanelsLayout;

namespace Beatrova.Game.Scenes;

/// <summary>
/// Lays out the match's pause button, pause panel, win panel, lose panel, rate popup and
/// loading-ads overlay on a canvas of their own above the in-game panel, and hands them to it.
/// Call it while the in-game panel's object is still inactive, as with every other value set in
/// the scene; the panels start hidden.
/// </summary>
public static class ResultPanels
{
    /// <summary>
    /// Find recognises an earlier layout by this exact name among the in-game panel's child
    /// canvases, so no other canvas below that panel may carry it.
    /// </summary>
    public const string CanvasName = "ResultPanels";

    public const string PauseButtonName = "ButtonPause";

    /// <summary>
    /// Card stretches this picture over a whole card; without it, the card is built from an edge, a
    /// face and a gloss.
    /// </summary>
    public const string PanelArt = "PanelDark";

    public const string CoinArt = "Coin";

    /// <summary>
    /// Serves both the large star and the five small ones of the rate popup; the made star, tinted,
    /// takes its place when the art has none.
    /// </summary>
    public const string StarArt = "StarFull";

    /// <summary>
    /// DrawBar needs this picture and the opponent's together; with either missing, the slider
    /// keeps its plain colours.
    /// </summary>
    public const string ScoreBarPlayerArt = "ScoreBarPlayer";

    public const string ScoreBarOpponentArt = "ScoreBarOpponent";

    /// <summary>
    /// Optional even when both score bar pictures exist: DrawBar then leaves out just the frame.
    /// </summary>
    public const string ScoreBarFrameArt = "ScoreBarFrame";

    /// <summary>The art panel's border (64 of its pixels) shows at this many times smaller: rounded like the buttons, not a frame.</summary>
    private const float PanelArtScale = 1.6f;

    /// <summary>The player's portrait, when the art has one.</summary>
    public const string PlayerAvatar = "Avatar_" + WeekTable.PlayerKey;

    // Hover brightens the face a little, a press darkens it; a control that cannot be pressed
    // is faded as a whole by its ButtonDim instead of being tinted.
    private static readonly ColorBlock s_buttonColors = new(
        new Color(0.9f, 0.9f, 0.9f, 1f),
        Color.White,
        new Color(0.7f, 0.7f, 0.7f, 1f),
        Color.White,
        new Color(0.9f, 0.9f, 0.9f, 1f));

    // A drawn button shows hover and press by its pictures; only the press darkens it a little more.
    private static readonly ColorBlock s_drawnButtonColors = new(Color.White, Color.White, new Color(0.92f, 0.92f, 0.92f, 1f), Color.White, Color.White);

    /// <summary>Share of a drawn button's height by which its face (and so its label) sits above the middle.</summary>
    private const float ArtLabelLift = 0.09f;

    /// <summary>
    /// Builds the screens under <paramref name="ingame"/>'s object and sets its fields. A pause
    /// button or loading overlay the heads-up panel already has is kept; otherwise one is built here.
    /// </summary>
    /// <param name="linkRate">The page the rate popup opens; when null, the settings' link (settings.json's "rateLink", <see cref="PopupRate.DefaultLinkRate"/> by default).</param>
    /// <param name="playerIcon">The player's portrait on the lose panel; the art's "Avatar_" picture of the player when null.</param>
    /// <param name="art">The art by name (as the heads-up panel gets it); the resource store's "Art/" pictures when null.</param>
    public static ResultPanelSet Build(PanelIngame ingame, string? linkRate = null, Sprite? playerIcon = null, Func<string, Sprite?>? art = null)
    {
        // Laid out once: a second call (the match and the main scene may both ask) answers the first's.
        if (Find(ingame) is { } built)
        {
            // The other arguments of a later call have no effect: the link, portrait and art of
            // the first layout stay.
            return built;
        }

        var look = new ResultPanelArt(art);
        // Created inactive so that nothing added below becomes active in the hierarchy before its
        // fields are filled. Adding components to an active object instead would let them start
        // half set up.
        var go = new GameObject(CanvasName, active: false, rectTransform: true);
        go.Transform.SetParent(ingame.Transform, worldPositionStays: false);
        var root = go.RectTransform!;
        root.Stretch();
        var canvas = go.AddComponent<Canvas>();
        // The canvas is a child of the in-game panel, so it needs a sort order of its own to be
        // drawn above that panel rather than in its place among the panel's children.
        canvas.OverrideSorting = true;
        canvas.SortOrder = SortOrder;

        // A live button from the heads-up panel is used as it is and stays under its own parent,
        // so the returned set can hold objects that are not below this canvas. The loading overlay
        // follows the same rule.
        var pauseButton = ingame.m_ButtonPause.IsAlive() ? ingame.m_ButtonPause : BuildPauseButton(root, look);
        var pause = BuildPausePanel(root, look);
        var win = BuildWinPanel(root, look);
        // The caller's portrait wins, then the art's picture. If both are null, the lose panel
        // keeps the portrait's frame and turns the image inside it off.
        var lose = BuildLosePanel(root, look, playerIcon ?? look.Find(PlayerAvatar));
        // The first link that is not null wins: the argument, then the settings' link, then the
        // default. A missing settings service also leads to the default.
        var rate = BuildRatePopup(root, look, linkRate ?? Engine.Current.GetService<SettingsStore>()?.Current.RateLink ?? PopupRate.DefaultLinkRate);
        var loading = ingame.m_PanelLoadingAds.IsAlive() ? ingame.m_PanelLoadingAds : BuildLoadingAds(root, look);
        // The practice panel goes to the in-game panel alone: it is not part of ResultPanelSet,
        // and Find neither checks nor returns it.
        var practice = PracticePanelLayout.Build(root, look);

        // The key handler sits on the canvas object, not on the pause panel, which is hidden while
        // the song plays. Find also expects it there and treats a canvas without it as not laid
        // out.
        var keys = go.AddComponent<PauseKey>();
        keys.m_PanelIngame = ingame;

        // These fields are what WireResults works from and what Find reads later, so all of them
        // are set before either can run. The pause panel is stored as its game object, which is
        // why Find has to fetch the PanelPause component again.
        ingame.m_ButtonPause = pauseButton;
        ingame.m_PanelPause = pause.GameObject;
        ingame.m_PanelWin = win;
        ingame.m_PanelLose = lose;
        ingame.m_PopupRate = rate;
        ingame.m_PanelLoadingAds = loading;
        ingame.m_PanelPractice = practice;

        // A panel that is already awake wired itself without these; it wires them now.
        if (ingame.IsActiveAndEnabled)
        {
            ingame.WireResults();
        }

        // Switches on the canvas object only. No builder activates its screen's own object, so
        // each new screen stays hidden until something opens it.
        go.SetActive(true);
        return new ResultPanelSet(canvas, pauseButton, pause, win, lose, rate, loading, keys);
    }

    /// <summary>The screens already laid out on <paramref name="ingame"/>, or null.</summary>
    public static ResultPanelSet? Find(PanelIngame ingame)
    {
        // Inactive objects are searched too, so the layout is also found while the canvas or the
        // in-game panel is switched off.
        var canvas = ingame.GameObject.GetComponentsInChildren<Canvas>(includeInactive: true).Find(c => c.Name == CanvasName);
        // A layout counts only when it is whole. If one of these parts is missing or destroyed,
        // the answer is null and Build lays the screens out anew, instead of returning a set with
        // dead references.
        if (canvas is null || canvas.GetComponent<PauseKey>() is not { } keys
            || !ingame.m_ButtonPause.IsAlive() || ingame.m_PanelPause?.GetComponent<PanelPause>() is not { } pause
            || !ingame.m_PanelWin.IsAlive() || !ingame.m_PanelLose.IsAlive() || !ingame.m_PopupRate.IsAlive() || !ingame.m_PanelLoadingAds.IsAlive())
        {
            return null;
        }

        return new ResultPanelSet(canvas, ingame.m_ButtonPause, pause, ingame.m_PanelWin, ingame.m_PanelLose, ingame.m_PopupRate, ingame.m_PanelLoadingAds, keys);
    }

    // ---- the screens ----------------------------------------------------------------------

    private static Button BuildPauseButton(RectTransform root, ResultPanelArt art)
    {
        // RoundButton centres the button in the root; the Place call after it moves it to the top
        // right corner. The size is passed to both because the face, lip and gloss are made for
        // it.
        var button = RoundButton(root, PauseButtonName, art, Violet, PauseButtonSize);
        button.RectTransform.Place(Anchors.TopRight, Anchors.TopRight, Anchors.Center, PauseButtonOffset, PauseButtonSize);
        var face = button.RectTransform.Find("Face")!;
        // Two bars of width 12 with their centres 20 apart leave a gap of 8 between them: the
        // pause sign.
        foreach (var x in new[] { -10f, 10f })
        {
            var bar = UiBuilder.Image(face, "Bar", TextMain, new Vector2(12f, 32f), art.Rounded);
            // The rule for every use of the rounded sprite here: the shown corner is RoundedRadius
            // divided by the multiplier, so dividing RoundedRadius by the wanted corner gives the
            // multiplier. For a corner of 5 that is 32 / 5 = 6.4.
            bar.PixelsPerUnitMultiplier = ResultPanelArt.RoundedRadius / 5f;
            bar.RaycastTarget = false;
            bar.RectTransform.AnchoredPosition = new Vector2(x, 0f);
        }

        // Shown only while a song plays.
        button.GameObject.SetActive(false);
        return button;
    }

    /// <summary>
    /// Lays the controls out from top to bottom around the card's centre, then adds the PanelPause
    /// component and hands it the controls it has to drive. Positions are relative to the card, so
    /// changing PauseCardSize does not move them.
    /// </summary>
    private static PanelPause BuildPausePanel(RectTransform root, ResultPanelArt art)
    {
        var panel = UiBuilder.Element(root, "PanelPause");
        AddBackdrop(panel);
        var card = Card(panel, art, PauseCardSize);
        Label(card, "Title", "PAUSED", 58f, TextMain, new Vector2(0f, 170f), new Vector2(440f, 80f), outline: 4f);
        // Two colours are passed on purpose: the word "Green" picks the art's three button
        // pictures, and the Green colour tints the made button when one of those pictures is
        // missing.
        var resume = WideButton(card, "ButtonResume", art, "RESUME", "Green", Green, new Vector2(300f, 82f), new Vector2(0f, 66f));
        var quit = WideButton(card, "ButtonQuit", art, "QUIT", "Pink", Coral, new Vector2(300f, 72f), new Vector2(0f, -36f), 30f);
        var autoPlay = Switch(card, "ToggleAutoPlay", art, "AUTO-PLAY", new Vector2(0f, -110f));

        // The scroll speed: its name, then minus, the speed, plus.
        Label(card, "ScrollSpeedLabel", "SCROLL SPEED", 24f, TextMain, new Vector2(-92f, -164f), new Vector2(200f, 36f), TextAlign.MiddleLeft, outline: 2f);
        // The three parts share one line with small gaps: minus spans 22 to 74, the speed 77 to
        // 147 and plus 150 to 202. Widening one means moving its neighbours.
        var slower = WideButton(card, "ButtonScrollDown", art, "−", "Violet", Violet, new Vector2(52f, 44f), new Vector2(48f, -164f), 26f);
        var speed = Label(card, "TextScrollSpeed", "1.0×", 24f, TextMain, new Vector2(112f, -164f), new Vector2(70f, 36f), outline: 2f);
        var faster = WideButton(card, "ButtonScrollUp", art, "+", "Violet", Violet, new Vector2(52f, 44f), new Vector2(176f, -164f), 26f);
        Label(card, "Hint", "Esc to resume", 18f, TextSoft, new Vector2(0f, -208f), new Vector2(440f, 26f));

        var pause = panel.GameObject.AddComponent<PanelPause>();
        // Registration goes through the component's Engine, so the component has to be added
        // first. The screen's name and order come from the panel's own constants, as for the other
        // screens.
        ScreenRegistry.For(pause.Engine).Register(pause, PanelPause.ScreenName, PanelPause.ScreenOrder);
        pause.m_AutoPlay = autoPlay;
        pause.m_ButtonResume = resume;
        pause.m_ButtonQuit = quit;
        pause.m_ButtonScrollDown = slower;
        pause.m_ButtonScrollUp = faster;
        pause.m_TextScrollSpeed = speed;
        return pause;
    }

    /// <summary>
    /// The card holds the judgement counts on the left, the coins on the right and a row of buttons
    /// below, all moved sideways by LeftColumnShift; the breakdown is laid out separately by
    /// ResultBreakdownLayout. Texts that change with the result start empty or at zero and are
    /// handed to PanelWin.
    /// </summary>
    private static PanelWin BuildWinPanel(RectTransform root, ResultPanelArt art)
    {
        var panel = UiBuilder.Element(root, "PanelWin");
        AddBackdrop(panel);
        var card = Card(panel, art, WinCardSize);
        // Made before the title so that it is drawn behind it, and after the card's face so that
        // it is not hidden by it.
        var rays = UiBuilder.Image(card, "Rays", WinTitle.WithAlpha(0.3f), new Vector2(440f, 440f), art.Rays);
        rays.RaycastTarget = false;
        rays.RectTransform.AnchoredPosition = new Vector2(0f, TitleY);
        Spin(rays.GameObject, 14f);
        Label(card, "Title", "YOU WIN!", 62f, WinTitle, new Vector2(0f, TitleY), new Vector2(600f, 72f), outline: 5f);
        var songName = Label(card, "TextSongName", "", 34f, TextMain, new Vector2(0f, 165f), new Vector2(640f, 44f), outline: 3f);
        var modePill = UiBuilder.Image(card, "ModePill", Well, new Vector2(170f, 40f), art.Rounded);
        // A corner of 20 is half the pill's height of 40, which makes both ends fully round.
        modePill.PixelsPerUnitMultiplier = ResultPanelArt.RoundedRadius / 20f;
        modePill.RectTransform.AnchoredPosition = new Vector2(0f, 122f);
        // Starts in the first mode colour; the full list is given to PanelWin below. ModeColors
        // therefore needs at least one entry.
        var songMode = Label(modePill.RectTransform, "TextSongMode", "", 26f, ModeColors[0], Vector2.Zero, new Vector2(160f, 36f));

        // Holds the count texts in the order of the Judgements table. Below, they are assigned by
        // index as perfect, great, cool, bad and miss, so the table must keep that order and have
        // at least five entries; a reordered table would put counts beside the wrong names.
        var counts = new Text[Judgements.Length];
        for (var i = 0; i < Judgements.Length; i++)
        {
            var (name, color) = Judgements[i];
            var row = UiBuilder.Image(card, "Row" + name, Well, new Vector2(340f, 42f), art.Rounded);
            row.PixelsPerUnitMultiplier = ResultPanelArt.RoundedRadius / 12f;
            // Each row sits 48 below the one before and is 42 high, leaving a gap of 6: the rows
            // are centred at 74, 26, -22, -70 and -118.
            row.RectTransform.AnchoredPosition = new Vector2(LeftColumnShift - 182f, 74f - (i * 48f));
            var label = Label(row.RectTransform, "Label", name, 26f, color, new Vector2(-60f, 0f), new Vector2(190f, 38f), TextAlign.MiddleLeft, outline: 2f);
            label.ShrinkToFit = true;
            counts[i] = Label(row.RectTransform, "TextGoal" + Capitalised(name), "0", 30f, TextMain, new Vector2(90f, 0f), new Vector2(130f, 38f), TextAlign.MiddleRight, outline: 2f);
        }

        var coinBox = UiBuilder.Image(card, "CoinBox", Well, new Vector2(300f, 150f), art.Rounded);
        coinBox.PixelsPerUnitMultiplier = ResultPanelArt.RoundedRadius / 18f;
        coinBox.RectTransform.AnchoredPosition = new Vector2(LeftColumnShift + 190f, 24f);
        Label(coinBox.RectTransform, "Label", "COINS", 24f, TextSoft, new Vector2(0f, 46f), new Vector2(260f, 32f));
        // The made coin carries its own colours, so its tint is white; the made star is white and
        // needs a tint.
        Picture(coinBox.RectTransform, "CoinIcon", art, CoinArt, art.Coin, Color.White, new Vector2(68f, 68f), new Vector2(-80f, -14f));
        var coin = Label(coinBox.RectTransform, "TextCoin", "0", 56f, WinTitle, new Vector2(50f, -14f), new Vector2(160f, 70f), TextAlign.MiddleLeft, outline: 3f);
        // The box has a fixed width of 160, so a long amount is set smaller instead of running out
        // of it.
        coin.ShrinkToFit = true;
        var watch = WideButton(card, "ButtonWatchX3", art, "WATCH  ×3 COINS", "Pink", Magenta, new Vector2(300f, 66f), new Vector2(LeftColumnShift + 190f, -100f), 26f);

        // The three buttons are placed around LeftColumnShift, one step to the left, in the middle
        // and one step to the right, so they stay centred under the columns when the shift
        // changes.
        var home = WideButton(card, "ButtonHome", art, "HOME", "Violet", Violet, ThirdButtonSize, new Vector2(LeftColumnShift - ThirdButtonStep, -218f));
        var replay = WideButton(card, "ButtonWatchReplay", art, "WATCH REPLAY", "Gold", Gold, ThirdButtonSize, new Vector2(LeftColumnShift, -218f), 24f);
        var next = WideButton(card, "ButtonNext", art, "NEXT  →", "Green", Green, ThirdButtonSize, new Vector2(LeftColumnShift + ThirdButtonStep, -218f));
        // This card already lists the counts in its own rows, so the breakdown is built without
        // them. The lose card has no such rows and asks for them.
        var breakdown = ResultBreakdownLayout.Build(card, art, withCounts: false);

        var win = panel.GameObject.AddComponent<PanelWin>();
        ScreenRegistry.For(win.Engine).Register(win, PanelWin.ScreenName, PanelWin.ScreenOrder);
        win.m_TextCoin = coin;
        win.m_TextGoalPerfect = counts[0];
        win.m_TextGoalGreat = counts[1];
        win.m_TextGoalCool = counts[2];
        win.m_TextGoalBad = counts[3];
        win.m_TextGoalMiss = counts[4];
        win.m_TextSongName = songName;
        win.m_TextSongMode = songMode;
        win.m_ButtonWatchX3 = watch;
        win.m_ButtonNext = next;
        win.m_ButtonHome = home;
        win.m_ButtonWatchReplay = replay;
        win.m_ModeColors.AddRange(ModeColors);
        win.m_Breakdown = breakdown;
        return win;
    }

    /// <summary>
    /// Builds two bodies on one card, the score comparison and the too-many-misses message, which
    /// occupy the same space. The comparison is left on and the message off; PanelLose receives
    /// both objects.
    /// </summary>
    private static PanelLose BuildLosePanel(RectTransform root, ResultPanelArt art, Sprite? playerIcon)
    {
        var panel = UiBuilder.Element(root, "PanelLose");
        AddBackdrop(panel);
        var card = Card(panel, art, LoseCardSize);
        Label(card, "Title", "YOU LOSE", 62f, LoseTitle, new Vector2(0f, TitleY), new Vector2(600f, 72f), outline: 5f);

        var score = UiBuilder.Group(card, "PanelPlayerScore", active: false);
        // An inset on the right of minus twice the shift moves the group's centre by exactly the
        // shift: with a shift of -100 the inset is 200, and the centre moves 100 to the left. The
        // children can then use positions around zero.
        score.Stretch(0f, 0f, -2f * LeftColumnShift, 0f);
        Label(score, "Subtitle", "The rival took this one. Points scored:", 24f, TextSoft, new Vector2(0f, 176f), new Vector2(700f, 34f));

        // The balance: the player's share from the left, the opponent's from the right, drawn as the match's score bar when the art has it.
        var slider = UiBuilder.Slider(score, "SliderPoint", new Vector2(560f, 24f), PlayerSide, OpponentSide);
        slider.RectTransform.AnchoredPosition = new Vector2(0f, 128f);
        // The fill grows from the right, so it stands for the opponent, and the background left
        // uncovered is the player's share. A slider one quarter full shows the opponent on the
        // right quarter. DrawBar puts its pictures on the same sides.
        slider.Direction = SliderDirection.RightToLeft;
        DrawBar(slider, art);
        // The bar only displays a value, so it takes neither input nor navigation. Its disabled
        // colour is set to white because the usual tint of a disabled control would otherwise
        // change the two sides' colours.
        slider.Interactable = false;
        slider.Navigation = NavigationMode.None;
        slider.Colors = s_buttonColors with { Disabled = Color.White };
        Label(score, "BalanceYou", "YOU", 22f, PlayerSide, new Vector2(-324f, 128f), new Vector2(70f, 30f), TextAlign.MiddleRight, outline: 2f);
        Label(score, "BalanceRival", "RIVAL", 22f, OpponentSide, new Vector2(334f, 128f), new Vector2(90f, 30f), TextAlign.MiddleLeft, outline: 2f);

        // The rows are 110 apart and their frames 96 high, which leaves 14 between the portraits.
        // The returned parts are kept in the order player, then rival, matching the fields ending
        // in 1 and 2.
        var (icon1, bar1, points1) = ScoreRow(score, art, "Player", "YOU", PlayerSide, 34f);
        var (icon2, bar2, points2) = ScoreRow(score, art, "Rival", "RIVAL", OpponentSide, -76f);
        icon1.Sprite = playerIcon;
        // An image is shown only once it has a picture. The rival's gets none here, so it starts
        // off.
        icon1.Enabled = playerIcon is not null;
        icon2.Enabled = false;
        score.GameObject.SetActive(true);

        // Stays inactive after the build, unlike the comparison group, which is switched on once
        // its contents are complete.
        var miss = UiBuilder.Group(card, "PanelMissTooMuch", active: false);
        miss.Stretch(0f, 0f, -2f * LeftColumnShift, 0f);
        var badge = UiBuilder.Image(miss, "Badge", Coral, new Vector2(128f, 128f), art.Disc);
        badge.RectTransform.AnchoredPosition = new Vector2(0f, 112f);
        Label(badge.RectTransform, "Cross", "✕", 76f, TextMain, Vector2.Zero, new Vector2(120f, 120f), outline: 3f);
        Label(miss, "Title", "TOO MANY MISSES", 46f, LoseTitle, new Vector2(0f, -6f), new Vector2(700f, 60f), outline: 4f);
        Label(miss, "Body", "You ran out of miss credits.\nOne comes back every two seconds without a miss.", 25f, TextSoft, new Vector2(0f, -84f), new Vector2(700f, 80f));

        var home = WideButton(card, "ButtonLoseHome", art, "HOME", "Violet", Violet, ThirdButtonSize, new Vector2(LeftColumnShift - ThirdButtonStep, -218f));
        var replay = WideButton(card, "ButtonLoseWatchReplay", art, "WATCH REPLAY", "Violet", Violet, ThirdButtonSize, new Vector2(LeftColumnShift, -218f), 24f);
        var retry = WideButton(card, "ButtonRetry", art, "RETRY", "Gold", Gold, ThirdButtonSize, new Vector2(LeftColumnShift + ThirdButtonStep, -218f));
        var breakdown = ResultBreakdownLayout.Build(card, art, withCounts: true);

        var lose = panel.GameObject.AddComponent<PanelLose>();
        var screens = ScreenRegistry.For(lose.Engine);
        screens.Register(lose, PanelLose.ScreenName, PanelLose.ScreenOrder);
        // The message is a screen of its own without a component of its own, so it is registered
        // through a function. The field is read when the registry asks, which is why this can
        // stand before the field is set, and a destroyed lose panel answers null.
        screens.Register(PanelLose.MissTooMuchScreen, PanelLose.MissTooMuchScreenOrder, () => lose.IsAlive() ? lose.m_PanelMissTooMuch : null);
        lose.m_ButtonRetry = retry;
        lose.m_ButtonHome = home;
        lose.m_ButtonWatchReplay = replay;
        lose.m_SliderPoint = slider;
        lose.m_ImagePlayerPoint1 = bar1;
        lose.m_ImagePlayerPoint2 = bar2;
        lose.m_ImagePlayerIcon1 = icon1;
        lose.m_ImagePlayerIcon2 = icon2;
        lose.m_TextPlayerPoint1 = points1;
        lose.m_TextPlayerPoint2 = points2;
        lose.m_PanelPlayerScore = score.GameObject;
        lose.m_PanelMissTooMuch = miss.GameObject;
        lose.m_Breakdown = breakdown;
        return lose;
    }

    /// <summary>
    /// Dresses the plain slider in the match's score bar pictures. Both sides must have a picture
    /// before anything is changed, so the bar is never half drawn and half plain.
    /// </summary>
    private static void DrawBar(Slider slider, ResultPanelArt art)
    {
        if (art.Find(ScoreBarPlayerArt) is not { } player || art.Find(ScoreBarOpponentArt) is not { } opponent)
        {
            return;
        }

        // The slider's parts are found by the child name "Background" and by FillRect, and both
        // are taken for granted: a slider without them fails here with a null reference.
        var background = slider.RectTransform.Find("Background")!.GetComponent<Image>()!;
        background.Sprite = player;
        background.Color = Color.White;
        background.Type = ImageType.Sliced;
        // Scales the picture so that its full height equals the bar's, and its end caps shrink in
        // proportion. A picture 96 pixels high on the bar of 24 gives a multiplier of 4.
        background.PixelsPerUnitMultiplier = player.Rect.Height / slider.RectTransform.Size.Y;
        var fill = slider.FillRect!.GetComponent<Image>()!;
        fill.Sprite = opponent;
        fill.Color = Color.White;
        fill.Type = ImageType.Sliced;
        fill.PixelsPerUnitMultiplier = opponent.Rect.Height / slider.RectTransform.Size.Y;
        if (art.Find(ScoreBarFrameArt) is { } frame)
        {
            // The frame reaches beyond the bar by 12 at each end and by 10 above and below. Its
            // multiplier is therefore worked out from the bar's height plus the same 20; change
            // both together.
            var outline = UiBuilder.Image(slider.RectTransform, "Frame", Color.White, slider.RectTransform.Size + new Vector2(24f, 20f), frame);
            outline.Type = ImageType.Sliced;
            outline.PixelsPerUnitMultiplier = frame.Rect.Height / (slider.RectTransform.Size.Y + 20f);
            outline.RaycastTarget = false;

            // Behind the two fills: the frame's inside is dark glass, and over them it would dim both sides.
            outline.Transform.SetAsFirstSibling();
        }
    }

    /// <summary>One side of the comparison: the portrait in its frame, the side's name over its share bar, and its points.</summary>
    private static (Image Icon, Image Bar, Text Points) ScoreRow(RectTransform parent, ResultPanelArt art, string name, string label, Color side, float y)
    {
        // The group itself is not moved: y is added to the position of the frame, the name, the
        // track and the points, so a new part of the row must add it too.
        var row = UiBuilder.Group(parent, "Row" + name);
        var frame = UiBuilder.Image(row, "Frame" + name, side, new Vector2(96f, 96f), art.Rounded);
        frame.PixelsPerUnitMultiplier = ResultPanelArt.RoundedRadius / 22f;
        frame.RectTransform.AnchoredPosition = new Vector2(-300f, y);
        // The inner box is 10 smaller than the frame, so a rim of 5 in the side's colour stays
        // visible around the portrait. Its corner is smaller as well, to follow the frame's.
        var inner = UiBuilder.Image(frame.RectTransform, "Inner", Well, new Vector2(86f, 86f), art.Rounded);
        inner.PixelsPerUnitMultiplier = ResultPanelArt.RoundedRadius / 18f;
        // Has no sprite yet; the caller sets one or turns the image off. The aspect is preserved
        // so that a portrait that is not square is not stretched.
        var icon = UiBuilder.Image(frame.RectTransform, "Icon" + name, Color.White, new Vector2(82f, 82f));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;

        Label(row, "Name" + name, label, 24f, side, new Vector2(-40f, y + 26f), new Vector2(400f, 30f), TextAlign.MiddleLeft, outline: 2f);
        var track = UiBuilder.Image(row, "Track" + name, Well, new Vector2(400f, 32f), art.Rounded);
        track.PixelsPerUnitMultiplier = ResultPanelArt.RoundedRadius / 12f;
        track.RectTransform.AnchoredPosition = new Vector2(-40f, y - 14f);
        var bar = UiBuilder.Image(track.RectTransform, "Bar" + name, side, new Vector2(392f, 24f));
        // The share is shown by how much of the bar is drawn, not by its width: it fills from the
        // left and starts at 0. The bar is 8 smaller than its track, which leaves a margin of 4
        // all round.
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = FillOrigin.Left;
        bar.FillAmount = 0f;
        bar.RaycastTarget = false;

        var points = Label(row, "TextPlayerPoint" + name, "0", 48f, TextMain, new Vector2(262f, y - 4f), new Vector2(150f, 64f), TextAlign.MiddleRight, outline: 3f);
        points.ShrinkToFit = true;
        return (icon, bar, points);
    }

    /// <summary>
    /// Lays out the rate popup. Unlike the pause, win and lose panels, whose buttons are handed
    /// over as fields, this one has its clicks connected here, directly to the popup's methods.
    /// </summary>
    private static PopupRate BuildRatePopup(RectTransform root, ResultPanelArt art, string linkRate)
    {
        var panel = UiBuilder.Element(root, "PopupRate");
        AddBackdrop(panel);
        var card = Card(panel, art, RateCardSize);
        var rays = UiBuilder.Image(card, "Rays", WinTitle.WithAlpha(0.35f), new Vector2(360f, 360f), art.Rays);
        rays.RaycastTarget = false;
        rays.RectTransform.AnchoredPosition = new Vector2(0f, 168f);
        Spin(rays.GameObject, -18f);
        Picture(card, "Star", art, StarArt, art.Star, WinTitle, new Vector2(128f, 128f), new Vector2(0f, 168f));
        Label(card, "Title", "ENJOYING BEATROVA?", 40f, TextMain, new Vector2(0f, 76f), new Vector2(580f, 56f), outline: 4f);
        Label(card, "Body", "A quick rating helps other players\nfind the beat.", 25f, TextSoft, new Vector2(0f, 10f), new Vector2(560f, 72f));
        for (var i = 0; i < 5; i++)
        {
            // Five stars centred on the card: i - 2 runs from -2 to 2, giving x from -92 to 92 in
            // steps of 46. At a width of 40 they stand 6 apart.
            Picture(card, "SmallStar", art, StarArt, art.Star, WinTitle, new Vector2(40f, 40f), new Vector2((i - 2) * 46f, -50f));
        }

        var rateButton = WideButton(card, "ButtonRate", art, "RATE NOW", "Gold", Gold, new Vector2(300f, 78f), new Vector2(0f, -118f));
        var later = WideButton(card, "ButtonLater", art, "LATER", "Grey", Grey, new Vector2(200f, 58f), new Vector2(-112f, -196f), 24f);
        var deny = WideButton(card, "ButtonDeny", art, "NO, THANKS", "Grey", Grey, new Vector2(200f, 58f), new Vector2(112f, -196f), 24f);

        var popup = panel.GameObject.AddComponent<PopupRate>();
        ScreenRegistry.For(popup.Engine).Register(popup, PopupRate.ScreenName, PopupRate.ScreenOrder);
        // Build has already chosen the link, so it is never null here; it is set before the click
        // handlers that may need it are connected.
        popup.linkRate = linkRate;
        SongGenerate.AddClick(rateButton, popup.OnRate);
        SongGenerate.AddClick(later, popup.OnLater);
        SongGenerate.AddClick(deny, popup.OnDeny);
        return popup;
    }

    /// <summary>
    /// Returns a bare object without a screen component or a registration: the in-game panel holds
    /// it directly as m_PanelLoadingAds.
    /// </summary>
    private static GameObject BuildLoadingAds(RectTransform root, ResultPanelArt art)
    {
        var panel = UiBuilder.Element(root, "PanelLoadingAds");
        // Has its own backdrop instead of AddBackdrop because its opacity is fixed at 0.8; like
        // the shared one, it takes the pointer so that nothing below can be pressed while it is
        // shown.
        var back = UiBuilder.Panel(panel, "Backdrop", Backdrop with { A = 0.8f });
        back.RaycastTarget = true;
        var spinner = UiBuilder.Image(panel, "Spinner", WinTitle, new Vector2(96f, 96f), art.Spinner);
        spinner.RectTransform.AnchoredPosition = new Vector2(0f, 40f);
        // At 300 degrees per second, the arc makes a full turn in 1.2 seconds.
        var rotate = Spin(spinner.GameObject, -300f);

        // The overlay also covers a quit from the pause panel, where game time stands still.
        rotate.ignoreTimeScale = true;
        Label(panel, "Text", "Loading ad…", 30f, TextMain, new Vector2(0f, -44f), new Vector2(400f, 44f), outline: 3f);
        return panel.GameObject;
    }

    // ---- parts ----------------------------------------------------------------------------

    internal static void AddBackdrop(RectTransform panel)
    {
        var back = UiBuilder.Panel(panel, "Backdrop", Backdrop);

        // Takes the pointer, so nothing under a screen can be pressed through it.
        back.RaycastTarget = true;
    }

    /// <summary>A card centred over the space above the banner: a soft shadow under the art's dark panel, or under a light edge and a face.</summary>
    internal static RectTransform Card(RectTransform panel, ResultPanelArt art, Vector2 size)
    {
        // The card's rectangle is what the screens place their contents in, so their positions
        // count from the card's centre. The layers below are made from back to front: shadow, then
        // under or edge, then face, then gloss.
        var card = UiBuilder.Element(panel, "Card").Centre(size, CardCentre);
        var shadow = UiBuilder.Image(card, "Shadow", CardShadow, size + new Vector2(10f, 10f), art.Rounded);
        shadow.RectTransform.AnchoredPosition = new Vector2(0f, -12f);
        shadow.PixelsPerUnitMultiplier = ResultPanelArt.RoundedRadius / 34f;
        if (art.Find(PanelArt) is { } drawn)
        {
            // The drawn panel lets a little of the stage through; nothing of the match may show inside a card.
            var under = UiBuilder.Image(card, "Under", CardFace, size - new Vector2(12f, 12f), art.Rounded);
            under.PixelsPerUnitMultiplier = ResultPanelArt.RoundedRadius / 30f;
            var face = UiBuilder.Image(card, "Face", Color.White, size, drawn);
            face.Type = ImageType.Sliced;
            // A larger multiplier shows the border smaller: 64 pixels at 1.6 take up 40 units.
            face.PixelsPerUnitMultiplier = PanelArtScale;
        }
        else
        {
            // The edge is 8 larger than the face, so it shows as a rim of 4, and its corner of 32
            // is the face's 28 plus that rim. Keeping this relation makes the rim equally wide
            // around the corners.
            var edge = UiBuilder.Image(card, "Edge", CardEdge, size + new Vector2(8f, 8f), art.Rounded);
            edge.PixelsPerUnitMultiplier = ResultPanelArt.RoundedRadius / 32f;
            var face = UiBuilder.Image(card, "Face", CardFace, size, art.Rounded);
            face.PixelsPerUnitMultiplier = ResultPanelArt.RoundedRadius / 28f;
            var gloss = UiBuilder.Image(card, "Gloss", Color.White.WithAlpha(0.18f), size - new Vector2(12f, 12f), art.Gloss);
            gloss.PixelsPerUnitMultiplier = ResultPanelArt.RoundedRadius / 24f;
            gloss.RaycastTarget = false;
        }

        // UiBuilder.Element leaves its object off, so the card is switched on here; the screen
        // above it stays off and decides whether the card is seen.
        card.GameObject.SetActive(true);
        return card;
    }

    /// <summary>The art's picture <paramref name="artName"/> in its own colours, or the made shape tinted <paramref name="color"/>.</summary>
    private static Image Picture(RectTransform parent, string name, ResultPanelArt art, string artName, Sprite shape, Color color, Vector2 size, Vector2 position)
    {
        var drawn = art.Find(artName);
        // A picture from the art is drawn in white so that its own colours are kept; the given
        // colour applies only to the made shape.
        var image = UiBuilder.Image(parent, name, drawn is null ? color : Color.White, size, drawn ?? shape);
        image.Type = ImageType.Simple;
        image.PreserveAspect = drawn is not null;
        image.RaycastTarget = false;
        image.RectTransform.AnchoredPosition = position;
        return image;
    }

    /// <summary>
    /// Makes a text centred at a position in its parent. An outline of 0 leaves the outline
    /// settings alone.
    /// </summary>
    internal static Text Label(RectTransform parent, string name, string value, float fontSize, Color color, Vector2 position, Vector2 size, TextAlign alignment = TextAlign.MiddleCenter, float outline = 0f)
    {
        var text = UiBuilder.Text(parent, name, value, fontSize, color, alignment);
        text.RectTransform.Centre(size, position);
        // Wrapping is decided once, from the starting value: only a text with a line break in it
        // wraps. A text filled in later keeps that setting, so one that starts empty stays on a
        // single line.
        text.Wrap = value.Contains('\n');
        if (outline > 0f)
        {
            text.OutlineColor = Outline;
            text.OutlineWidth = outline;
        }

        return text;
    }

    /// <summary>
    /// A pressable button with an outlined label: the art's button of <paramref name="artColor"/>
    /// in its three states when the art has it, else a rounded face with a gloss over a darker lip.
    /// </summary>
    internal static Button WideButton(RectTransform parent, string name, ResultPanelArt art, string label, string artColor, Color color, Vector2 size, Vector2 position, float fontSize = 32f)
    {
        // Builds the button's layers first and leaves the control, its tint and its fading to
        // FinishButton, because the control needs the finished face as its target graphic.
        var rt = UiBuilder.Element(parent, name).Centre(size, position);
        Image face;
        var drawn = art.Button(artColor);
        if (drawn is { } states)
        {
            face = UiBuilder.Image(rt, "Face", Color.White, size, states.Normal);
            face.Type = ImageType.Sliced;

            // The drawing's full height is the button's; its border scales with it.
            face.PixelsPerUnitMultiplier = states.Normal.Rect.Height / size.Y;
            var swap = rt.GameObject.AddComponent<SpriteSwap>();
            swap.m_Image = face;
            swap.m_Normal = states.Normal;
            swap.m_Hover = states.Hover;
            swap.m_Pressed = states.Pressed;
        }
        else
        {
            // The corner is 36% of the height but at most 28: a height of 66 gives 23.76, while 82
            // would give 29.52 and is cut to 28.
            var radius = MathF.Min(size.Y * 0.36f, 28f);
            var lip = UiBuilder.Image(rt, "Lip", Shade(color, 0.55f), size, art.Rounded);
            lip.PixelsPerUnitMultiplier = ResultPanelArt.RoundedRadius / radius;
            // The darker lip is made first and moved down, so just its lower strip shows under the
            // face.
            lip.RectTransform.AnchoredPosition = new Vector2(0f, -ButtonLip);
            face = UiBuilder.Image(rt, "Face", color, size, art.Rounded);
            face.PixelsPerUnitMultiplier = ResultPanelArt.RoundedRadius / radius;
            var gloss = UiBuilder.Image(rt, "Gloss", Color.White, size - new Vector2(10f, 8f), art.Gloss);
            // The gloss lies inside the face, so its corner is 4 smaller. The radius must stay
            // above 4, which holds for buttons higher than about 11.
            gloss.PixelsPerUnitMultiplier = ResultPanelArt.RoundedRadius / (radius - 4f);
            gloss.RaycastTarget = false;
        }

        var text = UiBuilder.Text(rt, "Label", label, fontSize, TextMain);

        // The drawn button's face sits above its lip: the label with it.
        text.RectTransform.Stretch(18f, drawn is null ? 6f : 6f + (size.Y * ArtLabelLift), 18f, 6f);
        text.ShrinkToFit = true;
        text.Wrap = false;
        text.OutlineColor = Outline;
        text.OutlineWidth = 2.5f;
        // A drawn button shows its states by swapping pictures, so it gets the lighter tints; a
        // made one has nothing but the tint to show them.
        var button = FinishButton(rt, face, tinted: drawn is null);
        if (rt.GameObject.GetComponent<SpriteSwap>() is { } swapOf)
        {
            // The swap was added before the button existed and learns of it only here, after
            // FinishButton has switched the object on. During Build the canvas above is still
            // inactive, so the swap is not active in the hierarchy before it has its control.
            swapOf.m_Control = button;
        }

        return button;
    }

    /// <summary>
    /// Always draws the made shapes, even when the art has buttons, and adds no label. The corner
    /// is half the height, so a square size gives a circle.
    /// </summary>
    private static Button RoundButton(RectTransform parent, string name, ResultPanelArt art, Color color, Vector2 size)
    {
        var rt = UiBuilder.Element(parent, name).Centre(size);
        var radius = size.Y / 2f;
        var lip = UiBuilder.Image(rt, "Lip", Shade(color, 0.55f), size, art.Rounded);
        lip.PixelsPerUnitMultiplier = ResultPanelArt.RoundedRadius / radius;
        lip.RectTransform.AnchoredPosition = new Vector2(0f, -ButtonLip + 2f);
        var face = UiBuilder.Image(rt, "Face", color, size, art.Rounded);
        face.PixelsPerUnitMultiplier = ResultPanelArt.RoundedRadius / radius;
        var gloss = UiBuilder.Image(rt, "Gloss", Color.White, size - new Vector2(8f, 8f), art.Gloss);
        gloss.PixelsPerUnitMultiplier = ResultPanelArt.RoundedRadius / (radius - 4f);
        gloss.RaycastTarget = false;
        return FinishButton(rt, face);
    }

    private static Button FinishButton(RectTransform rt, Image face, bool tinted = true)
    {
        // The last step for both kinds of button: adds the control, then a CanvasGroup through
        // which ButtonDim can fade face, lip and label together. The object is switched on only
        // after both references are set.
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Colors = tinted ? s_buttonColors : s_drawnButtonColors;
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        var dim = rt.GameObject.AddComponent<ButtonDim>();
        dim.m_Control = button;
        dim.m_Group = group;
        rt.GameObject.SetActive(true);
        return button;
    }

    /// <summary>An on/off switch: the off face, the on face over it while on, and its name to the right.</summary>
    private static Toggle Switch(RectTransform parent, string name, ResultPanelArt art, string label, Vector2 position)
    {
        var size = new Vector2(300f, 52f);
        var rt = UiBuilder.Element(parent, name).Centre(size, position);
        // The switch sprites are twice as wide as they are high, so 96 by 48 shows them
        // undistorted.
        var track = UiBuilder.Image(rt, "Background", Color.White, new Vector2(96f, 48f), art.SwitchOff);
        track.RectTransform.PlaceAt(Anchors.Left, new Vector2(20f, 0f), new Vector2(96f, 48f));
        // Has the same size as the off face and lies over it, so it hides that face completely
        // while the toggle shows it. It ignores the pointer, leaving the track to take it.
        var on = UiBuilder.Image(track.RectTransform, "Checkmark", Color.White, new Vector2(96f, 48f), art.SwitchOn);
        on.RaycastTarget = false;
        var text = UiBuilder.Text(rt, "Label", label, 30f, TextMain, TextAlign.MiddleLeft);
        text.RectTransform.Stretch(132f, 0f, 0f, 0f);
        text.OutlineColor = Outline;
        text.OutlineWidth = 2f;

        // The name is part of the switch: clicking it flips it too.
        text.RaycastTarget = true;
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        toggle.Checkmark = on;
        toggle.Colors = s_buttonColors;
        rt.GameObject.SetActive(true);
        return toggle;
    }

    /// <summary>
    /// Turns the object around the z axis, that is, within the screen's plane; the sign sets the
    /// direction. The component is returned so that the caller can change more, as the loading
    /// overlay does with the time scale.
    /// </summary>
    private static AutoRotate Spin(GameObject go, float degreesPerSecond)
    {
        var rotate = go.AddComponent<AutoRotate>();
        rotate.rotation = new Vector3(0f, 0f, degreesPerSecond);
        return rotate;
    }

    /// <summary>
    /// Scales the three colour channels and keeps the alpha, so a lip is darker but no more
    /// transparent: a channel of 0.8 at 0.55 becomes 0.44.
    /// </summary>
    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>
    /// Turns "PERFECT" into "Perfect" for object names such as "TextGoalPerfect". The name needs at
    /// least one character, and the invariant rules keep the result the same in every system
    /// language.
    /// </summary>
    private static string Capitalised(string name) => name[..1] + name[1..].ToLowerInvariant();
}
