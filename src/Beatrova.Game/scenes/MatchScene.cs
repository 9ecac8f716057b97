/*
 * Assembles a playable match in code, by creating objects, setting their fields and wiring them to
 * each other. BuildManagers sets up the long-lived managers; BuildMatch neither calls it nor
 * checks that it ran. BuildMatch makes two separate trees, the HUD canvas and the conductor's
 * root, plus a canvas for set-up messages, and links them through fields on SongGenerate and
 * PanelIngame. The link that matters most is the four pad images: BuildHud makes them, BuildButton
 * attaches the pointer handling, and BuildGoal then ties each receptor to its button. No state is
 * kept here between calls, and positions and sizes come mostly from MatchLayout.
 */
using System.Numerics;
using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.Runtime;
using Beatrova.Game.Screens;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Physics;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Scenes;

/// <summary>
/// Builds the match: the conductor with its audio sources, the camera and the stage, the four
/// lanes with their buttons and hit zones, the singers and the opponent's place, the count-in and
/// the heads-up panel. Objects are made inactive, given their scene values, then activated, so
/// every Awake sees them. Pictures come from the art ("Art/" + name); without art the match
/// still plays, only unseen.
/// </summary>
public static class MatchScene
{
    public const string ConductorName = "SongGenerate";

    public const string HudCanvasName = "IngameCanvas";

    public const string MessageCanvasName = "MessageCanvas";

    /// <summary>
    /// Indexed by (int)NotePos, like LaneX, LaneKeys and the lane arrays of MatchArt. Reordering
    /// one of them alone would pair a lane with another lane's key, place or picture.
    /// </summary>
    private static readonly string[] s_laneNames = ["Left", "Down", "Up", "Right"];

    /// <summary>
    /// The managers a match relies on, in the order they must be created (song data before the
    /// player data store, the bus before anything that listens), each only when none is alive.
    /// </summary>
    public static void BuildManagers(Func<string, Sprite?>? art = null)
    {
        art ??= ResourceArt;
        if (!ReadData.HasInstance)
        {
            // The callback runs while the new object is still inactive, so the song texts and week
            // colours are in place when ReadData wakes.
            Create<ReadData>("ReadData", r =>
            {
                r.m_TextDataSongConfigs = ReadData.LoadSongConfigTexts(Engine.Current.Resources);
                foreach (var rgba in WeekTable.WeekColors)
                {
                    // Colours are appended in the table's order, so an index into m_WeekColors
                    // matches the same index in WeekTable.WeekColors.
                    r.m_WeekColors.Add(Color.FromRgba(rgba));
                }
            });
        }

        if (!PlayerData.HasInstance)
        {
            Create<PlayerData>("PlayerData", null);
        }

        if (EventManager.Instance is null)
        {
            Create<EventManager>("EventManager", null);
        }

        if (!PrefabManager.HasInstance)
        {
            Create<PrefabManager>("PrefabManager", p =>
            {
                // The same art lookup goes to the templates and the opponent records, so a caller
                // that passes its own lookup also decides the pictures of what is later made from
                // them.
                p.m_IngameObjectPrefabs = MatchTemplates.All(art);
                p.m_BossDatas = OpponentRecords.Build(art);
            });
        }
    }

    /// <summary>The conductor, the stage it plays on and the heads-up panel; the panel is built first so the conductor finds it.</summary>
    public static SongGenerate BuildMatch(Func<string, Sprite?>? art = null)
    {
        art ??= ResourceArt;
        // Has to come before the lane loop, because BuildButton needs the pads; the lose message
        // is kept for the conductor, not the panel.
        var hud = BuildHud(art, out var pads, out var loseMiss);

        // Stays inactive until the end of the method. Children attached below it do not wake
        // either, so fields may be set in any order up to the SetActive call.
        var root = new GameObject(ConductorName, active: false);
        var conductor = root.AddComponent<SongGenerate>();
        conductor.m_StartDistance = MatchLayout.StartDistance;

        conductor.m_AudioBGM = AddAudio(root, "AudioBGM", AudioGroup.Music);
        conductor.m_AudioInst = AddAudio(root, "AudioInst", AudioGroup.Music);
        conductor.m_AudioVoice = AddAudio(root, "AudioVoice", AudioGroup.Vocals);
        conductor.m_AudioSoundFx = AddAudio(root, "AudioSoundFx", AudioGroup.Effects);
        // Only the BGM source is set to loop; the instrumental, voice and effect sources keep
        // their default.
        conductor.m_AudioBGM.Loop = true;

        var camera = Child(root, "MatchCamera").AddComponent<Camera>();
        camera.OrthographicSize = MatchLayout.CameraSize;
        camera.BackgroundColor = new Color(0.07f, 0.06f, 0.11f, 1f);

        conductor.m_BGSpriteRenderer = BuildBackground(root);
        conductor.m_LaneBackdrop = BuildLaneBackdrop(root);

        for (var lane = 0; lane < 4; lane++)
        {
            // Relies on NotePos numbering its lanes 0 to 3 as LEFT, DOWN, UP, RIGHT. Lane 2, for
            // example, becomes UP, standing at x 1.1 with the Key.Up key and pads[2].
            var pos = (NotePos)lane;
            var button = BuildButton(root, pos, pads[lane]);
            // The button must exist first, since the zone's receptor keeps a reference to it.
            var goal = BuildGoal(root, pos, art, button);
            switch (pos)
            {
                case NotePos.LEFT:
                    conductor.m_BeatButton_Left = button;
                    conductor.m_GoalNote_Left = goal;
                    break;
                case NotePos.DOWN:
                    conductor.m_BeatButton_Down = button;
                    conductor.m_GoalNote_Down = goal;
                    break;
                case NotePos.UP:
                    conductor.m_BeatButton_Up = button;
                    conductor.m_GoalNote_Up = goal;
                    break;
                // Takes the one value left, lane 3 (RIGHT). A lane added to the loop would also
                // land here and overwrite the right lane's fields.
                default:
                    conductor.m_BeatButton_Right = button;
                    conductor.m_GoalNote_Right = goal;
                    break;
            }
        }

        // Only an empty place marker: no opponent is built here, the conductor just receives the
        // transform.
        var opponentPlace = Child(root, "Player2Pos");
        opponentPlace.Transform.LocalPosition = MatchLayout.OpponentPosition;
        conductor.m_Player2Pos = opponentPlace.Transform;

        conductor.m_Player1 = BuildSinger(root, WeekTable.PlayerKey, MatchLayout.PlayerPosition, 1f);
        conductor.m_Honey = BuildSinger(root, WeekTable.CompanionKey, MatchLayout.CompanionPosition, MatchLayout.CompanionScale);
        // Only the companion is given its key as m_BossName here; the player's singer keeps
        // whatever its template holds.
        conductor.m_Honey.m_BossName = WeekTable.CompanionKey;
        var staging = root.AddComponent<TutorialStaging>();
        staging.m_Conductor = conductor;
        staging.m_CompanionIcon = art("Icon_" + WeekTable.CompanionKey);

        var countIn = Child(root, "StartImage");
        countIn.Transform.LocalPosition = MatchLayout.CountInPosition;
        conductor.m_StartImage = AddRenderer(countIn, null, MatchLayout.SortCountIn);
        conductor.m_AnimatorStartText = AddAnimator(countIn, MatchAnimations.CountIn());
        foreach (var name in MatchArt.CountIn)
        {
            // A picture the art lacks is added as null instead of being skipped, so index 0
            // remains "3" and index 3 remains "GO".
            conductor.m_StartSprites.Add(art(name));
        }

        conductor.m_LoseMissText = loseMiss;
        conductor.m_SetupMessageText = BuildMessage();
        // The text's parent is the "SetupMessage" band, which starts hidden. Showing a message
        // therefore takes both fields: the words go into the text, and the band is what gets
        // switched on.
        conductor.m_SetupMessage = conductor.m_SetupMessageText.Transform.Parent!.GameObject;

        // Wakes the conductor with all its children, so every field above must be set by now. The
        // panel is switched on after it, once the conductor's tree is active.
        root.SetActive(true);
        hud.GameObject.SetActive(true);
        return conductor;
    }

    // ---- world ----------------------------------------------------------------------------

    private static SpriteRenderer BuildBackground(GameObject root)
    {
        var go = Child(root, "Background");
        // Starts without a picture; the returned renderer becomes the conductor's
        // m_BGSpriteRenderer, through which one can be set.
        var renderer = AddRenderer(go, null, 0, MatchLayout.LayerBackground);
        go.AddComponent<FitToView>();
        return renderer;
    }

    /// <summary>The backdrop under the lanes, from the banner's top to the lanes' top, at the default lane dim until the settings say otherwise.</summary>
    private static SpriteRenderer BuildLaneBackdrop(GameObject root)
    {
        var go = Child(root, "LaneBackdrop");
        // 8 - (-7.5) = 15.5 units. Half of that above the bottom edge puts the centre at y 0.25.
        var height = MatchLayout.LanesTopY - MatchLayout.BackdropBottomY;
        go.Transform.LocalPosition = new Vector3(0f, MatchLayout.BackdropBottomY + (height / 2f), 0f);
        // Only the height is stretched, from the shape's natural height to the 15.5 units needed.
        // The width stays at scale 1 because it is passed to LaneBackdrop directly, as is the lane
        // spacing, -1.1 - (-3.3) = 2.2.
        go.Transform.LocalScale = new Vector3(1f, height / MatchShapes.BackdropNaturalHeight, 1f);
        var sprite = MatchShapes.LaneBackdrop(MatchLayout.BackdropWidth, height, MatchLayout.LaneX[1] - MatchLayout.LaneX[0]);
        var renderer = AddRenderer(go, sprite, MatchLayout.SortBackdrop);
        // The cast forces a fractional division; between whole numbers, any dim below the maximum
        // would give an alpha of 0.
        renderer.Color = Color.White.WithAlpha(Settings.GameSettings.DefaultLaneDim / (float)Settings.GameSettings.LaneDimMax);
        return renderer;
    }

    /// <summary>
    /// Makes a lane's input object, which answers to a key and to a screen area alike. The button
    /// stands in the world under the root, while its pad belongs to the HUD canvas, so the two are
    /// joined by references only.
    /// </summary>
    private static BeatButton BuildButton(GameObject root, NotePos lane, Image pad)
    {
        var go = Child(root, "Button" + s_laneNames[(int)lane]);
        go.Transform.LocalPosition = MatchLayout.LanePosition((int)lane);
        var button = go.AddComponent<BeatButton>();
        button.m_NotePos = lane;
        button.m_KeyCode = MatchLayout.LaneKeys[(int)lane];
        button.m_ImageButton = pad;
        var relay = pad.GameObject.AddComponent<PointerPressRelay>();
        // Both lambdas capture this lane's button, so a press and its release reach the same
        // BeatButton, told apart by the first argument.
        relay.m_OnDown = at => button.OnPointer(true, at);
        relay.m_OnUp = at => button.OnPointer(false, at);
        return button;
    }

    /// <summary>
    /// Builds a lane's hit zone: the trigger sits on the zone object itself, and receptor, flash
    /// and judgement picture are children. Scaling happens on those children, so the trigger keeps
    /// its 2.0 by 1.7 size whatever the pictures measure.
    /// </summary>
    private static GoalNote BuildGoal(GameObject root, NotePos lane, Func<string, Sprite?> art, BeatButton button)
    {
        var go = Child(root, "Goal" + s_laneNames[(int)lane]);
        go.Transform.LocalPosition = MatchLayout.LanePosition((int)lane);
        var trigger = go.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        trigger.Size = MatchLayout.ZoneTriggerSize;

        var receptor = Child(go, "Receptor");
        var tint = receptor.AddComponent<ReceptorTint>();
        tint.m_Button = button;
        tint.m_Renderer = AddSized(receptor, art(MatchArt.Goals[(int)lane]), MatchLayout.NoteSize, MatchLayout.SortLanes);

        // The animations scale their own object, so each picture sits in a holder that sizes it.
        var flashHolder = Child(go, "Flash");
        var flashSprite = art(MatchArt.GoalFlashes[(int)lane]);
        // A quarter larger than the receptor: 1.7 × 1.25 = 2.125 units on the longer side, so the
        // flash shows around its rim.
        FitHolder(flashHolder, flashSprite, MatchLayout.NoteSize * 1.25f);
        var flash = Child(flashHolder, "Picture");
        AddRenderer(flash, flashSprite, MatchLayout.SortFlash);
        var blink = AddAnimator(flash, MatchAnimations.Blink());

        var result = Child(go, "Result");
        // Relative to the zone at y -6.2: lanes 0 and 2 show their result at y -4.1, lanes 1 and 3
        // at y -3.0.
        result.Transform.LocalPosition = new Vector3(0, MatchLayout.JudgementHeight((int)lane), 0);
        // The renderer starts empty, so the PERFECT picture sets the scale for all five
        // judgements. If it is 6 units wide the scale is 0.5, and a 4-unit picture then shows 2
        // units wide.
        FitHolder(result, art(MatchArt.Judgements[(int)GoalBeat.PERFECT]), MatchLayout.JudgementWidth);
        var picture = Child(result, "Picture");
        var resultRenderer = AddRenderer(picture, null, MatchLayout.SortJudgement);
        var resultAnimator = AddAnimator(picture, MatchAnimations.Judgement());

        var goal = go.AddComponent<GoalNote>();
        goal.m_NotePos = lane;
        goal.m_AnimatorBlink = blink;
        goal.m_AnimatorTextResult = resultAnimator;
        goal.m_ImageTextResult = resultRenderer;
        foreach (var name in MatchArt.Judgements)
        {
            // Missing pictures are added as null, which keeps each index equal to its judgement's.
            goal.m_ResultSprites.Add(art(name));
        }

        return goal;
    }

    /// <summary>The player's singer and the companion stand in the scene; their look comes from the character templates.</summary>
    private static Character BuildSinger(GameObject root, string key, Vector3 position, float scale)
    {
        // The template's look is optional. Without one, a bare object takes its place, so the
        // conductor still gets a Character to work with.
        var template = Engine.Current.Resources.Load<Template>(PrefabManager.CharacterFolder + key);
        GameObject go;
        if (template is not null)
        {
            go = template.Instantiate(position, Quaternion.Identity);
            go.Transform.SetParent(root.Transform, worldPositionStays: false);
            // Set again after the reparenting so that the position counts from the root, as it
            // does for the bare object below.
            go.Transform.LocalPosition = position;
        }
        else
        {
            go = Child(root, key);
            go.Transform.LocalPosition = position;
        }

        // Replaces any scale on the template's own root instead of multiplying it; the companion
        // ends at exactly 0.85.
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        // Never answers null: a template without a Character on its root gets one added.
        return go.GetComponent<Character>() ?? go.AddComponent<Character>();
    }

    // ---- heads-up panel -------------------------------------------------------------------

    private static PanelIngame BuildHud(Func<string, Sprite?> art, out Image[] pads, out GameObject loseMiss)
    {
        var canvas = UiBuilder.Canvas(HudCanvasName, MatchLayout.HudSortOrder);

        // The arrow keys are the lanes; they must not walk a selection over the panel.
        canvas.KeyboardNavigation = false;
        var rt = canvas.RectTransform!;
        var panel = canvas.GameObject.AddComponent<PanelIngame>();
        var screens = ScreenRegistry.For(panel.Engine);
        // Both registrations pass delegates that are evaluated when asked, and each tests IsAlive
        // first: after the panel is destroyed they answer false and null instead of touching it.
        screens.Register(PanelIngame.MatchScreen, PanelIngame.MatchScreenOrder, () => panel.IsAlive() && panel.IsMatchUp);
        screens.Register(PanelIngame.LoadingAdsScreen, PanelIngame.LoadingAdsScreenOrder, () => panel.IsAlive() ? panel.m_PanelLoadingAds : null);

        // The press areas lie over the zones, unseen: the receptors under them show the lanes' state.
        var padHolder = new GameObject("Pads", active: true, rectTransform: true);
        padHolder.Transform.SetParent(rt, worldPositionStays: false);
        padHolder.RectTransform!.Stretch();
        // One alpha on the group hides all four pads, while the images themselves stay white and
        // enabled.
        padHolder.AddComponent<CanvasGroup>().Alpha = 0f;
        pads = new Image[4];
        for (var lane = 0; lane < 4; lane++)
        {
            var pad = UiBuilder.Image(padHolder.RectTransform, "Pad" + s_laneNames[lane], Color.White, MatchLayout.PadSize);
            // Lane 0 maps to x 640 - 3.3 × 36 = 521.2. Its pad starts 39 px left of that, at
            // 482.2, and ends at 560.2; lane 1's starts at 561.4, leaving a gap of 1.2 px.
            var centre = MatchLayout.WorldToCanvas(MatchLayout.LanePosition(lane));
            pad.RectTransform.PlaceAt(Anchors.BottomLeft, new Vector2(centre.X - (MatchLayout.PadSize.X / 2), MatchLayout.PadBottom), MatchLayout.PadSize);
            pads[lane] = pad;
        }

        // The panel and the lane buttons share these same images, in pads order.
        panel.m_LeftImage = pads[0];
        panel.m_DownImage = pads[1];
        panel.m_UpImage = pads[2];
        panel.m_RightImage = pads[3];

        BuildScoreBar(rt, panel, art);
        HudLayout.Build(canvas.GameObject, rt, art);

        var songName = UiBuilder.Text(rt, "TextSongName", "", 26f, Color.White, TextAlign.MiddleLeft);
        songName.RectTransform.PlaceAt(Anchors.TopLeft, new Vector2(24, -18), new Vector2(330, 40));
        songName.OutlineWidth = 2f;
        songName.ShrinkToFit = true;
        songName.RaycastTarget = false;
        panel.m_TextSongName = songName;

        // Under the song's name while a practice plays.
        var practice = UiBuilder.Text(rt, "TextPractice", "", 20f, new Color(1f, 0.82f, 0.25f, 1f), TextAlign.MiddleLeft, active: false);
        practice.RectTransform.PlaceAt(Anchors.TopLeft, new Vector2(24, -52), new Vector2(230, 28));
        practice.OutlineWidth = 2f;
        practice.ShrinkToFit = true;
        practice.RaycastTarget = false;
        panel.m_TextPractice = practice;

        var pause = UiBuilder.Button(rt, "ButtonPause", "", MatchLayout.PauseSize, Color.White, sprite: art(MatchArt.PauseSymbol));
        pause.RectTransform.PlaceAt(Anchors.TopRight, new Vector2(-20, -14), MatchLayout.PauseSize);
        // Keeps keyboard selection off the button, so the arrow keys stay with the lanes.
        pause.Navigation = NavigationMode.None;
        pause.GameObject.SetActive(false);
        panel.m_ButtonPause = pause;

        // Starts hidden. The GameObject is handed out, not the Text, because the conductor's field
        // takes the whole object.
        loseMiss = UiBuilder.Text(rt, "LoseMissText", "Too many misses!", 64f, new Color(1f, 0.36f, 0.42f, 1f), active: false).GameObject;
        var loseText = loseMiss.GetComponent<Text>()!;
        loseText.OutlineWidth = 4f;
        loseText.RaycastTarget = false;

        var loading = UiBuilder.Panel(rt, "PanelLoadingAds", new Color(0f, 0f, 0f, 0.72f), active: false);
        var loadingText = UiBuilder.Text(loading.RectTransform, "Label", "Loading…", 40f);
        loadingText.RaycastTarget = false;
        // The loading screen registered above reads this field only when asked, so assigning it
        // after the registration is fine.
        panel.m_PanelLoadingAds = loading.GameObject;

        ResultPanels.Build(panel, art: art);
        return panel;
    }

    /// <summary>A banner over everything else for the set-up failures, hidden until one happens; answers its text.</summary>
    private static Text BuildMessage()
    {
        var canvas = UiBuilder.Canvas(MessageCanvasName, MatchLayout.MessageSortOrder);
        canvas.KeyboardNavigation = false;
        var band = UiBuilder.Panel(canvas.RectTransform!, "SetupMessage", new Color(0.1f, 0.04f, 0.08f, 0.9f), active: false);
        // As wide as the 1280 px canvas. The text's insets leave it 1200 × 80 px, and longer
        // messages shrink to fit.
        band.RectTransform.PlaceAt(Anchors.Center, Vector2.Zero, new Vector2(1280, 96));
        band.RaycastTarget = false;
        var text = UiBuilder.Text(band.RectTransform, "Text", "", 30f, new Color(1f, 0.85f, 0.85f, 1f));
        text.RectTransform.Stretch(40, 8, 40, 8);
        text.ShrinkToFit = true;
        text.RaycastTarget = false;
        // The canvas is switched on at once and only the band stays hidden, so activating the band
        // is enough to show a message.
        canvas.GameObject.SetActive(true);
        return text;
    }

    /// <summary>
    /// The score bar across the top: the opponent's colour fills it from the left as the
    /// opponent takes points, the player's colour shows the rest; each side's icon and name at its end.
    /// </summary>
    private static void BuildScoreBar(RectTransform parent, PanelIngame panel, Func<string, Sprite?> art)
    {
        var size = MatchLayout.ScoreBarSize;
        var slider = UiBuilder.Slider(parent, "Slider", size, Color.White, Color.White);
        slider.RectTransform.PlaceAt(Anchors.Top, new Vector2(0, MatchLayout.ScoreBarTop), size);
        slider.Interactable = false;

        // The bar only shows the score: left at the switched-off tint, its frame would be half see-through.
        slider.Colors = slider.Colors with { Disabled = Color.White };
        slider.Navigation = NavigationMode.None;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        // The value is the opponent's share, from 0 to 1, so the bar starts even. It is set
        // without notifying, so building the bar triggers no change handler.
        slider.SetValueWithoutNotify(0.5f);

        // Back to front: the frame, the player's colour over the whole inside, the opponent's fill from the left.
        var frame = slider.RectTransform.Find("Background")!.GetComponent<Image>()!;
        frame.Sprite = art(MatchArt.ScoreBarFrame);
        frame.Type = ImageType.Sliced;
        frame.RaycastTarget = false;
        var inset = MatchLayout.ScoreBarInset;
        var playerFill = UiBuilder.Panel(frame.RectTransform, "PlayerFill", Color.White, art(MatchArt.ScoreBarPlayer));
        playerFill.RectTransform.Stretch(inset, inset, inset, inset);
        playerFill.RaycastTarget = false;
        // The fill's parent gets the same inset as the player's colour, so both cover the same 506
        // × 26 px. At 0.5 the opponent's fill takes the left 253 px.
        slider.FillRect!.Parent!.GetComponent<RectTransform>()!.Stretch(inset, inset, inset, inset);
        var fill = slider.FillRect.GetComponent<Image>()!;
        fill.Sprite = art(MatchArt.ScoreBarOpponent);
        fill.Type = ImageType.Sliced;
        fill.RaycastTarget = false;
        panel.m_Slider = slider;

        var iconSize = MatchLayout.IconSize;
        var half = size.X / 2;

        // The top of an element of this height that is centred on the bar's height.
        static float Level(float height) => MatchLayout.ScoreBarTop - ((MatchLayout.ScoreBarSize.Y - height) / 2);
        var opponentIcon = UiBuilder.Image(parent, "ImagePlayer1Icon", Color.White, iconSize);
        // -260 - 32 - 6 = -298, which leaves 6 px between icon and bar. Level(64) gives -24 + 12 =
        // -12, so the icon rises 12 px above the bar and hangs 12 px below it.
        opponentIcon.RectTransform.PlaceAt(Anchors.Top, new Vector2(-half - (iconSize.X / 2) - 6, Level(iconSize.Y)), iconSize);
        opponentIcon.PreserveAspect = true;
        opponentIcon.RaycastTarget = false;
        // No opponent is known yet, and an enabled image without a sprite would show as a plain
        // white square.
        opponentIcon.Enabled = false;
        // On the panel, Player1 is the opponent and Player2 the player. The conductor's fields run
        // the other way: m_Player1 is the player's singer and m_Player2Pos the opponent's place.
        panel.m_ImagePlayer1Icon = opponentIcon;

        var playerIcon = UiBuilder.Image(parent, "ImagePlayer2Icon", Color.White, iconSize, art("Icon_" + WeekTable.PlayerKey));
        playerIcon.RectTransform.PlaceAt(Anchors.Top, new Vector2(half + (iconSize.X / 2) + 6, Level(iconSize.Y)), iconSize);
        playerIcon.PreserveAspect = true;
        playerIcon.RaycastTarget = false;
        HudLayout.BuildPlayerBadge(parent, new Vector2(half + (iconSize.X / 2) + 6, Level(iconSize.Y)), iconSize, art);

        var opponentName = UiBuilder.Text(parent, "TextPlayer1", "", 22f, Color.White, TextAlign.MiddleRight);
        // Centred at -260 - 64 - 100 = -424 and 180 wide, the name ends at -334, 4 px short of the
        // icon. Level(32) = -28 centres it on the bar's height.
        opponentName.RectTransform.PlaceAt(Anchors.Top, new Vector2(-half - iconSize.X - 100, Level(32)), new Vector2(180, 32));
        opponentName.OutlineWidth = 2f;
        opponentName.ShrinkToFit = true;
        opponentName.RaycastTarget = false;
        panel.m_TextPlayer1 = opponentName;

        // Mirrors the opponent's name on the right, aligned left so that it too starts beside its
        // icon.
        var playerName = UiBuilder.Text(parent, "TextPlayer2", WeekTable.PlayerKey, 22f, Color.White, TextAlign.MiddleLeft);
        playerName.RectTransform.PlaceAt(Anchors.Top, new Vector2(half + iconSize.X + 100, Level(32)), new Vector2(180, 32));
        playerName.OutlineWidth = 2f;
        playerName.ShrinkToFit = true;
        playerName.RaycastTarget = false;
        panel.m_TextPlayer2 = playerName;
    }

    // ---- helpers --------------------------------------------------------------------------

    private static AudioSource AddAudio(GameObject root, string name, AudioGroup group)
    {
        var source = Child(root, name).AddComponent<AudioSource>();
        source.Group = group;
        return source;
    }

    /// <summary>A renderer in the lanes' layer (or <paramref name="layer"/>) at the given order.</summary>
    internal static SpriteRenderer AddRenderer(GameObject go, Sprite? sprite, int order, int layer = MatchLayout.LayerLanes)
    {
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayer = layer;
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>A renderer whose sprite is scaled so its larger side measures <paramref name="worldSize"/> units.</summary>
    internal static SpriteRenderer AddSized(GameObject go, Sprite? sprite, float worldSize, int order)
    {
        if (sprite is not null)
        {
            var s = sprite.WorldSize;
            // The floor of 0.001 guards against dividing by zero for a sprite without size. A 2 ×
            // 4 sprite fitted to 1.7 gets 0.425 and is drawn 0.85 × 1.7. Without a sprite the
            // scale is left alone, but a renderer is still added.
            var k = worldSize / MathF.Max(MathF.Max(s.X, s.Y), 1e-3f);
            go.Transform.LocalScale = new Vector3(k, k, 1);
        }

        return AddRenderer(go, sprite, order);
    }

    /// <summary>Scales a holder so that <paramref name="sprite"/> drawn inside it measures <paramref name="worldSize"/> units on its larger side.</summary>
    private static void FitHolder(GameObject holder, Sprite? sprite, float worldSize)
    {
        // Without a sprite the holder keeps its scale. Unlike AddSized this adds no renderer, so
        // an animator on the child can change its own scale without undoing the fit.
        if (sprite is not null)
        {
            var s = sprite.WorldSize;
            var k = worldSize / MathF.Max(MathF.Max(s.X, s.Y), 1e-3f);
            holder.Transform.LocalScale = new Vector3(k, k, 1);
        }
    }

    internal static Animator AddAnimator(GameObject go, AnimatorController controller)
    {
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>A child made active under an inactive parent: it wakes with the parent.</summary>
    internal static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name, active: true);
        // Keeps the child's local values, so it starts at the parent's origin until a position is
        // set.
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }

    /// <summary>
    /// Makes a root object with one component in a fixed order: inactive, component added, setup
    /// run, then activated. Activating before setup would let Awake run on empty fields. A null
    /// setup is skipped.
    /// </summary>
    private static T Create<T>(string name, Action<T>? setup)
        where T : Behaviour, new()
    {
        var go = new GameObject(name, active: false);
        var component = go.AddComponent<T>();
        setup?.Invoke(component);
        go.SetActive(true);
        return component;
    }

    /// <summary>
    /// The default lookup: "Hit" loads "Art/Hit". It answers null when there is no such picture,
    /// which the builders here accept.
    /// </summary>
    private static Sprite? ResourceArt(string name) => Engine.Current.Resources.Load<Sprite>(MatchArt.Folder + name);
}
