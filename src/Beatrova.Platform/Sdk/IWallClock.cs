namespace Beatrova.Platform.Sdk;

/// <summary>Wall time for the services: event times, fetch times, notification fire times.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }

    DateTime LocalNow { get; }
}
