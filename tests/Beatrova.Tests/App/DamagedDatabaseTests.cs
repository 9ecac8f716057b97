/*
 * Drives the game as a child process through two runs on one data folder, with the database
 * damaged in between. The first run saves progress and is killed, and its database is folded into
 * a single file so that the damage reaches all of it. The second run must report fresh progress
 * and a notice; it is killed before the test inspects the folder. The checks then compare the
 * moved file, the error output, the log and the untouched files with what was recorded before that
 * run.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Beatrova.Tests.App;

/// <summary>
/// The real game started on a damaged prefs.db: the file is moved aside as
/// prefs.corrupt-&lt;time&gt;.db, an error line says so, the toast tells the player in one line,
/// the game starts fresh, and nothing else in the data folder is touched.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Process")]
public sealed partial class DamagedDatabaseTests(DisplayFixture display) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private string DbPath => Path.Combine(_data.Path, "prefs.db");

    [SkippableTheory]
    [InlineData("truncated")]
    [InlineData("garbage")]
    [InlineData("wrong schema")]
    public void A_damaged_database_is_moved_aside_and_the_game_starts_fresh(string damage)
    {
        var screen = display.Require();
        SaveSomeProgress(screen);
        Damage(damage);
        // Read after the damage and before the game starts, so the moved file can be compared byte
        // for byte with what the game found.
        var damagedBytes = File.ReadAllBytes(DbPath);
        var bystander = Path.Combine(_data.Path, "keep-me.txt");
        File.WriteAllText(bystander, "not the game's");
        // Leaves out paths that begin with the database's own, which covers prefs.db-wal and
        // prefs.db-shm too, since the game may move or replace those.
        var before = Directory.GetFileSystemEntries(_data.Path, "*", SearchOption.AllDirectories).Where(f => !f.StartsWith(DbPath, StringComparison.Ordinal)).ToHashSet();

        using var game = ChildProcess.Game(screen, "--data-dir", _data.Path, "--stress-progress");
        Assert.True(game.WaitFor(l => l.Any(s => s.StartsWith("ready ", StringComparison.Ordinal)), Timeout), game.ErrorText);
        // The toast is awaited separately from the ready line, so the test does not depend on
        // which is printed first.
        Assert.True(game.WaitFor(l => l.Any(s => s.StartsWith("toast ", StringComparison.Ordinal)), Timeout), "no notice was shown");
        var ready = game.Lines().First(s => s.StartsWith("ready ", StringComparison.Ordinal));
        var notice = game.Lines().First(s => s.StartsWith("toast ", StringComparison.Ordinal));
        // With the process gone, nothing changes the files while they are checked below.
        game.KillHard();

        // Fresh progress: no coins, only the songs every start unlocks.
        Assert.StartsWith("ready coins=0 songs=tutorial,Firstlight,Skipstone ", ready, StringComparison.Ordinal);

        var moved = Assert.Single(Directory.GetFiles(_data.Path, "prefs.corrupt-*.db"));
        // The search pattern above accepts any text after the hyphen; this holds the name to eight
        // digits, a hyphen and six digits.
        Assert.Matches(CorruptName(), Path.GetFileName(moved));
        Assert.Equal(damagedBytes, File.ReadAllBytes(moved));
        var error = Assert.Single(game.ErrorText.Split('\n'), l => l.Contains("moved it aside", StringComparison.Ordinal));
        Assert.Contains(Path.GetFileName(moved), error, StringComparison.Ordinal);

        var logFile = Assert.Single(Directory.GetFiles(_data.Path, "Beatrova.log", SearchOption.AllDirectories));
        Assert.Contains(File.ReadLines(logFile), l => l.Contains(" ERROR Storage: ", StringComparison.Ordinal) && l.Contains(Path.GetFileName(moved), StringComparison.Ordinal));

        // One line in the window's toast tells the player.
        Assert.Equal($"toast Your saved progress could not be read and was reset. The old file was kept as {Path.GetFileName(moved)}. .", notice);

        Assert.Equal("not the game's", File.ReadAllText(bystander));
        // Checks only that the earlier entries still exist, so the second run may add files or
        // append to the log.
        Assert.All(before, f => Assert.True(Path.Exists(f), $"{f} was removed"));
        // The old path must hold a new, sound database, not just be free of the damaged one.
        Assert.Equal("ok", Integrity(DbPath));
    }

    [GeneratedRegex(@"^prefs\.corrupt-\d{8}-\d{6}\.db$")]
    private static partial Regex CorruptName();

    /// <summary>A run of the game that saves progress; its database is then folded into one whole file.</summary>
    private void SaveSomeProgress(string screen)
    {
        using (var game = ChildProcess.Game(screen, "--data-dir", _data.Path, "--stress-progress"))
        {
            // Waits for at least 51 reported steps, so there is saved progress whose loss the
            // second run can show.
            Assert.True(game.WaitFor(l => l.Count(s => s.StartsWith("done ", StringComparison.Ordinal)) > 50, Timeout), game.ErrorText);
            game.KillHard();
        }

        // Pooling is off so that disposing the connection really closes the file, which is about
        // to be overwritten or deleted.
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The checkpoint copies the write-ahead log into the main file, and leaving that
            // journal mode removes the log. Otherwise saved data could survive beside the damaged
            // file.
            cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE); PRAGMA journal_mode=DELETE;";
            cmd.ExecuteNonQuery();
        }

        Assert.False(File.Exists(DbPath + "-wal"), "the database is still in two files");
    }

    private void Damage(string damage)
    {
        switch (damage)
        {
            case "truncated":
                {
                    var bytes = File.ReadAllBytes(DbPath);
                    // Keeps the front half, header included: a 40960-byte file would become 20480
                    // bytes, while its header still describes the full size.
                    File.WriteAllBytes(DbPath, bytes[..(bytes.Length / 2)]);
                    break;
                }

            case "garbage":
                {
                    var bytes = new byte[8192];
                    for (var i = 0; i < bytes.Length; i++)
                    {
                        // A fixed formula gives the same bytes on each run: index 0 gives 0 and
                        // index 8 gives 25. The first byte already differs from the text that
                        // opens a SQLite file.
                        bytes[i] = (byte)((i * 131) ^ (i >> 3));
                    }

                    File.WriteAllBytes(DbPath, bytes);
                    break;
                }

            // Takes "wrong schema" and also any name not listed above, so a misspelt row would
            // land here without an error.
            default:
                {
                    // A sound SQLite file whose prefs table is not the game's.
                    File.Delete(DbPath);
                    using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "CREATE TABLE prefs(id INTEGER PRIMARY KEY, name TEXT, amount REAL); INSERT INTO prefs(name, amount) VALUES ('coins', 12.5);";
                    cmd.ExecuteNonQuery();
                    break;
                }
        }
    }

    private static string Integrity(string path)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        // ExecuteScalar returns just the first row: "ok" for a sound database, otherwise the first
        // problem found.
        return (string)cmd.ExecuteScalar()!;
    }
}
