using System.Diagnostics;

namespace Beatrova.Platform.Sdk.Notifications;

/// <summary>
/// Hands notifications to the desktop through <c>notify-send</c>. The program is started
/// directly with an argument list (no shell, so texts are never interpreted), from a worker
/// thread, and is not waited for.
/// </summary>
public sealed class NotifySendPresenter : INotificationPresenter
{
    private readonly string _program;
    private readonly Func<string, string?>? _iconPath;

    public NotifySendPresenter(string program, Func<string, string?>? iconPath = null)
    {
        _program = program;
        _iconPath = iconPath;
    }

    /// <summary>The presenter for this desktop, or null when there is no desktop session or no notify-send.</summary>
    public static NotifySendPresenter? ForThisDesktop(Func<string, string?>? iconPath = null)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return null;
        }

        var program = Device.ProgramPath.Find("notify-send");
        return program is null ? null : new NotifySendPresenter(program, iconPath);
    }

    /// <summary>The arguments for one notification, in order.</summary>
    public IReadOnlyList<string> ArgumentsFor(ScheduledNotification notification, NotificationChannel channel)
    {
        var args = new List<string>
        {
            "--app-name=Beatrova",
            "--urgency=" + Urgency(channel),
            "--category=im.received",
        };
        var icon = notification.LargeIcon ?? notification.SmallIcon;
        if (icon is not null && _iconPath?.Invoke(icon) is { } path && File.Exists(path))
        {
            args.Add("--icon=" + path);
        }

        // Everything after "--" is text, even if it starts with a dash.
        args.Add("--");
        args.Add(notification.Title);
        args.Add(notification.Text);
        return args;
    }

    public void Present(ScheduledNotification notification, NotificationChannel channel)
    {
        var args = ArgumentsFor(notification, channel);
        _ = Task.Run(() =>
        {
            try
            {
                var info = new ProcessStartInfo(_program)
                {
                    UseShellExecute = false,
                    RedirectStandardInput = false,
                    RedirectStandardOutput = false,
                    RedirectStandardError = false,
                    CreateNoWindow = true,
                };
                foreach (var a in args)
                {
                    info.ArgumentList.Add(a);
                }

                var process = new Process { StartInfo = info, EnableRaisingEvents = true };
                process.Exited += (_, _) => process.Dispose();
                if (!process.Start())
                {
                    process.Dispose();
                }
            }
            catch (Exception)
            {
                // The toast in the window has been shown already; the desktop's copy is a bonus.
            }
        });
    }

    private static string Urgency(NotificationChannel channel) => channel.Importance switch
    {
        // The desktop shows critical notifications even with do-not-disturb on.
        NotificationImportance.Urgent when channel.CanBypassDnd => "critical",
        NotificationImportance.Low => "low",
        _ => "normal",
    };
}
