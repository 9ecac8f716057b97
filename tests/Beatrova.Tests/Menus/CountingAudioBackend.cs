/*
 * Wraps the virtual audio backend so that tests can ask how often a clip was started. CreateVoice
 * puts a Counted around the inner voice; its Play adds one to the owner's tally before passing the
 * call on, and its other members just forward. Time and playback therefore stay those of the
 * virtual backend, run by the clock given.
 */
using Beatrova.Platform.Audio;

namespace Beatrova.Tests.Menus;

/// <summary>The virtual backend, counting how often each clip was started.</summary>
public sealed class CountingAudioBackend(Func<double> clock) : IAudioBackend
{
    private readonly VirtualAudioBackend _inner = new(clock);

    /// <summary>
    /// Keyed by clip name, so voices whose clips share a name share one count.
    /// </summary>
    public Dictionary<string, int> Plays { get; } = new(StringComparer.Ordinal);

    public bool IsDeviceAvailable => false;

    public int PlaysOf(string clipName) => Plays.GetValueOrDefault(clipName);

    public IAudioVoice CreateVoice(AudioClip clip) => new Counted(_inner.CreateVoice(clip), this);

    public void Update() => _inner.Update();

    public void Dispose() => _inner.Dispose();

    private sealed class Counted(IAudioVoice inner, CountingAudioBackend owner) : IAudioVoice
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
            // PlaysOf gives 0 for a clip not seen before. Resume and looping go past this line and
            // add nothing.
            owner.Plays[inner.Clip.Name] = owner.PlaysOf(inner.Clip.Name) + 1;
            inner.Play();
        }

        public void Pause() => inner.Pause();

        public void Resume() => inner.Resume();

        public void Stop() => inner.Stop();

        public void Dispose() => inner.Dispose();
    }
}
