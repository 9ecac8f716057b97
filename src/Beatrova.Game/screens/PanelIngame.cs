using Beatrova.Game.Core;
using Beatrova.Game.Runtime;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Screens;

/// <summary>
/// The match screen's heads-up panel: the song's name, the opponent's name and icon, the score
/// bar, the pause button and the loading-ads overlay. It keeps no match state: the conductor and
/// the statistics push values into it, and it is the way from the match to the result panels.
/// </summary>
public sealed partial class PanelIngame : Behaviour
{
    /// <summary>The bar never shows either end: a value at or below 0 shows as this...</summary>
    public const float SliderLow = 0.05f;

    /// <summary>...and one at or above 1 as this.</summary>
    public const float SliderHigh = 0.95f;

    private static PanelIngame? m_Instance;

    /// <summary>The lanes' images; set in the scene, no operation changes them.</summary>
    public Image? m_LeftImage;

    public Image? m_UpImage;

    public Image? m_DownImage;

    public Image? m_RightImage;

    /// <summary>The opponent's icon (the layout calls the opponent's side player 1).</summary>
    public Image? m_ImagePlayer1Icon;

    /// <summary>The pause panel, hidden until the game is paused.</summary>
    public GameObject? m_PanelPause;

    public Button? m_ButtonPause;

    /// <summary>Covers the screen while an interstitial is being started.</summary>
    public GameObject? m_PanelLoadingAds;

    public Text? m_TextSongName;

    /// <summary>Under the song's name while a practice plays: its tempo.</summary>
    public Text? m_TextPractice;

    /// <summary>The opponent's name.</summary>
    public Text? m_TextPlayer1;

    public Text? m_TextPlayer2;

    /// <summary>The score bar, 0 to 1: towards 0 the player leads, towards 1 the opponent.</summary>
    public Slider? m_Slider;

    /// <summary>Set in the scene; nothing reads it.</summary>
    public List<Color> m_BeatColors = new();

    // Made once: the bus keeps them for the panel's lifetime.
    private readonly Action m_TurnOnLoading;

    private readonly Action m_TurnOffLoading;

    static PanelIngame() => Engine.RegisterStaticReset(() => m_Instance = null);

    public PanelIngame()
    {
        m_TurnOnLoading = () => SetLoading(true);
        m_TurnOffLoading = () => SetLoading(false);
    }

    /// <summary>The live panel, or null.</summary>
    public static PanelIngame? Instance => ProcessInstance.Live(m_Instance);

    protected override void Awake()
    {
        ProcessInstance.ClaimLatest(ref m_Instance, this);
        EventManager.StartListening(EventName.TurnOnLoading, m_TurnOnLoading);
        EventManager.StartListening(EventName.TurnOffLoading, m_TurnOffLoading);
        AwakeResults();
    }

    /// <summary>Shows the chart's song name exactly as the chart writes it; the HUD gets ready for the song.</summary>
    public void SetupSong(Song song)
    {
        SetText(m_TextSongName, song.songName ?? "");
        if (m_TextPractice.IsAlive())
        {
            m_TextPractice.GameObject.SetActive(false);
        }

        if (SongGenerate.InstanceOrNull is { } conductor && GetComponent<MatchHud>() is { } hud)
        {
            hud.OnSongSetup(conductor);
        }
    }

    /// <summary>A replay says so under the song's name, with when it was played.</summary>
    public void SetupReplay(Progress.Replay replay)
    {
        var when = replay.PlayedAt.Length >= 10 ? "  ·  " + replay.PlayedAt[..10] : "";
        SetText(m_TextPractice, "REPLAY" + when);
        if (m_TextPractice.IsAlive())
        {
            m_TextPractice.GameObject.SetActive(true);
        }
    }

    /// <summary>A practice says so under the song's name, with its tempo.</summary>
    public void SetupPractice(int tempoPercent)
    {
        SetText(m_TextPractice, "PRACTICE  ·  " + PracticeTempo.Describe(tempoPercent));
        if (m_TextPractice.IsAlive())
        {
            m_TextPractice.GameObject.SetActive(true);
        }
    }

    public void SetPlayer1Name(string name) => SetText(m_TextPlayer1, name);

    public void SetPlayer1Icon(Sprite? sprite)
    {
        if (m_ImagePlayer1Icon.IsAlive())
        {
            // An empty image would draw as a white square.
            m_ImagePlayer1Icon.Sprite = sprite;
            m_ImagePlayer1Icon.Enabled = sprite is not null;
        }
    }

    public void SetPlayer2Name(string name) => SetText(m_TextPlayer2, name);

    /// <summary>Sets the score bar, kept off both ends.</summary>
    public void UpdateSlider(float f)
    {
        if (m_Slider.IsAlive())
        {
            m_Slider.Value = ClampSlider(f);
        }
    }

    /// <summary>What the bar shows for <paramref name="f"/>: at or below 0 shows 0.05, at or above 1 shows 0.95.</summary>
    public static float ClampSlider(float f)
    {
        if (f <= 0)
        {
            f = SliderLow;
        }

        if (f >= 1)
        {
            f = SliderHigh;
        }

        return f;
    }

    /// <summary>Shows or hides the pause button's whole object.</summary>
    public void ActivePauseButton(bool isActive)
    {
        if (m_ButtonPause.IsAlive())
        {
            m_ButtonPause.GameObject.SetActive(isActive);
        }
    }

    private void SetLoading(bool isOn)
    {
        if (m_PanelLoadingAds.IsAlive())
        {
            m_PanelLoadingAds.SetActive(isOn);
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text.IsAlive())
        {
            text.Value = value;
        }
    }
}
