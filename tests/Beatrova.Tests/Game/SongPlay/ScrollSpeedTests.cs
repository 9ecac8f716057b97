using Beatrova.Game.Core;
using Beatrova.Game.Scenes;
using Beatrova.Game.SongPlay;

namespace Beatrova.Tests.Game.SongPlay;

/// <summary>
/// The scroll speed changes where a note is drawn and nothing else: its true height, its trigger
/// area, its spawn and its judgement stay on the unscaled distance. Overlapping notes are drawn
/// earliest on top, ringed.
/// </summary>
public sealed class ScrollSpeedTests : IDisposable
{
    private readonly MatchFixture _match = new(frameTime: 1f / 100f);
    private readonly List<HitJudgement> _judged = new();

    public ScrollSpeedTests() => _match.Conductor.m_Judgements.Judged += _judged.Add;

    public void Dispose() => _match.Dispose();

    private SongGenerate Conductor => _match.Conductor;

    private static float Speed(SongMode mode) => MatchLayout.StartDistance / SongGenerate.GetDelayTime(mode);

    private static float BodyY(BeatNote note) => note.m_View!.m_Body!.Position.Y;

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(4f)]
    public void A_note_is_drawn_at_the_speeds_multiple_of_its_distance_and_judged_at_its_true_one(float scrollSpeed)
    {
        // HARD: 5 s of travel. One note at 3 s, pressed 60 ms late.
        _match.AddSong("Firstlight", SongMode.HARD, 30, (true, ChartText.Lane(1, 3000)));
        _match.Start("Firstlight", SongMode.HARD);
        Conductor.m_ScrollSpeed = scrollSpeed;
        Conductor.IsPlayerInput = false;
        Conductor.QueuePress(new LanePress(NotePos.DOWN, true, 3.06, PressSource.KEY));
        Conductor.QueuePress(new LanePress(NotePos.DOWN, false, 3.1, PressSource.KEY));

        Assert.True(_match.Host.StepUntil(() => Conductor.SongTime >= 1.0, 10));
        var note = Assert.Single(Conductor.m_DownBeatNotes);
        var level = MatchLayout.LaneY;
        var trueY = note.m_Transform.Position.Y;

        // Where it is (and is tested by the zone) is the clock's place at the unscaled speed, whatever the drawing.
        Assert.Equal(level + ((3.0 - Conductor.SongTime) * Speed(SongMode.HARD)), trueY, 3);
        Assert.Equal(NoteView.DrawnHeight(trueY, level, scrollSpeed), BodyY(note), 3);
        Assert.Equal(level + (scrollSpeed * (trueY - level)), BodyY(note), 3);

        Assert.True(_match.Host.StepUntil(() => _judged.Count == 1, 5));
        var hit = _judged[0];
        Assert.Equal(60.0, hit.OffsetMs, 3);
        Assert.Equal(GoalNote.Judge(0.06f * Speed(SongMode.HARD)), hit.Judgement);
    }

    [Fact]
    public void Notes_appear_at_the_same_moment_and_height_at_every_speed_and_are_never_drawn_over_the_score_bar()
    {
        _match.AddSong("Firstlight", SongMode.CRAZY, 30, (true, ChartText.Lane(0, 2000)));
        _match.Start("Firstlight", SongMode.CRAZY);
        Conductor.m_ScrollSpeed = 2.5f;

        // CRAZY travels 3 s: the note comes into being 3 s before its time, at the unscaled spawn height.
        Assert.True(_match.Host.StepUntil(() => Conductor.m_LeftBeatNotes.Count == 1, 10));
        var note = Conductor.m_LeftBeatNotes[0];
        Assert.InRange(Conductor.SongTime, -1.0, -0.98);
        Assert.Equal(MatchLayout.LaneY + MatchLayout.StartDistance, note.m_Transform.Position.Y, 1);

        // Drawn far above the view, it is see-through until it is below the lanes' top edge.
        var renderer = note.m_View!.m_Renderer!;
        Assert.True(BodyY(note) > MatchLayout.LanesTopY);
        Assert.Equal(0f, renderer.Color.A);
        Assert.True(_match.Host.StepUntil(() => BodyY(note) < MatchLayout.LanesTopY - 2f, 5));
        Assert.Equal(1f, renderer.Color.A);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.5f, true)]
    [InlineData(2.5f, false)]
    public void Overlapping_notes_of_a_lane_are_drawn_earliest_on_top_with_a_ring(float scrollSpeed, bool overlap)
    {
        // EASY: 7 s of travel, 2.4 units a second; notes 300 ms apart are 0.73 units apart, under a note's 1.7.
        _match.AddSong("Firstlight", SongMode.NORMAL, 30, (true, ChartText.Lane(3, 5000, 5300, 5600)));
        _match.Start("Firstlight", SongMode.NORMAL);
        Conductor.m_ScrollSpeed = scrollSpeed;
        Assert.True(_match.Host.StepUntil(() => Conductor.SongTime >= 2.0, 12));

        var notes = Conductor.m_RightBeatNotes;
        Assert.Equal(3, notes.Count);
        var orders = notes.Select(n => n.m_View!.m_Renderer!.SortingOrder).ToList();
        Assert.True(orders[0] > orders[1] && orders[1] > orders[2], "drawing orders " + string.Join(", ", orders));
        Assert.Equal([overlap, overlap, false], notes.Select(n => n.m_View!.IsRinged));
        if (overlap)
        {
            // The ring goes with its note's picture, over the later note.
            var first = notes[0].m_View!;
            Assert.Equal(first.m_Body!.Position.Y, first.m_Ring!.Transform.Position.Y, 3);
            Assert.True(first.m_Ring.SortingOrder > notes[1].m_View!.m_Renderer!.SortingOrder);
        }
    }
}
