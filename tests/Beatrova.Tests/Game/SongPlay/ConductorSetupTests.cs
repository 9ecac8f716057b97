/*
 * Tests how the conductor sets up a match, refuses one it cannot set up, and ends one by misses.
 * MatchFixture supplies the scene, catalogue, resources and clock; a test adds a song with its
 * chart, starts it, and steps the host to move time on. InitGame checks what a song needs before
 * it touches the running state, so a refused start leaves the earlier match playing. Misses use up
 * a stock of credits in the stats, and the match is lost when that stock reaches zero.
 */
using Beatrova.Game.Core;
using Beatrova.Game.Runtime;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Input;
using Beatrova.Platform.Scene;

namespace Beatrova.Tests.Game.SongPlay;

public sealed class ConductorSetupTests : IDisposable
{
    private readonly MatchFixture _match = new();

    public void Dispose() => _match.Dispose();

    private SongGenerate Conductor => _match.Conductor;

    private MatchStats Stats => _match.Stats;

    [Fact]
    public void A_song_is_armed_from_its_catalogue_row_with_the_start_points_and_every_section()
    {
        // The 42 is the song's length in seconds and comes back as m_SongTime. The three sections
        // must all be armed, the opponent's as well as the player's.
        _match.AddSong("Rivets", SongMode.NORMAL, 42, (true, ChartText.Lane(0, 1000, 2000)), (false, ChartText.Lane(1, 1500)), (true, ChartText.Lane(3, 3000)));
        // The song is unlocked first so that the lookup gives a real level number, which the start
        // then writes to the log.
        Beatrova.Game.Progress.PlayerData.Instance.UnlockSong("Rivets");
        var level = Beatrova.Game.Progress.PlayerData.Instance.GetUnlockSongID("Rivets");
        Assert.True(level > 0);
        Assert.True(_match.Start("Rivets", SongMode.NORMAL));
        Assert.Contains("Log Play Level " + level, _match.Game.Lines);

        Assert.Equal(PlayMode.SONG, Conductor.m_PlayMode);
        Assert.Equal("Rivets", Conductor.m_SongConfig!.songName);
        Assert.Equal(Conductor.m_SongConfig.songID, Conductor.m_CurrentSongID);
        Assert.Equal(42f, Conductor.m_SongTime);
        Assert.Equal(3, Conductor.m_SongNotes.Count);
        Assert.All(Conductor.m_SongNotes, n => Assert.NotNull(n.spawnAction));
        // Both sides start level at 60 points, so the progress is 60 / (60 + 60) = 0.5.
        Assert.Equal((60, 60, 0.5f), (Stats.player1Point, Stats.player2Point, Stats.GetPointProgress()));
        Assert.Contains("Path Sounds/Rivets/Inst", _match.Game.Lines);
        Assert.NotNull(Conductor.m_AudioVoice!.Clip);
        Assert.False(Conductor.m_LoseMissText!.ActiveSelf);
        Assert.False(_match.Button(NotePos.UP).IsActive);
    }

    [Fact]
    public void The_opponent_comes_from_its_template_and_the_previous_one_leaves_but_the_companion_stays()
    {
        _match.AddSong("Tutorial", SongMode.HARD, 30, (true, ChartText.Lane(0, 1000)));
        _match.AddSong("Rivets", SongMode.HARD, 30, (true, ChartText.Lane(0, 1000)));
        _match.AddSong("Lullabend", SongMode.HARD, 30, (true, ChartText.Lane(0, 1000)));

        _match.Start("Tutorial", SongMode.HARD);
        // The tutorial is played against the companion already in the scene, so no opponent is
        // made from a template.
        Assert.Same(Conductor.m_Honey, Conductor.m_Player2);
        Assert.Empty(_match.OpponentsMade);

        _match.Start("Rivets", SongMode.HARD);
        // One frame is stepped before checking who is alive, so that a removal asked for by the
        // start would have taken effect. The companion was the previous opponent here and must
        // still survive.
        _match.Host.Step();
        Assert.True(Conductor.m_Honey.IsAlive());
        var brassjaw = Conductor.m_Player2!;
        Assert.Equal("Brassjaw", brassjaw.m_BossName);
        Assert.Equal(Conductor.m_Player2Pos!.Position, brassjaw.Transform.Position);

        _match.Start("Lullabend", SongMode.HARD);
        _match.Host.Step();
        Assert.False(brassjaw.IsAlive());
        Assert.Equal("Mirelle", Conductor.m_Player2!.m_BossName);
        Assert.Equal(["Brassjaw", "Mirelle"], _match.OpponentsMade);
        Assert.True(Conductor.m_Honey.IsAlive());
    }

    /// <summary>
    /// Each key names the one part the test takes away, next to the message that must name it.
    /// </summary>
    public static TheoryData<string, string> BrokenSongs => new()
    {
        { "no-row", "song Nowhere has no catalogue row" },
        { "no-record", "opponent Vela has no record" },
        { "no-template", "no character template Characters/Vela" },
        { "no-inst", "no instrumental at Sounds/Firstlight/Inst" },
    };

    [Theory]
    [MemberData(nameof(BrokenSongs))]
    public void A_song_missing_a_part_does_not_start_names_what_is_missing_and_leaves_the_running_state_alone(string fault, string message)
    {
        _match.AddSong("Kitestring", SongMode.HARD, 30, (true, ChartText.Lane(2, 1000)));
        _match.Start("Kitestring", SongMode.HARD);
        // The match is stopped short of its only note, which must still arrive after the failed
        // start and so prove that the song clock kept running.
        _match.Host.StepSeconds(1.5);
        var sections = Conductor.m_SongNotes.Count;
        var song = Conductor.m_Song;

        // Nowhere is the name without a catalogue row. The other faults use Firstlight, which has
        // one and whose opponent is Vela.
        var name = fault == "no-row" ? "Nowhere" : "Firstlight";
        // Chart and instrumental are supplied for either name, so the chosen fault is the only
        // thing missing and no other check can fail first.
        _match.Resources.AddText(MatchFixture.ChartPath(name, SongMode.HARD), ChartText.Of(name, (true, ChartText.Lane(0, 500))));
        _match.Resources.Add("Sounds/" + name + "/Inst", Beatrova.Platform.Audio.AudioClip.Silent("i", 5, 1000));
        switch (fault)
        {
            case "no-record":
                PrefabManager.Instance.m_BossDatas.RemoveAll(b => b.name == "Vela");
                break;
            case "no-template":
                _match.Resources.Remove("Characters/Vela");
                break;
            case "no-inst":
                _match.Resources.Remove("Sounds/Firstlight/Inst");
                break;
        }

        Assert.False(Conductor.InitGame(_match.Chart(name, SongMode.HARD), SongMode.HARD));

        Assert.Contains(_match.Game.Errors, e => e.Contains(message, StringComparison.Ordinal));
        Assert.Contains(message, Conductor.LastSetupError);
        // The same song object and section count show that the failed setup replaced nothing.
        Assert.Same(song, Conductor.m_Song);
        Assert.Equal(sections, Conductor.m_SongNotes.Count);
        Assert.True(Conductor.IsStartGame);

        // The player is told, for a few seconds; the match that was running plays on.
        Assert.True(Conductor.m_SetupMessage!.ActiveInHierarchy);
        Assert.Contains(message, Conductor.m_SetupMessageText!.Value);
        // The note from the first song, on lane code 2, reaches the UP list within a second.
        Assert.True(_match.Host.StepUntil(() => Conductor.m_UpBeatNotes.Count == 1, 1));
        _match.Host.StepSeconds(SongGenerate.SetupMessageSeconds);
        Assert.False(Conductor.m_SetupMessage.ActiveSelf);
    }

    [Fact]
    public void A_week_whose_chart_cannot_be_read_does_not_start()
    {
        var week = ReadData.Instance.GetStoryWeekDatas()[2];
        // The song value is a number where a name belongs, so the chart is found but does not
        // read. It is the week's first song, the one a week starts with.
        _match.Resources.AddText(MatchFixture.ChartPath(week.songNames[0], SongMode.CRAZY), "{\"song\": 12}");

        Assert.False(Conductor.InitGame(week, SongMode.CRAZY));

        Assert.Single(_match.Game.Errors);
        Assert.Contains("Can't start the song", _match.Game.Errors[0]);
        // The week is not kept after the failure, although its log line is written all the same.
        Assert.Null(Conductor.m_WeekData);
        Assert.False(Conductor.IsStartGame);
        Assert.Contains("Week 2", _match.Game.Lines);
    }

    [Fact]
    public void A_difficulty_outside_the_table_does_not_start()
    {
        // The song is complete, so the difficulty is the only thing that can stop it.
        _match.AddSong("Foghorn", SongMode.CRAZY, 20, (true, ChartText.Lane(0, 1000)));
        var song = _match.Chart("Foghorn", SongMode.CRAZY);

        Assert.False(Conductor.InitGame(song, (SongMode)3));
        Assert.False(Conductor.InitGame(ReadData.Instance.GetStoryWeekDatas()[1], (SongMode)(-1)));

        Assert.Equal(0f, SongGenerate.GetDelayTime((SongMode)3));
        // One error from the single song and one from the week, so both ways into InitGame check
        // the range, above it and below it.
        Assert.Equal(2, _match.Game.Errors.Count(e => e.Contains("there is no difficulty", StringComparison.Ordinal)));
        Assert.False(Conductor.IsStartGame);
        Assert.Null(Conductor.m_Song);
    }

    [Fact]
    public void A_song_without_vocals_plays_on_silently()
    {
        _match.AddSong("Foghorn", SongMode.CRAZY, 20, (true, ChartText.Lane(0, 1000)));
        // Vocals are optional, unlike the instrumental: the voice source keeps no clip, the song
        // clock starts and no error is logged.
        _match.Resources.Remove("Sounds/Foghorn/Voices");

        Assert.True(_match.Start("Foghorn", SongMode.CRAZY));
        _match.Host.StepSeconds(3.5);

        Assert.Null(Conductor.m_AudioVoice!.Clip);
        Assert.True(Conductor.m_AudioInst!.IsPlaying);
        Assert.True(Conductor.IsStartCountTime);
        Assert.Empty(_match.Game.Errors);
    }

    /// <summary>
    /// A miss costs one credit: from 1 it reaches 0 and the match is lost, from 2 it leaves 1 and
    /// play goes on.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_miss_with_the_last_credit_ends_the_match_by_misses(int creditsLeft, bool lost)
    {
        _match.AddSong("Voltage", SongMode.HARD, 30, (true, ChartText.Lane(0, 9000)));
        _match.Start("Voltage", SongMode.HARD);
        _match.Host.StepSeconds(5.5);
        // The charted note is still far off, so one is placed by hand. It gives the end of the
        // match something to clear, and shows that an ordinary miss leaves notes alone.
        Conductor.SpawBeatNote(NoteType.PLAYER, NotePos.UP, 0, 0);
        Stats.missTime = creditsLeft;

        Conductor.SendMiss(NotePos.LEFT);

        Assert.Equal(lost, Stats.IsLoseMiss);
        Assert.Equal(!lost, Conductor.IsStartGame);
        Assert.Equal(lost, Conductor.m_LoseMissText!.ActiveSelf);
        Assert.Equal(lost, Conductor.m_BeatNotes.Count == 0);
        Assert.Equal(!lost, Conductor.m_AudioInst!.IsPlaying);
    }

    [Fact]
    public void Twenty_quick_misses_end_the_match_in_the_frame_of_the_twentieth()
    {
        _match.AddSong("Solder", SongMode.CRAZY, 30, (true, ChartText.Lane(0, 20000)));
        _match.Start("Solder", SongMode.CRAZY);
        _match.Host.StepSeconds(3.1);
        for (var i = 1; i <= 20; i++)
        {
            // The only note is 20 seconds into the song, so each key press finds nothing to hit
            // and counts as a miss.
            _match.Host.TapKey(Key.Left);
            _match.Host.Step(6);
            Assert.Equal(i == 20, Stats.IsLoseMiss);
            Assert.Equal(i < 20, Conductor.IsStartGame);
        }

        // Misses that come after the end cannot end it again.
        Conductor.LoseMiss();
        // The call after the end changes nothing, and the count stays at 20.
        Assert.Equal(20, Stats.miss);
    }

    [Fact]
    public void Misses_two_and_a_half_seconds_apart_never_run_the_credits_out()
    {
        // Forty rounds of 2.5 s take 100 s, well before the note at 190 s and the song's end at
        // 200 s, so nothing but the misses can affect the result.
        _match.AddSong("Solder", SongMode.CRAZY, 200, (true, ChartText.Lane(0, 190000)));
        _match.Start("Solder", SongMode.CRAZY);
        _match.Host.StepSeconds(3.1);
        for (var i = 0; i < 40; i++)
        {
            _match.Host.TapKey(Key.Left);
            _match.Host.StepSeconds(2.5);
        }

        Assert.Equal(40, Stats.miss);
        Assert.True(Conductor.IsStartGame);
        // Forty misses would empty the 20 credits twice over. They end at 20 because a spent
        // credit is back before the next miss comes.
        Assert.Equal(20, Stats.missTime);
    }

    [Fact]
    public void A_miss_out_during_the_count_in_keeps_the_audio_from_starting_afterwards()
    {
        _match.AddSong("Resistor", SongMode.NORMAL, 60, (true, ChartText.Lane(0, 20000)));
        _match.Start("Resistor", SongMode.NORMAL);
        // At NORMAL the count-in is still running after 4.1 s, so the audio start is pending when
        // the match is lost.
        _match.Host.StepSeconds(4.1);
        Stats.missTime = 1;

        _match.Host.TapKey(Key.Down);
        _match.Host.Step();
        Assert.True(Stats.IsLoseMiss);

        // Four more seconds pass the moment the audio would have begun. A start that went ahead
        // regardless would show here as playing audio or a running song clock.
        _match.Host.StepSeconds(4);
        Assert.False(Conductor.m_AudioInst!.IsPlaying);
        Assert.False(Conductor.IsStartCountTime);
        Assert.False(Conductor.IsStartGame);
    }

    [Fact]
    public void Starting_a_song_over_live_notes_empties_only_the_lane_lists()
    {
        _match.AddSong("Cidermill", SongMode.CRAZY, 30, (true, ChartText.Lane(0, 500)), (false, ChartText.Lane(3, 600)));
        _match.Start("Cidermill", SongMode.CRAZY);
        // Waits for both notes, the player's on the left and the opponent's on the right, so the
        // restart happens with live notes of each side.
        Assert.True(_match.Host.StepUntil(() => Conductor.m_BeatNotes.Count == 2, 2));
        var alive = Conductor.m_BeatNotes.ToList();
        var heights = alive.Select(n => n.Transform.Position.Y).ToList();

        _match.Start("Cidermill", SongMode.CRAZY);

        // The full list keeps the same two notes in the same order, while the lane lists used for
        // hitting are emptied.
        Assert.Equal(alive, Conductor.m_BeatNotes);
        Assert.Empty(Conductor.m_LeftBeatNotes);
        Assert.Empty(Conductor.m_RightBeatNotes);

        // The song clock starts over under them; they fall on from where they were, one frame lower.
        _match.Host.Step();
        Assert.All(alive.Zip(heights), p => Assert.InRange(p.Second - p.First.Transform.Position.Y, 0.05f, 0.15f));

        // Clearing is a separate step from starting: it empties the full list and switches the
        // note objects off.
        Conductor.ClearBeatNot();
        Assert.Empty(Conductor.m_BeatNotes);
        Assert.All(alive, n => Assert.False(n.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_replayed_chart_hands_its_events_over_again()
    {
        _match.AddSong("Hayride", SongMode.CRAZY, 30, (true, ChartText.Lane(1, 500)));
        _match.Start("Hayride", SongMode.CRAZY);
        Assert.True(_match.Host.StepUntil(() => Conductor.m_DownBeatNotes.Count == 1, 1));
        // A start does not remove live notes, so they are cleared here; otherwise the empty check
        // after the second start would find the old one.
        Conductor.ClearBeatNot();

        _match.Start("Hayride", SongMode.CRAZY);
        Assert.Empty(Conductor.m_BeatNotes);
        Assert.True(_match.Host.StepUntil(() => Conductor.m_DownBeatNotes.Count == 1, 1));
        // The event comes at its charted 0.5 s on the new song's clock, so its countdown was set
        // afresh and did not carry on from the first play.
        Assert.Equal(0.5, _match.Elapsed, 1);
    }

    [Fact]
    public void Relays_with_a_lane_outside_the_four_select_nothing()
    {
        // The values lie below, just past and far beyond the four lanes, and one is an unknown
        // player type. None may throw.
        Conductor.SendBeatPressInput((NotePos)7);
        Conductor.OnPressBeatButton((NotePos)(-1));
        Conductor.SendCharacterInput((PlayerType)5, InputType.ATTACK, NotePos.LEFT);
        Conductor.SendMiss((NotePos)4);

        // A miss on no lane still counts: it is the player's miss, not the lane's.
        Assert.Equal(1, Stats.miss);
        // A lane that does not exist gives null and not an empty list, so callers have to check
        // for it.
        Assert.Null(Conductor.GetGoalNote((NotePos)4));
        Assert.Null(Conductor.GetLaneNotes((NotePos)4));
    }

    [Fact]
    public void The_conductor_created_last_is_the_instance_and_survives_scene_loads()
    {
        Assert.Same(Conductor, SongGenerate.Instance);
        Assert.Same(_match.Host.Engine.Scenes.PersistentScene, Conductor.GameObject.Scene);
        // Each lane point carries its own lane, so this catches two points swapped when the scene
        // is built.
        Assert.Equal(
            [NotePos.LEFT, NotePos.UP, NotePos.DOWN, NotePos.RIGHT],
            new[] { Conductor.m_LeftNote, Conductor.m_UpNote, Conductor.m_DownNote, Conductor.m_RightNote }.Select(p => p.noteType));

        // Building a second match replaces the shared instance. Code that reads
        // SongGenerate.Instance gets the newest conductor, even while the first one still exists.
        var second = Beatrova.Game.Scenes.MatchScene.BuildMatch(_ => null);
        Assert.Same(second, SongGenerate.Instance);
    }
}
