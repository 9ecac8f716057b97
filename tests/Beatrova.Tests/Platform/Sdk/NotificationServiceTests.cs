/*
 * Checks that scheduled notifications and their channels are stored, delivered once when due,
 * cancelled, or dropped as missed. Tests get a service from Open, register a channel, schedule
 * against local time, then move a clock and look at the pending list, the Delivered event and the
 * presenter. Calling Open again in one test puts a second service on the same database file, which
 * stands for a restart of the game. One test instead runs a real child process to see which
 * arguments the desktop presenter passes.
 */
using Beatrova.Platform.Device;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Sdk;
using Beatrova.Platform.Sdk.Notifications;

namespace Beatrova.Tests.Platform.Sdk;

public sealed class NotificationServiceTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ManualClock _clock = new();
    /// <summary>
    /// Holds databases and services in the order they were made, and Dispose walks it backwards so
    /// a service goes before the database it uses.
    /// </summary>
    private readonly List<IDisposable> _owned = new();

    public void Dispose()
    {
        for (var i = _owned.Count - 1; i >= 0; i--)
        {
            _owned[i].Dispose();
        }

        _folder.Dispose();
    }

    /// <summary>
    /// Shared by the tests, which derive variants using with expressions and leave this instance as
    /// it is.
    /// </summary>
    private static readonly NotificationChannel Daily = new()
    {
        Id = "day-1",
        Name = "day-1",
        Description = "Generic notifications",
        Importance = NotificationImportance.Urgent,
        CanBypassDnd = true,
        CanShowBadge = true,
        EnableLights = true,
        EnableVibration = true,
        LockScreenVisibility = LockScreenVisibility.Private,
    };

    /// <summary>
    /// The database is added to the owned list before its service, as the reverse disposal needs.
    /// Earlier services stay open until the test ends, even after a reopen.
    /// </summary>
    private NotificationService Open(IWallClock? clock = null, INotificationPresenter? presenter = null)
    {
        var db = SdkDatabase.OpenFile(_folder.File("prefs.db"));
        var service = new NotificationService(db, clock ?? _clock, null, presenter);
        _owned.Add(db);
        _owned.Add(service);
        return service;
    }

    private static LocalNotification Note(string text, DateTime fire) => new()
    {
        Title = "Beatrova",
        Text = text,
        SmallIcon = "icon_0",
        LargeIcon = "icon_1",
        FireTime = fire,
    };

    [Fact]
    public void The_schedule_and_the_channels_survive_reopening()
    {
        var first = Open();
        first.RegisterChannel(Daily);
        first.RegisterChannel(Daily with { Id = "day-2", Name = "day-2", VibrationPattern = [0, 250, 100, 250] });
        var local = _clock.LocalNow;
        // The later notification is scheduled first, so the pending list can match the expected
        // order only by sorting on fire time, which puts ids[1] ahead of ids[0].
        var ids = new[]
        {
            first.Schedule(Note("two", local.AddDays(2)), "day-2"),
            first.Schedule(Note("one", local.AddDays(1)), "day-1"),
        };

        var reopened = Open();
        var pending = reopened.GetPending();

        Assert.Equal(["one", "two"], pending.Select(p => p.Text));
        Assert.Equal([ids[1], ids[0]], pending.Select(p => p.Id));
        Assert.Equal(local.AddDays(1), pending[0].FireTimeLocal);
        Assert.Equal(_clock.UtcNow.AddDays(1), pending[0].FireTimeUtc);
        Assert.Equal(("icon_0", "icon_1", "day-1"), (pending[0].SmallIcon, pending[0].LargeIcon, pending[0].ChannelId));
        Assert.Equal(Daily, reopened.GetChannel("day-1"));
        // The pattern is an array, so its elements are compared instead of relying on channel
        // equality.
        Assert.Equal([0L, 250, 100, 250], reopened.GetChannel("day-2")!.VibrationPattern!);
    }

    [Fact]
    public void Cancel_all_removes_only_what_has_not_fired_and_unknown_channels_schedule_nothing()
    {
        var service = Open();
        service.RegisterChannel(Daily);
        service.Schedule(Note("soon", _clock.LocalNow.AddMinutes(1)), "day-1");
        service.Schedule(Note("later", _clock.LocalNow.AddDays(1)), "day-1");
        // Two minutes pass the first fire time but not the second, leaving one to deliver and one
        // to cancel.
        _clock.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(1, service.DeliverDue());

        // An unknown channel yields -1 instead of an exception. The next cancel still counts 1,
        // which shows that nothing was stored for it.
        Assert.Equal(-1, service.Schedule(Note("lost", _clock.LocalNow.AddDays(1)), "day-99"));
        Assert.Equal(1, service.CancelAll());
        Assert.Empty(service.GetPending());
        Assert.Equal(0, service.CancelAll());

        var output = new StringWriter();
        service.WritePending(output);
        Assert.Equal("No notifications pending." + Environment.NewLine, output.ToString());
    }

    [Fact]
    public void While_the_game_runs_a_due_notification_is_raised_once_for_the_toast_and_the_desktop()
    {
        using var host = new TestHost();
        var device = (FixedDeviceServices)host.Engine.Device;
        var presenter = new RecordingPresenter();
        var service = Open(new DeviceWallClock(host.Engine), presenter);
        service.RegisterChannel(Daily);
        // From here the stepping of the host drives delivery, so this test never calls DeliverDue
        // itself.
        service.AttachTo(host.Engine);
        var toasts = new List<ScheduledNotification>();
        service.Delivered += (n, _) => toasts.Add(n);
        service.Schedule(Note("Let's dance!!!", device.LocalNow.AddDays(1)), "day-1");

        host.StepSeconds(3);
        Assert.Empty(toasts);

        // One second past the fire time makes it due. The three seconds stepped afterwards would
        // expose a second delivery, since a single toast is expected.
        device.LocalNow = device.LocalNow.AddDays(1).AddSeconds(1);
        host.StepSeconds(3);

        var toast = Assert.Single(toasts);
        Assert.Equal(("Beatrova", "Let's dance!!!", NotificationState.Delivered), (toast.Title, toast.Text, toast.State));
        Assert.Equal([toast.Id], presenter.Shown);
        Assert.Empty(service.GetPending());
    }

    [Fact]
    public void A_notification_whose_time_came_while_the_game_was_closed_is_marked_missed_not_shown()
    {
        var before = Open();
        before.RegisterChannel(Daily);
        before.Schedule(Note("stale", _clock.LocalNow.AddHours(1)), "day-1");
        // The fire time lies 47 hours back when the second service opens, and no delivery ran in
        // between.
        _clock.Advance(TimeSpan.FromDays(2));

        var presenter = new RecordingPresenter();
        var after = Open(presenter: presenter);
        var toasts = 0;
        after.Delivered += (_, _) => toasts++;

        Assert.Equal(0, after.DeliverDue());
        Assert.Equal(0, toasts);
        Assert.Empty(presenter.Shown);
        Assert.Empty(after.GetPending());
    }

    [Fact]
    [Trait("Category", "Process")]
    public void Notify_send_gets_the_texts_as_plain_arguments_without_a_shell()
    {
        // The script needs /bin/sh and Unix file modes, so on Windows the test passes without
        // checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var record = _folder.File("args.txt");
        var program = _folder.File("fake-notify-send");
        // Writes one argument per line to a temporary name and then renames it, so the record is
        // complete as soon as it exists and the wait below cannot read half of it.
        File.WriteAllText(program, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{record}.tmp' && mv '{record}.tmp' '{record}'\n");
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var presenter = new NotifySendPresenter(program);
        // A shell would expand the substitutions and create a file named pwned. The leading -n
        // would be taken for an option if no "--" came before it.
        var note = new ScheduledNotification(7, "day-1", "Beatrova", "-n $(touch pwned) `id`; \"quoted\"", "icon_0", "icon_1", _clock.UtcNow, _clock.LocalNow, NotificationState.Delivered);

        presenter.Present(note, Daily);

        // The child process writes the record in its own time, so the test polls for up to ten
        // seconds.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(record), TimeSpan.FromSeconds(10)));
        Assert.Equal(
            ["--app-name=Beatrova", "--urgency=critical", "--category=im.received", "--", "Beatrova", "-n $(touch pwned) `id`; \"quoted\""],
            File.ReadAllLines(record));
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));
        // With the same importance, clearing CanBypassDnd alone lowers the urgency from critical
        // to normal.
        Assert.Equal("--urgency=normal", presenter.ArgumentsFor(note, Daily with { CanBypassDnd = false })[1]);
    }

    private sealed class RecordingPresenter : INotificationPresenter
    {
        public List<int> Shown { get; } = new();

        public void Present(ScheduledNotification notification, NotificationChannel channel) => Shown.Add(notification.Id);
    }
}
