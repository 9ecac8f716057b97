/*
 * Drives the calibration panel from the settings screen, which the constructor opens and clicks
 * through, so a test begins with the beat running and no taps. TapBeat and TapAt step the host to
 * a beat and press a key there; the session gathers the taps into a mean and a suggested offset.
 * The Use button writes that offset to the settings and to the match's conductor, while the other
 * ways out leave it alone. Once the wanted taps are in, keys move between the buttons instead of
 * counting.
 */
using Beatrova.Game.Screens;
using Beatrova.Game.Settings;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Input;
using Beatrova.Platform.Ui;

namespace Beatrova.Tests.Game.Screens;

public sealed class CalibrationScreenTests : IDisposable
{
    private readonly SettingsScreenFixture _screen = new();

    public CalibrationScreenTests()
    {
        _screen.Open();
        _screen.Host.Click("ButtonCalibrate");
    }

    public void Dispose() => _screen.Dispose();

    private PanelCalibration Calibration => _screen.Panel.m_PanelCalibration!;

    /// <summary>
    /// Read through the panel at each use, so a session that the panel replaces is picked up.
    /// </summary>
    private Beatrova.Game.Settings.Calibration Session => Calibration.Session!;

    /// <summary>Taps <paramref name="key"/> in the frame nearest to the beat plus <paramref name="lateMs"/> (frames are 10 ms apart).</summary>
    private void TapBeat(int beat, double lateMs, Key key = Key.Space)
    {
        var at = Session.BeatTime(beat) + (lateMs / 1000.0);
        // Looks one frame ahead because the tap is read by the next frame. The 2 ms of slack
        // accept a frame that lands a hair early. As a negated >=, the test keeps stepping while
        // the comparison is false for lack of a value, where a plain < would end the loop.
        while (!(Calibration.BeatTimeAt(_screen.Host.Now + _screen.Host.FrameTime) >= at - 0.002))
        {
            _screen.Host.Step();
        }

        _screen.Tap(key);
    }

    /// <summary>Seconds on the host's real-time clock at which the beat, as the device plays it, is at its start.</summary>
    private double BeatZero() => _screen.Host.Now - Calibration.m_AudioBeat!.TimeAsDouble;

    /// <summary>A press of <paramref name="key"/> made at <paramref name="realTime"/> and read <paramref name="readLate"/> seconds later.</summary>
    private void TapAt(double realTime, double readLate, Key key = Key.Space)
    {
        // Stops at the first frame that is at least readLate past the press.
        while (_screen.Host.Now < realTime + readLate)
        {
            _screen.Host.Step();
        }

        // The events carry the time of the press, which by now is in the past; the step below lets
        // the panel read them.
        _screen.Host.KeyDown(key, realTime);
        _screen.Host.KeyUp(key, realTime + 0.001);
        _screen.Host.Step();
    }

    [Fact]
    public void A_tap_counts_at_the_moment_of_its_press_not_at_the_frame_that_reads_it()
    {
        var zero = BeatZero();
        for (var i = 0; i < Beatrova.Game.Settings.Calibration.TapsWanted; i++)
        {
            var beat = Beatrova.Game.Settings.Calibration.LeadInBeats + i;
            // The press is 20 ms after the beat but is read 55 ms or more after it, so a mean of
            // 20 shows that the press time was used.
            TapAt(zero + (beat * Beatrova.Game.Settings.Calibration.BeatInterval) + 0.020, readLate: 0.035);
        }

        Assert.True(Session.IsComplete);
        Assert.Equal(20.0, Session.MeanMs!.Value, 3);
        Assert.Equal(20, Session.SuggestedOffsetMs);
    }

    /// <summary>
    /// The match judges a press against where the device is in the song, so the calibration
    /// measures the taps against where the device is in the beat: a device that starts the beat
    /// late (its first buffers, a stall) moves the clicks and the taps on them alike.
    /// </summary>
    [Fact]
    public void Taps_on_a_beat_the_device_starts_late_are_on_the_beat()
    {
        // The device falls 60 ms behind, so each beat is heard that much later than the zero
        // measured before the stall.
        var zero = BeatZero() + 0.060;
        ((VirtualAudioBackend)_screen.Host.Engine.Audio).Stall(0.060);
        for (var i = 0; i < Beatrova.Game.Settings.Calibration.TapsWanted; i++)
        {
            var beat = Beatrova.Game.Settings.Calibration.LeadInBeats + i;
            // These taps follow the delayed beat; measured against the undelayed one they would
            // average 60 ms late.
            TapAt(zero + (beat * Beatrova.Game.Settings.Calibration.BeatInterval), readLate: 0);
        }

        Assert.True(Session.IsComplete);
        Assert.Equal(0.0, Session.MeanMs!.Value, 3);
        Assert.Equal(0, Session.SuggestedOffsetMs);
    }

    [Fact]
    public void A_steady_beat_loops_while_the_player_taps_and_nothing_else_plays()
    {
        var beat = Calibration.m_AudioBeat!;
        Assert.True(Calibration.GameObject.ActiveInHierarchy);
        Assert.True(beat.IsPlaying);
        Assert.True(beat.Loop);
        // The clip holds four whole beats, so its end joins its start without breaking the rhythm.
        Assert.Equal(4 * Beatrova.Game.Settings.Calibration.BeatInterval, beat.Clip!.Length, 4);

        _screen.Host.StepSeconds(5);
        Assert.True(beat.IsPlaying);
    }

    [Fact]
    public void Taps_40_ms_late_suggest_plus_40_and_using_it_sets_the_offset_for_the_match()
    {
        // Four different keys take turns, to show that they all count as taps.
        Key[] keys = [Key.Space, Key.D, Key.Left, Key.J];
        for (var i = 0; i < Beatrova.Game.Settings.Calibration.TapsWanted; i++)
        {
            TapBeat(Beatrova.Game.Settings.Calibration.LeadInBeats + i, 40, keys[i % keys.Length]);
        }

        Assert.True(Session.IsComplete);
        Assert.Equal(40, Session.SuggestedOffsetMs);
        Assert.False(Calibration.m_AudioBeat!.IsPlaying);
        Assert.Equal("Taps: 16 / 16", Calibration.m_TextTaps!.Value);
        Assert.Equal("Done: your taps came 40 ms after the beat on average.", Calibration.m_TextResult!.Value);
        Assert.Equal("Use +40 ms", _screen.Label("ButtonApply"));

        _screen.Host.Click("ButtonApply");

        Assert.False(Calibration.GameObject.ActiveInHierarchy);
        Assert.True(_screen.Panel.GameObject.ActiveInHierarchy);
        Assert.Equal(40, _screen.Settings.AudioOffsetMs);
        Assert.Equal("+40 ms", _screen.Find("TextOffset")!.GetComponent<Text>()!.Value);
        // The setting is in milliseconds and the conductor's offset in seconds: 40 becomes 0.04.
        Assert.Equal(0.04f, _screen.Match.Conductor.m_AudioOffset, 5);
    }

    [Fact]
    public void Early_taps_suggest_a_negative_offset()
    {
        // TapsNeeded is enough for a suggestion but leaves the run unfinished, hence the text that
        // begins with "So far".
        for (var i = 0; i < Beatrova.Game.Settings.Calibration.TapsNeeded; i++)
        {
            TapBeat(Beatrova.Game.Settings.Calibration.LeadInBeats + i, -30);
        }

        // TapBeat presses at the first frame from the aimed moment on, and frames are 10 ms apart,
        // so a tap aimed at −30 may land as late as −20.
        Assert.InRange(Session.SuggestedOffsetMs!.Value, -30, -20);
        Assert.StartsWith("So far your taps come ", Calibration.m_TextResult!.Value, StringComparison.Ordinal);
        Assert.Contains("before the beat", Calibration.m_TextResult.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void Until_enough_taps_there_is_nothing_to_use()
    {
        // One tap short of a suggestion.
        for (var i = 0; i < Beatrova.Game.Settings.Calibration.TapsNeeded - 1; i++)
        {
            TapBeat(Beatrova.Game.Settings.Calibration.LeadInBeats + i, 10);
        }

        Assert.False(_screen.Find("ButtonApply")!.GetComponent<Button>()!.Interactable);
        // A click on the disabled button must neither close the panel nor store an offset.
        _screen.Host.Click("ButtonApply");
        Assert.True(Calibration.GameObject.ActiveInHierarchy);
        Assert.Equal(0, _screen.Settings.AudioOffsetMs);
    }

    [Fact]
    public void Esc_or_Back_leave_the_calibration_without_a_change_and_Esc_goes_back_only_one_screen()
    {
        // A full set of late taps, so that there is a suggestion to throw away.
        for (var i = 0; i < Beatrova.Game.Settings.Calibration.TapsWanted; i++)
        {
            TapBeat(Beatrova.Game.Settings.Calibration.LeadInBeats + i, 80);
        }

        _screen.Tap(Key.Escape);
        Assert.False(Calibration.GameObject.ActiveInHierarchy);
        Assert.False(Calibration.m_AudioBeat!.IsPlaying);
        // One Escape must close the calibration alone and not reach the settings under it as well.
        Assert.True(_screen.IsOpen);
        Assert.Equal(0, _screen.Settings.AudioOffsetMs);

        _screen.Host.Click("ButtonCalibrate");
        // Opening again starts from no taps, although the last visit ended with a full set.
        Assert.Equal(0, Session.TapCount);
        _screen.Host.Click("ButtonCalibrationBack");
        Assert.True(_screen.IsOpen);
    }

    /// <summary>Sixteen taps on the beat, <paramref name="lateMs"/> late, by key.</summary>
    private void TapAllBeats(double lateMs)
    {
        for (var i = 0; i < Beatrova.Game.Settings.Calibration.TapsWanted; i++)
        {
            TapBeat(Beatrova.Game.Settings.Calibration.LeadInBeats + i, lateMs);
        }
    }

    private string? Selected => EventSystem.Current!.CurrentSelected?.Name;

    [Fact]
    public void Once_the_taps_are_in_a_tap_too_many_picks_Use_and_the_next_Enter_takes_the_suggestion()
    {
        TapAllBeats(30);
        // One beat later, as a player who has not noticed the end would tap once more. That tap
        // may select Use but not press it.
        _screen.Host.StepSeconds(Beatrova.Game.Settings.Calibration.BeatInterval);
        _screen.Tap(Key.Space);

        Assert.True(Calibration.GameObject.ActiveInHierarchy);
        Assert.Equal("ButtonApply", Selected);
        Assert.Equal(0, _screen.Settings.AudioOffsetMs);
        _screen.Tap(Key.Enter);

        Assert.False(Calibration.GameObject.ActiveInHierarchy);
        Assert.Equal(30, _screen.Settings.AudioOffsetMs);
        Assert.True(_screen.IsOpen);
    }

    [Fact]
    public void After_the_taps_the_arrows_move_between_the_three_buttons_and_Start_again_by_keyboard_counts_no_tap()
    {
        TapAllBeats(20);
        _screen.Tap(Key.Right);
        Assert.Equal("ButtonApply", Selected);
        _screen.Tap(Key.Right);
        Assert.Equal("ButtonAgain", Selected);
        _screen.Tap(Key.Right);
        Assert.Equal("ButtonCalibrationBack", Selected);
        _screen.Tap(Key.Down);
        // The buttons form a row, so Down finds nothing and leaves the selection where it is.
        Assert.Equal("ButtonCalibrationBack", Selected);
        _screen.Tap(Key.Left);

        // Left has gone back to ButtonAgain. The Enter that presses it must not count as the first
        // tap of the new run.
        _screen.Tap(Key.Enter);
        Assert.True(Calibration.GameObject.ActiveInHierarchy);
        Assert.Equal(0, Session.TapCount);

        // Keys are taps again: the arrows no longer move the selection.
        TapBeat(Beatrova.Game.Settings.Calibration.LeadInBeats, 10, Key.Left);
        Assert.Equal(1, Session.TapCount);
    }

    [Fact]
    public void Esc_after_the_taps_leaves_only_the_calibration()
    {
        TapAllBeats(50);
        _screen.Host.Step();
        _screen.Tap(Key.Escape);

        Assert.False(Calibration.GameObject.ActiveInHierarchy);
        Assert.True(_screen.IsOpen);
        Assert.Equal(0, _screen.Settings.AudioOffsetMs);
    }

    [Fact]
    public void Start_again_forgets_the_taps()
    {
        TapBeat(Beatrova.Game.Settings.Calibration.LeadInBeats, 10);
        TapBeat(Beatrova.Game.Settings.Calibration.LeadInBeats + 1, 10);
        Assert.Equal(2, Session.TapCount);

        _screen.Host.Click("ButtonAgain");
        Assert.Equal(0, Session.TapCount);
        Assert.Equal("Taps: 0 / 16", Calibration.m_TextTaps!.Value);
    }
}
