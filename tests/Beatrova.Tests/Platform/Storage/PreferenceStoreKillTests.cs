/*
 * Runs a child process that writes preferences and reports each finished step, kills it, and
 * compares the file with the report. Each round uses its own key prefix on the same file, so
 * damage can build up and values from earlier rounds are checked again. The order within a round
 * matters: kill, read the child's lines, check the file as it was left, and only then open it
 * through the store.
 */
using System.Globalization;
using Beatrova.Platform.Device;
using Beatrova.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Beatrova.Tests.Platform.Storage;

/// <summary>
/// A writer killed with SIGKILL at random moments: the file must stay sound and hold every value
/// the writer saw set.
/// </summary>
[Trait("Category", "Process")]
public sealed class PreferenceStoreKillTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string DbPath => _folder.File("prefs.db");

    private static List<int> DoneSteps(IReadOnlyList<string> lines)
    {
        var done = new List<int>();
        foreach (var line in lines)
        {
            var parts = line.Split(' ');
            // A line cut short by the kill lacks its terminator and proves nothing.
            if (parts is ["done", var n, "."])
            {
                done.Add(int.Parse(n, CultureInfo.InvariantCulture));
            }
        }

        return done;
    }

    /// <summary>
    /// Uses a plain connection because the store moves a damaged file aside when it opens it, which
    /// would hide the very damage this looks for.
    /// </summary>
    private string IntegrityOfFileAsLeft()
    {
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        return (string)cmd.ExecuteScalar()!;
    }

    [Fact]
    public void A_writer_killed_mid_burst_leaves_a_sound_file_with_every_reported_value()
    {
        var random = new SeededRandom(20261222);
        // Grows over the rounds, so a value reported in round 0 must still be there after the last
        // kill.
        var reported = new Dictionary<string, int>();
        const int Rounds = 6;
        var killedWithWork = 0;

        for (var round = 0; round < Rounds; round++)
        {
            var prefix = "r" + round;
            using var child = ChildProcess.TestChild("prefs-burst", DbPath, prefix, "10000000");
            // Kill at a random moment: mostly mid-burst, sometimes while it is still opening.
            var linesBeforeKill = round == 0 ? 0 : random.Range(1, 400);
            // Waiting for a number of lines ties the kill to the child's progress instead of to
            // the machine's speed. Round 0 waits for none.
            Assert.True(child.WaitFor(l => l.Count >= linesBeforeKill, TimeSpan.FromSeconds(60)), $"round {round}: the child stopped early: {child.ErrorText}");
            Thread.Sleep(random.Range(0, 15));
            child.KillHard();

            var done = DoneSteps(child.Lines());
            // Steps must be reported as 0, 1, 2 and so on without a gap; the checks on the last
            // step below rest on that.
            Assert.Equal(Enumerable.Range(0, done.Count), done);
            if (done.Count > 0)
            {
                killedWithWork++;
            }

            Assert.Equal("ok", IntegrityOfFileAsLeft());

            using (var store = SqlitePreferenceStore.Open(DbPath))
            {
                Assert.Null(store.StartupNotice);
                foreach (var n in done)
                {
                    reported[$"{prefix}.{n}"] = n;
                }

                foreach (var (key, value) in reported)
                {
                    Assert.True(store.HasKey(key), $"round {round}: {key} was reported set but is missing");
                    Assert.Equal(value, store.GetInt(key, -1));
                }

                if (done.Count > 0)
                {
                    // The step after the last reported one may have been committed, but no later one.
                    var last = store.GetString("last");
                    Assert.StartsWith(prefix + ":", last);
                    // For round 3 the text "r3:57" gives 57.
                    var n = int.Parse(last[(prefix.Length + 1)..], CultureInfo.InvariantCulture);
                    // If 57 was the last step reported, the file may hold 57 or 58, as the kill
                    // can fall between a commit and its report. Key r3.59 must then be missing.
                    Assert.InRange(n, done[^1], done[^1] + 1);
                    Assert.False(store.HasKey($"{prefix}.{done[^1] + 2}"));
                }
            }
        }

        // Round 0 may be killed before any step is done. The other five waited for output, so at
        // least five rounds must have interrupted real work, or the test would prove little.
        Assert.True(killedWithWork >= Rounds - 1);
        // No opening in any round took the file for damaged.
        Assert.DoesNotContain(_folder.FileNames(), n => n.Contains("corrupt", StringComparison.Ordinal));
    }
}
