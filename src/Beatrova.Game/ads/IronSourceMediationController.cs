/*
 * Connects the ad manager's calls to the ad network and the network's events back to the manager's
 * callbacks. Start chooses the app key, initialises the network, attaches the handlers and
 * requests the first banner and interstitial; later requests and shows go straight to the network,
 * and their outcome arrives through the event handlers. Callbacks wait in the slots inherited from
 * the base class, so a slot has to be filled before the network call whose event will read it. For
 * rewarded videos, m_IsWatchSuccess and the success slot together decide whether a reward is due,
 * and DeliverReward empties the slot so that it is paid once.
 */
using Beatrova.Game.Core;
using Beatrova.Game.Runtime;
using Beatrova.Platform.Device;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Sdk.Ads;

namespace Beatrova.Game.Ads;

/// <summary>
/// The one mediation adapter: starts the ad network, loads and shows its interstitials, rewarded
/// videos and banner, and turns the network's events into the ad manager's callbacks and the
/// loading overlay's events. It decides when a rewarded video counts as watched.
/// </summary>
public sealed class IronSourceMediationController : AdsMediationController
{
    /// <summary>The tag every network event line starts with.</summary>
    public const string EventTag = "[Mediation] ";

    /// <summary>Set in the scene: the app key passed to the network.</summary>
    public string Android_Key = AdNetworkSettings.DefaultAppKey;

    /// <summary>Set in the scene: the app key of iPhone builds.</summary>
    public string IOS_Key = AdNetworkSettings.DefaultIPhoneAppKey;

    /// <summary>
    /// Null until Start has chosen the key. RequestRewardVideoAd passes it to the network again, so
    /// it relies on Start having run.
    /// </summary>
    public string? m_ApplicationKey;

    /// <summary>The rewarded video being shown has ended or granted its reward.</summary>
    public bool m_IsWatchSuccess;

    /// <summary>
    /// Stays null until the Network property is first read. Unsubscribe looks at this field rather
    /// than the property, so tearing down never creates a network.
    /// </summary>
    private AdNetwork? m_Network;
    private bool m_IsSubscribed;
    /// <summary>
    /// The focus state last reported. Starting as true means a window focused at the first Update
    /// reports nothing, while an unfocused one reports a pause.
    /// </summary>
    private bool m_WasFocused = true;

    /// <summary>The network this adapter talks to (the engine's, created on first use).</summary>
    public AdNetwork Network => m_Network ??= AdNetwork.For(Engine);

    protected override void Start()
    {
        // iPhone builds are registered with the network under their own key.
        var isIPhone = Engine.Device.Platform == PlatformKind.IPhone;
        // Only iPhone takes the iPhone key; every other platform, desktop included, uses
        // Android_Key.
        m_ApplicationKey = isIPhone ? IOS_Key : Android_Key;
        Debug.Log("Mediation start called");

        // The network serves the game's own weeks unless it was given other house ads.
        if (Network.Settings.HouseAds.Count == 0)
        {
            // The ads go into the network's own settings, so a later adapter on the same network
            // finds the list filled and adds no duplicates.
            Network.Settings.HouseAds.AddRange(HouseAdCatalogue.Build(Engine.Resources));
        }

        Network.SetClientSideCallbacks(true);
        // An advertising id is personal data and logs get sent around: the line shows its tail only.
        Debug.Log("Advertiser id : " + LogRedaction.Mask(Network.GetAdvertiserId()));
        Debug.Log("Validate integration");
        Network.ValidateIntegration();
        Debug.Log("Plugin version : " + AdNetwork.PluginVersion);
        Debug.Log("Mediation init begins");
        Network.SetUserId(Engine.Device.DeviceId);
        // All three formats are initialised under one key before anything is loaded.
        Network.Init(m_ApplicationKey, AdUnit.RewardedVideo, AdUnit.Interstitial, AdUnit.Banner);
        // The handlers are attached before the first banner and interstitial are requested, so the
        // ready or failed events of those loads reach this adapter even if they are raised during
        // the call.
        Subscribe();
        Network.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);
        Network.LoadInterstitial();
        Debug.Log("Mediation start finished");
    }

    protected override void Update()
    {
        // Focus is polled each frame but passed on only when it changes, so the network gets one
        // pause when focus is lost and one resume when it returns. Losing focus counts as a pause
        // even if the window stays visible.
        var focused = Engine.Input.WindowFocused;
        if (focused != m_WasFocused)
        {
            m_WasFocused = focused;
            OnApplicationPause(!focused);
        }
    }

    /// <summary>
    /// The network holds delegates to this object. Leaving them attached would let its events keep
    /// calling a destroyed component.
    /// </summary>
    protected override void OnDestroy() => Unsubscribe();

    /// <summary>The application went to the background or came back.</summary>
    public void OnApplicationPause(bool isPaused) => Network.OnApplicationPause(isPaused);

    /// <summary>
    /// Repeats the banner request made in Start, with the same size and position. It only loads;
    /// ShowBannerAds is the call that displays.
    /// </summary>
    public override void InitBannerAds()
    {
        Network.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);
        Debug.Log("Init banner ads");
    }

    public override void ShowBannerAds() => Network.DisplayBanner();

    public override void InitInterstitialAd(Callback? adClosedCallback, Callback? adLoadFailedCallback, Callback? adLoadSuccessCallback)
    {
        // The slots are filled before the load begins, so an early failure already finds its
        // callback. The third callback goes into the show-success slot: it runs when an ad is
        // shown, not when one is loaded, and only until ShowInterstitialAd replaces it.
        base.InitInterstitialAd(adClosedCallback, adLoadFailedCallback, adLoadSuccessCallback);
        Debug.Log("Init interstitial ad");
        Network.LoadInterstitial();
    }

    public override void RequestInterstitialAd()
    {
        Debug.Log("Request interstitial ad");
        Network.LoadInterstitial();
    }

    public override void ShowInterstitialAd(Callback? intersShowSuccessCallback)
    {
        Debug.Log("Show interstitial ad");
        // Replaces whatever InitInterstitialAd left here, even when the new value is null, and
        // does so before the show because the network's event reads this slot.
        m_InterstitialAdShowSuccessCallback = intersShowSuccessCallback;
        Network.ShowInterstitial();
    }

    public override bool IsInterstitialLoaded() => Network.IsInterstitialReady();

    /// <summary>
    /// Only stores the two callbacks and asks the network for nothing; RequestRewardVideoAd makes
    /// the request.
    /// </summary>
    public override void InitRewardVideoAd(Callback? videoClosed, Callback? videoLoadFailed)
    {
        m_CloseRewardVideoCallback = videoClosed;
        m_LoadRewardVideoFailedCallback = videoLoadFailed;
        Debug.Log("Init reward video ad");
    }

    public override void RequestRewardVideoAd()
    {
        Debug.Log("Request reward video ad");
        // A rewarded video is requested by initialising that one format again under the key chosen
        // in Start, not through a separate load call as for interstitials.
        Network.Init(m_ApplicationKey, AdUnit.RewardedVideo);
        Network.ShouldTrackNetworkState(true);
    }

    public override void ShowRewardVideoAd(Callback? successCallback, Callback? failedCallback)
    {
        m_WatchVideoSuccessCallback = successCallback;
        m_WatchVideoFailCallback = failedCallback;
        Debug.Log("Add Reward Ads Callback");
        Debug.Log("Show Video 1");
        // Cleared before the show, so that a video watched earlier cannot make this one count as
        // watched if the player closes it early.
        m_IsWatchSuccess = false;
        Network.ShowRewardedVideo();
        Debug.Log("Show Video 2");
    }

    public override bool IsRewardVideoLoaded() => Network.IsRewardedVideoAvailable();

    public void InterstitialAdReadyEvent() => Debug.Log(EventTag + "I got InterstitialAdReadyEvent");

    public void InterstitialAdLoadFailedEvent(AdError error)
    {
        Debug.Log(EventTag + "I got InterstitialAdLoadFailedEvent, code: " + error.Code + ", description : " + error.Description);
        // No loading event is raised, since this reports a failed load and not a failed show. The
        // adapter does not load again by itself; that takes another RequestInterstitialAd or
        // InitInterstitialAd.
        m_InterstitialAdLoadFailCallback?.Invoke();
    }

    public void InterstitialAdShowSucceededEvent()
    {
        Debug.Log(EventTag + "I got InterstitialAdShowSucceededEvent");
        m_InterstitialAdShowSuccessCallback?.Invoke();
        // One interstitial can raise TurnOffLoading several times, as the shown, opened and closed
        // handlers each trigger it. Listeners must accept repeats.
        EventManager.TriggerEvent(EventName.TurnOffLoading);
    }

    public void InterstitialAdShowFailedEvent(AdError error)
    {
        Debug.Log(EventTag + "I got InterstitialAdShowFailedEvent, code :  " + error.Code + ", description : " + error.Description);
        // An ad that failed to show will not be closed by the player, so the close callback runs
        // here instead. Without it, the navigation that RewardAdsManager attaches to the close
        // would never continue.
        m_InterstitialAdCloseCallback?.Invoke();
        EventManager.TriggerEvent(EventName.TurnOffLoading);
    }

    public void InterstitialAdClickedEvent() => Debug.Log(EventTag + "I got InterstitialAdClickedEvent");

    public void InterstitialAdOpenedEvent()
    {
        Debug.Log(EventTag + "I got InterstitialAdOpenedEvent");
        EventManager.TriggerEvent(EventName.TurnOffLoading);
    }

    public void InterstitialAdClosedEvent()
    {
        Debug.Log(EventTag + "I got InterstitialAdClosedEvent");
        m_InterstitialAdCloseCallback?.Invoke();
        EventManager.TriggerEvent(EventName.TurnOffLoading);
    }

    public void RewardedVideoAdOpenedEvent() => Debug.Log(EventTag + "I got RewardedVideoAdOpenedEvent");

    public void RewardedVideoAdClosedEvent()
    {
        Debug.Log(EventTag + "I got RewardedVideoAdClosedEvent");
        // Pays only if the video ended or was rewarded and the reward is still waiting. On phones
        // the rewarded event has usually emptied the slot already, so the other branch and its log
        // line are normal after a paid video as well as after one closed early.
        if (m_WatchVideoSuccessCallback is not null && m_IsWatchSuccess)
        {
            Debug.Log("Do Callback Success");
            DeliverReward();
        }
        else
        {
            Debug.Log("Don't have any callback");
        }

        // Runs whether or not a reward was due. As DeliverReward only queues the reward, this
        // callback comes before it.
        m_CloseRewardVideoCallback?.Invoke();
    }

    public void RewardedVideoAvailabilityChangedEvent(bool available) =>
        Debug.Log(EventTag + "Reward Video availabilityChange " + (available ? "True" : "False"));

    public void RewardedVideoAdStartedEvent() => Debug.Log(EventTag + "I got RewardedVideoAdStartedEvent");

    public void RewardedVideoAdEndedEvent()
    {
        Debug.Log(EventTag + "I got RewardedVideoAdEndedEvent");
        // Marks the video as watched but pays nothing. If no rewarded event follows, the close
        // handler still pays on the strength of this flag, on phones too.
        m_IsWatchSuccess = true;
    }

    public void RewardedVideoAdRewardedEvent(AdPlacement placement)
    {
        Debug.Log(EventTag + "I got RewardedVideoAdRewardedEvent, amount = " + placement.RewardAmount + " name = " + placement.RewardName);
        m_IsWatchSuccess = true;

        // Phones pay as soon as the network grants the reward; elsewhere the close pays.
        var platform = Engine.Device.Platform;
        // On Android, rewarded then closed pays here, and the close finds an empty slot. On
        // desktop the same two events only set the flag here and pay at the close. A phone whose
        // rewarded event arrives after an unpaid close is still paid, because the close leaves the
        // callback in its slot.
        if ((platform == PlatformKind.Android || platform == PlatformKind.IPhone) && m_WatchVideoSuccessCallback is not null)
        {
            Debug.Log("Watch video Success Callback!");
            DeliverReward();
        }
    }

    public void RewardedVideoAdShowFailedEvent(AdError error)
    {
        Debug.Log(EventTag + "I got RewardedVideoAdShowFailedEvent, code :  " + error.Code + ", description : " + error.Description);
        m_LoadRewardVideoFailedCallback?.Invoke();
    }

    public void RewardedVideoAdClickedEvent(AdPlacement placement) =>
        Debug.Log(EventTag + "I got RewardedVideoAdClickedEvent, name = " + placement.PlacementName);

    public void BannerAdLoadedEvent() => Debug.Log(EventTag + "I got BannerAdLoadedEvent");

    public void BannerAdLoadFailedEvent(AdError error) =>
        Debug.Log(EventTag + "I got BannerAdLoadFailedEvent, code: " + error.Code + ", description : " + error.Description);

    public void BannerAdClickedEvent()
    {
        Debug.Log(EventTag + "I got BannerAdClickedEvent");
        // A click asks the network to display the banner again.
        Network.DisplayBanner();
    }

    public void BannerAdScreenPresentedEvent() => Debug.Log(EventTag + "I got BannerAdScreenPresentedEvent");

    public void BannerAdScreenDismissedEvent() => Debug.Log(EventTag + "I got BannerAdScreenDismissedEvent");

    public void BannerAdLeftApplicationEvent() => Debug.Log(EventTag + "I got BannerAdLeftApplicationEvent");

    /// <summary>The reward is paid at the bus's next step, never inside the network's handler, and only once.</summary>
    private void DeliverReward()
    {
        // Callers must have checked that the slot is not null. The delegate is copied to a local
        // because the queued lambda runs later, when the field is already null or holds the reward
        // of a newer video.
        var reward = m_WatchVideoSuccessCallback!;
        m_WatchVideoSuccessCallback = null;
        EventManager.AddEventNextFrame(() => reward());
    }

    private void Subscribe()
    {
        // A second subscription would run each handler twice per event, doubling callbacks and
        // loading events.
        if (m_IsSubscribed)
        {
            return;
        }

        m_IsSubscribed = true;
        var n = Network;
        n.InterstitialReady += InterstitialAdReadyEvent;
        n.InterstitialLoadFailed += InterstitialAdLoadFailedEvent;
        n.InterstitialShowSucceeded += InterstitialAdShowSucceededEvent;
        n.InterstitialShowFailed += InterstitialAdShowFailedEvent;
        n.InterstitialClicked += InterstitialAdClickedEvent;
        n.InterstitialOpened += InterstitialAdOpenedEvent;
        n.InterstitialClosed += InterstitialAdClosedEvent;
        n.RewardedVideoOpened += RewardedVideoAdOpenedEvent;
        n.RewardedVideoClosed += RewardedVideoAdClosedEvent;
        n.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        n.RewardedVideoStarted += RewardedVideoAdStartedEvent;
        n.RewardedVideoEnded += RewardedVideoAdEndedEvent;
        n.RewardedVideoRewarded += RewardedVideoAdRewardedEvent;
        n.RewardedVideoShowFailed += RewardedVideoAdShowFailedEvent;
        n.RewardedVideoClicked += RewardedVideoAdClickedEvent;
        n.BannerLoaded += BannerAdLoadedEvent;
        n.BannerLoadFailed += BannerAdLoadFailedEvent;
        n.BannerClicked += BannerAdClickedEvent;
        n.BannerScreenPresented += BannerAdScreenPresentedEvent;
        n.BannerScreenDismissed += BannerAdScreenDismissedEvent;
        n.BannerLeftApplication += BannerAdLeftApplicationEvent;
    }

    private void Unsubscribe()
    {
        // Does nothing if Start never got as far as subscribing, or if this has already run.
        if (!m_IsSubscribed || m_Network is null)
        {
            return;
        }

        m_IsSubscribed = false;
        // This list must mirror the one in Subscribe: a handler added there and forgotten here
        // would stay attached after the component is destroyed.
        var n = m_Network;
        n.InterstitialReady -= InterstitialAdReadyEvent;
        n.InterstitialLoadFailed -= InterstitialAdLoadFailedEvent;
        n.InterstitialShowSucceeded -= InterstitialAdShowSucceededEvent;
        n.InterstitialShowFailed -= InterstitialAdShowFailedEvent;
        n.InterstitialClicked -= InterstitialAdClickedEvent;
        n.InterstitialOpened -= InterstitialAdOpenedEvent;
        n.InterstitialClosed -= InterstitialAdClosedEvent;
        n.RewardedVideoOpened -= RewardedVideoAdOpenedEvent;
        n.RewardedVideoClosed -= RewardedVideoAdClosedEvent;
        n.RewardedVideoAvailabilityChanged -= RewardedVideoAvailabilityChangedEvent;
        n.RewardedVideoStarted -= RewardedVideoAdStartedEvent;
        n.RewardedVideoEnded -= RewardedVideoAdEndedEvent;
        n.RewardedVideoRewarded -= RewardedVideoAdRewardedEvent;
        n.RewardedVideoShowFailed -= RewardedVideoAdShowFailedEvent;
        n.RewardedVideoClicked -= RewardedVideoAdClickedEvent;
        n.BannerLoaded -= BannerAdLoadedEvent;
        n.BannerLoadFailed -= BannerAdLoadFailedEvent;
        n.BannerClicked -= BannerAdClickedEvent;
        n.BannerScreenPresented -= BannerAdScreenPresentedEvent;
        n.BannerScreenDismissed -= BannerAdScreenDismissedEvent;
        n.BannerLeftApplication -= BannerAdLeftApplicationEvent;
    }
}
