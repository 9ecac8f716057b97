namespace Beatrova.Platform.Sdk.Notifications;

public enum NotificationState
{
    Pending = 0,

    /// <summary>Its time came while the game was running and it was shown.</summary>
    Delivered = 1,

    /// <summary>Its time came while the game was not running.</summary>
    Missed = 2,
}
