/*
 * Feeds hand-made judgements to MatchFeedback through a JudgementFeed and checks the figures it
 * derives, with no scene, clock or frames involved. Each test gets a new feed and a listener on
 * it, begun with a range of 200 ms. Play turns a string of letters into published judgements and
 * Press builds a single one with a chosen offset. Published judgements take effect at once, so a
 * test reads the results straight after. Match gathers figures over a whole week of songs, while
 * Song starts again at each BeginSong.
 */
using Beatrova.Game.Core;
using Beatrova.Game.SongPlay;

namespace Beatrova.Tests.Game.SongPlay;

/// <summary>The player's combo, accuracy, offsets and suggested audio offset, from the match's judgements.</summary>
[Collection(nameof(MatchFeedbackTests))]
public sealed class MatchFeedbackTests
{
    private readonly JudgementFeed _feed = new();
    private readonly MatchFeedback _feedback;

    public MatchFeedbackTests()
    {
        _feedback = new MatchFeedback(_feed);
        // The range in milliseconds to either side of a note's time. The histogram test's bar
        // widths depend on it.
        _feedback.BeginMatch(200);
    }

    // P G C B: presses on notes; M: a note gone by; E: a press on an empty lane; o: an opponent's note.
    private void Play(string judgements, double offsetMs = 0)
    {
        var t = 1.0;
        foreach (var c in judgements)
        {
            t += 0.25;
            // The offset applies only to presses on notes. A note gone by is reported 0.3 s after
            // its time with no press source, and a press on an empty lane has NaN as its note
            // time, since there is no note to measure from.
            _feed.Publish(c switch
            {
                'P' => Press(GoalBeat.PERFECT, t, offsetMs),
                'G' => Press(GoalBeat.GREAT, t, offsetMs),
                'C' => Press(GoalBeat.COOL, t, offsetMs),
                'B' => Press(GoalBeat.BAD, t, offsetMs),
                'M' => new HitJudgement(NoteType.PLAYER, NotePos.LEFT, GoalBeat.MISS, PressSource.NONE, t + 0.3, t),
                'E' => new HitJudgement(NoteType.PLAYER, NotePos.UP, GoalBeat.MISS, PressSource.KEY, t, double.NaN),
                'o' => new HitJudgement(NoteType.ENEMY, NotePos.DOWN, GoalBeat.GREAT, PressSource.NONE, t, t),
                _ => throw new ArgumentException(c.ToString()),
            });
        }
    }

    /// <summary>
    /// The press time is the note's time plus the offset, so a positive offset is a late press and
    /// a negative one an early press.
    /// </summary>
    private static HitJudgement Press(GoalBeat judgement, double noteTime, double offsetMs, PressSource source = PressSource.KEY) =>
        new(NoteType.PLAYER, NotePos.RIGHT, judgement, source, noteTime + (offsetMs / 1000), noteTime);

    /// <summary>
    /// In PGCMBBoooB the combo climbs to 3, falls to 0 at the miss, reaches 2 with the BADs,
    /// ignores the three opponent notes and ends at 3. A BAD therefore keeps a combo going, while
    /// an empty press (E) ends it just as a missed note does.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0)]
    [InlineData("PPPP", 4, 4)]
    [InlineData("PPGCBM", 0, 5)]
    [InlineData("PPPMPPPPPPE", 0, 6)]
    [InlineData("PGCMBBoooB", 3, 3)]
    [InlineData("PPooPPMPPPPPPPP", 8, 8)]
    public void The_combo_counts_judged_presses_a_miss_resets_it_and_the_longest_run_is_kept(string judgements, int combo, int maxCombo)
    {
        Play(judgements);

        Assert.Equal((combo, maxCombo), (_feedback.Combo, _feedback.Match.MaxCombo));
        Assert.Equal(combo >= MatchFeedback.ComboShownFrom, _feedback.IsComboShown);
    }

    [Fact]
    public void A_later_song_of_a_week_keeps_the_combo_and_the_match_figures_but_starts_its_own()
    {
        Play("PPPPPPMPPP");
        // The combo of 3 carries over, but the ticks of the earlier song are cleared.
        _feedback.BeginSong(150);
        Assert.Equal((3, 0), (_feedback.Combo, _feedback.TickCount));
        Play("GGGM");

        // The combo went on from 3 to 6 in the new song before its miss.
        Assert.Equal(0, _feedback.Combo);
        Assert.Equal((6, 9, 3, 2), (_feedback.Match.MaxCombo, _feedback.Match.Perfect, _feedback.Match.Great, _feedback.Match.Miss));
        // The song's longest run is 6 although only three presses fell within it, because the
        // carried combo counts towards it.
        Assert.Equal((6, 0, 3, 1), (_feedback.Song.MaxCombo, _feedback.Song.Perfect, _feedback.Song.Great, _feedback.Song.Miss));
        Assert.Equal(150, _feedback.Song.RangeMs);
    }

    /// <summary>
    /// With 90, 5, 3, 1 and 1 the sum is 9000 + 400 + 150 + 20 + 0 = 9570 over 100 notes, which is
    /// 95.7. With no notes at all the result is 100, not a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 100.0)]
    [InlineData(10, 0, 0, 0, 0, 100.0)]
    [InlineData(0, 0, 0, 0, 7, 0.0)]
    [InlineData(1, 1, 1, 1, 1, 50.0)]
    [InlineData(3, 1, 0, 0, 0, 95.0)]
    [InlineData(0, 0, 2, 2, 0, 35.0)]
    [InlineData(90, 5, 3, 1, 1, 95.7)]
    public void Accuracy_weighs_each_count_perfect_100_great_80_cool_50_bad_20_miss_0(int perfect, int great, int cool, int bad, int miss, double percent)
    {
        Assert.Equal(percent, HitTally.AccuracyOf(perfect, great, cool, bad, miss), 9);

        Play(new string('P', perfect) + new string('G', great) + new string('C', cool) + new string('B', bad) + new string('M', miss));
        Assert.Equal(percent, _feedback.Match.Accuracy, 9);
        Assert.Equal((perfect, great, cool, bad, miss), (_feedback.Match.Perfect, _feedback.Match.Great, _feedback.Match.Cool, _feedback.Match.Bad, _feedback.Match.Miss));
    }

    /// <summary>
    /// 19 presses are too few however large the mean, and a mean of exactly 10 is not yet beyond
    /// the limit. The change is the mean in whole milliseconds: 10.6 gives 11, and -62.5 gives -63,
    /// so a half goes away from zero.
    /// </summary>
    [Theory]
    [InlineData(19, 30.0, 0)]
    [InlineData(20, 10.0, 0)]
    [InlineData(20, -10.0, 0)]
    [InlineData(20, 10.6, 11)]
    [InlineData(20, 24.0, 24)]
    [InlineData(35, -18.4, -18)]
    [InlineData(64, -62.5, -63)]
    public void An_offset_is_suggested_from_20_presses_whose_mean_is_beyond_10_ms_with_the_mean_as_its_change(int presses, double meanMs, int change)
    {
        // Pairs of presses 4 ms either side of the mean (an odd one out on it): spread that leaves the mean.
        for (var i = 0; i < presses; i++)
        {
            var aside = presses % 2 == 1 && i == presses - 1 ? 0 : (i % 2 == 0 ? 4 : -4);
            _feed.Publish(Press(GoalBeat.GREAT, 1 + i, meanMs + aside));
        }

        Assert.Equal(meanMs, _feedback.Match.MeanMs, 6);
        Assert.Equal(change, MatchFeedback.SuggestedOffsetChange(_feedback.Match));
    }

    [Fact]
    public void Auto_play_and_misses_suggest_nothing()
    {
        for (var i = 0; i < 30; i++)
        {
            _feed.Publish(Press(GoalBeat.PERFECT, 1 + i, 0, PressSource.AUTO));
        }

        Play(new string('M', 30) + new string('E', 30));
        // Misses and empty presses add nothing to the press count, and the 30 presses that remain
        // are all marked as automatic.
        Assert.Equal((30, 30), (_feedback.Match.Presses, _feedback.Match.AutoPresses));
        Assert.Equal(0, MatchFeedback.SuggestedOffsetChange(_feedback.Match));
    }

    [Fact]
    public void Offsets_give_a_mean_a_spread_a_histogram_and_the_bars_latest_ticks()
    {
        double[] offsets = [-150, -30, -10, 0, 10, 30, 400];
        foreach (var (offset, i) in offsets.Select((o, i) => (o, i)))
        {
            _feed.Publish(Press(GoalBeat.COOL, 1 + i, offset));
        }

        var tally = _feedback.Match;
        Assert.Equal(offsets.Average(), tally.MeanMs, 9);
        // The spread is the population standard deviation: the squared differences are divided by
        // all seven presses, not by six.
        Assert.Equal(Math.Sqrt(offsets.Select(o => Math.Pow(o - offsets.Average(), 2)).Average()), tally.SpreadMs, 9);

        // 15 bars over ±200 ms: 26.7 ms each, the middle one from -13.3 to +13.3; beyond the range in the last.
        int[] bins = [.. Enumerable.Range(0, HitTally.HistogramBins).Select(tally.Histogram)];
        Assert.Equal(offsets.Length, bins.Sum());
        // -10, 0 and 10 share the middle bar. -150 lies 50 ms into the range, and 50 / 26.7 is
        // 1.9, so it goes to bar 1. 400 is out of range and is held in bar 14.
        Assert.Equal(3, bins[HitTally.HistogramBins / 2]);
        Assert.Equal((1, 1, 1, 1), (bins[1], bins[6], bins[8], bins[14]));

        Assert.Equal(offsets.Length, _feedback.TickCount);
        // Tick 0 is the newest press and the highest index the oldest. A tick keeps the true
        // offset of 400 even though the histogram limits it.
        Assert.Equal((400.0, GoalBeat.COOL), (Math.Round(_feedback.Tick(0).OffsetMs, 6), _feedback.Tick(0).Judgement));
        Assert.Equal(-150.0, _feedback.Tick(offsets.Length - 1).OffsetMs, 9);
        Assert.Equal(offsets.Average(), _feedback.RunningMeanMs, 9);
    }

    [Fact]
    public void The_running_mean_follows_the_latest_presses_only()
    {
        // Twenty presses at -40 are followed by twenty at 25. The running mean is exactly 25, so
        // no early press is left in it, while the match mean covers all forty: (-800 + 500) / 40 =
        // -7.5.
        for (var i = 0; i < 40; i++)
        {
            _feed.Publish(Press(GoalBeat.GREAT, 1 + i, i < 20 ? -40 : 25));
        }

        Assert.Equal(MatchFeedback.KeptTicks, _feedback.TickCount);
        Assert.Equal(25.0, _feedback.RunningMeanMs, 9);
        Assert.Equal(-7.5, _feedback.Match.MeanMs, 9);
    }

    /// <summary>
    /// 75 is no milestone although 25 and 50 are, and above 100 only full hundreds count: 300 does,
    /// 301 does not.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(25, true)]
    [InlineData(50, true)]
    [InlineData(75, false)]
    [InlineData(100, true)]
    [InlineData(300, true)]
    [InlineData(301, false)]
    public void Milestones_are_10_25_50_and_each_hundred(int combo, bool isMilestone) =>
        Assert.Equal(isMilestone, MatchFeedback.IsMilestone(combo));
}
