namespace Beatrova.Platform.Audio;

/// <summary>
/// Plays nothing but keeps every voice's position on time from a clock (unscaled frame time by
/// default), so a game without a sound card behaves exactly as one with it. Like a real device
/// it can be starved: <see cref="Stall"/> holds every position for a while, after which they
/// play on from where they stopped.
/// </summary>
public sealed class VirtualAudioBackend(Func<double> clock) : IAudioBackend
{
    /// <summary>Clips up to this long keep their voice when it is let go, for the next play of the same clip.</summary>
    public const double ReusedClipSeconds = 10;

    private const int MaxKeptVoices = 16;

    // Short sounds (count-in, clicks) come and go every few seconds: their voices are kept for
    // the next play, so switching between them allocates nothing.
    private readonly Dictionary<AudioClip, Voice> _kept = new(MaxKeptVoices, ReferenceEqualityComparer.Instance);

    private double _lost;
    private double _stallStart;
    private double _stallEnd;

    public bool IsDeviceAvailable => false;

    /// <summary>Seconds the device has played since it started: the clock less the time lost in stalls.</summary>
    public double DeviceTime
    {
        get
        {
            var c = clock();
            if (_stallEnd > _stallStart && c >= _stallStart)
            {
                if (c < _stallEnd)
                {
                    return _stallStart - _lost;
                }

                _lost += _stallEnd - _stallStart;
                _stallStart = _stallEnd = 0;
            }

            return c - _lost;
        }
    }

    /// <summary>From now on, for <paramref name="seconds"/> of the clock, no voice moves on: the device starved.</summary>
    public void Stall(double seconds)
    {
        _ = DeviceTime;
        var c = clock();
        if (_stallEnd > _stallStart)
        {
            // Still stalled: the stall goes on longer.
            _stallEnd = Math.Max(_stallEnd, c + seconds);
            return;
        }

        _stallStart = c;
        _stallEnd = c + Math.Max(0, seconds);
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        if (_kept.Remove(clip, out var voice))
        {
            voice.Revive();
            return voice;
        }

        return new Voice(this, clip);
    }

    public void Preload(AudioClip clip)
    {
        if (clip.LengthAsDouble <= ReusedClipSeconds && _kept.Count < MaxKeptVoices && !_kept.ContainsKey(clip))
        {
            _kept.Add(clip, new Voice(this, clip));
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

    private sealed class Voice(VirtualAudioBackend owner, AudioClip clip) : IAudioVoice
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
                return _playing ? owner.DeviceTime - _startedAt : _pausedPosition;
            }

            set
            {
                var p = Math.Clamp(value, 0, clip.LengthAsDouble);
                if (_playing)
                {
                    _startedAt = owner.DeviceTime - p;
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
            _startedAt = owner.DeviceTime;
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
            _startedAt = owner.DeviceTime - _pausedPosition;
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
            var p = owner.DeviceTime - _startedAt;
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
