/*
 * Checks when a voice that has been disposed is handed out again, and when voices are made at all.
 * Two tests drive a VirtualAudioBackend directly through create, dispose and create again; the
 * others go through an AudioSource, whose Clip setter and Play reach the host's backend. The
 * host's stepped clock supplies the time, so positions move only when a test steps it.
 */
using Beatrova.Platform.Audio;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;

namespace Beatrova.Tests.Platform.Audio;

/// <summary>Short sounds keep their voice between plays, so switching between them in a match allocates nothing.</summary>
public sealed class AudioVoiceReuseTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly AudioClip _three = AudioClip.Silent("three", 0.5f, 1000);
    private readonly AudioClip _two = AudioClip.Silent("two", 0.5f, 1000);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_let_go_voice_of_a_short_clip_comes_back_as_new_for_that_clip_only()
    {
        var audio = new VirtualAudioBackend(() => _host.Engine.Clock.UnscaledTime);
        var first = audio.CreateVoice(_three);
        first.Loop = true;
        first.Volume = 0.3f;
        first.Play();
        // Moves the looping voice off position 0, so the later check of 0.0 proves a reset.
        _host.StepSeconds(0.2);
        first.Dispose();

        // The other clip asks first: a voice matched without regard to its clip would be handed
        // out here.
        Assert.NotSame(first, audio.CreateVoice(_two));
        var again = audio.CreateVoice(_three);
        Assert.Same(first, again);
        Assert.Equal((false, 0.0, 1f, false), (again.IsPlaying, again.Position, again.Volume, again.Loop));

        // Taken once: a second voice of the same clip while the first is in use is a new one.
        Assert.NotSame(again, audio.CreateVoice(_three));
    }

    [Fact]
    public void Long_clips_are_not_kept()
    {
        var audio = new VirtualAudioBackend(() => 0);
        // One second past the limit, so length alone keeps this clip's voice from being kept.
        var song = AudioClip.Silent("song", (float)VirtualAudioBackend.ReusedClipSeconds + 1f, 1000);
        var voice = audio.CreateVoice(song);
        voice.Dispose();
        audio.Preload(song);

        Assert.NotSame(voice, audio.CreateVoice(song));
    }

    [Fact]
    public void After_a_preload_a_source_switching_between_short_clips_allocates_nothing()
    {
        var source = new GameObject("Fx").AddComponent<AudioSource>();
        _host.Engine.Audio.Preload(_three);
        _host.Engine.Audio.Preload(_two);
        _host.Step();

        // The source's first sound finds its mixer.
        source.Clip = _two;
        source.Play();
        _host.Step();

        var before = ThreadAllocations.Start();
        // Starts from _two, so each of the six rounds changes the clip; the last, i = 5, is odd
        // and ends on _two.
        for (var i = 0; i < 6; i++)
        {
            source.Clip = i % 2 == 0 ? _three : _two;
            source.Play();
            _host.Step();
        }

        // Read before the assertions, so that whatever they allocate is not counted.
        var allocated = ThreadAllocations.Since(before);
        Assert.True(source.IsPlaying);
        Assert.Same(_two, source.Clip);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Setting_a_clip_makes_its_voice_at_once_rather_than_at_the_first_play()
    {
        var source = new GameObject("Music").AddComponent<AudioSource>();
        var song = AudioClip.Silent("song", 60f, 1000);
        source.Clip = song;

        var before = ThreadAllocations.Start();
        // The clip was set before measuring began, so a voice made lazily here would show up as
        // allocated bytes.
        source.Play();
        Assert.Equal(0, ThreadAllocations.Since(before));
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_stopped_song_lets_its_voice_go_and_setting_it_again_makes_one_before_the_play()
    {
        // Backend and host need each other: the lambda reads the variable when called, by which
        // time the host must have been assigned.
        TestHost? host = null;
        var recording = new RecordingAudioBackend(() => host!.Engine.Clock.UnscaledTime);
        host = new TestHost(configure: o => o with { Audio = recording });
        using var disposeHost = host;
        var source = new GameObject("Music").AddComponent<AudioSource>();
        var song = AudioClip.Silent("song", 60f, 1000);
        source.Clip = song;
        source.Play();
        host.StepSeconds(1);
        source.Stop();
        Assert.Contains(recording.Voices[0], recording.Disposed);

        // A retry sets the same clip: its voice is made then, not at the play.
        source.Clip = song;
        Assert.Equal(2, recording.Voices.Count);
        source.Stop();
        source.Resume();
        Assert.True(source.IsPlaying);
        // The second voice is new, so resuming it begins at 0 and not at the first one's one
        // second.
        Assert.Equal(0, source.TimeAsDouble, 3);
    }
}
