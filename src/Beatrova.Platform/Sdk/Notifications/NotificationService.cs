/*
 * Keeps local notifications in the database and releases them when their time comes.
 * RegisterChannel and Schedule write rows; OnFrame calls DeliverDue at the poll interval, which
 * settles each due row in the table before raising the event and calling the presenter. To avoid a
 * query per poll, the soonest pending time is cached in _nextDue, and Schedule, CancelAll and
 * DeliverDue must keep that cache in step with the table. Channels are cached too, loaded on first
 * need. These caches are plain fields without a lock, so calls that touch them must not overlap. A
 * channel has to be registered before anything is scheduled on it.
 */
using System.Globalization;
using System.Text.Json;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Microsoft.Data.Sqlite;

namespace Beatrova.Platform.Sdk.Notifications;

/// <summary>
/// Local notifications: channels, a schedule kept in the database's <c>notifications</c> table
/// (so it survives restarts and can be listed by another process), and delivery while the game
/// runs. Once attached to an engine it looks about once a second, on the main thread, for
/// notifications whose time has come: each is marked delivered, raised through
/// <see cref="Delivered"/> (the window's toast) and handed to the desktop presenter. One whose
/// time came before the service started is marked missed and not shown: the player is back already.
/// </summary>
public sealed class NotificationService : IDisposable
{
    /// <summary>
    /// Query reads these columns by position, id at 0 to state at 8, so a change of order here must
    /// be made there as well.
    /// </summary>
    private const string Columns = "id, channel, title, text, small_icon, large_icon, fire_time, fire_time_local, state";

    private readonly SdkDatabase _database;
    private readonly IWallClock _clock;
    private readonly DebugLog? _log;
    private readonly INotificationPresenter? _presenter;
    /// <summary>
    /// Taken once at construction, not on attaching; DeliverDue marks as missed what was due before
    /// this moment.
    /// </summary>
    private readonly DateTime _startedUtc;
    private readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    private Engine? _engine;
    /// <summary>
    /// Starts at negative infinity so that the first frame is always past the interval and looks at
    /// the schedule at once.
    /// </summary>
    private double _lastPoll = double.NegativeInfinity;
    /// <summary>
    /// UTC fire time of the soonest pending row. It means something only while _nextDueKnown is
    /// true; null then says that nothing is pending.
    /// </summary>
    private DateTime? _nextDue;
    /// <summary>
    /// False makes the next DeliverDue ask the database for the soonest time again.
    /// </summary>
    private bool _nextDueKnown;
    private bool _channelsLoaded;

    public NotificationService(SdkDatabase database, IWallClock clock, DebugLog? log = null, INotificationPresenter? presenter = null)
    {
        _database = database;
        _clock = clock;
        _log = log;
        _presenter = presenter;
        _startedUtc = SdkTime.AsUtc(clock.UtcNow);
    }

    /// <summary>Real seconds between two looks at the schedule while attached.</summary>
    public double PollIntervalSeconds { get; set; } = 1.0;

    /// <summary>
    /// A notification whose time came while the game runs, raised on the main thread. The UI
    /// layer shows it as a toast in the window.
    /// </summary>
    public event Action<ScheduledNotification, NotificationChannel>? Delivered;

    /// <summary>Registers a channel, or replaces the settings of one with the same id.</summary>
    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        ArgumentException.ThrowIfNullOrEmpty(channel.Id);
        // The pattern is kept as JSON text, for example [0,200,100], and read back by
        // EnsureChannels. A null pattern stays a database null, so the choice of the default
        // pattern survives a restart.
        var pattern = channel.VibrationPattern is null ? null : JsonSerializer.Serialize(channel.VibrationPattern);
        _database.Run(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = """
                INSERT INTO notification_channels (id, name, description, importance, can_bypass_dnd, can_show_badge, enable_lights, enable_vibration, vibration_pattern, lock_screen_visibility)
                VALUES ($id, $name, $description, $importance, $dnd, $badge, $lights, $vibration, $pattern, $visibility)
                ON CONFLICT(id) DO UPDATE SET name = excluded.name, description = excluded.description, importance = excluded.importance,
                    can_bypass_dnd = excluded.can_bypass_dnd, can_show_badge = excluded.can_show_badge, enable_lights = excluded.enable_lights,
                    enable_vibration = excluded.enable_vibration, vibration_pattern = excluded.vibration_pattern, lock_screen_visibility = excluded.lock_screen_visibility
                """;
            cmd.Parameters.AddWithValue("$id", channel.Id);
            cmd.Parameters.AddWithValue("$name", channel.Name ?? channel.Id);
            cmd.Parameters.AddWithValue("$description", channel.Description ?? "");
            cmd.Parameters.AddWithValue("$importance", (int)channel.Importance);
            cmd.Parameters.AddWithValue("$dnd", channel.CanBypassDnd);
            cmd.Parameters.AddWithValue("$badge", channel.CanShowBadge);
            cmd.Parameters.AddWithValue("$lights", channel.EnableLights);
            cmd.Parameters.AddWithValue("$vibration", channel.EnableVibration);
            cmd.Parameters.AddWithValue("$pattern", (object?)pattern ?? DBNull.Value);
            cmd.Parameters.AddWithValue("$visibility", (int)channel.LockScreenVisibility);
            cmd.ExecuteNonQuery();
        });
        // The table is written first, so a failed write leaves the cache as it was. Loading before
        // the assignment lets the caller's own object replace whatever the load brought in under
        // the same id.
        EnsureChannels();
        _channels[channel.Id] = channel;
    }

    public NotificationChannel? GetChannel(string id)
    {
        EnsureChannels();
        return _channels.GetValueOrDefault(id);
    }

    public IReadOnlyList<NotificationChannel> Channels
    {
        get
        {
            EnsureChannels();
            // A sorted copy: a list handed out earlier does not change when another channel is
            // registered.
            return _channels.Values.OrderBy(c => c.Id, StringComparer.Ordinal).ToList();
        }
    }

    /// <summary>
    /// Schedules a notification on a registered channel and answers its id, or -1 (with an error
    /// line) when the channel is unknown.
    /// </summary>
    public int Schedule(LocalNotification notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        ArgumentNullException.ThrowIfNull(notification.Title);
        ArgumentNullException.ThrowIfNull(notification.Text);
        // Checked before anything is written, because DeliverDue settles a row without showing it
        // when its channel cannot be found.
        if (GetChannel(channelId) is null)
        {
            _log?.Error($"Notifications: no channel '{channelId}'; nothing scheduled.");
            return -1;
        }

        // Only a UTC kind is converted; local and unspecified times are taken as local. In a zone
        // two hours ahead of UTC, an unspecified 09:00 is stored as 09:00 local and 07:00 UTC, and
        // a UTC 07:00 gives the same pair.
        var fireLocal = notification.FireTime.Kind == DateTimeKind.Utc ? notification.FireTime.ToLocalTime() : notification.FireTime;
        var fireUtc = notification.FireTime.Kind == DateTimeKind.Utc ? notification.FireTime : DateTime.SpecifyKind(notification.FireTime, DateTimeKind.Local).ToUniversalTime();
        // Both times are stored: fire_time decides when the row is due, while fire_time_local is
        // read back as written for display, even if the machine's time zone has changed since.
        var id = _database.Run(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = """
                INSERT INTO notifications (channel, title, text, small_icon, large_icon, fire_time, fire_time_local, scheduled_time, state)
                VALUES ($channel, $title, $text, $small, $large, $fire, $fireLocal, $now, 'pending');
                SELECT last_insert_rowid();
                """;
            cmd.Parameters.AddWithValue("$channel", channelId);
            cmd.Parameters.AddWithValue("$title", notification.Title);
            cmd.Parameters.AddWithValue("$text", notification.Text);
            cmd.Parameters.AddWithValue("$small", (object?)notification.SmallIcon ?? DBNull.Value);
            cmd.Parameters.AddWithValue("$large", (object?)notification.LargeIcon ?? DBNull.Value);
            cmd.Parameters.AddWithValue("$fire", SdkTime.ToText(fireUtc));
            cmd.Parameters.AddWithValue("$fireLocal", SdkTime.ToLocalText(fireLocal));
            cmd.Parameters.AddWithValue("$now", SdkTime.ToText(_clock.UtcNow));
            // The insert yields no rows, so the scalar comes from the second statement. SQLite
            // integers arrive as long, hence the cast before narrowing.
            return (long)cmd.ExecuteScalar()!;
        });
        // Only a known soonest time needs correcting; an unknown one is looked up later and will
        // include this row. With 12:00 cached, a new 11:30 replaces it and a new 13:00 leaves it
        // alone.
        if (_nextDueKnown && (_nextDue is null || fireUtc < _nextDue))
        {
            _nextDue = fireUtc;
        }

        // An id beyond the int range throws instead of wrapping round to the number of another
        // notification.
        return checked((int)id);
    }

    /// <summary>Cancels every notification that has not fired yet; answers how many there were.</summary>
    public int CancelAll()
    {
        var n = _database.Run(c =>
        {
            using var cmd = c.CreateCommand();
            // Delivered and missed rows stay in the table as a record.
            cmd.CommandText = "DELETE FROM notifications WHERE state = 'pending'";
            return cmd.ExecuteNonQuery();
        });
        // With no pending row left the answer is known without a query: DeliverDue returns 0
        // straight away until Schedule sets a new time.
        _nextDue = null;
        _nextDueKnown = true;
        return n;
    }

    /// <summary>Every notification that has not fired yet, soonest first.</summary>
    public IReadOnlyList<ScheduledNotification> GetPending() => Query("WHERE state = 'pending' ORDER BY fire_time, id", null);

    /// <summary>The pending notifications as lines of text, for the command line.</summary>
    public void WritePending(TextWriter output)
    {
        var pending = GetPending();
        if (pending.Count == 0)
        {
            output.WriteLine("No notifications pending.");
            return;
        }

        foreach (var n in pending)
        {
            // The id is right-aligned to 5 places and the channel padded to 8; longer ones are not
            // cut but push the rest of the line along.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{n.Id,5}  {n.FireTimeLocal:yyyy-MM-dd HH:mm}  {n.ChannelId,-8}  {n.Title}: {n.Text}"));
        }
    }

    /// <summary>Looks at the schedule once a frame (at most every <see cref="PollIntervalSeconds"/>) of this engine.</summary>
    public void AttachTo(Engine engine)
    {
        // Leaving the earlier engine first keeps it to one subscription, so attaching twice to the
        // same engine does not run OnFrame twice a frame.
        Detach();
        _engine = engine;
        engine.FrameUpdated += OnFrame;
    }

    public void Detach()
    {
        if (_engine is not null)
        {
            // The engine's event holds a reference to this service; without unsubscribing it would
            // go on being called after Dispose.
            _engine.FrameUpdated -= OnFrame;
            _engine = null;
        }
    }

    /// <summary>Delivers every notification whose time has come; answers how many were shown.</summary>
    public int DeliverDue()
    {
        // One reading serves the whole batch: it decides what is due and is written as the
        // delivery time of each row.
        var now = SdkTime.AsUtc(_clock.UtcNow);
        if (!_nextDueKnown)
        {
            _nextDue = _database.Run(c =>
            {
                using var cmd = c.CreateCommand();
                cmd.CommandText = "SELECT MIN(fire_time) FROM notifications WHERE state = 'pending'";
                // MIN over no rows gives a database null, which is not a string, so the result is
                // null. The minimum compares text and is the soonest time only while SdkTime
                // writes times in a form that sorts in time order.
                return cmd.ExecuteScalar() is string s && SdkTime.TryFromText(s, out var t) ? t : (DateTime?)null;
            });
            _nextDueKnown = true;
        }

        // The usual way out of a poll, reached from memory alone without touching the database.
        if (_nextDue is null || now < _nextDue)
        {
            return 0;
        }

        var due = Query("WHERE state = 'pending' AND fire_time <= $now ORDER BY fire_time, id", SdkTime.ToText(now));
        // Forgotten before the loop, since the rows below stop being pending and a handler may
        // schedule more. If the loop is cut short by an exception, the next poll still looks up a
        // fresh time.
        _nextDueKnown = false;
        var shown = 0;
        foreach (var n in due)
        {
            // With a start at 10:00, a fire time of 09:59 is missed, while 10:00 exactly is
            // delivered.
            var missed = n.FireTimeUtc < _startedUtc;
            // The state is written before anything is shown, so a handler that throws does not
            // bring the same notification back at the next poll.
            _database.Run(c =>
            {
                using var cmd = c.CreateCommand();
                cmd.CommandText = "UPDATE notifications SET state = $state, delivered_time = $now WHERE id = $id";
                cmd.Parameters.AddWithValue("$state", missed ? "missed" : "delivered");
                cmd.Parameters.AddWithValue("$now", SdkTime.ToText(now));
                cmd.Parameters.AddWithValue("$id", n.Id);
                cmd.ExecuteNonQuery();
            });

            var channel = GetChannel(n.ChannelId);
            // The row has been settled above, so these are not found again; they are only left out
            // of the event, the presenter and the count.
            if (missed || channel is null || channel.Importance == NotificationImportance.None)
            {
                continue;
            }

            // The row was read while still pending; the copy carries the state that the table
            // holds by now.
            var delivered = n with { State = NotificationState.Delivered };
            shown++;
            // The event and the presenter are guarded separately, so a failing toast stops neither
            // the desktop copy nor the notifications after it. The count above stands even when
            // showing fails.
            try
            {
                Delivered?.Invoke(delivered, channel);
            }
            catch (Exception ex)
            {
                _log?.Error($"Notifications: showing #{n.Id} failed: {ex.GetType().Name}: {ex.Message}");
            }

            try
            {
                _presenter?.Present(delivered, channel);
            }
            catch (Exception ex)
            {
                _log?.Error($"Notifications: the desktop presenter failed: {ex.Message}");
            }
        }

        return shown;
    }

    private void OnFrame()
    {
        // A handler that detaches during a frame can still be followed by this call, because
        // raising an event uses the list of handlers as it stood at the start.
        var engine = _engine;
        if (engine is null)
        {
            return;
        }

        var t = engine.RealTime();
        if (t - _lastPoll < PollIntervalSeconds)
        {
            return;
        }

        // Moved on before the work, so a database that fails is tried again, and logged again,
        // once per interval and not on each frame.
        _lastPoll = t;
        try
        {
            DeliverDue();
        }
        catch (Exception ex) when (ex is SqliteException or ObjectDisposedException or InvalidOperationException)
        {
            _log?.Error($"Notifications: the schedule could not be read: {ex.Message}");
        }
    }

    /// <summary>
    /// The condition goes into the SQL as it is, so it must be fixed text from this class; the one
    /// variable value is passed as the $now parameter.
    /// </summary>
    private List<ScheduledNotification> Query(string where, string? now) => _database.Run(c =>
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"SELECT {Columns} FROM notifications {where}";
        if (now is not null)
        {
            cmd.Parameters.AddWithValue("$now", now);
        }

        using var r = cmd.ExecuteReader();
        var list = new List<ScheduledNotification>();
        while (r.Read())
        {
            // The stored local text carries no zone, so its kind is set by hand. The format has to
            // match what SdkTime.ToLocalText writes, or parsing throws.
            var local = DateTime.SpecifyKind(DateTime.ParseExact(r.GetString(7), "yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture), DateTimeKind.Local);
            list.Add(new ScheduledNotification(
                r.GetInt32(0),
                r.GetString(1),
                r.GetString(2),
                r.GetString(3),
                r.IsDBNull(4) ? null : r.GetString(4),
                r.IsDBNull(5) ? null : r.GetString(5),
                SdkTime.FromText(r.GetString(6)),
                local,
                r.GetString(8) switch
                {
                    "delivered" => NotificationState.Delivered,
                    "missed" => NotificationState.Missed,
                    _ => NotificationState.Pending,
                }));
        }

        return list;
    });

    /// <summary>
    /// Loading waits for the first use of a channel, so constructing the service does not touch the
    /// database.
    /// </summary>
    private void EnsureChannels()
    {
        if (_channelsLoaded)
        {
            return;
        }

        _channelsLoaded = true;
        var stored = _database.Run(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT id, name, description, importance, can_bypass_dnd, can_show_badge, enable_lights, enable_vibration, vibration_pattern, lock_screen_visibility FROM notification_channels";
            using var r = cmd.ExecuteReader();
            var list = new List<NotificationChannel>();
            while (r.Read())
            {
                // The positions follow the column order of the SELECT above and must change
                // together with it.
                list.Add(new NotificationChannel
                {
                    Id = r.GetString(0),
                    Name = r.GetString(1),
                    Description = r.GetString(2),
                    Importance = (NotificationImportance)r.GetInt32(3),
                    CanBypassDnd = r.GetBoolean(4),
                    CanShowBadge = r.GetBoolean(5),
                    EnableLights = r.GetBoolean(6),
                    EnableVibration = r.GetBoolean(7),
                    VibrationPattern = r.IsDBNull(8) ? null : JsonSerializer.Deserialize<long[]>(r.GetString(8)),
                    LockScreenVisibility = (LockScreenVisibility)r.GetInt32(9),
                });
            }

            return list;
        });
        foreach (var ch in stored)
        {
            _channels.TryAdd(ch.Id, ch);
        }
    }

    /// <summary>
    /// Only the subscription is given up; the database, log and presenter were passed in and are
    /// left to their owner.
    /// </summary>
    public void Dispose() => Detach();
}
