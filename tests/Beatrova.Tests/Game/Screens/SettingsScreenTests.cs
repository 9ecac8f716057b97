/*
 * Drives the settings screen by clicks, key taps and sliders and follows each change to where it
 * takes effect: the match's lanes and speed, the mixer, the window, the pause panel, the saved
 * file and the player's progress. SettingsScreenFixture supplies the host, a match, a display and
 * the screen; the constructor opens the screen, so a test starts with it in front. Tests that need
 * a settings file build a second fixture on a temporary folder. The tests read both the stored
 * value and the thing it controls, since SettingsManager has to carry a change from one to the
 * other.
 */
using System.Globalization;
using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.Scenes;
using Beatrova.Game.Settings;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Input;
using Beatrova.Platform.Ui;

namespace Beatrova.Tests.Game.Screens;

/// <summary>
/// xUnit makes a new instance for each test case, so bindings, volumes and coins changed by one
/// test do not reach the next.
/// </summary>
public sealed class SettingsScreenTests : IDisposable
{
    private readonly SettingsScreenFixture _screen = new();

    public SettingsScreenTests() => _screen.Open();

    public void Dispose() => _screen.Dispose();

    private GameSettings Settings => _screen.Settings;

    [Fact]
    public void A_key_is_rebound_by_clicking_it_and_pressing_the_new_key_and_plays_the_lane()
    {
        _screen.Host.Click("KeyUp2");
        // The slot is lane and key, both counted from 0: lanes run left, down, up, right, so the
        // second key of Up is (2, 1).
        Assert.Equal(new BindingSlot(2, 1), _screen.Panel.Capturing);
        Assert.Equal("press a key", _screen.Label("KeyUp2"));

        _screen.Tap(Key.S);

        Assert.Null(_screen.Panel.Capturing);
        Assert.Equal("S", _screen.Label("KeyUp2"));
        Assert.Equal("Up: S", _screen.Panel.StatusText);
        Assert.Equal(Key.S, Settings.Keys.Get(2, 1));
        // The running match takes the new key at once, without a restart.
        Assert.Equal(Key.S, _screen.Match.Button(NotePos.UP).m_KeyCodeAlt);
        Assert.True(_screen.Manager.IsSavePending);
    }

    [Fact]
    public void The_scroll_speed_steps_by_a_tenth_from_half_to_four_times_on_the_screen_and_the_pause_panel_reaching_the_match_at_once()
    {
        Assert.Equal("1.0×", _screen.Panel.m_TextScrollSpeed!.Value);
        _screen.Host.Click("ButtonScrollUp");
        // The speed is stored in whole tenths and reaches the conductor divided by ten: 11 becomes
        // 1.1.
        Assert.Equal((11, 1.1f, "1.1×"), (Settings.ScrollSpeedTenths, _screen.Match.Conductor.m_ScrollSpeed, _screen.Panel.m_TextScrollSpeed.Value));
        Assert.True(_screen.Manager.IsSavePending);

        // Ten presses from 11 would lead to 1. The sixth reaches the lower end, 5, and the rest
        // change nothing.
        for (var i = 0; i < 10; i++)
        {
            _screen.Panel.m_ButtonScrollDown!.Press();
        }

        Assert.Equal((5, "0.5×"), (Settings.ScrollSpeedTenths, _screen.Panel.m_TextScrollSpeed.Value));
        Assert.False(_screen.Panel.m_ButtonScrollDown!.Interactable);

        // The pause panel's own steps, up to the top.
        var pause = Beatrova.Game.Screens.PanelIngame.Instance!.m_PanelPause!.GetComponent<Beatrova.Game.Screens.PanelPause>()!;
        pause.GameObject.SetActive(true);
        Assert.Equal("0.5×", pause.m_TextScrollSpeed!.Value);
        // Forty tenths up from 5 would be 45; the speed stops at the top, 40, and the faster
        // button goes dead.
        pause.StepScrollSpeed(40);
        Assert.Equal((40, 4f, "4.0×"), (Settings.ScrollSpeedTenths, _screen.Match.Conductor.m_ScrollSpeed, pause.m_TextScrollSpeed.Value));
        Assert.False(pause.m_ButtonScrollUp!.Interactable);
        pause.m_ButtonScrollDown!.Press();
        Assert.Equal(3.9f, _screen.Match.Conductor.m_ScrollSpeed, 5);
    }

    [Fact]
    public void The_pause_panels_scroll_speed_is_reached_and_stepped_by_the_keys()
    {
        var pause = Beatrova.Game.Screens.PanelIngame.Instance!.m_PanelPause!.GetComponent<Beatrova.Game.Screens.PanelPause>()!;
        // The settings screen is put away so that the keys go to the pause panel's buttons.
        _screen.Panel.GameObject.SetActive(false);
        pause.GameObject.SetActive(true);
        _screen.Host.Step();
        EventSystem.Current!.SetSelected(pause.m_ButtonQuit!.GameObject);

        // Quit, down past AUTO-PLAY to the slower button; Enter steps down, Right and Enter up twice.
        _screen.Tap(Key.Down);
        Assert.Equal(pause.m_AutoPlay!.GameObject, EventSystem.Current.CurrentSelected);
        _screen.Tap(Key.Down);
        Assert.Equal(pause.m_ButtonScrollDown!.GameObject, EventSystem.Current.CurrentSelected);
        // From the default 10 tenths, one Enter here gives 9, and two on the faster button then
        // give 11.
        _screen.Tap(Key.Enter);
        Assert.Equal((9, "0.9×"), (Settings.ScrollSpeedTenths, pause.m_TextScrollSpeed!.Value));
        _screen.Tap(Key.Right);
        Assert.Equal(pause.m_ButtonScrollUp!.GameObject, EventSystem.Current.CurrentSelected);
        _screen.Tap(Key.Enter);
        _screen.Tap(Key.Enter);
        Assert.Equal((11, 1.1f, "1.1×"), (Settings.ScrollSpeedTenths, _screen.Match.Conductor.m_ScrollSpeed, pause.m_TextScrollSpeed.Value));
    }

    [Fact]
    public void The_lane_dim_slider_sets_the_backdrops_opacity()
    {
        var backdrop = _screen.Match.Conductor.m_LaneBackdrop!;
        // The setting is a percentage and the backdrop's alpha a fraction: 65 gives 0.65.
        Assert.Equal(GameSettings.DefaultLaneDim / 100f, backdrop.Color.A, 3);
        Assert.Equal("65%", _screen.Panel.m_TextLaneDim!.Value);

        _screen.ClickSlider("SliderLaneDim", 0.25f);

        // A click on the slider lands near a quarter, not exactly on it, so the value is checked
        // as a range and the label against whatever was set.
        Assert.InRange(Settings.LaneDim, 20, 30);
        Assert.Equal(Settings.LaneDim / 100f, backdrop.Color.A, 3);
        Assert.Equal(Settings.LaneDim.ToString(CultureInfo.InvariantCulture) + "%", _screen.Panel.m_TextLaneDim.Value);
    }

    [Fact]
    public void A_key_another_lane_holds_is_refused_naming_the_lane_and_the_button_keeps_waiting()
    {
        // D is the second key of Left by default, so Right cannot have it as well.
        _screen.Host.Click("KeyRight1");
        _screen.Tap(Key.D);

        Assert.Equal("D already plays Left. Press another key, or Esc.", _screen.Panel.StatusText);
        // The refusal leaves both lanes as they were and the capture open, which is why L below is
        // taken without another click.
        Assert.Equal(new BindingSlot(3, 0), _screen.Panel.Capturing);
        Assert.Equal(Key.Right, Settings.Keys.Get(3, 0));
        Assert.Equal(Key.D, _screen.Match.Button(NotePos.LEFT).m_KeyCodeAlt);

        _screen.Tap(Key.L);
        Assert.Equal(Key.L, Settings.Keys.Get(3, 0));
        Assert.Equal(Key.L, _screen.Match.Button(NotePos.RIGHT).m_KeyCode);
    }

    [Fact]
    public void An_arrow_or_Enter_being_bound_does_not_move_or_press_the_selection()
    {
        // TryBind answers null when the key is accepted. Moving Left's first key to A frees the
        // arrow, so binding the arrow again below is a real change.
        Assert.Null(Settings.Keys.TryBind(new BindingSlot(0, 0), Key.A));
        _screen.Manager.Changed();
        _screen.Host.Click("KeyLeft1");
        // Compared after the tap: the arrow must be taken as a key and not also move the
        // selection.
        var selected = EventSystem.Current!.CurrentSelected;

        _screen.Tap(Key.Left);
        Assert.Equal(Key.Left, Settings.Keys.Get(0, 0));
        Assert.Same(selected, EventSystem.Current.CurrentSelected);

        _screen.Host.Click("KeyDown2");
        _screen.Tap(Key.Enter);
        // Enter, too, goes into the slot and does not press the selected button, which would start
        // a new capture; Capturing is null right after.
        Assert.Equal(Key.Enter, Settings.Keys.Get(1, 1));
        Assert.Null(_screen.Panel.Capturing);
        // Arrow navigation is working again once the capture is over.
        Assert.True(EventSystem.Current.NavigationEnabled);
    }

    [Fact]
    public void On_the_keyboard_Enter_starts_a_rebinding_and_is_not_taken_as_the_new_key()
    {
        // The screen opens with Left's first key selected, so Enter acts on slot (0, 0).
        Assert.Equal("KeyLeft1", EventSystem.Current!.CurrentSelected?.Name);
        _screen.Tap(Key.Enter);
        Assert.Equal(new BindingSlot(0, 0), _screen.Panel.Capturing);
        // The Enter that began the capture must not end it: the slot still holds the arrow and
        // waits for the next key.
        Assert.Equal(Key.Left, Settings.Keys.Get(0, 0));

        _screen.Tap(Key.Q);
        Assert.Equal(Key.Q, Settings.Keys.Get(0, 0));
        Assert.Null(_screen.Panel.Capturing);
    }

    [Fact]
    public void Esc_cancels_a_rebinding_then_leaves_the_screen()
    {
        _screen.Host.Click("KeyLeft1");
        // While a key is awaited, Esc ends only the capture; the second Esc, with nothing awaited,
        // closes the screen.
        _screen.Tap(Key.Escape);
        Assert.Null(_screen.Panel.Capturing);
        Assert.Equal(Key.Left, Settings.Keys.Get(0, 0));
        Assert.True(_screen.IsOpen);

        _screen.Tap(Key.Escape);
        Assert.False(_screen.IsOpen);
        Assert.Equal(1, _screen.ClosedCount);
    }

    [Fact]
    public void The_pause_key_takes_Esc_back_and_Backspace_empties_a_second_key_only()
    {
        _screen.Host.Click("KeyPause");
        _screen.Tap(Key.P);
        Assert.Equal(Key.P, Settings.Keys.Pause);
        _screen.Host.Click("KeyPause");
        // In the pause slot Esc is a key to bind, where in a lane's slot it cancels. The screen
        // staying open shows that it did not count as leaving.
        _screen.Tap(Key.Escape);
        Assert.Equal(Key.Escape, Settings.Keys.Pause);
        Assert.True(_screen.IsOpen);

        _screen.Host.Click("KeyDown2");
        // Backspace here stores Key.None, which the button shows as a dash and the match takes as
        // no second key.
        _screen.Tap(Key.Backspace);
        Assert.Equal(Key.None, Settings.Keys.Get(1, 1));
        Assert.Equal("—", _screen.Label("KeyDown2"));
        Assert.Equal(Key.None, _screen.Match.Button(NotePos.DOWN).m_KeyCodeAlt);
    }

    [Fact]
    public void Reset_keys_brings_back_the_arrows_and_DFJK()
    {
        // One key is emptied and one replaced straight in the settings, so the reset has both
        // kinds of change to put back.
        Settings.Keys.TryBind(new BindingSlot(0, 1), Key.None);
        Settings.Keys.TryBind(new BindingSlot(0, 0), Key.Q);
        _screen.Host.Click("ButtonResetKeys");
        Assert.True(Settings.Keys.SameAs(KeyBindings.Defaults()));
        Assert.Equal("←", _screen.Label("KeyLeft1"));
        Assert.Equal(Key.Left, _screen.Match.Button(NotePos.LEFT).m_KeyCode);
    }

    [Fact]
    public void The_volume_sliders_set_the_mixer_and_show_their_value()
    {
        _screen.ClickSlider("SliderVocals", 0.25f);

        Assert.InRange(Settings.VocalsVolume, 22, 28);
        Assert.Equal(Settings.VocalsVolume.ToString(CultureInfo.InvariantCulture), _screen.Find("TextVocals")!.GetComponent<Text>()!.Value);
        // Settings count volume from 0 to 100 and the mixer from 0 to 1. The music group staying
        // at 1 shows that the slider moves its own group alone.
        Assert.Equal(Settings.VocalsVolume / 100f, AudioMixer.For(_screen.Host.Engine).GetVolume(AudioGroup.Vocals));
        Assert.Equal(1f, AudioMixer.For(_screen.Host.Engine).GetVolume(AudioGroup.Music));

        _screen.ClickSlider("SliderEffects", 0f);
        Assert.Equal(0, Settings.EffectsVolume);
        // Read at the audio source's output, where a setting of 0 must come out as silence.
        Assert.Equal(0f, _screen.Match.Conductor.m_AudioSoundFx!.OutputVolume);
    }

    [Fact]
    public void The_offset_moves_by_slider_and_by_single_milliseconds_and_stays_in_range()
    {
        _screen.ClickSlider("SliderOffset", 1f);
        Assert.Equal(AudioOffset.MaxMs, Settings.AudioOffsetMs);
        // At the upper end a step up changes nothing, and the step down after it gives 299, so the
        // maximum is 300 ms.
        _screen.Host.Click("ButtonOffsetUp");
        Assert.Equal(AudioOffset.MaxMs, Settings.AudioOffsetMs);
        _screen.Host.Click("ButtonOffsetDown");
        Assert.Equal(299, Settings.AudioOffsetMs);
        Assert.Equal("+299 ms", _screen.Find("TextOffset")!.GetComponent<Text>()!.Value);
        Assert.Equal(0.299f, _screen.Match.Conductor.m_AudioOffset, 5);
    }

    [Fact]
    public void Display_options_go_to_the_window_and_the_frame_cap_cycles_through_the_offered_caps()
    {
        _screen.Host.Click("ToggleFullscreen");
        _screen.Host.Click("ToggleVSync");
        Assert.True(_screen.Display.Fullscreen);
        Assert.True(_screen.Display.VSync);
        Assert.True(Settings.Fullscreen && Settings.VSync);

        // Five clicks go once round the caps from 60 back to 60. A target of 0 stands for no cap,
        // which the fourth label calls Unlimited.
        var caps = new List<int>();
        var labels = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            _screen.Host.Click("ButtonFrameCap");
            caps.Add(_screen.Display.TargetFps);
            labels.Add(_screen.Label("ButtonFrameCap"));
        }

        Assert.Equal([120, 144, 240, 0, 60], caps);
        Assert.Equal("Frame cap: Unlimited", labels[3]);

        _screen.Host.Click("ToggleFullscreen");
        Assert.False(_screen.Display.Fullscreen);
    }

    [Fact]
    public void The_fullscreen_switch_shows_the_window_as_it_is_when_the_command_line_overruled_the_saved_choice()
    {
        // The saved choice and the window are made to disagree while the screen is closed, since
        // the switch takes its state on opening.
        _screen.Panel.Close();
        Settings.Fullscreen = true;
        _screen.Display.Fullscreen = false;
        _screen.Open();

        var toggle = _screen.Find("ToggleFullscreen")!.GetComponent<Toggle>()!;
        Assert.False(toggle.IsOn);
        // One click from the window's real state turns fullscreen on. Had the switch followed the
        // saved value, the same click would have turned it off.
        _screen.Host.Click("ToggleFullscreen");
        Assert.True(_screen.Display.Fullscreen);
        Assert.True(Settings.Fullscreen);
    }

    [Fact]
    public void Show_FPS_shows_a_readout_that_counts_frames_per_real_second()
    {
        var readout = _screen.Find("FpsCanvas")!.Transform.Find("FpsText")!.GameObject;
        Assert.False(readout.ActiveSelf);
        _screen.Host.Click("ToggleShowFps");
        Assert.True(readout.ActiveSelf);

        // Longer than one second, so the readout has had a full second of frames to count.
        _screen.Host.StepSeconds(1.2);
        Assert.Equal("100 FPS", readout.GetComponent<Text>()!.Value);

        _screen.Host.Click("ToggleShowFps");
        Assert.False(readout.ActiveSelf);
    }

    [Fact]
    public void F11_in_the_window_is_remembered_as_the_fullscreen_setting()
    {
        // The change comes from the window this time, and has to travel back into the settings and
        // be marked for saving.
        _screen.Display.PressF11();
        Assert.True(Settings.Fullscreen);
        Assert.True(_screen.Manager.IsSavePending);

        // Closed and opened again so that the switch reads its state anew.
        _screen.Panel.Close();
        _screen.Open();
        Assert.True(_screen.Find("ToggleFullscreen")!.GetComponent<Toggle>()!.IsOn);
    }

    [Fact]
    public void Reset_progress_asks_first_and_only_the_confirmation_empties_the_store()
    {
        var prefs = _screen.Match.Game.Preferences;
        PlayerData.Instance.AddCoin(500);
        // The last song in the table is unlocked by hand, so the check after the reset has
        // something to lose.
        var lastSong = Beatrova.Game.SongData.WeekTable.SongNames[^1];
        PlayerData.Instance.UnlockSong(lastSong);
        Assert.True(PlayerData.Instance.IsUnlockSong(lastSong));
        // A confirmed reset puts a new PlayerData in place, so a reference held from before, like
        // this one, is out of date afterwards.
        var before = PlayerData.Instance;

        _screen.Host.Click("ButtonResetProgress");
        Assert.True(_screen.Find("ConfirmReset")!.ActiveInHierarchy);
        _screen.Host.Click("ButtonCancelReset");
        Assert.Null(_screen.Find("ConfirmReset"));
        // Cancelling leaves the 500 coins, so opening the question alone erases nothing.
        Assert.Equal(500, PlayerData.Instance.GetCoin());

        _screen.Host.Click("ButtonResetProgress");
        _screen.Host.Click("ButtonConfirmReset");

        Assert.Null(_screen.Find("ConfirmReset"));
        Assert.Equal(0, PlayerData.Instance.GetCoin());
        Assert.NotSame(before, PlayerData.Instance);
        Assert.False(PlayerData.Instance.IsUnlockSong(lastSong));
        Assert.True(PlayerData.Instance.IsFirstMatch());
        // The key itself is gone from the store; a coin count of 0 saved under it would not pass.
        Assert.False(prefs.HasKey(Keys.key_coin));
        Assert.True(_screen.IsOpen);
    }

    [Fact]
    public void By_keyboard_the_reset_confirmation_starts_on_cancel_and_hands_the_keys_back_to_reset_progress()
    {
        PlayerData.Instance.AddCoin(500);
        var panel = _screen.Panel;
        EventSystem.Current!.SetSelected(panel.m_ButtonResetProgress!.GameObject);

        // Enter opens the question on CANCEL; Enter again keeps everything.
        _screen.Tap(Key.Enter);
        Assert.True(_screen.Find("ConfirmReset")!.ActiveInHierarchy);
        // The selection starts on the harmless answer, so pressing Enter twice in a row cannot
        // erase progress.
        Assert.Equal(panel.m_ButtonCancelReset!.GameObject, EventSystem.Current.CurrentSelected);
        _screen.Tap(Key.Enter);
        Assert.Null(_screen.Find("ConfirmReset"));
        Assert.Equal(500, PlayerData.Instance.GetCoin());
        // The button that opened the question gets the selection back; without it the keyboard
        // would be left with nothing to act on.
        Assert.Equal(panel.m_ButtonResetProgress.GameObject, EventSystem.Current.CurrentSelected);

        // RESET is one deliberate step away; afterwards the keys are on the screen again.
        _screen.Tap(Key.Enter);
        _screen.Tap(Key.Left);
        Assert.Equal(panel.m_ButtonConfirmReset!.GameObject, EventSystem.Current.CurrentSelected);
        _screen.Tap(Key.Enter);
        Assert.Null(_screen.Find("ConfirmReset"));
        Assert.Equal(0, PlayerData.Instance.GetCoin());
        Assert.Equal(panel.m_ButtonResetProgress.GameObject, EventSystem.Current.CurrentSelected);
    }

    [Fact]
    public void Esc_in_the_confirmation_closes_only_the_confirmation()
    {
        _screen.Host.Click("ButtonResetProgress");
        // Esc goes to the question first and stops there; the settings screen behind it stays
        // open.
        _screen.Tap(Key.Escape);
        Assert.Null(_screen.Find("ConfirmReset"));
        Assert.True(_screen.IsOpen);
    }

    [Fact]
    public void Leaving_the_screen_writes_a_pending_change_at_once()
    {
        // A real folder lets the saved file be read back. Declared before the screen, it is
        // disposed after it, so the folder outlives whatever the screen still writes.
        using var folder = new TempFolder();
        using var screen = new SettingsScreenFixture(SettingsStore.Open(folder.Path, null));
        screen.Open();
        screen.ClickSlider("SliderMusic", 0.5f);
        screen.Host.Click("ButtonBack");

        // Going back does not wait for the delayed save. The second Open reads the file anew and
        // finds the volume near 50.
        Assert.False(screen.Manager.IsSavePending);
        Assert.InRange(SettingsStore.Open(folder.Path, null).Current.MusicVolume, 45, 55);
    }

    [Fact]
    public void Screenshots_and_a_damaged_settings_file_are_told_in_a_notice()
    {
        // The display only reports these paths; no picture has to exist for the notice to appear.
        _screen.Display.Saved("/home/p/Pictures/Beatrova/Beatrova 2025-01-01 10-00-00.png");
        _screen.Display.Failed("/nowhere/x.png");
        Assert.Equal(
            ["Screenshot saved: /home/p/Pictures/Beatrova/Beatrova 2025-01-01 10-00-00.png", "The screenshot could not be saved: /nowhere/x.png"],
            _screen.Notices);

        using var folder = new TempFolder();
        // The file is valid JSON with a volume beyond its range, so the notice has to name the
        // field and the value.
        File.WriteAllText(Path.Combine(folder.Path, SettingsFile.FileName), "{\"volumes\": {\"music\": 999}}");
        using var damaged = new SettingsScreenFixture(SettingsStore.Open(folder.Path, null));
        // A few steps give the notice time to be raised; it must come once, not once per step.
        damaged.Host.Step(3);
        Assert.Single(damaged.Notices);
        Assert.StartsWith("settings.json: volumes.music: 999 is out of range", damaged.Notices[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Only_the_first_settings_manager_counts()
    {
        // A second manager must give way: after a step it is destroyed, and Instance is still the
        // first, with the settings the screen works on.
        var second = SettingsLayout.BuildManager();
        _screen.Host.Step();
        Assert.Same(_screen.Manager, SettingsManager.Instance);
        Assert.True(second.IsDestroyed);
    }
}
