using Beatrova.Platform.Hosting;

namespace Beatrova.Platform.Sdk;

/// <summary>
/// The wall clock of an engine's device services. The engine is held rather than
/// <see cref="Engine.Current"/>, because completions read the time on worker threads.
/// </summary>
public sealed class DeviceWallClock : IWallClock
{
    private readonly Engine _engine;

    public DeviceWallClock(Engine engine)
    {
        _engine = engine;
    }

    public DateTime UtcNow => _engine.Device.UtcNow;

    public DateTime LocalNow => _engine.Device.LocalNow;
}
