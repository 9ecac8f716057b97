/*
 * Exercises the pacing singleton RewardAdsManager: the 15-second interstitial cooldown, the
 * separate reward cooldown, the ignore count, and which callbacks run when a request is granted or
 * refused. Each test drives a simulated host clock through AdsFixture, makes its calls through
 * Pacing, and then reads the manager's public fields, the simulated network's Showing or the
 * recorded log lines. Callbacks append to one shared list, so comparing that list checks order as
 * well as count. A granted interstitial is looked for on the network only after a further step of
 * the host.
 */
using Beatrova.Game.Ads;
using Beatrova.Game.Core;
using Beatrova.Game.Runtime;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Sdk.Ads;

namespace Beatrova.Tests.Game.Ads;

public sealed class AdPacingTests : IDisposable
{
    private readonly AdsFixture _f = new();
    /// <summary>
    /// Filled by callbacks in the order they run. xUnit builds a new instance of the class for each
    /// test case, so no entries carry over.
    /// </summary>
    private readonly List<string> _calls = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Reading Instance creates the manager when there is none, so the first use of this property
    /// in a test can also be the moment a cooldown starts.
    /// </summary>
    private RewardAdsManager Pacing => RewardAdsManager.Instance;

    [Fact]
    public void The_instance_is_made_on_first_use_on_its_own_object_and_a_second_one_destroys_itself_at_once()
    {
        var first = RewardAdsManager.Instance;
        Assert.Equal(RewardAdsManager.ObjectName, first.GameObject.Name);
        Assert.Same(first, RewardAdsManager.Instance);
        Assert.Same(_f.Host.Engine.Scenes.PersistentScene, first.GameObject.Scene);

        // No host step separates this from the assertions, so the duplicate has to be destroyed
        // while it is being created.
        var second = GameFixture.Create<RewardAdsManager>("RewardAdsManager (copy)");

        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, RewardAdsManager.Instance);
        // Length and remaining time both begin at 15, so a fresh manager already holds
        // interstitials back, while the reward cooldown begins at 0 and is open.
        Assert.Equal((15d, 15d, 0d), (first.m_InterstitialCooldownTime, first.m_CurrentInterstitialCooldownTime, first.m_CurrentCooldownTime));
        Assert.Equal((5, 3, WatchVideoRewardType.NONE), (first.m_StartRewardLevel, first.m_StartInterstitalLevel, first.m_WatchType));
    }

    [Fact]
    public void No_interstitial_shows_in_the_first_fifteen_seconds_and_a_refused_request_runs_its_close_callback_at_once_reporting_nothing()
    {
        _f.StartLoaded();
        EventManager.StartListening(EventName.TurnOnLoading, () => _calls.Add("overlay on"));
        // Start-up has already used some clock time. Subtracting it stops the clock at 14.5 in
        // total, half a second before the cooldown ends.
        _f.Host.StepSeconds(14.5 - _f.Host.Engine.Clock.Time);

        Assert.True(Pacing.IsOnCappingTime());
        Assert.False(Pacing.ShowInterstitial(() => _calls.Add("closed"), null, false));
        Assert.Equal(["closed"], _calls);
        Assert.Null(_f.Network.Showing);

        // 14.5 + 0.6 gives 15.1 seconds, just past the cooldown.
        _f.Host.StepSeconds(0.6);
        Assert.False(Pacing.IsOnCappingTime());
        Assert.True(Pacing.ShowInterstitial(() => _calls.Add("closed"), null, false));
        // The one "closed" is left from the refused request. A granted request raises the overlay
        // at once but keeps its close callback until the ad is over.
        Assert.Equal(["closed", "overlay on"], _calls);
        // Read before any step: the cooldown restarts inside the request itself, not when the ad
        // opens or closes.
        Assert.Equal(15, Pacing.m_CurrentInterstitialCooldownTime);
        _f.Host.Step();
        Assert.Equal(AdKind.Interstitial, _f.Network.Showing!.Kind);
    }

    [Fact]
    public void Skipping_the_capping_time_lets_an_interstitial_through_the_cooldown()
    {
        _f.StartLoaded();

        // The start-up cooldown is still running here, so only the flag can let this request
        // through.
        Assert.True(Pacing.ShowInterstitial(null, null, IsSkipCappingTime: true));
        _f.Host.Step();
        Assert.NotNull(_f.Network.Showing);
    }

    [Fact]
    public void A_second_request_five_seconds_after_a_shown_interstitial_is_refused_at_once()
    {
        _f.StartLoaded();
        _f.WaitOutInterstitialCooldown();
        Assert.True(Pacing.ShowInterstitial(() => _calls.Add("first closed"), null, false));
        _f.Host.StepSeconds(3.1);
        _f.CloseShowing();
        _f.Host.StepSeconds(1.9);
        // With the next ad already loaded, the refusal below can only come from the cooldown.
        Assert.True(_f.Network.IsInterstitialReady());

        Assert.False(Pacing.ShowInterstitial(() => _calls.Add("second closed"), null, false));

        Assert.Equal(["first closed", "second closed"], _calls);
        // 3.1 + 1.9 seconds have passed since the first request, so 15 - 5 = 10 remain, give or
        // take a frame.
        Assert.InRange(Pacing.m_CurrentInterstitialCooldownTime, 9.9, 10.1);
    }

    [Fact]
    public void An_open_gate_with_nothing_loaded_runs_the_close_callback_at_once_and_stays_open()
    {
        // Makes interstitial loads fail, so the cooldown can run out with nothing to show.
        _f.Settings.InterstitialLoadError = AdErrorCode.Error(AdErrorCode.NoFill);
        _f.Start();
        _f.WaitOutInterstitialCooldown();
        EventManager.StartListening(EventName.TurnOnLoading, () => _calls.Add("overlay on"));

        Assert.False(Pacing.ShowInterstitial(() => _calls.Add("closed"), () => _calls.Add("shown"), false));

        Assert.Equal(["closed"], _calls);
        // A request that found no ad leaves the cooldown at its end, so the caller may try again
        // without waiting.
        Assert.False(Pacing.IsOnCappingTime());
        _f.Host.Step();
        Assert.Null(_f.Network.Showing);
    }

    [Fact]
    public void A_rewarded_request_restarts_the_interstitial_cooldown_even_when_no_video_is_loaded_and_then_pays_nothing()
    {
        _f.Settings.RewardedLoadError = AdErrorCode.Error(AdErrorCode.NoFill);
        _f.Start();
        _f.Host.StepSeconds(1);
        _f.WaitOutInterstitialCooldown();
        // Raises the ignore count to 1, so the 0 read later must come from the rewarded request.
        Pacing.IgnoreReward();

        Pacing.ShowRewardAds(WatchVideoRewardType.UNLOCK_SONG, () => _calls.Add("paid"), () => _calls.Add("failed"));
        _f.Host.StepSeconds(5);

        // Neither callback has run after five seconds, so a caller cannot rely on hearing back
        // when no video is loaded.
        Assert.Empty(_calls);
        Assert.Equal(0, Pacing.GetIgnoreRewardTime());
        Assert.Equal(WatchVideoRewardType.UNLOCK_SONG, Pacing.m_WatchType);
        Assert.True(Pacing.IsOnCappingTime());
        Assert.False(Pacing.ShowInterstitial(null, null, false));
        Assert.DoesNotContain("Start Show Reward", _f.Lines);
    }

    [Fact]
    public void A_watched_video_pays_the_caller_once_and_restarts_the_interstitial_cooldown()
    {
        _f.StartLoaded();
        _f.WaitOutInterstitialCooldown();

        Pacing.ShowRewardAds(WatchVideoRewardType.X3_COIN, () => _calls.Add("paid"), null);
        Assert.Contains("Start Show Reward", _f.Lines);
        Assert.True(Pacing.IsOnCappingTime());
        _f.WatchToEnd();
        _f.CloseShowing();
        // Payment is queued, not made inside the network event. The extra steps let it run and
        // would also expose a second payment caused by the close.
        _f.Host.Step(3);

        Assert.Equal(["paid"], _calls);
        Assert.Equal(WatchVideoRewardType.X3_COIN, Pacing.m_WatchType);
    }

    [Fact]
    public void Without_an_ad_manager_the_loaded_tests_say_no_and_a_request_only_runs_the_close_callback()
    {
        _f.CreateEventManager();
        // Opens the cooldown, so the refusals below come from the missing AdsManager and not from
        // pacing.
        Pacing.m_CurrentInterstitialCooldownTime = 0;

        Assert.False(Pacing.IsRewardAdsLoaded());
        Assert.False(Pacing.IsGoodToShowInterstitial());
        Assert.False(Pacing.ShowInterstitial(() => _calls.Add("closed"), null, false));
        Pacing.ShowRewardAds(WatchVideoRewardType.X3_COIN, () => _calls.Add("paid"), null);
        Pacing.ShowOpenAds();

        Assert.Equal(["closed"], _calls);
    }

    [Fact]
    public void The_interstitial_overlay_turns_on_before_the_show_and_off_when_the_ad_opens()
    {
        _f.StartLoaded();
        _f.WaitOutInterstitialCooldown();
        // Each entry records whether an ad was on the network at that moment, which ties the
        // overlay to the show and not just to the request.
        EventManager.StartListening(EventName.TurnOnLoading, () => _calls.Add($"on, showing {_f.Network.Showing is not null}"));
        EventManager.StartListening(EventName.TurnOffLoading, () => _calls.Add($"off, showing {_f.Network.Showing is not null}"));

        Pacing.ShowInterstitial(null, null, false);
        _f.Host.Step();
        _f.Host.StepSeconds(3.1);
        _f.CloseShowing();
        _f.Host.Step();

        // Opening, show success and closing each turn the overlay off, so its listeners must
        // accept repeated off events. The last one comes after the ad has gone.
        Assert.Equal(["on, showing False", "off, showing True", "off, showing True", "off, showing False"], _calls);
    }

    [Fact]
    public void A_reward_cooldown_set_up_for_thirty_seconds_holds_rewards_back_and_raises_CheckBonus_once_when_it_runs_out()
    {
        _f.CreateEventManager();
        var bonus = 0;
        EventManager.StartListening(EventName.CheckBonus, () => bonus++);
        Pacing.Setup(30);
        Assert.False(Pacing.IsGoodToShowReward());

        _f.Host.StepSeconds(29.9);
        Assert.False(Pacing.IsGoodToShowReward());
        Assert.Equal(0, bonus);

        _f.Host.StepSeconds(0.2);
        Assert.True(Pacing.IsGoodToShowReward());
        // Five more seconds with the cooldown used up show that the event is raised on reaching
        // the end and not in every later frame.
        _f.Host.StepSeconds(5);
        Assert.Equal(1, bonus);

        // RefreshCooldown reloads the length given to Setup, while RefreshSkipCooldown clears the
        // remaining time to zero.
        Pacing.RefreshCooldown();
        Assert.Equal(30, Pacing.m_CurrentCooldownTime);
        Pacing.RefreshSkipCooldown();
        Assert.Equal(0, Pacing.m_CurrentCooldownTime);
    }

    [Fact]
    public void At_time_scale_zero_neither_cooldown_advances()
    {
        _f.CreateEventManager();
        Pacing.Setup(10);
        // Both cooldowns count scaled time, so 60 host seconds take nothing off them while the
        // scale is zero.
        _f.Host.Engine.Clock.TimeScale = 0;

        _f.Host.StepSeconds(60);

        Assert.Equal((10d, 15d), (Pacing.m_CurrentCooldownTime, Pacing.m_CurrentInterstitialCooldownTime));
        _f.Host.Engine.Clock.TimeScale = 1;
        _f.Host.StepSeconds(1);
        Assert.InRange(Pacing.m_CurrentCooldownTime, 8.9, 9.1);
    }

    [Fact]
    public void Init_and_the_ignore_count_reset_as_told()
    {
        Pacing.IgnoreReward();
        Pacing.IgnoreReward();
        Assert.Equal(2, Pacing.GetIgnoreRewardTime());
        Pacing.ResetIgnoreRewardTime();
        Assert.Equal(0, Pacing.GetIgnoreRewardTime());

        Pacing.IgnoreReward();
        // Values that differ from what Init sets, so all three resets are visible. Init opens the
        // reward cooldown but refills the interstitial one.
        Pacing.m_CurrentCooldownTime = 4;
        Pacing.m_CurrentInterstitialCooldownTime = 2;
        Pacing.Init();
        Assert.Equal((0, 0d, 15d), (Pacing.m_IgnoreRewardTime, Pacing.m_CurrentCooldownTime, Pacing.m_CurrentInterstitialCooldownTime));
    }

    [Fact]
    public void A_bus_made_after_the_pacing_manager_still_gets_its_remote_configuration_listener()
    {
        // Reading the property here creates the manager while no event bus exists, which is the
        // order under test.
        var pacing = Pacing;
        Assert.Null(EventManager.Instance);
        var bus = _f.CreateEventManager();
        Assert.False(bus.eventDictionary!.ContainsKey(EventName.UpdateRemoteConfigs));

        _f.Host.Step(3);

        // The manager subscribes in a later step once it finds the bus. After three steps there
        // must still be one listener, or each configuration update would be handled more than
        // once.
        Assert.Single(bus.eventDictionary[EventName.UpdateRemoteConfigs].GetInvocationList());
        Assert.Same(pacing, bus.eventDictionary[EventName.UpdateRemoteConfigs].Target);
    }
}
