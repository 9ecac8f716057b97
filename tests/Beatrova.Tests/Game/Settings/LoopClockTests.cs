using Beatrova.Game.Settings;

namespace Beatrova.Tests.Game.Settings;

[Collection(nameof(LoopClockTests))]
public sealed class LoopClockTests
{
    private const double Loop = 3.0;

    /// <summary>A device that plays from real time <paramref name="start"/> on and reports its position in steps of <paramref name="step"/>, read every <paramref name="frame"/> seconds.</summary>
    private static LoopClock Played(double start, double until, double step, double frame = 1.0 / 60.0)
    {
        var clock = new LoopClock(Loop);
        for (var real = 0.0; real <= until; real += frame)
        {
            var played = Math.Max(0, real - start);
            var reported = Math.Floor(played / step) * step;
            clock.Report(reported % Loop, real);
        }

        return clock;
    }

    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.037, 0.0)]
    [InlineData(0.037, 0.019)]
    [InlineData(0.5, 0.010)]
    public void The_place_is_the_device_s_own_however_late_it_started_and_however_coarse_its_reports(double start, double step)
    {
        var clock = Played(start, until: 7.9, step: step == 0 ? 1e-9 : step);

        // Past two loops (the wrap-arounds counted on), never ahead of the device and behind it by
        // less than half a report step.
        foreach (var real in new[] { 7.0, 7.9 })
        {
            Assert.InRange(clock.At(real) - (real - start), -((step / 2) + 0.0005), 0.0005);
        }
    }

    [Fact]
    public void There_is_no_place_before_the_device_has_moved_the_track_on()
    {
        var clock = new LoopClock(Loop);
        clock.Report(0, 10.0);
        clock.Report(0, 10.1);
        Assert.False(clock.IsRunning);
        Assert.True(double.IsNaN(clock.At(10.1)));

        clock.Report(0.05, 10.2);
        Assert.True(clock.IsRunning);
        Assert.Equal(0.05, clock.At(10.2), 9);
    }

    [Fact]
    public void A_stall_is_followed_once_its_reports_are_older_than_the_window()
    {
        var clock = new LoopClock(Loop);
        for (var real = 0.0; real < 1.0; real += 0.01)
        {
            clock.Report(real, real);
        }

        // The device holds for 0.3 s, then plays on: it is 0.3 s behind from then on.
        for (var real = 1.0; real < 5.0; real += 0.01)
        {
            clock.Report(Math.Max(1.0, real - 0.3) % Loop, real);
        }

        Assert.Equal(4.99 - 0.3, clock.At(4.99), 6);
    }
}
