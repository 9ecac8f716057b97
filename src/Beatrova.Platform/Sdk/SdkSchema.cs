/*
 * Creates the tables and the index the services store their rows in, on a connection the caller
 * supplies. Each statement carries IF NOT EXISTS, so running it against a file that already has
 * them changes nothing and keeps the rows. For the same reason, a column edited here does not
 * reach a table that already exists.
 */
using Microsoft.Data.Sqlite;

namespace Beatrova.Platform.Sdk;

/// <summary>
/// The services' tables. Times are UTC text (ISO 8601, milliseconds, "Z") so the rows read well
/// in any SQLite tool and sort as text. Only tables of our own are touched: the preference store
/// keeps its own in the same file.
/// </summary>
internal static class SdkSchema
{
    /// <summary>
    /// The index puts state before fire_time, so a query for one state can read its rows in time
    /// order without a sort; that relies on fire_time being fixed-width UTC text. AUTOINCREMENT
    /// keeps the id of a deleted row from being given out again.
    /// </summary>
    private const string Ddl = """
        CREATE TABLE IF NOT EXISTS analytics_events (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            time TEXT NOT NULL,
            name TEXT NOT NULL,
            parameters TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS analytics_user_properties (
            name TEXT PRIMARY KEY,
            value TEXT NOT NULL,
            time TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS remote_config_fetched (
            key TEXT PRIMARY KEY,
            value TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS remote_config_active (
            key TEXT PRIMARY KEY,
            value TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS remote_config_state (
            name TEXT PRIMARY KEY,
            value TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS remote_config_fetch_log (
            time TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS social_app_activations (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            time TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS notification_channels (
            id TEXT PRIMARY KEY,
            name TEXT NOT NULL,
            description TEXT NOT NULL,
            importance INTEGER NOT NULL,
            can_bypass_dnd INTEGER NOT NULL,
            can_show_badge INTEGER NOT NULL,
            enable_lights INTEGER NOT NULL,
            enable_vibration INTEGER NOT NULL,
            vibration_pattern TEXT,
            lock_screen_visibility INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS notifications (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            channel TEXT NOT NULL,
            title TEXT NOT NULL,
            text TEXT NOT NULL,
            small_icon TEXT,
            large_icon TEXT,
            fire_time TEXT NOT NULL,
            fire_time_local TEXT NOT NULL,
            scheduled_time TEXT NOT NULL,
            state TEXT NOT NULL,
            delivered_time TEXT
        );
        CREATE INDEX IF NOT EXISTS notifications_pending ON notifications (state, fire_time);
        """;

    /// <summary>
    /// Needs an open connection, which stays the caller's to dispose.
    /// </summary>
    public static void Create(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = Ddl;
        // One call runs the whole batch. Without a surrounding transaction each statement commits
        // by itself, so a failure midway keeps the earlier tables and a later run adds the rest.
        cmd.ExecuteNonQuery();
    }
}
