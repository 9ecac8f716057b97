/*
 * Runs the save watcher against a real SQLite store whose file can be kept from growing, and steps
 * the engine to let retries and notices happen. The constructor swaps the store in before any game
 * object exists, so the player data loads from it and saves to it. Start then adds the watcher
 * with its notices sent to a list the tests read. Progress in memory moves on while writes are
 * pending, so the tests check memory and the reopened file separately.
 */
using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Platform.Storage;

namespace Beatrova.Tests.Game.Progress;

/// <summary>A win while the disk is full: the player is told once, the game keeps trying, and the star lands.</summary>
public sealed class ProgressSaveWatcherTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly GameFixture _game = new();
    private readonly SqlitePreferenceStore _store;
    private readonly List<string> _notices = new();

    public ProgressSaveWatcherTests()
    {
        _store = SqlitePreferenceStore.Open(_folder.File("prefs.db"), _game.Host.Engine.Log);
        _game.Host.Engine.Preferences = _store;
        _game.CreateEventManager();
        _game.CreateReadData();
    }

    public void Dispose()
    {
        _game.Dispose();
        _folder.Dispose();
    }

    private PlayerData Start()
    {
        var player = _game.CreatePlayerData();
        GameFixture.Create<ProgressSaveWatcher>("ProgressSaveWatcher", w => w.m_ShowNotice = _notices.Add);
        _game.Host.Step();
        return player;
    }

    /// <summary>
    /// SQLite won't set this limit below the file's current size, so 1 means "no new pages". Small
    /// writes that fit in existing pages may still succeed, which is why the tests add a
    /// 6000-character name to force a failure.
    /// </summary>
    private void DiskFull(bool full) =>
        _store.ExecuteOnConnection(full ? "PRAGMA max_page_count = 1" : "PRAGMA max_page_count = 1073741823");

    [Fact]
    public void A_star_won_on_a_full_disk_is_saved_once_there_is_room_and_the_player_hears_of_both()
    {
        var player = Start();
        DiskFull(true);

        // A long unlocked list makes the win's writes need a page the full disk does not have.
        player.m_UnlockedSongs.Add(new string('x', 6000));
        player.SaveUnlockSong();
        player.SetLevelStar(3, 1, SongMode.NORMAL);
        _game.Host.Step();

        Assert.Equal([ProgressSaveWatcher.NotSavingNotice.Replace("{0}", "the disk is full", StringComparison.Ordinal)], _notices);

        // Tries every few seconds, tells nothing more while it stays full.
        _game.Host.StepSeconds(ProgressSaveWatcher.RetryInterval * 3);
        Assert.Single(_notices);
        // The retries have failed, but the writes are still queued rather than dropped.
        Assert.NotEqual(0, _store.PendingCount);

        DiskFull(false);
        // The extra 0.1 second carries the clock past the next retry.
        _game.Host.StepSeconds(ProgressSaveWatcher.RetryInterval + 0.1);

        Assert.Equal(ProgressSaveWatcher.SavedAgainNotice, _notices[^1]);
        Assert.Equal(2, _notices.Count);
        Assert.Equal(0, _store.PendingCount);
        Assert.Equal([1, 0, 0], player.GetLevelStars(3));
        // A second connection reads the file itself, so values held in the first store's memory
        // can't satisfy the check.
        using var reopened = SqlitePreferenceStore.Open(_store.Database.FilePath);
        Assert.Equal("1,0,0", reopened.GetString("key_star_3"));
    }

    [Fact]
    public void The_notice_waits_under_a_full_screen_ad_and_comes_once_it_has_gone()
    {
        var ads = new AdsFixture(host: _game.Host);
        var player = Start();
        ads.Network.Init(Beatrova.Platform.Sdk.Ads.AdNetworkSettings.DefaultAppKey, Beatrova.Platform.Sdk.Ads.AdUnit.Interstitial);
        ads.Network.LoadInterstitial();
        _game.Host.StepSeconds(1);
        ads.Network.ShowInterstitial();
        Assert.NotNull(ads.Network.Showing);

        DiskFull(true);
        player.m_UnlockedSongs.Add(new string('x', 6000));
        player.SaveUnlockSong();
        // Saving already fails here, but the notice has to wait while the ad covers the screen.
        _game.Host.StepSeconds(1);
        Assert.Empty(_notices);

        // The ad's close delay must run out before Close is expected to return true.
        _game.Host.StepSeconds(ads.Settings.InterstitialCloseDelaySeconds);
        Assert.True(ads.Network.Close(ads.Network.Showing!));
        _game.Host.Step(2);

        Assert.Equal([ProgressSaveWatcher.NotSavingNotice.Replace("{0}", "the disk is full", StringComparison.Ordinal)], _notices);
    }

    [Fact]
    public void Nothing_is_said_or_tried_while_everything_saves()
    {
        var player = Start();
        var writes = _store.WriteCount;

        player.SetLevelStar(3, 1, SongMode.NORMAL);
        _game.Host.StepSeconds(ProgressSaveWatcher.RetryInterval * 2);

        Assert.Empty(_notices);
        // Exactly one write, for the star itself: two retry intervals with nothing pending add
        // none.
        Assert.Equal(writes + 1, _store.WriteCount);
    }

    [Fact]
    public void Unlocking_a_song_takes_the_price_and_records_the_unlock_together_or_not_at_all()
    {
        var player = Start();
        player.SetCoin(5000);
        DiskFull(true);

        player.UnlockSongFor("Rivets" + new string('x', 6000), 4000);
        // In memory the price is taken at once, 5000 - 4000 = 1000, even though the write can't
        // land.
        Assert.Equal(1000, player.GetCoin());
        // The store is closed while the size limit is still on, so the pending purchase can't slip
        // into the file before it is read.
        _store.Dispose();

        // Neither the price nor the unlock reached the file.
        using var reopened = SqlitePreferenceStore.Open(_folder.File("prefs.db"));
        Assert.Equal(5000, reopened.GetInt(Keys.key_coin));
        Assert.DoesNotContain("Rivets", reopened.GetString(Keys.key_unlocked_song), StringComparison.Ordinal);
    }
}
