/*
 * Checks the preference store through its public calls, comparing the SQLite store with the
 * in-memory one and then testing what only a file can show. xUnit builds a new instance for each
 * test, so each gets its own temporary folder, log and `prefs.db` path. Tests of persistence
 * dispose one store and open another on the same path, so the second can answer only from the
 * file. The tests of failure block the file or its folder, then check that reads still answer from
 * memory and that the problem is reported through the log, a notice or `SaveProblem`.
 */
using Beatrova.Platform.Log;
using Beatrova.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Beatrova.Tests.Platform.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _logLines = new();
    private readonly DebugLog _log = new();

    public PreferenceStoreTests() => _log.AddSink(_logLines);

    public void Dispose() => _folder.Dispose();

    private string DbPath => _folder.File("prefs.db");

    /// <summary>
    /// The clock is pinned to one instant, so nothing the store takes from it can differ between
    /// runs.
    /// </summary>
    private SqlitePreferenceStore OpenSqlite() => SqlitePreferenceStore.Open(DbPath, _log, () => new DateTime(2026, 12, 22, 9, 30, 5));

    /// <summary>
    /// A kind other than "sqlite" gives the memory store, so a misspelt `InlineData` value would
    /// pass without touching a file.
    /// </summary>
    private IPreferenceStore Open(string kind) => kind == "sqlite" ? OpenSqlite() : new MemoryPreferenceStore();

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void Store_answers_the_games_reads_and_writes(string kind)
    {
        using var store = Open(kind);

        // A new installation: the game's defaults come back.
        Assert.Equal("tutorial", store.GetString("key_song", "tutorial"));
        Assert.Equal("0,0,0", store.GetString("key_star_7", "0,0,0"));
        Assert.Equal(0, store.GetInt("key_coin"));
        Assert.Equal("", store.GetString("missing"));
        Assert.False(store.HasKey("key_coin"));

        // The second write must replace the first, and the later read passes 7 as its default to
        // show that a stored -500 wins over it.
        store.SetInt("key_coin", 2000);
        store.SetInt("key_coin", -500);
        store.SetString("key_song", "tutorial,Bramble,Copperline");
        store.SetString("key_star_7", "1,0,0");
        store.SetString("empty", "");

        Assert.Equal(-500, store.GetInt("key_coin", 7));
        Assert.Equal("tutorial,Bramble,Copperline", store.GetString("key_song", "tutorial"));
        Assert.Equal("1,0,0", store.GetString("key_star_7", "0,0,0"));
        // A stored empty string is a value, not an absent key.
        Assert.True(store.HasKey("empty"));
        Assert.Equal("", store.GetString("empty", "default"));

        // A key read as the other type gives the default.
        Assert.Equal(42, store.GetInt("key_song", 42));
        // The stored number -500 is not converted to "-500"; asking for it as a string counts as
        // finding nothing.
        Assert.Equal("none", store.GetString("key_coin", "none"));

        // Writing the other type replaces the value.
        store.SetString("key_coin", "lots");
        Assert.Equal(9, store.GetInt("key_coin", 9));
        Assert.Equal("lots", store.GetString("key_coin"));

        // Keys are exact: letter case counts.
        Assert.False(store.HasKey("KEY_SONG"));

        store.DeleteKey("key_star_7");
        // Deleting a key that was never set must pass quietly, without an exception.
        store.DeleteKey("never-set");
        Assert.False(store.HasKey("key_star_7"));
        Assert.Equal("0,0,0", store.GetString("key_star_7", "0,0,0"));

        store.DeleteAll();
        Assert.False(store.HasKey("key_song"));
        Assert.Equal(0, store.GetInt("key_coin"));
        // Clearing empties the store but leaves it usable, so a write straight afterwards has to
        // work.
        store.SetInt("key_rate", 2);
        Assert.Equal(2, store.GetInt("key_rate"));
    }

    [Fact]
    public void Values_survive_closing_and_reopening()
    {
        // Quotes, a semicolon and an SQL statement would break or alter a command built by joining
        // strings, and the accented and Chinese characters would show a lossy encoding. The text
        // has to come back unchanged.
        var text = "Ünïcödé — 曲 — \"quotes\", commas, and 'apostrophes'; DROP TABLE prefs;";
        using (var store = OpenSqlite())
        {
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetInt("zero", 0);
            store.SetString("text", text);
            store.SetString("long", new string('x', 100_000));
            store.SetString("empty", "");
            store.SetInt("overwritten", 1);
            store.SetInt("overwritten", 2);
            store.SetInt("deleted", 5);
            store.DeleteKey("deleted");
            // Changing a key's type must reach the file too: after reopening, the number 11 is
            // found and a string read gives its default "d", so no trace of the old string is
            // left.
            store.SetString("retyped", "was a string");
            store.SetInt("retyped", 11);
        }

        using (var store = OpenSqlite())
        {
            Assert.Equal(int.MinValue, store.GetInt("min"));
            Assert.Equal(int.MaxValue, store.GetInt("max"));
            // Zero equals the default of `GetInt`, so only `HasKey` can tell a stored zero from a
            // missing key.
            Assert.True(store.HasKey("zero"));
            Assert.Equal(text, store.GetString("text"));
            Assert.Equal(100_000, store.GetString("long").Length);
            Assert.True(store.HasKey("empty"));
            Assert.Equal(2, store.GetInt("overwritten"));
            Assert.False(store.HasKey("deleted"));
            Assert.Equal(11, store.GetInt("retyped"));
            Assert.Equal("d", store.GetString("retyped", "d"));
            Assert.Null(store.StartupNotice);
            // The third opening below checks that this clearing was saved and not just applied in
            // memory.
            store.DeleteAll();
        }

        using (var store = OpenSqlite())
        {
            Assert.False(store.HasKey("min"));
            Assert.False(store.HasKey("text"));
        }

        // Ordinary use, including three openings, must log no error and leave no file with
        // "corrupt" in its name, which would mean a healthy database had been set aside as
        // damaged.
        Assert.Empty(_logLines.Errors);
        Assert.DoesNotContain(_folder.FileNames(), n => n.Contains("corrupt", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_write_is_committed_in_the_file_before_the_call_returns()
    {
        using var store = OpenSqlite();
        // A second connection sees only committed rows, so reading through it right after a call
        // shows that the call did not return with its transaction still open.
        using var other = store.Database.OpenConnection();

        // Gives null when the key has no row, which is how the deletion is recognised below.
        // Numbers arrive as text, so 250 is compared as "250".
        string? ReadOther(string key)
        {
            using var cmd = other.CreateCommand();
            cmd.CommandText = "SELECT value FROM prefs WHERE key = $k";
            cmd.Parameters.AddWithValue("$k", key);
            return cmd.ExecuteScalar()?.ToString();
        }

        store.SetInt("key_coin", 250);
        Assert.Equal("250", ReadOther("key_coin"));
        store.SetString("key_song", "tutorial,Bramble");
        Assert.Equal("tutorial,Bramble", ReadOther("key_song"));
        store.DeleteKey("key_coin");
        Assert.Null(ReadOther("key_coin"));
        // Two sets and one deletion make three: a deletion counts as a write.
        Assert.Equal(3, store.WriteCount);

        using var cmd = other.CreateCommand();
        // The journal mode is stored in the database file, but `synchronous` belongs to each
        // connection. The second check therefore covers what `OpenConnection` sets up on the
        // connections it hands out.
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", cmd.ExecuteScalar());
        cmd.CommandText = "PRAGMA synchronous";
        Assert.Equal(2L, cmd.ExecuteScalar()); // FULL
    }

    [Fact]
    public void Other_tables_share_the_file_and_keep_their_schema_versions()
    {
        // Collects the starting version of each upgrade that runs. Ending with 0 and 1 proves that
        // the repeated request for version 1 did not call the upgrade again.
        var upgrades = new List<int>();

        // Moves the table one step on from version `from`: 0 creates it, anything higher adds the
        // column. The command must carry the transaction, because Microsoft.Data.Sqlite refuses
        // one without it while a transaction is open on the connection.
        void Events(SqliteConnection c, SqliteTransaction t, int from)
        {
            upgrades.Add(from);
            using var cmd = c.CreateCommand();
            cmd.Transaction = t;
            cmd.CommandText = from < 1
                ? "CREATE TABLE events(id INTEGER PRIMARY KEY, name TEXT NOT NULL)"
                : "ALTER TABLE events ADD COLUMN payload TEXT";
            cmd.ExecuteNonQuery();
        }

        using (var store = OpenSqlite())
        {
            Assert.Equal(SqlitePreferenceStore.SchemaVersion, store.Database.GetSchemaVersion(SqlitePreferenceStore.SchemaName));
            Assert.Equal(0, store.Database.GetSchemaVersion("analytics"));
            // `EnsureSchema` returns the version it found, not the one it leaves: 0 on the first
            // call, 1 on the second, and 1 again when version 2 is requested after reopening.
            Assert.Equal(0, store.Database.EnsureSchema("analytics", 1, Events));
            Assert.Equal(1, store.Database.EnsureSchema("analytics", 1, Events));

            using var c = store.Database.OpenConnection();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO events(name) VALUES('level_start')";
            cmd.ExecuteNonQuery();

            store.SetInt("key_coin", 3);
            // Clearing the preferences leaves the queued events alone.
            store.DeleteAll();
        }

        using (var store = OpenSqlite())
        {
            Assert.Equal(1, store.Database.EnsureSchema("analytics", 2, Events));
            Assert.Equal(2, store.Database.GetSchemaVersion("analytics"));
            using var c = store.Database.OpenConnection();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT name || ':' || ifnull(payload, '-') FROM events";
            // The row queued before the upgrade is still there and its new column is null, which
            // the query shows as "-".
            Assert.Equal("level_start:-", cmd.ExecuteScalar());
        }

        Assert.Equal([0, 1], upgrades);
    }

    [Fact]
    public void A_write_the_file_refuses_is_logged_and_still_holds_for_the_run()
    {
        using var store = SqlitePreferenceStore.Open(DbPath, _log);
        store.SetInt("key_coin", 1);

        // Another writer holds the file's write lock (a second copy of the game, say).
        using var other = store.Database.OpenConnection();
        // The uncommitted update keeps the write lock until the rollback, which also discards the
        // 9 so that it can't be mistaken for a value the store saved.
        using (var blocker = other.BeginTransaction())
        {
            using (var cmd = other.CreateCommand())
            {
                cmd.Transaction = blocker;
                cmd.CommandText = "UPDATE prefs SET value = 9 WHERE key = 'key_coin'";
                cmd.ExecuteNonQuery();
            }

            // Must come before the blocked write, so that it gives up soon instead of holding up
            // the test.
            store.UseShortTimeouts();
            store.SetInt("key_coin", 2);
            // The file can't have taken the 2 while it is locked, so this answer comes from what
            // the store keeps in memory.
            Assert.Equal(2, store.GetInt("key_coin"));
            Assert.Contains(_logLines.Errors, l => l.Contains("could not save key_coin", StringComparison.Ordinal));
            blocker.Rollback();
        }

        store.SetInt("key_coin", 3);
        Assert.Equal(3, store.GetInt("key_coin"));
        // Closed early so that the next opening reads only what was saved. The `using` disposes
        // the store again at the end, so a second `Dispose` must do no harm.
        store.Dispose();
        using var reopened = SqlitePreferenceStore.Open(DbPath, _log);
        Assert.Equal(3, reopened.GetInt("key_coin"));
    }

    [Fact]
    public void An_empty_file_is_a_new_database_not_a_damaged_one()
    {
        File.WriteAllBytes(DbPath, []);
        using var store = OpenSqlite();
        Assert.Null(store.StartupNotice);
        store.SetInt("a", 1);
        Assert.Empty(_logLines.Errors);
        // The two side files belong to write-ahead logging and are present while the store is
        // open, so this check has to run before it closes. A further name would mean the empty
        // file had been moved aside.
        Assert.Equal(["prefs.db", "prefs.db-shm", "prefs.db-wal"], _folder.FileNames());
    }

    [Fact]
    public void The_store_falls_back_to_memory_when_the_folder_cannot_hold_a_file()
    {
        // A plain file where the data folder should be.
        File.WriteAllText(_folder.File("blocked"), "not a folder");
        // No directory can be created beneath a plain file, so opening the database here has to
        // fail.
        var folders = DataFolders.UnderDirectory(_folder.File("blocked"));

        using var store = SqlitePreferenceStore.OpenOrInMemory(folders, _log, out var notice);

        // Kept in memory, and tried again in case the folder becomes usable.
        Assert.NotNull(notice);
        Assert.Single(_logLines.Errors);
        store.SetInt("key_coin", 5);
        Assert.Equal(5, store.GetInt("key_coin"));
        Assert.NotNull(store.SaveProblem);
        // The one `SetInt` is still waiting for a file to go to.
        Assert.Equal(1, store.PendingCount);
        Assert.Equal("not a folder", File.ReadAllText(_folder.File("blocked")));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_not_taken_for_a_damaged_one()
    {
        // A folder where prefs.db should be: unreadable, but not damaged data to move aside.
        Directory.CreateDirectory(DbPath);

        // `Assert.Throws` accepts exactly `IOException`, not a derived type. `Open` passes the
        // failure on to its caller, whereas `OpenOrInMemory` on the same folder turns it into a
        // notice and a working store.
        Assert.Throws<IOException>(() => OpenSqlite());
        using var store = SqlitePreferenceStore.OpenOrInMemory(DataFolders.UnderDirectory(_folder.Path), _log, out var notice);

        Assert.Equal(0, store.GetInt("key_coin"));
        Assert.NotNull(store.SaveProblem);
        Assert.NotNull(notice);
        Assert.True(Directory.Exists(DbPath));
        Assert.DoesNotContain(_folder.FileNames(), n => n.Contains("corrupt", StringComparison.Ordinal));
    }
}
