using Beatrova.Platform.Log;
using Microsoft.Data.Sqlite;

namespace Beatrova.Platform.Storage;

/// <summary>
/// The preference store in prefs.db. Every Set is one upsert in its own transaction, committed
/// with a full sync before the call returns, so a crash or a kill loses nothing that was set.
/// Values are also kept in memory: reads never touch the disk, and a write the disk refuses
/// (full, read-only) is logged and still holds for the rest of the run.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    public const string SchemaName = "prefs";
    public const int SchemaVersion = 1;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly DebugLog? _log;
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private bool _disposed;

    private SqlitePreferenceStore(SqliteDatabase database, DebugLog? log)
    {
        Database = database;
        _log = log;
        database.EnsureSchema(SchemaName, SchemaVersion, static (c, t, from) =>
        {
            if (from < 1)
            {
                // No declared type on value: SQLite keeps each value as the type it was given,
                // which tells an int from a string.
                SqliteDatabase.Execute(c, "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID", t);
            }
        });

        _connection = database.OpenConnection();
        try
        {
            LoadAll();
            _upsert = _connection.CreateCommand();
            _upsert.CommandText = "INSERT INTO prefs(key, value) VALUES($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
            _upsertKey = _upsert.Parameters.Add("$k", SqliteType.Text);
            _upsertValue = _upsert.Parameters.Add("$v", SqliteType.Text);
            _upsert.Prepare();
            _delete = _connection.CreateCommand();
            _delete.CommandText = "DELETE FROM prefs WHERE key = $k";
            _deleteKey = _delete.Parameters.Add("$k", SqliteType.Text);
            _delete.Prepare();
        }
        catch
        {
            _connection.Dispose();
            throw;
        }
    }

    /// <summary>The database file, for other tables kept beside the preferences.</summary>
    public SqliteDatabase Database { get; }

    /// <summary>A line to show the player when the saved data was damaged and reset; null otherwise.</summary>
    public string? StartupNotice => Database.StartupNotice;

    /// <summary>Writes that reached the disk, for tests and the state dump.</summary>
    public int WriteCount { get; private set; }

    /// <summary>Opens prefs.db in <paramref name="folders"/>' data folder.</summary>
    /// <exception cref="IOException">The file can neither be opened nor replaced.</exception>
    public static SqlitePreferenceStore Open(DataFolders folders, DebugLog? log = null, Func<DateTime>? localNow = null) =>
        Open(folders.PreferencesPath, log, localNow);

    /// <exception cref="IOException">The file can neither be opened nor replaced.</exception>
    public static SqlitePreferenceStore Open(string filePath, DebugLog? log = null, Func<DateTime>? localNow = null)
    {
        var db = SqliteDatabase.Open(filePath, log, localNow, ValidatePrefsTable);
        try
        {
            return new SqlitePreferenceStore(db, log);
        }
        catch (SqliteException ex)
        {
            throw new IOException($"Could not read the preferences in {filePath}: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// The store on disk, or, when the data folder cannot hold one at all, a store in memory with
    /// an error line and a notice saying that progress will not be kept.
    /// </summary>
    public static IPreferenceStore OpenOrInMemory(DataFolders folders, DebugLog? log, out string? notice, Func<DateTime>? localNow = null)
    {
        try
        {
            var store = Open(folders, log, localNow);
            notice = store.StartupNotice;
            return store;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SqliteException)
        {
            log?.Error($"Storage: could not open {folders.PreferencesPath} ({ex.Message}); progress is kept in memory only.");
            notice = "Your progress can't be saved on this computer right now; it will be lost when the game closes.";
            return new MemoryPreferenceStore();
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            _values[key] = value;
            _upsertValue.SqliteType = SqliteType.Integer;
            Write(key, value);
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        lock (_gate)
        {
            ThrowIfDisposed();
            _values[key] = value;
            _upsertValue.SqliteType = SqliteType.Text;
            Write(key, value);
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            _values.Remove(key);
            _deleteKey.Value = key;
            RunInTransaction(_delete, key);
        }
    }

    /// <summary>Removes every preference; the other tables in the file are left alone.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            _values.Clear();
            using var cmd = _connection.CreateCommand();
            cmd.CommandText = "DELETE FROM prefs";
            RunInTransaction(cmd, "all keys");
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            _upsert.Dispose();
            _delete.Dispose();
            _connection.Dispose();
        }
    }

    /// <summary>Gives up on a locked file after about a second instead of five, so tests of that case stay short.</summary>
    internal void UseShortTimeouts()
    {
        lock (_gate)
        {
            SqliteDatabase.Execute(_connection, "PRAGMA busy_timeout=50");
            _connection.DefaultTimeout = 1;
            _upsert.CommandTimeout = 1;
            _delete.CommandTimeout = 1;
        }
    }

    private void Write(string key, object value)
    {
        _upsertKey.Value = key;
        _upsertValue.Value = value;
        RunInTransaction(_upsert, key);
    }

    private void RunInTransaction(SqliteCommand command, string what)
    {
        try
        {
            using var transaction = _connection.BeginTransaction();
            command.Transaction = transaction;
            command.ExecuteNonQuery();
            transaction.Commit();
            WriteCount++;
        }
        catch (SqliteException ex)
        {
            // The value still holds in memory for this run; the player loses it only if the
            // disk stays unwritable until the game closes.
            _log?.Error($"Storage: could not save {what}: {ex.Message}");
        }
        finally
        {
            command.Transaction = null;
        }
    }

    private void LoadAll()
    {
        using var cmd = _connection.CreateCommand();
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
                        _values[key] = (int)l;
                    }

                    break;
                case "text":
                    _values[key] = reader.GetString(1);
                    break;
                default:
                    // Written by something else (a real, a blob): neither an int nor a string.
                    break;
            }
        }
    }

    private static string? ValidatePrefsTable(SqliteConnection connection) =>
        SqliteDatabase.CheckColumns(connection, "prefs", "key", "value");

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
