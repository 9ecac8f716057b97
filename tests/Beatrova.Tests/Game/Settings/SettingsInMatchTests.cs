/*
 * Plays songs on a simulated match and checks that the player's settings take effect there: audio
 * offset, key bindings, volumes and saving to disk. Each test starts a settings manager through
 * StartManager, drives the host frame by frame, and reads the result from the conductor, the
 * buttons, the mixer or the settings file. Edits to the manager's settings are followed by a call
 * to Changed, after which the tests expect them to be in force. Time passes only when the host is
 * stepped, so every wait is counted in frames or simulated seconds.
 */
using Beatrova.Game.Core;
using Beatrova.Game.Settings;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Input;

namespace Beatrova.Tests.Game.Settings;

public sealed class SettingsInMatchTests : IDisposable
{
    /// <summary>
    /// One step is 10 ms, fine enough for the audio start to be compared to two decimals.
    /// </summary>
    private readonly MatchFixture _match = new(frameTime: 1f / 100f);
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        _match.Dispose();
        _folder.Dispose();
    }

    private SongGenerate Conductor => _match.Conductor;

    /// <summary>
    /// With no path the store lives in memory and holds the given settings. With a path it is
    /// loaded from that file and the settings argument is ignored. The store is registered before
    /// the manager is created, and one frame is stepped so that the settings are in force when the
    /// caller gets the manager.
    /// </summary>
    private SettingsManager StartManager(GameSettings? settings = null, string? path = null)
    {
        var store = path is null ? SettingsStore.InMemory(settings) : SettingsStore.Load(path, null);
        _match.Host.Engine.SetService(store);
        var manager = GameFixture.Create<SettingsManager>("SettingsManager");
        _match.Host.Step();
        return manager;
    }

    /// <summary>
    /// A positive offset starts the audio earlier: 200 ms gives 7.0 - 0.2 = 6.8 seconds, and -300
    /// ms gives 7.3.
    /// </summary>
    [Theory]
    [InlineData(0, 7.0)]
    [InlineData(200, 6.8)]
    [InlineData(-300, 7.3)]
    public void The_offset_moves_the_audio_start_but_not_the_notes(int offsetMs, double audioAt)
    {
        StartManager(new GameSettings { AudioOffsetMs = offsetMs });
        _match.AddSong("Firstlight", SongMode.NORMAL, 30, (true, ChartText.Lane(2, 2000)));
        Assert.True(_match.Start("Firstlight", SongMode.NORMAL));

        Assert.True(_match.Host.StepUntil(() => Conductor.m_AudioInst!.IsPlaying, 8));
        Assert.Equal(audioAt, _match.Elapsed, 2);
        Assert.True(Conductor.IsStartCountTime);

        // The note keeps to the count-in: it reaches its button 7 + 2 seconds in, whatever the offset.
        var button = _match.Button(NotePos.UP).Transform.Position.Y;
        // The note comes down towards the button, so arrival is the first frame at or below its
        // height, with a small tolerance for float rounding.
        Assert.True(_match.Host.StepUntil(() => Conductor.m_UpBeatNotes.Count > 0 && Conductor.m_UpBeatNotes[0].Transform.Position.Y <= button + 1e-3f, 4));
        Assert.Equal(9.0, _match.Elapsed, 1);

        // ...and so the audio is that much further on when it does.
        Assert.Equal(2.0 + (offsetMs / 1000.0), Conductor.m_AudioInst!.Time, 1);
    }

    [Fact]
    public void Without_settings_the_conductor_keeps_no_offset()
    {
        Assert.Equal(0f, Conductor.m_AudioOffset);
        StartManager();
        Assert.Equal(0f, Conductor.m_AudioOffset);
    }

    /// <summary>
    /// The chart's one note lies 20 seconds in, far from the button during these presses, so each
    /// press that reaches the lane adds one miss.
    /// </summary>
    [Fact]
    public void Both_keys_of_a_lane_play_it_and_a_rebound_key_plays_at_once()
    {
        var manager = StartManager();
        _match.AddSong("Firstlight", SongMode.CRAZY, 30, (true, ChartText.Lane(0, 20000)));
        _match.Start("Firstlight", SongMode.CRAZY);
        Assert.True(_match.Host.StepUntil(() => _match.Button(NotePos.LEFT).IsActive, 4));

        // An empty zone pressed is a miss: the miss count shows which presses reached a lane.
        _match.Host.TapKey(Key.Left);
        _match.Host.Step();
        _match.Host.TapKey(Key.D);
        _match.Host.Step();
        Assert.Equal(2, _match.Stats.miss);

        // Null means the binding was accepted. S takes the place of Left in the first slot while D
        // stays in the second, so Left adds no miss afterwards and S brings the count to 3.
        Assert.Null(manager.Settings.Keys.TryBind(new BindingSlot(0, 0), Key.S));
        manager.Changed();
        _match.Host.TapKey(Key.Left);
        _match.Host.Step();
        Assert.Equal(2, _match.Stats.miss);
        _match.Host.TapKey(Key.S);
        _match.Host.Step();
        Assert.Equal(3, _match.Stats.miss);
        Assert.Equal((Key.S, Key.D), (_match.Button(NotePos.LEFT).m_KeyCode, _match.Button(NotePos.LEFT).m_KeyCodeAlt));
    }

    [Fact]
    public void Two_keys_of_one_lane_in_one_frame_are_two_presses()
    {
        StartManager();
        _match.AddSong("Firstlight", SongMode.CRAZY, 30, (true, ChartText.Lane(0, 20000)));
        _match.Start("Firstlight", SongMode.CRAZY);
        Assert.True(_match.Host.StepUntil(() => _match.Button(NotePos.RIGHT).IsActive, 4));

        // Both keys go down before the single step, so the lane gets them in the same frame and
        // must count two misses, not one.
        _match.Host.KeyDown(Key.Right);
        _match.Host.KeyDown(Key.K);
        _match.Host.Step();
        Assert.Equal(2, _match.Stats.miss);
        Assert.Equal(BeatButton.PressedColor, _match.Button(NotePos.RIGHT).CurrentColor);

        _match.Host.KeyUp(Key.Right);
        _match.Host.KeyUp(Key.K);
        _match.Host.Step();
        Assert.Equal(BeatButton.ReleasedColor, _match.Button(NotePos.RIGHT).CurrentColor);
    }

    [Fact]
    public void Volumes_reach_the_mixer_groups_and_the_sources_that_play_through_them()
    {
        // Settings hold percentages and the mixer holds fractions: 40 becomes 0.4, 75 becomes
        // 0.75, and 0 silences the vocals.
        var manager = StartManager(new GameSettings { MusicVolume = 40, VocalsVolume = 0, EffectsVolume = 75 });
        var mixer = AudioMixer.For(_match.Host.Engine);
        Assert.Equal((0.4f, 0f, 0.75f), (mixer.GetVolume(AudioGroup.Music), mixer.GetVolume(AudioGroup.Vocals), mixer.GetVolume(AudioGroup.Effects)));
        Assert.Equal(0.4f, Conductor.m_AudioInst!.OutputVolume, 4);
        Assert.Equal(0f, Conductor.m_AudioVoice!.OutputVolume);

        manager.Settings.VocalsVolume = 100;
        manager.Changed();
        // No frame is stepped after Changed, so the new volume has to reach the source within that
        // call.
        Assert.Equal(1f, Conductor.m_AudioVoice.OutputVolume);
    }

    [Fact]
    public void Changes_are_written_once_a_moment_after_the_last_one()
    {
        var path = _folder.File(SettingsFile.FileName);
        var manager = StartManager(path: path);
        // Six changes, each followed by 50 ms, which is shorter than the save delay. Each one
        // restarts the wait, so no file exists yet when the loop ends.
        for (var v = 0; v <= 50; v += 10)
        {
            manager.Settings.MusicVolume = v;
            manager.Changed();
            _match.Host.Step(5);
        }

        Assert.False(File.Exists(path));
        // The extra 0.02 seconds is two frames of margin past the delay.
        _match.Host.StepSeconds(SettingsManager.SaveDelay + 0.02);
        Assert.False(manager.IsSavePending);
        Assert.Equal(50, SettingsStore.Load(path, null).Current.MusicVolume);

        manager.Settings.MusicVolume = 60;
        manager.Changed();
        // SaveNow writes at once: the file is read back with no frame stepped in between.
        manager.SaveNow();
        Assert.Equal(60, SettingsStore.Load(path, null).Current.MusicVolume);
    }
}
