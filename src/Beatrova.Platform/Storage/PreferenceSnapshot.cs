using Beatrova.Platform.Log;
using Microsoft.Data.Sqlite;

namespace Beatrova.Platform.Storage;

/// <summary>
/// The preferences in a prefs.db that cannot be opened for writing (a read-only folder, a full
/// disk), read without writing anything beside it. A WAL-mode file needs its shared-memory file
/// even to be read, which a read-only folder cannot make; so the file is read read-only when its
/// companions are there, as an unchanging file when there is no write-ahead log to replay, and
/// otherwise from a copy made in the temporary folder.
/// </summary>
internal static class PreferenceSnapshot
{
    /// <summary>The stored values, or null when there is no file or it cannot be read at all; <paramref name="how"/> says which way worked.</summary>
    public static Dictionary<string, object>? TryRead(string filePath, DebugLog? log, out string how)
    {
        how = "";
        string full;
        try
        {
            full = Path.GetFullPath(filePath);
            if (!File.Exists(full))
            {
                return null;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }

        if (TryReadFrom(ConnectionString(full, immutable: false), log) is { } readOnly)
        {
            how = "read-only";
            return readOnly;
        }

        if (!HasLog(full) && TryReadFrom(ConnectionString(full, immutable: true), log) is { } unchanging)
        {
            how = "read-only, as an unchanging file";
            return unchanging;
        }

        if (TryReadCopy(full, log) is { } copied)
        {
            how = "from a temporary copy";
            return copied;
        }

        return null;
    }

    private static bool HasLog(string full)
    {
        try
        {
            var wal = new FileInfo(full + "-wal");
            return wal.Exists && wal.Length > 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static string ConnectionString(string full, bool immutable) => new SqliteConnectionStringBuilder
    {
        // immutable=1 promises SQLite nobody changes the file, so it takes no locks and makes no companions.
        DataSource = immutable ? new Uri(full).AbsoluteUri + "?immutable=1" : full,
        Mode = SqliteOpenMode.ReadOnly,
        Pooling = false,
        DefaultTimeout = 2,
    }.ToString();

    private static Dictionary<string, object>? TryReadFrom(string connectionString, DebugLog? log)
    {
        try
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            if (HasPrefsTable(connection))
            {
                SqlitePreferenceStore.ReadValues(connection, values, log);
            }

            return values;
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    private static Dictionary<string, object>? TryReadCopy(string full, DebugLog? log)
    {
        DirectoryInfo? folder = null;
        try
        {
            folder = Directory.CreateTempSubdirectory("beatrova-prefs-");
            var copy = Path.Combine(folder.FullName, "prefs.db");
            File.Copy(full, copy);
            if (File.Exists(full + "-wal"))
            {
                File.Copy(full + "-wal", copy + "-wal");
            }

            // A writable copy replays its log as SQLite opens it.
            return TryReadFrom(new SqliteConnectionStringBuilder { DataSource = copy, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString(), log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        finally
        {
            try
            {
                folder?.Delete(recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Only a temporary folder is left.
            }
        }
    }

    private static bool HasPrefsTable(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'";
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }
}
