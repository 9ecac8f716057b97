/*
 * Keeps the remote configuration in the service database and mirrors part of it in memory. A fetch
 * passes through two stages: Store replaces the fetched table and marks it pending, and Activate
 * later copies it to the active table and into _active. SaveState writes the status, times and
 * pending flag after a fetch, a cache hit or a failure, and EnsureLoaded reads them back once. The
 * fields are guarded by _gate, while the writing transactions run outside it.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Beatrova.Platform.Log;
using Beatrova.Platform.Resources;
using Microsoft.Data.Sqlite;

namespace Beatrova.Platform.Sdk.RemoteConfig;

/// <summary>The fetched, active and default values and the fetch state in the service database: storing a fetch, activating it, recording a failure, and loading it all on first use.</summary>
public sealed partial class RemoteConfigService
{
    private void Store(Dictionary<string, string> values, DateTime now)
    {
        // The table is replaced as a whole in one transaction, so keys missing from the new
        // document disappear and no half-filled table is seen.
        _database.InTransaction((c, tx) =>
        {
            using (var clear = c.CreateCommand())
            {
                clear.Transaction = tx;
                clear.CommandText = "DELETE FROM remote_config_fetched";
                clear.ExecuteNonQuery();
            }

            using var insert = c.CreateCommand();
            insert.Transaction = tx;
            insert.CommandText = "INSERT INTO remote_config_fetched (key, value) VALUES ($key, $value)";
            // The parameters are created once and only their values change for each row.
            var key = insert.Parameters.Add("$key", SqliteType.Text);
            var value = insert.Parameters.Add("$value", SqliteType.Text);
            foreach (var (k, v) in values)
            {
                key.Value = k;
                value.Value = v;
                insert.ExecuteNonQuery();
            }

            return 0;
        });

        // Memory follows only after the transaction has succeeded. _active is left alone, so the
        // new values take effect with Activate, not before.
        lock (_gate)
        {
            _fetchTime = now;
            _status = LastFetchStatus.Success;
            _reason = FetchFailureReason.None;
            _pendingActivation = true;
        }

        SaveState();
    }

    private bool Activate()
    {
        lock (_gate)
        {
            // Must come before the test: the pending flag may stem from a fetch stored in an
            // earlier run.
            EnsureLoaded();
            if (!_pendingActivation)
            {
                return false;
            }
        }

        // The copy and the cleared flag are committed together, so a restart cannot find activated
        // values still marked as pending. Reading the rows back in the same transaction makes
        // _active match the table.
        var fetched = _database.InTransaction((c, tx) =>
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "DELETE FROM remote_config_active; INSERT INTO remote_config_active (key, value) SELECT key, value FROM remote_config_fetched; " +
                "INSERT INTO remote_config_state (name, value) VALUES ($name, '0') ON CONFLICT(name) DO UPDATE SET value = excluded.value;";
            cmd.Parameters.AddWithValue("$name", StatePendingActivation);
            cmd.ExecuteNonQuery();
            return ReadTable(c, tx, "remote_config_fetched");
        });

        lock (_gate)
        {
            // Cleared first, so keys that the new document no longer has do not linger.
            _active.Clear();
            foreach (var (k, v) in fetched)
            {
                _active[k] = v;
            }

            // Cleared only after the transaction; if that throws, the flag stays set and Activate
            // can be called again.
            _pendingActivation = false;
        }

        return true;
    }

    /// <summary>
    /// Changes only the status and reason: the last successful fetch time and any values awaiting
    /// activation survive a failed fetch.
    /// </summary>
    private void Fail(FetchFailureReason reason)
    {
        lock (_gate)
        {
            _status = LastFetchStatus.Failure;
            _reason = reason;
        }

        try
        {
            // An exception here would replace the fetch's own in the catch blocks of
            // FetchCoreAsync, so database errors are swallowed.
            SaveState();
        }
        catch (Exception ex) when (ex is SqliteException or ObjectDisposedException or InvalidOperationException)
        {
            // The fetch has failed already; its outcome is still told by the task and the info.
        }
    }

    private void SaveState()
    {
        string status, reason, fetchTime, throttled, pending;
        // Takes a consistent snapshot under the lock, so the database is written without holding
        // it.
        lock (_gate)
        {
            // A running fetch does not outlive the process, so Pending (2) is saved as NoFetchYet,
            // "3"; otherwise the next start would report a fetch that nobody is running.
            status = ((int)(_status == LastFetchStatus.Pending ? LastFetchStatus.NoFetchYet : _status)).ToString(CultureInfo.InvariantCulture);
            reason = ((int)_reason).ToString(CultureInfo.InvariantCulture);
            // An unset time is saved as empty text, not as a date in the year 1.
            fetchTime = _fetchTime == DateTime.MinValue ? "" : SdkTime.ToText(_fetchTime);
            throttled = _throttledUntil == DateTime.MinValue ? "" : SdkTime.ToText(_throttledUntil);
            pending = _pendingActivation ? "1" : "0";
        }

        _database.InTransaction((c, tx) =>
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO remote_config_state (name, value) VALUES ($name, $value) ON CONFLICT(name) DO UPDATE SET value = excluded.value";
            var name = cmd.Parameters.Add("$name", SqliteType.Text);
            var value = cmd.Parameters.Add("$value", SqliteType.Text);
            // The five rows are written in one transaction, so the saved status, reason and times
            // belong together.
            foreach (var (n, v) in new[] { (StateStatus, status), (StateReason, reason), (StateFetchTime, fetchTime), (StateThrottledUntil, throttled), (StatePendingActivation, pending) })
            {
                name.Value = n;
                value.Value = v;
                cmd.ExecuteNonQuery();
            }

            return 0;
        });
    }

    /// <summary>Reads the kept state once; a database that cannot be read leaves the defaults in force.</summary>
    private void EnsureLoaded()
    {
        // Callers must hold _gate, as Activate does, because the flag and the fields are changed
        // here without taking it.
        if (_loaded)
        {
            return;
        }

        // Set before reading, so a failed read is logged once and not tried again on later calls.
        _loaded = true;
        try
        {
            var (state, active) = _database.Run(c => (ReadTable(c, null, "remote_config_state"), ReadTable(c, null, "remote_config_active")));
            foreach (var (k, v) in active)
            {
                _active[k] = v;
            }

            // A missing row, a text that is not a number or an undefined number such as "9" leaves
            // the field as it was; the reason and the times are treated alike.
            if (state.TryGetValue(StateStatus, out var s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var si) && Enum.IsDefined((LastFetchStatus)si))
            {
                _status = (LastFetchStatus)si;
            }

            if (state.TryGetValue(StateReason, out var r) && int.TryParse(r, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ri) && Enum.IsDefined((FetchFailureReason)ri))
            {
                _reason = (FetchFailureReason)ri;
            }

            if (state.TryGetValue(StateFetchTime, out var f) && SdkTime.TryFromText(f, out var ft))
            {
                _fetchTime = ft;
            }

            if (state.TryGetValue(StateThrottledUntil, out var t) && SdkTime.TryFromText(t, out var tt))
            {
                _throttledUntil = tt;
            }

            // Anything but an exact "1", a missing row included, means nothing is pending.
            _pendingActivation = state.TryGetValue(StatePendingActivation, out var p) && p == "1";
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            _log?.Error($"Remote config: kept values could not be read: {ex.Message}");
        }
    }

    private static Dictionary<string, string> ReadTable(SqliteConnection c, SqliteTransaction? tx, string table)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        // A table name cannot be passed as an SQL parameter, so each table has its own fixed text.
        // A name not listed reads the fetched table, so a new table needs its own case.
        cmd.CommandText = table switch
        {
            "remote_config_state" => "SELECT name, value FROM remote_config_state",
            "remote_config_active" => "SELECT key, value FROM remote_config_active",
            _ => "SELECT key, value FROM remote_config_fetched",
        };
        using var r = cmd.ExecuteReader();
        // Keys are compared ordinally, so two that differ only in case stay separate.
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        while (r.Read())
        {
            d[r.GetString(0)] = r.GetString(1);
        }

        return d;
    }
}
