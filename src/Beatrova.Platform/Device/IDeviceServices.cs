namespace Beatrova.Platform.Device;

public enum PlatformKind
{
    Desktop = 0,
    Android = 1,
    IPhone = 2,
}

/// <summary>What the game asks of the device.</summary>
public interface IDeviceServices
{
    string ApplicationVersion { get; }

    PlatformKind Platform { get; }

    /// <summary>Stable for this installation.</summary>
    string DeviceId { get; }

    /// <summary>Screen sleep time-out in seconds; -1 keeps the screen on. May do nothing on the desktop.</summary>
    int SleepTimeout { get; set; }

    /// <summary>Opens an http or https link in the user's browser; refuses anything else. Never blocks.</summary>
    bool OpenUrl(string url);

    /// <summary>The wall clock's local time, for what the player's calendar sees (notification times, logs).</summary>
    DateTime LocalNow { get; }

    /// <summary>The wall clock in UTC.</summary>
    DateTime UtcNow { get; }
}
