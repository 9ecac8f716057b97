/*
 * Checks that plays are saved as table rows, pruned and read back. Sample builds a replay, Save
 * returns its row id, and a fresh ReplayBook over the same store does the reading, so results come
 * from the rows and not from the first book's memory. Load returns either the replay or null with
 * a reason in plain words. The damage cases alter one column of a good row and expect the exact
 * reason.
 */
using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Storage;

namespace Beatrova.Tests.Game.Progress;

/// <summary>The replays table: compact rows kept whole, the latest fifty and every song's best, and rows that are not the game's refused.</summary>
public sealed class ReplayBookTests : IDisposable
{
    // The book tells the log what it keeps: an engine to write to.
    private readonly GameFixture m_Game = new();

    public void Dispose() => m_Game.Dispose();

    /// <summary>
    /// The presses go round the four lanes, alternating down and up, and begin before time zero.
    /// The fourth comes from the mouse and the others from the keys, or from auto play when
    /// autoPresses is above 0. The seed has its top bit set, so it is beyond the range of a signed
    /// 64-bit number and tests that it survives storage.
    /// </summary>
    private static Replay Sample(string song = "Firstlight", SongMode mode = SongMode.HARD, bool won = true, double accuracy = 91.5, int autoPresses = 0, int presses = 6) => new()
    {
        Song = song,
        Mode = mode,
        ChartHash = "00112233445566ff",
        Version = "1.2.3",
        AudioOffsetMs = -40,
        Seed = 0xFEDCBA9876543210UL,
        StartMissTime = 17,
        StartMissRefill = 1.25f,
        Presses = [.. Enumerable.Range(0, presses).Select(i => new LanePress((NotePos)(i % 4), i % 2 == 0, -1.5 + (i * 0.123457), i == 3 ? PressSource.MOUSE : autoPresses > 0 ? PressSource.AUTO : PressSource.KEY))],
        Perfect = 3,
        Great = 2,
        Miss = 1,
        Player1Point = 120,
        Player2Point = -35,
        Won = won,
        Accuracy = accuracy,
        AutoPresses = autoPresses,
        PlayedAt = "2027-01-01T04:00:00Z",
    };

    [Fact]
    public void A_replay_comes_back_whole_from_its_row_with_times_to_the_microsecond()
    {
        var store = new MemoryPreferenceStore();
        var book = new ReplayBook(store);
        var replay = Sample();
        var id = book.Save(replay);

        var back = new ReplayBook(store).Load(id, out var problem);
        Assert.Null(problem);
        Assert.NotNull(back);
        // The presses are left out of this comparison by using the loaded list on both sides; the
        // next line compares them one by one, with times rounded to six decimals.
        Assert.Equal(replay with { Id = id, Presses = back.Presses }, back);
        Assert.Equal(replay.Presses.Select(p => p with { SongTime = Math.Round(p.SongTime, 6) }), back.Presses);
        Assert.Equal([new ReplayEntry(id, "Firstlight", "Firstlight", SongMode.HARD, true, 91.5, false, "2027-01-01T04:00:00Z")], new ReplayBook(store).Entries());
    }

    [Fact]
    public void A_songs_presses_take_a_few_bytes_each()
    {
        // A dense song's presses, 1200 of them (600 notes pressed and let go, a note every 100 ms):
        // a byte for lane and kind, three for the time's step, in base64.
        var presses = Enumerable.Range(0, 1200).Select(i => new LanePress((NotePos)(i % 4), i % 2 == 0, (i / 2 * 0.1) + (i % 2 * 0.04) + (i % 7 * 0.0013), PressSource.KEY)).ToList();
        var text = ReplayCodec.EncodePresses(presses);
        // Four bytes a press are 16/3 characters in base64, so 1200 presses may take at most 6400
        // characters.
        Assert.True(text.Length <= presses.Count * 16 / 3, $"{text.Length} characters");
        Assert.Equal(presses.Select(p => p with { SongTime = Math.Round(p.SongTime, 6) }), ReplayCodec.DecodePresses(text, presses.Count, out _));
    }

    [Fact]
    public void The_latest_fifty_and_each_songs_and_difficultys_best_are_kept()
    {
        var store = new MemoryPreferenceStore();
        var book = new ReplayBook(store);
        var bestFirstlight = book.Save(Sample("Firstlight", SongMode.HARD, won: true, accuracy: 99));
        // The only CRAZY play and a perfect one, yet it must go, because its presses were
        // automatic.
        var bestAuto = book.Save(Sample("Firstlight", SongMode.CRAZY, won: true, accuracy: 100, autoPresses: 6));
        var bestSkipstone = book.Save(Sample("Skipstone", SongMode.NORMAL, won: false, accuracy: 40));
        for (var i = 0; i < 60; i++)
        {
            // Kitestring's best is an early one (its fourth), far outside the latest fifty.
            book.Save(Sample("Kitestring", SongMode.HARD, won: i % 3 == 0, accuracy: i == 3 ? 98 : 50 + (i % 10)));
        }

        var kept = new ReplayBook(store).Entries().Select(e => e.Id).ToList();
        // Three saves come before the loop, so its ids run from 4 to 63 and the latest fifty are
        // 14 to 63. The best Kitestring play, at i = 3, has id 3 + 4 = 7.
        var latest = Enumerable.Range(63 - ReplayBook.KeptLatest + 1, ReplayBook.KeptLatest);
        var kitestringBest = 3 + 4;
        // The table itself must hold only these ids, so old rows are deleted and not just hidden
        // from Entries.
        Assert.Equal(store.ReadRows(ReplayBook.TableName).Select(r => (int)r.GetLong("id")).Order(), kept.Order());

        // The latest fifty, and each song's and difficulty's best by the player's own presses
        // (an auto-played play is nobody's best): a loss is kept when the song has no win.
        Assert.DoesNotContain(bestAuto, kept);
        Assert.Equal([bestFirstlight, bestSkipstone, kitestringBest, .. latest], kept.Order());
    }

    /// <summary>
    /// Each case gives a name, a change to a good row and the expected reason. The reasons also fix
    /// the order of the checks: a press count of 7 for six presses breaks the digest too, but must
    /// be reported as presses that end early. A digest mismatch is reported only when everything
    /// else can be read.
    /// </summary>
    public static TheoryData<string, Func<StoredRow, StoredRow>, string> Damaged() => new()
    {
        { "a press changed", r => With(r, "presses", Flip(r.GetString("presses")!)), "it is damaged (it was changed after the game wrote it)" },
        { "the points changed", r => With(r, "player1_point", 999L), "it is damaged (it was changed after the game wrote it)" },
        { "no digest", r => With(r, "digest", null), "it is damaged (its digest is missing)" },
        { "presses not base64", r => With(r, "presses", "not*base64!"), "it is damaged (its presses are not in the replay's form)" },
        { "fewer presses than it claims", r => With(r, "press_count", 7L), "it is damaged (its presses end early)" },
        { "more after the last press", r => With(r, "press_count", 5L), "it is damaged (there is more after its last press)" },
        { "an absurd press count", r => With(r, "press_count", -3L), "it is damaged (it claims -3 presses)" },
        { "a difficulty the game lacks", r => With(r, "difficulty", 7L), "it is damaged (it names no song and difficulty the game has)" },
        { "a form of another program", r => With(r, "format", 2L), "it is not one of this game's replays (its row has form 2)" },
        { "no form", r => With(r, "format", "v1"), "it is not one of this game's replays (its row has no form the game writes)" },
        { "a song that is a number", r => With(r, "song", 12L), "it is damaged (its song is missing)" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_foreign_row_is_refused_with_its_reason(string what, Func<StoredRow, StoredRow> damage, string reason)
    {
        _ = what;
        var store = new MemoryPreferenceStore();
        var id = new ReplayBook(store).Save(Sample());
        var row = store.ReadRows(ReplayBook.TableName)[0];
        // The good row is replaced by its damaged copy, which keeps the same id unless the case
        // changes it, so Load can still find it.
        store.DeleteRows(ReplayBook.TableName);
        store.AddRow(damage(row));

        Assert.Null(new ReplayBook(store).Load(id, out var problem));
        Assert.Equal(reason, problem);
        // A row that doesn't exist gets its own reason, distinct from a damaged one.
        Assert.Null(new ReplayBook(store).Load(id + 1, out var none));
        Assert.Equal("there is no replay " + (id + 1), none);
    }

    /// <summary>
    /// Builds a new row with one value swapped and leaves the given row alone. A column the row
    /// doesn't have changes nothing.
    /// </summary>
    private static StoredRow With(StoredRow row, string column, object? value) =>
        new(row.Table, row.Values.Select(v => v.Key == column ? new KeyValuePair<string, object?>(column, value) : v));

    /// <summary>
    /// Changes one bit and encodes again, so the text remains valid base64 of the same length and
    /// only the digest can show the change. It needs at least three bytes.
    /// </summary>
    private static string Flip(string base64)
    {
        var bytes = Convert.FromBase64String(base64);
        bytes[2] ^= 0x01;
        return Convert.ToBase64String(bytes);
    }
}
