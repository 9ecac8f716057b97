namespace Beatrova.Platform.Sdk.Notifications;

/// <summary>Shows a notification outside the game window (the desktop's notification service).</summary>
public interface INotificationPresenter
{
    /// <summary>Must return at once; a presenter that fails keeps it to itself.</summary>
    void Present(ScheduledNotification notification, NotificationChannel channel);
}
