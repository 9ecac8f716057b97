using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Audio;

/// <summary>
/// Plays one clip at a time through the engine's audio backend. <see cref="Play"/> starts from
/// the beginning, <see cref="Pause"/> and <see cref="Resume"/> hold and continue, <see cref="Stop"/>
/// ends. The sound follows the game object: a disabled or destroyed source falls silent. Its
/// loudness is <see cref="Volume"/> times its <see cref="Group"/>'s volume in the engine's mixer.
/// Positions run on real time, not game time: pausing the game does not pause the sound.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private IAudioVoice? _voice;
    private AudioMixer? _mixer;
    private float _volume = 1f;
    private bool _loop;
    private bool _mute;
    private bool _paused;
    private AudioGroup _group = AudioGroup.Effects;
    private int _appliedMixerVersion = -1;

    /// <summary>Setting another clip stops what was playing; the new clip waits for <see cref="Play"/>.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                // Set again after a stop let its voice go: made again now, before the play.
                if (_voice is null && value is not null && Engine.HasCurrent)
                {
                    EnsureVoice();
                }

                return;
            }

            ReleaseVoice();
            _clip = value;

            // The voice is made now, at set-up, rather than on the first play in the middle of things.
            if (value is not null && Engine.HasCurrent)
            {
                EnsureVoice();
            }
        }
    }

    public AudioGroup Group
    {
        get => _group;
        set
        {
            _group = value;
            ApplyVolume();
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            ApplyVolume();
        }
    }

    /// <summary>Silences the source while it keeps its place.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice is not null)
            {
                _voice.Loop = value;
            }
        }
    }

    /// <summary>Starts the clip when the source becomes active and enabled.</summary>
    public bool PlayOnAwake { get; set; }

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    /// <summary>Paused and not stopped since: <see cref="Resume"/> continues from <see cref="Time"/>.</summary>
    public bool IsPaused => _paused && _voice is not null && !_voice.IsPlaying;

    /// <summary>Playing position in seconds; 0 when stopped or run out. Setting it jumps there.</summary>
    public float Time
    {
        get => (float)TimeAsDouble;
        set => TimeAsDouble = value;
    }

    public double TimeAsDouble
    {
        get => _voice?.Position ?? 0;
        set
        {
            var voice = EnsureVoice();
            if (voice is not null && double.IsFinite(value))
            {
                voice.Position = value;
            }
        }
    }

    /// <summary>The effective volume handed to the backend (volume × group × master, 0 when muted).</summary>
    public float OutputVolume => _mute ? 0f : _volume * Mixer.EffectiveVolume(_group);

    private AudioMixer Mixer => _mixer ??= AudioMixer.For(Engine);

    /// <summary>Plays the clip from the beginning. Nothing happens without a clip or while disabled.</summary>
    public void Play()
    {
        if (_clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        var voice = EnsureVoice()!;
        voice.Loop = _loop;
        _appliedMixerVersion = -1;
        ApplyVolume();
        _paused = false;
        voice.Play();
    }

    public void Pause()
    {
        if (_voice is null || !_voice.IsPlaying)
        {
            return;
        }

        _voice.Pause();
        _paused = true;
    }

    /// <summary>Continues a paused clip from where it was paused.</summary>
    public void Resume()
    {
        if (!IsActiveAndEnabled || EnsureVoice() is not { IsPlaying: false } voice)
        {
            return;
        }

        ApplyVolume();
        _paused = false;
        voice.Resume();
    }

    public void Stop()
    {
        _paused = false;
        _voice?.Stop();

        // A song's voice holds a stream and a copy of the whole clip: they go when it stops, and
        // setting the clip again, seeking or playing makes them anew.
        if (_voice is not null && _voice.Clip.LengthAsDouble > VirtualAudioBackend.ReusedClipSeconds)
        {
            ReleaseVoice();
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _clip is not null)
        {
            Play();
        }
    }

    protected internal override void Update()
    {
        if (_voice is not null && _appliedMixerVersion != Mixer.Version)
        {
            ApplyVolume();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => ReleaseVoice();

    private IAudioVoice? EnsureVoice()
    {
        if (_voice is null && _clip is not null)
        {
            _voice = Engine.Audio.CreateVoice(_clip);
            _voice.Loop = _loop;
            _appliedMixerVersion = -1;
            ApplyVolume();
        }

        return _voice;
    }

    private void ApplyVolume()
    {
        if (_voice is null)
        {
            return;
        }

        _voice.Volume = OutputVolume;
        _appliedMixerVersion = Mixer.Version;
    }

    private void ReleaseVoice()
    {
        if (_voice is null)
        {
            return;
        }

        _voice.Stop();
        _voice.Dispose();
        _voice = null;
        _paused = false;
    }
}
