/*
 * Takes the Firebase manager through its start-up: a dependency check on the workers, then the
 * defaults, then a fetch of the remote configuration, and on success the UpdateRemoteConfigs
 * event. The fixture holds the workers back until a test runs them, so states between these steps
 * can be examined. A local server supplies the remote document where one is needed. Results are
 * read from the log, the stored analytics rows, the server's request count and the cooldown that
 * ad pacing ends up with.
 */
using Beatrova.Game.Progress;
using Beatrova.Game.Runtime;
using Beatrova.Game.Services;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Sdk.Analytics;
using Beatrova.Platform.Sdk.RemoteConfig;

namespace Beatrova.Tests.Game.Services;

public sealed class FirebaseManagerTests : IDisposable
{
    private readonly ServicesFixture _game = new();
    /// <summary>
    /// One entry per raise of the event, telling whether it came on the main thread. It is locked
    /// at each use in the listener and the counter, because a raise on a wrong thread is just what
    /// it must be able to record.
    /// </summary>
    private readonly List<bool> _raisesOnMainThread = new();

    public void Dispose() => _game.Dispose();

    private int Raises
    {
        get
        {
            lock (_raisesOnMainThread)
            {
                return _raisesOnMainThread.Count;
            }
        }
    }

    /// <summary>The bus with ad pacing's listener on "UpdateRemoteConfigs", and a counter beside it.</summary>
    private void CreateBusWithListeners()
    {
        // The bus has to exist before anything can listen on it, and both listeners must be in
        // place before the manager starts, or an early raise would be missed.
        _game.CreateEventManager();
        EventManager.StartListening(EventName.UpdateRemoteConfigs, RemoteInterstitialTime.Instance.UpdateRemoteConfigs);
        EventManager.StartListening(EventName.UpdateRemoteConfigs, () =>
        {
            lock (_raisesOnMainThread)
            {
                _raisesOnMainThread.Add(Engine.Current.IsMainThread);
            }
        });
    }

    /// <summary>
    /// Calls made while the check is still open are lost for good. Both routes are tried, through
    /// AnalysticManager and on the Firebase manager directly.
    /// </summary>
    [Fact]
    public void Analytics_calls_before_the_dependency_check_has_answered_are_dropped_not_delayed()
    {
        var sdk = _game.Install();
        CreateBusWithListeners();

        // The dependency check waits on the workers: it has not answered yet.
        var firebase = _game.CreateFirebaseManager();
        // One piece of work waits and none has run, which keeps the check unanswered for as long
        // as the test needs.
        Assert.Equal(1, _game.Workers.Queued);
        AnalysticManager.Instance.LogPlayLevel(1);
        AnalysticManager.Instance.LogAdsInterClickShow();
        firebase.LogAnalyticsEvent("early_double", "value", 1.5);
        firebase.SetUserProperty("early_property", "x");
        _game.Host.Frame();
        Assert.False(firebase.IsFirebaseReady());
        // 7 is the status before any answer, and also the one for UnavailableOther. The number
        // alone cannot tell an open check from that failure.
        Assert.Equal(7, firebase.dependencyStatus);

        Assert.True(_game.RunUntil(firebase.IsFirebaseReady));
        AnalysticManager.Instance.LogPlayLevel(2);

        Assert.Equal(0, firebase.dependencyStatus);
        // Only the event for level 2 is stored. A row for level 1 would mean that early calls were
        // held back and sent later.
        Assert.Equal([("level_start", "{\"level\":\"2\"}")], _game.AnalyticsRows());
        Assert.Null(sdk.Core.Analytics.GetUserProperty("early_property"));
        Assert.True(_game.LineSeen("Fetch failed for unknown reason"));
    }

    [Fact]
    public void A_failed_dependency_check_silences_analytics_for_the_run_installs_no_defaults_and_fetches_nothing()
    {
        var server = _game.Serve("""{"remote_inter_time": 60}""");
        // With the services disabled the check answers "Disabled", status 1. The server has a good
        // document ready, so a count of no requests shows that the fetch was never tried.
        _game.Install(new RemoteConfigSettings { ServerUrl = server.Url() }, enabled: false);
        CreateBusWithListeners();

        var firebase = _game.CreateFirebaseManager();

        Assert.True(_game.RunUntil(() => _game.Errors.Count > 0));
        Assert.Equal(["Could not resolve all analytics and remote configuration dependencies: Disabled"], _game.Errors);
        Assert.Equal(1, firebase.dependencyStatus);
        AnalysticManager.Instance.LogWinLevel(4);
        firebase.LogAnalyticsEvent("direct");
        _game.RunUntilIdle();
        Assert.False(firebase.IsLoaded);
        Assert.Empty(_game.AnalyticsRows());
        Assert.Equal(0, server.RequestCount);
        Assert.Equal(0, Raises);
        // The source is Static and not Default: after a failed check not even the built-in
        // defaults are put in.
        Assert.Equal(ConfigValueSource.Static, firebase.GetConfigValue(Keys.key_remote_interstitial_time).Source);
        Assert.Equal(RemoteInterstitialTime.BuiltInSeconds, RemoteInterstitialTime.Instance.Seconds);
    }

    [Fact]
    public void Without_installed_services_the_check_fails_with_the_other_status()
    {
        CreateBusWithListeners();

        var firebase = _game.CreateFirebaseManager();

        Assert.True(_game.RunUntil(() => _game.Errors.Count > 0));
        Assert.Equal(["Could not resolve all analytics and remote configuration dependencies: UnavailableOther"], _game.Errors);
        Assert.Equal(7, firebase.dependencyStatus);
        // Without services a read does not throw; the value comes back as 0.
        Assert.Equal(0, firebase.GetConfigValue(Keys.key_remote_interstitial_time).DoubleValue);
    }

    /// <summary>
    /// The second manager must give way before it starts anything, or the configuration would be
    /// fetched twice.
    /// </summary>
    [Fact]
    public void A_second_manager_destroys_its_own_object_and_does_not_start_again()
    {
        _game.Install();
        CreateBusWithListeners();
        var first = _game.CreateFirebaseManager();

        var second = _game.CreateFirebaseManager();

        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, FirebaseManager.Instance);
        Assert.True(_game.LineSeen("Fetch failed for unknown reason"));
        // Runs what is left to its end first, so a second start would have had time to log its
        // lines.
        _game.RunUntilIdle();
        Assert.Single(_game.Lines, "Start Config");
        Assert.Single(_game.Lines, "Fetch encountered an error.");
        Assert.Same(_game.Host.Engine.Scenes.PersistentScene, first.GameObject.Scene);
    }

    [Fact]
    public void A_failed_fetch_logs_why_raises_nothing_and_leaves_the_default_of_20()
    {
        _game.Install();
        CreateBusWithListeners();

        var firebase = _game.CreateFirebaseManager();

        Assert.True(_game.LineSeen("Fetch failed for unknown reason"));
        _game.RunUntilIdle();
        // The three lines must come in this order. Those starting with "Remote config:" are set
        // aside and checked separately below.
        Assert.Equal(["Start Config", "Fetch encountered an error.", "Fetch failed for unknown reason"],
            _game.Lines.Where(l => !l.StartsWith("Remote config:", StringComparison.Ordinal)));
        Assert.Contains(_game.Lines, l => l.StartsWith("Remote config: no source", StringComparison.Ordinal));
        Assert.Empty(_game.Errors);
        Assert.Equal(0, Raises);
        Assert.Equal(20, firebase.GetConfigValue(Keys.key_remote_interstitial_time).DoubleValue);
        Assert.Equal(ConfigValueSource.Default, firebase.GetConfigValue(Keys.key_remote_interstitial_time).Source);
        // The stored default is 20, but ad pacing takes over a value when the event is raised. No
        // raise came, so it keeps its own built-in seconds.
        Assert.Equal(RemoteInterstitialTime.BuiltInSeconds, RemoteInterstitialTime.Instance.Seconds);
    }

    [Fact]
    public void A_throttled_fetch_tells_until_when_and_raises_nothing()
    {
        var server = _game.Serve("""{"remote_inter_time": 60}""");
        var sdk = _game.Install(new RemoteConfigSettings { ServerUrl = server.Url(), ThrottleLimit = 1 });
        // Tests stay on the engine's thread: no await, the earlier fetch is run to its end in place.
        var earlier = sdk.Core.RemoteConfig.FetchAsync(TimeSpan.Zero);
        // The limit is one fetch, and this earlier one uses it up. The manager's own fetch is then
        // throttled before it reaches the server, so the request count stays at 1.
        _game.RunUntilIdle();
        Assert.True(earlier.IsCompletedSuccessfully);
        CreateBusWithListeners();

        _game.CreateFirebaseManager();

        Assert.True(_game.LineSeen("Fetch throttled until "));
        _game.RunUntilIdle();
        Assert.Contains("Fetch encountered an error.", _game.Lines);
        Assert.Equal(0, Raises);
        Assert.Equal(1, server.RequestCount);
    }

    [Fact]
    public void A_real_fetch_raises_UpdateRemoteConfigs_exactly_once_on_the_main_thread_with_the_fetched_value_active()
    {
        var server = _game.Serve("""{"remote_inter_time": 60}""");
        _game.Install(new RemoteConfigSettings { ServerUrl = server.Url() });
        CreateBusWithListeners();

        var firebase = _game.CreateFirebaseManager();

        Assert.True(_game.RunUntil(() => Raises > 0));
        // Goes on after the first raise until nothing is left to do, so that a second raise would
        // show in the list.
        _game.RunUntilIdle();
        // A single true proves two things at once: one raise, and on the main thread.
        Assert.Equal([true], _raisesOnMainThread);
        Assert.Equal(60, RemoteInterstitialTime.Instance.Seconds);
        Assert.Equal(60, firebase.GetConfigValue(Keys.key_remote_interstitial_time).DoubleValue);
        Assert.Equal(1, server.RequestCount);
        Assert.Contains("Fetch completed successfully!", _game.Lines);
        Assert.Contains(_game.Lines, l => l.StartsWith("Remote data loaded and ready (last fetch time ", StringComparison.Ordinal) && l.EndsWith(").", StringComparison.Ordinal));
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// A value can be bad in two ways. If the document is good JSON the fetch succeeds and the
    /// event is raised, so a refused number gives way to the default of 20. If it is not JSON the
    /// fetch fails, no event comes, and pacing stays at 15. Zero is a valid cooldown and passes
    /// without an error.
    /// </summary>
    [Theory]
    [InlineData("""{"remote_inter_time": -5}""", 1, 20, "refused")]
    [InlineData("""{"remote_inter_time": 1e400}""", 1, 20, "not a finite number")]
    [InlineData("""{"remote_inter_time": "NaN"}""", 1, 20, "not a finite number")]
    [InlineData("""{"remote_inter_time": 0}""", 1, 0, null)]
    [InlineData("remote_inter_time=60", 0, 15, "not JSON")]
    public void A_bad_remote_cooldown_is_refused_with_an_error_line_and_the_default_applies(string document, int raises, double seconds, string? error)
    {
        var server = _game.Serve(document);
        _game.Install(new RemoteConfigSettings { ServerUrl = server.Url() });
        CreateBusWithListeners();

        _game.CreateFirebaseManager();

        // The two outcomes end differently: without a raise there is only the failure line to wait
        // for.
        Assert.True(raises == 0 ? _game.LineSeen("Fetch failed for unknown reason") : _game.RunUntil(() => Raises > 0));
        _game.RunUntilIdle();
        Assert.Equal(raises, Raises);
        Assert.Equal(seconds, RemoteInterstitialTime.Instance.Seconds);
        if (error is null)
        {
            Assert.Empty(_game.Errors);
        }
        else
        {
            Assert.Contains(_game.Errors, l => l.Contains(error, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Defaults_go_in_only_from_a_map_and_a_null_map_does_nothing()
    {
        _game.Install();
        var remote = new FirebaseRemoteConfigManager(_game.Host.Engine);
        // Nothing has been set for the key yet, so this is the state that the null map below must
        // leave unchanged.
        Assert.Equal(ConfigValueSource.Static, remote.GetValues(Keys.key_remote_interstitial_time).Source);

        remote.SetupDefaultConfigs(null);
        Assert.Equal(ConfigValueSource.Static, remote.GetValues(Keys.key_remote_interstitial_time).Source);

        // Called without an argument it uses its own map, which holds 20 for this key.
        remote.SetupDefaultConfigs();
        Assert.Equal(20, remote.GetValues(Keys.key_remote_interstitial_time).DoubleValue);
        Assert.Equal(ConfigValueSource.Default, remote.GetValues(Keys.key_remote_interstitial_time).Source);
    }

    [Fact]
    public void The_wrappers_swallow_what_the_services_throw()
    {
        // The first half runs without any services installed, the second half with them. None of
        // the calls may let an exception out.
        var bare = new FirebaseRemoteConfigManager(_game.Host.Engine);
        bare.SetupDefaultConfigs();
        // The callback would throw if it were run, but with no service there is no fetch to
        // complete.
        bare.FetchData(() => throw new InvalidOperationException("never called"));
        bare.FetchComplete(Task.FromException(new InvalidOperationException("boom")));
        Assert.Equal("", bare.GetValues("anything").StringValue);
        new FirebaseAnalyticsManager(_game.Host.Engine).LogEvent("no_service");

        _game.Install();
        var analytics = new FirebaseAnalyticsManager(_game.Host.Engine);
        // The space makes the event name invalid. The overloads for a parameter list, no
        // parameter, a whole number and a fraction are each tried.
        analytics.LogEvent("bad name", [new AnalyticsParameter("level", "1")]);
        analytics.LogEvent("bad name");
        analytics.LogEvent("bad name", "level", 1);
        analytics.LogEvent("bad name", "level", 1.0);
        analytics.SetUserProperty("bad name", "x");
        analytics.LogPurchase(1.0, null!);

        var ex = _game.Lines.Where(l => l.StartsWith("EX ", StringComparison.Ordinal)).ToList();
        // One line comes from the event sent without a service. The six calls after installing add
        // just two, so the rest swallow their failure without an "EX" line.
        Assert.Equal(3, ex.Count);
        Assert.Equal("EX No analytics service is installed.", ex[0]);
        Assert.Contains("bad name", ex[1], StringComparison.Ordinal);
        Assert.Empty(_game.AnalyticsRows());
    }
}
