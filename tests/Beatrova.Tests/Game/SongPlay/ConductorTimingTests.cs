/*
 * Checks the timing of a match: the count-in, the fall of a note, the end of the song, a pause and
 * the step to the next song of a week. Each test adds a song to the fixture, starts the conductor
 * on it, then steps a simulated host frame by frame and reads the conductor's state between steps.
 * Two clocks are compared throughout: the fixture's elapsed time, and the song's own clock, which
 * reaches 0 only when the count-in is over. The difficulty sets the travel time, and with it the
 * distance between the two clocks.
 */
using Beatrova.Game.Core;
using Beatrova.Game.Scenes;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Audio;

namespace Beatrova.Tests.Game.SongPlay;

public sealed class ConductorTimingTests : IDisposable
{
    /// <summary>
    /// Frames of 0.01 s let the tests compare times at two decimals, and bound how late anything
    /// checked once per frame can be seen.
    /// </summary>
    private readonly MatchFixture _match = new(frameTime: 1f / 100f);

    public void Dispose() => _match.Dispose();

    private SongGenerate Conductor => _match.Conductor;

    /// <summary>
    /// The last value is when the audio starts, one travel time after the match does: 7, 5 or 3 s.
    /// On CRAZY the count-in steps by 0.75 s, so its fourth step, the buttons and the audio all
    /// fall at 3.0 s.
    /// </summary>
    [Theory]
    [InlineData(SongMode.NORMAL, new[] { 1.0, 2.0, 3.0, 4.0 }, 7.0)]
    [InlineData(SongMode.HARD, new[] { 1.0, 2.0, 3.0, 4.0 }, 5.0)]
    [InlineData(SongMode.CRAZY, new[] { 0.75, 1.5, 2.25, 3.0 }, 3.0)]
    public void The_count_in_steps_the_buttons_and_the_audio_keep_to_the_travel_time(SongMode mode, double[] steps, double audioAt)
    {
        // The only note is at 20 s, well beyond the 7.5 s the loop runs at most, so no note gets
        // near a button while the count-in is watched.
        _match.AddSong("Firstlight", mode, 30, (true, ChartText.Lane(0, 20000)));
        Assert.True(_match.Start("Firstlight", mode));
        Assert.True(Conductor.IsStartGame);

        var fx = Conductor.m_AudioSoundFx!;
        var stepTimes = new List<double>();
        double? buttonsOn = null;
        double? audioOn = null;
        AudioClip? lastVoice = null;
        while (_match.Elapsed < audioAt + 0.5)
        {
            _match.Host.Step();
            // A count-in step is recognised by the clip object changing, so a voice that plays
            // over many frames is recorded once. The number of steps seen so far then tells which
            // start voice has to be playing.
            if (!ReferenceEquals(fx.Clip, lastVoice) && fx.IsPlaying)
            {
                lastVoice = fx.Clip;
                stepTimes.Add(_match.Elapsed);
                Assert.Same(Conductor.m_AudioClipStartVoice[stepTimes.Count - 1], fx.Clip);
            }

            if (buttonsOn is null && _match.Button(NotePos.LEFT).IsActive)
            {
                buttonsOn = _match.Elapsed;
            }

            // Until the audio starts, each frame takes the second branch and proves the play clock
            // still stands at 0. Once the start is recorded, neither branch runs again.
            if (audioOn is null && Conductor.m_AudioInst!.IsPlaying)
            {
                audioOn = _match.Elapsed;
                Assert.True(Conductor.IsStartCountTime);
                Assert.True(Conductor.m_AudioVoice!.IsPlaying);
            }
            else if (audioOn is null)
            {
                Assert.False(Conductor.IsStartCountTime);
                Assert.Equal(0f, Conductor.m_PlayTime);
            }
        }

        // Rounding to the frame length absorbs the error that adding up 0.01 s frames leaves in
        // the elapsed time.
        Assert.Equal(steps, stepTimes.Select(t => Math.Round(t, 2)));
        Assert.Equal(steps[3], Math.Round(buttonsOn!.Value, 2));
        Assert.Equal(audioAt, Math.Round(audioOn!.Value, 2));
    }

    [Fact]
    public void An_event_at_two_seconds_on_hard_falls_five_seconds_and_reaches_its_button_two_seconds_into_the_audio()
    {
        // On HARD the song clock is 5 s behind the elapsed time, so a note at 2 s is due at song
        // time 2 - 5 = -3, which is 2 s after the start.
        _match.AddSong("Firstlight", SongMode.HARD, 30, (true, ChartText.Lane(2, 2000)));
        _match.Start("Firstlight", SongMode.HARD);
        var button = _match.Button(NotePos.UP).Transform.Position;

        Assert.True(_match.Host.StepUntil(() => Conductor.m_UpBeatNotes.Count > 0, 3));
        var note = Conductor.m_UpBeatNotes[0];

        // Due in the first frame the countdown is spent, at most one frame late, and placed as
        // far down as that frame is late: 5 s of fall above its button at 2 s into the count-in.
        const double frame = 0.01 + 1e-6;
        Assert.InRange(_match.Elapsed, 2.0 - 1e-6, 2.0 + frame);
        // Song time minus the due time of -3. If the frame is 0.01 s late, the note must already
        // be 0.01 / 5, or 0.2%, of the start distance lower than its starting height.
        var late = Conductor.SongTime - (2.0 - 5.0);
        Assert.InRange(late, 0, frame);
        Assert.Equal(button.Y + MatchLayout.StartDistance - (float)(late * MatchLayout.StartDistance / 5), note.Transform.Position.Y, 4);
        Assert.Equal(button.X, note.Transform.Position.X);
        Assert.Equal(MatchLayout.StartDistance / 5f, note.m_Speed, 4);
        Assert.Equal(5f, note.m_TimeToPerfect);
        Assert.Same(note, Conductor.m_BeatNotes.Single());

        // Level with its button 5 s after it was due, 2 s into the audio.
        Assert.True(_match.Host.StepUntil(() => note.Transform.Position.Y <= button.Y + 1e-3f, 6));
        Assert.InRange(_match.Elapsed, 7.0 - 1e-6, 7.0 + frame);
        Assert.InRange(Conductor.m_AudioInst!.Time, 2.0 - 1e-3, 2.0 + frame + 1e-3);
        Assert.InRange(Conductor.m_PlayTime, 2.0 - 1e-3, 2.0 + frame + 1e-3);
    }

    /// <summary>
    /// The audio is 60 s long in each case. The tutorial's song time is 57 s on NORMAL and HARD,
    /// but the full 60 s on CRAZY, as for the other song.
    /// </summary>
    [Theory]
    [InlineData("Tutorial", SongMode.NORMAL, 57f)]
    [InlineData("Tutorial", SongMode.HARD, 57f)]
    [InlineData("Tutorial", SongMode.CRAZY, 60f)]
    [InlineData("Firstlight", SongMode.NORMAL, 60f)]
    public void The_song_ends_in_the_first_frame_its_clock_is_past_the_instrumental(string song, SongMode mode, float songTime)
    {
        // Quarter-second frames add up exactly, so the clock lands on the end itself before passing it.
        _match.Host.FrameTime = 0.25f;
        _match.AddSong(song, mode, 60, (true, ChartText.Lane(0, 50000)));
        _match.Start(song, mode);
        Assert.Equal(songTime, Conductor.m_SongTime);

        // The limit of 80 s covers the longest case, 7 s of count-in and 60 s of song.
        Assert.True(_match.Host.StepUntil(() => Conductor.m_PlayTime >= songTime, 80));
        Assert.Equal(songTime, Conductor.m_PlayTime);
        // At exactly the song time the game still runs, so the end needs a clock strictly past it.
        // The next frame gives that, 57.25 against 57, and the clock keeps that value afterwards.
        Assert.True(Conductor.IsStartGame);

        _match.Host.Step();
        Assert.False(Conductor.IsStartGame);
        Assert.False(Conductor.IsStartCountTime);
        Assert.False(Conductor.m_AudioInst!.IsPlaying);
        Assert.Equal(songTime + 0.25f, Conductor.m_PlayTime);
    }

    [Fact]
    public void A_paused_game_holds_the_count_in_the_timeline_and_the_song_clock()
    {
        _match.AddSong("Firstlight", SongMode.CRAZY, 30, (true, ChartText.Lane(1, 4000)));
        _match.Start("Firstlight", SongMode.CRAZY);
        // CRAZY starts its audio at 3 s, so the clock is now near 0.5 s. The note at 4 s is due at
        // song time 4 - 3 = 1, half a second further on.
        _match.Host.StepSeconds(3.5);
        var clock = Conductor.m_PlayTime;
        Assert.True(clock > 0);

        // As the pause panel does: game time stops and the song's tracks pause.
        Conductor.OnPause();
        Conductor.StopIngameMusic();
        // Ten seconds would take the song far past the note's due time if the timeline ran on, so
        // the empty note list shows that it stood still.
        _match.Host.StepSeconds(10);
        Assert.Equal(clock, Conductor.m_PlayTime);
        Assert.Empty(Conductor.m_BeatNotes);

        Conductor.OnResume();
        Assert.True(_match.Host.StepUntil(() => Conductor.m_BeatNotes.Count == 1, 1));
        // The elapsed time counts the pause as well: the note was due at 4.0 s and appears at 4.0
        // + 10 = 14.0 s.
        Assert.Equal(14.0, _match.Elapsed, 1);
    }

    [Fact]
    public void A_week_song_carries_the_counts_and_credits_on_and_only_its_start_points_are_new()
    {
        _match.AddSong("Firstlight", SongMode.HARD, 30, (true, ChartText.Lane(0, 1000, 2000)));
        _match.AddSong("Skipstone", SongMode.HARD, 30, (true, ChartText.Lane(1, 1000, 2000, 3000)));
        var week = Beatrova.Game.SongData.ReadData.Instance.GetStoryWeekDatas()[1];
        Assert.True(Conductor.InitGame(week, SongMode.HARD));
        Assert.Equal(PlayMode.WEEK, Conductor.m_PlayMode);
        // Two player notes at 20 points each. The second song has three, which gives the 60
        // checked further down.
        Assert.Equal(40, Stats.maxPlayer1Point);
        // The audio starts at 5 s and the first note reaches its button at 6 s, so at 4.5 s
        // nothing has been judged yet. The miss and the perfect sent next are the only counts to
        // carry over.
        _match.Host.StepSeconds(4.5);
        Conductor.SendMiss(NotePos.LEFT);
        Conductor.m_MatchStats.SendGoalPointPlayer1(GoalBeat.PERFECT);
        var sections = Conductor.m_SongNotes.Count;

        // The index has to be set before the call, which loads the week's song at that position.
        Conductor.m_CurrentWeekSongID = 1;
        Assert.True(Conductor.InitWeekSong());

        Assert.Equal("Skipstone", Conductor.m_Song!.songName);
        Assert.Equal((60, 60, 60, 60), (Stats.player1Point, Stats.player2Point, Stats.maxPlayer1Point, Stats.maxPlayer2Point));
        Assert.Equal((1, 1, 19), (Stats.miss, Stats.perfect, Stats.missTime));
        // The new song's single section is appended to the list, and those of the first song stay
        // in it.
        Assert.Equal(sections + 1, Conductor.m_SongNotes.Count);
    }

    private MatchStats Stats => _match.Stats;
}
