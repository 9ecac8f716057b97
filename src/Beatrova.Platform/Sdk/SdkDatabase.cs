using Microsoft.Data.Sqlite;

namespace Beatrova.Platform.Sdk;

/// <summary>
/// The services' view of the game's SQLite database. The file is shared with the preference
/// store, so it is opened in WAL mode with a busy time-out and only the services' own tables are
/// created. One connection, opened on first use and used by one caller at a time: service calls
/// come from the main thread and from worker-thread completions.
/// </summary>
public sealed class SdkDatabase : IDisposable
{
    private readonly string _connectionString;
    private readonly string? _filePath;
    private readonly object _gate = new();
    private SqliteConnection? _connection;
    private bool _disposed;

    private SdkDatabase(string connectionString, string? filePath)
    {
        _connectionString = connectionString;
        _filePath = filePath;
    }

    /// <summary>The database in this file; its folder is created when the database is first opened.</summary>
    public static SdkDatabase OpenFile(string databasePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(databasePath);
        var full = Path.GetFullPath(databasePath);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 5,
        };
        return new SdkDatabase(builder.ToString(), full);
    }

    /// <summary>The database of a connection string (for example a shared in-memory database).</summary>
    public static SdkDatabase FromConnectionString(string connectionString)
    {
        ArgumentException.ThrowIfNullOrEmpty(connectionString);
        return new SdkDatabase(connectionString, null);
    }

    /// <summary>The file, when the database is one.</summary>
    public string? FilePath => _filePath;

    /// <summary>Opens the database and creates the services' tables if that has not happened yet.</summary>
    public void EnsureReady() => Run(static _ => 0);

    internal T Run<T>(Func<SqliteConnection, T> work)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return work(_connection ??= Open());
        }
    }

    internal void Run(Action<SqliteConnection> work) => Run(c =>
    {
        work(c);
        return 0;
    });

    /// <summary>Runs <paramref name="work"/> in one transaction: all of it is stored or none.</summary>
    internal T InTransaction<T>(Func<SqliteConnection, SqliteTransaction, T> work) => Run(c =>
    {
        using var tx = c.BeginTransaction();
        var result = work(c, tx);
        tx.Commit();
        return result;
    });

    private SqliteConnection Open()
    {
        if (_filePath is not null)
        {
            var folder = Path.GetDirectoryName(_filePath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }

        var connection = new SqliteConnection(_connectionString);
        try
        {
            connection.Open();
            using (var pragma = connection.CreateCommand())
            {
                pragma.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=5000;";
                pragma.ExecuteNonQuery();
            }

            SdkSchema.Create(connection);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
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
            _connection?.Dispose();
            _connection = null;
        }
    }
}
