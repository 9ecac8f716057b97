/*
 * Runs a real match through MatchFixture and reads back what ends up on screen: the bar value,
 * sprites, pad colours, animator states and positions. A song test registers a chart, starts it,
 * steps the host through the count-in, then looks at the panel or the conductor, often after
 * feeding in a press. Where notes are placed by hand with StillNote or SpawnDue, the chart's own
 * note waits at 20 s in lane 0, far from the moment being checked. Parts that need no song, such
 * as the loading overlay and the character triggers, are called directly.
 */
using System.Numerics;
using Beatrova.Game.Core;
using Beatrova.Game.Runtime;
using Beatrova.Game.Scenes;
using Beatrova.Game.Screens;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Input;
using Beatrova.Platform.Scene;

namespace Beatrova.Tests.Game.SongPlay;

public sealed class MatchPresentationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so every case gets its own
    /// match and Dispose tears it down before the next one starts.
    /// </summary>
    private readonly MatchFixture _match = new();

    public void Dispose() => _match.Dispose();

    private SongGenerate Conductor => _match.Conductor;

    /// <summary>
    /// Looked up on each use instead of being kept in a field, so a test reads whichever panel is
    /// current at that moment.
    /// </summary>
    private static PanelIngame Panel => PanelIngame.Instance!;

    /// <summary>
    /// This is not a plain clamp to 0.05–0.95. Values at or beyond an end are replaced, so -3 shows
    /// 0.05 and 7 shows 0.95, while values strictly inside pass unchanged, even 0.98 and 0.01.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.05f)]
    [InlineData(-3f, 0.05f)]
    [InlineData(1f, 0.95f)]
    [InlineData(7f, 0.95f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.98f, 0.98f)]
    [InlineData(0.01f, 0.01f)]
    public void The_score_bar_never_shows_either_end(float value, float shown)
    {
        Panel.UpdateSlider(value);
        Assert.Equal(shown, Panel.m_Slider!.Value);
    }

    [Fact]
    public void A_song_shows_its_name_its_opponent_and_a_level_bar_and_hides_pause_until_the_audio()
    {
        _match.AddSong("Lampwick", SongMode.CRAZY, 30, (true, ChartText.Lane(0, 5000)));
        // Moves the bar off centre first, so that the 0.5 read after the start proves that
        // starting a song resets it.
        Panel.UpdateSlider(0.9f);
        _match.Start("Lampwick", SongMode.CRAZY);

        Assert.Equal("Lampwick", Panel.m_TextSongName!.Value);
        Assert.Equal("Gallo", Panel.m_TextPlayer1!.Value);
        Assert.Same(_match.Pictures["Icon_Gallo"], Panel.m_ImagePlayer1Icon!.Sprite);
        Assert.Same(_match.Pictures["Stage_Gallo"], Conductor.m_BGSpriteRenderer!.Sprite);
        Assert.Equal(0.5f, Panel.m_Slider!.Value);

        var pause = Panel.m_ButtonPause!.GameObject;
        Assert.False(pause.ActiveSelf);
        // 2.9 s and then 3.1 s after the start bracket the moment the audio begins, at 3 s. The
        // pause button must still be hidden at the first and visible at the second.
        _match.Host.StepSeconds(2.9);
        Assert.False(pause.ActiveSelf);
        _match.Host.StepSeconds(0.2);
        Assert.True(pause.ActiveSelf);
    }

    [Fact]
    public void Judgements_move_the_bar_flash_the_zone_and_show_their_picture()
    {
        _match.AddSong("Lampwick", SongMode.CRAZY, 30, (true, ChartText.Lane(0, 20000)));
        _match.Start("Lampwick", SongMode.CRAZY);
        _match.Host.StepSeconds(3.1);
        var goal = _match.Goal(NotePos.UP);

        // No note is near the UP lane, so this press is a miss. It costs the player 15 points
        // while the opponent has lost none, which makes the share 15 / 15 = 1, and the bar shows
        // that as 0.95. The zone's blink animator stays at rest, because a miss shows its picture
        // without a flash.
        _match.Host.TapKey(Key.Up);
        _match.Host.Step();
        Assert.Same(_match.Pictures["JudgeMiss"], goal.m_ImageTextResult!.Sprite);
        Assert.Equal("Show", goal.m_AnimatorTextResult!.CurrentStateName);
        Assert.Equal("Rest", goal.m_AnimatorBlink!.CurrentStateName);
        Assert.Equal(0.95f, Panel.m_Slider!.Value);

        // An offset of 0.4 units from the lane line is far enough to drop from PERFECT to GREAT.
        _match.StillNote(NotePos.UP, MatchLayout.LaneY + 0.4f);
        _match.Host.Step();
        _match.Host.TapKey(Key.Up);
        _match.Host.Step();
        Assert.Same(_match.Pictures["JudgeGreat"], goal.m_ImageTextResult.Sprite);
        Assert.Equal("Blink", goal.m_AnimatorBlink.CurrentStateName);
        // The GREAT takes 25 from the opponent on top of the player's earlier loss of 15, so the
        // bar is 15 / (15 + 25) = 0.375.
        Assert.Equal(15f / 40f, Panel.m_Slider.Value, 5);

        // NONE and a value outside the enum both give no picture instead of throwing.
        Assert.Null(goal.GetGoalSprite(GoalBeat.NONE));
        Assert.Null(goal.GetGoalSprite((GoalBeat)5));
        Assert.Same(_match.Pictures["JudgePerfect"], goal.GetGoalSprite(GoalBeat.PERFECT));
    }

    [Fact]
    public void The_count_in_shows_its_four_pictures_in_order()
    {
        _match.AddSong("Lampwick", SongMode.NORMAL, 30, (true, ChartText.Lane(0, 20000)));
        _match.Start("Lampwick", SongMode.NORMAL);
        var shown = new List<string>();
        // Samples once a second, at 1, 2, 3 and 4 s after the start. The list then matches
        // MatchArt.CountIn only if no picture is skipped, repeated or out of order.
        for (var i = 0; i < 4; i++)
        {
            _match.Host.StepSeconds(1);
            shown.Add(Conductor.m_StartImage!.Sprite!.Name);
            Assert.Equal("Show", Conductor.m_AnimatorStartText!.CurrentStateName);
        }

        Assert.Equal(MatchArt.CountIn, shown);
    }

    [Fact]
    public void The_lane_pads_take_mouse_presses_and_show_the_button_state()
    {
        _match.AddSong("Lampwick", SongMode.CRAZY, 30, (true, ChartText.Lane(0, 20000)));
        _match.Start("Lampwick", SongMode.CRAZY);
        var pad = _match.Button(NotePos.RIGHT).m_ImageButton!;
        // The pads wear the pressed colour until the lanes come on, so during the count-in this
        // colour does not mean that a button is held.
        Assert.Equal(BeatButton.PressedColor, pad.Color);

        _match.Host.StepSeconds(3.1);
        Assert.Equal(BeatButton.ReleasedColor, pad.Color);
        var note = _match.StillNote(NotePos.RIGHT, MatchLayout.LaneY);
        _match.Host.Step();

        // The press goes in as a pointer position in world space, so it must hit the pad's
        // rectangle to count. No key is involved.
        var centre = pad.RectTransform.WorldRect.Center;
        _match.Host.Input.PointerDown(centre);
        _match.Host.Step();
        Assert.Equal(GoalBeat.PERFECT, note.m_GoalBeat);
        Assert.Equal(BeatButton.PressedColor, pad.Color);

        _match.Host.Input.PointerUp(centre);
        _match.Host.Step();
        Assert.Equal(BeatButton.ReleasedColor, pad.Color);
        // Still one PERFECT after the release: letting go changes the colour but judges nothing.
        Assert.Equal(1, _match.Stats.perfect);
    }

    [Fact]
    public void The_loading_overlay_follows_the_last_event()
    {
        var overlay = Panel.m_PanelLoadingAds!;
        Assert.False(overlay.ActiveSelf);

        EventManager.TriggerEvent(EventName.TurnOnLoading);
        Assert.True(overlay.ActiveSelf);
        // Two "on" events are undone by a single "off". The overlay keeps no count of requests, so
        // overlapping loads cannot rely on nesting.
        EventManager.TriggerEvent(EventName.TurnOnLoading);
        EventManager.TriggerEvent(EventName.TurnOffLoading);
        Assert.False(overlay.ActiveSelf);
    }

    [Fact]
    public void Names_set_from_outside_show_as_given()
    {
        Panel.SetPlayer2Name("Rio and Kessa");
        Panel.SetPlayer1Name("");
        Assert.Equal("Rio and Kessa", Panel.m_TextPlayer2!.Value);
        Assert.Equal("", Panel.m_TextPlayer1!.Value);
        Assert.False(Panel.m_ImagePlayer1Icon!.Enabled);
        // The image is enabled along with its sprite: a picture switches it on, and null both
        // clears the sprite and switches it off again.
        Panel.SetPlayer1Icon(_match.Art("Icon_Vela"));
        Assert.True(Panel.m_ImagePlayer1Icon.Enabled);
        Panel.SetPlayer1Icon(null);
        Assert.Null(Panel.m_ImagePlayer1Icon.Sprite);
        Assert.False(Panel.m_ImagePlayer1Icon.Enabled);
        Assert.Equal(BeatButton.PressedColor, _match.Button(NotePos.UP).m_ImageButton!.Color);
    }

    /// <summary>
    /// Builds a character whose animator has a looping Idle and five one-shot states of 0.5 s, each
    /// entered by a trigger of the same name. A test can therefore read which trigger was sent from
    /// the current state's name.
    /// </summary>
    private static (Character Character, Animator Animator) Singer()
    {
        var controller = new AnimatorController("Singer").State("Idle", 1f, loop: true);
        foreach (var state in new[] { "Left", "Down", "Up", "Right", "GetHit" })
        {
            controller.State(state, 0.5f, loop: false).Trigger(state, state);
        }

        // Created inactive and switched on last, so that the controller and the character's
        // animator reference are already set when activation happens.
        var go = new GameObject("Singer", active: false);
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        var character = go.AddComponent<Character>();
        character.m_Animator = animator;
        go.SetActive(true);
        return (character, animator);
    }

    /// <summary>
    /// Lane values 4 and -1 lie outside the four lanes, and DIE and 7 have no animation here, so
    /// all of these leave the singer in Idle. HIT plays GetHit without regard to a lane animation.
    /// </summary>
    [Theory]
    [InlineData(InputType.ATTACK, NotePos.LEFT, "Left")]
    [InlineData(InputType.ATTACK, NotePos.DOWN, "Down")]
    [InlineData(InputType.ATTACK, NotePos.UP, "Up")]
    [InlineData(InputType.ATTACK, NotePos.RIGHT, "Right")]
    [InlineData(InputType.ATTACK, (NotePos)4, "Idle")]
    [InlineData(InputType.ATTACK, (NotePos)(-1), "Idle")]
    [InlineData(InputType.HIT, NotePos.UP, "GetHit")]
    [InlineData(InputType.DIE, NotePos.UP, "Idle")]
    [InlineData((InputType)7, NotePos.UP, "Idle")]
    public void A_character_plays_the_lane_it_is_told_and_nothing_for_other_values(InputType input, NotePos lane, string state)
    {
        var (character, animator) = Singer();

        character.SendInput(input, lane);
        _match.Host.Step();

        Assert.Equal(state, animator.CurrentStateName);
        // Idle alone could also mean that a trigger unknown to the controller was sent and
        // dropped. An empty list rules that out.
        Assert.Empty(animator.IgnoredTriggers);
    }

    [Fact]
    public void The_conductors_character_relay_reaches_each_side()
    {
        var (player, playerAnimator) = Singer();
        var (opponent, opponentAnimator) = Singer();
        Conductor.m_Player1 = player;
        Conductor.m_Player2 = opponent;

        // Both sides get the same lane but different inputs, so crossed wiring would swap the two
        // states and fail the comparison.
        Conductor.SendCharacterInput(PlayerType.PLAYER_1, InputType.ATTACK, NotePos.DOWN);
        Conductor.SendCharacterInput(PlayerType.PLAYER_2, InputType.HIT, NotePos.DOWN);
        _match.Host.Step();

        Assert.Equal(("Down", "GetHit"), (playerAnimator.CurrentStateName, opponentAnimator.CurrentStateName));
    }

    [Fact]
    public void The_player_sings_the_lane_pressed_and_the_opponent_the_lane_of_its_note()
    {
        _match.AddSong("Lampwick", SongMode.CRAZY, 30, (true, ChartText.Lane(0, 20000)));
        _match.Start("Lampwick", SongMode.CRAZY);
        var (player, playerAnimator) = Singer();
        var (opponent, opponentAnimator) = Singer();
        Conductor.m_Player1 = player;
        Conductor.m_Player2 = opponent;
        _match.Host.StepSeconds(3.1);

        _match.StillNote(NotePos.LEFT, MatchLayout.LaneY);
        // The opponent's note is still on its way when the player presses, so the player's
        // animation must start alone and the opponent must stay in Idle.
        _match.SpawnDue(NoteType.ENEMY, NotePos.UP);
        _match.Host.Step();
        _match.Host.TapKey(Key.Left);
        _match.Host.Step();
        Assert.Equal("Left", playerAnimator.CurrentStateName);
        Assert.Equal("Idle", opponentAnimator.CurrentStateName);

        // The opponent's note leaves the UP list once it has been played. The further step gives
        // the animator a frame to act on the trigger.
        Assert.True(_match.Host.StepUntil(() => Conductor.m_UpBeatNotes.Count == 0, 4));
        _match.Host.Step();
        Assert.Equal("Up", opponentAnimator.CurrentStateName);
    }

    /// <summary>
    /// The animation moves the Body child, not the root. After ten frames the root is still exactly
    /// at the spawn point, while Body has drifted up and to the right of it.
    /// </summary>
    [Fact]
    public void An_effect_is_drawn_at_its_spawn_point_whatever_its_animation_does()
    {
        var effect = PrefabManager.Instance.SpawnPool(MatchTemplates.MusicNoteEffectNames[3], new Vector3(2, -5, 0))!;
        _match.Host.Step(10);

        var body = effect.Transform.Find("Body")!;
        Assert.Equal(new Vector3(2, -5, 0), effect.Transform.Position);
        Assert.True(body.Position.Y > -5f);
        Assert.True(body.Position.X > 2f);
    }
}
