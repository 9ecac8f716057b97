using System.Numerics;
using Beatrova.Game.Screens;
using Beatrova.Game.Settings;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Scenes;

/// <summary>
/// The settings screen, its calibration and the settings manager as the main scene holds them:
/// every position, size, colour and text of the screen is here. Positions are given from the
/// top-left corner of the 1280×720 canvas, y downwards, as a designer measures them.
/// </summary>
public static class SettingsLayout
{
    public const string ManagerName = "SettingsManager";
    public const string PanelName = "PanelSettings";
    public const string CalibrationName = "PanelCalibration";
    public const int CanvasOrder = 40;
    public const int FpsCanvasOrder = 1000;

    public static readonly Color Backdrop = Color.FromRgb(0x11162B, 0.97f);
    public static readonly Color Card = Color.FromRgb(0x1B2342);
    public static readonly Color Heading = Color.FromRgb(0xFFD166);
    public static readonly Color Label = Color.FromRgb(0xE8ECF8);
    public static readonly Color Hint = Color.FromRgb(0x8D97B8);
    public static readonly Color ButtonColor = Color.FromRgb(0x3A5BD9);
    public static readonly Color DangerColor = Color.FromRgb(0xB83A4B);
    public static readonly Color SliderBack = Color.FromRgb(0x0B0F1F);
    public static readonly Color SliderFill = Color.FromRgb(0x4DABF7);
    public static readonly Color SliderHandle = Color.FromRgb(0xF1F3F5);
    public static readonly Color ToggleBox = Color.FromRgb(0x0B0F1F);
    public static readonly Color ToggleCheck = Color.FromRgb(0x69DB7C);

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
        var text = UiBuilder.Text(canvas.RectTransform!, "FpsText", "", 18f, Label, TextAlign.MiddleRight, active: false);
        text.RaycastTarget = false;
        text.OutlineWidth = 2f;
        At(text.RectTransform, 1090, 6, 180, 28);
        var counter = text.GameObject.AddComponent<FpsCounter>();
        counter.m_Text = text;
        text.GameObject.SetActive(false);
        EngineObject.DontDestroyOnLoad(canvas.GameObject);
        canvas.GameObject.SetActive(true);

        var go = new GameObject(ManagerName, active: false);
        var manager = go.AddComponent<SettingsManager>();
        manager.m_FpsCounter = text.GameObject;
        manager.m_ShowNotice = showNotice;
        go.SetActive(true);
        return manager;
    }

    /// <summary>The settings screen on a canvas of its own, hidden until the menu opens it.</summary>
    public static PanelSettings BuildPanel(Action? onClosed = null)
    {
        var canvas = UiBuilder.Canvas("SettingsCanvas", CanvasOrder);
        var root = canvas.RectTransform!;
        var back = UiBuilder.Panel(root, PanelName, Backdrop, active: false);
        var panelRt = back.RectTransform;
        var panel = back.GameObject.AddComponent<PanelSettings>();
        panel.m_OnClosed = onClosed;

        Title(panelRt, "SETTINGS");
        Box(panelRt, "KeysCard", 50, 100, 570, 520);
        Box(panelRt, "OptionsCard", 640, 100, 590, 520);

        // Keys: a row per lane with its two keys, then pause.
        Head(panelRt, "KeysHeading", "KEYS", 74, 112);
        Caption(panelRt, "KeyCaption1", "Key", 250, 158, 150);
        Caption(panelRt, "KeyCaption2", "Second key", 420, 158, 150);
        foreach (var slot in KeyBindings.AllSlots())
        {
            var y = slot.IsPause ? 440 : 190 + (slot.Lane * 60);
            if (slot.Index == 0)
            {
                RowLabel(panelRt, slot.IsPause ? "LabelPause" : "Label" + slot.Name, slot.IsPause ? "Pause" : LaneLabels[slot.Lane], 74, y, 170, 48);
            }

            var button = UiBuilder.Button(panelRt, KeyButtonName(slot), "", Vector2.Zero, PanelSettings.KeyColor, fontSize: 24f);
            KeyLabel(button);
            At(button.RectTransform, slot.Index == 0 ? 250 : 420, y, 150, 48);
            panel.m_KeyButtons.Add(button);
        }

        Hinted(panelRt, "KeysHint", "Click a key, then press the new one.", 74, 500, 520);
        panel.m_ButtonResetKeys = PlainButton(panelRt, "ButtonResetKeys", "Reset keys", 74, 548, 220, 48, ButtonColor);

        // Sound.
        Head(panelRt, "SoundHeading", "SOUND", 664, 112);
        (panel.m_SliderMusic, panel.m_TextMusic) = VolumeRow(panelRt, "Music", 160);
        (panel.m_SliderVocals, panel.m_TextVocals) = VolumeRow(panelRt, "Vocals", 210);
        (panel.m_SliderEffects, panel.m_TextEffects) = VolumeRow(panelRt, "Effects", 260);

        // Audio offset.
        Head(panelRt, "OffsetHeading", "AUDIO OFFSET", 664, 312);
        panel.m_ButtonOffsetDown = PlainButton(panelRt, "ButtonOffsetDown", "-", 664, 358, 44, 40, ButtonColor);
        panel.m_SliderOffset = Slider(panelRt, "SliderOffset", 720, 358, 330, -AudioOffset.MaxMs, AudioOffset.MaxMs);
        panel.m_ButtonOffsetUp = PlainButton(panelRt, "ButtonOffsetUp", "+", 1062, 358, 44, 40, ButtonColor);
        panel.m_TextOffset = Value(panelRt, "TextOffset", 1112, 358, 100);
        panel.m_ButtonCalibrate = PlainButton(panelRt, "ButtonCalibrate", "Calibrate…", 664, 410, 200, 44, ButtonColor);
        Hinted(panelRt, "OffsetHint", "Higher starts the music earlier: raise it when notes reach their zones before you hear them.", 880, 404, 330, 56);

        // Display.
        Head(panelRt, "DisplayHeading", "DISPLAY", 664, 474);
        panel.m_ToggleFullscreen = Toggle(panelRt, "ToggleFullscreen", "Fullscreen", 664, 520);
        panel.m_ToggleVSync = Toggle(panelRt, "ToggleVSync", "VSync", 950, 520);
        panel.m_ButtonFrameCap = PlainButton(panelRt, "ButtonFrameCap", "Frame cap: 60", 664, 566, 250, 40, ButtonColor);
        panel.m_ToggleShowFps = Toggle(panelRt, "ToggleShowFps", "Show FPS", 950, 568);

        // Along the bottom.
        panel.m_ButtonResetProgress = PlainButton(panelRt, "ButtonResetProgress", "Reset progress…", 50, 644, 250, 52, DangerColor);
        var status = UiBuilder.Text(panelRt, "TextStatus", "", 20f, PanelSettings.StatusColor);
        status.ShrinkToFit = true;
        status.RaycastTarget = false;
        At(status.RectTransform, 320, 644, 660, 52);
        panel.m_TextStatus = status;
        panel.m_ButtonBack = PlainButton(panelRt, "ButtonBack", "Back", 1000, 644, 230, 52, ButtonColor);

        BuildConfirm(panelRt, panel);
        panel.m_PanelCalibration = BuildCalibration(panelRt);

        canvas.GameObject.SetActive(true);
        return panel;
    }

    /// <summary>One bar of the calibration beat: four short clicks, the first one higher, <see cref="Calibration.BeatInterval"/> apart.</summary>
    public static AudioClip BeatClip(int sampleRate = 44100)
    {
        var beat = (int)Math.Round(Calibration.BeatInterval * sampleRate);
        var samples = new float[beat * 4];
        var clickLength = sampleRate / 25;
        for (var b = 0; b < 4; b++)
        {
            var pitch = b == 0 ? 1760.0 : 1320.0;
            for (var i = 0; i < clickLength; i++)
            {
                var t = i / (double)sampleRate;
                var envelope = Math.Exp(-t * 90.0);
                samples[(b * beat) + i] = (float)(0.6 * envelope * Math.Sin(2 * Math.PI * pitch * t));
            }
        }

        return AudioClip.FromFloats("CalibrationBeat", sampleRate, 1, samples);
    }

    private static void BuildConfirm(RectTransform parent, PanelSettings panel)
    {
        var dim = UiBuilder.Panel(parent, "ConfirmReset", Color.FromRgb(0x000000, 0.7f), active: false);
        var box = Box(dim.RectTransform, "ConfirmBox", 320, 220, 640, 280);
        box.Color = Color.FromRgb(0x232C52);
        var title = UiBuilder.Text(dim.RectTransform, "ConfirmTitle", "Reset all progress?", 32f, Heading);
        At(title.RectTransform, 340, 240, 600, 50);
        var text = UiBuilder.Text(dim.RectTransform, "ConfirmText", "Unlocked songs, stars, coins and the first win are erased. Your settings stay. This cannot be undone.", 22f, Label);
        At(text.RectTransform, 360, 300, 560, 90);
        panel.m_ButtonConfirmReset = PlainButton(dim.RectTransform, "ButtonConfirmReset", "Reset", 380, 412, 240, 56, DangerColor);
        panel.m_ButtonCancelReset = PlainButton(dim.RectTransform, "ButtonCancelReset", "Cancel", 660, 412, 240, 56, ButtonColor);
        panel.m_ConfirmReset = dim.GameObject;
    }

    private static PanelCalibration BuildCalibration(RectTransform parent)
    {
        var back = UiBuilder.Panel(parent, CalibrationName, Color.FromRgb(0x0D1124), active: false);
        var rt = back.RectTransform;
        var panel = back.GameObject.AddComponent<PanelCalibration>();
        Title(rt, "AUDIO OFFSET CALIBRATION");
        var text = UiBuilder.Text(rt, "CalibrationHelp", "A steady beat is playing. Tap Space or a lane key on every beat you hear — listen rather than watch. After 16 taps the average tells how late your sound arrives.", 22f, Label);
        At(text.RectTransform, 190, 100, 900, 90);

        var pad = UiBuilder.Image(rt, "TapPad", PanelCalibration.PadColor, Vector2.Zero);
        pad.RaycastTarget = false;
        At(pad.RectTransform, 540, 210, 200, 200);
        var padLabel = UiBuilder.Text(pad.RectTransform, "TapLabel", "TAP", 40f, Label);
        padLabel.RaycastTarget = false;
        panel.m_TapPad = pad;

        panel.m_TextTaps = UiBuilder.Text(rt, "TextTaps", "", 26f, Heading);
        At(panel.m_TextTaps.RectTransform, 340, 430, 600, 40);
        panel.m_TextResult = UiBuilder.Text(rt, "TextResult", "", 24f, Label);
        At(panel.m_TextResult.RectTransform, 190, 480, 900, 50);

        panel.m_ButtonApply = PlainButton(rt, "ButtonApply", "Use", 250, 590, 240, 56, Color.FromRgb(0x2F9E44));
        panel.m_ButtonAgain = PlainButton(rt, "ButtonAgain", "Start again", 520, 590, 240, 56, ButtonColor);
        panel.m_ButtonBack = PlainButton(rt, "ButtonCalibrationBack", "Back", 790, 590, 240, 56, ButtonColor);

        var beat = new GameObject("CalibrationBeat", active: false);
        beat.Transform.SetParent(back.Transform, worldPositionStays: false);
        var source = beat.AddComponent<AudioSource>();
        source.Group = AudioGroup.Music;
        beat.SetActive(true);
        panel.m_AudioBeat = source;
        panel.m_BeatClip = BeatClip();
        return panel;
    }

    private static (Slider, Text) VolumeRow(RectTransform parent, string name, float y)
    {
        RowLabel(parent, "Label" + name, name, 664, y, 130);
        var slider = Slider(parent, "Slider" + name, 800, y, 300, 0, GameSettings.VolumeMax);
        var value = Value(parent, "Text" + name, 1112, y, 100);
        return (slider, value);
    }

    private static Slider Slider(RectTransform parent, string name, float x, float y, float width, float min, float max)
    {
        var slider = UiBuilder.Slider(parent, name, new Vector2(width, 16), SliderBack, SliderFill, SliderHandle, active: false);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = true;
        At(slider.RectTransform, x, y + 12, width, 16);
        slider.GameObject.SetActive(true);
        return slider;
    }

    private static Toggle Toggle(RectTransform parent, string name, string label, float x, float y)
    {
        var toggle = UiBuilder.Toggle(parent, name, label, new Vector2(250, 36), ToggleBox, ToggleCheck, fontSize: 24f);
        At(toggle.RectTransform, x, y, 250, 36);
        return toggle;
    }

    private static Button PlainButton(RectTransform parent, string name, string label, float x, float y, float w, float h, Color color)
    {
        var button = UiBuilder.Button(parent, name, label, new Vector2(w, h), color, fontSize: 24f);
        At(button.RectTransform, x, y, w, h);
        return button;
    }

    private static void KeyLabel(Button button)
    {
        var label = UiBuilder.Text(button.RectTransform, "Label", "", 24f, Label);
        label.ShrinkToFit = true;
        label.Wrap = false;
        label.RaycastTarget = false;
        label.RectTransform.Stretch(8f, 4f, 8f, 4f);
    }

    private static void Title(RectTransform parent, string text)
    {
        var title = UiBuilder.Text(parent, "Title", text, 44f, Heading);
        title.OutlineWidth = 2f;
        title.RaycastTarget = false;
        At(title.RectTransform, 0, 24, 1280, 60);
    }

    private static Image Box(RectTransform parent, string name, float x, float y, float w, float h)
    {
        var box = UiBuilder.Panel(parent, name, Card);
        At(box.RectTransform, x, y, w, h);
        return box;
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

    private static void RowLabel(RectTransform parent, string name, string text, float x, float y, float w, float h = 40)
    {
        var t = UiBuilder.Text(parent, name, text, 24f, Label, TextAlign.MiddleLeft);
        t.RaycastTarget = false;
        At(t.RectTransform, x, y, w, h);
    }

    private static Text Value(RectTransform parent, string name, float x, float y, float w)
    {
        var t = UiBuilder.Text(parent, name, "", 24f, Label, TextAlign.MiddleRight);
        t.RaycastTarget = false;
        At(t.RectTransform, x, y, w, 40);
        return t;
    }

    private static void Hinted(RectTransform parent, string name, string text, float x, float y, float w, float h = 30)
    {
        var t = UiBuilder.Text(parent, name, text, 17f, Hint, TextAlign.MiddleLeft);
        t.RaycastTarget = false;
        At(t.RectTransform, x, y, w, h);
    }

    /// <summary>Places an element by its top-left corner, measured from the parent's top-left, y downwards.</summary>
    private static void At(RectTransform rt, float x, float y, float w, float h) =>
        rt.PlaceAt(Anchors.TopLeft, new Vector2(x, -y), new Vector2(w, h));
}
