using Beatrova.Game.Settings;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Input;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Screens;

/// <summary>
/// The audio offset calibration: a steady beat plays and the player taps a key on every beat
/// heard; the taps' mean lateness becomes the suggested offset. Nothing on screen moves with
/// the beat, so the player follows the sound alone; the pad only lights up on each tap.
/// While the taps come in every key is a tap; once they are all in, the keys choose among Use,
/// Start again and Back again.
/// </summary>
public sealed class PanelCalibration : Behaviour, ICancelHandler
{
    /// <summary>The name and order of the calibration, over the settings among the screens.</summary>
    public const string ScreenName = "calibration";

    public const int ScreenOrder = ScreenBands.Settings + 10;

    /// <summary>Real seconds a tap keeps the pad lit.</summary>
    public const float FlashSeconds = 0.15f;

    public static readonly Color PadColor = Color.FromRgb(0x46307A);
    public static readonly Color PadFlashColor = Color.FromRgb(0xFFD166);

    /// <summary>Plays the beat; set in the scene.</summary>
    public AudioSource? m_AudioBeat;

    /// <summary>One bar of four beats, <see cref="Calibration.BeatInterval"/> apart, looped; set in the scene.</summary>
    public AudioClip? m_BeatClip;

    public Image? m_TapPad;
    public Text? m_TextTaps;
    public Text? m_TextResult;
    public Button? m_ButtonApply;
    public Button? m_ButtonAgain;
    public Button? m_ButtonBack;

    /// <summary>Called on closing with the offset to use, or null to keep the current one; set by the settings screen.</summary>
    public Action<int?>? m_OnClosed;

    private Calibration? m_Calibration;

    // Where the device is in the beat, on the clock the presses carry.
    private LoopClock m_BeatClock = new(4 * Calibration.BeatInterval);
    private double m_FlashUntil;
    private bool m_PausedMenuMusic;
    private int m_ShownTaps = -1;

    // The key that opened the screen (Enter, Space) is not a tap.
    private long m_StartFrame = -1;

    public Calibration? Session => m_Calibration;

    /// <summary>Seconds into the beat, from its first click, at a moment on the real-time clock (NaN before it is heard to play).</summary>
    public double BeatTimeAt(double realTime) => m_BeatClock.At(realTime);

    protected override void Awake()
    {
        m_ButtonApply?.OnClick.AddListener(() => Close(m_Calibration?.SuggestedOffsetMs));
        m_ButtonAgain?.OnClick.AddListener(Restart);
        m_ButtonBack?.OnClick.AddListener(() => Close(null));
    }

    protected override void OnEnable()
    {
        // Space and Enter are taps here, not presses of the selected button.
        SetNavigation(false);

        // The beat is the only sound while calibrating.
        var bgm = SongGenerate.HasInstance ? SongGenerate.Instance.m_AudioBGM : null;
        m_PausedMenuMusic = bgm.IsAlive() && bgm.IsPlaying;
        if (m_PausedMenuMusic)
        {
            bgm!.Pause();
        }

        Restart();
    }

    protected override void OnDisable()
    {
        SetNavigation(true);
        if (m_AudioBeat.IsAlive())
        {
            m_AudioBeat.Stop();
        }

        if (m_PausedMenuMusic && SongGenerate.HasInstance && SongGenerate.Instance.m_AudioBGM is { } bgm && bgm.IsAlive())
        {
            bgm.Resume();
        }

        m_PausedMenuMusic = false;
    }

    /// <summary>Escape while the keys choose the buttons (after the taps): leave without a change.</summary>
    public void OnCancel(BaseEventData eventData) => Close(null);

    /// <summary>Starts over: the beat from its first click, no taps.</summary>
    public void Restart()
    {
        SetNavigation(false);

        // Beat 0 is the first click of the beat as the device plays it.
        m_Calibration = new Calibration(0);
        m_BeatClock = new LoopClock(m_BeatClip?.LengthAsDouble ?? 4 * Calibration.BeatInterval);
        m_StartFrame = Time.FrameCount;
        m_ShownTaps = -1;
        m_FlashUntil = 0;
        if (m_AudioBeat.IsAlive())
        {
            m_AudioBeat.Stop();
            m_AudioBeat.Clip = m_BeatClip;
            m_AudioBeat.Loop = true;
            m_AudioBeat.Play();
        }

        Refresh();
    }

    protected override void Update()
    {
        var input = Engine.Input;
        var now = Time.UnscaledTime;
        if (input.WentDown(Key.Escape))
        {
            Close(null);
            return;
        }

        if (m_AudioBeat.IsAlive() && m_AudioBeat.IsPlaying)
        {
            m_BeatClock.Report(m_AudioBeat.TimeAsDouble, Engine.Clock.FrameRealTime);
        }

        // Each tap at the moment of its press, as the match judges a press.
        var edges = input.KeyEdges;
        for (var i = 0; i < edges.Count; i++)
        {
            var edge = edges[i];
            if (!edge.Down || Time.FrameCount == m_StartFrame || KeyBindings.ReservedUse(edge.Key) is not null || m_Calibration is not { } session || session.IsComplete)
            {
                continue;
            }

            m_FlashUntil = now + FlashSeconds;
            var at = m_BeatClock.At(edge.Time);
            if (double.IsFinite(at))
            {
                session.AddTap(at);
            }

            if (session.IsComplete)
            {
                if (m_AudioBeat.IsAlive())
                {
                    m_AudioBeat.Stop();
                }

                // The taps are in: from the next frame on the keys are the buttons' again. Nothing
                // is chosen, so a tap that runs on past the last beat only picks Use (the first
                // key picks a control) and the player reads the result before a second key uses it.
                SetNavigation(true);
                EventSystem.Current?.SetSelected(null);
            }
        }

        if (m_TapPad.IsAlive())
        {
            m_TapPad.Color = now < m_FlashUntil ? PadFlashColor : PadColor;
        }

        if (m_Calibration is { } c && c.TapCount != m_ShownTaps)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        var c = m_Calibration;
        m_ShownTaps = c?.TapCount ?? 0;
        if (m_TextTaps is not null)
        {
            m_TextTaps.Value = $"Taps: {m_ShownTaps} / {Calibration.TapsWanted}";
        }

        var suggestion = c?.SuggestedOffsetMs;
        if (m_TextResult is not null)
        {
            m_TextResult.Value = c is null || c.MeanMs is not { } mean
                ? "Listen, and tap a key on every beat you hear."
                : Describe(mean, c.IsComplete);
        }

        if (m_ButtonApply is not null)
        {
            m_ButtonApply.Interactable = suggestion is not null;
            if (m_ButtonApply.GetComponentInChildren<Text>() is { } label)
            {
                label.Value = suggestion is { } ms ? "Use " + AudioOffset.Describe(ms) : "Use";
            }
        }
    }

    private static string Describe(double meanMs, bool complete)
    {
        var ms = (int)Math.Round(Math.Abs(meanMs), MidpointRounding.AwayFromZero);
        var where = ms == 0 ? "right on the beat" : meanMs > 0 ? $"{ms} ms after the beat" : $"{ms} ms before the beat";
        return complete ? $"Done: your taps came {where} on average." : $"So far your taps come {where} on average.";
    }

    private static void SetNavigation(bool on)
    {
        if (EventSystem.Current is { } events)
        {
            events.NavigationEnabled = on;
        }
    }

    private void Close(int? offsetMs)
    {
        GameObject.SetActive(false);
        m_OnClosed?.Invoke(offsetMs);
    }
}
