/*
 * Checks the events a match publishes for its judgements and the short history of press offsets
 * kept beside them. A handler added before the match starts collects each event in order, so tests
 * can step the host until a given number has arrived and then compare their contents. The last
 * test also feeds a standalone instance by hand to reach the limit of the history.
 */
using Beatrova.Game.Core;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Input;

namespace Beatrova.Tests.Game.SongPlay;

/// <summary>The match publishes one event per judgement, for the HUD, the results and a replay recorder.</summary>
public sealed class JudgementFeedTests : IDisposable
{
    private readonly MatchFixture _match = new(frameTime: 1f / 100f);
    private readonly List<HitJudgement> _seen = new();

    /// <summary>
    /// Subscribed before any match starts. Starting one empties the feed's counts but leaves this
    /// handler in place.
    /// </summary>
    public JudgementFeedTests() => _match.Conductor.m_Judgements.Judged += _seen.Add;

    public void Dispose() => _match.Dispose();

    private SongGenerate Conductor => _match.Conductor;

    [Fact]
    public void Auto_play_presses_publish_their_notes_with_no_offset_and_the_opponent_its_own_judgement()
    {
        // CRAZY: the lanes are on as the audio starts, at 3 s.
        _match.AddSong("Firstlight", SongMode.CRAZY, 30, (true, ChartText.Lane(2, 1000, 1500)), (false, ChartText.Lane(0, 1200)));
        Conductor.IsActiveAutoPlay = true;
        _match.Start("Firstlight", SongMode.CRAZY);
        // The last note is at 1.5 s and the audio starts at 3 s, so the third event comes about
        // 4.5 s after the start.
        Assert.True(_match.Host.StepUntil(() => _seen.Count == 3, 8));

        Assert.Equal(
            [(NoteType.PLAYER, NotePos.UP, 1.0), (NoteType.ENEMY, NotePos.LEFT, 1.2), (NoteType.PLAYER, NotePos.UP, 1.5)],
            _seen.Select(j => (j.Side, j.Lane, Math.Round(j.NoteTime, 6))));
        var player = _seen.Where(j => j.Side == NoteType.PLAYER).ToList();
        Assert.All(player, j => Assert.Equal((GoalBeat.PERFECT, PressSource.AUTO, 0.0), (j.Judgement, j.Source, j.OffsetMs)));
        var opponent = _seen.Single(j => j.Side == NoteType.ENEMY);
        // The opponent's judgement is not fixed, so a range is accepted. The check depends on the
        // order in which the enum declares its values.
        Assert.InRange(opponent.Judgement, GoalBeat.BAD, GoalBeat.GREAT);
        Assert.Equal(PressSource.NONE, opponent.Source);
        Assert.False(opponent.IsPressOnNote);
        Assert.True(double.IsNaN(opponent.OffsetMs));

        // The count takes in the opponent's judgement too, while the offsets hold only the
        // player's two presses.
        Assert.Equal(3, Conductor.m_Judgements.Count);
        Assert.Equal([0.0, 0.0], Enumerable.Range(0, Conductor.m_Judgements.HitErrorCount).Select(Conductor.m_Judgements.HitError));
    }

    [Fact]
    public void A_press_on_an_empty_lane_and_a_note_gone_by_are_misses_without_an_offset()
    {
        _match.AddSong("Firstlight", SongMode.CRAZY, 30, (true, ChartText.Lane(1, 500)));
        _match.Start("Firstlight", SongMode.CRAZY);
        // The LEFT button comes on as the audio starts, so the tap falls close to song time 0. The
        // chart's only note is in the DOWN lane, which leaves LEFT empty.
        Assert.True(_match.Host.StepUntil(() => _match.Button(NotePos.LEFT).IsActive, 4));

        _match.Host.TapKey(Key.Left);
        _match.Host.Step();
        var empty = Assert.Single(_seen);
        Assert.Equal((NoteType.PLAYER, NotePos.LEFT, GoalBeat.MISS, PressSource.KEY), (empty.Side, empty.Lane, empty.Judgement, empty.Source));
        // There is no note to give a time, so NaN stands in its place and no offset can be worked
        // out.
        Assert.True(double.IsNaN(empty.NoteTime));
        Assert.InRange(empty.SongTime, 0, 0.1);

        Assert.True(_match.Host.StepUntil(() => _seen.Count == 2, 5));
        var gone = _seen[1];
        Assert.Equal((NotePos.DOWN, GoalBeat.MISS, PressSource.NONE, 0.5), (gone.Lane, gone.Judgement, gone.Source, Math.Round(gone.NoteTime, 6)));
        Assert.True(gone.SongTime > gone.NoteTime, "the note was missed before its time");
        Assert.Equal(0, Conductor.m_Judgements.HitErrorCount);
        Assert.Equal(2, _match.Stats.miss);
    }

    [Fact]
    public void The_feed_keeps_the_latest_64_press_offsets_newest_last_and_a_new_match_starts_it_empty()
    {
        var feed = new JudgementFeed();
        for (var i = 0; i < 70; i++)
        {
            // The offset is song time minus note time in milliseconds, so round i gives i, late
            // being positive. The other two events of the round, a miss without a press and the
            // opponent's, must add no offset.
            feed.Publish(new HitJudgement(NoteType.PLAYER, NotePos.UP, GoalBeat.GREAT, PressSource.KEY, 10 + (i / 1000.0), 10));
            feed.Publish(new HitJudgement(NoteType.PLAYER, NotePos.UP, GoalBeat.MISS, PressSource.NONE, 11, 10));
            feed.Publish(new HitJudgement(NoteType.ENEMY, NotePos.UP, GoalBeat.GREAT, PressSource.NONE, 12, 12));
        }

        Assert.Equal(JudgementFeed.KeptHitErrors, feed.HitErrorCount);
        // Offsets 0 to 69 were published and 64 are kept, so the oldest six drop out and index 0
        // holds 6.
        Assert.Equal(Enumerable.Range(6, 64).Select(i => (double)i), Enumerable.Range(0, 64).Select(i => Math.Round(feed.HitError(i), 6)));
        // Three events in each of 70 rounds: the count is not limited as the history is.
        Assert.Equal(210, feed.Count);

        _match.AddSong("Firstlight", SongMode.CRAZY, 30, (true, []));
        // Published before the start so that there is something for the new match to clear.
        Conductor.m_Judgements.Publish(new HitJudgement(NoteType.PLAYER, NotePos.UP, GoalBeat.GREAT, PressSource.KEY, 1, 1));
        _match.Start("Firstlight", SongMode.CRAZY);
        Assert.Equal((0, 0), (Conductor.m_Judgements.Count, Conductor.m_Judgements.HitErrorCount));
    }
}
