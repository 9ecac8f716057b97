/*
 * Drives the pausing of a running match through a ResultsFixture: the pause button, Escape, and
 * the panel's Resume, Quit and auto-play switch. A pause sets the engine's time scale to 0 and
 * holds the song clock, the notes and both tracks while the panel still takes input; resuming or
 * quitting brings the scale back to 1. Tests that need a running song call StartLongSong first,
 * because CanPause turns true only once the audio plays. The two quit tests differ in whether the
 * interstitial cooldown has passed, which decides between leaving at once and waiting for the ad.
 */
using Beatrova.Game.Ads;
using Beatrova.Game.Core;
using Beatrova.Platform.Input;
using Beatrova.Platform.Ui;

namespace Beatrova.Tests.Game.Screens;

public sealed class PauseTests : IDisposable
{
    /// <summary>
    /// A frame lasts 0.02 s, so the tolerance of 0.05 s in the resume test allows for two and a
    /// half frames.
    /// </summary>
    private readonly ResultsFixture _f = new(frameTime: 1f / 50f);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The cast gives the tests NavigationEnabled and CurrentSelected; it throws if the engine
    /// holds another kind of UI events.
    /// </summary>
    private EventSystem Events => (EventSystem)_f.Host.Engine.UiEvents!;

    /// <summary>A song with a player note every half second from 2 s to 19.5 s of its 20 s, 0.5 s into its audio.</summary>
    private void StartLongSong()
    {
        // Times are in milliseconds: i = 0 gives 2000 and i = 35 gives 19500. The first note is
        // still about 1.5 s away when the method returns, so a test can press keys with no note
        // due.
        var times = Enumerable.Range(0, 36).Select(i => 2000.0 + (i * 500)).ToArray();
        _f.Match.AddSong("Firstlight", SongMode.HARD, 20f, (true, ChartText.Lane(0, times)));
        Assert.True(_f.Match.Start("Firstlight", SongMode.HARD));
        Assert.True(_f.RunToAudio());
        _f.Host.StepSeconds(0.5);
    }

    [Fact]
    public void The_pause_button_is_there_only_while_the_song_plays()
    {
        _f.AddLosing("Firstlight", SongMode.HARD);
        Assert.False(_f.Ingame.CanPause);
        Assert.True(_f.Match.Start("Firstlight", SongMode.HARD));
        _f.Host.Step();
        // A started song isn't yet a playing one: until its audio begins there is nothing to
        // pause.
        Assert.False(_f.Ingame.CanPause);

        Assert.True(_f.RunToAudio());
        Assert.True(_f.Ingame.CanPause);

        Assert.True(_f.RunToEnd());
        Assert.False(_f.Ingame.CanPause);
    }

    [Fact]
    public void Pause_freezes_the_clocks_notes_and_tracks_and_resume_restarts_them_from_where_they_stood()
    {
        StartLongSong();
        var inst = _f.Conductor.m_AudioInst!;
        var voice = _f.Conductor.m_AudioVoice!;

        _f.Click(Beatrova.Game.Scenes.ResultPanels.PauseButtonName);

        Assert.True(_f.IsPauseUp);
        Assert.Equal(0f, _f.Host.Engine.Clock.TimeScale);
        Assert.True(inst.IsPaused && voice.IsPaused);
        var clock = _f.Conductor.m_PlayTime;
        var track = inst.TimeAsDouble;
        var notes = _f.Conductor.m_BeatNotes.Select(n => n.Transform.Position.Y).ToList();
        // Counts the notes that have not appeared yet. Together with the heights above it shows
        // that spawning stops as well as movement.
        var waiting = _f.Conductor.m_Song!.notes[0].sectionNotes.Count(n => !n.IsSpawned);
        Assert.NotEmpty(notes);

        // The host goes on making frames for three seconds, but with a time scale of 0 they must
        // not add to the song.
        _f.Host.StepSeconds(3);

        Assert.Equal(clock, _f.Conductor.m_PlayTime);
        Assert.Equal(track, inst.TimeAsDouble, 6);
        Assert.Equal(notes, _f.Conductor.m_BeatNotes.Select(n => n.Transform.Position.Y));
        Assert.Equal(waiting, _f.Conductor.m_Song.notes[0].sectionNotes.Count(n => !n.IsSpawned));

        _f.Click("ButtonResume");
        _f.Host.StepSeconds(1);

        Assert.False(_f.IsPauseUp);
        Assert.Equal(1f, _f.Host.Engine.Clock.TimeScale);
        Assert.True(inst.IsPlaying && voice.IsPlaying);
        // One second after Resume both clocks have moved by about one second. Had the three
        // seconds of pause leaked in, the difference would be near 4.
        Assert.InRange(inst.TimeAsDouble - track, 0.95, 1.05);
        Assert.InRange(_f.Conductor.m_PlayTime - clock, 0.95f, 1.05f);
    }

    [Fact]
    public void Escape_pauses_a_running_song_and_resumes_from_the_pause_panel_while_the_arrows_are_the_lanes()
    {
        StartLongSong();

        // In play the arrows press lanes and never move a selection on the screen.
        _f.Host.TapKey(Key.Right);
        _f.Host.Step();
        Assert.False(Events.NavigationEnabled);
        Assert.Null(Events.CurrentSelected);
        // No note is due yet, so the press hits nothing and counts as a miss. That makes the
        // counter a probe for whether an arrow reached a lane: 1 here, still 1 after the arrows on
        // the pause panel, 2 after Left in the resumed song.
        Assert.Equal(1, _f.Stats.miss);

        _f.Host.TapKey(Key.Escape);
        _f.Host.Step();
        Assert.True(_f.IsPauseUp);
        Assert.Equal(0f, _f.Host.Engine.Clock.TimeScale);
        Assert.True(Events.NavigationEnabled);
        Assert.Same(_f.Conductor.m_AudioClipStartVoice[4], _f.Conductor.m_AudioSoundFx!.Clip);

        // Paused, the arrows belong to the panel and press no lane.
        _f.Host.TapKey(Key.Down);
        _f.Host.Step();
        _f.Host.TapKey(Key.Left);
        _f.Host.Step();
        Assert.Equal(1, _f.Stats.miss);
        Assert.NotNull(Events.CurrentSelected);

        _f.Host.TapKey(Key.Escape);
        _f.Host.Step();
        Assert.False(_f.IsPauseUp);
        Assert.Equal(1f, _f.Host.Engine.Clock.TimeScale);
        Assert.True(_f.Conductor.m_AudioInst!.IsPlaying);

        // One Escape, one resume: the same frame does not pause again.
        _f.Host.Step();
        Assert.False(_f.IsPauseUp);
        Assert.False(Events.NavigationEnabled);

        _f.Host.TapKey(Key.Left);
        _f.Host.Step();
        Assert.Equal(2, _f.Stats.miss);
    }

    [Fact]
    public void Escape_does_nothing_before_the_song_plays_or_after_it_ended()
    {
        _f.AddLosing("Firstlight", SongMode.HARD);
        Assert.True(_f.Match.Start("Firstlight", SongMode.HARD));
        _f.Host.StepSeconds(1);
        _f.Host.TapKey(Key.Escape);
        _f.Host.Step();
        Assert.False(_f.IsPauseUp);

        Assert.True(_f.RunToEnd());
        _f.Host.TapKey(Key.Escape);
        _f.Host.Step();
        Assert.False(_f.IsPauseUp);
        Assert.Equal(1f, _f.Host.Engine.Clock.TimeScale);
    }

    [Fact]
    public void The_auto_play_switch_shows_the_conductors_state_and_a_flip_takes_effect_at_once()
    {
        StartLongSong();
        _f.Click(Beatrova.Game.Scenes.ResultPanels.PauseButtonName);
        var toggle = _f.Panels.PanelPause.m_AutoPlay!;
        Assert.False(toggle.IsOn);

        _f.Click("ToggleAutoPlay");
        Assert.True(_f.Conductor.IsActiveAutoPlay);
        _f.Click("ButtonResume");
        // The song runs on from about 0.5 s to 3.5 s and passes the notes at 2.0, 2.5 and 3.0 s,
        // so at least three perfects are due. The note at 3.5 s lies on the edge and isn't counted
        // on.
        var perfects = _f.Stats.perfect;
        var misses = _f.Stats.miss;
        _f.Host.StepSeconds(3);
        Assert.True(_f.Stats.perfect >= perfects + 3);
        Assert.Equal(misses, _f.Stats.miss);

        // The state is changed on the conductor here, not through the switch, so the two can agree
        // only if the panel reads the conductor again when it opens.
        _f.Conductor.IsActiveAutoPlay = false;
        _f.Click(Beatrova.Game.Scenes.ResultPanels.PauseButtonName);
        Assert.False(toggle.IsOn);
        _f.Conductor.IsActiveAutoPlay = true;
        _f.Click("ButtonResume");
        _f.Click(Beatrova.Game.Scenes.ResultPanels.PauseButtonName);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void Quitting_while_the_interstitial_cooldown_runs_goes_home_at_once_with_time_running_again()
    {
        StartLongSong();
        // The precondition of this test: while the cooldown runs, Quit has no ad to wait for. With
        // the cooldown over, the click would take the path of the next test.
        Assert.True(RewardAdsManager.Instance.IsOnCappingTime());
        _f.Click(Beatrova.Game.Scenes.ResultPanels.PauseButtonName);

        _f.Click("ButtonQuit");

        Assert.False(_f.IsPauseUp);
        Assert.Equal(1f, _f.Host.Engine.Clock.TimeScale);
        Assert.Equal([ResultsFixture.FreePlay], _f.MenuOpened);
        Assert.False(_f.Conductor.IsStartGame);
        Assert.Empty(_f.Conductor.m_BeatNotes);
        Assert.False(_f.Ingame.CanPause);
        Assert.Same(_f.Conductor.m_AudioClipBGM[0], _f.Conductor.m_AudioBGM!.Clip);
        Assert.True(_f.Conductor.m_AudioBGM.IsPlaying);

        // Nothing of the abandoned song runs on.
        var clock = _f.Conductor.m_PlayTime;
        _f.Host.StepSeconds(2);
        Assert.Equal(clock, _f.Conductor.m_PlayTime);
        Assert.False(_f.Conductor.m_AudioInst!.IsPlaying);
    }

    [Fact]
    public void Quitting_with_an_interstitial_keeps_the_paused_screen_until_the_ad_closes_and_a_second_quit_leaves_only_once()
    {
        // The ads share the host, and so the clock, of the match. The cooldown is waited out
        // before the song starts, so none of the song's 20 s go by in the wait.
        using var ads = new AdsFixture(host: _f.Host);
        ads.StartLoaded();
        ads.WaitOutInterstitialCooldown();
        StartLongSong();
        _f.Click(Beatrova.Game.Scenes.ResultPanels.PauseButtonName);

        _f.Click("ButtonQuit");
        _f.Host.Step();
        Assert.NotNull(ads.Network.Showing);
        Assert.False(_f.Panels.LoadingAds.ActiveSelf);
        // Quit is clicked again while the ad is up. It must neither leave at once nor line up a
        // second departure; the single entry in MenuOpened at the end proves both.
        _f.Click("ButtonQuit");
        _f.Host.Step();

        Assert.True(_f.IsPauseUp);
        Assert.Equal(0f, _f.Host.Engine.Clock.TimeScale);
        Assert.Empty(_f.MenuOpened);

        // An interstitial can be closed once its close delay has passed, on real time.
        _f.Host.StepSeconds(ads.Settings.InterstitialCloseDelaySeconds);
        Assert.True(_f.IsPauseUp);
        Assert.Empty(_f.MenuOpened);
        ads.CloseShowing();
        Assert.True(_f.Host.StepUntil(() => _f.MenuOpened.Count > 0, 1));
        // One more step, so that a second departure, if there were one, would show up in the list.
        _f.Host.Step();

        Assert.False(_f.IsPauseUp);
        Assert.Equal(1f, _f.Host.Engine.Clock.TimeScale);
        Assert.Equal([ResultsFixture.FreePlay], _f.MenuOpened);
    }
}
