using System.Diagnostics;

namespace Beatrova.Tests.Playthrough;

/// <summary>
/// The play-throughs' one clock: a monotonic tick for timing presses, and the wall clock only to
/// place the game's time-stamped log lines on it.
/// </summary>
internal static class PlayClock
{
#pragma warning disable RS0030 // A scripted player times real key presses against another process: it needs the real clocks.
    /// <summary>Monotonic seconds, comparable within this process.</summary>
    public static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>The monotonic moment of a local wall-clock time written by the game a moment ago.</summary>
    public static double FromLocalWallClock(DateTime local)
    {
        var now = Now;
        return now - (DateTime.Now - local).TotalSeconds;
    }
#pragma warning restore RS0030
}
