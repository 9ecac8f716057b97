namespace Beatrova.Platform.Storage;

/// <summary>
/// The key-value preference store: whole numbers and strings by key. Every write is on disk
/// (or, for the in-memory store, in memory) when the call returns, unless the disk refuses it:
/// then the value still holds for the run, is kept, and is written when <see cref="RetryPending"/>
/// or a later write finds the disk willing again.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>Removes every stored value.</summary>
    void DeleteAll();

    /// <summary>
    /// Why the values set last are not on disk, in words for the player ("the disk is full");
    /// null when everything set is stored.
    /// </summary>
    string? SaveProblem => null;

    /// <summary>Values set but not stored yet.</summary>
    int PendingCount => 0;

    /// <summary>Tries the values the disk refused again; true when nothing is left waiting.</summary>
    bool RetryPending() => true;

    /// <summary>
    /// Makes the writes <paramref name="changes"/> does reach the disk together, in one
    /// transaction: all of them or none (taking a song's price and recording its unlock).
    /// </summary>
    void SetTogether(Action changes) => changes();

    /// <summary>
    /// Names a table of the caller's own kept beside the preferences; the store makes it when it
    /// is missing. Naming the same table again changes nothing.
    /// </summary>
    void KeepTable(StoredTable table) => throw new NotSupportedException("This store keeps no tables.");

    /// <summary>
    /// Adds a row to a table named with <see cref="KeepTable"/>. It reaches the disk like a set
    /// value: at once, or inside <see cref="SetTogether"/> in the one transaction with everything
    /// set there; refused by the disk, it is kept and tried again with the values.
    /// </summary>
    void AddRow(StoredRow row) => throw new NotSupportedException("This store keeps no tables.");

    /// <summary>Removes every row of the table, with the same guarantees as <see cref="AddRow"/>.</summary>
    void DeleteRows(string table) => throw new NotSupportedException("This store keeps no tables.");

    /// <summary>
    /// Removes the rows of the table whose <paramref name="column"/> holds the whole number
    /// <paramref name="value"/>, with the same guarantees as <see cref="AddRow"/>; rows added
    /// after it are kept.
    /// </summary>
    void DeleteRows(string table, string column, long value) => throw new NotSupportedException("This store keeps no tables.");

    /// <summary>The table's rows in the order they were added, those not on disk yet included.</summary>
    IReadOnlyList<StoredRow> ReadRows(string table) => [];
}
