using Beatrova.Game.Core;
using Beatrova.Game.Screens;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;

namespace Beatrova.Game.Settings;

/// <summary>
/// Puts the player's settings into effect: volumes on the mixer groups, the lane keys on the
/// match's buttons, the pause key on the match's pause key, the audio offset on the conductor, the FPS readout, and the display options
/// on the window when the player changes them. Changes are saved a moment after the last one,
/// so dragging a slider writes the file once. The first one made is the instance; it survives
/// scene loads.
/// </summary>
public sealed class SettingsManager : Behaviour
{
    /// <summary>Real seconds after the last change at which it is written.</summary>
    public const double SaveDelay = 0.5;

    private static SettingsManager? m_Instance;

    /// <summary>The FPS readout's object; set in the scene.</summary>
    public GameObject? m_FpsCounter;

    /// <summary>Shows one line to the player (a toast); set in the scene. Without it the line is only logged.</summary>
    public Action<string>? m_ShowNotice;

    private SongGenerate? _appliedTo;
    private double _saveAt = double.NaN;
    private IDisplayControl? _display;

    static SettingsManager() => Engine.RegisterStaticReset(() => m_Instance = null);

    public static SettingsManager? Instance => ProcessInstance.Live(m_Instance);

    /// <summary>The store: the engine's when the app gave it one, else settings in memory.</summary>
    public SettingsStore Store { get; private set; } = SettingsStore.InMemory();

    public GameSettings Settings => Store.Current;

    public bool IsSavePending => !double.IsNaN(_saveAt);

    /// <summary>Whether the window is fullscreen now: the command line may have overruled the saved choice for this run.</summary>
    public bool IsFullscreen => _display?.Fullscreen ?? Settings.Fullscreen;

    protected override void Awake()
    {
        if (!ProcessInstance.ClaimFirst(ref m_Instance, this))
        {
            return;
        }

        var engine = Engine;
        var store = engine.GetService<SettingsStore>();
        if (store is null)
        {
            engine.SetService(Store);
        }
        else
        {
            Store = store;
        }

        _display = engine.GetService<IDisplayControl>();
        if (_display is not null)
        {
            _display.ChangedByHost += OnDisplayChangedByHost;
            _display.ScreenshotSaved += OnScreenshotSaved;
            _display.ScreenshotFailed += OnScreenshotFailed;
        }

        ApplyAudio();
        ApplyFpsCounter();
    }

    protected override void Start()
    {
        if (Store.TakeNotice() is { } notice)
        {
            ShowNotice(notice);
        }
    }

    protected override void Update()
    {
        var conductor = SongGenerate.HasInstance ? SongGenerate.Instance : null;
        if (!ReferenceEquals(conductor, _appliedTo))
        {
            _appliedTo = conductor;
            ApplyToMatch();
        }

        if (IsSavePending && Time.UnscaledTime >= _saveAt)
        {
            SaveNow();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(m_Instance, this))
        {
            SaveNow();
        }

        if (_display is not null)
        {
            _display.ChangedByHost -= OnDisplayChangedByHost;
            _display.ScreenshotSaved -= OnScreenshotSaved;
            _display.ScreenshotFailed -= OnScreenshotFailed;
        }
    }

    /// <summary>The audio offset before the results' offer last changed it, while that change can still be undone; null otherwise.</summary>
    public int? OffsetBeforeOffer { get; private set; }

    /// <summary>
    /// The results' offer taken: the audio offset moves by <paramref name="changeMs"/> (within its
    /// range), is put into effect and saved; the value before it is kept for <see cref="UndoOfferedOffset"/>.
    /// Answers the new offset.
    /// </summary>
    public int ApplyOffsetChange(int changeMs)
    {
        var before = Settings.AudioOffsetMs;
        Settings.AudioOffsetMs = before + changeMs;
        OffsetBeforeOffer = before;
        Debug.Log($"Audio offset {AudioOffset.Describe(before)} -> {AudioOffset.Describe(Settings.AudioOffsetMs)} (offered by the results)");
        Changed();
        return Settings.AudioOffsetMs;
    }

    /// <summary>Puts the audio offset back to what it was before the results' offer; false when there is nothing to undo.</summary>
    public bool UndoOfferedOffset()
    {
        if (OffsetBeforeOffer is not { } before)
        {
            return false;
        }

        Settings.AudioOffsetMs = before;
        OffsetBeforeOffer = null;
        Debug.Log($"Audio offset back to {AudioOffset.Describe(before)}");
        Changed();
        return true;
    }

    /// <summary>The player set the offset by hand: the offer's change is no longer what there is to undo.</summary>
    public void ForgetOfferedOffset() => OffsetBeforeOffer = null;

    /// <summary>After a change of keys, volumes, offset or the FPS readout: puts it into effect and saves it soon.</summary>
    public void Changed()
    {
        ApplyAudio();
        ApplyFpsCounter();
        ApplyToMatch();
        _saveAt = Time.UnscaledTime + SaveDelay;
    }

    /// <summary>After a change of the display options: also sets them on the window.</summary>
    public void ChangedDisplay()
    {
        ApplyDisplay();
        Changed();
    }

    /// <summary>Writes a pending change now (leaving the settings screen, closing the game).</summary>
    public void SaveNow()
    {
        if (!IsSavePending)
        {
            return;
        }

        _saveAt = double.NaN;
        if (!Store.Save())
        {
            ShowNotice($"Settings could not be saved: {Store.LastSaveError}");
        }
    }

    public void ShowNotice(string line)
    {
        Debug.Log(line);
        m_ShowNotice?.Invoke(line);
    }

    /// <summary>The lane keys and the audio offset onto the live match, if there is one.</summary>
    public void ApplyToMatch()
    {
        if (!_appliedTo.IsAlive())
        {
            return;
        }

        var keys = Settings.Keys;
        for (var lane = 0; lane < KeyBindings.LaneCount; lane++)
        {
            if (_appliedTo.GetBeatButton((NotePos)lane) is { } button)
            {
                button.m_KeyCode = keys.Get(lane, 0);
                button.m_KeyCodeAlt = keys.Get(lane, 1);
            }
        }

        // The tutorial's key prompts name the keys just set.
        PanelIngame.Instance?.GetComponent<MatchHud>()?.OnSongSetup(_appliedTo);
        _appliedTo.m_AudioOffset = AudioOffset.ToSeconds(Settings.AudioOffsetMs);
        _appliedTo.m_ScrollSpeed = Settings.ScrollSpeed;
        if (_appliedTo.m_LaneBackdrop.IsAlive())
        {
            _appliedTo.m_LaneBackdrop.Color = _appliedTo.m_LaneBackdrop.Color.WithAlpha(Settings.LaneDim / (float)GameSettings.LaneDimMax);
        }

        if (PanelIngame.Instance?.GetComponentInChildren<PauseKey>(includeInactive: true) is { } pauseKey)
        {
            pauseKey.m_KeyCode = keys.Pause;
        }
    }

    private void ApplyAudio()
    {
        var mixer = AudioMixer.For(Engine);
        mixer.SetVolume(AudioGroup.Music, Settings.MusicVolume / (float)GameSettings.VolumeMax);
        mixer.SetVolume(AudioGroup.Vocals, Settings.VocalsVolume / (float)GameSettings.VolumeMax);
        mixer.SetVolume(AudioGroup.Effects, Settings.EffectsVolume / (float)GameSettings.VolumeMax);
    }

    private void ApplyFpsCounter()
    {
        if (m_FpsCounter.IsAlive() && m_FpsCounter.ActiveSelf != Settings.ShowFps)
        {
            m_FpsCounter.SetActive(Settings.ShowFps);
        }
    }

    private void ApplyDisplay()
    {
        if (_display is null)
        {
            return;
        }

        _display.Fullscreen = Settings.Fullscreen;
        _display.VSync = Settings.VSync;
        _display.TargetFps = Settings.FrameCap;
    }

    private void OnDisplayChangedByHost()
    {
        if (_display is not null && _display.Fullscreen != Settings.Fullscreen)
        {
            Settings.Fullscreen = _display.Fullscreen;
            Changed();
        }
    }

    private void OnScreenshotSaved(string path) => ShowNotice("Screenshot saved: " + Short(path));

    private void OnScreenshotFailed(string path) => ShowNotice("The screenshot could not be saved: " + Short(path));

    /// <summary>A path under the home folder as the player writes it, "~/Pictures/…".</summary>
    private static string Short(string path)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return home.Length > 1 && path.StartsWith(home.TrimEnd('/') + "/", StringComparison.Ordinal) ? "~" + path[home.TrimEnd('/').Length..] : path;
    }
}
