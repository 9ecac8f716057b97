namespace Beatrova.Platform.Sdk.Notifications;

public enum LockScreenVisibility
{
    Secret = -1,

    /// <summary>Shown on a locked screen without its text.</summary>
    Private = 0,
    Public = 1,
}
