/*
 * Checks which event name and parameters each logging operation leaves in the analytics store, and
 * how the manager object comes into being. The tests that expect rows first bring up the services
 * and wait until Firebase is ready, because events sent earlier are dropped. They then call the
 * operation and read the stored rows back through the fixture. The remaining tests use the manager
 * without that start-up, for its single instance and for its silence when no services exist.
 */
using Beatrova.Game.Core;
using Beatrova.Game.Services;

namespace Beatrova.Tests.Game.Services;

public sealed class AnalysticManagerTests : IDisposable
{
    private readonly ServicesFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Brings the services up in the order they depend on each other: the SDK, the event bus, then
    /// the Firebase manager. Without the wait for readiness the events under test would be lost and
    /// no rows would appear.
    /// </summary>
    private void StartReadyAnalytics()
    {
        _game.Install();
        _game.CreateEventManager();
        var firebase = _game.CreateFirebaseManager();
        Assert.True(_game.RunUntil(firebase.IsFirebaseReady));
        // No server is configured, so the remote configuration fetch fails. Waiting for its last
        // line means the start-up work has ended before the test logs anything.
        Assert.True(_game.LineSeen("Fetch failed for unknown reason"));
    }

    [Fact]
    public void The_first_use_creates_a_surviving_object_named_Analystic_Manager_and_later_uses_get_the_same()
    {
        // Nothing may exist yet, so that the object found later is known to come from the first
        // use of Instance.
        Assert.Null(_game.Host.Find(AnalysticManager.ObjectName));

        var first = AnalysticManager.Instance;
        var again = AnalysticManager.Instance;
        // A second component made by hand destroys its own object, and Instance goes on returning
        // the first.
        var duplicate = ServicesFixture.Create<AnalysticManager>("Analystic Manager (copy)");

        Assert.Same(first, again);
        Assert.Same(first.GameObject, _game.Host.Find("Analystic Manager"));
        // Being in the persistent scene is what keeps the object alive when scenes change.
        Assert.Same(_game.Host.Engine.Scenes.PersistentScene, first.GameObject.Scene);
        Assert.True(duplicate.GameObject.IsDestroyed);
        Assert.Same(first, AnalysticManager.Instance);
    }

    /// <summary>
    /// Each row holds the operation, the event name and the exact stored JSON. Levels are quoted
    /// there because parameters are sent as text, and an event without parameters stores an empty
    /// object.
    /// </summary>
    public static TheoryData<string, string, string> Events => new()
    {
        { nameof(AnalysticManager.LogPlayLevel), "level_start", "{\"level\":\"7\"}" },
        { nameof(AnalysticManager.LogWinLevel), "level_complete", "{\"level\":\"7\"}" },
        { nameof(AnalysticManager.LogLoseLevel), "level_fail", "{\"level\":\"7\"}" },
        { nameof(AnalysticManager.LogPlayArenaMode), "level_start_arena", "{\"level\":\"3\"}" },
        { nameof(AnalysticManager.LogWinArenaMode), "level_complete_arena", "{\"level\":\"3\"}" },
        { nameof(AnalysticManager.LogLoseArenaMode), "level_fail_arena", "{\"level\":\"3\"}" },
        { nameof(AnalysticManager.LogWatchVideo), "ads_reward_show", "{\"type\":\"X3_COIN\"}" },
        { nameof(AnalysticManager.LogAdsInterClickShow), "ad_inter_click", "{}" },
        { nameof(AnalysticManager.LogShowInterstital), "ad_inter_show", "{}" },
        { nameof(AnalysticManager.LogAdsInterShowFail), "ad_inter_show_fail", "{}" },
        { nameof(AnalysticManager.LogAdsInterLoadFail), "ad_inter_fail", "{}" },
        { nameof(AnalysticManager.LogAdsInterLoadSuccess), "ad_inter_load", "{}" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_operation_stores_its_event_with_text_parameters(string operation, string name, string parameters)
    {
        StartReadyAnalytics();
        var a = AnalysticManager.Instance;
        // The operation travels as a name and is turned into a call here. The last arm takes any
        // name not listed, so a new row in Events needs its own arm, or it would run
        // LogAdsInterLoadSuccess and fail on the event name.
        Action call = operation switch
        {
            nameof(AnalysticManager.LogPlayLevel) => () => a.LogPlayLevel(7),
            nameof(AnalysticManager.LogWinLevel) => () => a.LogWinLevel(7),
            nameof(AnalysticManager.LogLoseLevel) => () => a.LogLoseLevel(7),
            nameof(AnalysticManager.LogPlayArenaMode) => () => a.LogPlayArenaMode(3),
            nameof(AnalysticManager.LogWinArenaMode) => () => a.LogWinArenaMode(3),
            nameof(AnalysticManager.LogLoseArenaMode) => () => a.LogLoseArenaMode(3),
            nameof(AnalysticManager.LogWatchVideo) => () => a.LogWatchVideo(WatchVideoRewardType.X3_COIN),
            nameof(AnalysticManager.LogAdsInterClickShow) => a.LogAdsInterClickShow,
            nameof(AnalysticManager.LogShowInterstital) => a.LogShowInterstital,
            nameof(AnalysticManager.LogAdsInterShowFail) => a.LogAdsInterShowFail,
            nameof(AnalysticManager.LogAdsInterLoadFail) => a.LogAdsInterLoadFail,
            _ => a.LogAdsInterLoadSuccess,
        };

        call();

        // Comparing the whole list also proves that one call stores exactly one event.
        Assert.Equal([(name, parameters)], _game.AnalyticsRows());
    }

    [Fact]
    public void Reward_types_go_by_name_levels_as_plain_decimals_and_a_level_start_is_logged()
    {
        StartReadyAnalytics();
        var a = AnalysticManager.Instance;

        a.LogWatchVideo(WatchVideoRewardType.UNLOCK_SONG);
        a.LogWatchVideo(WatchVideoRewardType.NONE);
        // No reward type has the value 9, so the enum's text form is the bare number and "9" is
        // stored instead of an error.
        a.LogWatchVideo((WatchVideoRewardType)9);
        a.LogPlayLevel(-12);
        // Seven digits would show a group separator if the number were formatted for a culture;
        // the stored text is "1234567".
        a.LogPlayLevel(1234567);

        Assert.Equal(
            [
                ("ads_reward_show", "{\"type\":\"UNLOCK_SONG\"}"),
                ("ads_reward_show", "{\"type\":\"NONE\"}"),
                ("ads_reward_show", "{\"type\":\"9\"}"),
                ("level_start", "{\"level\":\"-12\"}"),
                ("level_start", "{\"level\":\"1234567\"}"),
            ],
            _game.AnalyticsRows());
        Assert.Contains("Log Play Level -12", _game.Lines);
        Assert.Contains("Log Play Level 1234567", _game.Lines);
    }

    /// <summary>
    /// Neither the SDK nor a Firebase manager is created here, so the calls have nowhere to go.
    /// They must return without an exception, an error line or a stored row.
    /// </summary>
    [Fact]
    public void Without_a_service_manager_every_operation_is_silent()
    {
        var a = AnalysticManager.Instance;

        a.LogPlayArenaMode(3);
        a.LogWatchVideo(WatchVideoRewardType.X3_COIN);
        a.LogShowInterstital();

        Assert.Empty(_game.Errors);
        Assert.Empty(_game.AnalyticsRows());
    }
}
