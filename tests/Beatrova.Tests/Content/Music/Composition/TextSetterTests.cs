/*
 * Checks how TextSetter makes a rhythm carry a given number of syllables. Fit thins or splits the
 * notes of a phrase, Burst puts a run of sixteenths into the result, and a second Fit must leave
 * that run whole. Steps and lengths are counted in sixteenths.
 */
using Beatrova.Content.Music.Composition;

namespace Beatrova.Tests.Content.Music.Composition;

public sealed class TextSetterTests
{
    /// <summary>
    /// Eight notes over two bars: asking for fewer than eight syllables forces thinning, and asking
    /// for more forces splitting.
    /// </summary>
    private static readonly (int Step, int Length)[] s_Quarters = [(0, 4), (4, 4), (8, 4), (12, 4), (16, 4), (20, 4), (24, 4), (28, 2)];

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(13)]
    [InlineData(22)]
    public void ARhythmIsFittedToExactlyItsSyllablesKeepingTheBreathAndShortRuns(int syllables)
    {
        var fitted = TextSetter.Fit(s_Quarters, syllables, bars: 2, maxRun: 3);
        Assert.Equal(syllables, fitted.Count);
        Assert.Equal(0, fitted[0].Step);
        Assert.All(fitted, n => Assert.True(n.Step + n.Length <= TextSetter.Capacity(2), $"note at {n.Step} runs into the breath"));
        // Each note is paired with the next and must end no later than that one starts; touching
        // is allowed.
        Assert.True(fitted.Zip(fitted.Skip(1)).All(p => p.First.Step + p.First.Length <= p.Second.Step), "notes overlap");
        Assert.True(TextSetter.LongestRun(fitted) <= 3, $"a run of {TextSetter.LongestRun(fitted)} sixteenths");
    }

    [Fact]
    public void ThinningDropsWeakBeatsBeforeStrongOnes()
    {
        var fitted = TextSetter.Fit(s_Quarters, 4, bars: 2, maxRun: 3);
        // Halving eight notes to four removes steps 4, 12, 20 and 28 and keeps every other
        // quarter.
        Assert.Equal([0, 8, 16, 24], fitted.Select(n => n.Step));
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(8, 6)]
    [InlineData(20, 8)]
    public void ABurstIsARunOfExactlyItsLengthThatTheFitLeavesAlone(int start, int length)
    {
        var fitted = TextSetter.Fit(s_Quarters, 14, bars: 2, maxRun: 3);
        var burst = TextSetter.Burst(fitted, start, length);
        // The kept range reaches past the burst on both sides: start 4 with length 4 gives 3 to 9
        // around steps 4 to 7. Without it, maxRun 3 would forbid a run of four or more.
        var refitted = TextSetter.Fit(burst, 14, bars: 2, maxRun: 3, keepFrom: start - 1, keepTo: start + length + 1);
        Assert.Equal(14, refitted.Count);
        // Equality also shows that no neighbouring note has joined the burst and lengthened it.
        Assert.Equal(length, TextSetter.LongestRun(refitted));
        Assert.Equal(Enumerable.Range(start, length), refitted.Where(n => n.Step >= start && n.Step < start + length).Select(n => n.Step));
    }

    [Fact]
    public void MoreSyllablesThanAPhraseHoldsAreRefused()
    {
        Assert.Throws<FormatException>(() => TextSetter.Fit(s_Quarters, TextSetter.Capacity(2) + 1, bars: 2, maxRun: 3));
    }
}
