namespace Beatrova.Platform.Storage;

/// <summary>
/// A table of the game's own kept in the preferences' file, beside them: its name and the
/// statement that makes it. The code that owns a table names it once to the store
/// (<see cref="IPreferenceStore.KeepTable"/>); the store makes it when it is missing, also in a
/// file that had to be started afresh, and writes its rows in the same transactions as the
/// preferences.
/// </summary>
/// <param name="Name">Lower-case letters, digits and underscores.</param>
/// <param name="CreateSql">A CREATE TABLE IF NOT EXISTS statement for the table.</param>
public sealed record StoredTable(string Name, string CreateSql)
{
    public string Name { get; } = CheckName(Name);

    public string CreateSql { get; } = CreateSql.StartsWith("CREATE TABLE IF NOT EXISTS " + Name + "(", StringComparison.Ordinal)
        ? CreateSql
        : throw new ArgumentException($"The statement must begin \"CREATE TABLE IF NOT EXISTS {Name}(\".", nameof(CreateSql));

    /// <summary>A table or column name as written into statements: only these characters, so nothing else ever is.</summary>
    internal static string CheckName(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        foreach (var c in name)
        {
            if (c is not ((>= 'a' and <= 'z') or (>= '0' and <= '9') or '_'))
            {
                throw new ArgumentException($"\"{name}\" is not a table or column name of lower-case letters, digits and underscores.", nameof(name));
            }
        }

        return name[0] is >= '0' and <= '9' ? throw new ArgumentException($"\"{name}\" begins with a digit.", nameof(name)) : name;
    }
}
