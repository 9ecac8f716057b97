using System.Globalization;
using Beatrova.Game.Core;
using Beatrova.Platform.Log;
using Beatrova.Platform.Storage;

namespace Beatrova.Game.Progress;

/// <summary>
/// The player's finished songs and their bests: one row per finished song in the table "scores"
/// of prefs.db, beside the preferences and written in their transactions (a win's row with its
/// star). A song is kept under a key of its own: its name for the game's songs, any other text
/// (a hash of a chart's text) for songs from elsewhere, with its difficulty. Bests are of won
/// songs only, and held in memory once read.
/// </summary>
public sealed class ScoreBook
{
    public const string TableName = "scores";

    /// <summary>The table's shape: made by this code, kept by the store.</summary>
    public static readonly StoredTable Table = new(
        TableName,
        "CREATE TABLE IF NOT EXISTS scores(song TEXT NOT NULL, difficulty INTEGER NOT NULL, accuracy REAL NOT NULL, max_combo INTEGER NOT NULL, "
        + "perfect INTEGER NOT NULL, great INTEGER NOT NULL, cool INTEGER NOT NULL, bad INTEGER NOT NULL, miss INTEGER NOT NULL, "
        + "won INTEGER NOT NULL, played_at TEXT NOT NULL)");

    private readonly IPreferenceStore m_Store;

    private readonly Dictionary<(string Song, int Difficulty), double> m_Best = new();

    /// <summary>Reads the bests from the store's table (made there when missing).</summary>
    public ScoreBook(IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        m_Store = store;
        try
        {
            store.KeepTable(Table);
            foreach (var row in store.ReadRows(TableName))
            {
                if (row.GetString("song") is { } song && row.GetLong("won") != 0)
                {
                    Remember(song, (int)row.GetLong("difficulty"), row.GetDouble("accuracy"));
                }
            }
        }
        catch (NotSupportedException)
        {
            // A store without tables: bests last for the run.
            IsInMemoryOnly = true;
        }
    }

    /// <summary>The store keeps no tables: what is recorded lasts for the run only.</summary>
    public bool IsInMemoryOnly { get; }

    /// <summary>Rows recorded in this run.</summary>
    public int RecordedCount { get; private set; }

    /// <summary>The best accuracy (percent) of a won play of the song at the difficulty, or null when none was won.</summary>
    public double? BestAccuracy(string song, SongMode mode) =>
        m_Best.TryGetValue((song, (int)mode), out var best) ? best : null;

    /// <summary>
    /// Writes the finished song's row; inside the store's <see cref="IPreferenceStore.SetTogether"/>
    /// it goes in the same transaction as everything set there. True when it is a won play better
    /// than every earlier win of the song at this difficulty (or the first).
    /// </summary>
    public bool Record(in ScoreEntry entry, DateTime playedAtUtc)
    {
        var accuracy = Math.Round(entry.Accuracy, 4);
        var isNewBest = entry.Won && !(BestAccuracy(entry.Song, entry.Mode) >= accuracy);
        if (!IsInMemoryOnly)
        {
            m_Store.AddRow(new StoredRow(TableName,
            [
                new("song", entry.Song),
                new("difficulty", (int)entry.Mode),
                new("accuracy", accuracy),
                new("max_combo", entry.MaxCombo),
                new("perfect", entry.Perfect),
                new("great", entry.Great),
                new("cool", entry.Cool),
                new("bad", entry.Bad),
                new("miss", entry.Miss),
                new("won", entry.Won),
                new("played_at", playedAtUtc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture)),
            ]));
        }

        RecordedCount++;
        if (entry.Won)
        {
            Remember(entry.Song, (int)entry.Mode, accuracy);
        }

        Debug.Log($"Score: {LogText.Outside(entry.Song, 60)} {entry.Mode} {entry.Accuracy.ToString("F2", CultureInfo.InvariantCulture)}% {(entry.Won ? "won" : "lost")}{(isNewBest ? ", a new best" : "")}");
        return isNewBest;
    }

    /// <summary>Forgets every row (the player's progress was reset).</summary>
    public void Clear()
    {
        m_Best.Clear();
        if (!IsInMemoryOnly)
        {
            m_Store.DeleteRows(TableName);
        }
    }

    private void Remember(string song, int difficulty, double accuracy)
    {
        if (!m_Best.TryGetValue((song, difficulty), out var best) || accuracy > best)
        {
            m_Best[(song, difficulty)] = accuracy;
        }
    }
}
