/*
 * Checks the adapter between AdsManager and the simulated ad network: its start-up order, the app
 * key it passes, how network events become log lines and callbacks, and when it stops listening.
 * Each test builds its own AdsFixture, for a chosen platform where that matters, because the
 * platform decides at which event a watched video pays. Requests enter through AdsManager, and the
 * answers come back as network events, with payments and close callbacks run later from the event
 * bus. Much of the evidence is log text, so rewording a log line breaks these tests.
 */
using Beatrova.Game.Ads;
using Beatrova.Game.Runtime;
using Beatrova.Platform.Device;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Sdk.Ads;

namespace Beatrova.Tests.Game.Ads;

public sealed class MediationAdapterTests
{
    /// <summary>
    /// Prefix of the adapter's network event lines. The tests use it both to match whole lines and
    /// to filter the log.
    /// </summary>
    private const string Tag = IronSourceMediationController.EventTag;

    [Fact]
    public void The_adapter_starts_the_network_in_order_once_the_manager_has_activated_it()
    {
        using var f = new AdsFixture();
        f.CreateEventManager();
        f.CreateAdsManager();
        // Activation by the manager is not yet a start: the network comes up only when the
        // adapter's own start runs in the next step.
        Assert.False(f.Network.IsInitialised);

        f.Host.Step();

        // Drops the wiring lines, so that positions 1 and 2 below count from the start of the
        // adapter.
        var start = f.Lines.SkipWhile(l => l != "Mediation start called").ToList();
        // Only the last four characters of the id are logged, after a fixed mask.
        Assert.Equal("Advertiser id : ****" + f.Network.GetAdvertiserId()[^4..], start[1]);
        Assert.Equal("Validate integration", start[2]);
        Assert.Contains("Plugin version : " + AdNetwork.PluginVersion, start);
        Assert.True(start.IndexOf("Mediation init begins") < start.IndexOf("Mediation start finished"));
        Assert.True(f.Network.IsInitialised);
        Assert.True(f.Network.ClientSideCallbacks);
        Assert.Equal(f.Device.DeviceId, f.Network.UserId);
        Assert.Equal(AdNetworkSettings.DefaultAppKey, f.Adapter!.m_ApplicationKey);
        Assert.Equal(AdNetworkSettings.DefaultAppKey, f.Network.AppKey);

        // The wiring's loads were asked before the network was up; the start asks again.
        Assert.Contains(Tag + "I got InterstitialAdLoadFailedEvent, code: 501, description : Init has not been called for this ad unit", f.Lines);
        Assert.Contains(Tag + "I got BannerAdLoadFailedEvent, code: 501, description : Init has not been called for this ad unit", f.Lines);
        Assert.True(f.Host.StepUntil(() => f.Network.IsInterstitialReady() && f.Network.IsBannerDisplayed, 2));
        Assert.Contains(Tag + "I got InterstitialAdReadyEvent", f.Lines);
        Assert.Contains(Tag + "I got BannerAdLoadedEvent", f.Lines);
        Assert.Contains(Tag + "Reward Video availabilityChange True", f.Lines);
    }

    [Theory]
    [InlineData(PlatformKind.Desktop, AdNetworkSettings.DefaultAppKey)]
    [InlineData(PlatformKind.Android, AdNetworkSettings.DefaultAppKey)]
    [InlineData(PlatformKind.IPhone, AdNetworkSettings.DefaultIPhoneAppKey)]
    public void Each_platform_passes_its_own_app_key(PlatformKind platform, string key)
    {
        using var f = new AdsFixture(platform);
        f.StartLoaded();

        Assert.Equal(key, f.Network.AppKey);
    }

    [Fact]
    public void A_key_the_network_does_not_know_leaves_every_load_failing()
    {
        using var f = new AdsFixture();
        // The key is changed through the start-up callback, so it is already wrong when the
        // adapter passes it to the network.
        f.Start(a => a.Android_Key = "typo");
        // Six seconds also take in a five-second retry, so a later load attempt has had its chance
        // to succeed.
        f.Host.StepSeconds(6);

        Assert.False(f.Network.IsInitialised);
        Assert.Contains(f.Host.Log.Errors, e => e.Contains("'****' is not known", StringComparison.Ordinal));
        // Code 502 sets an unknown key apart from code 501, which is reported when a load is asked
        // for before initialisation.
        Assert.Contains(Tag + "I got InterstitialAdLoadFailedEvent, code: 502, description : The app key is not known to the network", f.Lines);
        Assert.False(f.Ads!.IsInterstitialAdLoaded());
    }

    /// <summary>
    /// The text is the log line of the path that pays. Desktop pays when the video closes, whatever
    /// the timing. Phones pay on the rewarded event if it comes before the close, for example
    /// Android with AtEnd, and otherwise fall back to the close, as with AfterClose or Never.
    /// </summary>
    public static TheoryData<PlatformKind, RewardTiming, string> PaidVideos => new()
    {
        { PlatformKind.Desktop, RewardTiming.AtEnd, "Do Callback Success" },
        { PlatformKind.Desktop, RewardTiming.AfterClose, "Do Callback Success" },
        { PlatformKind.Desktop, RewardTiming.Never, "Do Callback Success" },
        { PlatformKind.Android, RewardTiming.AtEnd, "Watch video Success Callback!" },
        { PlatformKind.IPhone, RewardTiming.AtEnd, "Watch video Success Callback!" },
        { PlatformKind.Android, RewardTiming.AfterClose, "Do Callback Success" },
        { PlatformKind.Android, RewardTiming.Never, "Do Callback Success" },
    };

    [Theory]
    [MemberData(nameof(PaidVideos))]
    public void A_video_watched_to_the_end_pays_once_on_the_path_of_its_platform(PlatformKind platform, RewardTiming timing, string payLine)
    {
        using var f = new AdsFixture(platform);
        f.Settings.RewardTiming = timing;
        f.StartLoaded();
        var paid = 0;
        f.Ads!.ShowRewardVideo(() => paid++, null);
        f.WatchToEnd();
        // Gives a payment queued by the rewarded event time to run before the close, which keeps
        // the two paths apart.
        f.Host.Step(2);
        f.CloseShowing();
        f.Host.Step(3);

        Assert.Equal(1, paid);
        // The line must occur once: with AfterClose, a rewarded event follows a close that has
        // already paid and must not pay again.
        Assert.Single(f.Lines, payLine);
        var closeLine = payLine == "Do Callback Success" ? "Do Callback Success" : "Don't have any callback";
        // Looks at the line right after the close event. Once the phone path has paid, the
        // callback is used up and the close finds none.
        Assert.Equal(closeLine, f.Lines[f.Lines.ToList().IndexOf(Tag + "I got RewardedVideoAdClosedEvent") + 1]);
        Assert.Equal(timing != RewardTiming.Never, f.Lines.Contains(Tag + "I got RewardedVideoAdRewardedEvent, amount = 1 name = Bonus"));
        // Holds for RewardTiming.Never too, so the flag does not depend on the rewarded event
        // arriving.
        Assert.True(f.Adapter!.m_IsWatchSuccess);
    }

    [Fact]
    public void On_a_phone_the_reward_is_paid_at_the_next_bus_step_after_the_rewarded_event_before_the_video_closes()
    {
        using var f = new AdsFixture(PlatformKind.Android);
        f.StartLoaded();
        var paid = 0;
        var rewardedSeen = false;
        // Runs inside the network event itself, where the payment must not have been made yet.
        f.Network.RewardedVideoRewarded += _ =>
        {
            rewardedSeen = true;
            Assert.Equal(0, paid);
        };
        f.Ads!.ShowRewardVideo(() => paid++, null);

        Assert.True(f.Host.StepUntil(() => rewardedSeen, 10));
        Assert.Equal(0, paid);
        f.Host.Step();
        Assert.Equal(1, paid);
        // The video is still open, so the caller's reward code has to work while an ad is on the
        // screen.
        Assert.NotNull(f.Network.Showing);
    }

    [Theory]
    [InlineData(PlatformKind.Desktop)]
    [InlineData(PlatformKind.Android)]
    [InlineData(PlatformKind.IPhone)]
    public void A_video_closed_early_pays_nothing_and_the_close_still_rearms_loading(PlatformKind platform)
    {
        using var f = new AdsFixture(platform);
        f.StartLoaded();
        var paid = 0;
        // The failure callback adds 100, so a total of 0 rules out both callbacks, and a wrong
        // total would tell which one ran.
        f.Ads!.ShowRewardVideo(() => paid++, () => paid += 100);
        f.Host.StepSeconds(2);
        f.CloseShowing();
        // Long enough for the next video to be requested and loaded after the close.
        f.Host.StepSeconds(10);

        Assert.Equal(0, paid);
        Assert.Contains("Don't have any callback", f.Lines);
        Assert.False(f.Adapter!.m_IsWatchSuccess);
        Assert.Contains("Request reward video ad", f.Lines);
        Assert.True(f.Network.IsRewardedVideoAvailable());
    }

    [Fact]
    public void A_rewarded_video_that_fails_to_show_arms_the_retry_and_pays_nothing()
    {
        using var f = new AdsFixture();
        f.StartLoaded();
        // Set after loading, so the video counts as available and fails only when it is played.
        f.Settings.RewardedShowError = AdErrorCode.Error(AdErrorCode.ShowFailed);
        var calls = 0;

        f.Ads!.ShowRewardVideo(() => calls++, () => calls++);
        f.Host.Step();

        Assert.Contains(Tag + "I got RewardedVideoAdShowFailedEvent, code :  527, description : The ad could not be played", f.Lines);
        Assert.Equal(5, f.Ads.m_AdsLoadingCooldown, 1);
        f.Host.StepSeconds(3);
        // The failure callback stays silent as well. Recovery from a failed show is left to the
        // retry countdown.
        Assert.Equal(0, calls);
    }

    [Fact]
    public void An_interstitial_that_fails_to_show_runs_the_close_path_and_turns_the_overlay_off_without_the_success_callback()
    {
        using var f = new AdsFixture();
        f.StartLoaded();
        var calls = new List<string>();
        EventManager.StartListening(EventName.TurnOffLoading, () => calls.Add("overlay off"));
        f.Settings.InterstitialShowError = AdErrorCode.Error(AdErrorCode.ShowFailed);

        // Going to AdsManager directly avoids the pacing cooldown, which is still running this
        // soon after start-up.
        f.Ads!.ShowInterstitial(() => calls.Add("closed"), () => calls.Add("shown"), false);
        // Two steps are needed: the failure is reported first, and the close callback it queues
        // runs from the bus afterwards.
        f.Host.Step(2);

        Assert.Equal(["overlay off", "closed"], calls);
        Assert.Contains(Tag + "I got InterstitialAdShowFailedEvent, code :  527, description : The ad could not be played", f.Lines);
        Assert.Contains("Request interstitial ad", f.Lines);
    }

    [Fact]
    public void A_shown_interstitial_calls_the_success_callback_and_turns_the_overlay_off_at_opened_succeeded_and_closed()
    {
        using var f = new AdsFixture();
        f.StartLoaded();
        var calls = new List<string>();
        EventManager.StartListening(EventName.TurnOffLoading, () => calls.Add("overlay off"));

        f.Ads!.ShowInterstitial(() => calls.Add("closed"), () => calls.Add("shown"), true);
        f.Host.Step();
        f.Network.Click(f.Network.Showing!);
        f.Host.StepSeconds(3.1);
        f.CloseShowing();
        f.Host.Step(2);

        Assert.Equal(["overlay off", "shown", "overlay off", "overlay off", "closed"], calls);
        var events = f.Lines.Where(l => l.StartsWith(Tag + "I got Interstitial", StringComparison.Ordinal)).Select(l => l[(Tag.Length + 6)..]);
        // The first entry is the load failure from before the network was up. The ready event that
        // follows belongs to the ad shown here.
        Assert.Equal(["InterstitialAdReadyEvent", "InterstitialAdOpenedEvent", "InterstitialAdShowSucceededEvent", "InterstitialAdClickedEvent", "InterstitialAdClosedEvent"], events.Skip(1));
    }

    [Fact]
    public void Hiding_the_banner_and_the_app_open_ad_change_nothing_the_player_sees_and_a_banner_click_shows_it_again()
    {
        using var f = new AdsFixture();
        f.StartLoaded();
        Assert.True(f.Host.StepUntil(() => f.Network.IsBannerDisplayed, 2));
        // Baseline for the presenter, so that only calls made after this point are judged.
        var calls = f.Presenter.Calls.Count;

        f.Ads!.HideBannerAds();
        f.Ads.ShowOpenAds();
        RewardAdsManager.Instance.ShowOpenAds();
        f.Host.Step();
        Assert.True(f.Network.IsBannerDisplayed);
        Assert.Equal(calls, f.Presenter.Calls.Count);
        Assert.Null(f.Network.Showing);

        f.Network.ClickBanner();
        f.Host.Step();
        f.Network.DismissLanding();
        f.Host.Step();
        // Skips the two start-up banner events, the early load failure and the later load.
        Assert.Equal([Tag + "I got BannerAdClickedEvent", Tag + "I got BannerAdScreenPresentedEvent", Tag + "I got BannerAdScreenDismissedEvent"],
            f.Lines.Where(l => l.StartsWith(Tag + "I got BannerAd", StringComparison.Ordinal)).Skip(2));
        // The second presenter call since the baseline is the banner being put up again once the
        // landing page is gone.
        Assert.Equal("banner " + f.Network.Banner!.Creative.Title, f.Presenter.Calls[calls + 1]);
    }

    [Fact]
    public void Losing_the_window_pauses_the_network_and_getting_it_back_resumes_it()
    {
        using var f = new AdsFixture();
        f.StartLoaded();

        f.Host.Input.WindowFocused = false;
        // The focus change is noticed in the next step, not at the assignment.
        f.Host.Step();
        Assert.True(f.Network.IsPaused);

        f.Host.Input.WindowFocused = true;
        f.Host.Step();
        Assert.False(f.Network.IsPaused);
    }

    [Fact]
    public void A_destroyed_adapter_hears_no_more_network_events()
    {
        using var f = new AdsFixture();
        f.StartLoaded();
        // Removes the adapter at once, without waiting for the end of the frame, while the network
        // lives on.
        EngineObject.DestroyImmediate(f.Adapter!.GameObject);
        var lines = f.Lines.Count;

        // Loading straight on the network raises banner events, which an adapter that was still
        // subscribed would log with the tag.
        f.Network.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);
        f.Host.StepSeconds(1);

        Assert.DoesNotContain(f.Lines.Skip(lines), l => l.StartsWith(Tag, StringComparison.Ordinal));
    }
}
