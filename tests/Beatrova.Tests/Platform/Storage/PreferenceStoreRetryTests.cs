/*
 * Follows values the store could not write from the refusal until they reach the file or are
 * reported lost. FillDisk stands in for a full disk on the store's own connection, and OnDisk
 * opens the file afresh to see what was really saved, so tests dispose the store before calling
 * it. In between, the tests watch SaveProblem, PendingCount and the log, and trigger another try
 * by RetryPending, by a further write or by Dispose. The remaining tests cover a dropped table,
 * numbers too big for an int, a file that can only be read, and reading a snapshot without
 * changing it.
 */
using Beatrova.Platform.Log;
using Beatrova.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Beatrova.Tests.Platform.Storage;

/// <summary>Writes the disk refuses (full, read-only): kept, tried again, and in the file once it takes them.</summary>
public sealed class PreferenceStoreRetryTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _logLines = new();
    private readonly DebugLog _log = new();

    public PreferenceStoreRetryTests() => _log.AddSink(_logLines);

    public void Dispose() => _folder.Dispose();

    private string DbPath => _folder.File("prefs.db");

    private DataFolders Folders => DataFolders.UnderDirectory(_folder.Path);

    /// <summary>The file as the next start reads it.</summary>
    private Dictionary<string, object?> OnDisk(params string[] keys)
    {
        using var store = SqlitePreferenceStore.Open(DbPath);
        // Keeps three cases apart: a missing key gives null, text comes back as a string, and
        // anything that reads as empty text is fetched as an int. A stored empty string would
        // therefore show up as a number.
        return keys.ToDictionary(k => k, k => store.HasKey(k) ? (object?)(store.GetString(k, "") is { Length: > 0 } s ? s : store.GetInt(k)) : null);
    }

    /// <summary>Makes the store's file as full as a full disk: no page more may be added.</summary>
    private static void FillDisk(SqlitePreferenceStore store, bool full)
    {
        // SQLite does not lower the limit below the file's present size, so 1 means no growth:
        // changes that fit in existing pages still succeed. The limit belongs to the connection
        // and is not stored in the file, which is why it must be set through the store.
        store.ExecuteOnConnection(full ? "PRAGMA max_page_count = 1" : "PRAGMA max_page_count = 1073741823");
    }

    [Fact]
    public void A_win_saved_while_the_disk_is_full_lands_once_there_is_room_again()
    {
        var store = SqlitePreferenceStore.Open(DbPath, _log);
        store.SetInt("key_coin", 100);
        FillDisk(store, full: true);

        // The win: a star, the coins, the first win; the disk refuses each.
        store.SetString("key_star_3", "1,0,0" + new string(' ', 8000));
        // A small value like this could fit in the pages already there. It is refused because the
        // kept star, whose 8,000 characters need new pages, is written along with it.
        store.SetInt("key_coin", 250);
        store.SetInt("key_first_match", 1);

        Assert.Equal("the disk is full", store.SaveProblem);
        Assert.Equal(3, store.PendingCount);
        // Reads give the kept value, not the 100 still on disk, so the game goes on with what the
        // player has earned.
        Assert.Equal(250, store.GetInt("key_coin"));
        // Error 13 is SQLite's code for a full database. Three refused writes and a failed retry
        // leave this single line, so a disk that stays full does not flood the log.
        Assert.Single(_logLines.Errors, e => e.Contains("could not save key_star_3", StringComparison.Ordinal) && e.Contains("SQLite Error 13", StringComparison.Ordinal));
        Assert.False(store.RetryPending());
        Assert.Single(_logLines.Errors);

        FillDisk(store, full: false);
        Assert.True(store.RetryPending());

        Assert.Null(store.SaveProblem);
        Assert.Equal(0, store.PendingCount);
        Assert.Contains(_logLines.Lines, l => l.Contains("saved again (3 value(s)", StringComparison.Ordinal));
        // Closed first, so that OnDisk reads what a new start would find and not this store's
        // memory.
        store.Dispose();
        var disk = OnDisk("key_star_3", "key_coin", "key_first_match");
        Assert.StartsWith("1,0,0", (string)disk["key_star_3"]!, StringComparison.Ordinal);
        Assert.Equal(250, disk["key_coin"]);
        Assert.Equal(1, disk["key_first_match"]);
    }

    [Fact]
    public void The_next_write_takes_the_kept_ones_with_it()
    {
        var store = SqlitePreferenceStore.Open(DbPath, _log);
        FillDisk(store, full: true);
        store.SetString("key_star_3", "1,0,0" + new string(' ', 8000));
        FillDisk(store, full: false);

        // No retry is asked for here; an ordinary write is enough to carry the star from before.
        store.SetInt("key_coin", 7);

        Assert.Null(store.SaveProblem);
        store.Dispose();
        Assert.Equal(7, OnDisk("key_coin")["key_coin"]);
        Assert.NotNull(OnDisk("key_star_3")["key_star_3"]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_with_writes_kept_tries_once_more_and_the_log_says_how_it_went(bool roomAtExit)
    {
        var store = SqlitePreferenceStore.Open(DbPath, _log);
        store.SetInt("key_coin", 5);
        FillDisk(store, full: true);
        store.SetString("key_star_3", "1,0,0" + new string(' ', 8000));
        // Making room without writing leaves the star pending, so Dispose is the only thing that
        // can still save it.
        if (roomAtExit)
        {
            FillDisk(store, full: false);
        }

        store.Dispose();

        Assert.Contains(_logLines.Lines, l => l.Contains("1 value(s) were not saved yet; trying once more before closing", StringComparison.Ordinal));
        if (roomAtExit)
        {
            Assert.Contains(_logLines.Lines, l => l.Contains("everything was saved at exit", StringComparison.Ordinal));
            Assert.NotNull(OnDisk("key_star_3")["key_star_3"]);
        }
        else
        {
            // The last chance has gone, so the log names the keys that are lost.
            Assert.Contains(_logLines.Errors, l => l.Contains("could not save at exit (the disk is full); lost: key_star_3", StringComparison.Ordinal));
            Assert.Null(OnDisk("key_star_3")["key_star_3"]);
        }
    }

    [Fact]
    public void Changes_made_together_reach_the_disk_in_one_transaction_all_or_none()
    {
        var store = SqlitePreferenceStore.Open(DbPath, _log);
        store.SetInt("key_coin", 3000);
        store.SetString("key_song", "tutorial");
        var writes = store.WriteCount;

        store.SetTogether(() =>
        {
            store.SetInt("key_coin", 1000);
            store.SetString("key_song", "tutorial,Rivets");
        });
        // Two values cost one write: the count goes up per transaction, not per value.
        Assert.Equal(writes + 1, store.WriteCount);

        // Refused together: neither the price nor the unlock is on disk.
        FillDisk(store, full: true);
        store.SetTogether(() =>
        {
            store.SetInt("key_coin", -1500);
            // Only this long text needs new pages. The new coin value would fit by itself, so
            // finding it on disk would show that the pair had been split.
            store.SetString("key_song", "tutorial,Rivets," + new string('x', 8000));
        });
        Assert.Equal(2, store.PendingCount);
        // The disk is still full, so the try at closing fails as well and the earlier pair stays:
        // 1000 coins with "tutorial,Rivets".
        store.Dispose();
        Assert.Equal([1000, "tutorial,Rivets"], OnDisk("key_coin", "key_song").Values);
    }

    [Fact]
    public void A_prefs_table_dropped_from_the_file_is_made_again_and_the_game_saves()
    {
        using (var store = SqlitePreferenceStore.Open(DbPath, _log))
        {
            store.SetInt("key_coin", 40);
        }

        // Drops the table behind the store's back, between two runs, while the rest of the file
        // stays sound.
        using (var raw = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            raw.Open();
            using var drop = raw.CreateCommand();
            drop.CommandText = "DROP TABLE prefs";
            drop.ExecuteNonQuery();
        }

        using (var store = SqlitePreferenceStore.OpenOrInMemory(Folders, _log, out var notice))
        {
            Assert.Null(notice);
            Assert.IsType<SqlitePreferenceStore>(store);
            store.SetInt("key_coin", 41);
            Assert.Null(store.SaveProblem);
        }

        Assert.Contains(_logLines.Errors, e => e.Contains("prefs table was missing", StringComparison.Ordinal));
        Assert.Equal(41, OnDisk("key_coin")["key_coin"]);
    }

    /// <summary>
    /// 2147483647 is the largest int and passes without a log line; 2147483648 is one more and is
    /// cut to it. The low 32 bits of 1L &lt;&lt; 40 are zero, so a plain cast would turn that value
    /// into 0.
    /// </summary>
    [Theory]
    [InlineData(1L << 40, int.MaxValue)]
    [InlineData(2147483648L, int.MaxValue)]
    [InlineData(-(1L << 40), int.MinValue)]
    [InlineData(2147483647L, int.MaxValue)]
    public void A_whole_number_beyond_32_bits_is_refused_with_a_log_line_not_read_as_0(long stored, int read)
    {
        using (var store = SqlitePreferenceStore.Open(DbPath, _log))
        {
            store.SetInt("key_rate", 1);
        }

        using (var raw = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            raw.Open();
            using var put = raw.CreateCommand();
            // Written by plain SQL because SetInt takes an int and could not store these numbers.
            put.CommandText = "INSERT INTO prefs(key, value) VALUES('key_coin', $v)";
            put.Parameters.AddWithValue("$v", stored);
            put.ExecuteNonQuery();
        }

        using var reopened = SqlitePreferenceStore.Open(DbPath, _log);

        Assert.Equal(read, reopened.GetInt("key_coin"));
        Assert.Equal(stored is >= int.MinValue and <= int.MaxValue ? 0 : 1, _logLines.Errors.Count(e => e.Contains("key_coin holds", StringComparison.Ordinal) && e.Contains("beyond a 32-bit", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_file_that_can_be_read_but_not_written_shows_its_progress_and_saves_once_it_can()
    {
        using (var store = SqlitePreferenceStore.Open(DbPath, _log))
        {
            store.SetInt("key_coin", 1234);
            store.SetString("key_star_3", "1,1,0");
        }

        // A folder in the shared-memory file's place: SQLite can read the file but never write it.
        Directory.CreateDirectory(DbPath + "-shm");
        // The opening succeeds with the old progress readable, and the notice warns that new
        // progress will not last.
        var opened = SqlitePreferenceStore.OpenOrInMemory(Folders, _log, out var notice);

        Assert.Equal(1234, opened.GetInt("key_coin"));
        Assert.Equal("1,1,0", opened.GetString("key_star_3"));
        Assert.NotNull(notice);
        Assert.Contains("nothing can be saved", notice, StringComparison.Ordinal);
        opened.SetInt("key_coin", 1300);
        // The write does not throw. The value is kept and the reason can be read here, as with a
        // full disk.
        Assert.NotNull(opened.SaveProblem);
        Assert.False(opened.RetryPending());

        Directory.Delete(DbPath + "-shm");
        // The same store object saves once the obstacle is gone; it does not have to be opened
        // again.
        Assert.True(opened.RetryPending());
        Assert.Null(opened.SaveProblem);
        opened.Dispose();
        Assert.Equal(1300, OnDisk("key_coin")["key_coin"]);
        Assert.Equal("1,1,0", OnDisk("key_star_3")["key_star_3"]);
    }

    [Theory]
    [InlineData("clean")]
    [InlineData("after a crash")]
    public void The_stored_values_are_read_without_writing_beside_the_file(string state)
    {
        using var store = SqlitePreferenceStore.Open(DbPath, _log);
        store.SetInt("key_coin", 77);
        var copy = Directory.CreateDirectory(_folder.File("copy")).FullName;
        if (state == "clean")
        {
            // Closing folds the write-ahead log into the main file, so prefs.db can be copied
            // alone. The using disposes the store a second time at the end, so Dispose has to bear
            // being called twice.
            store.Dispose();
            File.Copy(DbPath, Path.Combine(copy, "prefs.db"));
        }
        else
        {
            // The file and its log as a kill leaves them: the value lives in the log only.
            foreach (var name in new[] { "prefs.db", "prefs.db-wal", "prefs.db-shm" })
            {
                // The store is still open at this point, so its log has not been folded in yet and
                // has to be copied too, or the 77 would be missing.
                File.Copy(_folder.File(name), Path.Combine(copy, name));
            }
        }

        // The shared-memory file is SQLite's scratch; the file and its log are what hold progress.
        var kept = Directory.GetFiles(copy).Where(f => !f.EndsWith("-shm", StringComparison.Ordinal)).Select(f => (Path: f, Bytes: File.ReadAllBytes(f))).ToList();

        var values = PreferenceSnapshot.TryRead(Path.Combine(copy, "prefs.db"), _log, out var how);

        Assert.NotNull(values);
        Assert.Equal(77, values["key_coin"]);
        Assert.NotEmpty(how);
        // Reading must leave the database and its log byte for byte as they were, even when the
        // value has to come out of the log.
        Assert.All(kept, k => Assert.Equal(k.Bytes, File.ReadAllBytes(k.Path)));
        // A missing file gives null and no exception.
        Assert.Null(PreferenceSnapshot.TryRead(_folder.File("absent.db"), _log, out _));
    }
}
