/*
 * Checks where the clock puts each sixteenth step under straight, swing and triplet feel, and that
 * a song's own groove reaches both its chart and its vocals. The first two tests build a clock
 * directly and compare its times with worked values and with its inverse. The last two go through
 * the song description: one composes and charts a song with a groove, the other feeds bad grooves
 * to the reader.
 */
using Beatrova.Content.Music;

namespace Beatrova.Tests.Content.Music;

// No engine and no process-wide instance: runs beside the other tests.
[Collection(nameof(MusicalClockTests))]
public sealed class MusicalClockTests
{
    [Theory]
    [InlineData(GrooveFeel.Straight, 0.5, new[] { 0, 125, 250, 375, 500 })]
    [InlineData(GrooveFeel.Swing, 0.6, new[] { 0, 150, 250, 400, 500 })]
    [InlineData(GrooveFeel.Swing, 0.5, new[] { 0, 125, 250, 375, 500 })]
    [InlineData(GrooveFeel.Triplet, 0.5, new[] { 0, 167, 333, 417, 500 })]
    public void TheFeelMovesTheSixteenthsInsideEachBeatOnly(GrooveFeel feel, double swing, int[] msOfFirstBeat)
    {
        // At 120 BPM a beat is 500 ms and a straight step 125 ms. Swing 0.6 puts the odd step at
        // 0.6 of its 250 ms eighth, so 150 and 250 + 150 = 400. Triplet moves the off-beat eighth
        // to two thirds of the beat, 333, with the odd steps halfway at 167 and 417.
        var clock = new MusicalClock(120, feel, swing);
        for (var s = 0; s <= 4; s++)
        {
            Assert.Equal(msOfFirstBeat[s], clock.SecondsAt(s) * 1000, 0.5);

            // Every beat repeats the first, bars and beats stay where straight time has them.
            Assert.Equal(msOfFirstBeat[s] + 2000, clock.SecondsAt(s + MusicalClock.StepsPerBar) * 1000, 0.5);
        }

        Assert.Equal(2.0, clock.SecondsAt(MusicalClock.StepsPerBar), 9);
        Assert.Equal(2.0, clock.BarSeconds, 9);
    }

    [Theory]
    [InlineData(GrooveFeel.Straight)]
    [InlineData(GrooveFeel.Swing)]
    [InlineData(GrooveFeel.Triplet)]
    public void TimeRisesWithTheStepAndFindsItsWayBack(GrooveFeel feel)
    {
        var clock = new MusicalClock(133, feel, 0.66);
        var previous = -1.0;
        for (var s = 0; s < 200; s++)
        {
            var t = clock.SecondsAt(s);
            Assert.True(t > previous, $"step {s}");
            // Four milliseconds late must still round back to the same step, and the narrowest gap
            // here is about 75 ms.
            Assert.Equal(s, clock.NearestStep(t + 0.004));
            Assert.Equal(clock.FrameAt(s), MusicalClock.FramesOf(t));

            // Half a step lies halfway between its neighbours.
            Assert.Equal((t + clock.SecondsAt(s + 1)) / 2, clock.SecondsAt(s + 0.5), 9);
            previous = t;
        }
    }

    [Theory]
    [InlineData("swing", 0.62, GrooveFeel.Swing)]
    [InlineData("triplet", 0.58, GrooveFeel.Triplet)]
    public void ASongsGrooveSetsTheClockThatChartsAndVoicesUse(string feel, double swing, GrooveFeel expected)
    {
        var d = ShortSong.Description with { Groove = new SongGroove { Feel = feel, Swing = swing } };
        var score = SongComposer.Compose(d);
        Assert.Equal(expected, score.Clock.Feel);
        var chart = ChartGenerator.Generate(score, ChartLevel.Hard);
        // Only odd steps move under these feels, so an even one could not tell the grooved clock
        // from the straight one.
        var offBeat = score.VocalNotes.First(n => n.Step % 2 == 1);
        Assert.Contains(chart.Notes.SelectMany(s => s.SectionNotes), e => e.TimeMs == score.Clock.ChartMsAt(offBeat.Step));
        Assert.NotEqual(new MusicalClock(d.Bpm).ChartMsAt(offBeat.Step), score.Clock.ChartMsAt(offBeat.Step));
    }

    [Theory]
    [InlineData("""{ "feel": "bounce" }""")]
    [InlineData("""{ "feel": "swing", "swing": 0.8 }""")]
    [InlineData("""{ "humanizeMs": 30 }""")]
    public void ABadGrooveIsRefused(string groove)
    {
        // The groove goes in just ahead of the tail, which leaves the rest of the description
        // valid, so the refusal can only come from the groove.
        var json = ShortSong.Json.Replace("\"tailSeconds\"", $"\"groove\": {groove},\n  \"tailSeconds\"");
        Assert.Throws<FormatException>(() => SongDescriptionJson.Read(json));
    }
}
