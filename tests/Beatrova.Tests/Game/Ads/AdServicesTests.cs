/*
 * Runs RewardAdsManager against recorded analytics rows and a served remote configuration,
 * checking which ad events each request leaves behind and where the cooldown length comes from.
 * ServicesFixture owns the host and AdsFixture is built on that same host, so both share one
 * clock. StartWithAnalytics brings the services up first and the ad objects last, and AdEvents
 * reads the rows back for comparison. The fetch test does its own start-up, because it must read
 * the cooldown before the fetched value arrives.
 */
using Beatrova.Game.Ads;
using Beatrova.Game.Core;
using Beatrova.Game.Runtime;
using Beatrova.Game.Services;
using Beatrova.Platform.Sdk.Ads;
using Beatrova.Platform.Sdk.RemoteConfig;

namespace Beatrova.Tests.Game.Ads;

/// <summary>Ad pacing with the real local analytics and remote configuration services.</summary>
public sealed class AdServicesTests : IDisposable
{
    private readonly ServicesFixture _game = new();
    private readonly AdsFixture _ads;

    public AdServicesTests() => _ads = new AdsFixture(host: _game.Host);

    public void Dispose()
    {
        // The ad fixture goes first because it runs on the host that the services fixture owns.
        _ads.Dispose();
        _game.Dispose();
    }

    private RewardAdsManager Pacing => RewardAdsManager.Instance;

    /// <summary>Services with analytics ready (and no remote server), then the ad objects with both ads loaded.</summary>
    private void StartWithAnalytics(bool interstitialFills = true)
    {
        if (!interstitialFills)
        {
            // Has to be set before CreateAdsManager, whose start-up already asks for the first
            // loads.
            _ads.Settings.InterstitialLoadError = AdErrorCode.Error(AdErrorCode.NoFill);
        }

        _game.Install();
        _game.CreateEventManager();
        var firebase = _game.CreateFirebaseManager();
        Assert.True(_game.RunUntil(firebase.IsFirebaseReady));
        _ads.CreateAdsManager();
        // When interstitials are set to fail, "not ready" matches from the first check, so the
        // wait is then really for the rewarded video.
        Assert.True(_game.RunUntil(() => _ads.Network.IsInterstitialReady() == interstitialFills && _ads.Network.IsRewardedVideoAvailable()));
    }

    /// <summary>
    /// The prefix "ad" also matches names such as "ads_reward_show". Rows without parameters give
    /// just the name, the others the name, a space and the JSON text.
    /// </summary>
    private List<string> AdEvents() =>
        [.. _game.AnalyticsRows().Where(r => r.Name.StartsWith("ad", StringComparison.Ordinal)).Select(r => r.Parameters == "{}" ? r.Name : $"{r.Name} {r.Parameters}")];

    [Theory]
    [InlineData("cooldown running", new string[0])]
    [InlineData("nothing loaded", new[] { "ad_inter_click", "ad_inter_show_fail" })]
    [InlineData("loaded", new[] { "ad_inter_click", "ad_inter_show" })]
    public void Each_interstitial_request_reports_the_steps_it_reached(string situation, string[] expected)
    {
        StartWithAnalytics(interstitialFills: situation != "nothing loaded");
        // Leaving the cooldown at its start value gives the refused case, which records nothing.
        // Clearing it lets the request reach the load check.
        if (situation != "cooldown running")
        {
            Pacing.m_CurrentInterstitialCooldownTime = 0;
        }

        Pacing.ShowInterstitial(null, null, false);

        Assert.Equal(expected, AdEvents());
    }

    [Theory]
    [InlineData(WatchVideoRewardType.UNLOCK_SONG, true, "ads_reward_show {\"type\":\"UNLOCK_SONG\"}")]
    [InlineData(WatchVideoRewardType.X3_COIN, true, "ads_reward_show {\"type\":\"X3_COIN\"}")]
    [InlineData(WatchVideoRewardType.X3_COIN, false, null)]
    public void A_paid_video_is_reported_with_its_purpose_and_a_video_closed_early_is_not(WatchVideoRewardType type, bool watched, string? expected)
    {
        StartWithAnalytics();
        var paid = 0;

        Pacing.ShowRewardAds(type, () => paid++, null);
        if (watched)
        {
            _ads.WatchToEnd();
        }

        _ads.CloseShowing();
        _game.Host.Step(3);

        Assert.Equal(watched ? 1 : 0, paid);
        Assert.Equal(expected is null ? [] : [expected], AdEvents());
    }

    [Fact]
    public void The_fetched_cooldown_applies_from_the_next_restart_while_the_running_one_keeps_its_length()
    {
        var server = _game.Serve("""{"remote_inter_time": 60}""");
        _game.Install(new RemoteConfigSettings { ServerUrl = server.Url() });
        _game.CreateEventManager();
        var raised = 0;
        EventManager.StartListening(EventName.UpdateRemoteConfigs, () => raised++);
        _ads.CreateAdsManager();
        Assert.Equal((15d, 15d), (Pacing.m_InterstitialCooldownTime, Pacing.m_CurrentInterstitialCooldownTime));

        _game.CreateFirebaseManager();
        Assert.True(_game.RunUntil(() => raised > 0));

        Assert.Equal(60, Pacing.m_InterstitialCooldownTime);
        // The fetch changes the length but not the countdown. A restarted countdown would read
        // about 60 here, not 15 or less.
        var running = Pacing.m_CurrentInterstitialCooldownTime;
        Assert.InRange(running, 0.1, 15);
        _game.Host.Step();
        Assert.True(Pacing.m_CurrentInterstitialCooldownTime < running);

        _ads.WaitOutInterstitialCooldown();
        Assert.True(Pacing.ShowInterstitial(null, null, false));
        Assert.Equal(60, Pacing.m_CurrentInterstitialCooldownTime);

        _game.Host.StepSeconds(3.1);
        _ads.CloseShowing();
        // Cleared by hand, so the 60 read below can only have been set by the rewarded request.
        Pacing.m_CurrentInterstitialCooldownTime = 0;
        Pacing.ShowRewardAds(WatchVideoRewardType.X3_COIN, null, null);
        Assert.Equal(60, Pacing.m_CurrentInterstitialCooldownTime);
    }

    [Fact]
    public void Without_a_fetch_the_cooldown_stays_fifteen_seconds()
    {
        StartWithAnalytics();
        Assert.True(_game.LineSeen("Fetch failed for unknown reason"));
        // Lets outstanding service work finish first, so a cooldown changed late would still be
        // caught.
        _game.RunUntilIdle();

        Pacing.m_CurrentInterstitialCooldownTime = 0;
        Assert.True(Pacing.ShowInterstitial(null, null, false));

        Assert.Equal(15, Pacing.m_CurrentInterstitialCooldownTime);
    }
}
