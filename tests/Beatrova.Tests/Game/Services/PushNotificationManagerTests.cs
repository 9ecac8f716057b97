/*
 * Checks how PushNotificationManager plans its reminders when it is created: ten channels and ten
 * pending notifications, one for each of the next ten days. The tests build the manager through
 * ServicesFixture, and those that inspect the schedule call Install first and read the result back
 * from the installed notification service. Two small random sources replace the engine's own so
 * that the drawn texts can be predicted. The last test leaves Install out to see how the manager
 * behaves with no service behind it.
 */
using Beatrova.Game.Services;
using Beatrova.Platform.Device;
using Beatrova.Platform.Sdk.Notifications;

namespace Beatrova.Tests.Game.Services;

public sealed class PushNotificationManagerTests : IDisposable
{
    /// <summary>The six reminders, word for word and in their order: written here, not read from the code under test.</summary>
    public static readonly string[] MessageTexts =
    [
        "Jack need your help!!!",
        "Let's dance!!!",
        "Comeback now, Jack need your help to challenge rock stars!!!",
        "We miss you, come back and let's do some dance!!!",
        "Do you have free time? Let's sing some songs!!!",
        "You get a few challenges from music stars. Accept them?",
    ];

    private readonly ServicesFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void After_any_number_of_starts_ten_notifications_are_pending_one_to_ten_days_after_the_last(int starts)
    {
        var sdk = _game.Install();
        PushNotificationManager? latest = null;
        for (var i = 0; i < starts; i++)
        {
            // The clock moves on before each start, so the last start has a time of its own. After
            // five starts it stands 36 hours and 5 minutes past the fixture's time, and a reminder
            // left over from an earlier start would show a different fire time.
            _game.Device.LocalNow = _game.Device.LocalNow.AddHours(7).AddMinutes(13);
            latest = ServicesFixture.Create<PushNotificationManager>("PushNotificationManager");
        }

        var lastStart = _game.Device.LocalNow;
        var pending = sdk.Notifications.GetPending();

        Assert.Same(latest, PushNotificationManager.Instance);
        // Comparing whole sequences also fixes the count and the order: reminders piling up over
        // several starts would make the list longer than ten.
        Assert.Equal(Enumerable.Range(1, 10).Select(d => "day-" + d), pending.Select(p => p.ChannelId));
        Assert.Equal(Enumerable.Range(1, 10).Select(d => lastStart.AddDays(d)), pending.Select(p => p.FireTimeLocal));
        Assert.All(pending, p =>
        {
            Assert.Equal("Beatrova", p.Title);
            Assert.Contains(p.Text, MessageTexts);
            Assert.Equal(("icon_0", "icon_1"), (p.SmallIcon, p.LargeIcon));
        });
        Assert.Equal(starts, _game.Lines.Count(l => l == "Start schedule"));
    }

    [Fact]
    public void The_ten_channels_carry_the_settings_of_a_daily_reminder()
    {
        var sdk = _game.Install();

        ServicesFixture.Create<PushNotificationManager>("PushNotificationManager");

        // Channels are compared in ordinal order of their ids, where "day-10" comes straight after
        // "day-1" and before "day-2".
        Assert.Equal(
            Enumerable.Range(1, 10).Select(d => "day-" + d).Order(StringComparer.Ordinal),
            sdk.Notifications.Channels.Select(c => c.Id));
        var expected = new NotificationChannel
        {
            Id = "day-3",
            Name = "day-3",
            Description = "Generic notifications",
            Importance = NotificationImportance.Urgent,
            CanBypassDnd = true,
            CanShowBadge = true,
            EnableLights = true,
            EnableVibration = true,
            VibrationPattern = null,
            LockScreenVisibility = LockScreenVisibility.Private,
        };
        Assert.Equal(expected, sdk.Notifications.GetChannel("day-3"));
        // The numbers behind the enum names are pinned too, since comparing by name alone would
        // not notice a renumbering.
        Assert.Equal(4, (int)expected.Importance);
        Assert.Equal(0, (int)expected.LockScreenVisibility);
    }

    [Fact]
    public void Messages_are_drawn_from_the_game_random_service_and_clear_all_empties_the_schedule()
    {
        var sdk = _game.Install();
        _game.Host.Engine.Random = new SeededRandom(42);
        // A second generator with the same seed replays the manager's draws. The texts match only
        // if the manager asks once per reminder, in day order, for a range of 0 to 6, and takes
        // nothing else from the service in between.
        var draws = new SeededRandom(42);
        var expected = Enumerable.Range(0, 10).Select(_ => MessageTexts[draws.Range(0, 6)]).ToList();

        var manager = ServicesFixture.Create<PushNotificationManager>("PushNotificationManager");

        Assert.Equal(expected, sdk.Notifications.GetPending().Select(p => p.Text));
        manager.ClearAllPush();
        Assert.Empty(sdk.Notifications.GetPending());
    }

    [Fact]
    public void Each_draw_picks_its_message_by_its_place_in_the_list()
    {
        var sdk = _game.Install();
        // The random service has to be in place before the manager is created, because the texts
        // are drawn during creation.
        _game.Host.Engine.Random = new CountingRandom();

        ServicesFixture.Create<PushNotificationManager>("PushNotificationManager");

        // Draws 0, 1, 2, ... modulo the list's length: days 1 to 6 show the list in order, 7 to 10 start it again.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => MessageTexts[i % 6]), sdk.Notifications.GetPending().Select(p => p.Text));
    }

    [Fact]
    public void Without_a_notification_service_start_up_goes_on_silently()
    {
        // Install is not called here, so each of the following calls runs without a notification
        // service.
        var manager = ServicesFixture.Create<PushNotificationManager>("PushNotificationManager");
        manager.ClearAllSchedule();
        manager.AskNotificationPermission();
        manager.ClearOldFullLivesPush();

        Assert.Equal(["Start schedule"], _game.Lines);
        Assert.Empty(_game.Errors);
    }

    /// <summary>Answers 0, 1, 2, ... wrapped into each range asked for.</summary>
    private sealed class CountingRandom : IRandomService
    {
        private int _next;

        public float Value => 0;

        /// <summary>
        /// The counter advances on each call, whatever the range. For Range(0, 6) the seventh call
        /// has _next at 6 and gives 0 again; an empty range would divide by zero.
        /// </summary>
        public int Range(int minInclusive, int maxExclusive) => minInclusive + (_next++ % (maxExclusive - minInclusive));

        public float Range(float min, float max) => min;
    }
}
