namespace Beatrova.Platform.Audio;

/// <summary>An audio output that can tell how far a playing voice has got on the device's own clock.</summary>
public interface IAudioClockSource
{
    /// <summary>The voice the device is playing that has played longest without a jump, and its position; false when nothing plays.</summary>
    bool TryGetPlayingClock(out object voice, out double position);
}
