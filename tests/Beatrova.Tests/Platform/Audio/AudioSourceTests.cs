/*
 * Runs AudioSource on a TestHost whose backend is a RecordingAudioBackend, which keeps the voices
 * made and disposed for the tests to look at. The backend reads the engine's unscaled time, so a
 * position advances only when the host is stepped. Voices are looked up by the order in which they
 * were made, so the order of the Play calls within a test matters. Each test gets its own host and
 * disposes it.
 */
using Beatrova.Platform.Audio;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;

namespace Beatrova.Tests.Platform.Audio;

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// Being a double, this is taken as an absolute tolerance; the whole numbers passed in the same
    /// place elsewhere are decimal places.
    /// </summary>
    private const double Tolerance = 1e-4;

    private readonly TestHost _host;
    private readonly RecordingAudioBackend _backend;
    private readonly AudioClip _song = AudioClip.Silent("Inst", 2f, 8000);
    private readonly AudioClip _click = AudioClip.Silent("Click", 0.1f, 8000);

    public AudioSourceTests()
    {
        // The backend needs the engine's clock, yet it has to be handed over while the host is
        // still being constructed. The lambda therefore captures a local that is filled once the
        // constructor returns, and the clock must not be read before then.
        RecordingAudioBackend? backend = null;
        TestHost? host = null;
        _host = host = new TestHost(configure: o =>
        {
            backend = new RecordingAudioBackend(() => host!.Engine.Clock.UnscaledTime);
            return o with { Audio = backend };
        });
        _backend = backend!;
    }

    public void Dispose() => _host.Dispose();

    private AudioSource MakeSource(AudioClip? clip = null, AudioGroup group = AudioGroup.Music, bool active = true)
    {
        // Created inactive so that clip and group are in place before the component is switched
        // on.
        var go = new GameObject("Audio", active: false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip ?? _song;
        source.Group = group;
        go.SetActive(active);
        return source;
    }

    [Fact]
    public void The_position_follows_the_clock_while_playing()
    {
        var source = MakeSource();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        // Moves the clock off zero first, so a position that returned the clock itself rather than
        // the time since Play would fail.
        _host.StepSeconds(0.3);
        var startedAt = _host.Engine.Clock.UnscaledTime;
        source.Play();
        // The steps add up to 30 frames, which is the 0.5 s checked after the loop at 60 frames a
        // second.
        foreach (var frames in new[] { 1, 10, 19 })
        {
            _host.Step(frames);
            Assert.True(source.IsPlaying);
            Assert.Equal(_host.Engine.Clock.UnscaledTime - startedAt, source.TimeAsDouble, Tolerance);
        }

        Assert.Equal(0.5, source.TimeAsDouble, 3);
    }

    [Fact]
    public void Pause_holds_the_position_and_resume_continues_from_it()
    {
        var source = MakeSource();
        source.Play();
        _host.StepSeconds(0.5);
        source.Pause();
        var held = source.TimeAsDouble;

        _host.StepSeconds(1.0);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(held, source.TimeAsDouble, Tolerance);

        source.Resume();
        Assert.True(source.IsPlaying);
        Assert.False(source.IsPaused);
        _host.StepSeconds(0.25);
        Assert.Equal(held + 0.25, source.TimeAsDouble, 3);

        // Play always starts over.
        source.Play();
        Assert.Equal(0, source.TimeAsDouble, Tolerance);
        // Pausing, resuming and starting over all use the one voice made by the first Play.
        Assert.Single(_backend.Voices);
    }

    [Fact]
    public void Pausing_the_game_does_not_pause_the_sound()
    {
        var source = MakeSource();
        source.Play();
        // A zero time scale stops game time, but unscaled time runs on and the sound follows that.
        _host.Engine.Clock.TimeScale = 0f;
        _host.StepSeconds(0.5);
        Assert.Equal(0.5, source.TimeAsDouble, 3);
    }

    [Fact]
    public void A_clip_that_ran_out_reads_zero_and_not_playing()
    {
        var source = MakeSource(_click);
        source.Play();
        _host.StepSeconds(0.2);

        Assert.False(source.IsPlaying);
        Assert.False(source.IsPaused);
        Assert.Equal(0f, source.Time);

        // And it plays again from the start.
        source.Play();
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_wraps_around()
    {
        var source = MakeSource(_click);
        source.Loop = true;
        source.Play();
        _host.StepSeconds(0.25);

        Assert.True(source.IsPlaying);
        Assert.InRange(source.TimeAsDouble, 0.0, 0.1);
        // Play came before any step, so the position is the clock's remainder by the clip length:
        // 0.25 s leaves 0.05.
        Assert.Equal(_host.Engine.Clock.UnscaledTime % 0.1, source.TimeAsDouble, 3);

        // Switching looping off lets the current pass finish; 0.2 s is more than the 0.05 s left
        // of it.
        source.Loop = false;
        _host.StepSeconds(0.2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Stop_and_seek()
    {
        var source = MakeSource();
        source.Play();
        _host.StepSeconds(0.3);
        // Seeking doesn't interrupt playback: 0.25 s later the position is 1.5 + 0.25 = 1.75,
        // still inside the 2 s clip.
        source.Time = 1.5f;
        Assert.Equal(1.5, source.TimeAsDouble, Tolerance);
        _host.StepSeconds(0.25);
        Assert.Equal(1.75, source.TimeAsDouble, 3);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        // Resume after Stop plays from the beginning, as no held position is left.
        source.Resume();
        _host.StepSeconds(0.1);
        Assert.Equal(0.1, source.TimeAsDouble, 3);

        // Past the end is held at the end.
        source.Time = 99f;
        Assert.InRange(source.TimeAsDouble, 0.0, 2.0);
    }

    [Fact]
    public void A_new_clip_stops_the_old_voice_and_waits_for_play()
    {
        var source = MakeSource();
        source.Play();
        _host.Step();
        var old = Assert.Single(_backend.Voices);

        source.Clip = _click;
        Assert.False(old.IsPlaying);
        Assert.Contains(old, _backend.Disposed);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        source.Play();
        // The recorder keeps disposed voices in its list, so the new clip's voice is the second
        // entry.
        Assert.Equal(2, _backend.Voices.Count);
        Assert.Same(_click, _backend.Voices[1].Clip);
        Assert.True(source.IsPlaying);

        // Setting the clip it already has changes nothing.
        source.Clip = _click;
        Assert.True(source.IsPlaying);
        source.Clip = null;
        Assert.False(source.IsPlaying);
        // With no clip, Play does nothing and makes no voice.
        source.Play();
        Assert.Equal(2, _backend.Voices.Count);
    }

    [Fact]
    public void Disabling_deactivating_or_destroying_the_source_stops_it()
    {
        var a = MakeSource();
        var b = MakeSource();
        var c = MakeSource();
        a.Play();
        b.Play();
        c.Play();
        _host.Step();

        a.Enabled = false;
        b.GameObject.SetActive(false);
        EngineObject.Destroy(c.GameObject);
        _host.Step();

        Assert.False(a.IsPlaying);
        Assert.False(b.IsPlaying);
        // The third source has been destroyed, so it is checked through its recorded voice
        // instead.
        Assert.False(_backend.Voices[2].IsPlaying);
        Assert.Contains(_backend.Voices[2], _backend.Disposed);

        // A disabled source does not start.
        a.Play();
        Assert.False(a.IsPlaying);
        a.Enabled = true;
        a.Play();
        Assert.True(a.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_object_is_switched_on()
    {
        var go = new GameObject("Music", active: false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = _song;
        source.PlayOnAwake = true;
        Assert.False(source.IsPlaying);

        // Activation alone starts the sound, with no Play call and no step in between.
        go.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void The_volume_is_the_sources_times_its_groups_times_the_master()
    {
        var mixer = new AudioMixer();
        // Registered before the first Play, as a default mixer is made when none is found.
        _host.Engine.SetService(mixer);
        var music = MakeSource(group: AudioGroup.Music);
        var effects = MakeSource(_click, AudioGroup.Effects);
        music.Volume = 0.5f;
        music.Play();
        effects.Play();
        var musicVoice = _backend.Voices[0];
        var effectsVoice = _backend.Voices[1];
        Assert.Equal(0.5f, musicVoice.Volume);
        Assert.Equal(1f, effectsVoice.Volume);

        mixer.SetVolume(AudioGroup.Music, 0.4f);
        mixer.MasterVolume = 0.5f;
        // The step lets the mixer's changes reach the voices already playing: 0.5 * 0.4 * 0.5 =
        // 0.1 for music and 1 * 1 * 0.5 = 0.5 for effects. Mute and Group, set on the source
        // below, take effect without one.
        _host.Step();
        Assert.Equal(0.1f, musicVoice.Volume, 5);
        Assert.Equal(0.5f, effectsVoice.Volume, 5);
        Assert.Equal(0.4f, mixer.GetVolume(AudioGroup.Music));

        music.Mute = true;
        Assert.Equal(0f, musicVoice.Volume);
        Assert.True(music.IsPlaying);
        music.Mute = false;
        Assert.Equal(0.1f, musicVoice.Volume, 5);

        music.Group = AudioGroup.Vocals;
        // The Vocals group is still at full volume, so 0.5 * 1 * 0.5 = 0.25.
        Assert.Equal(0.25f, musicVoice.Volume, 5);

        // Volumes are kept between 0 and 1: 7 is cut to 1, and NaN is stored as 0.
        mixer.SetVolume(AudioGroup.Effects, 7f);
        music.Volume = float.NaN;
        Assert.Equal(1f, mixer.GetVolume(AudioGroup.Effects));
        Assert.Equal(0f, music.Volume);
    }

    [Fact]
    public void Without_a_registered_mixer_one_is_made_at_full_volume()
    {
        var source = MakeSource();
        source.Play();
        Assert.Equal(1f, _backend.Voices[0].Volume);
        var mixer = _host.Engine.GetService<AudioMixer>();
        Assert.NotNull(mixer);
        // The mixer made on demand is registered with the engine, so later lookups share the same
        // one.
        Assert.Same(mixer, AudioMixer.For(_host.Engine));
    }
}
