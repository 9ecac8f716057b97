namespace Beatrova.Platform.Audio;

/// <summary>Plays clips. When no device opens, a backend still keeps positions on time, silently.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Whether sound actually reaches a device.</summary>
    bool IsDeviceAvailable { get; }

    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>Readies what playing the clip needs, so a later <see cref="CreateVoice"/> of it makes nothing new.</summary>
    void Preload(AudioClip clip)
    {
    }

    /// <summary>Called once a frame (feeds streams).</summary>
    void Update();
}

/// <summary>One clip on one playback channel.</summary>
public interface IAudioVoice : IDisposable
{
    AudioClip Clip { get; }

    bool IsPlaying { get; }

    /// <summary>Playing position in seconds; 0 after the clip has run out or was stopped.</summary>
    double Position { get; set; }

    float Volume { get; set; }

    bool Loop { get; set; }

    /// <summary>Plays from the start.</summary>
    void Play();

    void Pause();

    /// <summary>Plays on from where it was paused.</summary>
    void Resume();

    void Stop();
}
