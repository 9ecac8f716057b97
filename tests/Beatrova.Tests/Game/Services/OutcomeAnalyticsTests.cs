/*
 * Plays matches to their result with real analytics storage and checks which level events were
 * stored, with which id and when. The constructor installs the SDK over a temporary database and
 * runs the Firebase start-up to its end, since events sent before that would be dropped. Songs are
 * added as ones that auto-play wins or the opponent wins, which fixes each outcome in advance. The
 * tests then read the database through their own connection, one after the matches and the other
 * after each frame.
 */
using Beatrova.Game.Core;
using Beatrova.Game.Services;
using Beatrova.Platform.Sdk;
using Beatrova.Platform.Sdk.RemoteConfig;
using Microsoft.Data.Sqlite;

namespace Beatrova.Tests.Game.Services;

/// <summary>What the outcome reports: the song's place in the unlocked list for a song, the week's id for a week.</summary>
public sealed class OutcomeAnalyticsTests : IDisposable
{
    /// <summary>
    /// Fifty frames make one second of game time, which the frame limit in the second test counts
    /// on.
    /// </summary>
    private readonly ResultsFixture _f = new(frameTime: 1f / 50f);
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Work queued here runs when the constructor calls for it, so start-up is finished before a
    /// test begins.
    /// </summary>
    private readonly SteppedWorkers _workers = new();
    private readonly SdkServices _sdk;

    public OutcomeAnalyticsTests()
    {
        var config = Path.Combine(_folder.Path, "config");
        Directory.CreateDirectory(config);
        _sdk = SdkServices.Create(new SdkOptions
        {
            DatabasePath = DatabasePath,
            ConfigFolder = config,
            Clock = new DeviceWallClock(_f.Host.Engine),
            Log = _f.Host.Engine.Log,
            RemoteConfig = new RemoteConfigSettings(),
            ServicesEnabled = true,
            Workers = _workers.Workers,
        });
        // The SDK must be on the engine before the Firebase manager is created, because the
        // manager looks for it as it starts.
        _sdk.Install(_f.Host.Engine);
        var firebase = GameFixture.Create<FirebaseManager>("FirebaseManager");

        // The dependency check and what it starts; the fetch then fails (no source) and changes nothing here.
        while (_workers.RunQueued() > 0 || _workers.Workers.InFlight > 0)
        {
            // Finished work can queue more, as the check does with the fetch. The loop therefore
            // goes round until a pass finds nothing to run and nothing in flight.
            _workers.WaitForInFlight();
        }

        // If this did not hold, the events would be dropped and the tests would fail later on
        // missing rows.
        Assert.True(firebase.IsFirebaseReady());
    }

    private string DatabasePath => Path.Combine(_folder.Path, SdkOptions.DatabaseFileName);

    public void Dispose()
    {
        _f.Dispose();
        // The SDK is closed after the game that uses it and before the folder holding its database
        // is deleted.
        _sdk.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Reads the stored events in the order they were written and keeps those whose name starts
    /// with the prefix.
    /// </summary>
    private List<(string Name, string Parameters)> Rows(string prefix)
    {
        // Read-only, so looking cannot change what is tested. Without pooling the file is let go
        // when the connection closes, so it does not block deleting the folder.
        using var c = new SqliteConnection($"Data Source={DatabasePath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name, parameters FROM analytics_events ORDER BY id";
        using var r = cmd.ExecuteReader();
        var rows = new List<(string, string)>();
        while (r.Read())
        {
            if (r.GetString(0).StartsWith(prefix, StringComparison.Ordinal))
            {
                rows.Add((r.GetString(0), r.GetString(1)));
            }
        }

        return rows;
    }

    [Fact]
    public void A_single_song_reports_its_place_in_the_unlocked_list_and_a_week_its_id()
    {
        _f.AddLosing("Lullabend", SongMode.CRAZY, seconds: 1f);
        _f.AddWinnable("Skipstone", SongMode.CRAZY, seconds: 1f);
        _f.Player.UnlockSong("Lullabend");
        var lullabend = _f.Player.GetUnlockSongID("Lullabend");
        var skipstone = _f.Player.GetUnlockSongID("Skipstone");
        // Were the two places equal, reporting the wrong song's id would go unnoticed.
        Assert.NotEqual(lullabend, skipstone);

        Assert.True(_f.Match.Start("Lullabend", SongMode.CRAZY));
        Assert.True(_f.RunToResult());
        // The result panel is hidden before the next match, or the wait for a result would find
        // the old one.
        _f.Lose.GameObject.SetActive(false);
        _f.Conductor.IsActiveAutoPlay = true;
        Assert.True(_f.Match.Start("Skipstone", SongMode.CRAZY));
        Assert.True(_f.RunToResult());
        _f.Win.GameObject.SetActive(false);

        _f.Conductor.IsActiveAutoPlay = false;
        // Songs are added per speed: the CRAZY one from before does not serve a week played on
        // HARD.
        _f.AddLosing("Lullabend", SongMode.HARD, seconds: 1f);
        Assert.True(_f.Conductor.InitGame(_f.Week(3), SongMode.HARD));
        Assert.True(_f.RunToResult());

        Assert.Equal(
            [
                ("level_fail", $"{{\"level\":\"{lullabend}\"}}"),
                ("level_complete", $"{{\"level\":\"{skipstone}\"}}"),
                ("level_fail_arena", "{\"level\":\"3\"}"),
            ],
            Rows("level_").Where(r => r.Name != "level_start" && r.Name != "level_start_arena"));
    }

    /// <summary>
    /// A week reports one start and one outcome. With W, L, W the loss in song 2 ends it, so the
    /// failure comes there and song 3 is never reached.
    /// </summary>
    public static TheoryData<string, string[], string[]> Moments => new()
    {
        // what is played (W: a song auto-play wins, L: one the opponent wins), each event with the moment it was sent
        { "week 1", ["W", "W", "W"], ["level_start_arena 1: at the start", "level_complete_arena 1: at the end of song 3"] },
        { "week 1", ["W", "L", "W"], ["level_start_arena 1: at the start", "level_fail_arena 1: at the end of song 2"] },
        { "week 2", ["L", "W", "W"], ["level_start_arena 2: at the start", "level_fail_arena 2: at the end of song 1"] },
        { "Skipstone", ["W"], ["level_start 2: at the start", "level_complete 2: at the end of song 1"] },
        { "Skipstone", ["L"], ["level_start 2: at the start", "level_fail 2: at the end of song 1"] },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Starts_and_outcomes_are_reported_once_each_at_the_moment_they_happen(string played, string[] songs, string[] expected)
    {
        var isWeek = played.StartsWith("week", StringComparison.Ordinal);
        // "week 1" cut after five characters leaves the number 1, whose song names are used; any
        // other text is itself the one song.
        var names = isWeek ? _f.Week(int.Parse(played[5..], System.Globalization.CultureInfo.InvariantCulture)).songNames : [played];
        for (var i = 0; i < songs.Length; i++)
        {
            if (songs[i] == "W")
            {
                _f.AddWinnable(names[i], SongMode.HARD, seconds: 1f);
            }
            else
            {
                _f.AddLosing(names[i], SongMode.HARD, seconds: 1f);
            }
        }

        // Auto-play presses every player note: a song without any is lost.
        _f.Conductor.IsActiveAutoPlay = true;
        var seen = new List<string>();
        var frames = 0;
        // Gives each newly stored event the moment it was first seen. Rows are only ever added and
        // each adds one entry to seen, so skipping seen.Count rows leaves the new ones.
        void Watch()
        {
            var rows = Rows("level_");
            // The index within the week starts at 0, so the second song has index 1 and is shown
            // as song 2. A single song is always song 1.
            var song = (isWeek ? _f.Conductor.m_CurrentWeekSongID : 0) + 1;
            // No expected list contains "during", so an outcome sent while its song is still
            // running makes the test fail and names the song.
            var moment = frames == 0 ? "at the start" : _f.Conductor.IsStartGame ? $"during song {song}" : $"at the end of song {song}";
            foreach (var (name, parameters) in rows.Skip(seen.Count))
            {
                var level = System.Text.Json.JsonDocument.Parse(parameters).RootElement.GetProperty("level").GetString();
                seen.Add($"{name} {level}: {moment}");
            }
        }

        Assert.True(isWeek ? _f.Conductor.InitGame(_f.Week(int.Parse(played[5..], System.Globalization.CultureInfo.InvariantCulture)), SongMode.HARD) : _f.Match.Start(played, SongMode.HARD));
        // Looks once before the first frame, while the count is 0, so that start events are marked
        // "at the start".
        Watch();
        while (!_f.IsWinUp && !_f.IsLoseUp)
        {
            // 60 * 50 frames are 60 seconds of game time. A match that never ends stops here and
            // lists the events seen so far.
            Assert.True(frames < 60 * 50, "no result panel came: " + string.Join(", ", seen));
            _f.Host.Frame();
            // Counted before looking, so an event from the first frame is no longer taken for one
            // sent at the start.
            frames++;
            Watch();
        }

        // Comparing whole lists catches an event that is missing, doubled, out of order or sent at
        // another moment.
        Assert.Equal(expected, seen);
    }
}
