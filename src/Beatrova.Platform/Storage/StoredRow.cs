using System.Collections.Immutable;

namespace Beatrova.Platform.Storage;

/// <summary>
/// One row of a table kept beside the preferences (see <see cref="StoredTable"/>): its values by
/// column name. A value is a whole number (<see cref="long"/>), a number (<see cref="double"/>),
/// a string or null; an <see cref="int"/> or a <see cref="bool"/> given here is kept as a whole number.
/// </summary>
public sealed class StoredRow
{
    public StoredRow(string table, IEnumerable<KeyValuePair<string, object?>> values)
    {
        StoredTable.CheckName(table);
        Table = table;
        var builder = ImmutableArray.CreateBuilder<KeyValuePair<string, object?>>();
        foreach (var (column, value) in values)
        {
            StoredTable.CheckName(column);
            builder.Add(new(column, Normalise(value)));
        }

        Values = builder.ToImmutable();
    }

    public string Table { get; }

    public ImmutableArray<KeyValuePair<string, object?>> Values { get; }

    /// <summary>The value of <paramref name="column"/>, or null when the row has none.</summary>
    public object? this[string column]
    {
        get
        {
            foreach (var (name, value) in Values)
            {
                if (string.Equals(name, column, StringComparison.Ordinal))
                {
                    return value;
                }
            }

            return null;
        }
    }

    /// <summary>The whole number in <paramref name="column"/>; <paramref name="defaultValue"/> when it holds none.</summary>
    public long GetLong(string column, long defaultValue = 0) => this[column] switch
    {
        long l => l,
        double d when double.IsFinite(d) => (long)d,
        _ => defaultValue,
    };

    /// <summary>The number in <paramref name="column"/>; <paramref name="defaultValue"/> when it holds none.</summary>
    public double GetDouble(string column, double defaultValue = 0) => this[column] switch
    {
        double d => d,
        long l => l,
        _ => defaultValue,
    };

    public string? GetString(string column) => this[column] as string;

    private static object? Normalise(object? value) => value switch
    {
        null => null,
        long or double or string => value,
        int i => (long)i,
        bool b => b ? 1L : 0L,
        float f => (double)f,
        _ => throw new ArgumentException($"A stored row holds whole numbers, numbers and strings, not {value.GetType().Name}.", nameof(value)),
    };
}
