namespace Beatrova.Platform.Audio;

/// <summary>
/// Plays nothing but keeps every voice's position on time from a clock (unscaled frame time by
/// default), so a game without a sound card behaves exactly as one with it.
/// </summary>
public sealed class VirtualAudioBackend(Func<double> clock) : IAudioBackend
{
    /// <summary>Clips up to this long keep their voice when it is let go, for the next play of the same clip.</summary>
    public const double ReusedClipSeconds = 10;

    private const int MaxKeptVoices = 16;

    // Short sounds (count-in, clicks) come and go every few seconds: their voices are kept for
    // the next play, so switching between them allocates nothing.
    private readonly Dictionary<AudioClip, Voice> _kept = new(MaxKeptVoices, ReferenceEqualityComparer.Instance);

    public bool IsDeviceAvailable => false;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        if (_kept.Remove(clip, out var voice))
        {
            voice.Revive();
            return voice;
        }

        return new Voice(this, clip, clock);
    }

    public void Preload(AudioClip clip)
    {
        if (clip.LengthAsDouble <= ReusedClipSeconds && _kept.Count < MaxKeptVoices && !_kept.ContainsKey(clip))
        {
            _kept.Add(clip, new Voice(this, clip, clock));
        }
    }

    public void Update()
    {
    }

    public void Dispose()
    {
    }

    private void Release(Voice voice)
    {
        if (voice.Clip.LengthAsDouble <= ReusedClipSeconds && _kept.Count < MaxKeptVoices)
        {
            _kept.TryAdd(voice.Clip, voice);
        }
    }

    private sealed class Voice(VirtualAudioBackend owner, AudioClip clip, Func<double> clock) : IAudioVoice
    {
        private bool _released;
        private double _startedAt;
        private double _pausedPosition;
        private bool _playing;

        public AudioClip Clip => clip;

        public bool IsPlaying
        {
            get
            {
                Settle();
                return _playing;
            }
        }

        public double Position
        {
            get
            {
                Settle();
                return _playing ? clock() - _startedAt : _pausedPosition;
            }

            set
            {
                var p = Math.Clamp(value, 0, clip.LengthAsDouble);
                if (_playing)
                {
                    _startedAt = clock() - p;
                }
                else
                {
                    _pausedPosition = p;
                }
            }
        }

        public float Volume { get; set; } = 1f;

        public bool Loop { get; set; }

        public void Play()
        {
            _playing = true;
            _startedAt = clock();
        }

        public void Pause()
        {
            if (!_playing)
            {
                return;
            }

            _pausedPosition = Position;
            _playing = false;
        }

        public void Resume()
        {
            if (_playing)
            {
                return;
            }

            _playing = true;
            _startedAt = clock() - _pausedPosition;
        }

        public void Stop()
        {
            _playing = false;
            _pausedPosition = 0;
        }

        public void Dispose()
        {
            Stop();
            if (!_released)
            {
                _released = true;
                owner.Release(this);
            }
        }

        /// <summary>Taken up again after being let go: as new.</summary>
        public void Revive()
        {
            _released = false;
            Volume = 1f;
            Loop = false;
            Stop();
        }

        private void Settle()
        {
            if (!_playing)
            {
                return;
            }

            var len = clip.LengthAsDouble;
            var p = clock() - _startedAt;
            if (p < len)
            {
                return;
            }

            if (Loop && len > 0)
            {
                _startedAt += Math.Floor(p / len) * len;
            }
            else
            {
                // A finished clip stops and reads position 0, like a real stream.
                _playing = false;
                _pausedPosition = 0;
            }
        }
    }
}
