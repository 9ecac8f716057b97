/*
 * Runs a started match frame by frame and checks how a note gets its judgement: from a key press
 * in its lane, from reaching the miss line, from auto play or, for opponent notes, from reaching
 * their button. The constructor starts one song and steps past the count-in, so the buttons are
 * live when a test begins. A typical test places a note that hangs still, steps one frame so the
 * goal zone lists it in m_CurrentBeatNotes, then taps a key and steps again so the press is
 * handled. Results are read from the note, the zone's list and the match's shared Stats.
 */
using System.Numerics;
using Beatrova.Game.Core;
using Beatrova.Game.Runtime;
using Beatrova.Game.Scenes;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Input;

namespace Beatrova.Tests.Game.SongPlay;

public sealed class LaneJudgementTests : IDisposable
{
    /// <summary>
    /// One distance for each judgement, in the order the static test expects them. The first is the
    /// limit less a tiny step, so it is still PERFECT, while 0.33 itself is already GREAT.
    /// </summary>
    private static readonly float[] s_judgedDistances = [0.3299999f, 0.33f, 0.5f, 0.8f];

    private readonly MatchFixture _match = new();

    public LaneJudgementTests()
    {
        _match.AddSong("Firstlight", SongMode.HARD, 400, (true, []));
        _match.Start("Firstlight", SongMode.HARD);

        // Past the count-in: the buttons are on.
        _match.Host.StepSeconds(4.2);
        // Presses on inactive buttons do nothing, so without this check a test that expects no
        // judgement could pass for the wrong reason.
        Assert.True(_match.Button(NotePos.LEFT).IsActive);
    }

    public void Dispose() => _match.Dispose();

    private SongGenerate Conductor => _match.Conductor;

    private MatchStats Stats => _match.Stats;

    [Theory]
    [InlineData(0f, GoalBeat.PERFECT)]
    [InlineData(0.3299f, GoalBeat.PERFECT)]
    [InlineData(0.33f, GoalBeat.GREAT)]
    [InlineData(0.4999f, GoalBeat.GREAT)]
    [InlineData(0.5f, GoalBeat.COOL)]
    [InlineData(0.7999f, GoalBeat.COOL)]
    [InlineData(0.8f, GoalBeat.BAD)]
    [InlineData(1.05f, GoalBeat.BAD)]
    public void A_press_is_judged_by_the_distance_with_strict_limits(float distance, GoalBeat expected)
    {
        // The zone sits at height 0 so the note's height is the distance itself, exactly.
        var goal = _match.Goal(NotePos.DOWN);
        goal.Transform.Position = new Vector3(goal.Transform.Position.X, 0, 0);
        // The note hangs below the zone, so its offset is negative and the judgement has to use
        // the size of the distance, not its sign.
        var note = _match.StillNote(NotePos.DOWN, -distance);
        _match.Host.Step();
        Assert.Same(note, goal.m_CurrentBeatNotes.Single());

        _match.Host.TapKey(Key.Down);
        _match.Host.Step();

        Assert.Equal(expected, note.m_GoalBeat);
        Assert.Empty(goal.m_CurrentBeatNotes);
        Assert.DoesNotContain(note, Conductor.m_BeatNotes);
        Assert.False(note.GameObject.ActiveSelf);
        Assert.Equal(expected == GoalBeat.PERFECT ? 1 : 0, Stats.perfect);
        // Even a BAD at 1.05 is a hit: it adds no miss and leaves the miss credits at their
        // maximum.
        Assert.Equal(0, Stats.miss);
        Assert.Equal(SongGenerate.MaxMissTime, Stats.missTime);
    }

    [Fact]
    public void The_static_judgement_keeps_the_same_limits()
    {
        // Calls the rule directly, with no scene or frames. If this passes while the theory above
        // fails, the limits are right and the distance handed to them is not.
        Assert.Equal(
            [GoalBeat.PERFECT, GoalBeat.GREAT, GoalBeat.COOL, GoalBeat.BAD],
            s_judgedDistances.Select(GoalNote.Judge));
    }

    [Fact]
    public void The_note_that_entered_first_is_judged_first_even_when_another_is_nearer()
    {
        var lane = NotePos.RIGHT;
        var zoneY = MatchLayout.LaneY;
        // 0.7 falls in the COOL band and 0.1 in the PERFECT band, so the judgement itself tells
        // which note a press took. The frame stepped between the two placements fixes their order
        // in the zone's list.
        var far = _match.StillNote(lane, zoneY + 0.7f);
        _match.Host.Step();
        var near = _match.StillNote(lane, zoneY + 0.1f);
        _match.Host.Step();
        Assert.Equal([far, near], _match.Goal(lane).m_CurrentBeatNotes);

        _match.Host.TapKey(Key.Right);
        _match.Host.Step();
        Assert.Equal(GoalBeat.COOL, far.m_GoalBeat);
        Assert.Equal([near], _match.Goal(lane).m_CurrentBeatNotes);

        // The first tap took only one note from the list, so a second press is needed to reach the
        // nearer one.
        _match.Host.TapKey(Key.Right);
        _match.Host.Step();
        Assert.Equal(GoalBeat.PERFECT, near.m_GoalBeat);
        Assert.Equal((1, 1), (Stats.cool, Stats.perfect));
    }

    [Fact]
    public void A_note_just_inside_the_zone_trigger_is_a_bad_not_a_miss()
    {
        // Contact reaches 1.1 from the zone's centre.
        var note = _match.StillNote(NotePos.UP, MatchLayout.LaneY - 1.05f);
        // 1.2 is beyond the contact reach, so the left zone stays empty: the tap there counts as a
        // miss and the note keeps NONE.
        var outside = _match.StillNote(NotePos.LEFT, MatchLayout.LaneY + 1.2f);
        _match.Host.Step();

        _match.Host.TapKey(Key.Up);
        _match.Host.TapKey(Key.Left);
        _match.Host.Step();

        Assert.Equal(GoalBeat.BAD, note.m_GoalBeat);
        Assert.Equal(GoalBeat.NONE, outside.m_GoalBeat);
        Assert.Equal((1, 1), (Stats.bad, Stats.miss));
    }

    [Fact]
    public void A_press_on_an_empty_zone_is_a_miss_and_a_held_key_presses_once()
    {
        _match.Host.KeyDown(Key.Left);
        // Ten frames with the key down cost one miss and one credit, not ten, because only the
        // change from up to down is a press. The key must go up before it can count again.
        _match.Host.Step(10);
        Assert.Equal(1, Stats.miss);
        Assert.Equal(19, Stats.missTime);
        Assert.Equal(BeatButton.PressedColor, _match.Button(NotePos.LEFT).CurrentColor);

        _match.Host.KeyUp(Key.Left);
        _match.Host.Step();
        Assert.Equal(BeatButton.ReleasedColor, _match.Button(NotePos.LEFT).CurrentColor);

        _match.Host.KeyDown(Key.Left);
        _match.Host.Step();
        Assert.Equal(2, Stats.miss);
        // The two misses together take 30 points from the player's full score.
        Assert.Equal(Stats.maxPlayer1Point - 30, Stats.player1Point);
    }

    [Fact]
    public void Presses_on_switched_off_buttons_do_nothing()
    {
        Conductor.ActiveBeatButton(false);
        var note = _match.StillNote(NotePos.DOWN, MatchLayout.LaneY);
        _match.Host.Step();

        // Down has a note in its zone and Left has none, so a live pair of buttons would give one
        // judgement and one miss. Here neither happens, yet the button still takes its pressed
        // colour.
        _match.Host.TapKey(Key.Down);
        _match.Host.TapKey(Key.Left);
        _match.Host.Step();

        Assert.Equal(GoalBeat.NONE, note.m_GoalBeat);
        Assert.Equal(0, Stats.miss);
        Assert.Equal(BeatButton.PressedColor, _match.Button(NotePos.DOWN).CurrentColor);
    }

    [Fact]
    public void A_note_that_left_the_zone_is_not_judged_and_is_missed_again_at_the_miss_line()
    {
        var note = _match.StillNote(NotePos.LEFT, MatchLayout.LaneY);
        _match.Host.Step();
        // Two units is more than the contact reach of 1.1, so the next frame drops the note from
        // the zone's list without judging it.
        note.Transform.Position = new Vector3(MatchLayout.LaneX[0], MatchLayout.LaneY - 2f, 0);
        _match.Host.Step();
        Assert.Empty(_match.Goal(NotePos.LEFT).m_CurrentBeatNotes);

        _match.Host.TapKey(Key.Left);
        _match.Host.Step();
        // This miss belongs to the press on an empty zone. The note is still unjudged, which is
        // why it can add a second miss later.
        Assert.Equal(1, Stats.miss);
        Assert.Equal(GoalBeat.NONE, note.m_GoalBeat);

        note.m_Speed = 20;
        // Sets the note falling from where it hangs, at the current song time, so that it does not
        // jump before it reaches the miss line.
        note.Launch(Conductor.SongTime, note.Transform.Position.Y, Conductor.SongTime);
        Assert.True(_match.Host.StepUntil(() => note.IsDone, 1));
        Assert.Equal(GoalBeat.MISS, note.m_GoalBeat);
        Assert.Equal(2, Stats.miss);
        Assert.False(note.GameObject.ActiveSelf);
    }

    /// <summary>
    /// At 2 units a second, 5.75 s gives a height of -11.5 and 5.745 s gives -11.49. The first is
    /// missed and the second is not, so the miss line at -11.5 belongs to the missed side.
    /// </summary>
    [Theory]
    [InlineData(5.75, -11.5f, true)]
    [InlineData(5.745, -11.49f, false)]
    public void A_note_whose_new_height_is_the_miss_line_is_missed_in_that_frame(double songTime, float height, bool missed)
    {
        // Level with height 0 at song time 0, falling 2 units a second.
        var note = _match.StillNote(NotePos.UP, 0);
        note.m_Speed = 2f;
        // Far later than the song times used here, so only the height can end the flight.
        note.m_TimeToPerfect = 100f;
        note.Launch(0, 0, 0);
        var judged = new List<HitJudgement>();
        Conductor.m_Judgements.Judged += judged.Add;

        // Fly is called directly with a chosen song time, because stepping frames would not land
        // exactly on the line.
        note.Fly(songTime);

        Assert.Equal(height, note.Transform.Position.Y, 4);
        Assert.Equal(missed, note.IsDone);
        Assert.Equal(missed ? GoalBeat.MISS : GoalBeat.NONE, note.m_GoalBeat);
        Assert.Equal(missed ? 1 : 0, Stats.miss);
        // A miss is published once, with no press source and with the song time of the frame that
        // found it. A note still above the line publishes nothing.
        Assert.Equal(missed ? [(GoalBeat.MISS, PressSource.NONE, 5.75, 0.0)] : [], judged.Select(j => (j.Judgement, j.Source, j.SongTime, j.NoteTime)));
    }

    [Fact]
    public void A_note_without_a_destroy_callback_falls_on_past_the_miss_line()
    {
        var note = _match.StillNote(NotePos.UP, -11.2f);
        // The miss goes through this callback. From -11.2 the note falls 0.5 to -11.7, past the
        // line at -11.5, and without the callback it is neither done nor counted.
        note.m_Destroy = null;
        note.m_Speed = 2f;
        note.m_TimeToPerfect = 100f;
        note.Launch(0, -11.2f, 0);

        note.Fly(0.25);

        Assert.False(note.IsDone);
        Assert.Equal(0, Stats.miss);
    }

    [Fact]
    public void Opponent_notes_finish_at_their_button_with_bad_cool_or_great_and_make_the_opponent_sing()
    {
        var drops = new HashSet<int>();
        var button = _match.Button(NotePos.UP).Transform.Position.Y;
        // The points taken differ from note to note, so thirty rounds are played to meet each
        // possible value. The set must then hold 8, 12 and 15 and nothing else.
        for (var i = 0; i < 30; i++)
        {
            var note = _match.SpawnDue(NoteType.ENEMY, NotePos.UP);
            Assert.DoesNotContain(note, _match.Goal(NotePos.UP).m_CurrentBeatNotes);
            var before = Stats.player1Point;
            var opponentBefore = Stats.player2Point;
            Assert.True(_match.Host.StepUntil(() => note.IsDone, 6));
            Assert.Equal(button, note.Transform.Position.Y, 1);
            drops.Add(before - Stats.player1Point);
            Assert.Equal(opponentBefore, Stats.player2Point);
            Assert.False(note.GameObject.ActiveSelf);
            Assert.DoesNotContain(note, Conductor.m_BeatNotes);
            Assert.Empty(Conductor.m_UpBeatNotes);
        }

        Assert.Equal([8, 12, 15], drops.Order());
        // The opponent's judgements lower the player's points but must not enter the player's own
        // counts.
        Assert.Equal(0, Stats.perfect + Stats.great + Stats.cool + Stats.bad + Stats.miss);
    }

    [Fact]
    public void Auto_play_presses_in_the_frame_the_fly_time_is_reached_and_holds_the_button_for_two_hundredths()
    {
        // Frames of 5 ms divide the 20 ms hold evenly, which lets the test count it in whole
        // frames.
        _match.Host.FrameTime = 0.005f;
        Conductor.IsActiveAutoPlay = true;
        var note = _match.SpawnDue(NoteType.PLAYER, NotePos.DOWN);
        var button = _match.Button(NotePos.DOWN);

        // Stops in the first frame where the fly time is reached. The note must already be done in
        // that frame, so a press that came one frame late would fail the next check.
        Assert.True(_match.Host.StepUntil(() => note.m_FlyTime >= note.m_TimeToPerfect || note.IsDone, 6));
        Assert.True(note.IsDone);
        Assert.Equal(GoalBeat.PERFECT, note.m_GoalBeat);
        Assert.Equal(1, Stats.perfect);
        Assert.False(note.GameObject.ActiveSelf);

        var grey = 0;
        // The cap ends the loop if the button never lets go, and the count check then fails
        // instead of the test hanging.
        while (button.CurrentColor == BeatButton.PressedColor && grey < 100)
        {
            grey++;
            _match.Host.Step();
        }

        // Four frames of 5 ms: released in the frame the 20 ms wait ends.
        Assert.Equal(4, grey);
        Assert.Equal(BeatButton.ReleasedColor, button.CurrentColor);
    }

    [Fact]
    public void A_pooled_note_spawned_again_starts_fresh()
    {
        var note = _match.SpawnDue(NoteType.PLAYER, NotePos.LEFT);
        // Nobody presses, so the note falls to the miss line and returns to the pool with a
        // judgement, a fly time and a height that the next spawn must clear.
        Assert.True(_match.Host.StepUntil(() => note.IsDone, 10));
        Assert.Equal(GoalBeat.MISS, note.m_GoalBeat);
        Assert.False(note.GameObject.ActiveSelf);

        // The pool hands back the copy returned last.
        Assert.Same(note, _match.SpawnDue(NoteType.PLAYER, NotePos.LEFT));
        // A leftover entry from the first flight would make this list hold the same note twice.
        Assert.Single(Conductor.m_LeftBeatNotes);
        Assert.Equal((GoalBeat.NONE, false), (note.m_GoalBeat, note.IsDone));
        Assert.Equal(0f, note.m_FlyTime, 4);
        Assert.Equal(MatchLayout.LaneY + MatchLayout.StartDistance, note.Transform.Position.Y, 4);
        Assert.Equal(new Vector3(1, 0, 1), note.m_Line!.LocalScale);
    }

    [Fact]
    public void Judged_presses_spawn_the_lanes_effects_at_the_zone_and_above_it()
    {
        var note = _match.StillNote(NotePos.RIGHT, MatchLayout.LaneY);
        _match.Host.Step();
        var arrowsBefore = SimplePool.GetPoolingObjectCount("EffectArrow_Right");

        _match.Host.TapKey(Key.Right);
        _match.Host.Step();

        // One arrow fewer in the pool means the effect was taken from it.
        Assert.Equal(arrowsBefore - 1, SimplePool.GetPoolingObjectCount("EffectArrow_Right"));
        var zone = _match.Goal(NotePos.RIGHT).Transform.Position;
        // The key is the object's name up to its first space. Two effects of one kind would make
        // ToDictionary throw, so this also shows that each was spawned once.
        var effects = Beatrova.Platform.Scene.GameObject.FindIncludingInactive("PoolingRoot")!.GetComponentsInChildren<Effect>()
            .ToDictionary(e => e.GameObject.Name[..e.GameObject.Name.IndexOf(' ')], e => e.Transform.Position);
        Assert.Equal(zone, effects["EffectArrow_Right"]);
        Assert.Equal(zone + new Vector3(0, 0.5f, 0), effects["EffectMusicNote_Right"]);
        Assert.Equal(2, effects.Count);
        Assert.Equal(GoalBeat.PERFECT, note.m_GoalBeat);
    }
}
