using System.Globalization;
using Beatrova.Platform.Log;
using Microsoft.Data.Sqlite;

namespace Beatrova.Platform.Storage;

/// <summary>
/// One SQLite file of the game (prefs.db): checked when opened, moved aside and started fresh
/// when it is damaged, in WAL mode with full syncs. The preferences live in it, and so can other
/// tables (the analytics queue, the notification schedule): open a connection with
/// <see cref="OpenConnection"/> and keep each table's shape under a name in the schema-version
/// table through <see cref="EnsureSchema"/>.
/// </summary>
public sealed class SqliteDatabase
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int SqliteFormat = 24;
    private const int SqliteReadOnly = 8;

    private static readonly string[] s_companionSuffixes = ["-wal", "-shm", "-journal"];

    private readonly string _connectionString;

    private SqliteDatabase(string filePath)
    {
        FilePath = filePath;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Pooled connections keep the file open after Dispose, which would stop a damaged
            // file from being moved aside and keep tests from deleting their folders.
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString();
    }

    public string FilePath { get; }

    /// <summary>A line the game can show the player when the file had to be replaced; null otherwise.</summary>
    public string? StartupNotice { get; private set; }

    /// <summary>Where the damaged file went, when it was moved aside at opening.</summary>
    public string? DamagedCopyPath { get; private set; }

    /// <summary>
    /// Opens (or creates) the database at <paramref name="filePath"/>. A file that is not a sound
    /// SQLite database, or that <paramref name="validate"/> rejects (it returns what is wrong, or
    /// null), is renamed to <c>name.corrupt-yyyyMMdd-HHmmss.db</c> with its companion files, an
    /// error line is logged and a new, empty database takes its place. Nothing is deleted.
    /// </summary>
    /// <exception cref="IOException">The file can neither be opened nor moved aside.</exception>
    public static SqliteDatabase Open(string filePath, DebugLog? log = null, Func<DateTime>? localNow = null, Func<SqliteConnection, string?>? validate = null)
    {
        var full = Path.GetFullPath(filePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var db = new SqliteDatabase(full);

        string? problem;
        try
        {
            problem = db.FindDamage(validate);
        }
        catch (SqliteException ex)
        {
            throw new IOException($"Could not open {full}: {ex.Message}", ex);
        }

        if (problem is not null)
        {
            var stamp = (localNow ?? Device.DesktopDeviceServices.ReadLocalClock)();
            var moved = MoveAside(full, stamp);
            db.DamagedCopyPath = moved;
            var movedName = Path.GetFileName(moved);
            log?.Error($"Storage: {Path.GetFileName(full)} could not be read ({problem}); moved it aside as {movedName} and started fresh.");
            db.StartupNotice = $"Your saved progress could not be read and was reset. The old file was kept as {movedName}.";
        }

        try
        {
            db.Initialize();
        }
        catch (SqliteException ex)
        {
            throw new IOException($"Could not open {full}: {ex.Message}", ex);
        }

        return db;
    }

    /// <summary>A new open connection to the file; the caller disposes it.</summary>
    public SqliteConnection OpenConnection()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // synchronous is per connection: every commit reaches the disk before it returns.
        Execute(connection, "PRAGMA synchronous=FULL; PRAGMA busy_timeout=5000;");
        return connection;
    }

    /// <summary>The version stored for a table group; 0 when it has none yet.</summary>
    public int GetSchemaVersion(string name)
    {
        using var connection = OpenConnection();
        return ReadSchemaVersion(connection, null, name);
    }

    /// <summary>
    /// Brings a table group to <paramref name="version"/>: when its stored version is lower,
    /// <paramref name="upgrade"/> runs with the stored version (0 for a new file) inside one
    /// transaction that also records the new version. Returns the version found before.
    /// </summary>
    public int EnsureSchema(string name, int version, Action<SqliteConnection, SqliteTransaction, int> upgrade)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(upgrade);
        using var connection = OpenConnection();
        using var transaction = connection.BeginTransaction();
        var found = ReadSchemaVersion(connection, transaction, name);
        if (found < version)
        {
            upgrade(connection, transaction, found);
            using var cmd = connection.CreateCommand();
            cmd.Transaction = transaction;
            cmd.CommandText = "INSERT INTO schema_version(name, version) VALUES($n, $v) ON CONFLICT(name) DO UPDATE SET version = excluded.version";
            cmd.Parameters.AddWithValue("$n", name);
            cmd.Parameters.AddWithValue("$v", version);
            cmd.ExecuteNonQuery();
        }

        transaction.Commit();
        return found;
    }

    /// <summary>Runs SQLite's own full check; "ok" for a sound file.</summary>
    public string CheckIntegrity()
    {
        using var connection = OpenConnection();
        return IntegrityCheck(connection);
    }

    internal static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var cmd = connection.CreateCommand();
        cmd.Transaction = transaction;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    internal static string? CheckColumns(SqliteConnection connection, string table, params string[] columns)
    {
        var found = new List<string>();
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = $"SELECT name FROM pragma_table_info('{table}')";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                found.Add(reader.GetString(0));
            }
        }

        if (found.Count == 0)
        {
            // Not there yet: it will be created.
            return null;
        }

        return found.SequenceEqual(columns, StringComparer.OrdinalIgnoreCase)
            ? null
            : $"table {table} has columns ({string.Join(", ", found)}) instead of ({string.Join(", ", columns)})";
    }

    private static string IntegrityCheck(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        using var reader = cmd.ExecuteReader();
        var lines = new List<string>();
        while (reader.Read() && lines.Count < 3)
        {
            lines.Add(reader.IsDBNull(0) ? "" : reader.GetString(0));
        }

        return string.Join("; ", lines).ReplaceLineEndings(" ");
    }

    private string? FindDamage(Func<SqliteConnection, string?>? validate)
    {
        if (!File.Exists(FilePath))
        {
            return null;
        }

        try
        {
            return Inspect(SqliteOpenMode.ReadOnly, validate);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == SqliteReadOnly)
        {
            // A hot rollback journal needs a writer to roll it back first.
            return Inspect(SqliteOpenMode.ReadWrite, validate);
        }
    }

    private string? Inspect(SqliteOpenMode mode, Func<SqliteConnection, string?>? validate)
    {
        try
        {
            // Read-only, so closing it never checkpoints a WAL into a file that may be damaged:
            // what is moved aside is what was found.
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder(_connectionString) { Mode = mode }.ToString());
            connection.Open();
            var integrity = IntegrityCheck(connection);
            if (!string.Equals(integrity, "ok", StringComparison.Ordinal))
            {
                return "integrity check: " + integrity;
            }

            return CheckColumns(connection, "schema_version", "name", "version") ?? validate?.Invoke(connection);
        }
        // Any other failure (no permission, a full disk, a lock held too long) says nothing about
        // the file's content, so it is passed on rather than taken as damage.
        catch (SqliteException ex) when (ex.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase or SqliteFormat)
        {
            return ex.Message;
        }
    }

    private void Initialize()
    {
        using var connection = OpenConnection();
        // WAL is a property of the file: set once, it holds for every later connection.
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "PRAGMA journal_mode=WAL";
            var mode = Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                throw new IOException($"{FilePath} did not switch to WAL mode (it reports '{mode}').");
            }
        }

        Execute(connection, "CREATE TABLE IF NOT EXISTS schema_version(name TEXT PRIMARY KEY NOT NULL, version INTEGER NOT NULL) WITHOUT ROWID");
    }

    private static int ReadSchemaVersion(SqliteConnection connection, SqliteTransaction? transaction, string name)
    {
        using var cmd = connection.CreateCommand();
        cmd.Transaction = transaction;
        cmd.CommandText = "SELECT version FROM schema_version WHERE name = $n";
        cmd.Parameters.AddWithValue("$n", name);
        var v = cmd.ExecuteScalar();
        return v is long l ? (int)l : 0;
    }

    private static string MoveAside(string path, DateTime stamp)
    {
        var folder = Path.GetDirectoryName(path)!;
        var baseName = Path.GetFileNameWithoutExtension(path);
        var ext = Path.GetExtension(path);
        var stem = $"{baseName}.corrupt-{stamp.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        var target = Path.Combine(folder, stem + ext);
        for (var n = 2; File.Exists(target); n++)
        {
            target = Path.Combine(folder, $"{stem}-{n}{ext}");
        }

        // Companions first: a -wal left beside a new, empty file would be replayed into it.
        foreach (var suffix in s_companionSuffixes)
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, target + suffix);
            }
        }

        File.Move(path, target);
        return target;
    }
}
