/*
 * Callers register a table once, then add or delete its rows; each change is queued in memory
 * under _gate and then handed to Commit, which flushes at once unless a SetTogether batch is open.
 * The flush calls WriteRows inside the transaction that also carries the pending preferences, and
 * the queues are emptied only after that transaction commits. Until then, reads merge the disk
 * with the queues, so callers see their own changes even while the disk refuses them.
 */
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Beatrova.Platform.Storage;

/// <summary>The tables of the game's own kept in prefs.db beside the preferences, written in the preferences' transactions.</summary>
public sealed partial class SqlitePreferenceStore
{
    public void KeepTable(StoredTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        lock (_gate)
        {
            ThrowIfDisposed();
            // TryAdd must run first: the table is then registered even without a connection, and
            // WriteRows makes it later. A name already registered keeps its first definition.
            if (!_tables.TryAdd(table.Name, table) || _connection is null)
            {
                return;
            }

            try
            {
                SqliteDatabase.Execute(_connection, table.CreateSql);
            }
            catch (SqliteException ex)
            {
                // Made with its first row then, in that row's transaction.
                _log?.Error($"Storage: could not make the table {table.Name} yet ({ex.Message}).");
            }
        }
    }

    /// <summary>
    /// A write SQLite refuses is not thrown to the caller; the row stays in _pendingRows for the
    /// next flush.
    /// </summary>
    public void AddRow(StoredRow row)
    {
        ArgumentNullException.ThrowIfNull(row);
        lock (_gate)
        {
            ThrowIfDisposed();
            CheckKept(row.Table);
            _pendingRows.Add(row);
            Commit("a row of " + row.Table);
        }
    }

    public void DeleteRows(string table)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            CheckKept(table);
            // Queued rows have to go too, because WriteRows deletes before it inserts and would
            // otherwise write them back.
            _pendingRows.RemoveAll(r => r.Table == table);
            _pendingRowDeletes.Add(table);
            Commit("the rows of " + table);
        }
    }

    public void DeleteRows(string table, string column, long value)
    {
        // The column name is later joined into the SQL text of a DELETE, so it is checked before
        // anything is queued.
        StoredTable.CheckName(column);
        lock (_gate)
        {
            ThrowIfDisposed();
            CheckKept(table);
            // Only a value held as a long can match; a null or a text leaves the row queued.
            _pendingRows.RemoveAll(r => r.Table == table && r[column] is long held && held == value);
            _pendingRowDeletesWhere.Add((table, column, value));
            Commit("rows of " + table);
        }
    }

    /// <summary>
    /// Without a connection, as after Dispose, only queued rows come back. A queued emptying of the
    /// whole table hides what is on disk in the same way.
    /// </summary>
    public IReadOnlyList<StoredRow> ReadRows(string table)
    {
        lock (_gate)
        {
            CheckKept(table);
            var rows = new List<StoredRow>();
            if (_connection is not null && !_pendingRowDeletes.Contains(table))
            {
                try
                {
                    ReadStoredRows(_connection, table, rows);

                    // Deleted, though the disk has not taken the deletion yet.
                    rows.RemoveAll(r => _pendingRowDeletesWhere.Exists(d => d.Table == table && r[d.Column] is long held && held == d.Value));
                }
                catch (Exception ex) when (ex is SqliteException or ArgumentException)
                {
                    // ArgumentException: a column another program added, under a name the game never writes.
                    _log?.Error($"Storage: could not read the table {table} ({ex.Message}); only this run's rows are shown.");
                    // The read may have failed partway, with some rows already added.
                    rows.Clear();
                }
            }

            foreach (var row in _pendingRows)
            {
                if (row.Table == table)
                {
                    rows.Add(row);
                }
            }

            return rows;
        }
    }

    /// <summary>The tables of the rows kept (made first where missing), emptied where asked, then the rows, in the order they came.</summary>
    private void WriteRows(SqliteConnection connection, SqliteTransaction transaction)
    {
        // CreateSql runs in every flush that has work for the table, so it must do no harm when
        // the table exists. This covers a table registered without a connection and a file that
        // was replaced by an empty one.
        foreach (var table in _tables.Values)
        {
            if (_pendingRowDeletes.Contains(table.Name) || _pendingRows.Exists(r => r.Table == table.Name) || _pendingRowDeletesWhere.Exists(d => d.Table == table.Name))
            {
                SqliteDatabase.Execute(connection, table.CreateSql, transaction);
            }
        }

        // Deletions go before insertions, so a row added after a deletion survives it. With the
        // disk refusing, add A, empty the table, add B leaves one emptying and B queued; the flush
        // then stores just B.
        foreach (var table in _pendingRowDeletes)
        {
            SqliteDatabase.Execute(connection, "DELETE FROM " + table, transaction);
        }

        foreach (var (table, column, value) in _pendingRowDeletesWhere)
        {
            using var delete = connection.CreateCommand();
            delete.Transaction = transaction;

            // Names are checked to be plain identifiers (StoredTable.CheckName); the value goes as a parameter.
#pragma warning disable CA2100
            delete.CommandText = "DELETE FROM " + table + " WHERE " + column + " = $v";
#pragma warning restore CA2100
            delete.Parameters.AddWithValue("$v", value);
            delete.ExecuteNonQuery();
        }

        foreach (var row in _pendingRows)
        {
            using var cmd = connection.CreateCommand();
            cmd.Transaction = transaction;
            var columns = new StringBuilder();
            var parameters = new StringBuilder();
            // Columns and parameters are numbered in step: values for a and b give (a, b) and
            // ($p0, $p1). A null has to become DBNull, since a parameter with a null value is
            // rejected when the command runs.
            for (var i = 0; i < row.Values.Length; i++)
            {
                var (column, value) = row.Values[i];
                var name = "$p" + i.ToString(CultureInfo.InvariantCulture);
                columns.Append(i == 0 ? "" : ", ").Append(column);
                parameters.Append(i == 0 ? "" : ", ").Append(name);
                cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
            }

            // Names are checked to be plain identifiers (StoredTable.CheckName); values go as parameters.
#pragma warning disable CA2100
            cmd.CommandText = $"INSERT INTO {row.Table}({columns}) VALUES({parameters})";
#pragma warning restore CA2100
            cmd.ExecuteNonQuery();
        }
    }

    private static void ReadStoredRows(SqliteConnection connection, string table, List<StoredRow> rows)
    {
        using (var exists = connection.CreateCommand())
        {
            // A table not made yet reads as having no rows instead of failing the SELECT below.
            exists.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $t";
            exists.Parameters.AddWithValue("$t", table);
            if (Convert.ToInt64(exists.ExecuteScalar(), CultureInfo.InvariantCulture) == 0)
            {
                return;
            }
        }

        using var cmd = connection.CreateCommand();
#pragma warning disable CA2100
        // Sorting by rowid means a kept table can't be declared WITHOUT ROWID.
        cmd.CommandText = "SELECT * FROM " + table + " ORDER BY rowid";
#pragma warning restore CA2100
        using var reader = cmd.ExecuteReader();
        var values = new List<KeyValuePair<string, object?>>(reader.FieldCount);
        while (reader.Read())
        {
            values.Clear();
            for (var i = 0; i < reader.FieldCount; i++)
            {
                // SQLite integers arrive as long, the type the conditional deletions compare
                // against.
                object? value = reader.IsDBNull(i) ? null : reader.GetValue(i);
                if (value is byte[])
                {
                    // Written by something else: nothing the game reads.
                    value = null;
                }

                values.Add(new(reader.GetName(i), value));
            }

            rows.Add(new StoredRow(table, values));
        }
    }

    /// <summary>
    /// Called with _gate held. WriteRows creates only registered tables, so work queued for another
    /// name would have no definition to make its table from.
    /// </summary>
    private void CheckKept(string table)
    {
        if (!_tables.ContainsKey(table))
        {
            throw new InvalidOperationException($"The table {table} was not named with KeepTable.");
        }
    }
}
