/*
 * Stores events and user properties in the game's SQLite database and reads them back. All the
 * LogEvent forms and LogPurchase end in Write, which checks the event name, has ToJson check the
 * parameters and turn them into one JSON object, and only then inserts a row. User properties hold
 * one row per name, which SetUserProperty replaces or deletes. Names and counts over the limit
 * throw, while text that is too long is cut.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Beatrova.Platform.Sdk.Analytics;

/// <summary>
/// Analytics events and user properties, written at once to the <c>analytics_events</c> and
/// <c>analytics_user_properties</c> tables of the game's database, where a player or a developer
/// can read them with any SQLite tool. Names are checked like a hosted analytics service would
/// (a letter first, then letters, digits and underscores, at most 40 characters); a bad name or a
/// null value throws <see cref="ArgumentException"/> and nothing is stored.
/// </summary>
public sealed class AnalyticsService
{
    public const int MaxNameLength = 40;
    public const int MaxParameters = 25;
    public const int MaxStringValueLength = 100;
    public const int MaxUserPropertyLength = 36;

    private readonly SdkDatabase _database;
    private readonly IWallClock _clock;

    public AnalyticsService(SdkDatabase database, IWallClock clock)
    {
        _database = database;
        _clock = clock;
    }

    public void LogEvent(string name) => Write(name, ReadOnlySpan<AnalyticsParameter>.Empty);

    public void LogEvent(string name, string parameterName, string value) => Write(name, [new AnalyticsParameter(parameterName, value)]);

    public void LogEvent(string name, string parameterName, long value) => Write(name, [new AnalyticsParameter(parameterName, value)]);

    public void LogEvent(string name, string parameterName, double value) => Write(name, [new AnalyticsParameter(parameterName, value)]);

    /// <summary>
    /// A null array counts as no parameters; a null element inside the array throws in ToJson.
    /// </summary>
    public void LogEvent(string name, params AnalyticsParameter[]? parameters) =>
        Write(name, parameters is null ? ReadOnlySpan<AnalyticsParameter>.Empty : parameters);

    /// <summary>The standard purchase event: currency code and amount.</summary>
    public void LogPurchase(double amount, string currencyCode) => Write(AnalyticsNames.EventPurchase,
    [
        new AnalyticsParameter(AnalyticsNames.ParameterCurrency, currencyCode),
        new AnalyticsParameter(AnalyticsNames.ParameterValue, amount),
    ]);

    /// <summary>Sets a user property; a null value removes it.</summary>
    public void SetUserProperty(string name, string? value)
    {
        // Checked before the database is touched, so a bad name changes nothing.
        CheckName(name, "user property");
        // Cut without an error: of a 50-character value the first 36 are stored.
        if (value is not null && value.Length > MaxUserPropertyLength)
        {
            value = value[..MaxUserPropertyLength];
        }

        var now = SdkTime.ToText(_clock.UtcNow);
        _database.Run(c =>
        {
            using var cmd = c.CreateCommand();
            if (value is null)
            {
                // Removing a property that isn't there matches no row and does nothing.
                cmd.CommandText = "DELETE FROM analytics_user_properties WHERE name = $name";
            }
            else
            {
                // Inserts the property, or overwrites value and time if the name exists. This
                // needs a unique key on name, which SQLite demands for ON CONFLICT.
                cmd.CommandText = "INSERT INTO analytics_user_properties (name, value, time) VALUES ($name, $value, $time) " +
                    "ON CONFLICT(name) DO UPDATE SET value = excluded.value, time = excluded.time";
                // Bound only here, since the DELETE statement has no such parameters.
                cmd.Parameters.AddWithValue("$value", value);
                cmd.Parameters.AddWithValue("$time", now);
            }

            cmd.Parameters.AddWithValue("$name", name);
            cmd.ExecuteNonQuery();
        });
    }

    /// <summary>
    /// Gives null when no row has the name. The name isn't checked, so a malformed one is just not
    /// found.
    /// </summary>
    public string? GetUserProperty(string name) => _database.Run(c =>
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM analytics_user_properties WHERE name = $name";
        cmd.Parameters.AddWithValue("$name", name);
        return cmd.ExecuteScalar() as string;
    });

    /// <summary>The latest stored events, oldest first.</summary>
    public IReadOnlyList<AnalyticsEventRecord> ReadRecent(int count = 100) => _database.Run(c =>
    {
        using var cmd = c.CreateCommand();
        // The inner query takes the newest rows, the outer one turns them back into ascending
        // order: with ids 1 to 250 and a count of 100 the result is 151 to 250.
        cmd.CommandText = "SELECT id, time, name, parameters FROM (SELECT * FROM analytics_events ORDER BY id DESC LIMIT $n) ORDER BY id";
        // SQLite reads a negative LIMIT as no limit at all, so a negative count is raised to 0 and
        // gives an empty list.
        cmd.Parameters.AddWithValue("$n", Math.Max(0, count));
        using var r = cmd.ExecuteReader();
        var list = new List<AnalyticsEventRecord>();
        while (r.Read())
        {
            list.Add(new AnalyticsEventRecord(r.GetInt64(0), SdkTime.FromText(r.GetString(1)), r.GetString(2), r.GetString(3)));
        }

        return list;
    });

    /// <summary>
    /// Common end of all event calls. Every check, including those in ToJson, comes before the
    /// insert, so an event is stored whole or not at all.
    /// </summary>
    private void Write(string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        CheckName(name, "event");
        if (parameters.Length > MaxParameters)
        {
            throw new ArgumentException($"An event carries at most {MaxParameters} parameters; '{name}' has {parameters.Length}.", nameof(parameters));
        }

        // Also needed before the lambda because a span can't be captured by one; the string can.
        var json = ToJson(parameters);
        var now = SdkTime.ToText(_clock.UtcNow);
        _database.Run(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO analytics_events (time, name, parameters) VALUES ($time, $name, $parameters)";
            cmd.Parameters.AddWithValue("$time", now);
            cmd.Parameters.AddWithValue("$name", name);
            cmd.Parameters.AddWithValue("$parameters", json);
            cmd.ExecuteNonQuery();
        });
    }

    /// <summary>
    /// Writes the parameters as one JSON object in the order given; no parameters give {}.
    /// </summary>
    private static string ToJson(ReadOnlySpan<AnalyticsParameter> parameters)
    {
        var buffer = new ArrayBufferWriter<byte>(64);
        // The writer holds back output until it is flushed. Leaving this block disposes it, which
        // completes the buffer before it is read below.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var p in parameters)
            {
                if (p is null)
                {
                    throw new ArgumentException("A parameter is null.", nameof(parameters));
                }

                CheckName(p.Name, "parameter");
                switch (p.Kind)
                {
                    case AnalyticsParameterKind.Text:
                        var s = p.StringValue ?? throw new ArgumentException($"Parameter '{p.Name}' has a null value.", nameof(parameters));
                        // Longer text is cut to its first 100 characters, not refused.
                        w.WriteString(p.Name, s.Length > MaxStringValueLength ? s[..MaxStringValueLength] : s);
                        break;
                    case AnalyticsParameterKind.WholeNumber:
                        w.WriteNumber(p.Name, p.LongValue);
                        break;
                    default:
                        // JSON has no NaN or infinity; such a value is kept as null rather than losing the event.
                        if (double.IsFinite(p.DoubleValue))
                        {
                            w.WriteNumber(p.Name, p.DoubleValue);
                        }
                        else
                        {
                            w.WriteNull(p.Name);
                        }

                        break;
                }
            }

            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Throws unless the name follows the rules: "level_1" passes, "1level" and "level-1" don't.
    /// The second argument only words the message.
    /// </summary>
    private static void CheckName(string? name, string what)
    {
        // The order matters: name[0] may be read only once null and empty are ruled out.
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength || !char.IsAsciiLetter(name[0]))
        {
            throw new ArgumentException($"Bad {what} name '{name}': a letter first, at most {MaxNameLength} characters.");
        }

        foreach (var ch in name)
        {
            // ASCII only, so accented letters are refused too.
            if (!char.IsAsciiLetterOrDigit(ch) && ch != '_')
            {
                throw new ArgumentException($"Bad {what} name '{name}': only letters, digits and underscores.");
            }
        }
    }
}
