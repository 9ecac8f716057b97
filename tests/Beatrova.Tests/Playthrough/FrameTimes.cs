using System.Globalization;
using Beatrova.Game.SongPlay;

namespace Beatrova.Tests.Playthrough;

/// <summary>Reads the game's frame-time log (--frame-log) around a song's start.</summary>
public static class FrameTimes
{
    /// <summary>The longest a frame may take from Play to the count-in's first step.</summary>
    public const double BoundMs = 25;

    /// <summary>Seconds after the set-up's line (the instrumental's path) that are looked at: the count-in's first step.</summary>
    public const double AfterSetup = 1.0;

    /// <summary>
    /// No frame from the press of Play (the game's line that it gets the song ready) to the
    /// count-in's first step took longer than <see cref="BoundMs"/>. A frame the machine kept
    /// waiting counts only when the game's own work in it (its main thread's processor time and
    /// the collections' pauses) went past the bound too: a machine busy with other work can
    /// hold back any frame, and that is not the game freezing.
    /// </summary>
    /// <summary>The time of the last frame in the log now: a mark to take before a press, for <see cref="AssertNoFrozenFrame"/>.</summary>
    public static double Mark(string frameLog) => LastFrameAt(ReadShared(frameLog));

    public static void AssertNoFrozenFrame(string frameLog, string song, double since)
    {
        // The count-in's first step has come once the log is a second past the set-up.
        var until = PlayClock.Now + AfterSetup + 1;
        List<string> lines;
        double? from, setUp;
        do
        {
            Thread.Sleep(200);
            lines = ReadShared(frameLog);
            from = Find(lines, SongGenerate.GettingSongReadyLine + song, since);
            setUp = from is { } f ? Find(lines, "Path Sounds/", f) : null;
        }
        while ((from is null || setUp is null || LastFrameAt(lines) < setUp + AfterSetup) && PlayClock.Now < until + 10);

        Assert.True(from is not null, $"the frame-time log has no line that {song} was got ready after the press");
        Assert.True(setUp is not null, $"the frame-time log has no set-up of {song} after getting it ready");
        var frames = lines.Where(l => l.StartsWith("F ", StringComparison.Ordinal)).Select(l => l.Split(' '))
            .Select(p => (At: D(p[2]), Period: D(p[3]), Cpu: D(p[4]), Gc: D(p[5])))
            .Where(f => f.At > from && f.At <= setUp + AfterSetup)
            .ToList();
        Assert.NotEmpty(frames);
        var frozen = frames.Where(f => f.Period > BoundMs && f.Cpu + f.Gc > BoundMs).ToList();
        Assert.True(frozen.Count == 0, $"{frozen.Count} of {frames.Count} frames from Play to the count-in took over {BoundMs} ms of the game's own work: " +
            string.Join(", ", frozen.Select(f => FormattableString.Invariant($"{f.Period:0.0} ms at {f.At - from:0.000} s (main thread {f.Cpu:0.0} ms, collections {f.Gc:0.0} ms)"))));
    }

    private static double D(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>The time of the first log line with <paramref name="text"/> after <paramref name="after"/>.</summary>
    private static double? Find(List<string> lines, string text, double after)
    {
        foreach (var l in lines)
        {
            if (l.StartsWith("L ", StringComparison.Ordinal) && l.Contains(text, StringComparison.Ordinal) && D(l.Split(' ')[1]) is var at && at > after)
            {
                return at;
            }
        }

        return null;
    }

    private static double LastFrameAt(List<string> lines)
    {
        for (var i = lines.Count - 1; i >= 0; i--)
        {
            if (lines[i].StartsWith("F ", StringComparison.Ordinal))
            {
                return D(lines[i].Split(' ')[2]);
            }
        }

        return double.NegativeInfinity;
    }

    private static List<string> ReadShared(string path)
    {
        if (!File.Exists(path))
        {
            return [];
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            lines.Add(line);
        }

        // The game writes in blocks: a last line cut short is left for the next read.
        if (lines.Count > 0 && !lines[^1].StartsWith('#') && lines[^1].Split(' ').Length < 3)
        {
            lines.RemoveAt(lines.Count - 1);
        }

        return lines;
    }
}
