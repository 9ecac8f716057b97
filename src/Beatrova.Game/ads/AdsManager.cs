using Beatrova.Game.Core;
using Beatrova.Game.Runtime;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;

namespace Beatrova.Game.Ads;

/// <summary>
/// Owns the ad formats: wires the mediation adapter at start-up, keeps an interstitial and a
/// rewarded video loaded (asking again a few seconds after a failure) and shows them when asked.
/// When an ad may show, and what a video pays, is the pacing manager's business.
/// </summary>
public sealed class AdsManager : Behaviour
{
    private static AdsManager? m_Instance;

    /// <summary>Seconds before missing ads are requested again; counts down while positive.</summary>
    public double m_AdsLoadingCooldown;

    public double m_MaxLoadingCooldown = 5;

    public double m_AdsTime;

    public int m_CountingShownAds;

    public int m_MaxShowOffer = 6;

    /// <summary>Offers still to be skipped before <see cref="IsGoodToShowOffer"/> says yes.</summary>
    public int m_NumberShowOffer = 6;

    public int m_RemainingSkipInterstital = 1;

    public int m_SkipTime;

    public string m_AdsConfigString = "iviviio";

    public string m_DefaultAdsString = "iviviio";

    public AdsConfig? m_RewardVideoAdsConfig;

    public AdsConfig? m_InterstitialAdsConfig;

    public AdsConfig? m_BannerAdsConfig;

    /// <summary>The close callback of the interstitial being shown.</summary>
    public Callback? m_InterstitialAdsClosedCallback;

    /// <summary>Set in the scene: the one adapter. Its object may start inactive; the manager activates it.</summary>
    public AdsMediationController? m_AdsMediationController;

    static AdsManager() => Engine.RegisterStaticReset(() => m_Instance = null);

    public static AdsManager? Instance => ProcessInstance.Live(m_Instance);

    private bool IsTheInstance => ReferenceEquals(m_Instance, this);

    protected override void Awake()
    {
        if (Instance is { } first && !ReferenceEquals(first, this))
        {
            // The first manager keeps the adapter it wired; this one must not touch it.
            Destroy(GameObject);
            return;
        }

        ProcessInstance.ClaimLatest(ref m_Instance, this);

        var pacing = RewardAdsManager.Instance;
        pacing.m_IgnoreRewardTime = 0;
        pacing.m_CurrentCooldownTime = 0;
        pacing.m_CurrentInterstitialCooldownTime = 15;

        Debug.Log("Use mediation platform =============== " + AdsMediationType.ADMOB);

        m_InterstitialAdsConfig = new AdsConfig(120, 30, 1, AdsMediationType.ADMOB);
        m_RewardVideoAdsConfig = new AdsConfig(120, 30, 1, AdsMediationType.ADMOB);
        m_BannerAdsConfig = new AdsConfig(120, 30, 1, AdsMediationType.ADMOB);

        UpdateAdsMediation();
    }

    /// <summary>Activates the adapter for the formats that use it, then initialises it and wires the callbacks.</summary>
    public void UpdateAdsMediation()
    {
        if (!m_AdsMediationController.IsAlive())
        {
            Debug.LogError("AdsManager: no mediation adapter is set in the scene; ads are off for this run.");
            return;
        }

        // The adapter lives as long as the manager that wired it.
        DontDestroyOnLoad(m_AdsMediationController);
        foreach (var config in new[] { m_RewardVideoAdsConfig, m_InterstitialAdsConfig })
        {
            if (config?.adsMediationType == AdsMediationType.ADMOB)
            {
                m_AdsMediationController.IsActive = true;
                m_AdsMediationController.GameObject.SetActive(true);
            }
        }

        InitAdsMediation();
        SetupInterstitial();
        SetupRewardVideo();
        SetupBannerAds();
    }

    public void InitAdsMediation()
    {
        var interstitial = GetSelectedInterstitialMediation();
        if (interstitial is not null && !interstitial.IsInited)
        {
            interstitial.Init();
        }

        var reward = GetSelectedRewardVideosMediation();
        if (reward is not null && !reward.IsInited)
        {
            reward.Init();
        }
    }

    public AdsMediationController? GetSelectedInterstitialMediation() => Select(m_InterstitialAdsConfig);

    public AdsMediationController? GetSelectedRewardVideosMediation() => Select(m_RewardVideoAdsConfig);

    public AdsMediationController? GetSelectedBannerAdsMediation() => Select(m_BannerAdsConfig);

    public void SetupInterstitial() =>
        GetSelectedInterstitialMediation()?.InitInterstitialAd(OnInterstitialAdClosed, OnInterstitialAdFailedToLoad, OnInterstitialAdSuccessToLoad);

    public void SetupRewardVideo() =>
        GetSelectedRewardVideosMediation()?.InitRewardVideoAd(HandleRewardBasedVideoClosed, HandleRewardBasedVideoFailedToLoad);

    public void SetupBannerAds() => GetSelectedBannerAdsMediation()?.InitBannerAds();

    public bool IsInterstitialAdLoaded() => GetSelectedInterstitialMediation()?.IsInterstitialLoaded() ?? false;

    public void RequestInterstitial()
    {
        if (!IsInterstitialAdLoaded())
        {
            GetSelectedInterstitialMediation()?.RequestInterstitialAd();
        }
    }

    /// <summary>Shows the interstitial; <paramref name="callback"/> runs at the bus's next step after it closed or failed to show.</summary>
    public void ShowInterstitial(Callback? callback, Callback? showSuccessCallback, bool isIngame)
    {
        m_InterstitialAdsClosedCallback = callback;
        ShowSelectedInterstitialAd(showSuccessCallback);
    }

    /// <summary>Hands the show to the adapter without checking that one is loaded (the network then reports a failed show).</summary>
    public void ShowSelectedInterstitialAd(Callback? showSuccessCallback) =>
        GetSelectedInterstitialMediation()?.ShowInterstitialAd(showSuccessCallback);

    public bool IsRewardVideoLoaded() => GetSelectedRewardVideosMediation()?.IsRewardVideoLoaded() ?? false;

    public void RequestRewardBasedVideo()
    {
        if (!IsRewardVideoLoaded())
        {
            GetSelectedRewardVideosMediation()?.RequestRewardVideoAd();
        }
    }

    /// <summary>Shows a loaded rewarded video; with none loaded nothing happens and neither callback runs.</summary>
    public void ShowRewardVideo(Callback? successCallback, Callback? failedCallback)
    {
        if (IsRewardVideoLoaded())
        {
            ShowSelectedRewardVideo(successCallback, failedCallback);
        }
    }

    public void ShowSelectedRewardVideo(Callback? successCallback, Callback? failedCallback) =>
        GetSelectedRewardVideosMediation()?.ShowRewardVideoAd(successCallback, failedCallback);

    public bool IsReadyToShowInterstitial() => IsInterstitialAdLoaded();

    public bool IsReadyToShowRewardVideo() => IsRewardVideoLoaded();

    public void ShowBannerAds() => GetSelectedBannerAdsMediation()?.ShowBannerAds();

    public void HideBannerAds() => GetSelectedBannerAdsMediation()?.HideBannerAds();

    public void ShowOpenAds()
    {
        if (m_AdsMediationController.IsAlive())
        {
            m_AdsMediationController.ShowOpenAds();
        }
    }

    /// <summary>
    /// An interstitial closed or failed to show: the next one is requested at once, and the
    /// caller's close callback (usually its navigation) runs at the bus's next step. The callback
    /// is taken as it is queued, so a stray second report of the same show cannot run it again.
    /// </summary>
    public void OnInterstitialAdClosed()
    {
        RequestInterstitial();
        var callback = m_InterstitialAdsClosedCallback;
        m_InterstitialAdsClosedCallback = null;
        if (callback is not null)
        {
            EventManager.AddEventNextFrame(() => callback());
        }
    }

    public void OnInterstitialAdFailedToLoad() => m_AdsLoadingCooldown = m_MaxLoadingCooldown;

    public void OnInterstitialAdSuccessToLoad()
    {
    }

    public void HandleRewardBasedVideoClosed()
    {
        m_AdsLoadingCooldown = m_MaxLoadingCooldown;
        RequestRewardBasedVideo();
    }

    public void HandleRewardBasedVideoFailedToLoad() => m_AdsLoadingCooldown = m_MaxLoadingCooldown;

    public void ResetAdsLoadingCooldown() => m_AdsLoadingCooldown = m_MaxLoadingCooldown;

    /// <summary>Counts the skipped offers down; yes once they are used up (never while the count is negative).</summary>
    public bool IsGoodToShowOffer()
    {
        if (m_NumberShowOffer == 0)
        {
            return true;
        }

        if (m_NumberShowOffer > 0)
        {
            m_NumberShowOffer--;
        }

        return false;
    }

    public void ConsumeNumberShowOffer(int amount) => m_NumberShowOffer -= amount;

    public void ConsumeNumberShowInterstitial(int amount) => m_RemainingSkipInterstital -= amount;

    public void SetSkipTime(int amount) => m_SkipTime = amount;

    public void UpdateMaxCooldownRewardVideo()
    {
    }

    protected override void Update()
    {
        if (!IsTheInstance)
        {
            return;
        }

        var dt = Time.DeltaTime;
        if (m_AdsTime > 0)
        {
            m_AdsTime -= dt;
        }

        if (m_AdsLoadingCooldown > 0)
        {
            m_AdsLoadingCooldown -= dt;
            if (m_AdsLoadingCooldown <= 0)
            {
                if (!IsRewardVideoLoaded())
                {
                    RequestRewardBasedVideo();
                }

                if (!IsInterstitialAdLoaded())
                {
                    RequestInterstitial();
                }
            }
        }
    }

    private AdsMediationController? Select(AdsConfig? config)
    {
        if (config?.adsMediationType != AdsMediationType.ADMOB || !m_AdsMediationController.IsAlive())
        {
            return null;
        }

        m_AdsMediationController.IsActive = true;
        return m_AdsMediationController;
    }
}
