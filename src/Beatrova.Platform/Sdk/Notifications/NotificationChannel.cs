namespace Beatrova.Platform.Sdk.Notifications;

/// <summary>A channel notifications are posted on, with how they are presented.</summary>
public sealed record NotificationChannel
{
    public required string Id { get; init; }

    public required string Name { get; init; }

    public string Description { get; init; } = "";

    public NotificationImportance Importance { get; init; } = NotificationImportance.Default;

    public bool CanBypassDnd { get; init; }

    public bool CanShowBadge { get; init; }

    public bool EnableLights { get; init; }

    public bool EnableVibration { get; init; }

    /// <summary>Milliseconds off, on, off, on…; null for the service's default pattern.</summary>
    public IReadOnlyList<long>? VibrationPattern { get; init; }

    public LockScreenVisibility LockScreenVisibility { get; init; } = LockScreenVisibility.Private;
}
