using System.Globalization;
using Beatrova.Game.Progress;
using Beatrova.Platform.Device;
using Beatrova.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Beatrova.Tests.App;

/// <summary>
/// The real game writing progress (coins, unlocked songs, stars) as fast as it can, killed with
/// SIGKILL at twenty random moments and started again on the same data folder: every write it had
/// reported done is there after the restart, in a database that passes SQLite's own check, and
/// every star is there with the score row written with it, or neither is.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Process")]
public sealed class ProgressKillTests(DisplayFixture display) : IDisposable
{
    private const int Kills = 20;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private string DbPath => Path.Combine(_data.Path, "prefs.db");

    [SkippableFact]
    public void Progress_the_game_reported_saved_survives_every_kill()
    {
        var screen = display.Require();
        var random = new SeededRandom(20260601);
        var expected = new Dictionary<string, string>(StringComparer.Ordinal);
        var writesSeen = 0;
        var scoreRows = 0L;

        for (var round = 0; round <= Kills; round++)
        {
            using var game = ChildProcess.Game(screen, "--data-dir", _data.Path, "--stress-progress", "--fps", "0");
            if (round < Kills && random.Range(0, 6) == 0)
            {
                // Now and then while the game is still starting: opening the file, reading it back.
                Thread.Sleep(random.Range(100, 1500));
                game.KillHard();
            }
            else
            {
                Assert.True(game.WaitFor(l => l.Any(IsReady), Timeout), $"round {round}: the game never got ready{(game.HasExited ? $" (it ended with exit code {game.ExitCode})" : "")}: {game.ErrorText}");

                // The restarted game reads back what the last one reported done.
                var ready = game.Lines().First(IsReady);
                Assert.True(ReadyAgrees(ready, expected, out var why), $"round {round}: {why}");
                if (round == Kills)
                {
                    break;
                }

                // Mostly in the middle of a burst of writes, now and then right after the start.
                var writes = random.Range(0, 5) == 0 ? 0 : random.Range(1, 600);
                Assert.True(game.WaitFor(l => l.Count(IsDone) >= writes, Timeout), $"round {round}: the game stopped writing: {game.ErrorText}");
                Thread.Sleep(random.Range(0, 8));
                game.KillHard();
            }

            Assert.Equal("ok", IntegrityOfFileAsLeft());
            Assert.DoesNotContain(game.Lines(), l => l.StartsWith("failed ", StringComparison.Ordinal));
            var (done, inFlight) = Writes(game.Lines());
            writesSeen += done.Count;

            // Each star goes in one transaction with a score row: the rows on the disk are one per star
            // reported done, and one more exactly when the star the kill cut short is on the disk too.
            scoreRows += done.Count(w => IsStar(w.Key));
            var starLanded = false;
            if (inFlight is { } cut && IsStar(cut.Key))
            {
                using var store = SqlitePreferenceStore.Open(DbPath);
                starLanded = store.GetString(cut.Key, "(missing)") == cut.Value;
            }

            scoreRows += starLanded ? 1 : 0;
            Assert.True(ScoreRowsOnDisk() == scoreRows, $"round {round}: {ScoreRowsOnDisk()} score rows on the disk for {scoreRows} stars (the star cut short {(starLanded ? "is" : "is not")} on the disk)");
            foreach (var (key, value) in done)
            {
                expected[key] = value;
            }

            using (var store = SqlitePreferenceStore.Open(DbPath))
            {
                Assert.Null(store.StartupNotice);
                foreach (var (key, value) in expected)
                {
                    var stored = key == Keys.key_coin ? store.GetInt(key, -1).ToString(CultureInfo.InvariantCulture) : store.GetString(key, "(missing)");
                    if (stored != value && inFlight is { } pending && pending.Key == key && pending.Value == stored)
                    {
                        // The write under way when the game died made it to the disk as well.
                        expected[key] = stored;
                        continue;
                    }

                    Assert.True(stored == value, $"round {round}: {key} holds '{stored}' though '{value}' was reported saved");
                }
            }
        }

        Assert.True(writesSeen > Kills * 50, $"only {writesSeen} writes in {Kills} runs");
        Assert.DoesNotContain(Directory.GetFiles(_data.Path), f => f.Contains("corrupt", StringComparison.Ordinal));
    }

    [Fact]
    public void The_stress_switch_is_taken_but_not_offered_in_the_help()
    {
        var options = AppCommandLine.Parse(["--stress-progress", "--data-dir", _data.Path], TextWriter.Null, TextWriter.Null, out _);
        var help = new StringWriter(CultureInfo.InvariantCulture);
        AppCommandLine.Parse(["--help"], help, TextWriter.Null, out _);

        Assert.True(options?.StressProgress);
        Assert.False(AppCommandLine.Parse(["--data-dir", _data.Path], TextWriter.Null, TextWriter.Null, out _)?.StressProgress);
        Assert.Contains("--data-dir", help.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("stress", help.ToString(), StringComparison.OrdinalIgnoreCase);
    }

    private static bool IsStar(string key) => key.StartsWith(Keys.key_star_song, StringComparison.Ordinal);

    private long ScoreRowsOnDisk()
    {
        using var c = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = '" + ScoreBook.TableName + "'";
        if ((long)cmd.ExecuteScalar()! == 0)
        {
            return 0;
        }

        cmd.CommandText = "SELECT count(*) FROM " + ScoreBook.TableName;
        return (long)cmd.ExecuteScalar()!;
    }

    private static bool IsReady(string line) => line.StartsWith("ready ", StringComparison.Ordinal) && line.EndsWith(" .", StringComparison.Ordinal);

    // A line cut short by the kill lacks its end mark and proves nothing.
    private static bool IsDone(string line) => line.StartsWith("done ", StringComparison.Ordinal) && line.EndsWith(" .", StringComparison.Ordinal);

    /// <summary>The writes reported done, in order, and the one announced but not reported, if any.</summary>
    private static (List<(string Key, string Value)> Done, (string Key, string Value)? InFlight) Writes(IReadOnlyList<string> lines)
    {
        var done = new List<(string, string)>();
        (string, string)? inFlight = null;
        foreach (var line in lines)
        {
            var parts = line.Split(' ');
            if (parts is not [var what, _, var pair, "."])
            {
                continue;
            }

            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            if (eq < 0)
            {
                continue;
            }

            var write = (pair[..eq], pair[(eq + 1)..]);
            if (what == "begin")
            {
                inFlight = write;
            }
            else if (what == "done")
            {
                done.Add(write);
                inFlight = null;
            }
        }

        return (done, inFlight);
    }

    /// <summary>Whether the game's own view at start ("ready coins=… songs=… stars=id:a,b,c;…") holds every expected value.</summary>
    private static bool ReadyAgrees(string ready, Dictionary<string, string> expected, out string why)
    {
        var fields = ready.Split(' ').Where(p => p.Contains('=', StringComparison.Ordinal)).ToDictionary(p => p[..p.IndexOf('=', StringComparison.Ordinal)], p => p[(p.IndexOf('=', StringComparison.Ordinal) + 1)..]);
        var seen = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [Keys.key_coin] = fields["coins"],
            [Keys.key_unlocked_song] = fields["songs"],
        };
        foreach (var record in fields["stars"].Split(';'))
        {
            var colon = record.IndexOf(':', StringComparison.Ordinal);
            seen[Keys.key_star_song + record[..colon]] = record[(colon + 1)..];
        }

        foreach (var (key, value) in expected)
        {
            if (!seen.TryGetValue(key, out var read) || read != value)
            {
                why = $"the game started with {key} = '{read}', but '{value}' had been saved";
                return false;
            }
        }

        why = "";
        return true;
    }

    private string IntegrityOfFileAsLeft()
    {
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        return (string)cmd.ExecuteScalar()!;
    }
}
