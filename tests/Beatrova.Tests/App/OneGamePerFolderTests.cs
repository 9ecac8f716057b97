/*
 * Starts real game processes on one shared temporary data folder and judges them by their output
 * lines, exit code and files. One test keeps a first copy writing while a second starts, then
 * compares the folder before and after. The other kills the first copy in the middle of its writes
 * and checks that the next one gets ready with the coins last reported. Both rely on
 * --stress-progress, which makes the game print "ready", "done" and "failed" lines.
 */
namespace Beatrova.Tests.App;

/// <summary>
/// Two copies of the real game on one data folder: the second says so in one line and exits
/// with its own code before it writes anything; a killed first copy never blocks the next.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Process")]
public sealed class OneGamePerFolderTests(DisplayFixture display) : IDisposable
{
    /// <summary>
    /// The upper limit for each single wait, not for a whole test.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private static bool IsReady(IReadOnlyList<string> lines) => lines.Any(s => s.StartsWith("ready ", StringComparison.Ordinal));

    [SkippableFact]
    public void A_second_copy_on_the_same_folder_says_so_exits_with_its_code_and_touches_nothing()
    {
        var screen = display.Require();
        using var first = ChildProcess.Game(screen, "--data-dir", _data.Path, "--stress-progress");
        Assert.True(first.WaitFor(IsReady, Timeout), first.ErrorText);
        // More than twenty finished writes show that the first copy is well under way before its
        // folder is listed, so files made during startup are not mistaken for traces of the second
        // copy.
        Assert.True(first.WaitFor(l => l.Count(s => s.StartsWith("done ", StringComparison.Ordinal)) > 20, Timeout));
        // Sorted by ordinal because the file system promises no order; without it the later
        // comparison could fail on the same set of files.
        var entries = Directory.GetFileSystemEntries(_data.Path, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        var firstLogLine = File.ReadLines(Path.Combine(_data.Path, "Beatrova.log")).First();

        using var second = ChildProcess.Game(screen, "--data-dir", _data.Path);
        var code = second.ExitCodeWithin(Timeout);

        Assert.Equal(3, code);
        var said = second.ErrorText.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal($"Beatrova is already running on the data folder {_data.Path}; close it first, or start this one with --data-dir DIR on another folder.", Assert.Single(said));
        Assert.Empty(second.Lines());

        // The first copy's log was not rotated away, and nothing came or went.
        Assert.Equal(entries, Directory.GetFileSystemEntries(_data.Path, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList());
        Assert.Equal(firstLogLine, File.ReadLines(Path.Combine(_data.Path, "Beatrova.log")).First());
        Assert.False(File.Exists(Path.Combine(_data.Path, "Beatrova.1.log")));
        // The zero timeout asks only about what the first copy has printed so far: none of its
        // writes may have failed while the second copy tried to start.
        Assert.False(first.WaitFor(l => l.Any(s => s.StartsWith("failed ", StringComparison.Ordinal)), TimeSpan.Zero));
    }

    [SkippableFact]
    public void A_killed_game_never_blocks_the_next_one_and_its_progress_is_there()
    {
        var screen = display.Require();
        string lastCoins;
        using (var first = ChildProcess.Game(screen, "--data-dir", _data.Path, "--stress-progress"))
        {
            Assert.True(first.WaitFor(l => l.Count(s => s.StartsWith("done ", StringComparison.Ordinal) && s.Contains("key_coin=", StringComparison.Ordinal)) > 3, Timeout), first.ErrorText);
            first.KillHard();
            // Read after the kill, so that writes reported between the wait and the kill count
            // too. An earlier line would give too low a number and break the upper bound below.
            lastCoins = first.Lines().Last(s => s.StartsWith("done ", StringComparison.Ordinal) && s.Contains("key_coin=", StringComparison.Ordinal));
        }

        using var next = ChildProcess.Game(screen, "--data-dir", _data.Path, "--stress-progress");
        Assert.True(next.WaitFor(IsReady, Timeout), next.ErrorText);

        // The last write reported done is there; one more may have landed before the kill was felt.
        var done = int.Parse(lastCoins.Split(' ').Single(p => p.StartsWith("key_coin=", StringComparison.Ordinal))["key_coin=".Length..], System.Globalization.CultureInfo.InvariantCulture);
        var ready = next.Lines().First(s => s.StartsWith("ready ", StringComparison.Ordinal));
        var read = int.Parse(ready.Split(' ')[1]["coins=".Length..], System.Globalization.CultureInfo.InvariantCulture);
        // If the last report was key_coin=41, the next start must read 41, or 42 when one more
        // write reached the disk unreported. 40 would be a lost write.
        Assert.InRange(read, done, done + 1);
    }
}
