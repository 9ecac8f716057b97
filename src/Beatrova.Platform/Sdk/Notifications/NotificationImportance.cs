namespace Beatrova.Platform.Sdk.Notifications;

/// <summary>How much a channel's notifications may interrupt.</summary>
public enum NotificationImportance
{
    /// <summary>Never shown.</summary>
    None = 0,
    Low = 2,
    Default = 3,

    /// <summary>The most urgent level.</summary>
    Urgent = 4,
}
