using Beatrova.Game.Core;
using Beatrova.Game.Runtime;
using Beatrova.Game.Services;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;

namespace Beatrova.Game.Ads;

/// <summary>
/// The game's door to ads. Paces interstitials with a cooldown (its length comes from remote
/// configuration), shows them behind the loading overlay, runs rewarded videos for a purpose and
/// pays the caller's reward, and reports each step to analytics. All times are scaled game
/// seconds: a paused game (time scale 0) holds every cooldown.
/// </summary>
public sealed class RewardAdsManager : Behaviour
{
    public const string ObjectName = "RewardAdsManager";

    /// <summary>The interstitial cooldown until remote configuration says otherwise.</summary>
    public const double DefaultInterstitialCooldown = RemoteInterstitialTime.BuiltInSeconds;

    private static RewardAdsManager? m_Instance;

    public double m_MaxRewardCooldownTime;

    public double m_MaxSkipRewardCooldownTime;

    // Written by the remote-configuration listener, which may run on a service thread; the main
    // thread reads it whenever the cooldown restarts. Kept as the double's bits so both sides
    // move all 64 bits at once.
    private long m_InterstitialCooldownBits = BitConverter.DoubleToInt64Bits(DefaultInterstitialCooldown);

    public int m_StartRewardLevel = 5;

    public int m_StartInterstitalLevel = 3;

    /// <summary>Reward cooldown left; rewards may be offered while it is not positive.</summary>
    public double m_CurrentCooldownTime;

    /// <summary>Interstitial cooldown left; an interstitial may show when it is not positive.</summary>
    public double m_CurrentInterstitialCooldownTime = DefaultInterstitialCooldown;

    public int m_IgnoreRewardTime;

    /// <summary>The reward of the video being shown.</summary>
    public Callback? m_RewardedSuccessCallback;

    /// <summary>What the video being shown is for, for analytics.</summary>
    public WatchVideoRewardType m_WatchType = WatchVideoRewardType.NONE;

    private bool m_IsListeningRemoteConfigs;

    static RewardAdsManager() => Engine.RegisterStaticReset(() => m_Instance = null);

    /// <summary>The instance; created on a new "RewardAdsManager" object when there is none. Never null.</summary>
    public static RewardAdsManager Instance => ProcessInstance.GetOrCreate(ref m_Instance, ObjectName);

    /// <summary>The minimum time between two interstitials. Safe to read and write from any thread.</summary>
    public double m_InterstitialCooldownTime
    {
        get => BitConverter.Int64BitsToDouble(Interlocked.Read(ref m_InterstitialCooldownBits));
        set => Interlocked.Exchange(ref m_InterstitialCooldownBits, BitConverter.DoubleToInt64Bits(value));
    }

    protected override void Awake()
    {
        if (!ProcessInstance.ClaimFirst(ref m_Instance, this))
        {
            return;
        }

        // Remote configuration may have answered before this manager existed.
        m_InterstitialCooldownTime = RemoteInterstitialTime.Instance.Seconds;
        ListenForRemoteConfigs();
    }

    public void Init()
    {
        m_IgnoreRewardTime = 0;
        m_CurrentCooldownTime = 0;
        m_CurrentInterstitialCooldownTime = DefaultInterstitialCooldown;
    }

    public void Setup(double rewardCooldownTime)
    {
        m_MaxRewardCooldownTime = rewardCooldownTime;
        m_CurrentCooldownTime = rewardCooldownTime;
        m_IgnoreRewardTime = 0;
    }

    /// <summary>
    /// Listener of "UpdateRemoteConfigs": takes the interstitial cooldown from remote
    /// configuration (a value that is not a number of seconds is refused there). The running
    /// cooldown keeps its length; the new one applies from the next restart.
    /// </summary>
    public void UpdateRemoteConfigs()
    {
        var remote = RemoteInterstitialTime.Instance;
        remote.UpdateRemoteConfigs();
        m_InterstitialCooldownTime = remote.Seconds;
    }

    public void RefreshCooldown() => m_CurrentCooldownTime = m_MaxRewardCooldownTime;

    public void RefreshSkipCooldown() => m_CurrentCooldownTime = m_MaxSkipRewardCooldownTime;

    public void RefreshCooldownInterstital() => m_CurrentInterstitialCooldownTime = m_InterstitialCooldownTime;

    public void IgnoreReward() => m_IgnoreRewardTime += 1;

    public void ResetIgnoreRewardTime() => m_IgnoreRewardTime = 0;

    public int GetIgnoreRewardTime() => m_IgnoreRewardTime;

    public bool IsOnCappingTime() => m_CurrentInterstitialCooldownTime > 0;

    /// <summary>Whether an interstitial is loaded; false, rather than a failure, when there is no ad manager.</summary>
    public bool IsGoodToShowInterstitial() => AdsManager.Instance?.IsInterstitialAdLoaded() ?? false;

    public bool IsInterstitialLoaded() => IsGoodToShowInterstitial();

    public bool IsGoodToShowReward() => !(m_CurrentCooldownTime > 0);

    public bool IsRewardAdsLoaded() => AdsManager.Instance?.IsRewardVideoLoaded() ?? false;

    /// <summary>
    /// Plays a rewarded video for <paramref name="watchType"/> when one is loaded; the reward is
    /// paid at the bus's next step after the video granted it. With no video loaded neither
    /// callback runs. Every request restarts the interstitial cooldown.
    /// </summary>
    public void ShowRewardAds(WatchVideoRewardType watchType, Callback? successCallback, Callback? failCallback)
    {
        m_RewardedSuccessCallback = successCallback;
        m_WatchType = watchType;
        var ads = AdsManager.Instance;
        if (ads is not null && ads.IsRewardVideoLoaded())
        {
            Debug.Log("Start Show Reward");
            ads.ShowRewardVideo(OnRewardedSuccessCallback, failCallback);
        }

        m_IgnoreRewardTime = 0;
        RefreshCooldownInterstital();
    }

    public void OnRewardedSuccessCallback()
    {
        m_RewardedSuccessCallback?.Invoke();
        LogWatchVideo(m_WatchType);
    }

    /// <summary>
    /// Shows an interstitial if the cooldown allows and one is loaded, and answers whether it was
    /// handed to the network. When none shows, <paramref name="closeCallback"/> runs at once, so
    /// the navigation it carries is never held up; otherwise it runs at the bus's next step after
    /// the ad closed (or failed to show).
    /// </summary>
    public bool ShowInterstitial(Callback? closeCallback, Callback? successCallback, bool IsSkipCappingTime)
    {
        if (m_CurrentInterstitialCooldownTime > 0 && !IsSkipCappingTime)
        {
            ExecuteCloseCallback(closeCallback);
            return false;
        }

        LogAdsInterClickShow();
        var ads = AdsManager.Instance;
        if (ads is not null && IsGoodToShowInterstitial())
        {
            LogShowInterstital();
            EventManager.TriggerEvent(EventName.TurnOnLoading);
            ads.m_InterstitialAdsClosedCallback = closeCallback;
            ads.ShowSelectedInterstitialAd(() => successCallback?.Invoke());
            RefreshCooldownInterstital();
            return true;
        }

        LogAdsInterShowFail();
        ExecuteCloseCallback(closeCallback);
        return false;
    }

    public void ExecuteCloseCallback(Callback? closeCallback) => closeCallback?.Invoke();

    /// <summary>The app-open ad; the present adapter has none.</summary>
    public void ShowOpenAds() => AdsManager.Instance?.ShowOpenAds();

    protected override void Update()
    {
        if (!m_IsListeningRemoteConfigs)
        {
            ListenForRemoteConfigs();
        }

        var dt = Time.DeltaTime;
        if (m_CurrentCooldownTime > 0)
        {
            m_CurrentCooldownTime -= dt;
            if (m_CurrentCooldownTime <= 0)
            {
                EventManager.TriggerEvent(EventName.CheckBonus);
            }
        }

        if (m_CurrentInterstitialCooldownTime > 0)
        {
            m_CurrentInterstitialCooldownTime -= dt;
        }
    }

    /// <summary>
    /// Registers with the bus. A bus created after this manager would otherwise never hear of it,
    /// and the remote cooldown would be lost for the run; so the registration is retried once a
    /// frame until a bus exists.
    /// </summary>
    private void ListenForRemoteConfigs()
    {
        if (EventManager.Instance is null)
        {
            return;
        }

        EventManager.StartListening(EventName.UpdateRemoteConfigs, UpdateRemoteConfigs);
        m_IsListeningRemoteConfigs = true;
    }

    private static void LogAdsInterClickShow() => AnalysticManager.Instance.LogAdsInterClickShow();

    private static void LogShowInterstital() => AnalysticManager.Instance.LogShowInterstital();

    private static void LogAdsInterShowFail() => AnalysticManager.Instance.LogAdsInterShowFail();

    private static void LogWatchVideo(WatchVideoRewardType type) => AnalysticManager.Instance.LogWatchVideo(type);
}
