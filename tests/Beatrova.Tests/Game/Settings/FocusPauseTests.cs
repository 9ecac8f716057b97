/*
 * Checks when losing the window focus pauses a match, and which key does so after a change in the
 * settings. The tests drive a ResultsFixture frame by frame: they start a song, run to the point
 * where its audio begins, flip the focus flag on the host's input, and look at the pause panel,
 * the time scale and the conductor's clocks.
 */
using Beatrova.Game.Core;
using Beatrova.Game.Scenes;
using Beatrova.Game.Settings;
using Beatrova.Platform.Input;

namespace Beatrova.Tests.Game.Settings;

public sealed class FocusPauseTests : IDisposable
{
    private readonly ResultsFixture _f = new(frameTime: 1f / 50f);

    public void Dispose() => _f.Dispose();

    private void StartLongSong()
    {
        // The 36 notes stand at 2000, 2500 and so on up to 19500, so the match is still running
        // after the seconds the tests let pass.
        var times = Enumerable.Range(0, 36).Select(i => 2000.0 + (i * 500)).ToArray();
        _f.Match.AddSong("Firstlight", SongMode.HARD, 20f, (true, ChartText.Lane(0, times)));
        Assert.True(_f.Match.Start("Firstlight", SongMode.HARD));
    }

    private void SetFocus(bool focused)
    {
        _f.Host.Input.WindowFocused = focused;
        // The flag is only a stored state; a frame has to run before the game can react to it.
        _f.Host.Step();
    }

    [Fact]
    public void Losing_the_focus_pauses_a_running_match_as_the_pause_button_does_and_it_stays_paused_on_return()
    {
        StartLongSong();
        Assert.True(_f.RunToAudio());
        _f.Host.StepSeconds(1);
        var inst = _f.Conductor.m_AudioInst!;
        var clock = _f.Conductor.m_PlayTime;
        var notes = _f.Conductor.m_BeatNotes.Select(n => n.Transform.Position.Y).ToList();

        SetFocus(false);

        Assert.True(_f.IsPauseUp);
        Assert.Equal(0f, _f.Host.Engine.Clock.TimeScale);
        Assert.True(inst.IsPaused && _f.Conductor.m_AudioVoice!.IsPaused);

        // Away for a while: the song clock, the track and the notes all hold.
        var track = inst.TimeAsDouble;
        // The host goes on stepping frames although the time scale is 0, which is what shows that
        // the clocks are really held.
        _f.Host.StepSeconds(5);
        Assert.Equal(track, inst.TimeAsDouble, 6);
        Assert.InRange(_f.Conductor.m_PlayTime - clock, 0f, 0.05f);
        Assert.Equal(notes.Count, _f.Conductor.m_BeatNotes.Count);

        // Back: the pause panel waits for the player.
        SetFocus(true);
        _f.Host.StepSeconds(1);
        Assert.True(_f.IsPauseUp);

        _f.Click("ButtonResume");
        _f.Host.StepSeconds(0.5);
        Assert.False(_f.IsPauseUp);
        Assert.True(inst.IsPlaying);
        // Half a second after resuming, the track is about half a second past where it stopped.
        // Had it run on during the pause, the difference would be more than five seconds.
        Assert.InRange(inst.TimeAsDouble - track, 0.45, 0.55);
    }

    [Fact]
    public void Leaving_during_the_count_in_pauses_the_moment_the_song_starts_and_not_if_the_player_came_back()
    {
        StartLongSong();
        _f.Host.StepSeconds(1);
        SetFocus(false);
        _f.Host.StepSeconds(1);
        // The song has not started yet, so the loss of focus has no visible effect until the audio
        // begins.
        Assert.False(_f.IsPauseUp);

        Assert.True(_f.RunToAudio());
        _f.Host.Step();
        Assert.True(_f.IsPauseUp);
        Assert.InRange(_f.Conductor.m_PlayTime, 0f, 0.05f);

        // A second match in which the player is back before the song starts plays on.
        SetFocus(true);
        _f.Click("ButtonResume");
        Assert.True(_f.RunToEnd());
        StartLongSong();
        SetFocus(false);
        _f.Host.StepSeconds(1);
        SetFocus(true);
        Assert.True(_f.RunToAudio());
        _f.Host.StepSeconds(1);
        Assert.False(_f.IsPauseUp);
    }

    [Fact]
    public void Focus_loss_outside_a_match_or_over_a_result_panel_pauses_nothing()
    {
        SetFocus(false);
        _f.Host.StepSeconds(1);
        SetFocus(true);
        Assert.False(_f.IsPauseUp);
        Assert.Equal(1f, _f.Host.Engine.Clock.TimeScale);

        _f.AddLosing("Firstlight", SongMode.HARD);
        Assert.True(_f.Match.Start("Firstlight", SongMode.HARD));
        // The match is played to its end so that the result panel is up when the focus goes.
        Assert.True(_f.RunToEnd());
        SetFocus(false);
        _f.Host.StepSeconds(1);
        Assert.False(_f.IsPauseUp);
    }

    [Fact]
    public void A_window_that_never_had_the_focus_is_not_one_the_player_left()
    {
        // A pause key made while the window is without the focus, as on a display without a window manager.
        _f.Host.Input.WindowFocused = false;
        _f.Host.Step();
        var holder = _f.Panels.PauseKey.GameObject;
        // The fixture's own pause key goes first, so that the new one on the same object is the
        // only one left. Being created while the window is unfocused, it has never seen the focus.
        Beatrova.Platform.Scene.EngineObject.DestroyImmediate(_f.Panels.PauseKey);
        var keys = holder.AddComponent<Beatrova.Game.Screens.PauseKey>();
        // The replacement is added by hand, so its link to the in-game panel must be set by hand
        // as well.
        keys.m_PanelIngame = _f.Ingame;
        StartLongSong();
        Assert.True(_f.RunToAudio());
        _f.Host.StepSeconds(2);

        Assert.False(keys.IsWindowSeenFocused);
        Assert.False(_f.IsPauseUp);
    }

    [Fact]
    public void The_pause_key_from_the_settings_pauses_and_Escape_then_does_not()
    {
        var store = SettingsStore.InMemory();
        Assert.Null(store.Current.Keys.TryBind(BindingSlot.Pause, Key.P));
        // The store is registered before the manager is built and the song started, so that the
        // changed key is there when they look for it.
        _f.Host.Engine.SetService(store);
        SettingsLayout.BuildManager();
        StartLongSong();
        Assert.True(_f.RunToAudio());
        _f.Host.Step();
        Assert.Equal(Key.P, _f.Panels.PauseKey.m_KeyCode);

        // Escape is the default pause key; it must stop working once P has taken its slot.
        _f.Host.TapKey(Key.Escape);
        _f.Host.Step();
        Assert.False(_f.IsPauseUp);

        _f.Host.TapKey(Key.P);
        _f.Host.Step();
        Assert.True(_f.IsPauseUp);
    }
}
