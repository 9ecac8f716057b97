namespace Beatrova.Platform.Sdk.Notifications;

/// <summary>A notification as the schedule keeps it.</summary>
public sealed record ScheduledNotification(
    int Id,
    string ChannelId,
    string Title,
    string Text,
    string? SmallIcon,
    string? LargeIcon,
    DateTime FireTimeUtc,
    DateTime FireTimeLocal,
    NotificationState State);
