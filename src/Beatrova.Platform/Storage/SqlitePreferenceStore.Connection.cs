using System.Globalization;
using Beatrova.Platform.Log;
using Microsoft.Data.Sqlite;

namespace Beatrova.Platform.Storage;

// The connection itself: opening it again after a failure, telling a read-only file from a
// writable one, the prefs table and the SQL every write and read runs.
public sealed partial class SqlitePreferenceStore
{
    private bool TryReconnect(out Exception problem)
    {
        problem = null!;
        SqliteDatabase? database = null;
        try
        {
            database = SqliteDatabase.Open(_filePath, _log, _localNow, ValidatePrefsTable);
            Attach(database);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SqliteException or ArgumentException or NotSupportedException)
        {
            Detach();
            problem = ex;
            return false;
        }

        _log?.Line($"Storage: {Path.GetFileName(_filePath)} can be written again.");
        if (database.DamagedCopyPath is not null)
        {
            // A new, empty file took the damaged one's place: everything held goes into it.
            _pendingDeleteAll = false;
            foreach (var (key, value) in _values)
            {
                _pending[key] = value;
            }
        }

        return true;
    }

    private void Attach(SqliteDatabase database)
    {
        database.EnsureSchema(SchemaName, SchemaVersion, static (c, t, from) =>
        {
            if (from < 1)
            {
                CreatePrefsTable(c, t);
            }
        });
        var connection = database.OpenConnection();
        try
        {
            EnsurePrefsTable(connection);
            ProbeWritable(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }

        _database = database;
        _connection = connection;
        ApplyTimeouts();
    }

    private void Detach()
    {
        _connection?.Dispose();
        _connection = null;
        _database = null;
    }

    /// <summary>
    /// Fails (SQLITE_READONLY) when the file can be read but not written: a read-only folder or
    /// mount lets SQLite open it, and only the first write would tell. A lock another connection
    /// holds for a moment says nothing about that and is not waited for.
    /// </summary>
    private static void ProbeWritable(SqliteConnection connection)
    {
        // A file SQLite could open only for reading (no write permission, a read-only mount).
        if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
        {
            throw new SqliteException("attempt to write a readonly database", SqliteReadOnly);
        }

        SqliteDatabase.Execute(connection, "PRAGMA busy_timeout=0");
        try
        {
            SqliteDatabase.Execute(connection, "BEGIN IMMEDIATE; ROLLBACK;");
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is SqliteBusy or SqliteLocked)
        {
            // In use, so writable.
        }
        finally
        {
            SqliteDatabase.Execute(connection, "PRAGMA busy_timeout=5000");
        }
    }

    /// <summary>A prefs table dropped by hand (or by another program) is made again, not left to fail every write.</summary>
    private void EnsurePrefsTable(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'";
        if (Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) > 0)
        {
            return;
        }

        _log?.Error($"Storage: the prefs table was missing from {Path.GetFileName(_filePath)}; it was made again, empty.");
        CreatePrefsTable(connection, null);
    }

    // No declared type on value: SQLite keeps each value as the type it was given, which tells an int from a string.
    private static void CreatePrefsTable(SqliteConnection connection, SqliteTransaction? transaction) =>
        SqliteDatabase.Execute(connection, "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID", transaction);

    private void ApplyTimeouts()
    {
        if (_shortTimeouts && _connection is not null)
        {
            SqliteDatabase.Execute(_connection, "PRAGMA busy_timeout=50");
            _connection.DefaultTimeout = 1;
        }
    }

    private static void Run(SqliteConnection connection, SqliteTransaction transaction, string sql, string? key, object? value)
    {
        using var cmd = connection.CreateCommand();
        cmd.Transaction = transaction;
        cmd.CommandText = sql;
        if (key is not null)
        {
            cmd.Parameters.Add("$k", SqliteType.Text).Value = key;
        }

        if (value is not null)
        {
            cmd.Parameters.Add("$v", value is int ? SqliteType.Integer : SqliteType.Text).Value = value;
        }

        cmd.ExecuteNonQuery();
    }

    private static void RollBack(SqliteTransaction? transaction)
    {
        if (transaction is null)
        {
            return;
        }

        try
        {
            transaction.Rollback();
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            // SQLite already rolled it back when the disk filled.
        }

        try
        {
            transaction.Dispose();
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            // Nothing is left open either way.
        }
    }

    /// <summary>Reads every preference from <paramref name="connection"/> into <paramref name="values"/>.</summary>
    internal static void ReadValues(SqliteConnection connection, Dictionary<string, object> values, DebugLog? log)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, value, typeof(value) FROM prefs";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            switch (reader.GetString(2))
            {
                case "integer":
                    var l = reader.GetInt64(1);
                    if (l is >= int.MinValue and <= int.MaxValue)
                    {
                        values[key] = (int)l;
                    }
                    else
                    {
                        // Written by something else: taken as the nearest whole number the game
                        // holds, never as 0, and the stored value stays until the key is written.
                        var nearest = l > 0 ? int.MaxValue : int.MinValue;
                        log?.Error($"Storage: {LogText.Outside(key, 80)} holds {l.ToString(CultureInfo.InvariantCulture)}, beyond a 32-bit whole number; it reads as {nearest.ToString(CultureInfo.InvariantCulture)}.");
                        values[key] = nearest;
                    }

                    break;
                case "text":
                    values[key] = reader.GetString(1);
                    break;
                default:
                    // Written by something else (a real, a blob): neither an int nor a string.
                    break;
            }
        }
    }

    /// <summary>Why SQLite refused, in words for the player.</summary>
    internal static string PlayerReason(SqliteException ex) => ex.SqliteErrorCode switch
    {
        SqliteFull => "the disk is full",
        SqliteReadOnly or SqliteCantOpen => "the data folder cannot be written",
        SqliteBusy or SqliteLocked => "the save file is in use by another program",
        _ => "the disk refused it",
    };

    private static string? ValidatePrefsTable(SqliteConnection connection) =>
        SqliteDatabase.CheckColumns(connection, "prefs", "key", "value");
}
