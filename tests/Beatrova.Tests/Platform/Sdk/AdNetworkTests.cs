/*
 * Drives the local ad network through its public calls and checks the events it raises. The
 * constructor subscribes a recorder to the network, which turns events into short strings in one
 * list, and tests compare that list after stepping the fixture's host. Calls mostly change state
 * at once while their events arrive on a later frame, so a step usually stands between a call and
 * its assertion. The fixture also supplies the settings, device and presenter that the tests
 * adjust to force failures.
 */
using Beatrova.Platform.Sdk.Ads;

namespace Beatrova.Tests.Platform.Sdk;

/// <summary>The local ad network on its own, driven the way an adapter drives it.</summary>
public sealed class AdNetworkTests : IDisposable
{
    private readonly AdsFixture _f = new();
    /// <summary>
    /// Events in order of arrival. Tests clear it after their setup so that loading does not show
    /// up in the expected list.
    /// </summary>
    private readonly List<string> _events = new();

    /// <summary>
    /// Subscribes before any test calls Init, so events from the first load are recorded too.
    /// </summary>
    public AdNetworkTests() => Record(_f.Network);

    public void Dispose() => _f.Dispose();

    private AdNetwork Net => _f.Network;

    /// <summary>
    /// Includes the rewarded unit, which starts a video load without a separate call and so adds
    /// "rv" entries to the event list.
    /// </summary>
    private void InitAll() => Net.Init(AdNetworkSettings.DefaultAppKey, AdUnit.RewardedVideo, AdUnit.Interstitial, AdUnit.Banner);

    /// <summary>Without the rewarded unit, so no video loads on its own and the event lists stay short.</summary>
    private void InitWithoutVideo() => Net.Init(AdNetworkSettings.DefaultAppKey, AdUnit.Interstitial, AdUnit.Banner);

    /// <summary>
    /// Each row gives a label, a settings change and the expected event. The last row sets two
    /// causes at once and expects 520, so a lost connection takes precedence over a forced error.
    /// </summary>
    public static TheoryData<string, Action<AdNetworkSettings>, string> LoadOutcomes => new()
    {
        { "fill", _ => { }, "ready" },
        { "no fill", s => s.FillRate = 0, "load failed 509" },
        { "offline", s => s.NetworkAvailable = false, "load failed 520" },
        { "forced error", s => s.InterstitialLoadError = AdErrorCode.Error(AdErrorCode.ServerError), "load failed 510" },
        { "offline beats forced", s => { s.NetworkAvailable = false; s.InterstitialLoadError = AdErrorCode.Error(AdErrorCode.ServerError); }, "load failed 520" },
    };

    [Theory]
    [MemberData(nameof(LoadOutcomes))]
    public void An_interstitial_load_ends_in_the_outcome_the_settings_give(string name, Action<AdNetworkSettings> setup, string expected)
    {
        // The label is there to name the row in test output; the discard keeps it from counting as
        // an unused parameter.
        _ = name;
        setup(_f.Settings);
        InitWithoutVideo();
        Net.LoadInterstitial();
        // Nothing may arrive after 0.4 s and the result must be there after 0.6 s, which brackets
        // the load time and shows that failures take as long as fills.
        _f.Host.StepSeconds(0.4);
        Assert.Empty(_events);

        _f.Host.StepSeconds(0.2);

        Assert.Equal([expected], _events);
        Assert.Equal(expected == "ready", Net.IsInterstitialReady());
    }

    /// <summary>
    /// A null key stands for no Init call at all and gives 501; a key the network does not know
    /// gives 502.
    /// </summary>
    [Theory]
    [InlineData(null, 501)]
    [InlineData("not-our-key", 502)]
    public void Loads_before_a_good_init_fail_at_the_next_frame_never_inside_the_call(string? appKey, int code)
    {
        if (appKey is not null)
        {
            Net.Init(appKey, AdUnit.Interstitial, AdUnit.Banner);
            // The key is logged masked, with its last four characters kept: "not-our-key" becomes
            // "****-key".
            Assert.Contains(_f.Host.Log.Errors, e => e.Contains("'****-key' is not known", StringComparison.Ordinal));
        }

        Net.LoadInterstitial();
        Net.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);
        // Failures must not be raised inside the load call, where a caller's handler would run
        // before the call had returned.
        Assert.Empty(_events);

        _f.Host.Step();

        Assert.Equal([$"load failed {code}", $"banner load failed {code}"], _events);
        Assert.False(Net.IsInitialised);
    }

    [Fact]
    public void Calls_from_another_thread_run_on_the_main_thread_and_events_arrive_there()
    {
        InitWithoutVideo();
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        Net.InterstitialReady += () => threads.Add(Environment.CurrentManagedThreadId);

        var worker = new Thread(Net.LoadInterstitial);
        worker.Start();
        worker.Join();
        // The worker has finished, yet no load has started: its call is queued until the main
        // thread steps a frame.
        Assert.Equal(0, Net.InterstitialLoadsStarted);

        _f.Host.StepSeconds(1);

        Assert.Equal(1, Net.InterstitialLoadsStarted);
        // A single entry shows both that the event came once and that it was raised on the
        // stepping thread.
        Assert.Equal([mainThread], threads);
    }

    [Fact]
    public void An_interstitial_opens_then_reports_success_and_can_be_closed_only_after_its_countdown_even_while_the_game_is_paused()
    {
        InitWithoutVideo();
        Net.LoadInterstitial();
        _f.Host.StepSeconds(1);
        _events.Clear();
        // With game time stopped, the countdown below can finish only if it runs on unscaled time.
        _f.Host.Engine.Clock.TimeScale = 0;

        Net.ShowInterstitial();
        // Showing is set within the call, while the opened and succeeded events need the following
        // step.
        var ad = Net.Showing!;
        _f.Host.Step();
        Assert.Equal(["interstitial opened", "interstitial show succeeded"], _events);
        Assert.False(Net.IsInterstitialReady());
        Assert.Same(ad, _f.Presenter.Showing);

        // The steps bracket the countdown: about 2.9 s is too early to close and about 3.1 s is
        // enough.
        _f.Host.StepSeconds(2.9);
        Assert.False(ad.CanClose);
        Assert.False(Net.Close(ad));
        Net.Click(ad);

        _f.Host.StepSeconds(0.2);
        Assert.True(ad.CanClose);
        Assert.True(Net.Close(ad));
        // Closing is accepted once; a repeat returns false and raises no second closed event.
        Assert.False(Net.Close(ad));
        _f.Host.Step();

        Assert.Equal(["interstitial opened", "interstitial show succeeded", "interstitial clicked", "interstitial closed"], _events);
        Assert.Null(Net.Showing);
        // Banner calls to the presenter are filtered out, leaving one present and one dismiss for
        // the full-screen ad.
        Assert.Equal(["present Interstitial", "dismiss Interstitial"], _f.Presenter.Calls.Where(c => !c.StartsWith("banner", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A missing presenter and a presenter that throws both end in 527, the same code as the forced
    /// failure; 524 is kept for having no ad loaded.
    /// </summary>
    public static TheoryData<string, Action<AdsFixture>, string> InterstitialShowFailures => new()
    {
        { "nothing loaded", f => { }, "interstitial show failed 524" },
        { "forced", f => f.Settings.InterstitialShowError = AdErrorCode.Error(AdErrorCode.ShowFailed), "interstitial show failed 527" },
        { "no presenter", f => f.Network.Presenter = null, "interstitial show failed 527" },
        { "presenter throws", f => f.Presenter.FailNextPresent = true, "interstitial show failed 527" },
    };

    [Theory]
    [MemberData(nameof(InterstitialShowFailures))]
    public void An_interstitial_that_cannot_show_reports_a_failed_show_and_leaves_nothing_up(string name, Action<AdsFixture> setup, string expected)
    {
        InitWithoutVideo();
        // The label decides the branch here, so renaming the "nothing loaded" row would load an ad
        // and change its outcome.
        if (name != "nothing loaded")
        {
            Net.LoadInterstitial();
            _f.Host.StepSeconds(1);
        }

        // Applied after loading, so the failure comes from showing the ad and not from fetching
        // it.
        setup(_f);
        _events.Clear();

        Net.ShowInterstitial();
        _f.Host.Step();

        Assert.Equal([expected], _events);
        Assert.Null(Net.Showing);
        // A failed show uses up the loaded ad. That differs from a show refused because another ad
        // is open, where the ad stays ready.
        Assert.False(Net.IsInterstitialReady());
    }

    [Fact]
    public void A_second_full_screen_ad_cannot_open_over_the_first()
    {
        InitAll();
        Net.LoadInterstitial();
        _f.Host.StepSeconds(1);
        Net.ShowRewardedVideo();
        _events.Clear();

        Net.ShowInterstitial();
        _f.Host.Step();

        // Contains rather than an exact list, because the open video's own events arrive in the
        // same step.
        Assert.Contains("interstitial show failed 526", _events);
        Assert.True(Net.IsInterstitialReady());
        Assert.Equal(AdKind.RewardedVideo, Net.Showing!.Kind);
    }

    /// <summary>
    /// Columns are the reward timing, client-side callbacks, whether the video is watched to the
    /// end, and the expected events. A reward needs all three to allow it. AfterClose moves the
    /// reward behind "closed", and the last row, closed early, has neither "ended" nor a reward.
    /// </summary>
    public static TheoryData<RewardTiming, bool, bool, string[]> RewardedRuns => new()
    {
        { RewardTiming.AtEnd, true, true, ["opened", "availability False", "started", "ended", "rewarded 1 Bonus", "closed"] },
        { RewardTiming.AfterClose, true, true, ["opened", "availability False", "started", "ended", "closed", "rewarded 1 Bonus"] },
        { RewardTiming.Never, true, true, ["opened", "availability False", "started", "ended", "closed"] },
        { RewardTiming.AtEnd, false, true, ["opened", "availability False", "started", "ended", "closed"] },
        { RewardTiming.AtEnd, true, false, ["opened", "availability False", "started", "closed"] },
    };

    [Theory]
    [MemberData(nameof(RewardedRuns))]
    public void A_rewarded_video_reports_its_steps_and_rewards_only_a_video_watched_to_the_end(
        RewardTiming timing, bool clientSide, bool watchToEnd, string[] expected)
    {
        _f.Settings.RewardTiming = timing;
        Net.SetClientSideCallbacks(clientSide);
        InitAll();
        _f.Host.StepSeconds(1);
        Assert.True(Net.IsRewardedVideoAvailable());
        _events.Clear();

        Net.ShowRewardedVideo();
        var ad = Net.Showing!;
        // Unlike an interstitial, a rewarded video may be closed from the start; closing early
        // just forfeits the reward.
        Assert.True(ad.CanClose);
        if (watchToEnd)
        {
            _f.WatchToEnd();
            Assert.Equal(0, ad.Remaining);
        }
        else
        {
            _f.Host.StepSeconds(2);
            Assert.False(ad.HasEnded);
        }

        Net.Close(ad);
        _f.Host.Step();

        // Keeps the rewarded video events and cuts the three characters of "rv ", so the rows
        // above can stay short.
        Assert.Equal(expected, _events.Where(e => e.StartsWith("rv ", StringComparison.Ordinal)).Select(e => e[3..]));
        // RewardGranted agrees with the event, so it stays false for a fully watched video when
        // client-side callbacks are off.
        Assert.Equal(expected.Any(e => e.StartsWith("rewarded", StringComparison.Ordinal)), ad.RewardGranted);
    }

    [Fact]
    public void After_a_rewarded_video_closes_the_next_one_loads_by_itself()
    {
        InitAll();
        _f.Host.StepSeconds(1);
        Net.ShowRewardedVideo();
        _f.CloseShowing();
        Assert.False(Net.IsRewardedVideoAvailable());

        _f.Host.StepSeconds(1);

        Assert.True(Net.IsRewardedVideoAvailable());
        // One load came from Init and one from the close; the test asks for neither.
        Assert.Equal(2, Net.RewardedLoadsStarted);
        Assert.Equal("rv availability True", _events.Last(e => e.StartsWith("rv availability", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failed_rewarded_load_is_retried_after_the_retry_delay_and_at_once_when_the_connection_comes_back_while_tracked()
    {
        _f.Settings.NetworkAvailable = false;
        InitAll();
        _f.Host.StepSeconds(1);
        // A failed rewarded load shows up as availability False, not as a load-failed event.
        Assert.Equal(["rv availability False"], _events);
        Assert.Equal(1, Net.RewardedLoadsStarted);

        // No retry by 10.3 s after Init and one by 10.7 s, so the steps bracket the failed load
        // plus the retry delay.
        _f.Host.StepSeconds(9.3);
        Assert.Equal(1, Net.RewardedLoadsStarted);
        _f.Host.StepSeconds(0.4);
        Assert.Equal(2, Net.RewardedLoadsStarted);

        // Tracking goes on while still offline, and the next second lets the second attempt fail.
        // Restoring the connection then starts a third load within one frame, far ahead of the
        // retry delay.
        Net.ShouldTrackNetworkState(true);
        _f.Host.StepSeconds(1);
        _f.Settings.NetworkAvailable = true;
        _f.Host.Step();
        Assert.Equal(3, Net.RewardedLoadsStarted);
        _f.Host.StepSeconds(1);
        Assert.True(Net.IsRewardedVideoAvailable());
    }

    [Fact]
    public void A_second_init_with_the_rewarded_unit_loads_a_missing_video_now_and_a_different_key_is_ignored()
    {
        _f.Settings.RewardedLoadError = AdErrorCode.Error(AdErrorCode.NoFill);
        InitAll();
        _f.Host.StepSeconds(1);
        Assert.False(Net.IsRewardedVideoAvailable());
        _f.Settings.RewardedLoadError = null;

        // A different key is ignored after a good init: it starts no load and leaves AppKey
        // unchanged.
        Net.Init(AdNetworkSettings.DefaultIPhoneAppKey, AdUnit.RewardedVideo);
        Assert.Equal(1, Net.RewardedLoadsStarted);
        Net.Init(AdNetworkSettings.DefaultAppKey, AdUnit.RewardedVideo);
        Assert.Equal(2, Net.RewardedLoadsStarted);
        // The load from the line above is still running, so a repeated Init must not start
        // another.
        Net.Init(AdNetworkSettings.DefaultAppKey, AdUnit.RewardedVideo);
        Assert.Equal(2, Net.RewardedLoadsStarted);

        _f.Host.StepSeconds(1);
        Assert.True(Net.IsRewardedVideoAvailable());
        Assert.Equal(AdNetworkSettings.DefaultAppKey, Net.AppKey);
    }

    [Fact]
    public void While_the_application_is_paused_the_video_stops_and_loads_wait()
    {
        Net.SetClientSideCallbacks(true);
        InitAll();
        _f.Host.StepSeconds(1);
        Net.ShowRewardedVideo();
        var ad = Net.Showing!;
        _f.Host.StepSeconds(1);
        // Started just before the pause, so this load is still pending when the application stops.
        Net.LoadInterstitial();

        Net.OnApplicationPause(true);
        var elapsed = ad.Elapsed;
        // Ten seconds would be ample for both the video and the load, so neither may move while
        // paused.
        _f.Host.StepSeconds(10);
        Assert.Equal(elapsed, ad.Elapsed);
        Assert.False(ad.HasEnded);
        Assert.False(Net.IsInterstitialReady());

        Net.OnApplicationPause(false);
        // With the second watched before the pause this makes about 4.1 s of playing time, enough
        // to end the video. The load finishes in the same stretch.
        _f.Host.StepSeconds(3.1);
        Assert.True(ad.HasEnded);
        Assert.True(Net.IsInterstitialReady());
    }

    [Fact]
    public void The_banner_shows_once_loaded_at_the_bottom_in_the_standard_size_and_turns_to_the_next_creative_at_each_refresh()
    {
        _f.Settings.BannerRefreshSeconds = 30;
        InitWithoutVideo();
        Net.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);
        _f.Host.StepSeconds(1);

        Assert.Equal(["banner loaded"], _events);
        var banner = Net.Banner!;
        Assert.Same(banner, _f.Presenter.Banner);
        Assert.Equal((728f, 90f), (banner.Size.Width, banner.Size.Height));
        Assert.Equal(BannerPosition.Bottom, banner.Position);
        var first = banner.Creative.Title;

        // Makes the coming refresh fail: the error is reported, but the banner already up stays,
        // as the same object.
        _f.Settings.BannerLoadError = AdErrorCode.Error(AdErrorCode.NoFill);
        _f.Host.StepSeconds(31);
        Assert.Equal(["banner loaded", "banner load failed 509"], _events);
        Assert.Same(banner, Net.Banner);

        _f.Settings.BannerLoadError = null;
        // Covers the next 30-second refresh and its load, which now succeeds and brings another
        // creative.
        _f.Host.StepSeconds(31);
        Assert.Equal("banner loaded", _events[^1]);
        Assert.NotEqual(first, Net.Banner!.Creative.Title);
        Assert.Same(Net.Banner, _f.Presenter.Banner);
    }

    /// <summary>
    /// Each action has its own follow-up: a landing screen is presented and later dismissed,
    /// leaving the application raises one event, and None stops at the click.
    /// </summary>
    public static TheoryData<BannerClickAction, string[]> BannerClicks => new()
    {
        { BannerClickAction.Landing, ["banner clicked", "banner screen presented", "banner screen dismissed"] },
        { BannerClickAction.LeaveApplication, ["banner clicked", "banner left application"] },
        { BannerClickAction.None, ["banner clicked"] },
    };

    [Theory]
    [MemberData(nameof(BannerClicks))]
    public void A_banner_click_does_what_the_settings_say(BannerClickAction action, string[] expected)
    {
        _f.Settings.BannerClickAction = action;
        InitWithoutVideo();
        Net.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);
        _f.Host.StepSeconds(1);
        _events.Clear();

        Net.ClickBanner();
        _f.Host.Step();
        // Called for every row; where no landing screen is up it must add no event.
        Net.DismissLanding();
        _f.Host.Step();

        Assert.Equal(expected, _events);
        Assert.False(Net.IsLandingShowing);
    }

    [Fact]
    public void A_hidden_banner_takes_no_clicks_and_shows_again_when_displayed()
    {
        InitWithoutVideo();
        Net.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);
        _f.Host.StepSeconds(1);
        _events.Clear();

        // Hiding takes the banner off the presenter but keeps it in the network, so DisplayBanner
        // can put it back at once without another load.
        Net.HideBanner();
        Net.ClickBanner();
        _f.Host.Step();
        Assert.Empty(_events);
        Assert.Null(_f.Presenter.Banner);

        Net.DisplayBanner();
        Assert.Same(Net.Banner, _f.Presenter.Banner);
    }

    [Fact]
    public void The_advertiser_id_is_stable_and_not_the_device_id_and_the_integration_check_counts_listeners()
    {
        var id = Net.GetAdvertiserId();
        Assert.Equal(id, Net.GetAdvertiserId());
        Assert.True(Guid.TryParse(id, out _));
        Assert.DoesNotContain(_f.Device.DeviceId, id, StringComparison.Ordinal);
        // A new device id changes the advertiser id, so one depends on the other, although the id
        // must not contain the device id as text.
        _f.Device.DeviceId = "another-device";
        Assert.NotEqual(id, Net.GetAdvertiserId());

        var report = Net.ValidateIntegration();

        // The counts match the handlers attached in Record, so adding or dropping one there
        // changes this line.
        Assert.Contains("listeners: interstitial 7/7, rewarded video 8/8, banner 6/6", report);
        Assert.Contains("client-side callbacks: off (rewards reach the ad server only)", report);
        Assert.All(report, line => Assert.Contains("LocalAds: " + line, _f.Lines));
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_other_events_still_arrive()
    {
        InitWithoutVideo();
        // Throws on the same event the recorder listens to; the banner failure must still arrive
        // and the exception must end up in the error log.
        Net.InterstitialLoadFailed += _ => throw new InvalidOperationException("boom");
        _f.Settings.FillRate = 0;
        Net.LoadInterstitial();
        Net.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);

        _f.Host.StepSeconds(1);

        Assert.Equal(["load failed 509", "banner load failed 509"], _events);
        Assert.Contains(_f.Host.Log.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    /// <summary>
    /// Attaches one handler to each event. The texts are part of the tests: expected lists repeat
    /// them word for word, and the "rv " prefix is what the rewarded video filters look for.
    /// </summary>
    private void Record(AdNetwork n)
    {
        n.InterstitialReady += () => _events.Add("ready");
        n.InterstitialLoadFailed += e => _events.Add("load failed " + e.Code);
        n.InterstitialShowSucceeded += () => _events.Add("interstitial show succeeded");
        n.InterstitialShowFailed += e => _events.Add("interstitial show failed " + e.Code);
        n.InterstitialClicked += () => _events.Add("interstitial clicked");
        n.InterstitialOpened += () => _events.Add("interstitial opened");
        n.InterstitialClosed += () => _events.Add("interstitial closed");
        n.RewardedVideoOpened += () => _events.Add("rv opened");
        n.RewardedVideoClosed += () => _events.Add("rv closed");
        // A bool joins the text as "True" or "False", which is why the expected strings have
        // capitals.
        n.RewardedVideoAvailabilityChanged += a => _events.Add("rv availability " + a);
        n.RewardedVideoStarted += () => _events.Add("rv started");
        n.RewardedVideoEnded += () => _events.Add("rv ended");
        n.RewardedVideoRewarded += p => _events.Add($"rv rewarded {p.RewardAmount} {p.RewardName}");
        n.RewardedVideoShowFailed += e => _events.Add("rv show failed " + e.Code);
        n.RewardedVideoClicked += p => _events.Add("rv clicked " + p.PlacementName);
        n.BannerLoaded += () => _events.Add("banner loaded");
        n.BannerLoadFailed += e => _events.Add("banner load failed " + e.Code);
        n.BannerClicked += () => _events.Add("banner clicked");
        n.BannerScreenPresented += () => _events.Add("banner screen presented");
        n.BannerScreenDismissed += () => _events.Add("banner screen dismissed");
        n.BannerLeftApplication += () => _events.Add("banner left application");
    }
}
