/*
 * Runs when the behaviour awakes: the object claims the instance slot, registers one notification
 * channel per day, cancels what was scheduled before and schedules the new series. Registration
 * and scheduling are tied together only by the channel id, which both build from the day number
 * through the same helper. The notification service is looked up for each call; with no service
 * the call is skipped, and an exception from it ends that call alone, so the remaining days still
 * get their turn.
 */
using System.Collections.Immutable;
using System.Globalization;
using Beatrova.Game.Core;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Sdk.Notifications;

namespace Beatrova.Game.Services;

/// <summary>
/// Brings lapsed players back: every start replaces the pending notifications with ten new ones,
/// one a day for the next ten days, each with a message drawn at random. The latest one created
/// is the instance. The service's answers are not looked at.
/// </summary>
public sealed class PushNotificationManager : Behaviour
{
    public const string Title = "Beatrova";
    public const int Days = 10;
    /// <summary>
    /// Kept as a long, so a day number times this is worked out in 64 bits, the type the delay is
    /// passed in.
    /// </summary>
    public const long DayMilliseconds = 86_400_000L;

    public static readonly ImmutableArray<string> Messages =
    [
        "Jack need your help!!!",
        "Let's dance!!!",
        "Comeback now, Jack need your help to challenge rock stars!!!",
        "We miss you, come back and let's do some dance!!!",
        "Do you have free time? Let's sing some songs!!!",
        "You get a few challenges from music stars. Accept them?",
    ];

    private static PushNotificationManager? m_Instance;

    /// <summary>
    /// Clears the static slot on an engine reset, so an instance from before it is not held on to.
    /// </summary>
    static PushNotificationManager() => Engine.RegisterStaticReset(() => m_Instance = null);

    public static PushNotificationManager? Instance => ProcessInstance.Live(m_Instance);

    private static NotificationService? Sdk => Engine.Current.GetService<NotificationService>();

    protected override void Awake()
    {
        ProcessInstance.ClaimLatest(ref m_Instance, this);
        // Comes before scheduling because each notification names one of these channels by id.
        RegisterChannels();
        ScheduleDailyPush();
    }

    public void RegisterChannels()
    {
        for (var day = 1; day <= Days; day++)
        {
            var id = ChannelId(day);
            RegisterNotificationChannel(id, id);
        }
    }

    public void RegisterNotificationChannel(string channelID, string channelName)
    {
        try
        {
            Sdk?.RegisterChannel(new NotificationChannel
            {
                Id = channelID,
                Name = channelName,
                Description = "Generic notifications",
                Importance = NotificationImportance.Urgent,
                CanBypassDnd = true,
                CanShowBadge = true,
                EnableLights = true,
                EnableVibration = true,
                VibrationPattern = null,
                LockScreenVisibility = LockScreenVisibility.Private,
            });
        }
        catch (Exception)
        {
        }
    }

    public void ScheduleDailyPush()
    {
        Debug.Log("Start schedule");
        // Must stay ahead of the loop: after it, the cancel would take the new notifications too;
        // without it, each start would add ten more to those still pending.
        ClearAllSchedule();
        var messages = new List<string>(Messages);
        for (var day = 1; day <= Days; day++)
        {
            // The list is not shortened after a draw, so the same message can come up on several
            // days.
            var index = Engine.Random.Range(0, messages.Count);
            // Day 3 gives 3 * 86,400,000 = 259,200,000 ms, which is 72 hours after this start.
            ScheduleNotification(ChannelId(day), Title, messages[index], day * DayMilliseconds);
        }
    }

    /// <summary>One notification on the channel, firing <paramref name="time"/> milliseconds from now (local time).</summary>
    public void ScheduleNotification(string channelID, string title, string description, long time)
    {
        try
        {
            _ = Sdk?.Schedule(
                new LocalNotification
                {
                    Title = title,
                    Text = description,
                    SmallIcon = "icon_0",
                    LargeIcon = "icon_1",
                    FireTime = Engine.Device.LocalNow.AddMilliseconds(time),
                },
                channelID);
        }
        catch (Exception)
        {
        }
    }

    public void ClearAllSchedule()
    {
        try
        {
            _ = Sdk?.CancelAll();
        }
        catch (Exception)
        {
        }
    }

    public void ClearAllPush() => ClearAllSchedule();

    public void ClearOldFullLivesPush()
    {
    }

    /// <summary>The desktop asks no permission for local notifications.</summary>
    public void AskNotificationPermission()
    {
    }

    /// <summary>
    /// Gives "day-1" to "day-10" for the days used here.
    /// </summary>
    private static string ChannelId(int day) => "day-" + day.ToString(CultureInfo.InvariantCulture);
}
