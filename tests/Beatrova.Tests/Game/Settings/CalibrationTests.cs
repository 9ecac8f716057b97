/*
 * Checks how Calibration turns taps along a steady beat into a suggested audio offset. Each test
 * starts one at a fixed time, feeds it taps placed relative to BeatTime, and reads the mean
 * deviation and the suggestion made from it. Lead-in beats are skipped, a beat counts once, and a
 * minimum number of taps is needed before there is a mean.
 */
using Beatrova.Game.Settings;

namespace Beatrova.Tests.Game.Settings;

public sealed class CalibrationTests
{
    private const double Start = 10.0;

    [Theory]
    [InlineData(40.0, 40)]
    [InlineData(-25.0, -25)]
    [InlineData(0.0, 0)]
    [InlineData(299.6, 300)]
    [InlineData(330.0, 300)]
    [InlineData(-340.0, -300)]
    public void Taps_a_steady_time_off_the_beat_suggest_that_offset(double lateMs, int suggested)
    {
        var c = new Calibration(Start);
        for (var beat = Calibration.LeadInBeats; !c.IsComplete; beat++)
        {
            Assert.True(c.AddTap(c.BeatTime(beat) + (lateMs / 1000.0)));
        }

        // The mean keeps the measured value while the suggestion is rounded and limited: 299.6
        // becomes 300, and 330 stays 330 as a mean but is suggested as 300.
        Assert.Equal(lateMs, c.MeanMs!.Value, 6);
        Assert.Equal(suggested, c.SuggestedOffsetMs);
    }

    [Fact]
    public void The_suggestion_is_the_mean_of_early_and_late_taps()
    {
        var c = new Calibration(Start);
        // The eight deviations add up to 240, so their mean is 30.
        double[] off = [10, 50, -20, 80, 30, 60, 0, 30];
        for (var i = 0; i < off.Length; i++)
        {
            c.AddTap(c.BeatTime(Calibration.LeadInBeats + i) + (off[i] / 1000.0));
        }

        Assert.Equal(30.0, c.MeanMs!.Value, 6);
        Assert.Equal(30, c.SuggestedOffsetMs);
    }

    [Fact]
    public void Lead_in_taps_double_taps_and_taps_after_the_last_do_not_count()
    {
        var c = new Calibration(Start);
        Assert.False(c.AddTap(Start + 0.01));
        Assert.False(c.AddTap(c.BeatTime(1)));
        Assert.False(c.AddTap(Start - 5));

        Assert.True(c.AddTap(c.BeatTime(2) + 0.02));
        // Beat 2 already has its tap, so the later one is dropped and does not alter the recorded
        // deviation.
        Assert.False(c.AddTap(c.BeatTime(2) + 0.1));
        Assert.Single(c.DeviationsMs);

        for (var beat = 3; c.TapCount < Calibration.TapsWanted; beat++)
        {
            c.AddTap(c.BeatTime(beat) + 0.02);
        }

        // Beat 40 has not been tapped before; the tap is refused only because the wanted number is
        // reached.
        Assert.False(c.AddTap(c.BeatTime(40)));
        Assert.Equal(Calibration.TapsWanted, c.TapCount);
    }

    [Fact]
    public void Too_few_taps_suggest_nothing()
    {
        var c = new Calibration(Start);
        for (var i = 0; i < Calibration.TapsNeeded - 1; i++)
        {
            c.AddTap(c.BeatTime(Calibration.LeadInBeats + i));
        }

        Assert.Null(c.MeanMs);
        Assert.Null(c.SuggestedOffsetMs);
        // This tap leaves one beat out, which does no harm: the number of taps decides, not an
        // unbroken run. As each was exactly on the beat, the suggestion is 0 and no longer null.
        c.AddTap(c.BeatTime(Calibration.LeadInBeats + Calibration.TapsNeeded));
        Assert.Equal(0, c.SuggestedOffsetMs);
    }

    [Fact]
    public void A_tap_as_late_or_early_as_the_largest_offset_still_belongs_to_its_own_beat()
    {
        var c = new Calibration(Start);
        var late = AudioOffset.MaxMs / 1000.0;
        Assert.Equal(5, c.NearestBeat(c.BeatTime(5) + late));
        Assert.Equal(5, c.NearestBeat(c.BeatTime(5) - late));
    }
}
