namespace Beatrova.Platform.Timing;

/// <summary>
/// The one source of game time. The host advances it once a frame with the real time that
/// passed; one frame's step is capped (a long hitch must not teleport the game) and scaled by
/// <see cref="TimeScale"/> (0 freezes everything driven by scaled time).
/// </summary>
public sealed class FrameClock
{
    private float _timeScale = 1f;

    /// <summary>Longest step one frame may take, in seconds of unscaled time.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Seconds per physics step, as reported to fixed-step code.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    public float TimeScale
    {
        get => Volatile.Read(ref _timeScale);
        set => Volatile.Write(ref _timeScale, float.IsFinite(value) && value > 0f ? value : 0f);
    }

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled (but capped) seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the clock started.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since the clock started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds passed in the last frame, before the cap.</summary>
    public double RealDeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>
    /// The host's real-time clock (<see cref="Hosting.Engine.RealTime"/>) when this frame began:
    /// the time base of input events and of the song clock.
    /// </summary>
    public double FrameRealTime { get; internal set; }

    /// <summary>Starts a new frame that took <paramref name="realSeconds"/> of real time.</summary>
    public void Advance(double realSeconds)
    {
        if (!double.IsFinite(realSeconds) || realSeconds < 0)
        {
            realSeconds = 0;
        }

        RealDeltaTime = realSeconds;
        var unscaled = (float)Math.Min(realSeconds, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * TimeScale;
        Time += DeltaTime;
        UnscaledTime += unscaled;
        FrameCount++;
    }
}
