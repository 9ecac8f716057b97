/*
 * Copies the whole prefs table into memory once and answers lookups from that snapshot, so a
 * change made to the database afterwards shows only after another Read.
 */
using Microsoft.Data.Sqlite;

namespace Beatrova.Tests.Playthrough;

/// <summary>What the game stored in prefs.db, read with SQLite as any other reader of the file would.</summary>
public sealed class SavedProgress
{
    /// <summary>The game's database in its data folder.</summary>
    public const string FileName = "prefs.db";

    private readonly Dictionary<string, string> _values;

    private SavedProgress(Dictionary<string, string> values) => _values = values;

    public static SavedProgress Read(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        Assert.True(File.Exists(path), "the game stored nothing: no " + path);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // Without pooling, disposing the connection really closes prefs.db; a pooled one could
        // keep the file open and block deleting the folder on Windows.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            // Values of differing SQLite types become culture-independent text: integer 3 gives
            // "3", NULL gives "".
            values[reader.GetString(0)] = Convert.ToString(reader.GetValue(1), System.Globalization.CultureInfo.InvariantCulture) ?? "";
        }

        return new SavedProgress(values);
    }

    public string? this[string key] => _values.GetValueOrDefault(key);

    /// <summary>
    /// The fallback covers only an absent key; stored text that is no integer, such as "1.5",
    /// throws.
    /// </summary>
    public int Number(string key, int missing = 0) => _values.TryGetValue(key, out var v) ? int.Parse(v, System.Globalization.CultureInfo.InvariantCulture) : missing;

    /// <summary>
    /// Sorted because a dictionary promises no order.
    /// </summary>
    public override string ToString() => string.Join(", ", _values.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key + "=" + kv.Value));
}
