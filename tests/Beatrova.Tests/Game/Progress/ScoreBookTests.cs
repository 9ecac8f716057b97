/*
 * Plays short songs through a ResultsFixture, or hands entries straight to the score book, then
 * compares what the game holds with what its preference store has written. Two tests use the
 * fixture's own store, which lists the keys of each transaction; the other two call UseDiskStore
 * to swap in a SQLite file in the temporary folder. PlayWonByHand makes a hand-played win and
 * Entry a bare score. OnDisk looks into the file past the game's own store, so a value held only
 * in memory cannot pass for a saved one.
 */
using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Beatrova.Tests.Game.Progress;

/// <summary>
/// Every finished song leaves a row in the table "scores" of prefs.db; a win's row reaches the
/// disk in the one transaction with its star, so nothing can keep the one without the other.
/// </summary>
public sealed class ScoreBookTests : IDisposable
{
    private readonly ResultsFixture _f = new(frameTime: 1f / 50f);
    private readonly TempFolder _folder = new();

    /// <summary>
    /// A disk store is closed by the using of the test that opened it, before this runs, so the
    /// database is no longer held open when the folder goes.
    /// </summary>
    public void Dispose()
    {
        _f.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Belongs to level 1, the same level whose star the tests read with GetLevelStar(1).
    /// </summary>
    private string StarKey => LevelAchievement.KeyOf(1);

    /// <summary>A song of two player notes pressed by hand 30 ms late (GREAT at NORMAL's speed), and one opponent note.</summary>
    private void PlayWonByHand(SongMode mode)
    {
        _f.AddWinnable("Firstlight", mode);
        Assert.True(_f.Match.Start("Firstlight", mode));
        _f.Conductor.IsPlayerInput = false;
        // The notes lie at 0.4 and 0.9 s, so the lane goes down at 0.43 and up at 0.48, then down
        // at 0.93 and up at 0.98. The release has to come before the next press because both notes
        // share the LEFT lane.
        foreach (var at in new[] { 0.4, 0.9 })
        {
            _f.Conductor.QueuePress(new LanePress(NotePos.LEFT, true, at + 0.03, PressSource.KEY));
            _f.Conductor.QueuePress(new LanePress(NotePos.LEFT, false, at + 0.08, PressSource.KEY));
        }

        Assert.True(_f.RunToEnd());
        Assert.True(_f.Stats.IsGoodToWin());
    }

    /// <summary>The engine's preferences on prefs.db in the test's folder, with the player data read from it again.</summary>
    private SqlitePreferenceStore UseDiskStore()
    {
        var store = SqlitePreferenceStore.Open(_folder.File("prefs.db"));
        // The store goes in before PlayerData is created, because its creation is what loads the
        // saved values; the other way round it would load from the previous store. The caller owns
        // the returned store and has to dispose it.
        _f.Host.Engine.Preferences = store;
        GameFixture.Create<PlayerData>("PlayerData");
        return store;
    }

    [Fact]
    public void A_won_song_writes_its_row_with_its_star_in_one_write_and_a_lost_song_its_row_alone()
    {
        PlayWonByHand(SongMode.HARD);

        var store = _f.Match.Game.Preferences;
        // Single demands exactly one transaction that touches the score table. The star and the
        // first-pass key are then looked for in that same transaction, so a star written on its
        // own would fail here.
        var together = Assert.Single(store.Transactions, t => t.Contains(MemoryPreferenceStore.TableKey(ScoreBook.TableName)));
        Assert.Contains(StarKey, together);
        Assert.Contains(Keys.key_first_match_pass, together);

        var row = Assert.Single(store.ReadRows(ScoreBook.TableName));
        var tally = _f.Conductor.m_Feedback.Song;
        // The three hit grades are summed, so the row must show two hits and no miss without
        // fixing which grade each got. The opponent's note adds nothing: combo and hits both stay
        // at 2.
        Assert.Equal(("Firstlight", (long)SongMode.HARD, 1L, 2L, 2L, 0L), (row.GetString("song"), row.GetLong("difficulty"), row.GetLong("won"), row.GetLong("max_combo"), row.GetLong("perfect") + row.GetLong("great") + row.GetLong("cool"), row.GetLong("miss")));
        // The row keeps the accuracy rounded to four decimals, so the tally is rounded the same
        // way before an exact comparison; the best held in memory is compared to four places
        // instead.
        Assert.Equal(Math.Round(tally.Accuracy, 4), row.GetDouble("accuracy"));
        Assert.Equal(tally.Accuracy, _f.Player.m_Scores.BestAccuracy("Firstlight", SongMode.HARD)!.Value, 4);
        Assert.True(_f.Conductor.m_Feedback.IsNewBest);

        _f.AddLosing("Skipstone", SongMode.HARD);
        Assert.True(_f.Match.Start("Skipstone", SongMode.HARD));
        Assert.True(_f.RunToEnd());
        var lost = store.ReadRows(ScoreBook.TableName)[^1];
        Assert.Equal(("Skipstone", 0L), (lost.GetString("song"), lost.GetLong("won")));

        // The row and the song's replay, in one write; no star.
        Assert.Equal([MemoryPreferenceStore.TableKey(ScoreBook.TableName), MemoryPreferenceStore.TableKey(ReplayBook.TableName)], store.Transactions[^1]);
        Assert.Null(_f.Player.m_Scores.BestAccuracy("Skipstone", SongMode.HARD));
        Assert.False(_f.Conductor.m_Feedback.IsNewBest);
    }

    [Fact]
    public void An_auto_played_win_keeps_its_star_but_writes_no_score()
    {
        _f.AddWinnable("Firstlight", SongMode.NORMAL);
        _f.Conductor.IsActiveAutoPlay = true;
        Assert.True(_f.Match.Start("Firstlight", SongMode.NORMAL));
        Assert.True(_f.RunToEnd());

        Assert.Equal(1, _f.Player.GetLevelStar(1));
        Assert.Empty(_f.Match.Game.Preferences.ReadRows(ScoreBook.TableName));
        Assert.Null(_f.Player.m_Scores.BestAccuracy("Firstlight", SongMode.NORMAL));
    }

    [Fact]
    public void When_the_disk_refuses_the_row_the_star_is_not_written_either_and_both_land_together_later()
    {
        using var store = UseDiskStore();

        // Another program makes every new score row fail: the transaction with the star fails as a whole.
        using (var other = store.Database.OpenConnection())
        {
            using var cmd = other.CreateCommand();
            // A trigger is part of the database file, not of the connection that made it. It
            // therefore also stops inserts made by the store's own connection, and another
            // connection can drop it again below.
            cmd.CommandText = "CREATE TRIGGER refuse BEFORE INSERT ON scores BEGIN SELECT RAISE(ABORT, 'refused'); END";
            cmd.ExecuteNonQuery();
        }

        PlayWonByHand(SongMode.HARD);

        // In the game both hold; on the disk neither is.
        Assert.Equal(1, _f.Player.GetLevelStar(1));
        Assert.NotNull(store.SaveProblem);
        Assert.Equal((false, 0L), OnDisk());

        using (var other = store.Database.OpenConnection())
        {
            using var cmd = other.CreateCommand();
            cmd.CommandText = "DROP TRIGGER refuse";
            cmd.ExecuteNonQuery();
        }

        // The refused write was kept, so the retry needs no second song: star and row go from
        // (false, 0) to (true, 1), and SaveProblem is cleared by the success.
        Assert.True(store.RetryPending());
        Assert.Equal((true, 1L), OnDisk());
        Assert.Null(store.SaveProblem);
    }

    [Fact]
    public void Bests_are_the_highest_won_accuracy_per_song_and_difficulty_and_are_read_back_at_the_next_start()
    {
        using (var store = UseDiskStore())
        {
            var book = _f.Player.m_Scores;
            var at = new DateTime(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc);
            // Record answers whether the entry is a new best. For Rivets on HARD, 81.25 is the
            // first win, 80 is lower, 99 is a lost song and does not count, and 90.5 beats 81.25.
            // On CRAZY even 40 is a best, since each difficulty is ranked apart.
            Assert.True(book.Record(Entry("Rivets", SongMode.HARD, 81.25, won: true), at));
            Assert.False(book.Record(Entry("Rivets", SongMode.HARD, 80, won: true), at));
            Assert.False(book.Record(Entry("Rivets", SongMode.HARD, 99, won: false), at));
            Assert.True(book.Record(Entry("Rivets", SongMode.HARD, 90.5, won: true), at));
            Assert.True(book.Record(Entry("Rivets", SongMode.CRAZY, 40, won: true), at));
            Assert.True(book.Record(Entry("chart:5f0c", SongMode.NORMAL, 77, won: true), at));
            // Entries that set no best get their row as well, the lost one included: six calls,
            // six rows.
            Assert.Equal(6, store.ReadRows(ScoreBook.TableName).Count);
            Assert.Equal("2030-05-06T07:08:09Z", store.ReadRows(ScoreBook.TableName)[0].GetString("played_at"));
        }

        // The first store was closed at the end of the block above, so these bests can only come
        // from the file. The book is fetched again because UseDiskStore has created a new
        // PlayerData.
        using var reopened = UseDiskStore();
        var again = _f.Player.m_Scores;
        Assert.Equal(90.5, again.BestAccuracy("Rivets", SongMode.HARD));
        Assert.Equal(40, again.BestAccuracy("Rivets", SongMode.CRAZY));
        Assert.Equal(77, again.BestAccuracy("chart:5f0c", SongMode.NORMAL));
        Assert.Null(again.BestAccuracy("Rivets", SongMode.NORMAL));
    }

    private static ScoreEntry Entry(string song, SongMode mode, double accuracy, bool won) =>
        new(song, mode, accuracy, 12, 10, 2, 0, 0, 1, won);

    /// <summary>Whether the star and how many score rows are in the file, read by a connection of its own.</summary>
    private (bool Star, long Rows) OnDisk()
    {
        // Without pooling, closing the connection really lets go of the file. Read-only mode keeps
        // the check from creating or changing the database, and a separate connection sees only
        // what has been committed.
        using var c = new SqliteConnection($"Data Source={_folder.File("prefs.db")};Pooling=False;Mode=ReadOnly");
        c.Open();
        using var star = c.CreateCommand();
        star.CommandText = "SELECT count(*) FROM prefs WHERE key = $k";
        star.Parameters.AddWithValue("$k", StarKey);
        using var rows = c.CreateCommand();
        rows.CommandText = "SELECT count(*) FROM scores";
        // SQLite's count arrives as a boxed long, so it must be unboxed as long; a direct cast to
        // int would throw.
        return ((long)star.ExecuteScalar()! == 1, (long)rows.ExecuteScalar()!);
    }
}
