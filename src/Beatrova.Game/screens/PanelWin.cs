using System.Collections;
using System.Globalization;
using Beatrova.Game.Ads;
using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.Runtime;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Screens;

/// <summary>
/// The result screen after a won song or week: counts the judgements and the coins up one after
/// another, offers to triple the coins for a video, and after two seconds offers Next and Home.
/// Shown by the in-game panel, which calls <see cref="Setup"/> first; becoming active starts it all.
/// </summary>
public sealed class PanelWin : Behaviour
{
    /// <summary>The name and order of the win panel among the screens.</summary>
    public const string ScreenName = "win";

    public const int ScreenOrder = ScreenBands.Result + 10;

    /// <summary>Seconds between two count-ups starting.</summary>
    public const float CountStep = 0.5f;

    /// <summary>Seconds each count-up takes.</summary>
    public const float CountDuration = 1f;

    /// <summary>Seconds after the panel opens before Next and Home appear.</summary>
    public const float ButtonsDelay = 2f;

    public Text? m_TextCoin;

    public Text? m_TextGoalPerfect;

    public Text? m_TextGoalGreat;

    public Text? m_TextGoalCool;

    public Text? m_TextGoalBad;

    public Text? m_TextGoalMiss;

    public Text? m_TextSongName;

    public Text? m_TextSongMode;

    public Button? m_ButtonWatchX3;

    public Button? m_ButtonNext;

    public Button? m_ButtonHome;

    /// <summary>Accuracy, combo, offsets and the offset offer beside the panel's own figures; set up by the in-game panel.</summary>
    public ResultBreakdown? m_Breakdown;

    /// <summary>Watches the song just played (or the replay just watched) again from its presses.</summary>
    public Button? m_ButtonWatchReplay;

    /// <summary>Label colour per difficulty, indexed by <see cref="SongMode"/>; filled in the layout.</summary>
    public List<Color> m_ModeColors = new();

    public float m_Coin;

    public float m_PerfectTime;

    public float m_GreatTime;

    public float m_CoolTime;

    public float m_BadTime;

    public float m_MissTime;

    public float m_CuCoin;

    public float m_CuPerfectTime;

    public float m_CuGreatTime;

    public float m_CuCoolTime;

    public float m_CuBadTime;

    public float m_CuMissTime;

    public bool IsWatchedAds;

    private readonly Action m_OnShowNext;

    private readonly List<Tween> m_Tweens = new(6);

    private readonly ShownNumber[] m_Shown = [new(), new(), new(), new(), new(), new()];

    public PanelWin() => m_OnShowNext = OnShowNext;

    protected override void Awake()
    {
        SongGenerate.AddClick(m_ButtonNext, Next);
        SongGenerate.AddClick(m_ButtonHome, OnHome);
        SongGenerate.AddClick(m_ButtonWatchX3, OnWatchClaimX3);
        SongGenerate.AddClick(m_ButtonWatchReplay, OnWatchReplay);
    }

    /// <summary>The targets, the title and the difficulty label of the showing to come.</summary>
    public void Setup(int coin, int perfect, int great, int cool, int bad, int miss)
    {
        // A count-up still running from an earlier showing must not write over the new zeros.
        foreach (var tween in m_Tweens)
        {
            tween.Kill();
        }

        m_Tweens.Clear();
        m_Coin = coin;
        m_PerfectTime = perfect;
        m_GreatTime = great;
        m_CoolTime = cool;
        m_BadTime = bad;
        m_MissTime = miss;
        m_CuCoin = m_CuPerfectTime = m_CuGreatTime = m_CuCoolTime = m_CuBadTime = m_CuMissTime = 0f;

        var conductor = SongGenerate.InstanceOrNull;
        if (m_TextSongName.IsAlive())
        {
            m_TextSongName.Value = conductor is null ? "" : GetTitle(conductor.m_PlayMode, conductor.m_SongConfig);
        }

        // An imported song pays no coins, so there is nothing to triple; its difficulty is its note speed.
        var isImported = conductor?.m_Song?.m_Import is not null;
        ScreenParts.SetActive(m_ButtonWatchX3, !isImported);
        if (m_TextSongMode.IsAlive())
        {
            var mode = conductor?.m_SongMode ?? SongMode.NORMAL;
            m_TextSongMode.Value = isImported ? PanelFreePlay.SpeedNames[Math.Clamp((int)mode, 0, 2)] : GetModeName(mode);
            var index = (int)mode;
            if (index >= 0 && index < m_ModeColors.Count)
            {
                m_TextSongMode.Color = m_ModeColors[index];
            }
        }

        ShowNumbers();
    }

    /// <summary>"WEEK " and the week's number after a week; the song's name in capitals after a song.</summary>
    public static string GetTitle(PlayMode playMode, SongConfig? row)
    {
        if (row is null)
        {
            return "";
        }

        return playMode == PlayMode.WEEK
            ? "WEEK " + row.weekID.ToString(CultureInfo.InvariantCulture)
            : row.songName.ToUpperInvariant();
    }

    /// <summary>The difficulty as the player knows it.</summary>
    public static string GetModeName(SongMode songMode) => songMode switch
    {
        SongMode.NORMAL => "EASY",
        SongMode.HARD => "NORMAL",
        SongMode.CRAZY => "HARD",
        _ => "",
    };

    protected override void OnEnable()
    {
        // A replay's result changes nothing and shows no ad: there are no coins to triple.
        var isReplay = SongGenerate.InstanceOrNull?.IsReplay ?? false;
        if (!isReplay)
        {
            RewardAdsManager.Instance.ShowInterstitial(null, null, false);
        }

        IsWatchedAds = false;
        if (m_ButtonWatchX3.IsAlive())
        {
            // Shown or not by the showing's set-up (an imported song has none); never after a replay.
            if (isReplay)
            {
                m_ButtonWatchX3.GameObject.SetActive(false);
            }

            m_ButtonWatchX3.Interactable = RewardAdsManager.Instance.IsGoodToShowReward();
        }

        SongGenerate.InstanceOrNull?.PlayBGM(SongGenerate.BgmWin);
        SetButtons(false);
        Invoke(m_OnShowNext, ButtonsDelay);
        StartCoroutine(coStartCouting());
    }

    // The buttons' delayed showing belongs to this showing only.
    protected override void OnDisable() => CancelInvoke(m_OnShowNext);

    /// <summary>Plays the song's replay; the panel stays when it is refused (the reason is told).</summary>
    public void OnWatchReplay()
    {
        if (SongGenerate.InstanceOrNull is { ReplayToWatch: > 0 } conductor)
        {
            conductor.WatchReplay(conductor.ReplayToWatch, afterLoading => SongGenerate.NextFrameIf(afterLoading, () => GameObject.SetActive(false)));
        }
    }

    protected override void Update()
    {
        if (m_ButtonWatchX3.IsAlive())
        {
            m_ButtonWatchX3.Interactable = !IsWatchedAds && RewardAdsManager.Instance.IsGoodToShowReward();
        }
    }

    // After the frame's tweens have moved, so the texts show this frame's values.
    protected override void LateUpdate() => ShowNumbers();

    /// <summary>The count-ups, each starting half a second after the one before.</summary>
    public IEnumerator coStartCouting()
    {
        var step = Yielders.Get(CountStep);
        yield return step;
        CountUp(() => m_CuPerfectTime, v => m_CuPerfectTime = v, m_PerfectTime);
        yield return step;
        CountUp(() => m_CuGreatTime, v => m_CuGreatTime = v, m_GreatTime);
        yield return step;
        CountUp(() => m_CuCoolTime, v => m_CuCoolTime = v, m_CoolTime);
        yield return step;
        CountUp(() => m_CuBadTime, v => m_CuBadTime = v, m_BadTime);
        yield return step;
        CountUp(() => m_CuMissTime, v => m_CuMissTime = v, m_MissTime);
        yield return step;
        UpdateCoint();
    }

    /// <summary>Counts the coin text from where it is to the coin target.</summary>
    public void UpdateCoint() => CountUp(() => m_CuCoin, v => m_CuCoin = v, m_Coin);

    public void Next()
    {
        GameObject.SetActive(false);
        if (!IsRateDue())
        {
            SongGenerate.InstanceOrNull?.Next();
            return;
        }

        PanelIngame.Instance?.ShowRate(GoNext);
    }

    /// <summary>Next with an interstitial first; whether the rate popup comes is decided at the press.</summary>
    public void Next2()
    {
        GameObject.SetActive(false);
        var isRateDue = IsRateDue();
        RewardAdsManager.Instance.ShowInterstitial(
            () =>
            {
                if (isRateDue)
                {
                    PanelIngame.Instance?.ShowRate(GoNext);
                }
                else
                {
                    GoNext();
                }
            },
            null,
            false);
    }

    public void OnHome()
    {
        GameObject.SetActive(false);
        SongGenerate.InstanceOrNull?.OnEndHome();
    }

    public void OnWatchClaimX3()
    {
        if (RewardAdsManager.Instance.IsGoodToShowReward())
        {
            RewardAdsManager.Instance.ShowRewardAds(WatchVideoRewardType.X3_COIN, OnWatchSuccess, null);
        }
    }

    /// <summary>The video was watched: twice the coins are paid on top and the coin text counts to three times the target.</summary>
    public void OnWatchSuccess()
    {
        IsWatchedAds = true;
        if (m_ButtonWatchX3.IsAlive())
        {
            m_ButtonWatchX3.Interactable = false;
        }

        if (PlayerData.HasInstance)
        {
            PlayerData.Instance.AddCoin(2 * (int)MathF.Truncate(m_Coin));
        }

        m_Coin *= 3f;
        UpdateCoint();
    }

    private static void GoNext() => SongGenerate.InstanceOrNull?.Next();

    private static bool IsRateDue() => PlayerData.HasInstance && PlayerData.Instance.IsGoodToShowRateGame();

    private void OnShowNext() => SetButtons(true);

    private void SetButtons(bool isActive)
    {
        if (m_ButtonNext.IsAlive())
        {
            m_ButtonNext.GameObject.SetActive(isActive);
        }

        if (m_ButtonHome.IsAlive())
        {
            m_ButtonHome.GameObject.SetActive(isActive);
        }

        // After a replay there is no next song to go on to, only the replay again.
        var conductor = SongGenerate.InstanceOrNull;
        if (conductor is { IsReplay: true } && m_ButtonNext.IsAlive())
        {
            m_ButtonNext.GameObject.SetActive(false);
        }

        if (m_ButtonWatchReplay.IsAlive())
        {
            m_ButtonWatchReplay.GameObject.SetActive(isActive && conductor is { ReplayToWatch: > 0 });
        }
    }

    private void CountUp(Func<float> getter, Action<float> setter, float target)
    {
        m_Tweens.RemoveAll(static t => !t.IsActive);
        m_Tweens.Add(Tweens.To(getter, setter, target, CountDuration));
    }

    private void ShowNumbers()
    {
        m_Shown[0].Show(m_TextGoalPerfect, m_CuPerfectTime);
        m_Shown[1].Show(m_TextGoalGreat, m_CuGreatTime);
        m_Shown[2].Show(m_TextGoalCool, m_CuCoolTime);
        m_Shown[3].Show(m_TextGoalBad, m_CuBadTime);
        m_Shown[4].Show(m_TextGoalMiss, m_CuMissTime);
        m_Shown[5].Show(m_TextCoin, m_CuCoin);
    }
}
