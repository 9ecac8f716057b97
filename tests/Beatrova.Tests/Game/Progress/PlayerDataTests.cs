/*
 * Drives the player's saved progress (coins, unlocked songs, pass level, the rate answer and
 * stars) and compares what the object answers with what the preference store holds. Loading
 * happens while the player data is created, so a test that needs earlier progress writes the keys
 * before it calls Start. A restart is played by another fixture over the same store, so that only
 * stored values carry over. The unlocked list found in the store at that moment decides which
 * songs' star records are loaded.
 */
using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.Runtime;
using Beatrova.Platform.Storage;

namespace Beatrova.Tests.Game.Progress;

public sealed class PlayerDataTests : IDisposable
{
    private readonly GameFixture _game;

    public PlayerDataTests() => _game = new GameFixture();

    public void Dispose() => _game.Dispose();

    private MemoryPreferenceStore Store => _game.Preferences;

    /// <summary>
    /// Creates the event manager and the data reader before the player data, the order the tests
    /// rely on. Calling it is the moment of loading, so later changes made straight to the store
    /// don't count as earlier progress.
    /// </summary>
    private PlayerData Start()
    {
        _game.CreateEventManager();
        _game.CreateReadData();
        return _game.CreatePlayerData();
    }

    [Fact]
    public void First_start_of_a_new_installation()
    {
        var player = Start();

        Assert.Equal("tutorial,Firstlight,Skipstone", Store.GetString(Keys.key_unlocked_song));
        Assert.Equal(["tutorial", "Firstlight", "Skipstone"], player.m_UnlockedSongs);
        Assert.Equal(21, Store.GetInt(Keys.key_passed_song));
        Assert.Equal(0, player.GetCoin());
        Assert.True(player.IsFirstMatch());
        Assert.True(player.IsGoodToShowRateGame());
        Assert.Equal((1, SongMode.NORMAL), (player.GetSelectedWeek(), player.GetSongMode()));

        // Only the tutorial was in the stored list when the records were loaded.
        Assert.Equal([0], player.m_LevelAchievements.Keys);
        // Song 1 has no record loaded, and the answer is still three zeros rather than null.
        Assert.Equal([0, 0, 0], player.GetLevelStars(1));
        // Defaults are answered from memory: reading coins or the first-match flag leaves no key
        // behind.
        Assert.False(Store.HasKey(Keys.key_coin));
        Assert.False(Store.HasKey(Keys.key_first_match_pass));
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_later_start_forces_the_pass_level_and_loads_the_records_of_stored_songs()
    {
        Store.SetString(Keys.key_unlocked_song, "tutorial,Firstlight,Skipstone,Rivets");
        // A stored pass level of 3 is replaced by 21 at start.
        Store.SetInt(Keys.key_passed_song, 3);
        Store.SetString("key_star_4", "0,1,0");

        var player = Start();

        Assert.Equal(21, player.GetPassLevel());
        Assert.Equal("tutorial,Firstlight,Skipstone,Rivets", Store.GetString(Keys.key_unlocked_song));
        // The keys are catalogue ids, not list positions: Rivets is fourth in the list but has id
        // 4.
        Assert.Equal([0, 1, 2, 4], player.m_LevelAchievements.Keys.Order());
        Assert.Equal(1, player.GetLevelStar(4, SongMode.HARD));
        // The comparison is strict: with pass level 21, level 20 is passed and 21 is not.
        Assert.True(player.IsPassLevel(20));
        Assert.False(player.IsPassLevel(21));
    }

    [Fact]
    public void The_latest_store_created_is_the_instance()
    {
        var first = Start();
        // Unlike a first-come claim, a later creation takes over the instance and leaves the
        // earlier object alive.
        var second = _game.CreatePlayerData();

        Assert.False(first.IsDestroyed);
        Assert.Same(second, PlayerData.Instance);
    }

    [Fact]
    public void The_unlocked_list_keeps_empty_pieces_which_match_no_song()
    {
        Store.SetString(Keys.key_unlocked_song, "tutorial,,Rivets,");

        var player = Start();

        // The split keeps the empty pieces, and the starting songs that are missing are added at
        // the end, so existing positions don't move.
        Assert.Equal(["tutorial", "", "Rivets", "", "Firstlight", "Skipstone"], player.m_UnlockedSongs);
        Assert.Equal("tutorial,,Rivets,,Firstlight,Skipstone", Store.GetString(Keys.key_unlocked_song));
        Assert.Equal([0, 4], player.m_LevelAchievements.Keys.Order());
        // This is the place in the list, counting the empty piece: tutorial 0, empty 1, Rivets 2.
        // The catalogue id of Rivets is 4, so the two must not be mixed up.
        Assert.Equal(2, player.GetUnlockSongID("rivets"));
    }

    [Fact]
    public void Unlocking_checks_exact_names_while_asking_ignores_letter_case()
    {
        var player = Start();
        Assert.True(player.IsUnlockSong("Tutorial"));

        // The exact-case check finds no "Tutorial", so it is added beside "tutorial", although
        // IsUnlockSong already said yes.
        player.UnlockSong("Tutorial");
        Assert.Equal("tutorial,Firstlight,Skipstone,Tutorial", Store.GetString(Keys.key_unlocked_song));

        // Now the exact name is present and nothing is added. Id 4 adds Rivets, and an id equal to
        // the table's length, one past the last song, is ignored.
        player.UnlockSong("Tutorial");
        player.UnlockSong(4);
        player.UnlockSong(Beatrova.Game.SongData.WeekTable.SongNames.Length);
        Assert.Equal("tutorial,Firstlight,Skipstone,Tutorial,Rivets", Store.GetString(Keys.key_unlocked_song));
        Assert.True(player.IsUnlockSong("RIVETS"));
        Assert.False(player.IsUnlockSong("Foghorn"));
        Assert.False(player.IsUnlockSong(null));
    }

    [Fact]
    public void A_name_with_a_comma_is_refused_so_the_stored_list_stays_readable()
    {
        var player = Start();

        // The comma parts the stored names, so this one name would come back as two songs after a
        // restart.
        player.UnlockSong("Rivets,Foghorn");

        Assert.Equal("tutorial,Firstlight,Skipstone", Store.GetString(Keys.key_unlocked_song));
        Assert.Contains("Rivets,Foghorn", Assert.Single(_game.Errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// 0 is both the tutorial's position and the answer for a song that isn't in the list or is
    /// null, so a caller can't tell these apart by the result.
    /// </summary>
    [Theory]
    [InlineData("tutorial", 0)]
    [InlineData("TUTORIAL", 0)]
    [InlineData("Skipstone", 2)]
    [InlineData("Foghorn", 0)]
    [InlineData(null, 0)]
    public void GetUnlockSongID_is_the_list_position_or_0(string? songName, int expected)
    {
        Assert.Equal(expected, Start().GetUnlockSongID(songName));
    }

    [Fact]
    public void An_empty_list_stores_the_empty_string()
    {
        var player = Start();
        player.m_UnlockedSongs.Clear();

        player.SaveUnlockSong();

        Assert.True(Store.HasKey(Keys.key_unlocked_song));
        Assert.Equal("", Store.GetString(Keys.key_unlocked_song, "unset"));
    }

    [Fact]
    public void Coin_changes_are_stored_at_once_and_announced()
    {
        var player = Start();
        var announced = new List<int>();
        // The listener reads the store, not the player, so the list also proves that each value
        // was stored before it was announced.
        EventManager.StartListening(EventName.UpdateCoin, () => announced.Add(Store.GetInt(Keys.key_coin)));

        player.SetCoin(2000);
        Assert.Equal(2000, Store.GetInt(Keys.key_coin));
        Assert.True(player.IsEnoughCoin(2000));
        Assert.Equal(500, player.GetMissingCoin(2500));

        // Spending isn't held at zero: 2000 - 2500 leaves -500, and then even a price of 0 counts
        // as too much.
        player.ConsumeCoin(2500);
        Assert.Equal(-500, Store.GetInt(Keys.key_coin));
        Assert.False(player.IsEnoughCoin(0));

        player.AddCoin(1500);
        Assert.Equal(1000, player.GetCoin());
        // The result is price minus balance without a lower limit, so 0 - 1000 gives -1000 when
        // there is coin to spare.
        Assert.Equal(-1000, player.GetMissingCoin(0));
        Assert.Equal([2000, -500, 1000], announced);
    }

    [Fact]
    public void Coin_sums_beyond_the_integer_range_stop_at_its_ends()
    {
        var player = Start();

        player.SetCoin(int.MaxValue - 10);
        // Plain int addition would wrap round to a large debt here; the sum stops at int.MaxValue
        // instead.
        player.AddCoin(100);
        Assert.Equal(int.MaxValue, player.GetCoin());

        player.SetCoin(int.MinValue + 5);
        player.ConsumeCoin(10);
        Assert.Equal(int.MinValue, player.GetCoin());
    }

    /// <summary>
    /// The cost is 2000 + 500 x id, so id 21 gives 2000 + 10500 = 12500.
    /// </summary>
    [Theory]
    [InlineData(0, 2000)]
    [InlineData(4, 4000)]
    [InlineData(21, 12500)]
    public void Unlock_cost_grows_500_per_catalogue_id(int songID, int cost)
    {
        var player = Start();

        Assert.Equal(cost, player.GetUnlockCost(songID));
        // True even with no coins, so this answer doesn't depend on the balance.
        Assert.True(player.IsGoodToUnlockSong(songID));
    }

    [Fact]
    public void The_first_match_flag_and_pass_level_are_stored()
    {
        var player = Start();

        player.SetFirstMatchPass();
        player.LevelUp();

        Assert.Equal(1, Store.GetInt(Keys.key_first_match_pass));
        Assert.False(player.IsFirstMatch());
        Assert.Equal(22, Store.GetInt(Keys.key_passed_song));
    }

    [Fact]
    public void The_rate_question_comes_once_a_run_until_it_is_answered()
    {
        var player = Start();
        // Showing the question silences it for this run only. The stored answer stays 0, which is
        // why the next run asks again, until SetRateGameState stores 2.
        player.ShowRate();
        Assert.False(player.IsGoodToShowRateGame());
        Assert.Equal(0, player.GetRateGameState());

        using (var nextRun = new GameFixture(Store))
        {
            nextRun.CreateReadData();
            var again = nextRun.CreatePlayerData();
            Assert.True(again.IsGoodToShowRateGame());
            again.SetRateGameState(2);
            Assert.False(again.IsGoodToShowRateGame());
        }

        using var thirdRun = new GameFixture(Store);
        thirdRun.CreateReadData();
        Assert.False(thirdRun.CreatePlayerData().IsGoodToShowRateGame());
        Assert.Equal(2, Store.GetInt(Keys.key_rate));
    }

    [Fact]
    public void Buying_a_song_stores_the_price_and_the_unlock_in_one_write()
    {
        var player = Start();
        player.SetCoin(1500);
        // Taken after SetCoin, so that only the purchase is counted.
        var before = Store.Transactions.Count;

        player.UnlockSongFor("Rivets", player.GetUnlockCost(4));

        // The price of song 4 is 4000, and 1500 - 4000 gives -2500.
        Assert.Equal(-2500, player.GetCoin());
        Assert.True(player.IsUnlockSong("Rivets"));
        Assert.Equal(before + 1, Store.Transactions.Count);
        // Coins and unlock must share one transaction, or a failure between two writes could take
        // the price without giving the song.
        Assert.Equal([Keys.key_coin, Keys.key_unlocked_song], Store.Transactions[^1]);
    }

    [Fact]
    public void Selections_live_in_memory_only()
    {
        var player = Start();
        var writes = Store.WriteCount;

        player.SetSongMode(SongMode.CRAZY);

        Assert.Equal(SongMode.CRAZY, player.m_SelectedSongMode);
        Assert.Equal(writes, Store.WriteCount);
    }

    [Fact]
    public void A_song_won_on_NORMAL_and_CRAZY_shows_two_stars_and_stores_them()
    {
        var player = Start();

        // Song 7 isn't unlocked and has no record yet, so the first call has to make one; the
        // second must keep the NORMAL star.
        player.SetLevelStar(7, 1, SongMode.NORMAL);
        player.SetLevelStar(7, 1, SongMode.CRAZY);

        Assert.Equal(2, player.GetLevelStar(7));
        Assert.Equal([1, 0, 1], player.GetLevelStars(7));
        Assert.Equal("1,0,1", Store.GetString("key_star_7"));
        Assert.Equal(["SaveData 7=1,0,0---key=key_star_7", "SaveData 7=1,0,1---key=key_star_7"], _game.Lines.Where(l => l.StartsWith("SaveData", StringComparison.Ordinal)));
        // A song without a record reads as 0 stars, and asking doesn't create a record.
        Assert.Equal(0, player.GetLevelStar(8));
        Assert.Equal(0, player.GetLevelStar(8, SongMode.NORMAL));
        Assert.Null(player.GetLevelAchievement(8));
    }

    [Fact]
    public void Stars_of_a_song_outside_the_stored_list_come_back_only_once_it_is_unlocked()
    {
        var player = Start();
        player.SetLevelStar(7, 1, SongMode.HARD);

        using var nextRun = new GameFixture(Store);
        nextRun.CreateReadData();
        var again = nextRun.CreatePlayerData();

        // Only songs in the stored unlocked list are loaded at start, so song 7 has no record in
        // memory although its stars are still in the store.
        Assert.Null(again.GetLevelAchievement(7));
        Assert.Equal("0,1,0", Store.GetString("key_star_7"));
    }
}
