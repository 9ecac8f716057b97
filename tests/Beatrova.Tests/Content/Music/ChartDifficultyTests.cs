/*
 * Holds freshly generated charts to the difficulty limits in ChartBounds. Figures composes a
 * song's score, generates a chart at one level and measures it, and the tests compare those
 * measurements per song, across the catalogue and from week to week. The chart files are not read
 * here. CommittedChartTests requires them to equal the generator's output, which is what carries
 * these results over to them.
 */
using Beatrova.Content.Music;
using Beatrova.Content.Music.Analysis;
using Beatrova.Game.SongData;

namespace Beatrova.Tests.Content.Music;

/// <summary>The shipped charts against the difficulty they promise, song by song and over the weeks.</summary>
public sealed class ChartDifficultyTests(ContentFixture content) : IClassFixture<ContentFixture>
{
    public static TheoryData<string> Songs => [.. WeekTable.SongNames];

    private ChartFigures Figures(string song, ChartLevel level)
    {
        var score = content.Library.Score(song);
        return ChartFigures.Of(score, ChartGenerator.Generate(score, level), level);
    }

    /// <summary>
    /// Single throws unless exactly one week contains the song, so a song listed in two weeks or in
    /// none fails here.
    /// </summary>
    private static int WeekOf(string song) => WeekTable.Weeks.Single(w => w.Songs.Contains(song)).Id;

    [Theory]
    [MemberData(nameof(Songs))]
    public void HardHasAtLeastTwiceEasysNotesAndEveryLaneItsShare(string song)
    {
        var easy = Figures(song, ChartLevel.Easy);
        var hard = Figures(song, ChartLevel.Hard);
        Assert.True(hard.Notes >= ChartBounds.HardOverEasyEach * easy.Notes, $"{song}: Hard {hard.Notes} notes, Easy {easy.Notes}");
        Assert.All(hard.LaneShares, share => Assert.InRange(share, ChartBounds.LaneShareMin, ChartBounds.LaneShareMax));
        Assert.True(hard.Chords > 0, $"{song}: Hard has two-lane chords");
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void BurstsOfFourToEightSixteenthsComeFromTheFourthWeekOn(string song)
    {
        var hard = Figures(song, ChartLevel.Hard);
        // The week picks one of two opposite demands. With bursts, the longest run must lie within
        // BurstMin to BurstMax; without them, a run of BurstMin - 1 sixteenths is the longest that
        // passes.
        if (ChartBounds.HasBursts(WeekOf(song)))
        {
            Assert.NotEmpty(hard.Bursts);
            Assert.InRange(hard.LongestRun, ChartBounds.BurstMin, ChartBounds.BurstMax);
        }
        else
        {
            Assert.True(hard.LongestRun < ChartBounds.BurstMin, $"{song} (week {WeekOf(song)}) has a run of {hard.LongestRun} sixteenths");
        }
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void EasyKeepsToQuartersAndEighths(string song)
    {
        var easy = Figures(song, ChartLevel.Easy);
        Assert.Equal(0, easy.OffEighths);
        Assert.True(easy.ClosestSteps >= ChartBounds.EasyClosestSteps, $"{song}: two Easy notes of one side {easy.ClosestSteps} sixteenths apart");
        Assert.Equal(0, easy.Chords);
    }

    [Fact]
    public void HardIsOnAverageTwoAndAHalfTimesEasy()
    {
        // This averages the songs' ratios and does not divide total notes by total notes, so a
        // long song weighs no more than a short one: 2.0 and 3.0 give 2.5 whatever their note
        // counts. The cast keeps the fraction.
        var ratios = WeekTable.SongNames.Select(s => Figures(s, ChartLevel.Hard).Notes / (double)Figures(s, ChartLevel.Easy).Notes).ToList();
        Assert.True(ratios.Average() >= ChartBounds.HardOverEasyMean, $"Hard over Easy on average {ratios.Average():0.00}");
    }

    [Fact]
    public void HardGetsDenserFromWeekToWeekAndFromSongToSongWithinAWeek()
    {
        // Starting at zero lets the first week pass, as it has no week before it.
        var previousWeek = 0.0;
        foreach (var week in WeekTable.Weeks)
        {
            var densities = week.Songs.Select(s => Figures(s, ChartLevel.Hard).PlayerDensity).ToList();
            for (var i = 1; i < densities.Count; i++)
            {
                Assert.True(densities[i] >= densities[i - 1], $"{week.Label}: {week.Songs[i]} ({densities[i]:0.00} notes/s) is lighter than {week.Songs[i - 1]} ({densities[i - 1]:0.00})");
            }

            // Only averages are compared between weeks, so a week may open with a lighter song
            // than the one that closed the week before. Equal values pass here and between songs.
            Assert.True(densities.Average() >= previousWeek, $"{week.Label} averages {densities.Average():0.00} notes/s, the week before {previousWeek:0.00}");
            previousWeek = densities.Average();
        }
    }
}
