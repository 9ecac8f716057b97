using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Log;
using Raylib_cs;

namespace Beatrova.Desktop.Audio;

/// <summary>
/// Plays clips through raylib's audio device, one music stream per voice, fed once a frame.
/// Without a device (no sound card) every voice is a silent one that keeps its position on the
/// given clock, and no raylib audio call that needs a device is ever made: some of them (seeking)
/// bring the process down when there is none.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Frames per stream buffer: long enough to ride out a slow frame or two without a gap.</summary>
    public const int StreamBufferFrames = 16384;

    private readonly List<StreamVoice> _voices = new();
    private readonly VirtualAudioBackend _silent;
    private readonly DebugLog _log;
    private bool _disposed;

    /// <param name="clock">Seconds for silent voices to keep time by (the engine's unscaled time).</param>
    /// <param name="log">Where device and stream failures are reported.</param>
    /// <param name="openDevice">False keeps the backend silent without trying the device.</param>
    public RaylibAudioBackend(Func<double> clock, DebugLog log, bool openDevice = true)
    {
        _log = log;
        _silent = new VirtualAudioBackend(clock);
        if (!openDevice)
        {
            return;
        }

        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        AlsaQuiet.Run(Raylib.InitAudioDevice);
        IsDeviceAvailable = Raylib.IsAudioDeviceReady();
        if (!IsDeviceAvailable)
        {
            log.Line("No audio device: sound is off, song positions keep time silently.");
        }
    }

    public bool IsDeviceAvailable { get; }

    /// <summary>Voices playing through the device right now.</summary>
    public int PlayingStreamCount
    {
        get
        {
            var n = 0;
            foreach (var v in _voices)
            {
                n += v.IsPlaying ? 1 : 0;
            }

            return n;
        }
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!IsDeviceAvailable || clip.SampleFrames == 0)
        {
            return _silent.CreateVoice(clip);
        }

        var voice = StreamVoice.TryCreate(this, clip);
        if (voice is null)
        {
            _log.Error($"Audio clip '{clip.Name}' could not be streamed; it plays silently.");
            return _silent.CreateVoice(clip);
        }

        _voices.Add(voice);
        return voice;
    }

    public void Update()
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            _voices[i].Feed();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            _voices[i].Dispose();
        }

        _voices.Clear();
        if (IsDeviceAvailable)
        {
            Raylib.CloseAudioDevice();
        }
    }

    private void Remove(StreamVoice voice) => _voices.Remove(voice);

    private enum State
    {
        Stopped,
        Playing,
        Paused,
    }

    /// <summary>A clip streamed from its WAV bytes, which stay pinned (and referenced here) until the stream is unloaded.</summary>
    private sealed unsafe class StreamVoice : IAudioVoice
    {
        private readonly RaylibAudioBackend _owner;
        private Music _music;
        private State _state;
        private double _stoppedPosition;
        private float _volume = 1f;
        private bool _unloaded;

        private StreamVoice(RaylibAudioBackend owner, AudioClip clip, Music music)
        {
            _owner = owner;
            Clip = clip;
            _music = music;
            _music.Looping = false;
        }

        public AudioClip Clip { get; }

        public bool IsPlaying => _state == State.Playing;

        public double Position
        {
            get => _state == State.Stopped ? _stoppedPosition : Raylib.GetMusicTimePlayed(_music);
            set
            {
                var p = Math.Clamp(double.IsFinite(value) ? value : 0, 0, Clip.LengthAsDouble);
                if (_state == State.Stopped || _unloaded)
                {
                    _stoppedPosition = p;
                    return;
                }

                Raylib.SeekMusicStream(_music, (float)p);
            }
        }

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
                if (!_unloaded)
                {
                    Raylib.SetMusicVolume(_music, _volume);
                }
            }
        }

        public bool Loop
        {
            get => _music.Looping;
            set => _music.Looping = value;
        }

        public static StreamVoice? TryCreate(RaylibAudioBackend owner, AudioClip clip)
        {
            var data = clip.WavData;
            Music music;

            // The clip's WAV lives in a pinned array, so raylib may keep pointing into it.
            var p = (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(data));
            fixed (byte* type = ".wav\0"u8)
            {
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, p, data.Length);
            }

            if (!Raylib.IsMusicValid(music))
            {
                return null;
            }

            return new StreamVoice(owner, clip, music);
        }

        public void Play()
        {
            if (_unloaded)
            {
                return;
            }

            Raylib.StopMusicStream(_music);
            Raylib.SetMusicVolume(_music, _volume);
            Raylib.PlayMusicStream(_music);
            _state = State.Playing;
            _stoppedPosition = 0;
        }

        public void Pause()
        {
            if (_state != State.Playing)
            {
                return;
            }

            Raylib.PauseMusicStream(_music);
            _state = State.Paused;
        }

        public void Resume()
        {
            if (_unloaded)
            {
                return;
            }

            if (_state == State.Paused)
            {
                Raylib.ResumeMusicStream(_music);
                _state = State.Playing;
            }
            else if (_state == State.Stopped)
            {
                var from = _stoppedPosition;
                Play();
                if (from > 0)
                {
                    Raylib.SeekMusicStream(_music, (float)from);
                }
            }
        }

        public void Stop()
        {
            if (_state != State.Stopped && !_unloaded)
            {
                Raylib.StopMusicStream(_music);
            }

            _state = State.Stopped;
            _stoppedPosition = 0;
        }

        /// <summary>Tops up the stream's buffers; notices a clip that ran out.</summary>
        public void Feed()
        {
            if (_state != State.Playing)
            {
                return;
            }

            Raylib.UpdateMusicStream(_music);
            if (!Raylib.IsMusicStreamPlaying(_music))
            {
                // A finished clip reads position 0 and not playing.
                _state = State.Stopped;
                _stoppedPosition = 0;
            }
        }

        public void Dispose()
        {
            if (_unloaded)
            {
                return;
            }

            Stop();
            Raylib.UnloadMusicStream(_music);
            _unloaded = true;
            _owner.Remove(this);
        }
    }
}
