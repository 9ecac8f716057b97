/*
 * Checks the log file on disk: the form of an entry, the files kept from earlier runs, writes from
 * several threads, and what happens when the file can't be opened or written. Each test works in
 * its own temporary folder, writes through a FileLogSink directly or by way of a DebugLog, and
 * reads the file back with ReadLines, often while the sink is still open.
 */
using System.Text.RegularExpressions;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;

namespace Beatrova.Tests.Platform.Log;

public sealed class FileLogSinkTests : IDisposable
{
    private static readonly Regex s_entry = new(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (ERROR )?\S", RegexOptions.Compiled);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// 0 names the current run's file, and higher numbers name older runs.
    /// </summary>
    private string LogFile(int runsAgo = 0) => _folder.File(FileLogSink.RunFileName(runsAgo));

    private static string[] ReadLines(string path)
    {
        // Opened the way another program would while the game still writes.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(s);
        // Empty entries are dropped, so a file without lines gives an empty array. A carriage
        // return would stay on the line and fail the exact comparisons.
        return r.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Each_entry_is_one_stamped_line_on_disk_as_soon_as_it_is_written()
    {
        // The sink's clock reads this captured variable, so changing it later changes the next
        // stamp.
        var now = new DateTime(2026, 12, 22, 9, 30, 5, 123);
        using var sink = new FileLogSink(_folder.Path, () => now);

        sink.Write("Song Name Bramble", isError: false);
        // The sink is still open here, so the entry must have left its buffers before Write
        // returned.
        Assert.Equal(["2026-12-22 09:30:05.123 Song Name Bramble"], ReadLines(LogFile()));

        now = now.AddSeconds(1);
        sink.Write("Exception in a sequence: boom\n   at A.B()\r\n   at C.D()", isError: true);
        var lines = ReadLines(LogFile());
        Assert.Equal(2, lines.Length);
        // Each line break, whether \n or \r\n, becomes " | ", and the stack trace keeps its own
        // indentation after it. That holds one entry to one line.
        Assert.Equal("2026-12-22 09:30:06.123 ERROR Exception in a sequence: boom |    at A.B() |    at C.D()", lines[1]);
        Assert.Equal(Path.Combine(_folder.Path, "Beatrova.log"), sink.FilePath);
    }

    [Fact]
    public void Lines_from_the_debug_log_reach_the_file_through_the_engine()
    {
        using var host = new TestHost();
        using var sink = new FileLogSink(_folder.Path);
        host.Engine.Log.AddSink(sink);

        // The static Debug calls carry no reference to the host; they arrive in the log of the
        // engine it started.
        Debug.Log("Song Bramble");
        Debug.LogError("Storage: could not save key_coin");

        var lines = ReadLines(LogFile());
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.Matches(s_entry, l));
        Assert.EndsWith(" Song Bramble", lines[0]);
        Assert.DoesNotContain("ERROR", lines[0]);
        Assert.EndsWith(" ERROR Storage: could not save key_coin", lines[1]);
    }

    [Fact]
    public void Each_run_gets_a_new_file_and_the_last_five_runs_are_kept()
    {
        for (var run = 1; run <= 7; run++)
        {
            // Disposed at the end of each pass, so one run's file is closed before the next run
            // renames it.
            using var sink = new FileLogSink(_folder.Path);
            sink.Write($"run {run}", isError: false);
        }

        Assert.Equal(["Beatrova.1.log", "Beatrova.2.log", "Beatrova.3.log", "Beatrova.4.log", "Beatrova.log"], _folder.FileNames());
        for (var runsAgo = 0; runsAgo < 5; runsAgo++)
        {
            var line = Assert.Single(ReadLines(LogFile(runsAgo)));
            // Run 7 is in Beatrova.log, run 6 in Beatrova.1.log and so on to run 3 in
            // Beatrova.4.log; runs 1 and 2 are gone.
            Assert.EndsWith($" run {7 - runsAgo}", line);
        }
    }

    [Fact]
    public void Lines_from_many_threads_stay_whole()
    {
        var log = new DebugLog();
        using (var sink = new FileLogSink(_folder.Path))
        {
            log.AddSink(sink);
            // Straight to the sink as well as through the log's own lock.
            var threads = Enumerable.Range(0, 8).Select(t => new Thread(() =>
            {
                for (var i = 0; i < 300; i++)
                {
                    if (i % 2 == 0)
                    {
                        // Every text is unique, so the log's limit on repeated lines holds none of
                        // them back.
                        log.Line($"thread {t} line {i} end");
                    }
                    else
                    {
                        sink.Write($"thread {t} line {i} end", isError: i % 3 == 0);
                    }
                }
            })).ToList();
            threads.ForEach(th => th.Start());
            // All threads must finish before the using block closes the sink, because a closed
            // sink drops lines silently.
            threads.ForEach(th => th.Join());
        }

        var lines = ReadLines(LogFile());
        Assert.Equal(8 * 300, lines.Length);
        Assert.All(lines, l => Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (ERROR )?thread \d line \d+ end$"), l));
        // Every entry once: none lost, none doubled.
        Assert.Equal(8 * 300, lines.Select(l => l[l.IndexOf("thread", StringComparison.Ordinal)..]).Distinct().Count());
    }

    [Fact]
    public void A_closed_sink_ignores_lines_and_a_folder_that_cannot_hold_a_file_gives_no_sink()
    {
        var sink = new FileLogSink(_folder.Path);
        sink.Dispose();
        sink.Write("after the end", isError: true);
        // The file exists, since opening the sink creates it, but the late line isn't in it.
        Assert.Empty(ReadLines(LogFile()));

        var blocked = _folder.File("blocked");
        // A plain file now stands where the log folder should be, so no log can be created under
        // that path.
        File.WriteAllText(blocked, "");
        var memory = new MemoryLogSink();
        var log = new DebugLog();
        log.AddSink(memory);
        // TryOpen turns the failure into null and one error in the given log, while the
        // constructor lets the IOException out.
        Assert.Null(FileLogSink.TryOpen(blocked, log));
        Assert.Single(memory.Errors);
        Assert.Throws<IOException>(() => new FileLogSink(blocked));
    }

    [Fact]
    public void A_full_disk_loses_lines_but_never_breaks_the_game_nor_its_exit()
    {
        // /dev/full refuses every write as a full disk does.
        var full = new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
        var sink = new FileLogSink(full, "/dev/full", () => new DateTime(2027, 1, 1));
        var log = new DebugLog();
        log.AddSink(sink);

        var lines = Record.Exception(() =>
        {
            sink.Write("SaveData 0=1,0,0---key=key_star_0", isError: false);
            // Longer than a default FileStream buffer of 4096 bytes, so it can't just wait in
            // memory.
            sink.Write(new string('x', 10_000), isError: true);
        });
        // Closing may flush what is left and fail again, so it is checked apart from the writes.
        var exit = Record.Exception(sink.Dispose);

        Assert.Null(lines);
        Assert.Null(exit);
    }

    [Fact]
    public void The_new_log_is_made_new_never_written_through_a_link_left_in_its_place()
    {
        var victim = _folder.File("victim.txt");
        File.WriteAllText(victim, "keep me");
        Directory.CreateDirectory(_folder.File("logs"));
        // Opening this path in the ordinary way would follow the link and write into victim.txt.
        File.CreateSymbolicLink(Path.Combine(_folder.File("logs"), "Beatrova.log"), victim);

        using (var sink = new FileLogSink(_folder.File("logs")))
        {
            sink.Write("a line", isError: false);
        }

        Assert.Equal("keep me", File.ReadAllText(victim));
        // The entry is in the logs folder while the link's target kept its text, so the sink
        // replaced the link with a file of its own.
        Assert.EndsWith(" a line", File.ReadAllText(Path.Combine(_folder.File("logs"), "Beatrova.log")).TrimEnd(), StringComparison.Ordinal);
    }
}
