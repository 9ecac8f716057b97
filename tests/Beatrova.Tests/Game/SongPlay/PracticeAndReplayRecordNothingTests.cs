/*
 * Plays a practice to its end and watches a recorded replay, then checks that transactions, coins,
 * analytics rows and the ad network show no trace of either. The constructor joins the results
 * fixture, the ads fixture and the SDK services to one host, with the SDK's SQLite database in a
 * temporary folder. Each test notes its counts before the run, drives frames through the fixture
 * and compares afterwards, while GameEvents reads the analytics rows straight from the database.
 */
using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.Screens;
using Beatrova.Game.Services;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Sdk;
using Beatrova.Platform.Sdk.RemoteConfig;
using Microsoft.Data.Sqlite;

namespace Beatrova.Tests.Game.SongPlay;

/// <summary>
/// A practice counts for nothing: no star, coin, first win or scores row, no analytics level
/// event, no interstitial, and no miss-out. Nor does watching a replay change or report anything.
/// </summary>
public sealed class PracticeAndReplayRecordNothingTests : IDisposable
{
    private const string SongName = "Skipstone";

    private readonly ResultsFixture _f = new(frameTime: 1f / 40f);
    private readonly AdsFixture _ads;
    private readonly TempFolder _folder = new();
    private readonly SteppedWorkers _workers = new();
    private readonly SdkServices _sdk;

    public PracticeAndReplayRecordNothingTests()
    {
        _ads = new AdsFixture(host: _f.Host);
        // An interstitial is loaded and its cooldown waited out before any test begins, so a null
        // Showing at the end can't be put down to an ad that had no chance to show.
        _ads.StartLoaded();
        _ads.WaitOutInterstitialCooldown();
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
        _sdk.Install(_f.Host.Engine);
        var firebase = GameFixture.Create<FirebaseManager>("FirebaseManager");
        // Work that finishes may queue more, so the loop ends only on a pass that ran nothing with
        // nothing in flight. Without this FirebaseManager might not be ready when a test starts.
        while (_workers.RunQueued() > 0 || _workers.Workers.InFlight > 0)
        {
            _workers.WaitForInFlight();
        }

        Assert.True(firebase.IsFirebaseReady());
    }

    private string DatabasePath => Path.Combine(_folder.Path, SdkOptions.DatabaseFileName);

    /// <summary>
    /// The folder goes last because the database the SDK services use lies in it.
    /// </summary>
    public void Dispose()
    {
        _ads.Dispose();
        _f.Dispose();
        _sdk.Dispose();
        _folder.Dispose();
    }

    private List<string> GameEvents()
    {
        // Opened read-only and unpooled: disposing the connection really closes the file, so it
        // doesn't hold up the folder's deletion.
        using var c = new SqliteConnection($"Data Source={DatabasePath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name FROM analytics_events ORDER BY id";
        using var r = cmd.ExecuteReader();
        var rows = new List<string>();
        while (r.Read())
        {
            // Only names starting with "level" or "ad_inter" are kept, so other analytics rows
            // don't upset the comparisons.
            if (r.GetString(0).StartsWith("level", StringComparison.Ordinal) || r.GetString(0).StartsWith("ad_inter", StringComparison.Ordinal))
            {
                rows.Add(r.GetString(0));
            }
        }

        return rows;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_practice_played_to_its_end_records_nothing_and_never_misses_out(bool autoPlay)
    {
        var form = PracticeSongs.Add(_f.Match.Resources, SongName, SongMode.CRAZY, 150);
        var chart = _f.Match.Chart(SongName, SongMode.CRAZY);
        var index = PracticeSongs.Section(form, "Verse 2");
        var transactions = _f.Match.Game.Preferences.Transactions.Count;
        var coins = _f.Player.GetCoin();
        var songId = ReadData.Instance.GetSongConfig(SongName)!.songID;

        _f.Conductor.IsActiveAutoPlay = autoPlay;
        Assert.True(_f.Conductor.InitPractice(chart, new PracticePlan(SongName, SongMode.CRAZY, index, form.Sections[index], 150, IsLoop: false)));
        Assert.True(_f.RunToEnd(120));
        // The panel is waited for one second longer than ResultDelay, as it doesn't come up on the
        // frame the song ends.
        Assert.True(_f.Host.StepUntil(() => _f.Ingame.m_PanelPractice!.GameObject.ActiveInHierarchy, SongGenerate.ResultDelay + 1));

        // Played through: every note of the rest of the song judged, dozens missed without a miss-out.
        Assert.True(_f.Ingame.m_PanelPractice!.IsDone);
        Assert.False(_f.IsWinUp || _f.IsLoseUp);
        Assert.False(_f.Stats.IsLoseMiss);
        // With auto-play the notes are hit and none is missed. Without it no key is pressed, so
        // the misses pass MaxMissTime and the credits fall to zero or below, yet IsLoseMiss has to
        // stay false.
        if (autoPlay)
        {
            Assert.True(_f.Stats.perfect > 20 && _f.Stats.miss == 0, $"{_f.Stats.perfect} perfect, {_f.Stats.miss} missed");
        }
        else
        {
            // The credits ran out, which ends a real play at once.
            Assert.True(_f.Stats.miss > SongGenerate.MaxMissTime, $"{_f.Stats.miss} misses");
            Assert.True(_f.Stats.missTime <= 0, $"{_f.Stats.missTime} credits left");
        }

        Assert.Equal(transactions, _f.Match.Game.Preferences.Transactions.Count);
        Assert.Equal(coins, _f.Player.GetCoin());
        // These are absolute values, not before-and-after ones: no counted match has been finished
        // here, so the player still has no star, no score and a first match to come.
        Assert.Equal(0, _f.Player.GetLevelStar(songId));
        Assert.True(_f.Player.IsFirstMatch());
        Assert.Equal(0, _f.Player.m_Scores.RecordedCount);
        Assert.Empty(GameEvents());
        Assert.Null(_ads.Network.Showing);
        Assert.Empty(_f.MenuOpened);
    }

    [Fact]
    public void Watching_a_replay_keeps_reports_and_shows_nothing()
    {
        PracticeSongs.Add(_f.Match.Resources, SongName, SongMode.CRAZY);
        _f.Conductor.IsActiveAutoPlay = true;
        // An ordinary play comes first, since it writes the replay to be watched and the two level
        // events that the later check expects to find unchanged.
        Assert.True(_f.Match.Start(SongName, SongMode.CRAZY));
        Assert.True(_f.RunToEnd(200));
        var id = _f.Conductor.LastReplayId;
        Assert.True(id > 0);
        Assert.Equal(["level_start", "level_complete"], GameEvents());
        // Taken after the recorded play, so that what that play stored isn't charged to the
        // watching.
        var transactions = _f.Match.Game.Preferences.Transactions.Count;
        var coins = _f.Player.GetCoin();

        Assert.True(_f.Conductor.WatchReplay(id));
        Assert.True(_f.RunToResult(200));
        Assert.True(_f.IsWinUp);
        Assert.True(_f.Conductor.IsReplayMatched);
        // Steps past the moment the win panel's buttons appear, so anything the result screen does
        // up to then has happened before the checks.
        _f.Host.StepSeconds(PanelWin.ButtonsDelay + 1);

        Assert.Equal(transactions, _f.Match.Game.Preferences.Transactions.Count);
        Assert.Equal(coins, _f.Player.GetCoin());
        Assert.Equal(["level_start", "level_complete"], GameEvents());
        Assert.Null(_ads.Network.Showing);
        // Still one entry: watching a replay didn't record another.
        Assert.Single(_f.Player.m_Replays.Entries());
    }
}
