using Beatrova.Game.Settings;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Input;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Screens;

/// <summary>
/// The settings screen, opened from the main menu: key bindings (a key is rebound by clicking
/// it and pressing the new key), the three volumes, the audio offset with its calibration, the
/// display options, and resetting progress behind a confirmation. Every change takes effect at
/// once through the settings manager, which saves it.
/// </summary>
public sealed class PanelSettings : Behaviour, ICancelHandler
{
    /// <summary>The name and order of the settings among the screens.</summary>
    public const string ScreenName = "settings";

    public const int ScreenOrder = ScreenBands.Settings;

    public static readonly Color StatusColor = Color.FromRgb(0xC5BCE6);
    public static readonly Color RefusalColor = Color.FromRgb(0xFF8A8A);

    /// <summary>The key buttons in binding order: each lane's first and second key, then pause; set in the scene.</summary>
    public List<Button?> m_KeyButtons = new();

    public Button? m_ButtonResetKeys;

    /// <summary>The key buttons' face, and the face of the one waiting for a key; set in the scene.</summary>
    public Sprite? m_KeySprite;
    public Color m_KeyColor = Color.White;
    public Sprite? m_CapturingSprite;
    public Color m_CapturingColor = Color.White;

    public Slider? m_SliderMusic;
    public Slider? m_SliderVocals;
    public Slider? m_SliderEffects;
    public Text? m_TextMusic;
    public Text? m_TextVocals;
    public Text? m_TextEffects;

    public Slider? m_SliderOffset;
    public Text? m_TextOffset;
    public Button? m_ButtonOffsetDown;
    public Button? m_ButtonOffsetUp;
    public Button? m_ButtonCalibrate;

    /// <summary>Puts back the offset the results' offer changed (shown while there is one), in the hint's place.</summary>
    public Button? m_ButtonUndoOffset;
    public Text? m_OffsetHint;

    public Button? m_ButtonScrollDown;
    public Button? m_ButtonScrollUp;
    public Text? m_TextScrollSpeed;
    public Slider? m_SliderLaneDim;
    public Text? m_TextLaneDim;

    public Toggle? m_ToggleFullscreen;
    public Toggle? m_ToggleVSync;
    public Toggle? m_ToggleShowFps;
    public Button? m_ButtonFrameCap;

    public Button? m_ButtonResetProgress;
    public GameObject? m_ConfirmReset;
    public Button? m_ButtonConfirmReset;
    public Button? m_ButtonCancelReset;

    public Button? m_ButtonBack;

    /// <summary>One line under the controls: what just happened, or why a key was refused.</summary>
    public Text? m_TextStatus;

    public PanelCalibration? m_PanelCalibration;

    /// <summary>Called when the screen closes (the menu shows itself again); set by whoever opens it.</summary>
    public Action? m_OnClosed;

    private BindingSlot? m_Capturing;

    // The key that started a rebinding (Enter, Space) is not its answer.
    private long m_CaptureFrame = -1;
    private readonly List<BindingSlot> m_Slots = [.. KeyBindings.AllSlots()];

    private static SettingsManager Manager =>
        SettingsManager.Instance ?? throw new InvalidOperationException("There is no settings manager (SettingsManager) in the scene.");

    private static GameSettings Settings => Manager.Settings;

    /// <summary>The binding waiting for its new key, or null.</summary>
    public BindingSlot? Capturing => m_Capturing;

    public string StatusText => m_TextStatus?.Value ?? "";

    public void Show()
    {
        GameObject.SetActive(true);
        ScreenFocus.Select(m_KeyButtons.Count > 0 ? m_KeyButtons[0] : m_ButtonBack);
    }

    /// <summary>Esc steps back one level: out of the confirmation, else out of the screen.</summary>
    public void OnCancel(BaseEventData eventData)
    {
        if (IsShowing(m_ConfirmReset))
        {
            SetConfirm(false);
            ScreenFocus.Select(m_ButtonResetProgress);
        }
        else if (!IsShowing(m_PanelCalibration?.GameObject))
        {
            Close();
        }
    }

    public void Close()
    {
        StopCapture();
        Manager.SaveNow();
        GameObject.SetActive(false);
        m_OnClosed?.Invoke();
    }

    /// <summary>Starts rebinding a slot: its button waits for the next key.</summary>
    public void BeginCapture(BindingSlot slot)
    {
        m_Capturing = slot;
        m_CaptureFrame = Time.FrameCount;
        SetNavigation(false);
        RefreshKeys();
        SetStatus(slot.IsPause
            ? "Press the new pause key."
            : slot.Index == 0
                ? $"Press the new key for {slot.Name}. Esc cancels."
                : $"Press the new key for {slot.Name}. Esc cancels, Backspace clears it.",
            StatusColor);
    }

    protected override void Awake()
    {
        for (var i = 0; i < m_KeyButtons.Count && i < m_Slots.Count; i++)
        {
            var slot = m_Slots[i];
            m_KeyButtons[i]?.OnClick.AddListener(() => BeginCapture(slot));
        }

        m_ButtonResetKeys?.OnClick.AddListener(OnResetKeys);
        Listen(m_SliderMusic, v => Settings.MusicVolume = v);
        Listen(m_SliderVocals, v => Settings.VocalsVolume = v);
        Listen(m_SliderEffects, v => Settings.EffectsVolume = v);
        Listen(m_SliderOffset, v =>
        {
            Settings.AudioOffsetMs = v;
            Manager.ForgetOfferedOffset();
        });
        m_ButtonOffsetDown?.OnClick.AddListener(() => StepOffset(-1));
        m_ButtonOffsetUp?.OnClick.AddListener(() => StepOffset(1));
        m_ButtonUndoOffset?.OnClick.AddListener(OnUndoOffset);
        m_ButtonScrollDown?.OnClick.AddListener(() => StepScrollSpeed(-1));
        m_ButtonScrollUp?.OnClick.AddListener(() => StepScrollSpeed(1));
        Listen(m_SliderLaneDim, v => Settings.LaneDim = v);
        m_ButtonCalibrate?.OnClick.AddListener(OnCalibrate);
        m_ToggleFullscreen?.OnValueChanged.AddListener(on => ChangeDisplay(() => Settings.Fullscreen = on));
        m_ToggleVSync?.OnValueChanged.AddListener(on => ChangeDisplay(() => Settings.VSync = on));
        m_ToggleShowFps?.OnValueChanged.AddListener(on =>
        {
            Settings.ShowFps = on;
            Manager.Changed();
        });
        m_ButtonFrameCap?.OnClick.AddListener(() => ChangeDisplay(() => Settings.FrameCap = GameSettings.NextFrameCap(Settings.FrameCap)));
        m_ButtonResetProgress?.OnClick.AddListener(() =>
        {
            // The keys start on the choice that keeps everything: a second Enter or a stray
            // arrow and Enter must not erase a player's progress.
            SetConfirm(true);
            ScreenFocus.Select(m_ButtonCancelReset);
        });
        m_ButtonCancelReset?.OnClick.AddListener(() =>
        {
            SetConfirm(false);
            ScreenFocus.Select(m_ButtonResetProgress);
        });
        m_ButtonConfirmReset?.OnClick.AddListener(OnConfirmReset);
        m_ButtonBack?.OnClick.AddListener(Close);
        if (m_PanelCalibration is not null)
        {
            m_PanelCalibration.m_OnClosed = OnCalibrationClosed;
        }
    }

    protected override void OnEnable()
    {
        m_Capturing = null;
        SetConfirm(false);
        if (m_PanelCalibration.IsAlive())
        {
            m_PanelCalibration.GameObject.SetActive(false);
        }

        SetStatus("", StatusColor);
        Refresh();
    }

    protected override void OnDisable()
    {
        m_Capturing = null;
        SetNavigation(true);
    }

    protected override void Update()
    {
        // Esc outside a rebinding reaches the screen as a cancel (OnCancel).
        if (m_Capturing is { } slot && Time.FrameCount != m_CaptureFrame && Engine.Input.FirstKeyDown is var key && key != Key.None)
        {
            OnCapturedKey(slot, key);
        }
    }

    private void OnCapturedKey(BindingSlot slot, Key key)
    {
        // Esc cancels; the pause key is the one binding for which Esc is the expected answer.
        if (key == Key.Escape && !slot.IsPause)
        {
            StopCapture();
            SetStatus("Key unchanged.", StatusColor);
            return;
        }

        if (key is Key.Backspace or Key.Delete && slot.Index == 1)
        {
            Settings.Keys.TryBind(slot, Key.None);
            StopCapture();
            Manager.Changed();
            SetStatus($"{slot.Name} now has one key.", StatusColor);
            return;
        }

        var refusal = Settings.Keys.TryBind(slot, key);
        if (refusal is not null)
        {
            // The button keeps waiting, so the player can try another key at once.
            SetStatus(slot.IsPause ? refusal + " Press another key." : refusal + " Press another key, or Esc.", RefusalColor);
            return;
        }

        StopCapture();
        Manager.Changed();
        SetStatus(slot.IsPause ? $"Pause: {KeyNames.ToDisplay(key)}" : $"{slot.Name}: {KeyNames.ToDisplay(key)}", StatusColor);
    }

    private void StopCapture()
    {
        m_Capturing = null;
        SetNavigation(true);
        RefreshKeys();
    }

    private void OnResetKeys()
    {
        StopCapture();
        Settings.ResetKeys();
        Manager.Changed();
        RefreshKeys();
        SetStatus("Keys are back to the arrows and D, F, J, K.", StatusColor);
    }

    private void StepScrollSpeed(int step)
    {
        Settings.ScrollSpeedTenths += step;
        Manager.Changed();
        RefreshPlay();
    }

    private void OnUndoOffset()
    {
        if (Manager.UndoOfferedOffset())
        {
            SetStatus($"Audio offset back to {AudioOffset.Describe(Settings.AudioOffsetMs)}.", StatusColor);
        }

        RefreshOffset();
        ScreenFocus.Select(m_ButtonCalibrate);
    }

    private void StepOffset(int step)
    {
        Manager.ForgetOfferedOffset();
        Settings.AudioOffsetMs += step;
        Manager.Changed();
        RefreshOffset();
    }

    private void OnCalibrate()
    {
        StopCapture();
        if (m_PanelCalibration.IsAlive())
        {
            m_PanelCalibration.GameObject.SetActive(true);
        }
    }

    private void OnCalibrationClosed(int? offsetMs)
    {
        ScreenFocus.Select(m_ButtonCalibrate);
        if (offsetMs is { } ms)
        {
            Settings.AudioOffsetMs = ms;
            Manager.ForgetOfferedOffset();
            Manager.Changed();
            SetStatus($"Audio offset set to {AudioOffset.Describe(Settings.AudioOffsetMs)}.", StatusColor);
        }

        RefreshOffset();
    }

    private void OnConfirmReset()
    {
        ProgressReset.ResetAll();
        SetConfirm(false);
        ScreenFocus.Select(m_ButtonResetProgress);
        SetStatus("Progress reset: unlocked songs, stars and coins are back to a first start.", StatusColor);
    }

    private void ChangeDisplay(Action change)
    {
        change();
        Manager.ChangedDisplay();
        RefreshDisplay();
    }

    private void Listen(Slider? slider, Action<int> set)
    {
        slider?.OnValueChanged.AddListener(v =>
        {
            set((int)MathF.Round(v));
            Manager.Changed();
            RefreshSound();
            RefreshOffset();
            RefreshPlay();
        });
    }

    private void Refresh()
    {
        RefreshKeys();
        RefreshSound();
        RefreshOffset();
        RefreshPlay();
        RefreshDisplay();
    }

    private void RefreshPlay()
    {
        ScreenParts.SetText(m_TextScrollSpeed, GameSettings.DescribeScrollSpeed(Settings.ScrollSpeedTenths));
        if (m_ButtonScrollDown is not null)
        {
            m_ButtonScrollDown.Interactable = Settings.ScrollSpeedTenths > GameSettings.ScrollSpeedMinTenths;
        }

        if (m_ButtonScrollUp is not null)
        {
            m_ButtonScrollUp.Interactable = Settings.ScrollSpeedTenths < GameSettings.ScrollSpeedMaxTenths;
        }

        m_SliderLaneDim?.SetValueWithoutNotify(Settings.LaneDim);
        ScreenParts.SetText(m_TextLaneDim, Settings.LaneDim.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%");
    }

    private void RefreshKeys()
    {
        for (var i = 0; i < m_KeyButtons.Count && i < m_Slots.Count; i++)
        {
            if (m_KeyButtons[i] is not { } button || !button.IsAlive())
            {
                continue;
            }

            var capturing = m_Capturing == m_Slots[i];
            if (button.TargetGraphic is Image face)
            {
                face.Sprite = capturing ? m_CapturingSprite ?? face.Sprite : m_KeySprite ?? face.Sprite;
                face.Color = capturing ? m_CapturingColor : m_KeyColor;
            }

            if (button.GetComponentInChildren<Text>() is { } label)
            {
                label.Value = capturing ? "press a key" : KeyNames.ToDisplay(Settings.Keys.Get(m_Slots[i]));
            }
        }
    }

    private void RefreshSound()
    {
        ShowVolume(m_SliderMusic, m_TextMusic, Settings.MusicVolume);
        ShowVolume(m_SliderVocals, m_TextVocals, Settings.VocalsVolume);
        ShowVolume(m_SliderEffects, m_TextEffects, Settings.EffectsVolume);
    }

    private void RefreshOffset()
    {
        m_SliderOffset?.SetValueWithoutNotify(Settings.AudioOffsetMs);
        if (m_TextOffset is not null)
        {
            m_TextOffset.Value = AudioOffset.Describe(Settings.AudioOffsetMs);
        }

        // The results' change can be taken back here, in the hint's place, until the offset is set otherwise.
        var before = Manager.OffsetBeforeOffer;
        ScreenParts.SetActive(m_ButtonUndoOffset, before is not null);
        ScreenParts.SetActive(m_OffsetHint, before is null);
        if (before is { } ms && m_ButtonUndoOffset?.GetComponentInChildren<Text>() is { } label)
        {
            label.Value = "Undo the results' change (back to " + AudioOffset.Describe(ms) + ")";
        }
    }

    private void RefreshDisplay()
    {
        m_ToggleFullscreen?.SetIsOnWithoutNotify(Manager.IsFullscreen);
        m_ToggleVSync?.SetIsOnWithoutNotify(Settings.VSync);
        m_ToggleShowFps?.SetIsOnWithoutNotify(Settings.ShowFps);
        if (m_ButtonFrameCap?.GetComponentInChildren<Text>() is { } label)
        {
            label.Value = "Frame cap: " + GameSettings.FrameCapName(Settings.FrameCap);
        }
    }

    private static void ShowVolume(Slider? slider, Text? text, int value)
    {
        slider?.SetValueWithoutNotify(value);
        if (text is not null)
        {
            text.Value = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private void SetConfirm(bool show)
    {
        if (m_ConfirmReset.IsAlive())
        {
            m_ConfirmReset.SetActive(show);
        }
    }

    private void SetStatus(string text, Color color)
    {
        if (m_TextStatus is not null)
        {
            m_TextStatus.Value = text;
            m_TextStatus.Color = color;
        }
    }

    private static bool IsShowing(GameObject? go) => go.IsAlive() && go.ActiveInHierarchy;

    // Arrow keys and Enter are keys a player may bind: while one is awaited they do not move the selection.
    private static void SetNavigation(bool on)
    {
        if (EventSystem.Current is { } events)
        {
            events.NavigationEnabled = on;
        }
    }
}
