using Beatrova.Game.Core;
using Beatrova.Platform.Scene;

namespace Beatrova.Game.Ads;

/// <summary>
/// What every mediation adapter offers the ad manager, and the callback slots the manager fills.
/// The base does nothing but keep the callbacks; an adapter overrides what its network can do.
/// </summary>
public class AdsMediationController : Behaviour
{
    /// <summary>Set whenever the ad manager picks this adapter for a format.</summary>
    public bool IsActive;

    protected Callback? m_InterstitialAdCloseCallback;

    protected Callback? m_InterstitialAdLoadFailCallback;

    protected Callback? m_InterstitialAdShowSuccessCallback;

    /// <summary>The reward of the rewarded video being shown; cleared once delivered.</summary>
    protected Callback? m_WatchVideoSuccessCallback;

    protected Callback? m_WatchVideoFailCallback;

    protected Callback? m_CloseRewardVideoCallback;

    protected Callback? m_LoadRewardVideoFailedCallback;

    public bool IsInited;

    public virtual void Init() => IsInited = true;

    public virtual void InitBannerAds()
    {
    }

    public virtual void RequestBannerAds()
    {
    }

    public virtual void ShowBannerAds()
    {
    }

    public virtual void HideBannerAds()
    {
    }

    public virtual void InitInterstitialAd(Callback? adClosedCallback, Callback? adLoadFailedCallback, Callback? adLoadSuccessCallback)
    {
        m_InterstitialAdCloseCallback = adClosedCallback;
        m_InterstitialAdLoadFailCallback = adLoadFailedCallback;
        m_InterstitialAdShowSuccessCallback = adLoadSuccessCallback;
    }

    public virtual void ShowInterstitialAd(Callback? intersShowSuccessCallback)
    {
    }

    public virtual void RequestInterstitialAd()
    {
    }

    public virtual bool IsInterstitialLoaded() => false;

    public virtual void InitRewardVideoAd(Callback? videoClosed, Callback? videoLoadFailed)
    {
        m_CloseRewardVideoCallback = videoClosed;
        m_LoadRewardVideoFailedCallback = videoLoadFailed;
    }

    public virtual void RequestRewardVideoAd()
    {
    }

    public virtual void ShowRewardVideoAd(Callback? successCallback, Callback? failedCallback)
    {
        m_WatchVideoSuccessCallback = successCallback;
        m_WatchVideoFailCallback = failedCallback;
    }

    public virtual bool IsRewardVideoLoaded() => false;

    public virtual void ShowOpenAds()
    {
    }
}
