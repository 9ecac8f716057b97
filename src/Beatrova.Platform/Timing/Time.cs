using Beatrova.Platform.Hosting;

namespace Beatrova.Platform.Timing;

/// <summary>Game code's view of the current engine's frame clock.</summary>
public static class Time
{
    public static float DeltaTime => Engine.Current.Clock.DeltaTime;

    public static float UnscaledDeltaTime => Engine.Current.Clock.UnscaledDeltaTime;

    public static float FixedDeltaTime => Engine.Current.Clock.FixedDeltaTime;

    /// <summary>Scaled seconds since start.</summary>
    public static float TimeSinceStart => (float)Engine.Current.Clock.Time;

    public static double TimeAsDouble => Engine.Current.Clock.Time;

    public static double UnscaledTime => Engine.Current.Clock.UnscaledTime;

    public static long FrameCount => Engine.Current.Clock.FrameCount;

    public static float TimeScale
    {
        get => Engine.Current.Clock.TimeScale;
        set => Engine.Current.Clock.TimeScale = value;
    }

    /// <summary>Real seconds since the engine started, read from the host's clock.</summary>
    public static double RealtimeSinceStartup => Engine.Current.RealTime();
}
