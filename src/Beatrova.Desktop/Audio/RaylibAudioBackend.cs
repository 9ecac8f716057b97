using System.Buffers.Binary;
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
public sealed class RaylibAudioBackend : IAudioBackend, IAudioClockSource
{
    /// <summary>Frames per stream buffer: long enough to ride out a slow frame or two without a gap.</summary>
    public const int StreamBufferFrames = 16384;

    /// <summary>Clips up to this long keep their stream when their voice is let go, for the next play of the same clip.</summary>
    public const double ReusedClipSeconds = VirtualAudioBackend.ReusedClipSeconds;

    /// <summary>Frames of silence a once-played clip streams on into: more than the two stream buffers raylib may drop.</summary>
    internal const int StreamTailFrames = (2 * StreamBufferFrames) + 4096;

    private const int MaxKeptVoices = 16;

    private readonly List<StreamVoice> _voices = new();

    // Short sounds (count-in, clicks) come and go every few seconds: loading a stream (and the
    // padded copy of the clip) each time would allocate in the middle of a match.
    private readonly Dictionary<AudioClip, StreamVoice> _kept = new(MaxKeptVoices, ReferenceEqualityComparer.Instance);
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

        if (_kept.Remove(clip, out var kept))
        {
            kept.Revive();
            return kept;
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

    public void Preload(AudioClip clip)
    {
        if (!IsDeviceAvailable || clip.SampleFrames == 0)
        {
            _silent.Preload(clip);
            return;
        }

        if (_disposed || !IsReused(clip) || _kept.Count >= MaxKeptVoices || _kept.ContainsKey(clip))
        {
            return;
        }

        if (StreamVoice.TryCreate(this, clip) is { } voice)
        {
            _voices.Add(voice);
            _kept.Add(clip, voice);
        }
    }

    public bool TryGetPlayingClock(out object voice, out double position)
    {
        // Voices are listed oldest first; a looping one wraps around and is no clock.
        foreach (var v in _voices)
        {
            if (v.IsPlaying && !v.Loop)
            {
                voice = v;
                position = v.Position;
                return true;
            }
        }

        voice = this;
        position = 0;
        return false;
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
            _voices[i].Unload();
        }

        _voices.Clear();
        _kept.Clear();
        if (IsDeviceAvailable)
        {
            Raylib.CloseAudioDevice();
        }
    }

    private static bool IsReused(AudioClip clip) => clip.LengthAsDouble <= ReusedClipSeconds;

    private void Remove(StreamVoice voice) => _voices.Remove(voice);

    /// <summary>Keeps a let-go voice of a short clip for the next play of that clip; false when it is to be unloaded.</summary>
    private bool TryKeep(StreamVoice voice) =>
        !_disposed && IsReused(voice.Clip) && _kept.Count < MaxKeptVoices && _kept.TryAdd(voice.Clip, voice);

    private enum State
    {
        Stopped,
        Playing,
        Paused,
    }

    /// <summary>
    /// A clip streamed from WAV bytes in pinned arrays, kept referenced here until their streams
    /// are unloaded. raylib stops a non-looping stream as soon as its last data is queued, which
    /// cuts the final half second of a song; so a clip played once streams on into the silence
    /// its buffer carries after its end, and the voice itself stops it when the clip's length is
    /// reached. A looping clip streams the clip's file alone, which raylib loops seamlessly.
    /// </summary>
    private sealed unsafe class StreamVoice : IAudioVoice
    {
        private readonly RaylibAudioBackend _owner;
        private Music _once;
        private Music _looping;
        private bool _hasLooping;
        private bool _activeIsLooping;
        private State _state;
        private double _stoppedPosition;
        private double? _pendingSeek;
        private float _volume = 1f;
        private bool _loop;
        private bool _unloaded;
        private bool _kept;

        private StreamVoice(RaylibAudioBackend owner, AudioClip clip, Music once)
        {
            _owner = owner;
            Clip = clip;
            _once = once;
            _once.Looping = false;
        }

        public AudioClip Clip { get; }

        public bool IsPlaying => _state == State.Playing;

        public double Position
        {
            get => _state switch
            {
                State.Stopped => _stoppedPosition,
                State.Paused when _pendingSeek is { } p => p,
                _ => Math.Min(Raylib.GetMusicTimePlayed(Active), Clip.LengthAsDouble),
            };
            set
            {
                var p = Math.Clamp(double.IsFinite(value) ? value : 0, 0, Clip.LengthAsDouble);
                switch (_state)
                {
                    case State.Stopped:
                        _stoppedPosition = p;
                        break;
                    case State.Paused:
                        _pendingSeek = p;
                        break;
                    default:
                        Restart(p);
                        break;
                }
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
                    Raylib.SetMusicVolume(Active, _volume);
                }
            }
        }

        public bool Loop
        {
            get => _loop;
            set
            {
                if (_loop == value)
                {
                    return;
                }

                _loop = value;
                if (_state == State.Playing && !_unloaded)
                {
                    // Carry on from the same place on the other stream.
                    Restart(Position);
                }
            }
        }

        private Music Active => _activeIsLooping ? _looping : _once;

        private static int TailFrames => Math.Min(StreamTailFrames, AudioClip.SilentTailFrames);

        public static StreamVoice? TryCreate(RaylibAudioBackend owner, AudioClip clip)
        {
            return LoadWithTail(clip, out var once) ? new StreamVoice(owner, clip, once) : null;
        }

        public void Play()
        {
            if (_unloaded)
            {
                return;
            }

            Restart(0);
            _state = State.Playing;
            _stoppedPosition = 0;
        }

        public void Pause()
        {
            if (_state != State.Playing)
            {
                return;
            }

            Raylib.PauseMusicStream(Active);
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
                if (_pendingSeek is { } p)
                {
                    Restart(p);
                }
                else
                {
                    Raylib.ResumeMusicStream(Active);
                }
            }
            else if (_state == State.Stopped)
            {
                Restart(_stoppedPosition);
            }

            _pendingSeek = null;
            _state = State.Playing;
        }

        public void Stop()
        {
            if (_state != State.Stopped && !_unloaded)
            {
                Raylib.StopMusicStream(Active);
            }

            _state = State.Stopped;
            _stoppedPosition = 0;
            _pendingSeek = null;
        }

        /// <summary>Tops up the stream's buffers; stops a once-played clip at its end.</summary>
        public void Feed()
        {
            if (_state != State.Playing)
            {
                return;
            }

            var music = Active;
            Raylib.UpdateMusicStream(music);
            if (!Raylib.IsMusicStreamPlaying(music) || (!_activeIsLooping && Raylib.GetMusicTimePlayed(music) >= Clip.Length))
            {
                // A finished clip reads position 0 and not playing.
                Stop();
            }
        }

        public void Dispose()
        {
            if (_unloaded || _kept)
            {
                return;
            }

            Stop();
            if (_owner.TryKeep(this))
            {
                _kept = true;
                return;
            }

            Unload();
        }

        /// <summary>Taken up again after being kept: as new.</summary>
        public void Revive()
        {
            _kept = false;
            Stop();
            Loop = false;
            Volume = 1f;
        }

        public void Unload()
        {
            if (_unloaded)
            {
                return;
            }

            Stop();
            Raylib.UnloadMusicStream(_once);
            if (_hasLooping)
            {
                Raylib.UnloadMusicStream(_looping);
            }

            _unloaded = true;
            _owner.Remove(this);
        }

        /// <summary>
        /// Plays from <paramref name="seconds"/> on the stream the loop setting asks for. Seeking a
        /// playing stream would first play out the audio already queued (a third of a second and
        /// more, with the position off by as much), so the stream is stopped, emptied, seeked and
        /// refilled at once.
        /// </summary>
        private void Restart(double seconds)
        {
            if (_activeIsLooping != _loop)
            {
                Raylib.StopMusicStream(Active);
                if (_loop && !_hasLooping)
                {
                    // The clip's own WAV: raylib keeps pointing into it, and the clip keeps it alive.
                    if (!Load(Clip.WavData, Clip.WavLength, out _looping))
                    {
                        _loop = false;
                    }
                    else
                    {
                        _looping.Looping = true;
                        _hasLooping = true;
                    }
                }

                _activeIsLooping = _loop;
            }

            var music = Active;
            Raylib.StopMusicStream(music);
            Raylib.SetMusicVolume(music, _volume);
            Raylib.PlayMusicStream(music);
            if (seconds > 0)
            {
                Raylib.SeekMusicStream(music, (float)seconds);
            }

            Raylib.UpdateMusicStream(music);
        }

        private static bool Load(byte[] pinnedWav, int length, out Music music)
        {
            var p = (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(pinnedWav));
            fixed (byte* type = ".wav\0"u8)
            {
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, p, length);
            }

            return Raylib.IsMusicValid(music);
        }

        /// <summary>
        /// Opens the clip's own bytes with <see cref="TailFrames"/> of the silence after them counted
        /// in. The WAV reader takes the sizes from the header once, when the stream is opened, so
        /// the header says so only for that moment; the clip's file is unchanged afterwards.
        /// </summary>
        private static bool LoadWithTail(AudioClip clip, out Music music)
        {
            const int header = 44;
            var wav = clip.WavData;
            var extra = TailFrames * 2 * clip.Channels;
            var riff = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4));
            var data = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40));
            BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), riff + extra);
            BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), data + extra);
            try
            {
                return Load(wav, header + data + extra, out music);
            }
            finally
            {
                BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), riff);
                BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), data);
            }
        }
    }
}
