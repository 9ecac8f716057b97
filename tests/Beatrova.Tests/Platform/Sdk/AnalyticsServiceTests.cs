/*
 * Checks how analytics events, user properties and the start-up dependency check behave against a
 * real SQLite file. xUnit builds a new instance for each test, so each one starts with its own
 * folder, clock, database and service, and the constructor readies the database before the service
 * uses it. Tests write through the service, then read back with ReadTable, whose separate
 * connection shows what reached the file. The two dependency tests leave that service alone and
 * open further databases with a ServiceCore on paths they choose.
 */
using System.Text.Json;
using Beatrova.Platform.Sdk;
using Beatrova.Platform.Sdk.Analytics;
using Beatrova.Platform.Sdk.Core;
using Microsoft.Data.Sqlite;

namespace Beatrova.Tests.Platform.Sdk;

public sealed class AnalyticsServiceTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ManualClock _clock = new();
    private readonly SdkDatabase _db;
    private readonly AnalyticsService _analytics;

    public AnalyticsServiceTests()
    {
        _db = SdkDatabase.OpenFile(_folder.File("prefs.db"));
        _db.EnsureReady();
        _analytics = new AnalyticsService(_db, _clock);
    }

    public void Dispose()
    {
        // The database goes first, so its file is no longer held open when the folder is disposed.
        _db.Dispose();
        _folder.Dispose();
    }

    /// <summary>Reads the table the way any SQLite tool would: a separate connection on the file.</summary>
    private List<(string Time, string Name, string Parameters)> ReadTable()
    {
        // Read-only mode keeps the check from creating or changing the file, so a missing database
        // fails here. Without pooling, disposing the connection really closes the file, which
        // could otherwise stay open past the test.
        using var c = new SqliteConnection($"Data Source={_folder.File("prefs.db")};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // Ordering by id gives insertion order, which the tests rely on when they index the rows.
        cmd.CommandText = "SELECT time, name, parameters FROM analytics_events ORDER BY id";
        using var r = cmd.ExecuteReader();
        var rows = new List<(string, string, string)>();
        while (r.Read())
        {
            rows.Add((r.GetString(0), r.GetString(1), r.GetString(2)));
        }

        return rows;
    }

    [Fact]
    public void Events_land_in_the_table_with_time_name_and_typed_parameters()
    {
        _analytics.LogEvent("level_start", new AnalyticsParameter("level", "3"), new AnalyticsParameter("count", 7L), new AnalyticsParameter("ratio", 0.25));
        _clock.Advance(TimeSpan.FromSeconds(90));
        _analytics.LogEvent("ad_inter_show");
        _analytics.LogEvent("score", "points", 1234567890123L);

        var rows = ReadTable();
        Assert.Equal(3, rows.Count);
        // The expected times rest on the manual clock: the first event is stamped 11:00:00, and
        // the 90 second advance puts the next one at 11:01:30.
        Assert.Equal(("2026-12-22T11:00:00.000Z", "level_start"), (rows[0].Time, rows[0].Name));
        using (var p = JsonDocument.Parse(rows[0].Parameters))
        {
            Assert.Equal("3", p.RootElement.GetProperty("level").GetString());
            Assert.Equal(7, p.RootElement.GetProperty("count").GetInt64());
            Assert.Equal(0.25, p.RootElement.GetProperty("ratio").GetDouble());
        }

        // An event without parameters stores an empty JSON object, not null or an empty text.
        Assert.Equal(("2026-12-22T11:01:30.000Z", "ad_inter_show", "{}"), rows[1]);
        // The number is too large for 32 bits, so a narrowed value would show up here.
        Assert.Equal("{\"points\":1234567890123}", rows[2].Parameters);
    }

    [Fact]
    public void Purchase_is_the_standard_event_with_currency_then_value()
    {
        _analytics.LogPurchase(4.99, "EUR");

        var row = Assert.Single(ReadTable());
        Assert.Equal(AnalyticsNames.EventPurchase, row.Name);
        // Comparing the raw text also fixes the property order and the absence of spaces, which a
        // parsed comparison would miss.
        Assert.Equal("{\"currency\":\"EUR\",\"value\":4.99}", row.Parameters);
    }

    /// <summary>
    /// The cases are an empty name, a leading digit, a space, a hyphen and a name of 44 characters.
    /// Event names and parameter names must both refuse them.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("3rd_level")]
    [InlineData("level start")]
    [InlineData("level-start")]
    [InlineData("a_name_that_is_much_too_long_for_analytics_x")]
    public void A_bad_event_or_parameter_name_throws_and_stores_nothing(string name)
    {
        Assert.ThrowsAny<ArgumentException>(() => _analytics.LogEvent(name));
        Assert.ThrowsAny<ArgumentException>(() => _analytics.LogEvent("fine", new AnalyticsParameter(name, "x")));
        Assert.ThrowsAny<ArgumentException>(() => _analytics.LogEvent("fine", new AnalyticsParameter("ok", (string)null!)));
        Assert.Empty(ReadTable());
    }

    [Fact]
    public void A_non_finite_double_is_stored_as_null_and_a_long_text_is_cut()
    {
        // JSON has no literal for NaN, so null takes its place. The 300 characters must stay above
        // MaxStringValueLength, or the cut would not be exercised.
        _analytics.LogEvent("odd", new AnalyticsParameter("nan", double.NaN), new AnalyticsParameter("text", new string('x', 300)));

        using var p = JsonDocument.Parse(Assert.Single(ReadTable()).Parameters);
        Assert.Equal(JsonValueKind.Null, p.RootElement.GetProperty("nan").ValueKind);
        Assert.Equal(AnalyticsService.MaxStringValueLength, p.RootElement.GetProperty("text").GetString()!.Length);
    }

    [Fact]
    public void User_properties_are_set_replaced_and_removed()
    {
        _analytics.SetUserProperty("favourite_week", "2");
        _analytics.SetUserProperty("favourite_week", "5");
        Assert.Equal("5", _analytics.GetUserProperty("favourite_week"));

        _analytics.SetUserProperty("favourite_week", null);
        Assert.Null(_analytics.GetUserProperty("favourite_week"));
    }

    [Fact]
    public void The_file_is_in_wal_mode_and_shared_with_another_writer()
    {
        _analytics.LogEvent("first");
        using (var other = new SqliteConnection($"Data Source={_folder.File("prefs.db")};Pooling=False"))
        {
            other.Open();
            using var cmd = other.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode; CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY, value TEXT); INSERT INTO prefs VALUES ('coins', '10');";
            Assert.Equal("wal", cmd.ExecuteScalar());
        }

        _analytics.LogEvent("second");
        Assert.Equal(["first", "second"], ReadTable().Select(r => r.Name));
    }

    [Fact]
    public async Task Dependency_check_creates_the_folder_and_answers_on_a_worker_thread()
    {
        // Two missing levels are used, so creating just the last folder would not be enough.
        var nested = Path.Combine(_folder.Path, "not", "yet");
        using var db = SdkDatabase.OpenFile(Path.Combine(nested, "prefs.db"));
        using var core = new ServiceCore(db, _clock);
        var testThread = Environment.CurrentManagedThreadId;

        // The thread is read inside the continuation, because code after the await may run on a
        // different one.
        var seen = await core.CheckAndFixDependenciesAsync().ContinueWith(
            t => (t.Result, Thread.CurrentThread.IsThreadPoolThread, Environment.CurrentManagedThreadId),
            TaskScheduler.Default);

        Assert.Equal(DependencyStatus.Available, seen.Result);
        Assert.True(seen.IsThreadPoolThread);
        Assert.NotEqual(testThread, seen.CurrentManagedThreadId);
        Assert.True(File.Exists(Path.Combine(nested, "prefs.db")));
        Assert.Equal(DependencyStatus.Available, core.LastStatus);
    }

    [Fact]
    public async Task Dependency_check_reports_a_broken_or_disabled_store()
    {
        var garbage = _folder.File("garbage.db");
        // The cast keeps the low eight bits, so 7 * 37 = 259 becomes 3. The file starts 0, 37, 74
        // and thus lacks the header SQLite expects.
        await File.WriteAllBytesAsync(garbage, Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray());
        using (var db = SdkDatabase.OpenFile(garbage))
        using (var core = new ServiceCore(db, _clock))
        {
            Assert.Equal(DependencyStatus.StorageUnavailable, await core.CheckAndFixDependenciesAsync());
        }

        // The path is the folder itself, which exists but cannot be opened as a database file.
        using (var db = SdkDatabase.OpenFile(_folder.Path))
        using (var core = new ServiceCore(db, _clock))
        {
            Assert.Equal(DependencyStatus.StorageUnavailable, await core.CheckAndFixDependenciesAsync());
        }

        // The path is usable here, so the Disabled answer comes from the flag and not from a
        // storage problem.
        using (var db = SdkDatabase.OpenFile(_folder.File("off.db")))
        using (var core = new ServiceCore(db, _clock, enabled: false))
        {
            Assert.Equal(DependencyStatus.Disabled, await core.CheckAndFixDependenciesAsync());
        }
    }
}
