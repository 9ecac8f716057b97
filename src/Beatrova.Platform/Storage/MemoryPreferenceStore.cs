/*
 * Keeps values and table rows in dictionaries and logs the keys each change touched, so a caller
 * can check what was written as one unit. Each set, delete or row change alters its dictionary
 * first and then passes a key to Record, which puts it in the open batch or logs it as a
 * transaction of its own. SetTogether opens that batch and logs it once at the end. Tables must be
 * named with KeepTable before rows are added or deleted.
 */
namespace Beatrova.Platform.Storage;

/// <summary>The preference store in memory, for tests. It records which keys each write took together.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly List<IReadOnlyList<string>> _transactions = new();
    private readonly Dictionary<string, List<StoredRow>> _tables = new(StringComparer.Ordinal);
    /// <summary>
    /// Non-null only while an outermost SetTogether runs.
    /// </summary>
    private List<string>? _batch;

    /// <summary>
    /// Counts sets and added rows, not deletes: two SetInt calls inside one SetTogether add 2 here
    /// but one entry to Transactions.
    /// </summary>
    public int WriteCount { get; private set; }

    /// <summary>
    /// The keys of each write, in order: one per Set or delete, one for everything set together.
    /// A row added counts as the key "table:" + its table's name.
    /// </summary>
    public IReadOnlyList<IReadOnlyList<string>> Transactions => _transactions;

    /// <summary>
    /// A key holding a string also gives the default, since both types share one dictionary.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        WriteCount++;
        Record(key);
    }

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value)
    {
        _values[key] = value ?? "";
        WriteCount++;
        Record(key);
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        _values.Remove(key);
        Record(key);
    }

    /// <summary>
    /// Leaves the tables and their rows alone; logged under the key "*".
    /// </summary>
    public void DeleteAll()
    {
        _values.Clear();
        Record("*");
    }

    public void SetTogether(Action changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        // A nested call joins the outer batch, so its keys land in the same transaction.
        if (_batch is not null)
        {
            changes();
            return;
        }

        _batch = new List<string>();
        try
        {
            changes();
        }
        finally
        {
            // Runs even when changes throws, so later writes are not caught in a stale batch.
            var batch = _batch;
            _batch = null;
            if (batch.Count > 0)
            {
                _transactions.Add(batch);
            }
        }
    }

    public void KeepTable(StoredTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        _tables.TryAdd(table.Name, new List<StoredRow>());
    }

    public void AddRow(StoredRow row)
    {
        ArgumentNullException.ThrowIfNull(row);
        RowsOf(row.Table).Add(row);
        WriteCount++;
        Record(TableKey(row.Table));
    }

    public void DeleteRows(string table)
    {
        RowsOf(table).Clear();
        Record(TableKey(table));
    }

    public void DeleteRows(string table, string column, long value)
    {
        StoredTable.CheckName(column);
        // Only a boxed long matches; rows holding null or another type stay.
        RowsOf(table).RemoveAll(r => r[column] is long held && held == value);
        Record(TableKey(table));
    }

    /// <summary>
    /// Returns a copy, so later changes to the table don't alter it.
    /// </summary>
    public IReadOnlyList<StoredRow> ReadRows(string table) => _tables.TryGetValue(table, out var rows) ? rows.ToArray() : [];

    /// <summary>The key a row of <paramref name="table"/> counts as in <see cref="Transactions"/>.</summary>
    public static string TableKey(string table) => "table:" + table;

    public void Dispose()
    {
    }

    private List<StoredRow> RowsOf(string table) =>
        _tables.TryGetValue(table, out var rows) ? rows : throw new InvalidOperationException($"The table {table} was not named with KeepTable.");

    private void Record(string key)
    {
        if (_batch is not null)
        {
            _batch.Add(key);
        }
        else
        {
            _transactions.Add([key]);
        }
    }
}
