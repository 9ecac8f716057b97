using Beatrova.Platform.Log;
using Microsoft.Data.Sqlite;

namespace Beatrova.Platform.Storage;

/// <summary>
/// The preference store in prefs.db. Every Set is one upsert in its own transaction, committed
/// with a full sync before the call returns, so a crash or a kill loses nothing that was set.
/// Values are also kept in memory: reads never touch the disk. A write the disk refuses (full,
/// read-only, locked) still holds for the run and is kept: the next write and every
/// <see cref="RetryPending"/> try it again, together with everything else kept, until it lands;
/// closing tries once more. A file that can be read but not written (a read-only data folder, a
/// full disk at start) opens without a connection: the stored progress shows, and writes wait.
/// </summary>
public sealed partial class SqlitePreferenceStore : IPreferenceStore
{
    public const string SchemaName = "prefs";
    public const int SchemaVersion = 1;

    private const int SqliteReadOnly = 8;
    private const int SqliteFull = 13;
    private const int SqliteCantOpen = 14;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    // The latest value of each key the disk has not taken yet; null stands for a deletion.
    private readonly Dictionary<string, object?> _pending = new(StringComparer.Ordinal);

    // The tables kept beside the preferences, and their rows (and emptyings) the disk has not taken yet.
    private readonly Dictionary<string, StoredTable> _tables = new(StringComparer.Ordinal);
    private readonly List<StoredRow> _pendingRows = new();
    private readonly HashSet<string> _pendingRowDeletes = new(StringComparer.Ordinal);
    private readonly List<(string Table, string Column, long Value)> _pendingRowDeletesWhere = new();
    private readonly object _gate = new();
    private readonly DebugLog? _log;
    private readonly string _filePath;
    private readonly Func<DateTime>? _localNow;
    private bool _pendingDeleteAll;
    private SqliteDatabase? _database;
    private SqliteConnection? _connection;
    private int _batchDepth;
    private bool _shortTimeouts;
    private bool _disposed;

    private SqlitePreferenceStore(SqliteDatabase database, DebugLog? log, Func<DateTime>? localNow)
    {
        _filePath = database.FilePath;
        _log = log;
        _localNow = localNow;
        Attach(database);
        try
        {
            ReadValues(_connection!, _values, _log);
        }
        catch
        {
            _connection!.Dispose();
            throw;
        }
    }

    private SqlitePreferenceStore(string filePath, Dictionary<string, object> values, string problem, DebugLog? log, Func<DateTime>? localNow)
    {
        _filePath = filePath;
        _log = log;
        _localNow = localNow;
        foreach (var (key, value) in values)
        {
            _values[key] = value;
        }

        SaveProblem = problem;
    }

    /// <summary>The database file, for other tables kept beside the preferences.</summary>
    /// <exception cref="InvalidOperationException">The file cannot be written at the moment.</exception>
    public SqliteDatabase Database
    {
        get
        {
            lock (_gate)
            {
                return _database ?? throw new InvalidOperationException($"{_filePath} cannot be written at the moment.");
            }
        }
    }

    /// <summary>A line to show the player when the saved data was damaged and reset; null otherwise.</summary>
    public string? StartupNotice { get; private set; }

    /// <summary>Transactions that reached the disk, for tests and the state dump.</summary>
    public int WriteCount { get; private set; }

    public string? SaveProblem { get; private set; }

    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _pending.Count + (_pendingDeleteAll ? 1 : 0) + _pendingRows.Count + _pendingRowDeletes.Count + _pendingRowDeletesWhere.Count;
            }
        }
    }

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
            return new SqlitePreferenceStore(db, log, localNow) { StartupNotice = db.StartupNotice };
        }
        catch (SqliteException ex)
        {
            throw new IOException($"Could not read the preferences in {filePath}: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// The store on disk. When the file cannot be opened for writing, the progress it holds is
    /// read without writing anything (the store then waits to save, with a notice saying so);
    /// when nothing can be read either, the store starts empty, with a notice that progress
    /// cannot be kept. Either way writes are kept and tried again.
    /// </summary>
    public static IPreferenceStore OpenOrInMemory(DataFolders folders, DebugLog? log, out string? notice, Func<DateTime>? localNow = null)
    {
        var path = folders.PreferencesPath;
        try
        {
            var store = Open(folders, log, localNow);
            notice = store.StartupNotice;
            return store;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SqliteException or ArgumentException or NotSupportedException)
        {
            var reason = (ex as SqliteException ?? ex.InnerException as SqliteException) is { } sqlite ? PlayerReason(sqlite)
                : ex is UnauthorizedAccessException ? "the data folder cannot be written" : "the data folder cannot hold it";
            var values = PreferenceSnapshot.TryRead(path, log, out var how);
            if (values is not null)
            {
                log?.Error($"Storage: {path} cannot be written ({ex.Message}); the saved progress was read {how} and nothing can be saved until that changes.");
                notice = $"Your saved progress is shown, but nothing can be saved right now ({reason}). The game keeps trying.";
                return new SqlitePreferenceStore(path, values, reason, log, localNow);
            }

            log?.Error($"Storage: could not open {path} ({ex.Message}); progress is kept in memory only.");
            notice = "Your progress can't be saved on this computer right now; unless that changes, it will be lost when the game closes.";
            return new SqlitePreferenceStore(path, new Dictionary<string, object>(), reason, log, localNow);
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
            _pending[key] = value;
            Commit(key);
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
            _pending[key] = value;
            Commit(key);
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
            _pending[key] = null;
            Commit(key);
        }
    }

    /// <summary>Removes every preference; the other tables in the file are left alone.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            _values.Clear();
            _pending.Clear();
            _pendingDeleteAll = true;
            Commit("all keys");
        }
    }

    public void SetTogether(Action changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        lock (_gate)
        {
            ThrowIfDisposed();
            _batchDepth++;
            try
            {
                changes();
            }
            finally
            {
                // What was set holds in memory either way, so it goes to the disk either way.
                _batchDepth--;
                Commit("changes made together");
            }
        }
    }

    public bool RetryPending()
    {
        lock (_gate)
        {
            return _disposed || TryFlush("the values kept");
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

            if (PendingCount > 0)
            {
                var waiting = PendingKeys();
                _log?.Line($"Storage: {waiting.Count} value(s) were not saved yet; trying once more before closing.");
                if (TryFlush("the values kept"))
                {
                    _log?.Line("Storage: everything was saved at exit.");
                }
                else
                {
                    _log?.Error($"Storage: could not save at exit ({SaveProblem}); lost: {LogText.Outside(string.Join(", ", waiting))}.");
                }
            }

            _disposed = true;
            Detach();
        }
    }

    /// <summary>Gives up on a locked file after about a second instead of five, so tests of that case stay short.</summary>
    internal void UseShortTimeouts()
    {
        lock (_gate)
        {
            _shortTimeouts = true;
            ApplyTimeouts();
        }
    }

    /// <summary>For tests: runs SQL on the store's own connection (a page limit that makes the "disk" full).</summary>
    internal void ExecuteOnConnection(string sql)
    {
        lock (_gate)
        {
            SqliteDatabase.Execute(_connection ?? throw new InvalidOperationException("The store has no connection."), sql);
        }
    }

    private void Commit(string what)
    {
        if (_batchDepth == 0)
        {
            TryFlush(what);
        }
    }

    /// <summary>Writes everything kept in one transaction; false (all of it still kept) when the disk refused.</summary>
    private bool TryFlush(string what)
    {
        if (_pending.Count == 0 && !_pendingDeleteAll && _pendingRows.Count == 0 && _pendingRowDeletes.Count == 0 && _pendingRowDeletesWhere.Count == 0)
        {
            return true;
        }

        if (_connection is null && !TryReconnect(out var openProblem))
        {
            NotSaved(what, openProblem.Message, (openProblem as SqliteException ?? openProblem.InnerException as SqliteException) is { } s ? PlayerReason(s) : "the data folder cannot be written");
            return false;
        }

        var connection = _connection!;
        SqliteTransaction? transaction = null;
        try
        {
            transaction = connection.BeginTransaction();
            if (_pendingDeleteAll)
            {
                Run(connection, transaction, "DELETE FROM prefs", null, null);
            }

            foreach (var (key, value) in _pending)
            {
                if (value is null)
                {
                    Run(connection, transaction, "DELETE FROM prefs WHERE key = $k", key, null);
                }
                else
                {
                    Run(connection, transaction, "INSERT INTO prefs(key, value) VALUES($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value", key, value);
                }
            }

            WriteRows(connection, transaction);
            transaction.Commit();
            transaction.Dispose();
            transaction = null;
        }
        catch (SqliteException ex)
        {
            RollBack(transaction);
            NotSaved(what, ex.Message, PlayerReason(ex));
            return false;
        }

        WriteCount++;
        var landed = _pending.Count + _pendingRows.Count;
        _pending.Clear();
        _pendingDeleteAll = false;
        _pendingRows.Clear();
        _pendingRowDeletes.Clear();
        _pendingRowDeletesWhere.Clear();
        if (SaveProblem is not null)
        {
            SaveProblem = null;
            _log?.Line($"Storage: progress is saved again ({landed} value(s) that had waited).");
        }

        return true;
    }

    private void NotSaved(string what, string message, string reason)
    {
        // Said when saving stops, not at every try while it stays stopped.
        if (SaveProblem is null)
        {
            _log?.Error($"Storage: could not save {LogText.Outside(what, 80)}: {message.TrimEnd('.')}; it is kept and tried again.");
        }

        SaveProblem = reason;
    }

    private List<string> PendingKeys()
    {
        var keys = _pending.Keys.Order(StringComparer.Ordinal).ToList();
        keys.AddRange(_pendingRowDeletes.Select(t => "(the rows of " + t + ")"));
        keys.AddRange(_pendingRowDeletesWhere.Select(d => "(rows of " + d.Table + ")"));
        keys.AddRange(_pendingRows.Select(r => "(a row of " + r.Table + ")"));
        if (_pendingDeleteAll)
        {
            keys.Insert(0, "(deleting every value)");
        }

        return keys;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
