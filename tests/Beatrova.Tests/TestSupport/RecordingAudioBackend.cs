/*
 * Wraps a virtual audio backend so tests can inspect playback without a device. CreateVoice hands
 * out Tracked wrappers, which forward to the inner voice and report plays and disposals back to
 * the backend that owns them.
 */
using Beatrova.Platform.Audio;

namespace Beatrova.Tests.TestSupport;

/// <summary>
/// The virtual backend, keeping every voice it made so tests can look at them, and counting how
/// often each clip was started.
/// </summary>
public sealed class RecordingAudioBackend(Func<double> clock) : IAudioBackend
{
    private readonly VirtualAudioBackend _inner = new(clock);

    public List<IAudioVoice> Voices { get; } = new();

    /// <summary>
    /// Holds the same wrapper objects as Voices, in order of disposal; a disposed voice stays in
    /// Voices too.
    /// </summary>
    public List<IAudioVoice> Disposed { get; } = new();

    public Dictionary<string, int> Plays { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// A clip that was never started counts as 0, which also lets Play add the first entry without
    /// a special case.
    /// </summary>
    public int PlaysOf(string clipName) => Plays.GetValueOrDefault(clipName);

    public bool IsDeviceAvailable => false;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        var voice = new Tracked(_inner.CreateVoice(clip), this);
        Voices.Add(voice);
        return voice;
    }

    public void Update() => _inner.Update();

    public void Dispose() => _inner.Dispose();

    private sealed class Tracked(IAudioVoice inner, RecordingAudioBackend owner) : IAudioVoice
    {
        public AudioClip Clip => inner.Clip;

        public bool IsPlaying => inner.IsPlaying;

        public double Position
        {
            get => inner.Position;
            set => inner.Position = value;
        }

        public float Volume
        {
            get => inner.Volume;
            set => inner.Volume = value;
        }

        public bool Loop
        {
            get => inner.Loop;
            set => inner.Loop = value;
        }

        public void Play()
        {
            // Counted per clip name, so two voices on one clip share a count; Resume does not add
            // to it.
            owner.Plays[inner.Clip.Name] = owner.PlaysOf(inner.Clip.Name) + 1;
            inner.Play();
        }

        public void Pause() => inner.Pause();

        public void Resume() => inner.Resume();

        public void Stop() => inner.Stop();

        public void Dispose()
        {
            owner.Disposed.Add(this);
            inner.Dispose();
        }
    }
}
