/*
 * Damages a preference file in one of several ways and checks that opening the store moves it
 * aside under a dated name, starts a fresh file and tells of it in the log and in StartupNotice.
 * Damage builds the bad file, either from raw bytes or by first letting the store write a sound
 * one and then spoiling it. The clock given to the store stands still, which makes the dated names
 * predictable. The last test marks the boundary: odd values in a sound file are not damage and are
 * handled one by one as they are read.
 */
using Beatrova.Platform.Device;
using Beatrova.Platform.Log;
using Beatrova.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Beatrova.Tests.Platform.Storage;

public sealed class DamagedPreferenceFileTests : IDisposable
{
    /// <summary>
    /// Shows up in file names as 20261222-093005. Changing it means changing the names the tests
    /// expect.
    /// </summary>
    private static readonly DateTime s_openedAt = new(2026, 12, 22, 9, 30, 5);

    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _logLines = new();
    private readonly DebugLog _log = new();

    public DamagedPreferenceFileTests() => _log.AddSink(_logLines);

    public void Dispose() => _folder.Dispose();

    private string DbPath => _folder.File("prefs.db");

    private SqlitePreferenceStore Open() => SqlitePreferenceStore.Open(DbPath, _log, () => s_openedAt);

    /// <summary>
    /// Each name must have a case in Damage, which throws for a kind it does not know.
    /// </summary>
    public static TheoryData<string> Damages => new() { "garbage", "truncated", "overwritten page", "free-list count", "wrong prefs table", "wrong version table", "garbage with wal" };

    private void MakeSoundFile(int rows)
    {
        using var store = Open();
        for (var i = 0; i < rows; i++)
        {
            // Long values make the table spread over many pages: 200 rows of 300 characters are
            // about 60,000 bytes, enough for halving the file or spoiling a page at offset 20,480
            // to hit stored data.
            store.SetString($"key_star_{i}", new string((char)('a' + (i % 26)), 300));
        }
    }

    private static void RawSql(string path, string sql)
    {
        // Without pooling, disposing the connection really closes the file, so no handle is left
        // when the store opens it or the test moves on.
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void Damage(string kind)
    {
        var garbage = new byte[16384];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        var random = new SeededRandom(77);
        for (var i = 0; i < garbage.Length; i++)
        {
            garbage[i] = (byte)random.Range(0, 256);
        }

        switch (kind)
        {
            case "garbage":
                File.WriteAllBytes(DbPath, garbage);
                break;
            case "garbage with wal":
                File.WriteAllBytes(DbPath, garbage);
                // The companions get content too, because a write-ahead log left behind would sit
                // beside the fresh prefs.db under the name SQLite looks for.
                File.WriteAllBytes(DbPath + "-wal", garbage.AsSpan(0, 4000).ToArray());
                File.WriteAllBytes(DbPath + "-shm", new byte[32768]);
                break;
            case "truncated":
                MakeSoundFile(200);
                using (var f = new FileStream(DbPath, FileMode.Open))
                {
                    f.SetLength(f.Length / 2);
                }

                break;
            case "overwritten page":
                MakeSoundFile(200);
                using (var f = new FileStream(DbPath, FileMode.Open))
                {
                    // Page 1 (the header and schema) stays; a b-tree page in the middle does not.
                    f.Position = 4096 * 5;
                    f.Write(garbage, 0, 4096);
                }

                break;
            case "free-list count":
                MakeSoundFile(20);
                using (var f = new FileStream(DbPath, FileMode.Open))
                {
                    // Readable, but the header's free-page count is wrong: only the full check sees it.
                    f.Position = 36;
                    // SQLite keeps header numbers big-endian, so these four bytes claim 7 free
                    // pages.
                    f.Write([0, 0, 0, 7]);
                }

                break;
            case "wrong prefs table":
                // The file is sound as far as SQLite goes; only the columns are wrong. The 5 in it
                // must not be taken over, and the test expects key_coin to read 0 afterwards.
                RawSql(DbPath, "CREATE TABLE prefs(name TEXT, amount INTEGER, note TEXT); INSERT INTO prefs VALUES('key_coin', 5, '')");
                break;
            case "wrong version table":
                RawSql(DbPath, "CREATE TABLE schema_version(version INTEGER)");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_moved_aside_and_the_store_starts_fresh(string damage)
    {
        Damage(damage);
        File.WriteAllText(_folder.File("device-id"), "0123");
        File.WriteAllText(_folder.File("Beatrova.log"), "old log");
        var before = new Dictionary<string, byte[]>();
        // Taken after the damage and before the store opens, since opening is what renames the
        // files. Only the names present now are compared later.
        foreach (var name in _folder.FileNames())
        {
            before[name] = File.ReadAllBytes(_folder.File(name));
        }

        using (var store = Open())
        {
            Assert.Equal(0, store.GetInt("key_coin"));
            Assert.False(store.HasKey("key_star_0"));
            Assert.NotNull(store.StartupNotice);
            Assert.Contains("prefs.corrupt-20261222-093005.db", store.StartupNotice);
            store.SetInt("key_coin", 40);
        }

        // One damaged file gives one error line, however many things are wrong with it.
        var error = Assert.Single(_logLines.Errors);
        Assert.Contains("prefs.corrupt-20261222-093005.db", error);

        // The damaged file (and any companions) kept byte for byte under the new name.
        var moved = _folder.File("prefs.corrupt-20261222-093005.db");
        Assert.Equal(before["prefs.db"], File.ReadAllBytes(moved));
        if (before.TryGetValue("prefs.db-wal", out var wal))
        {
            // The log must keep the moved database's name plus -wal, or SQLite would no longer
            // match the two.
            Assert.Equal(wal, File.ReadAllBytes(moved + "-wal"));
            // The -shm is only an index SQLite rebuilds; it goes along but its bytes may change.
            Assert.True(File.Exists(moved + "-shm"));
        }

        // Nothing else was touched.
        Assert.Equal("0123", File.ReadAllText(_folder.File("device-id")));
        Assert.Equal("old log", File.ReadAllText(_folder.File("Beatrova.log")));

        // The fresh file is sound and keeps what is written to it from now on.
        using (var store = Open())
        {
            // The notice belongs to the opening that moved the file; the next start finds a sound
            // file and says nothing.
            Assert.Null(store.StartupNotice);
            Assert.Equal(40, store.GetInt("key_coin"));
            Assert.Equal("ok", store.Database.CheckIntegrity());
        }

        // Still the one line from the first opening.
        Assert.Single(_logLines.Errors);
    }

    [Fact]
    public void A_second_damage_in_the_same_second_gets_its_own_name()
    {
        Damage("garbage");
        using (Open())
        {
        }

        // The first Open left a sound prefs.db behind, so it is spoiled again. The clock has not
        // moved, the dated name is taken, and the second file gets -2 before its extension.
        Damage("garbage");
        using (var store = Open())
        {
            Assert.Contains("prefs.corrupt-20261222-093005-2.db", store.StartupNotice);
        }

        Assert.Contains("prefs.corrupt-20261222-093005.db", _folder.FileNames());
        Assert.Contains("prefs.corrupt-20261222-093005-2.db", _folder.FileNames());
        Assert.Equal(2, _logLines.Errors.Count);
    }

    [Fact]
    public void Values_that_are_neither_ints_nor_strings_read_as_defaults_and_a_number_beyond_32_bits_as_the_nearest_one()
    {
        using (var store = Open())
        {
            store.SetInt("keep", 1);
        }

        // SQLite lets a row hold a value of another type than the store writes. 9000000000 is
        // above 2147483647, so it reads as that limit, while the real, the blob and the NULL give
        // the caller's default.
        RawSql(DbPath, "INSERT INTO prefs VALUES('real', 2.5), ('blob', x'00ff'), ('huge', 9000000000), ('null', NULL)");

        using (var store = Open())
        {
            Assert.Null(store.StartupNotice);
            Assert.Equal(1, store.GetInt("keep"));
            Assert.Equal(-1, store.GetInt("real", -1));
            Assert.Equal("d", store.GetString("blob", "d"));
            Assert.Equal(int.MaxValue, store.GetInt("huge", -1));
            Assert.Equal(-1, store.GetInt("null", -1));
        }

        // Only the number beyond 32 bits is told: it is the one the game would otherwise lose.
        Assert.Equal(["Storage: huge holds 9000000000, beyond a 32-bit whole number; it reads as 2147483647."], _logLines.Errors);
    }
}
