/*
 * Checks how remote configuration is fetched, activated, cached, throttled and kept between runs.
 * A test usually starts a small local HTTP server, opens a service on it, fetches, and then reads
 * values before or after activation, since a fetch alone changes no value. Values fall back from
 * remote to default to static. Open and Serve put what they create in one owned list, and services
 * opened in the same test share both the database file and the recorded log. Failed fetches go
 * through Settle, which keeps the fault from escaping, and then ReasonOf.
 */
using Beatrova.Platform.Log;
using Beatrova.Platform.Sdk;
using Beatrova.Platform.Sdk.RemoteConfig;

namespace Beatrova.Tests.Platform.Sdk;

public sealed class RemoteConfigServiceTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ManualClock _clock = new();
    /// <summary>
    /// Collects the log of every service the test opens, so a count of its errors covers them
    /// together.
    /// </summary>
    private readonly MemoryLogSink _lines = new();
    private readonly DebugLog _log = new();
    private readonly List<IDisposable> _owned = new();

    public RemoteConfigServiceTests()
    {
        _log.AddSink(_lines);
    }

    public void Dispose()
    {
        // Runs backwards so a service is disposed before its database. The folder holding the file
        // comes last.
        for (var i = _owned.Count - 1; i >= 0; i--)
        {
            _owned[i].Dispose();
        }

        _folder.Dispose();
    }

    /// <summary>
    /// Each call opens prefs.db anew, so a second call sees what the first service stored. A null
    /// config folder means no local document is offered.
    /// </summary>
    private RemoteConfigService Open(RemoteConfigSettings? settings = null, string? configFolder = null)
    {
        var db = SdkDatabase.OpenFile(_folder.File("prefs.db"));
        var rc = new RemoteConfigService(db, _clock, _log, settings ?? new RemoteConfigSettings(), configFolder);
        _owned.Add(db);
        _owned.Add(rc);
        // The type of a default matters: because 20 is a number, fetched values for that key must
        // be numeric too, while banner_text takes text.
        rc.SetDefaultsAsync(new Dictionary<string, object> { ["remote_inter_time"] = 20, ["banner_text"] = "hello" });
        return rc;
    }

    private TinyHttpServer Serve(string body)
    {
        var server = new TinyHttpServer(body);
        _owned.Add(server);
        return server;
    }

    /// <summary>Waits for a task without letting its fault escape; answers how it ended.</summary>
    private static async Task<TaskStatus> Settle(Task task)
    {
        try
        {
            // If the limit runs out, the task is not yet complete, so the filter below lets the
            // TimeoutException through and the test fails. Faults and cancellation of the task
            // itself are swallowed and show in the returned status.
            await task.WaitAsync(TimeSpan.FromSeconds(20));
        }
        catch (Exception) when (task.IsCompleted)
        {
        }

        return task.Status;
    }

    /// <summary>
    /// Use this on a faulted task only: Exception is null after success or cancellation. The fetch
    /// exception sits inside the AggregateException that a task wraps around its faults.
    /// </summary>
    private static FetchFailureReason ReasonOf(Task task) =>
        Assert.IsType<RemoteConfigFetchException>(task.Exception!.InnerException).Reason;

    [Fact]
    public async Task Fetch_from_a_server_completes_on_a_worker_thread_and_applies_only_after_activation()
    {
        var server = Serve("""{"remote_inter_time": 60, "banner_text": "welcome back"}""");
        var rc = Open(new RemoteConfigSettings { ServerUrl = server.Url() });

        // A maximum age of zero accepts no cached result, so the request really goes out.
        var onWorker = await rc.FetchAsync(TimeSpan.Zero).ContinueWith(t => (t.Status, Thread.CurrentThread.IsThreadPoolThread), TaskScheduler.Default);

        Assert.Equal((TaskStatus.RanToCompletion, true), onWorker);
        // DateTime.MinValue as the last member means that no throttling is in force.
        Assert.Equal(new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.None, _clock.UtcNow, DateTime.MinValue), rc.Info);
        // The fetched 60 is only held ready at this point, so the default still answers.
        Assert.Equal(20, rc.GetValue("remote_inter_time").DoubleValue);
        Assert.Equal(ConfigValueSource.Default, rc.GetValue("remote_inter_time").Source);

        Assert.True(await rc.ActivateAsync());
        // The first call used up the fetched values, so a second one has nothing new to apply and
        // answers false.
        Assert.False(await rc.ActivateAsync());
        Assert.Equal(60, rc.GetValue("remote_inter_time").DoubleValue);
        Assert.Equal(ConfigValueSource.Remote, rc.GetValue("remote_inter_time").Source);
        Assert.Equal("welcome back", rc.GetValue("banner_text").StringValue);
        Assert.Equal(ConfigValueSource.Static, rc.GetValue("unknown").Source);
        // A key with neither a remote value nor a default reads as zero instead of throwing.
        Assert.Equal(0, rc.GetValue("unknown").DoubleValue);
        Assert.Equal(["/config.json"], server.RequestedPaths);
    }

    [Fact]
    public async Task Activated_values_and_the_fetch_info_survive_reopening()
    {
        var server = Serve("""{"remote_inter_time": 45}""");
        var first = Open(new RemoteConfigSettings { ServerUrl = server.Url() });
        await first.FetchAsync(TimeSpan.Zero);
        await first.ActivateAsync();
        // Taken before the clock moves, so the check below tells a stored fetch time from one made
        // up at reopening.
        var fetchedAt = _clock.UtcNow;
        _clock.Advance(TimeSpan.FromDays(1));

        // No server is given and nothing is activated, so 45 can only come from the database. It
        // also outranks the default of 20 that Open sets.
        var second = Open();

        Assert.Equal(45, second.GetValue("remote_inter_time").DoubleValue);
        Assert.Equal(LastFetchStatus.Success, second.Info.LastFetchStatus);
        Assert.Equal(fetchedAt, second.Info.FetchTime);
    }

    [Fact]
    public async Task Without_a_server_the_local_file_is_fetched_and_with_neither_the_fetch_fails_with_error()
    {
        await File.WriteAllTextAsync(_folder.File(RemoteConfigService.LocalDocumentName), """{"remote_inter_time": 33.5}""");
        var fromFile = Open(configFolder: _folder.Path);
        Assert.True(await fromFile.FetchAndActivateAsync());
        Assert.Equal(33.5, fromFile.GetValue("remote_inter_time").DoubleValue);

        using var empty = new TempFolder();
        // This service has no source of its own but shares the database with the one above. The
        // failed fetch must therefore leave the activated 33.5 in place.
        var nowhere = Open(configFolder: empty.Path);
        var task = nowhere.FetchAsync(TimeSpan.Zero);

        Assert.Equal(TaskStatus.Faulted, await Settle(task));
        Assert.Equal(FetchFailureReason.Error, ReasonOf(task));
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (nowhere.Info.LastFetchStatus, nowhere.Info.LastFetchFailureReason));
        // A fresh install has no source at all: that is said, but is not an error.
        Assert.Contains(_lines.Lines, l => l.Contains("no source", StringComparison.Ordinal));
        Assert.DoesNotContain(_lines.Errors, l => l.Contains("no source", StringComparison.Ordinal));
        Assert.Equal(33.5, nowhere.GetValue("remote_inter_time").DoubleValue);
    }

    /// <summary>
    /// Opening a pipe without a writer would block, and /dev/zero has no end, so reading either
    /// like a normal file would hang the fetch.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    public async Task A_local_document_that_is_not_a_regular_file_fails_the_fetch_at_once(string kind)
    {
        var path = _folder.File(RemoteConfigService.LocalDocumentName);
        if (kind == "fifo")
        {
            SpecialFiles.MakeFifo(path);
        }
        else
        {
            // For this case the kind doubles as the target of the link.
            File.CreateSymbolicLink(path, kind);
        }

        var rc = Open(configFolder: _folder.Path);
        var task = SpecialFiles.WithoutBlocking(path, () =>
        {
            // The wait happens inside the helper so the fetch ends under its guard. Waiting on the
            // handle does not rethrow a fault, unlike Wait, so the task can be inspected
            // afterwards.
            var fetch = rc.FetchAsync(TimeSpan.Zero);
            ((IAsyncResult)fetch).AsyncWaitHandle.WaitOne();
            return fetch;
        });

        Assert.Equal(TaskStatus.Faulted, await Settle(task));
        Assert.Equal(FetchFailureReason.Error, ReasonOf(task));
        Assert.Equal(20, rc.GetValue("remote_inter_time").DoubleValue);
    }

    [Fact]
    public async Task Too_many_fetches_in_the_window_are_throttled_until_the_oldest_leaves_it()
    {
        var server = Serve("""{"remote_inter_time": 25}""");
        // With a limit of two in 30 minutes, fetches at minutes 0 and 1 use up the allowance and
        // the one at minute 2 is refused.
        var rc = Open(new RemoteConfigSettings { ServerUrl = server.Url(), ThrottleLimit = 2, ThrottleWindow = TimeSpan.FromMinutes(30) });
        var firstAt = _clock.UtcNow;

        await rc.FetchAsync(TimeSpan.Zero);
        _clock.Advance(TimeSpan.FromMinutes(1));
        await rc.FetchAsync(TimeSpan.Zero);
        _clock.Advance(TimeSpan.FromMinutes(1));
        var third = rc.FetchAsync(TimeSpan.Zero);

        Assert.Equal(TaskStatus.Faulted, await Settle(third));
        Assert.Equal(FetchFailureReason.Throttled, ReasonOf(third));
        // The fetch time stays at minute 1, the last success, while the throttle ends at minute
        // 30, when the oldest fetch leaves the window.
        Assert.Equal(new ConfigInfo(LastFetchStatus.Failure, FetchFailureReason.Throttled, firstAt.AddMinutes(1), firstAt.AddMinutes(30)), rc.Info);
        Assert.Equal(2, server.RequestCount);

        // At 30:01 only the fetch from minute 1 still counts, so there is room for one more.
        _clock.UtcNow = firstAt.AddMinutes(30).AddSeconds(1);
        Assert.Equal(TaskStatus.RanToCompletion, await Settle(rc.FetchAsync(TimeSpan.Zero)));
        Assert.Equal(3, server.RequestCount);
    }

    [Fact]
    public async Task A_server_asking_to_wait_throttles_for_its_retry_after()
    {
        var server = new TinyHttpServer(_ => new TinyHttpServer.Reply(429, "", Headers: [("Retry-After", "120")]));
        _owned.Add(server);
        var rc = Open(new RemoteConfigSettings { ServerUrl = server.Url() });

        var task = rc.FetchAsync(TimeSpan.Zero);

        Assert.Equal(TaskStatus.Faulted, await Settle(task));
        Assert.Equal(FetchFailureReason.Throttled, ReasonOf(task));
        Assert.Equal(_clock.UtcNow.AddSeconds(120), rc.Info.ThrottledEndTime);
        // The clock has not moved, so this fetch is refused locally and the server still sees one
        // request.
        Assert.Equal(TaskStatus.Faulted, await Settle(rc.FetchAsync(TimeSpan.Zero)));
        Assert.Equal(1, server.RequestCount);
    }

    [Fact]
    public async Task A_fresh_enough_result_is_taken_from_the_cache_without_a_request()
    {
        var server = Serve("""{"remote_inter_time": 70}""");
        var rc = Open(new RemoteConfigSettings { ServerUrl = server.Url() });
        await rc.FetchAsync(TimeSpan.Zero);
        _clock.Advance(TimeSpan.FromMinutes(5));

        // The result is five minutes old and an hour is allowed, so no request is made.
        await rc.FetchAsync(TimeSpan.FromHours(1));
        // True because the first fetch was never activated. Its cached values are applied here
        // without asking the server again.
        Assert.True(await rc.FetchAndActivateAsync());

        Assert.Equal(1, server.RequestCount);
        Assert.Equal(70, rc.GetValue("remote_inter_time").DoubleValue);
    }

    /// <summary>
    /// The cases are plain text, a truncated object, an array and a bare number. The last two are
    /// valid JSON, but they hold no named values.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("""{"remote_inter_time": 60""")]
    [InlineData("[60]")]
    [InlineData("60")]
    public async Task A_document_that_is_not_a_json_object_fails_the_fetch_and_the_default_stays(string document)
    {
        var server = Serve(document);
        var rc = Open(new RemoteConfigSettings { ServerUrl = server.Url() });

        var task = rc.FetchAsync(TimeSpan.Zero);

        Assert.Equal(TaskStatus.Faulted, await Settle(task));
        Assert.Equal(FetchFailureReason.Error, ReasonOf(task));
        Assert.False(await rc.ActivateAsync());
        Assert.Equal(20, rc.GetValue("remote_inter_time").DoubleValue);
        Assert.Single(_lines.Errors);
    }

    /// <summary>
    /// 1e400 is beyond the range of a double. The texts and the boolean are refused because the
    /// default for that key is a number, and an object or null is refused as no plain value.
    /// </summary>
    [Theory]
    [InlineData("""{"remote_inter_time": 1e400, "banner_text": "kept"}""", "not a finite number")]
    [InlineData("""{"remote_inter_time": "NaN", "banner_text": "kept"}""", "not a finite number")]
    [InlineData("""{"remote_inter_time": "soon", "banner_text": "kept"}""", "not a finite number")]
    [InlineData("""{"remote_inter_time": true, "banner_text": "kept"}""", "not a finite number")]
    [InlineData("""{"remote_inter_time": {"value": 60}, "banner_text": "kept"}""", "not a plain value")]
    [InlineData("""{"remote_inter_time": null, "banner_text": "kept"}""", "not a plain value")]
    public async Task A_bad_value_is_left_out_with_an_error_line_and_the_rest_applies(string document, string problem)
    {
        var server = Serve(document);
        var rc = Open(new RemoteConfigSettings { ServerUrl = server.Url() });

        // One bad entry does not fail the whole fetch.
        Assert.Equal(TaskStatus.RanToCompletion, await Settle(rc.FetchAsync(TimeSpan.Zero)));
        Assert.True(await rc.ActivateAsync());

        Assert.Equal(20, rc.GetValue("remote_inter_time").DoubleValue);
        Assert.Equal(ConfigValueSource.Default, rc.GetValue("remote_inter_time").Source);
        Assert.Equal("kept", rc.GetValue("banner_text").StringValue);
        var error = Assert.Single(_lines.Errors);
        Assert.Contains("remote_inter_time", error, StringComparison.Ordinal);
        Assert.Contains(problem, error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_value_kept_from_an_earlier_run_that_no_longer_fits_gives_way_to_the_default()
    {
        var server = Serve("""{"remote_inter_time": "later"}""");
        var first = Open(new RemoteConfigSettings { ServerUrl = server.Url() });
        // Empty defaults replace those set by Open, so no number is expected for the key and the
        // text "later" can be stored. The second service has the numeric default again and must
        // reject the stored text when it reads it.
        await first.SetDefaultsAsync(new Dictionary<string, object>());
        await first.FetchAsync(TimeSpan.Zero);
        await first.ActivateAsync();
        Assert.Equal("later", first.GetValue("remote_inter_time").StringValue);

        var second = Open();

        Assert.Equal(20, second.GetValue("remote_inter_time").DoubleValue);
    }

    [Fact]
    public async Task Server_errors_and_time_outs_fail_with_error_and_logs_never_show_the_query()
    {
        // Paths containing "slow" answer after ten seconds, far beyond the 200 ms limit set below,
        // and other paths answer 500 at once.
        var server = new TinyHttpServer(path => path.Contains("slow", StringComparison.Ordinal)
            ? new TinyHttpServer.Reply(200, "{}", Delay: TimeSpan.FromSeconds(10))
            : new TinyHttpServer.Reply(500, "oops"));
        _owned.Add(server);

        var broken = Open(new RemoteConfigSettings { ServerUrl = server.Url("/config.json?key=TOPSECRET") });
        var failed = broken.FetchAsync(TimeSpan.Zero);
        Assert.Equal(TaskStatus.Faulted, await Settle(failed));
        Assert.Equal(FetchFailureReason.Error, ReasonOf(failed));

        // Changes the running service, so the next fetch has to pick up the new address and time
        // limit.
        await broken.SetSettingsAsync(broken.Settings with { ServerUrl = server.Url("/slow?key=TOPSECRET"), FetchTimeout = TimeSpan.FromMilliseconds(200) });
        var slow = broken.FetchAsync(TimeSpan.Zero);
        Assert.Equal(TaskStatus.Faulted, await Settle(slow));
        Assert.Equal(FetchFailureReason.Error, ReasonOf(slow));

        Assert.Contains(_lines.Errors, l => l.Contains("HTTP 500", StringComparison.Ordinal));
        Assert.Contains(_lines.Errors, l => l.Contains("did not answer", StringComparison.Ordinal));
        Assert.DoesNotContain(_lines.Lines, l => l.Contains("TOPSECRET", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_cancelled_fetch_reports_cancelled()
    {
        var server = new TinyHttpServer(_ => new TinyHttpServer.Reply(200, "{}", Delay: TimeSpan.FromSeconds(10)));
        _owned.Add(server);
        var rc = Open(new RemoteConfigSettings { ServerUrl = server.Url() });
        using var cts = new CancellationTokenSource();

        var task = rc.FetchAsync(TimeSpan.Zero, cts.Token);
        // Cancelling only once the server has seen the request makes sure a fetch under way is
        // interrupted, not one that never started.
        Assert.True(SpinWait.SpinUntil(() => server.RequestCount == 1, TimeSpan.FromSeconds(10)));
        cts.Cancel();

        Assert.Equal(TaskStatus.Canceled, await Settle(task));
        // The task ends as cancelled, but the stored info records it as a failure.
        Assert.Equal(LastFetchStatus.Failure, rc.Info.LastFetchStatus);
    }

    [Fact]
    public async Task Defaults_reject_values_that_are_not_plain_and_settings_reject_nonsense()
    {
        var rc = Open();
        await rc.SetDefaultsAsync(new Dictionary<string, object> { ["a"] = double.PositiveInfinity, ["b"] = new object[] { 1 }, ["c"] = 1.5f, ["d"] = true });

        Assert.Equal(ConfigValueSource.Static, rc.GetValue("a").Source);
        Assert.Equal(ConfigValueSource.Static, rc.GetValue("b").Source);
        Assert.Equal(1.5, rc.GetValue("c").DoubleValue);
        Assert.True(rc.GetValue("d").BooleanValue);
        // One error line each for the infinite number and the array. The float and the boolean are
        // accepted.
        Assert.Equal(2, _lines.Errors.Count);
        // Both refuse at the call, before any task exists.
        Assert.Throws<ArgumentOutOfRangeException>(() => { _ = rc.SetSettingsAsync(new RemoteConfigSettings { FetchTimeout = TimeSpan.Zero }); });
        // A negative age is refused, while zero is valid and forces a request.
        Assert.Throws<ArgumentOutOfRangeException>(() => { _ = rc.FetchAsync(TimeSpan.FromSeconds(-1)); });
    }
}
