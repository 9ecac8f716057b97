using Beatrova.Game.Core;
using Beatrova.Game.Services;
using Beatrova.Platform.Sdk;
using Beatrova.Platform.Sdk.RemoteConfig;
using Microsoft.Data.Sqlite;

namespace Beatrova.Tests.Game.Services;

/// <summary>What the outcome reports: the song's place in the unlocked list for a song, the week's id for a week.</summary>
public sealed class OutcomeAnalyticsTests : IDisposable
{
    private readonly ResultsFixture _f = new(frameTime: 1f / 50f);
    private readonly TempFolder _folder = new();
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
        });
        _sdk.Install(_f.Host.Engine);
        var firebase = GameFixture.Create<FirebaseManager>("FirebaseManager");
        for (var i = 0; i < 2000 && !firebase.IsFirebaseReady(); i++)
        {
            _f.Host.Frame();
            Thread.Sleep(5);
        }

        Assert.True(firebase.IsFirebaseReady());
    }

    private string DatabasePath => Path.Combine(_folder.Path, SdkOptions.DatabaseFileName);

    public void Dispose()
    {
        _f.Dispose();
        _sdk.Dispose();
        _folder.Dispose();
    }

    private List<(string Name, string Parameters)> Rows(string prefix)
    {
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
        Assert.NotEqual(lullabend, skipstone);

        Assert.True(_f.Match.Start("Lullabend", SongMode.CRAZY));
        Assert.True(_f.RunToResult());
        _f.Lose.GameObject.SetActive(false);
        _f.Conductor.IsActiveAutoPlay = true;
        Assert.True(_f.Match.Start("Skipstone", SongMode.CRAZY));
        Assert.True(_f.RunToResult());
        _f.Win.GameObject.SetActive(false);

        _f.Conductor.IsActiveAutoPlay = false;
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
}
