/*
 * Checks how DebugLog limits a line that keeps coming: a limited number of copies pass in a time
 * window, and the rest are counted and reported in a line of their own. Each test moves the fake
 * clock, writes to the log and reads what reached the memory sink.
 */
using System.Text.RegularExpressions;
using Beatrova.Platform.Log;

namespace Beatrova.Tests.Platform.Log;

public sealed partial class DebugLogRepeatTests
{
    /// <summary>
    /// The log's clock reads this field through a lambda, so assigning it moves time for the log.
    /// </summary>
    private double _now;
    private readonly MemoryLogSink _sink = new();
    private readonly DebugLog _log;

    public DebugLogRepeatTests()
    {
        _log = new DebugLog(() => _now);
        _log.AddSink(_sink);
    }

    [Fact]
    public void A_line_repeated_every_poll_while_a_service_is_down_is_held_back_and_counted()
    {
        const string Failing = "Notifications: the schedule could not be read: SQLite Error 14: 'unable to open database file'.";

        // 71 times in 105 s, as the schedule's poll did.
        for (var i = 0; i < 71; i++)
        {
            _now = i * 1.5;
            _log.Error(Failing);
        }

        // Writes out the count still pending; otherwise the copies held back last would be missing
        // from the sum of 71.
        _log.FlushRepeats();

        var copies = _sink.Errors.Count(e => e == Failing);
        var held = _sink.Errors.Select(e => HeldCount().Match(e)).Where(m => m.Success).Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(2 * DebugLog.RepeatLimit, copies);
        // Copies shown plus copies counted must equal the copies sent. With a limit of 5, for
        // example, 10 would be shown and 61 counted.
        Assert.Equal(71, copies + held.Sum());
        Assert.Equal(2, held.Count);
        Assert.All(_sink.Errors.Where(e => e != Failing), e => Assert.Contains("Notifications: the schedule", e, StringComparison.Ordinal));
    }

    [Fact]
    public void Different_lines_and_lines_spread_out_in_time_all_get_through()
    {
        for (var i = 0; i < 3 * DebugLog.RepeatLimit; i++)
        {
            // The copy that follows RepeatLimit others comes exactly one window after the first of
            // them, so no window ever overflows.
            _now = i * DebugLog.RepeatWindowSeconds / DebugLog.RepeatLimit;
            _log.Line("SaveData 7=1,0,0---key=key_star_7");
            _log.Line($"Song audio started {i}");
        }

        _log.FlushRepeats();

        Assert.Equal(3 * DebugLog.RepeatLimit, _sink.Lines.Count(l => l == "SaveData 7=1,0,0---key=key_star_7"));
        Assert.Equal(3 * DebugLog.RepeatLimit, _sink.Lines.Count(l => l.StartsWith("Song audio started ", StringComparison.Ordinal)));
        Assert.DoesNotContain(_sink.Lines, l => l.StartsWith("Log: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_plain_line_and_an_error_line_of_the_same_text_are_counted_apart()
    {
        for (var i = 0; i < DebugLog.RepeatLimit; i++)
        {
            // The clock stands still, so everything falls in one window. Counting by text alone
            // would hold back half of these lines.
            _log.Line("x");
            _log.Error("x");
        }

        // Lines holds errors as well as plain entries, hence twice the limit.
        Assert.Equal(2 * DebugLog.RepeatLimit, _sink.Lines.Count);
        Assert.Equal(DebugLog.RepeatLimit, _sink.Errors.Count);
    }

    [GeneratedRegex(@"^Log: the line "".*"" came (\d+) more time\(s\)")]
    private static partial Regex HeldCount();
}
