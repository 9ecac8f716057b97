/*
 * Checks AdsManager from start-up to scene change: how it resets pacing and activates its
 * mediation adapter, how it requests and retries loads, and when show callbacks run. Apart from
 * the test without an adapter, AdsFixture creates the manager and adapter together, and the tests
 * then change network settings or public fields and step the host. Requests go from manager to
 * adapter to network. Network events return through the adapter, and the manager queues the close
 * callback on the event bus, so results depend on how many steps have been taken since the event.
 */
using Beatrova.Game.Ads;
using Beatrova.Game.Core;
using Beatrova.Game.Runtime;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Sdk.Ads;

namespace Beatrova.Tests.Game.Ads;

public sealed class AdsManagerTests : IDisposable
{
    private readonly AdsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Start_up_prepares_pacing_logs_the_mediation_builds_the_configurations_and_activates_and_wires_the_adapter()
    {
        _f.CreateEventManager();
        var pacing = RewardAdsManager.Instance;
        // Pacing is created first and given values that start-up must overwrite, so the 15, 0 and
        // 0 below are shown to come from AdsManager.
        pacing.m_CurrentInterstitialCooldownTime = 0;
        pacing.m_CurrentCooldownTime = 8;
        pacing.m_IgnoreRewardTime = 3;

        var ads = _f.CreateAdsManager();

        Assert.Same(ads, AdsManager.Instance);
        Assert.Equal((15d, 0d, 0), (pacing.m_CurrentInterstitialCooldownTime, pacing.m_CurrentCooldownTime, pacing.m_IgnoreRewardTime));
        Assert.Contains("Use mediation platform =============== ADMOB", _f.Lines);
        foreach (var config in new[] { ads.m_InterstitialAdsConfig!, ads.m_RewardVideoAdsConfig!, ads.m_BannerAdsConfig! })
        {
            Assert.Equal((120d, 30d, 1, AdsMediationType.ADMOB), (config.maxAdsTime, config.minAdsTime, config.remainingSkipAds, config.adsMediationType));
        }

        var adapter = _f.Adapter!;
        Assert.True(adapter.GameObject.ActiveSelf);
        Assert.True(adapter.IsActive);
        Assert.True(adapter.IsInited);
        Assert.Same(adapter, ads.GetSelectedBannerAdsMediation());
        // The filter also lets "Mediation start called" through. Its absence from the expected
        // list proves that the adapter is wired before its own start has run.
        var wiring = _f.Lines.Where(l => l is "Init interstitial ad" or "Init reward video ad" or "Init banner ads" or "Mediation start called").ToList();
        Assert.Equal(["Init interstitial ad", "Init reward video ad", "Init banner ads"], wiring);
        Assert.True(ads.GameObject.Scene == _f.Host.Engine.Scenes.PersistentScene);
    }

    [Fact]
    public void Without_an_adapter_in_the_scene_ads_are_off_and_nothing_fails()
    {
        _f.CreateEventManager();
        // Created directly and not through the fixture, so no adapter is assigned to it.
        var ads = GameFixture.Create<AdsManager>("AdsManager");
        var closed = 0;

        ads.ShowInterstitial(() => closed++, null, false);
        ads.ShowRewardVideo(() => closed++, null);
        ads.RequestInterstitial();
        ads.ShowOpenAds();
        _f.Host.Step(3);

        Assert.False(ads.IsInterstitialAdLoaded());
        Assert.False(ads.IsRewardVideoLoaded());
        Assert.Contains(_f.Host.Log.Errors, e => e.Contains("no mediation adapter", StringComparison.Ordinal));
        // Without an adapter the manager drops the callbacks. Running the close callback on a
        // refused request is the work of RewardAdsManager.
        Assert.Equal(0, closed);
    }

    [Fact]
    public void A_second_manager_in_a_later_scene_destroys_itself_at_the_end_of_the_frame_and_leaves_the_first_wiring_alone()
    {
        _f.StartLoaded();
        var first = _f.Ads!;
        var firstAdapter = _f.Adapter!;

        var second = _f.CreateAdsManager("IronSourceMediation (later scene)");
        var secondAdapter = second.m_AdsMediationController!;
        // Removal waits for the end of the frame, so the duplicate is still alive here and must
        // leave the first manager's wiring alone in the meantime.
        Assert.False(second.IsDestroyed);
        _f.Host.Step();

        Assert.True(second.IsDestroyed);
        Assert.Same(first, AdsManager.Instance);
        // An adapter that stays inactive is not started, so the network is not wired a second
        // time.
        Assert.False(secondAdapter.GameObject.ActiveSelf);
        Assert.False(secondAdapter.IsInited);
        Assert.Single(_f.Lines, "Use mediation platform =============== ADMOB");

        // The first manager still gets the network's callbacks through the first adapter.
        _f.Settings.InterstitialShowError = AdErrorCode.Error(AdErrorCode.ShowFailed);
        var closed = 0;
        first.ShowInterstitial(() => closed++, null, false);
        _f.Host.Step(2);
        Assert.Equal(1, closed);
        Assert.True(firstAdapter.IsInited);
    }

    /// <summary>
    /// Each entry of the array is the answer to one call. Starting at 6, six calls say no while the
    /// count falls to 0, and later calls say yes with the count held there. A negative count such
    /// as -2 says no and does not move, so only exactly zero opens the offer.
    /// </summary>
    [Theory]
    [InlineData(6, new[] { false, false, false, false, false, false, true, true }, 0)]
    [InlineData(1, new[] { false, true, true }, 0)]
    [InlineData(0, new[] { true, true }, 0)]
    [InlineData(-2, new[] { false, false, false }, -2)]
    public void IsGoodToShowOffer_counts_the_skipped_offers_down_and_says_yes_once_they_are_used_up(int start, bool[] answers, int end)
    {
        _f.CreateEventManager();
        var ads = _f.CreateAdsManager();
        // 6 is the manager's own starting count. That row leaves the field untouched and so checks
        // the default as well.
        if (start != 6)
        {
            ads.m_NumberShowOffer = start;
        }

        Assert.Equal(6, ads.m_MaxShowOffer);
        // The query is lazy: the calls happen while Assert.Equal walks through it, so the final
        // count can only be read afterwards.
        Assert.Equal(answers, answers.Select(_ => ads.IsGoodToShowOffer()));
        Assert.Equal(end, ads.m_NumberShowOffer);
    }

    [Fact]
    public void While_interstitial_loads_keep_failing_one_request_goes_out_every_five_seconds()
    {
        _f.Settings.InterstitialLoadError = AdErrorCode.Error(AdErrorCode.NoFill);
        // Failures come back without a load delay, so the measured gaps are those of the retry
        // countdown alone.
        _f.Settings.LoadSeconds = 0;
        _f.CreateEventManager();
        _f.CreateAdsManager();
        var requestTimes = new List<double>();
        var seen = 0;
        // Samples the log once per frame and notes the clock when the number of request lines has
        // changed. Two requests within one frame would be recorded as one time.
        _f.Host.Engine.FrameUpdated += () =>
        {
            var count = _f.CountLines("Request interstitial ad");
            if (count != seen)
            {
                seen = count;
                requestTimes.Add(_f.Host.Engine.Clock.Time);
            }
        };

        // Requests fall due near 5, 10, 15, 20 and 25 seconds, so 27 seconds covers five of them
        // with room for frame drift.
        _f.Host.StepSeconds(27);

        // Both start-up loads (before and after the network started) fail in the first frame.
        Assert.Equal(5, requestTimes.Count);
        Assert.InRange(requestTimes[0], 5.0, 5.04);
        for (var i = 1; i < requestTimes.Count; i++)
        {
            Assert.InRange(requestTimes[i] - requestTimes[i - 1], 4.99, 5.02);
        }

        // The network counts one load more than the retries: the start-up load made after it was
        // running. The load asked for before that is turned away uncounted.
        Assert.Equal(1 + requestTimes.Count, _f.Network.InterstitialLoadsStarted);
        Assert.DoesNotContain(_f.Lines, l => l.Contains("InterstitialAdReadyEvent", StringComparison.Ordinal));
    }

    [Fact]
    public void ShowRewardVideo_with_nothing_loaded_calls_neither_callback_and_asks_the_network_for_nothing()
    {
        _f.Settings.RewardedLoadError = AdErrorCode.Error(AdErrorCode.NoFill);
        _f.Start();
        _f.Host.StepSeconds(1);
        var calls = new List<string>();

        _f.Ads!.ShowRewardVideo(() => calls.Add("success"), () => calls.Add("failed"));
        _f.Host.StepSeconds(2);

        Assert.Empty(calls);
        Assert.Null(_f.Network.Showing);
        // The missing lines show that the request stopped before a show was tried, and did not
        // fail inside the network.
        Assert.DoesNotContain("Show Video 1", _f.Lines);
        Assert.DoesNotContain(_f.Lines, l => l.Contains("RewardedVideoAdShowFailedEvent", StringComparison.Ordinal));
    }

    [Fact]
    public void After_an_interstitial_closes_the_close_callback_runs_at_the_next_bus_step_after_the_next_interstitial_was_requested()
    {
        _f.StartLoaded();
        var ads = _f.Ads!;
        var order = new List<string>();
        _f.Network.InterstitialClosed += () => order.Add("closed event");
        // The text is built when the callback runs, so the number in it tells whether the next
        // load had already been requested by then.
        ads.ShowInterstitial(() => order.Add($"close callback, loads {_f.Network.InterstitialLoadsStarted}"), null, false);
        var loadsBefore = _f.Network.InterstitialLoadsStarted;
        _f.Host.StepSeconds(3.1);
        _f.CloseShowing();

        _f.Host.Step();
        Assert.Equal(["closed event"], order);
        Assert.Equal(loadsBefore + 1, _f.Network.InterstitialLoadsStarted);
        // The close has been handled and its callback is waiting on the bus, which runs it in the
        // following step.
        Assert.Equal(1, EventManager.Instance!.PendingCount);

        _f.Host.Step();
        Assert.Equal(["closed event", $"close callback, loads {loadsBefore + 1}"], order);

        // The callback belonged to that show: a stray second report does not run it again.
        ads.OnInterstitialAdClosed();
        _f.Host.Step(2);
        Assert.Equal(2, order.Count);
    }

    [Fact]
    public void A_closed_rewarded_video_requests_the_next_at_once_and_arms_the_retry()
    {
        _f.StartLoaded();
        var ads = _f.Ads!;
        ads.ShowRewardVideo(null, null);
        _f.Host.Step();
        _f.CloseShowing();
        _f.Host.Step();

        // Compared to one decimal, as part of a frame may already have been taken off the five
        // seconds.
        Assert.Equal(5, ads.m_AdsLoadingCooldown, 1);
        Assert.Contains("Request reward video ad", _f.Lines);
        // The start-up load plus the one requested on close.
        Assert.Equal(2, _f.Network.RewardedLoadsStarted);
    }

    [Fact]
    public void At_time_scale_zero_the_retry_countdown_holds()
    {
        _f.StartLoaded();
        var ads = _f.Ads!;
        // Arms the five-second retry countdown by hand. m_AdsTime is a separate countdown, set to
        // 2 so the two cannot be confused.
        ads.ResetAdsLoadingCooldown();
        ads.m_AdsTime = 2;
        _f.Host.Engine.Clock.TimeScale = 0;

        _f.Host.StepSeconds(10);
        Assert.Equal((5d, 2d), (ads.m_AdsLoadingCooldown, ads.m_AdsTime));

        _f.Host.Engine.Clock.TimeScale = 1;
        _f.Host.StepSeconds(5.05);
        // Tested with "at most zero" because the last frame can carry a countdown slightly below
        // it.
        Assert.True(ads.m_AdsLoadingCooldown <= 0);
        Assert.True(ads.m_AdsTime <= 0);
    }

    [Fact]
    public void The_offer_and_skip_counters_move_only_as_told()
    {
        _f.CreateEventManager();
        var ads = _f.CreateAdsManager();

        ads.ConsumeNumberShowOffer(2);
        ads.ConsumeNumberShowInterstitial(3);
        ads.SetSkipTime(7);

        // The offer count goes from 6 to 4. The interstitial skip count ends at -2, so consuming
        // more than is left is not stopped at zero.
        Assert.Equal((4, -2, 7), (ads.m_NumberShowOffer, ads.m_RemainingSkipInterstital, ads.m_SkipTime));
        Assert.Equal(("iviviio", "iviviio", 0), (ads.m_AdsConfigString, ads.m_DefaultAdsString, ads.m_CountingShownAds));
    }

    [Fact]
    public void The_manager_survives_a_scene_change()
    {
        _f.StartLoaded();
        // The new scene builds nothing, so whatever is alive after the change was carried over.
        _f.Host.Engine.Scenes.Register(new SceneDefinition("Other", _ => { }));
        _f.Host.Engine.Scenes.LoadScene("Other");
        _f.Host.Step();

        Assert.True(AdsManager.Instance.IsAlive());
        Assert.True(_f.Adapter.IsAlive());
        Assert.True(_f.Ads!.IsInterstitialAdLoaded());
    }
}
