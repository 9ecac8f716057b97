/*
 * Builds the settings screen, its calibration panel and the settings manager as object trees in
 * code. BuildPanel creates the controls and hands them to PanelSettings through its m_ fields,
 * then calls BuildConfirm for the reset question and BuildCalibration for the calibration panel,
 * which gets its sound from BeatClip. The small helpers each create one kind of element through
 * UiBuilder or the MenuStyle and place it with At, which negates y because the engine counts
 * upwards. A component's fields are filled in before its object is activated, so a new control
 * must be assigned above the SetActive(true) of its root.
 */
using System.Numerics;
using Beatrova.Game.Screens;
using Beatrova.Game.Settings;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Scenes;

/// <summary>
/// The settings screen, its calibration and the settings manager as the main scene holds them:
/// every position, size, colour and text of the screen is here, in the menus' style. Positions are given from the
/// top-left corner of the 1280×720 canvas, y downwards, as a designer measures them.
/// </summary>
public static class SettingsLayout
{
    public const string ManagerName = "SettingsManager";
    public const string PanelName = "PanelSettings";
    public const string CalibrationName = "PanelCalibration";
    /// <summary>
    /// Far higher than ResultPanelsLayout.SortOrder (20), which keeps the FPS readout above the
    /// pause and result screens.
    /// </summary>
    public const int FpsCanvasOrder = 1000;

    public static readonly Color Heading = MenuStyle.Gold;
    public static readonly Color Label = MenuStyle.TextColor;
    public static readonly Color Hint = MenuStyle.MutedText;
    public const MenuStyle.Tone ButtonTone = MenuStyle.Tone.Violet;
    public const MenuStyle.Tone DangerTone = MenuStyle.Tone.Pink;
    /// <summary>
    /// Used twice in BuildPanel: for the key buttons themselves, and through Face for the sprite
    /// and colour stored in m_KeySprite and m_KeyColor. Both uses must keep the same tone, or the
    /// stored face no longer matches the one the buttons were built with.
    /// </summary>
    public const MenuStyle.Tone KeyTone = MenuStyle.Tone.Grey;
    public const MenuStyle.Tone CapturingTone = MenuStyle.Tone.Gold;
    public static readonly Color SliderBack = MenuStyle.Night;
    public static readonly Color SliderFill = MenuStyle.Blue;
    public static readonly Color SliderHandle = MenuStyle.TextColor;
    public static readonly Color ToggleBox = MenuStyle.Night;
    public static readonly Color ToggleCheck = MenuStyle.Green;

    public static readonly Color ToggleRim = MenuStyle.MutedText;

    /// <summary>Lane labels beside the key buttons, in lane order.</summary>
    public static readonly string[] LaneLabels = ["← Left", "↓ Down", "↑ Up", "→ Right"];

    /// <summary>Object names of the key buttons in binding order ("KeyLeft1", "KeyLeft2", … "KeyPause").</summary>
    public static string KeyButtonName(BindingSlot slot) => slot.IsPause ? "KeyPause" : $"Key{slot.Name}{slot.Index + 1}";

    /// <summary>
    /// The settings manager with its FPS readout, on objects that survive scene loads.
    /// <paramref name="showNotice"/> shows a line to the player (the game's toast).
    /// </summary>
    public static SettingsManager BuildManager(Action<string>? showNotice = null)
    {
        var canvas = UiBuilder.Canvas("FpsCanvas", FpsCanvasOrder);
        canvas.KeyboardNavigation = false;
        // Created inactive and placed on the canvas, so that FpsCounter can be added and given its
        // text before the readout is ever switched on.
        var text = UiBuilder.Text(canvas.RectTransform!, "FpsText", "", 18f, Label, TextAlign.MiddleRight, active: false);
        text.RaycastTarget = false;
        text.OutlineWidth = 2f;
        // The bottom-right corner: the top right holds the pause button in a match and the coin button in free play.
        At(text.RectTransform, 1090, 692, 180, 26);
        var counter = text.GameObject.AddComponent<FpsCounter>();
        counter.m_Text = text;
        // Keeps the readout itself off although its canvas is activated below. The manager
        // receives this same object as m_FpsCounter, so the readout can be shown or hidden without
        // touching the canvas.
        text.GameObject.SetActive(false);
        EngineObject.DontDestroyOnLoad(canvas.GameObject);
        canvas.GameObject.SetActive(true);

        // Starts inactive so that the counter and the notice callback are both set by the time
        // SetActive(true) brings the manager to life. The callback may be null, since the
        // parameter is optional.
        var go = new GameObject(ManagerName, active: false);
        var manager = go.AddComponent<SettingsManager>();
        manager.m_FpsCounter = text.GameObject;
        manager.m_ShowNotice = showNotice;
        go.SetActive(true);
        return manager;
    }

    /// <summary>The settings screen over the menus, on <paramref name="parent"/> (the menus' canvas), hidden until the menu opens it.</summary>
    public static PanelSettings BuildPanel(Transform parent, MenuStyle style, Action? onClosed = null)
    {
        var root = UiBuilder.Element(parent, PanelName);
        var panelRt = root;
        style.Screen(root, "Background");
        var panel = root.GameObject.AddComponent<PanelSettings>();
        // Registered under its own screen name and order; BuildCalibration registers its panel
        // separately, so the two count as two screens although one is the child of the other.
        ScreenRegistry.For(panel.Engine).Register(panel, PanelSettings.ScreenName, PanelSettings.ScreenOrder);
        panel.m_OnClosed = onClosed;
        (panel.m_KeySprite, panel.m_KeyColor) = Face(style, KeyTone);
        (panel.m_CapturingSprite, panel.m_CapturingColor) = Face(style, CapturingTone);

        Title(style, panelRt, "SETTINGS");

        // Everything to read or press stays above the banner strip at the bottom centre; only
        // the two corner buttons sit beside it.
        Box(style, panelRt, "KeysCard", 40, 84, 580, 476);
        // The cards are siblings of the controls that stand on them, not their parents: everything
        // is placed in screen coordinates on the panel. Moving a card therefore means moving each
        // control on it too. The cards span x 40 to 620 and 640 to 1240, and both end at y 560.
        Box(style, panelRt, "OptionsCard", 640, 84, 600, 476);

        // Keys: a row per lane with its two keys, then pause.
        Head(panelRt, "KeysHeading", "KEYS", 68, 96);
        Caption(panelRt, "KeyCaption1", "Key", 250, 130, 150);
        Caption(panelRt, "KeyCaption2", "Second key", 420, 130, 150);
        // Buttons are added to m_KeyButtons in the order of AllSlots, so a button's index in the
        // list is its slot's position there. Skipping or reordering a slot here would break that
        // match.
        foreach (var slot in KeyBindings.AllSlots())
        {
            // Lane rows are 46 px apart: lane 0 stands at 154 and lane 3 at 154 + 3 × 46 = 292.
            // Pause has a fixed row at 344, just below the last lane's button, which ends at 334.
            var y = slot.IsPause ? 344 : 154 + (slot.Lane * 46);
            // A lane's slots share one row, so the label is made only for the first of them.
            if (slot.Index == 0)
            {
                // The pause test comes before the lookup, so LaneLabels is indexed only for lane
                // slots, whose Lane must lie in 0 to 3.
                RowLabel(panelRt, slot.IsPause ? "LabelPause" : "Label" + slot.Name, slot.IsPause ? "Pause" : LaneLabels[slot.Lane], 68, y, 170, 46);
            }

            // The button gets an empty caption, and KeyLabel adds a text that can shrink to fit a
            // key's name. There are two columns only: any index other than 0 lands at x 420, so a
            // third key per lane would cover the second.
            var button = PlainButton(style, panelRt, KeyButtonName(slot), "", slot.Index == 0 ? 250 : 420, y, 150, 42, KeyTone);
            KeyLabel(button);
            panel.m_KeyButtons.Add(button);
        }

        Hinted(panelRt, "KeysHint", "Click a key, then press the new one.", 310, 402, 290);
        panel.m_ButtonResetKeys = PlainButton(style, panelRt, "ButtonResetKeys", "Reset keys", 68, 396, 220, 44, ButtonTone);

        // Play: how the lanes look; the judging is the same at every setting.
        Head(panelRt, "PlayHeading", "PLAY", 68, 452);
        RowLabel(panelRt, "LabelScrollSpeed", "Scroll speed", 68, 494, 150);
        panel.m_ButtonScrollDown = PlainButton(style, panelRt, "ButtonScrollDown", "-", 222, 494, 44, 40, ButtonTone);
        panel.m_TextScrollSpeed = Value(panelRt, "TextScrollSpeed", 268, 494, 72);
        // Value aligns to the right by default; here the number is centred instead, as it stands
        // between the minus button (ending at 266) and the plus button (starting at 342).
        panel.m_TextScrollSpeed.Alignment = TextAlign.MiddleCenter;
        panel.m_ButtonScrollUp = PlainButton(style, panelRt, "ButtonScrollUp", "+", 342, 494, 44, 40, ButtonTone);
        RowLabel(panelRt, "LabelLaneDim", "Lane dim", 404, 494, 110);
        panel.m_SliderLaneDim = Slider(panelRt, "SliderLaneDim", 404, 522, 190, 0, GameSettings.LaneDimMax);
        panel.m_TextLaneDim = Value(panelRt, "TextLaneDim", 512, 494, 90);

        // Sound.
        Head(panelRt, "SoundHeading", "SOUND", 668, 96);
        (panel.m_SliderMusic, panel.m_TextMusic) = VolumeRow(panelRt, "Music", 136);
        (panel.m_SliderVocals, panel.m_TextVocals) = VolumeRow(panelRt, "Vocals", 180);
        (panel.m_SliderEffects, panel.m_TextEffects) = VolumeRow(panelRt, "Effects", 224);

        // Audio offset.
        Head(panelRt, "OffsetHeading", "AUDIO OFFSET", 668, 272);
        panel.m_ButtonOffsetDown = PlainButton(style, panelRt, "ButtonOffsetDown", "-", 668, 312, 44, 40, ButtonTone);
        // The range is symmetric, so an offset of 0 sits at the middle of the track.
        panel.m_SliderOffset = Slider(panelRt, "SliderOffset", 724, 312, 330, -AudioOffset.MaxMs, AudioOffset.MaxMs);
        panel.m_ButtonOffsetUp = PlainButton(style, panelRt, "ButtonOffsetUp", "+", 1066, 312, 44, 40, ButtonTone);
        panel.m_TextOffset = Value(panelRt, "TextOffset", 1114, 312, 100);
        panel.m_ButtonCalibrate = PlainButton(style, panelRt, "ButtonCalibrate", "Calibrate…", 668, 362, 200, 44, ButtonTone);
        panel.m_OffsetHint = Hinted(panelRt, "OffsetHint", "Higher starts the music earlier: raise it when notes reach their zones before you hear them.", 884, 356, 336, 56);
        // Takes the same place as the offset hint (x 884 to 1220), so it starts hidden. Whoever
        // shows one of the two has to hide the other, or they overlap.
        panel.m_ButtonUndoOffset = PlainButton(style, panelRt, "ButtonUndoOffset", "Undo", 884, 362, 336, 44, ButtonTone);
        panel.m_ButtonUndoOffset.GameObject.SetActive(false);

        // Display.
        Head(panelRt, "DisplayHeading", "DISPLAY", 668, 420);
        panel.m_ToggleFullscreen = Toggle(style, panelRt, "ToggleFullscreen", "Fullscreen", 668, 460);
        panel.m_ToggleVSync = Toggle(style, panelRt, "ToggleVSync", "VSync", 954, 460);
        panel.m_ButtonFrameCap = PlainButton(style, panelRt, "ButtonFrameCap", "Frame cap: 60", 668, 506, 250, 42, ButtonTone);
        // Set 3 px lower than the frame cap button because it is shorter: 506 + 42 / 2 and 509 +
        // 36 / 2 both give a centre line of 527.
        panel.m_ToggleShowFps = Toggle(style, panelRt, "ToggleShowFps", "Show FPS", 954, 509);

        // The message line fills the gap between the cards, which end at 560, and the corner
        // buttons, which start at 640. A long message shrinks from 21 down to 14 rather than
        // needing a taller box.
        var status = UiBuilder.Text(panelRt, "TextStatus", "", 21f, PanelSettings.StatusColor);
        status.ShrinkToFit = true;
        status.MinFontSize = 14f;
        status.RaycastTarget = false;
        At(status.RectTransform, 40, 568, 1200, 48);
        panel.m_TextStatus = status;

        panel.m_ButtonResetProgress = PlainButton(style, panelRt, "ButtonResetProgress", "Reset progress…", 24, 640, 240, 56, DangerTone);
        panel.m_ButtonBack = PlainButton(style, panelRt, "ButtonBack", "BACK", 1016, 640, 240, 56, MenuStyle.Tone.Blue);

        BuildConfirm(style, panelRt, panel);
        // The calibration panel is a child of the settings panel, so it is built once together
        // with it and reached through this field.
        panel.m_PanelCalibration = BuildCalibration(style, panelRt);

        // Shown by the menu; made active once so the screen wires its controls now.
        root.GameObject.SetActive(true);
        root.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>One bar of the calibration beat: four short clicks, the first one higher, <see cref="Calibration.BeatInterval"/> apart.</summary>
    public static AudioClip BeatClip(int sampleRate = 44100)
    {
        // A beat is rounded to whole samples and the buffer is exactly four of them, so the last
        // click is followed by the same silence as the others and the spacing stays even if the
        // clip is repeated. For example, an interval of 0.5 s at 44100 Hz would give 22050 samples
        // a beat and 88200 in all.
        var beat = (int)Math.Round(Calibration.BeatInterval * sampleRate);
        var samples = new float[beat * 4];
        // A twenty-fifth of a second, or 1764 samples at 44100 Hz. A beat must be at least this
        // long: with a shorter one the fourth click would write past the end of the array.
        var clickLength = sampleRate / 25;
        for (var b = 0; b < 4; b++)
        {
            var pitch = b == 0 ? 1760.0 : 1320.0;
            for (var i = 0; i < clickLength; i++)
            {
                var t = i / (double)sampleRate;
                // The decay starts at 1 and is down to about e^-3.6 = 0.03 after the click's 40
                // ms, so cutting the sine off there leaves only a tiny step.
                var envelope = Math.Exp(-t * 90.0);
                // The sine starts at 0 and the peak stays below 0.6, inside the -1 to 1 range of
                // float audio. Samples outside the clicks keep the array's initial zeros, which
                // are the silence.
                samples[(b * beat) + i] = (float)(0.6 * envelope * Math.Sin(2 * Math.PI * pitch * t));
            }
        }

        return AudioClip.FromFloats("CalibrationBeat", sampleRate, 1, samples);
    }

    /// <summary>
    /// Builds the reset question on a dim layer that starts hidden. Box, texts and buttons are all
    /// children of the dim, and the panel gets the dim as m_ConfirmReset, so switching that one
    /// object shows or hides the whole question.
    /// </summary>
    private static void BuildConfirm(MenuStyle style, RectTransform parent, PanelSettings panel)
    {
        var dim = style.Dim(parent, "ConfirmReset");
        dim.GameObject.SetActive(false);
        var box = style.Panel(dim.RectTransform, "ConfirmBox", Anchors.TopLeft, Vector2.Zero, new Vector2(640, 290));
        // Centred on the canvas: (1280 - 640) / 2 = 320 and (720 - 290) / 2 = 215. The texts and
        // buttons below have their own screen coordinates and do not follow if the box is moved.
        At(box.RectTransform, 320, 215, 640, 290);
        var title = UiBuilder.Text(dim.RectTransform, "ConfirmTitle", "Reset all progress?", 34f, Heading);
        title.OutlineColor = MenuStyle.Outline;
        title.OutlineWidth = 2f;
        At(title.RectTransform, 340, 236, 600, 52);
        var text = UiBuilder.Text(dim.RectTransform, "ConfirmText", "Unlocked songs, stars, coins and the first win are erased. Your settings stay. This cannot be undone.", 23f, Label);
        At(text.RectTransform, 360, 296, 560, 96);
        panel.m_ButtonConfirmReset = PlainButton(style, dim.RectTransform, "ButtonConfirmReset", "RESET", 380, 412, 240, 60, DangerTone);
        panel.m_ButtonCancelReset = PlainButton(style, dim.RectTransform, "ButtonCancelReset", "CANCEL", 660, 412, 240, 60, MenuStyle.Tone.Blue);
        panel.m_ConfirmReset = dim.GameObject;
    }

    /// <summary>
    /// Builds the calibration panel under the settings panel and fills in its fields, including a
    /// silent-until-played source and the beat clip, which are handed over separately.
    /// </summary>
    private static PanelCalibration BuildCalibration(MenuStyle style, RectTransform parent)
    {
        var rt = UiBuilder.Element(parent, CalibrationName);
        style.Screen(rt, "Background");
        var panel = rt.GameObject.AddComponent<PanelCalibration>();
        ScreenRegistry.For(panel.Engine).Register(panel, PanelCalibration.ScreenName, PanelCalibration.ScreenOrder);
        Title(style, rt, "AUDIO OFFSET CALIBRATION");
        // The number of taps is written into this text, not taken from a constant, so it has to be
        // changed by hand together with the count the calibration uses.
        var text = UiBuilder.Text(rt, "CalibrationHelp", "A steady beat is playing. Tap Space or a lane key on every beat you hear — listen rather than watch. After 16 taps the average tells how late your sound arrives.", 23f, Label);
        text.OutlineColor = MenuStyle.Outline;
        text.OutlineWidth = 2f;
        At(text.RectTransform, 190, 88, 900, 96);

        var pad = style.Panel(rt, "TapPad", Anchors.TopLeft, Vector2.Zero, new Vector2(180, 180), PanelCalibration.PadColor);
        // The pad and its label ignore the pointer: they are there to be looked at, while the
        // tapping is done on the keyboard as the help text says.
        pad.RaycastTarget = false;
        At(pad.RectTransform, 550, 196, 180, 180);
        var padLabel = UiBuilder.Text(pad.RectTransform, "TapLabel", "TAP", 42f, Label);
        padLabel.OutlineColor = MenuStyle.Outline;
        padLabel.OutlineWidth = 2f;
        padLabel.RaycastTarget = false;
        panel.m_TapPad = pad;

        panel.m_TextTaps = UiBuilder.Text(rt, "TextTaps", "", 28f, Heading);
        At(panel.m_TextTaps.RectTransform, 340, 388, 600, 42);
        panel.m_TextResult = UiBuilder.Text(rt, "TextResult", "", 25f, Label);
        panel.m_TextResult.OutlineColor = MenuStyle.Outline;
        panel.m_TextResult.OutlineWidth = 2f;
        At(panel.m_TextResult.RectTransform, 190, 432, 900, 52);

        // Three buttons 240 px wide with gaps of 30: they span x 250 to 1030, which leaves 250 px
        // on either side.
        panel.m_ButtonApply = PlainButton(style, rt, "ButtonApply", "Use", 250, 510, 240, 60, MenuStyle.Tone.Green);
        panel.m_ButtonAgain = PlainButton(style, rt, "ButtonAgain", "Start again", 520, 510, 240, 60, ButtonTone);
        panel.m_ButtonBack = PlainButton(style, rt, "ButtonCalibrationBack", "BACK", 790, 510, 240, 60, MenuStyle.Tone.Blue);

        // Created inactive so that the source is already in the music group when it is activated.
        var beat = new GameObject("CalibrationBeat", active: false);
        beat.Transform.SetParent(rt, worldPositionStays: false);
        var source = beat.AddComponent<AudioSource>();
        source.Group = AudioGroup.Music;
        beat.SetActive(true);
        panel.m_AudioBeat = source;
        panel.m_BeatClip = BeatClip();
        return panel;
    }

    /// <summary>
    /// The name serves both as the visible label and as the ending of the object names: "Music"
    /// gives LabelMusic, SliderMusic and TextMusic. Changing the wording on screen through it would
    /// rename the objects as well.
    /// </summary>
    private static (Slider, Text) VolumeRow(RectTransform parent, string name, float y)
    {
        RowLabel(parent, "Label" + name, name, 664, y, 130);
        var slider = Slider(parent, "Slider" + name, 800, y, 300, 0, GameSettings.VolumeMax);
        var value = Value(parent, "Text" + name, 1112, y, 100);
        return (slider, value);
    }

    /// <summary>
    /// Built inactive so that the range and whole-number stepping are set before the slider goes
    /// live.
    /// </summary>
    private static Slider Slider(RectTransform parent, string name, float x, float y, float width, float min, float max)
    {
        var slider = UiBuilder.Slider(parent, name, new Vector2(width, 16), SliderBack, SliderFill, SliderHandle, active: false);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = true;
        // Callers pass the top of a 40 px row; the 16 px track is moved down by 12 to sit in its
        // middle (12 + 16 + 12 = 40).
        At(slider.RectTransform, x, y + 12, width, 16);
        slider.GameObject.SetActive(true);
        return slider;
    }

    private static Toggle Toggle(MenuStyle style, RectTransform parent, string name, string label, float x, float y)
    {
        var toggle = UiBuilder.Toggle(parent, name, label, new Vector2(250, 36), ToggleBox, ToggleCheck, fontSize: 24f);
        At(toggle.RectTransform, x, y, 250, 36);

        // A dark box on the dark panel read as a hole: a rounded box with a light rim reads as a switch.
        if (toggle.TargetGraphic is Image box)
        {
            box.Sprite = style.Shapes.RoundedPanel;
            box.Type = ImageType.Sliced;
            box.PixelsPerUnitMultiplier = 3f;
            var rim = UiBuilder.Image(box.RectTransform, "Rim", ToggleRim, Vector2.Zero, style.Shapes.RoundedFrame);
            // The rim is a child stretched over the box, so it follows the box's size, and it
            // ignores the pointer so that clicks go to the box beneath.
            rim.RectTransform.Stretch();
            rim.Type = ImageType.Sliced;
            rim.PixelsPerUnitMultiplier = 2.4f;
            rim.RaycastTarget = false;
        }

        if (toggle.Checkmark is Image check)
        {
            check.Sprite = style.Shapes.RoundedPanel;
            check.Type = ImageType.Sliced;
            check.PixelsPerUnitMultiplier = 4f;
        }

        return toggle;
    }

    private static Button PlainButton(MenuStyle style, RectTransform parent, string name, string label, float x, float y, float w, float h, MenuStyle.Tone tone)
    {
        // The style's own placement is only provisional: the zero offset passed here is replaced
        // by At on the next line. The height picks the font, so the 56 and 60 px buttons get the
        // body size and the 40 to 44 px ones the small size.
        var button = style.Button(parent, name, label, Anchors.TopLeft, Vector2.Zero, new Vector2(w, h), tone, fontSize: h >= 56 ? MenuStyle.BodySize : MenuStyle.SmallSize);
        At(button.RectTransform, x, y, w, h);
        return button;
    }

    /// <summary>A button face of a tone as the style draws it: the art's picture untinted, else the rounded shape in the tone's colour.</summary>
    private static (Sprite Sprite, Color Color) Face(MenuStyle style, MenuStyle.Tone tone) =>
        style.Art("Button" + tone + "Normal") is { } art ? (art, Color.White) : (style.Shapes.RoundedPanel, MenuStyle.ToneColor(tone));

    /// <summary>
    /// Key names differ in length, so the text stays on one line and shrinks instead of wrapping.
    /// With the insets, a 150 × 42 button leaves it 134 × 34.
    /// </summary>
    private static void KeyLabel(Button button)
    {
        var label = UiBuilder.Text(button.RectTransform, "Label", "", 24f, Label);
        label.ShrinkToFit = true;
        label.Wrap = false;
        label.RaycastTarget = false;
        label.RectTransform.Stretch(8f, 4f, 8f, 4f);
    }

    private static void Title(MenuStyle style, RectTransform parent, string text)
    {
        var title = style.Title(parent, "Title", text, Vector2.Zero);
        title.RaycastTarget = false;
        At(title.RectTransform, 240, 12, 800, 64);
    }

    private static void Box(MenuStyle style, RectTransform parent, string name, float x, float y, float w, float h)
    {
        var box = style.Panel(parent, name, Anchors.TopLeft, Vector2.Zero, new Vector2(w, h));
        At(box.RectTransform, x, y, w, h);
    }

    private static void Head(RectTransform parent, string name, string text, float x, float y)
    {
        var t = UiBuilder.Text(parent, name, text, 26f, Heading, TextAlign.MiddleLeft);
        t.RaycastTarget = false;
        At(t.RectTransform, x, y, 400, 36);
    }

    private static void Caption(RectTransform parent, string name, string text, float x, float y, float w)
    {
        var t = UiBuilder.Text(parent, name, text, 18f, Hint);
        t.RaycastTarget = false;
        At(t.RectTransform, x, y, w, 26);
    }

    /// <summary>
    /// The default height matches the 40 px rows of sliders and values, which keeps a label level
    /// with them; the key rows pass 46, their row step.
    /// </summary>
    private static void RowLabel(RectTransform parent, string name, string text, float x, float y, float w, float h = 40)
    {
        var t = UiBuilder.Text(parent, name, text, 24f, Label, TextAlign.MiddleLeft);
        t.RaycastTarget = false;
        At(t.RectTransform, x, y, w, h);
    }

    /// <summary>
    /// Starts empty and is returned so that the caller can store it for the panel to fill. Right
    /// alignment keeps the last digit in place as the number changes length.
    /// </summary>
    private static Text Value(RectTransform parent, string name, float x, float y, float w)
    {
        var t = UiBuilder.Text(parent, name, "", 24f, Label, TextAlign.MiddleRight);
        t.RaycastTarget = false;
        At(t.RectTransform, x, y, w, 40);
        return t;
    }

    /// <summary>
    /// The default height suits a single line; the offset hint passes 56 because its longer text
    /// has to wrap within 336 px.
    /// </summary>
    private static Text Hinted(RectTransform parent, string name, string text, float x, float y, float w, float h = 30)
    {
        var t = UiBuilder.Text(parent, name, text, 17f, Hint, TextAlign.MiddleLeft);
        t.RaycastTarget = false;
        At(t.RectTransform, x, y, w, h);
        return t;
    }

    /// <summary>Places an element by its top-left corner, measured from the parent's top-left, y downwards.</summary>
    private static void At(RectTransform rt, float x, float y, float w, float h) =>
        rt.PlaceAt(Anchors.TopLeft, new Vector2(x, -y), new Vector2(w, h));
}
