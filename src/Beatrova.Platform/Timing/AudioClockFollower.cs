using Beatrova.Platform.Audio;

namespace Beatrova.Platform.Timing;

/// <summary>
/// Lets the frame clock keep pace with the sound device while music plays. A device clock runs a
/// few hundred parts per million off the system clock, so over a song summed frame times drift
/// tens of milliseconds from the music. Each frame's real seconds are stretched or shrunk by at
/// most <see cref="MaxCorrection"/> to follow the playing voice's position, smoothed over its
/// steps: the clock moves on smoothly and never backwards. With nothing playing, time passes as
/// measured.
/// </summary>
public sealed class AudioClockFollower(IAudioClockSource source)
{
    /// <summary>Largest share by which one frame's time is stretched or shrunk.</summary>
    public const double MaxCorrection = 0.002;

    /// <summary>Seconds over which the device position (which moves in steps of a buffer) is averaged.</summary>
    public const double Smoothing = 1.0;

    /// <summary>Seconds after a voice starts before its offset is taken as the one to hold.</summary>
    public const double Settle = 1.0;

    /// <summary>A change of offset larger than this is a seek or a stall, not drift: following starts over.</summary>
    public const double JumpSeconds = 0.1;

    // Proportional and integral gains (per second, per second squared) on the smoothed offset.
    private const double Proportional = 0.5;
    private const double Integral = 0.05;

    private object? _voice;
    private double _followed;
    private double _offset;
    private double _reference;
    private double _elapsed;
    private bool _settled;
    private double _integral;

    /// <summary>The share by which frames are stretched now (positive: the device runs fast).</summary>
    public double Correction { get; private set; }

    /// <summary>The seconds the clock advances for a frame that took <paramref name="realSeconds"/>.</summary>
    public double Next(double realSeconds)
    {
        if (!source.TryGetPlayingClock(out var voice, out var position))
        {
            _voice = null;
            return realSeconds;
        }

        var step = realSeconds * (1 + Correction);
        if (!ReferenceEquals(voice, _voice))
        {
            Restart(voice, position);
            return step;
        }

        _followed += step;
        _elapsed += realSeconds;
        var offset = position - _followed;
        if (Math.Abs(offset - _offset) > JumpSeconds)
        {
            Restart(voice, position);
            return step;
        }

        _offset += (offset - _offset) * Math.Min(1, realSeconds / Smoothing);
        if (!_settled)
        {
            if (_elapsed >= Settle)
            {
                _reference = _offset;
                _settled = true;
            }

            return step;
        }

        // The integral holds the device's rate between songs; the proportional part takes up the rest.
        var error = _offset - _reference;
        _integral = Math.Clamp(_integral + (Integral * error * realSeconds), -MaxCorrection, MaxCorrection);
        Correction = Math.Clamp((Proportional * error) + _integral, -MaxCorrection, MaxCorrection);
        return step;
    }

    private void Restart(object voice, double position)
    {
        _voice = voice;
        _followed = position;
        _offset = 0;
        _elapsed = 0;
        _settled = false;
        Correction = _integral;
    }
}
