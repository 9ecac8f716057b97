using System.Globalization;
using Beatrova.Game.Core;
using Beatrova.Platform.Log;
using Beatrova.Platform.Storage;

namespace Beatrova.Game.Progress;

/// <summary>
/// The player's replays: one row per finished song (a real play, not a practice or a replay) in
/// the table "replays" of prefs.db, beside the preferences and written in their transactions. The
/// latest <see cref="KeptLatest"/> are kept, and for every song and difficulty its best (won, most
/// accurate, by the player's own presses); older rows go as new ones come. A row is only read
/// back whole and as the game wrote it: a damaged or foreign row is refused with the reason.
/// </summary>
public sealed class ReplayBook
{
    public const string TableName = "replays";

    /// <summary>How many of the latest replays are kept, besides each song's and difficulty's best.</summary>
    public const int KeptLatest = 50;

    public static readonly StoredTable Table = new(
        TableName,
        "CREATE TABLE IF NOT EXISTS replays(id INTEGER NOT NULL, format INTEGER NOT NULL, song TEXT NOT NULL, title TEXT NOT NULL, difficulty INTEGER NOT NULL, "
        + "play_mode INTEGER NOT NULL, week INTEGER NOT NULL, chart TEXT NOT NULL, version TEXT NOT NULL, audio_offset INTEGER NOT NULL, "
        + "seed INTEGER NOT NULL, start_miss_time INTEGER NOT NULL, start_miss_refill REAL NOT NULL, press_count INTEGER NOT NULL, "
        + "presses TEXT NOT NULL, perfect INTEGER NOT NULL, great INTEGER NOT NULL, cool INTEGER NOT NULL, bad INTEGER NOT NULL, "
        + "miss INTEGER NOT NULL, player1_point INTEGER NOT NULL, player2_point INTEGER NOT NULL, won INTEGER NOT NULL, "
        + "lose_miss INTEGER NOT NULL, accuracy REAL NOT NULL, auto_presses INTEGER NOT NULL, played_at TEXT NOT NULL, digest TEXT NOT NULL)");

    private readonly IPreferenceStore m_Store;

    // What the rows tell without their presses, read once and kept up to date: lists and the
    // choice of what to keep need no read of the table.
    private readonly List<ReplayEntry> m_Entries = new();

    public ReplayBook(IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        m_Store = store;
        try
        {
            store.KeepTable(Table);
        }
        catch (NotSupportedException)
        {
            // A store without tables: replays last for the run.
            IsInMemoryOnly = true;
        }

        foreach (var row in Rows())
        {
            if (row.GetLong("id", -1) is var id and > 0 && row.GetString("song") is { } song)
            {
                m_Entries.Add(new ReplayEntry(
                    (int)id,
                    song,
                    row.GetString("title") is { Length: > 0 } title ? title : song,
                    (SongMode)row.GetLong("difficulty"),
                    row.GetLong("won") != 0,
                    row.GetDouble("accuracy"),
                    row.GetLong("auto_presses") > 0,
                    row.GetString("played_at") ?? ""));
            }
        }

        m_Entries.Sort((a, b) => a.Id.CompareTo(b.Id));
    }

    /// <summary>The store keeps no tables: replays are kept in memory for the run.</summary>
    public bool IsInMemoryOnly { get; }

    private readonly List<StoredRow> m_MemoryRows = new();

    /// <summary>Every replay kept, oldest first, as far as their rows tell (a damaged row shows as far as it reads).</summary>
    public IReadOnlyList<ReplayEntry> Entries() => m_Entries;

    /// <summary>The latest replay of the song (its score key: a built-in song's name, an imported chart's key; any difficulty), or null.</summary>
    public int? LatestFor(string song)
    {
        int? latest = null;
        foreach (var e in m_Entries)
        {
            if (string.Equals(e.Song, song, StringComparison.OrdinalIgnoreCase))
            {
                latest = e.Id;
            }
        }

        return latest;
    }

    /// <summary>
    /// Keeps the replay under the next number and lets older ones go (see the class); inside the
    /// store's <see cref="IPreferenceStore.SetTogether"/> it goes in the same transaction as
    /// everything set there. Answers its number.
    /// </summary>
    public int Save(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var id = m_Entries.Count == 0 ? 1 : m_Entries[^1].Id + 1;
        var kept = replay with { Id = id };
        Add(ToRow(kept));
        m_Entries.Add(new ReplayEntry(id, kept.Song, kept.Title, kept.Mode, kept.Won, Math.Round(kept.Accuracy, 4), kept.AutoPresses > 0, kept.PlayedAt));
        foreach (var gone in Unkept(m_Entries))
        {
            Delete(gone);
            m_Entries.RemoveAll(e => e.Id == gone);
        }

        Debug.Log($"Replay {id.ToString(CultureInfo.InvariantCulture)} kept: {LogText.Outside(kept.Title, 60)} {kept.Mode}, {kept.Presses.Count.ToString(CultureInfo.InvariantCulture)} presses, {kept.Outcome}");
        return id;
    }

    /// <summary>The replay of that number; null with the reason, in a few words, when there is none or its row is damaged or not the game's.</summary>
    public Replay? Load(int id, out string? problem)
    {
        StoredRow? found = null;
        foreach (var row in Rows())
        {
            if (row.GetLong("id", -1) == id)
            {
                found = row;
            }
        }

        if (found is null)
        {
            problem = "there is no replay " + id.ToString(CultureInfo.InvariantCulture);
            return null;
        }

        return FromRow(found, out problem);
    }

    /// <summary>Forgets every replay (the player's progress was reset).</summary>
    public void Clear()
    {
        m_Entries.Clear();
        if (IsInMemoryOnly)
        {
            m_MemoryRows.Clear();
            return;
        }

        m_Store.DeleteRows(TableName);
    }

    /// <summary>The numbers to let go: neither among the latest <see cref="KeptLatest"/> nor a song's and difficulty's best.</summary>
    public static IReadOnlyList<int> Unkept(IReadOnlyList<ReplayEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var keep = new HashSet<int>(entries.OrderByDescending(e => e.Id).Take(KeptLatest).Select(e => e.Id));
        foreach (var best in entries.Where(e => !e.IsAutoPlayed).GroupBy(e => (Song: e.Song.ToUpperInvariant(), e.Mode))
            .Select(g => g.OrderByDescending(e => e.Won).ThenByDescending(e => e.Accuracy).ThenByDescending(e => e.Id).First()))
        {
            keep.Add(best.Id);
        }

        return [.. entries.Where(e => !keep.Contains(e.Id)).Select(e => e.Id)];
    }

    private IReadOnlyList<StoredRow> Rows() => IsInMemoryOnly ? m_MemoryRows : m_Store.ReadRows(TableName);

    private void Add(StoredRow row)
    {
        if (IsInMemoryOnly)
        {
            m_MemoryRows.Add(row);
        }
        else
        {
            m_Store.AddRow(row);
        }
    }

    private void Delete(int id)
    {
        if (IsInMemoryOnly)
        {
            m_MemoryRows.RemoveAll(r => r.GetLong("id", -1) == id);
        }
        else
        {
            m_Store.DeleteRows(TableName, "id", id);
        }
    }

    /// <summary>The row the book keeps for <paramref name="r"/>, its digest made over what it holds.</summary>
    public static StoredRow ToRow(Replay r)
    {
        var presses = ReplayCodec.EncodePresses(r.Presses);
        return new StoredRow(TableName,
        [
            new("id", r.Id),
            new("format", ReplayCodec.Format),
            new("song", r.Song),
            new("title", r.KeptTitle),
            new("difficulty", (int)r.Mode),
            new("play_mode", (int)r.PlayMode),
            new("week", r.Week),
            new("chart", r.ChartHash),
            new("version", r.Version),
            new("audio_offset", r.AudioOffsetMs),
            new("seed", (long)r.Seed),
            new("start_miss_time", r.StartMissTime),
            new("start_miss_refill", (double)r.StartMissRefill),
            new("press_count", r.Presses.Count),
            new("presses", presses),
            new("perfect", r.Perfect),
            new("great", r.Great),
            new("cool", r.Cool),
            new("bad", r.Bad),
            new("miss", r.Miss),
            new("player1_point", r.Player1Point),
            new("player2_point", r.Player2Point),
            new("won", r.Won),
            new("lose_miss", r.IsLoseMiss),
            new("accuracy", Math.Round(r.Accuracy, 4)),
            new("auto_presses", r.AutoPresses),
            new("played_at", r.PlayedAt),
            new("digest", ReplayCodec.Digest(r, presses)),
        ]);
    }

    private static Replay? FromRow(StoredRow row, out string? problem)
    {
        problem = null;
        if (row["format"] is not long format || format != ReplayCodec.Format)
        {
            problem = "it is not one of this game's replays (its row has " + (row["format"] is long f ? "form " + f.ToString(CultureInfo.InvariantCulture) : "no form the game writes") + ")";
            return null;
        }

        string? missing = null;
        long Whole(string column)
        {
            if (row[column] is long v)
            {
                return v;
            }

            missing ??= column;
            return 0;
        }

        string Text(string column)
        {
            if (row[column] is string v)
            {
                return v;
            }

            missing ??= column;
            return "";
        }

        double Number(string column)
        {
            if (row[column] is double or long)
            {
                return row.GetDouble(column);
            }

            missing ??= column;
            return 0;
        }

        var id = Whole("id");
        var song = Text("song");
        var title = Text("title");
        var difficulty = Whole("difficulty");
        var playMode = Whole("play_mode");
        var pressText = Text("presses");
        var pressCount = Whole("press_count");
        var digest = Text("digest");
        var partial = new Replay
        {
            Id = (int)id,
            Song = song,
            Title = title,
            Mode = (SongMode)difficulty,
            PlayMode = (PlayMode)playMode,
            Week = (int)Whole("week"),
            ChartHash = Text("chart"),
            Version = Text("version"),
            AudioOffsetMs = (int)Whole("audio_offset"),
            Seed = (ulong)Whole("seed"),
            StartMissTime = (int)Whole("start_miss_time"),
            StartMissRefill = (float)Number("start_miss_refill"),
            Presses = [],
            Perfect = (int)Whole("perfect"),
            Great = (int)Whole("great"),
            Cool = (int)Whole("cool"),
            Bad = (int)Whole("bad"),
            Miss = (int)Whole("miss"),
            Player1Point = (int)Whole("player1_point"),
            Player2Point = (int)Whole("player2_point"),
            Won = Whole("won") != 0,
            IsLoseMiss = Whole("lose_miss") != 0,
            Accuracy = Number("accuracy"),
            AutoPresses = (int)Whole("auto_presses"),
            PlayedAt = Text("played_at"),
        };
        if (missing is not null)
        {
            problem = "it is damaged (its " + missing + " is missing)";
            return null;
        }

        if (song.Length == 0 || difficulty is < 0 or > 2 || playMode is < 0 or > 1)
        {
            problem = "it is damaged (it names no song and difficulty the game has)";
            return null;
        }

        var presses = ReplayCodec.DecodePresses(pressText, pressCount, out var pressProblem);
        if (presses is null)
        {
            problem = "it is damaged (" + pressProblem + ")";
            return null;
        }

        var replay = partial with { Presses = presses };
        if (!string.Equals(ReplayCodec.Digest(replay, pressText), digest, StringComparison.Ordinal))
        {
            problem = "it is damaged (it was changed after the game wrote it)";
            return null;
        }

        return replay;
    }
}
