/*
 * Checks `DeleteRows` on a table registered through `KeepTable`, which each store here is given
 * before its rows are used. Rows are identified by their ids alone, in the order they were added.
 * The second test makes the connection refuse writes, queues a mix of additions and deletions, and
 * reopens the file to see that they landed in the right order.
 */
using Beatrova.Platform.Storage;

namespace Beatrova.Tests.Platform.Storage;

/// <summary>Rows of a table of the game's own let go by a column's value, on disk and while the disk refuses.</summary>
public sealed class StoredRowDeleteTests : IDisposable
{
    /// <summary>
    /// `id` is deliberately not a key, so two rows can hold the same value, and `IF NOT EXISTS`
    /// lets a reopened file be given the same table again.
    /// </summary>
    private static readonly StoredTable s_table = new("things", "CREATE TABLE IF NOT EXISTS things(id INTEGER NOT NULL, name TEXT NOT NULL)");

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string DbPath => _folder.File("prefs.db");

    private static StoredRow Thing(int id) => new("things", [new("id", id), new("name", "thing " + id)]);

    private static List<long> Ids(IPreferenceStore store) => [.. store.ReadRows("things").Select(r => r.GetLong("id"))];

    [Fact]
    public void Rows_holding_the_value_go_and_the_others_stay_on_disk()
    {
        using (var store = SqlitePreferenceStore.Open(DbPath))
        {
            store.KeepTable(s_table);
            // 2 is added twice because a deletion must take every row with the value, leaving 1
            // and 3.
            foreach (var id in new[] { 1, 2, 3, 2 })
            {
                store.AddRow(Thing(id));
            }

            store.DeleteRows("things", "id", 2);
            Assert.Equal([1, 3], Ids(store));
            // A column name can't be bound as an SQL parameter, so one that isn't a plain name has
            // to be rejected before it reaches a statement.
            Assert.Throws<ArgumentException>(() => store.DeleteRows("things", "id; DROP TABLE things", 1));
        }

        using var again = SqlitePreferenceStore.Open(DbPath);
        again.KeepTable(s_table);
        Assert.Equal([1, 3], Ids(again));

        var memory = new MemoryPreferenceStore();
        memory.KeepTable(s_table);
        memory.AddRow(Thing(1));
        memory.AddRow(Thing(2));
        memory.DeleteRows("things", "id", 1);
        Assert.Equal([2], Ids(memory));
    }

    [Fact]
    public void A_deletion_the_disk_refuses_holds_for_the_run_and_lands_with_the_rows_added_after_it()
    {
        var store = SqlitePreferenceStore.Open(DbPath);
        store.KeepTable(s_table);
        store.AddRow(Thing(1));
        store.AddRow(Thing(2));
        // SQLite now refuses writes on this connection but still answers reads.
        store.ExecuteOnConnection("PRAGMA query_only = 1");

        // Refused: the deletion waits, and a row added (then deleted) meanwhile never reaches the file.
        store.DeleteRows("things", "id", 1);
        store.AddRow(Thing(3));
        store.AddRow(Thing(4));
        store.DeleteRows("things", "id", 4);
        // The new 1 comes after the deletion of 1 and must survive it. Applying the waiting
        // deletions last would leave 2 and 3 instead of 2, 3 and 1.
        store.AddRow(Thing(1));
        Assert.NotNull(store.SaveProblem);
        Assert.Equal([2, 3, 1], Ids(store));

        store.ExecuteOnConnection("PRAGMA query_only = 0");
        Assert.True(store.RetryPending());
        store.Dispose();

        using var again = SqlitePreferenceStore.Open(DbPath);
        again.KeepTable(s_table);
        Assert.Equal([2, 3, 1], Ids(again));
    }
}
