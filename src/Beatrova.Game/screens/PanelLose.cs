using System.Collections;
using Beatrova.Game.Ads;
using Beatrova.Game.Runtime;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Screens;

/// <summary>
/// The result screen after a lost match. Its points form compares the two sides, as counting
/// numbers and two filling share bars beside the opponent's avatar; its miss-too-much form shows
/// a message instead. After two seconds it offers Retry and Home.
/// </summary>
public sealed class PanelLose : Behaviour
{
    /// <summary>The name and order of the lose panel among the screens.</summary>
    public const string ScreenName = "lose";

    public const int ScreenOrder = ScreenBands.Result;

    /// <summary>The screen name of its too-many-misses form, a part of the panel (under it, so the panel stays the screen in front).</summary>
    public const string MissTooMuchScreen = "loseMiss";

    public const int MissTooMuchScreenOrder = ScreenBands.Result - 5;

    /// <summary>Seconds after the panel opens before the points start counting.</summary>
    public const float CountDelay = 0.5f;

    public const float CountDuration = 1f;

    public const float ButtonsDelay = 2f;

    /// <summary>Not written by the panel; the layout may leave it out.</summary>
    public Text? m_TextCoin;

    /// <summary>Not written by the panel; the layout may leave it out.</summary>
    public Text? m_TextGoalMiss;

    public Button? m_ButtonRetry;

    public Button? m_ButtonHome;

    /// <summary>Accuracy, combo, offsets and the offset offer beside the panel's own figures; set up by the in-game panel.</summary>
    public ResultBreakdown? m_Breakdown;

    /// <summary>The match's final balance: the opponent's share.</summary>
    public Slider? m_SliderPoint;

    /// <summary>The player's share bar.</summary>
    public Image? m_ImagePlayerPoint1;

    /// <summary>The opponent's share bar.</summary>
    public Image? m_ImagePlayerPoint2;

    /// <summary>The player's icon, from the layout.</summary>
    public Image? m_ImagePlayerIcon1;

    /// <summary>The opponent's avatar.</summary>
    public Image? m_ImagePlayerIcon2;

    public Text? m_TextPlayerPoint1;

    public Text? m_TextPlayerPoint2;

    public GameObject? m_PanelPlayerScore;

    public GameObject? m_PanelMissTooMuch;

    public float m_Coin;

    public float m_MissTime;

    public float m_CuCoin;

    public float m_CuMissTime;

    public int m_CuPlayerPoint1;

    public int m_CuPlayerPoint2;

    public int m_PlayerPoint1;

    public int m_PlayerPoint2;

    public float m_CuPlayerProgress1;

    public float m_CuPlayerProgress2;

    public float m_PlayerProgress1;

    public float m_PlayerProgress2;

    private readonly Action m_OnShowRetry;

    private readonly List<Tween> m_Tweens = new(4);

    private readonly ShownNumber m_ShownPoint1 = new();

    private readonly ShownNumber m_ShownPoint2 = new();

    public PanelLose() => m_OnShowRetry = OnShowRetry;

    /// <summary>Watches the song just played (or the replay just watched) again from its presses.</summary>
    public Button? m_ButtonWatchReplay;

    protected override void Awake()
    {
        SongGenerate.AddClick(m_ButtonRetry, OnRetry);
        SongGenerate.AddClick(m_ButtonHome, OnHome);
        SongGenerate.AddClick(m_ButtonWatchReplay, OnWatchReplay);
    }

    /// <summary>Plays the song's replay; the panel stays when it is refused (the reason is told).</summary>
    public void OnWatchReplay()
    {
        if (SongGenerate.InstanceOrNull is { ReplayToWatch: > 0 } conductor)
        {
            conductor.WatchReplay(conductor.ReplayToWatch, afterLoading => SongGenerate.NextFrameIf(afterLoading, () => GameObject.SetActive(false)));
        }
    }

    /// <summary>The points form: the balance at once, the points and share bars from zero.</summary>
    public void Setup(int coin, int miss, float progress, int playerPoint1, int playerPoint2, Sprite? player2Icon)
    {
        KillTweens();
        SetActive(m_PanelMissTooMuch, false);
        SetActive(m_PanelPlayerScore, true);
        m_Coin = coin;
        m_MissTime = miss;
        m_CuCoin = 0f;
        m_CuMissTime = 0f;
        if (m_SliderPoint.IsAlive())
        {
            m_SliderPoint.Value = progress;
        }

        m_CuPlayerPoint1 = 0;
        m_CuPlayerPoint2 = 0;
        m_PlayerPoint1 = playerPoint1;
        m_PlayerPoint2 = playerPoint2;
        m_CuPlayerProgress1 = 0f;
        m_CuPlayerProgress2 = 0f;
        m_PlayerProgress1 = 1f - progress;
        m_PlayerProgress2 = progress;
        if (m_ImagePlayerIcon2.IsAlive())
        {
            // Without a portrait record the frame stays empty rather than showing a flat square.
            m_ImagePlayerIcon2.Sprite = player2Icon;
            m_ImagePlayerIcon2.Enabled = player2Icon is not null;
        }

        ShowPoints();
    }

    /// <summary>The miss-too-much form; the figures of the points form stay as they were.</summary>
    public void SetupLoseMiss()
    {
        SetActive(m_PanelMissTooMuch, true);
        SetActive(m_PanelPlayerScore, false);
    }

    protected override void OnEnable()
    {
        // A replay's result changes nothing and shows no ad.
        if (SongGenerate.InstanceOrNull is not { IsReplay: true })
        {
            RewardAdsManager.Instance.ShowInterstitial(null, null, false);
        }

        SongGenerate.InstanceOrNull?.PlayBGM(SongGenerate.BgmLose);
        SetButtons(false);
        Invoke(m_OnShowRetry, ButtonsDelay);
        StartCoroutine(coStartCouting());
    }

    protected override void OnDisable() => CancelInvoke(m_OnShowRetry);

    // After the frame's tweens have moved, so the texts and bars show this frame's values.
    protected override void LateUpdate() => ShowPoints();

    /// <summary>Half a second in, both sides' points and bars count up together over a second.</summary>
    public IEnumerator coStartCouting()
    {
        yield return Yielders.Get(CountDelay);
        m_Tweens.RemoveAll(static t => !t.IsActive);
        m_Tweens.Add(Tweens.To(() => m_CuPlayerPoint1, v => m_CuPlayerPoint1 = v, m_PlayerPoint1, CountDuration));
        m_Tweens.Add(Tweens.To(() => m_CuPlayerPoint2, v => m_CuPlayerPoint2 = v, m_PlayerPoint2, CountDuration));
        m_Tweens.Add(Tweens.To(() => m_CuPlayerProgress1, v => m_CuPlayerProgress1 = v, m_PlayerProgress1, CountDuration));
        m_Tweens.Add(Tweens.To(() => m_CuPlayerProgress2, v => m_CuPlayerProgress2 = v, m_PlayerProgress2, CountDuration));
        yield return Yielders.Get(CountDuration);
    }

    public void OnRetry()
    {
        GameObject.SetActive(false);
        SongGenerate.InstanceOrNull?.OnRetry();
    }

    public void OnHome()
    {
        GameObject.SetActive(false);
        SongGenerate.InstanceOrNull?.OnHome();
    }

    /// <summary>Retry with an interstitial first.</summary>
    public void OnRetry2()
    {
        GameObject.SetActive(false);
        RewardAdsManager.Instance.ShowInterstitial(() => SongGenerate.InstanceOrNull?.OnRetry(), null, false);
    }

    /// <summary>Home with an interstitial first.</summary>
    public void OnHome2()
    {
        GameObject.SetActive(false);
        RewardAdsManager.Instance.ShowInterstitial(() => SongGenerate.InstanceOrNull?.OnHome(), null, false);
    }

    private static void SetActive(GameObject? go, bool isActive)
    {
        if (go.IsAlive())
        {
            go.SetActive(isActive);
        }
    }

    private void OnShowRetry() => SetButtons(true);

    private void SetButtons(bool isActive)
    {
        if (m_ButtonRetry.IsAlive())
        {
            m_ButtonRetry.GameObject.SetActive(isActive);
        }

        if (m_ButtonHome.IsAlive())
        {
            m_ButtonHome.GameObject.SetActive(isActive);
        }

        if (m_ButtonWatchReplay.IsAlive())
        {
            m_ButtonWatchReplay.GameObject.SetActive(isActive && SongGenerate.InstanceOrNull is { ReplayToWatch: > 0 });
        }
    }

    private void KillTweens()
    {
        foreach (var tween in m_Tweens)
        {
            tween.Kill();
        }

        m_Tweens.Clear();
    }

    private void ShowPoints()
    {
        m_ShownPoint1.Show(m_TextPlayerPoint1, m_CuPlayerPoint1);
        m_ShownPoint2.Show(m_TextPlayerPoint2, m_CuPlayerPoint2);
        if (m_ImagePlayerPoint1.IsAlive())
        {
            m_ImagePlayerPoint1.FillAmount = m_CuPlayerProgress1;
        }

        if (m_ImagePlayerPoint2.IsAlive())
        {
            m_ImagePlayerPoint2.FillAmount = m_CuPlayerProgress2;
        }
    }
}
