/*
 * Drives a TestHost by hand, one Step per frame, with a FrameTimeLog attached to its engine and
 * log, and checks what ends up in the file. Frame lines start with "F " and carry a number, a
 * clock time in seconds and the milliseconds since the previous frame; log lines start with "L ".
 * The file is read only after the log is disposed. The other tests count allocations while frames
 * are logged and attach to a path that cannot be created.
 */
using System.Globalization;
using Beatrova.Platform.Hosting;

namespace Beatrova.Tests.App;

/// <summary>The frame-time log the game writes on request (--frame-log): a line a frame, the log's lines between, nothing allocated per frame.</summary>
public sealed class FrameTimeLogTests
{
    [Fact]
    public void Every_frame_gets_a_line_with_its_time_since_the_one_before_and_log_lines_fall_between_them()
    {
        using var folder = new TempFolder();
        var path = folder.File("frames.log");
        using var host = new TestHost(0.02f);
        using (FrameTimeLog.Attach(host.Engine, host.Engine.Log, path))
        {
            host.Step();
            host.Step();
            // The embedded newline is deliberate: the assertion below expects a space in its
            // place, so a message can never spread over two lines of the file.
            host.Engine.Log.Line("Song audio started: Test\nsecond line");
            host.Step();
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(FrameTimeLog.Header, lines[0]);
        var frames = lines.Where(l => l.StartsWith("F ", StringComparison.Ordinal)).Select(l => l.Split(' ')).ToList();
        Assert.Equal(3, frames.Count);
        Assert.Equal(["1", "2", "3"], frames.Select(f => f[1]));
        var times = frames.Select(f => double.Parse(f[2], CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(times.Order(), times);

        // The first frame has none before it; the others are timed on the engine's real-time clock.
        Assert.Equal(0, double.Parse(frames[0][3], CultureInfo.InvariantCulture));
        // Frame numbers start at 1 and list indexes at 0, so frame 2 is checked against times[1] -
        // times[0]. The factor 1e3 turns seconds into the milliseconds of the fourth field,
        // compared to two decimals.
        Assert.All(frames.Skip(1), f => Assert.Equal((times[int.Parse(f[1], CultureInfo.InvariantCulture) - 1] - times[int.Parse(f[1], CultureInfo.InvariantCulture) - 2]) * 1e3, double.Parse(f[3], CultureInfo.InvariantCulture), 2));

        // One log line stays one line, between the frames it was written between.
        var logged = Array.FindIndex(lines, l => l.StartsWith("L ", StringComparison.Ordinal) && l.EndsWith("Song audio started: Test second line", StringComparison.Ordinal));
        Assert.True(logged > Array.FindIndex(lines, l => l.StartsWith("F 2 ", StringComparison.Ordinal)));
        Assert.True(logged < Array.FindIndex(lines, l => l.StartsWith("F 3 ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Logging_a_frame_allocates_nothing()
    {
        using var folder = new TempFolder();
        using var host = new TestHost(0.02f);
        using var log = FrameTimeLog.Attach(host.Engine, host.Engine.Log, folder.File("frames.log"));
        // These 600 frames run before the counter starts, so allocations made only in the first
        // frames are not charged to the 3000 measured ones.
        for (var i = 0; i < 600; i++)
        {
            host.Step();
        }

        var start = ThreadAllocations.Start();
        for (var i = 0; i < 3000; i++)
        {
            host.Step();
        }

        Assert.Equal(0, ThreadAllocations.Since(start));
    }

    [Fact]
    public void A_log_that_cannot_be_made_says_so_and_the_game_runs_on()
    {
        using var folder = new TempFolder();
        using var host = new TestHost(0.02f);
        // A plain file stands where the log's parent folder would have to be, so creating the log
        // below it must fail.
        File.WriteAllText(folder.File("taken"), "");
        Assert.Null(FrameTimeLog.Attach(host.Engine, host.Engine.Log, Path.Combine(folder.File("taken"), "frames.log")));
        Assert.Contains(host.Log.Errors, e => e.Contains("frame-time log", StringComparison.Ordinal));
        host.Step();
    }
}
