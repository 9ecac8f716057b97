/*
 * Estimates the storage one replay takes by simulating key play on the charts and summing the
 * sizes of the resulting row's values. Run goes through the songs and their three difficulties,
 * has KeyPresses turn each chart's JSON into a time-ordered press list, and passes a Replay
 * holding it to RowBytes. Only the largest row is judged against the goal; the average is reported
 * beside it. No database is written.
 */
using System.Text;
using System.Text.Json;
using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Device;

namespace Beatrova.Benchmarks;

/// <summary>
/// How much a song's replay row takes in prefs.db: every shipped chart at every difficulty played
/// by keys (each player note pressed within ±60 ms, let go after 40 ms or at its hold's end, one
/// stray press in twenty notes), its row as the replay book writes it.
/// </summary>
public static class ReplaySizeFigure
{
    /// <summary>
    /// The limit is inclusive: a row of exactly 8192 bytes meets it.
    /// </summary>
    public const int GoalBytes = 8 * 1024;

    public static IEnumerable<Figure> Run(BenchContent content, Action<string> say)
    {
        var largest = (Bytes: 0, Chart: "", Presses: 0);
        var total = 0L;
        var rows = 0;
        // Distinct keeps the tutorial from being counted twice if the week table lists it too.
        foreach (var song in WeekTable.SongNames.Prepend(WeekTable.TutorialSong).Distinct())
        {
            foreach (var mode in new[] { SongMode.NORMAL, SongMode.HARD, SongMode.CRAZY })
            {
                var path = ReadData.GetChartPath(song, mode);
                // The seed is the chart's position in the run, starting at 1, so adding or
                // reordering songs changes the presses simulated for later charts.
                var presses = KeyPresses(File.ReadAllText(Path.Combine(content.ContentRoot, path + ".json")), new SeededRandom((ulong)rows + 1));
                // Apart from the song, mode, presses and the Perfect count taken from them, the
                // fields are the same for each chart, so size differences come from those.
                var bytes = RowBytes(new Replay
                {
                    Id = 50,
                    Song = song,
                    Mode = mode,
                    ChartHash = "0123456789abcdef",
                    Version = "1.0.0",
                    Seed = ulong.MaxValue / 3,
                    Presses = presses,
                    Perfect = presses.Count / 2,
                    Accuracy = 97.1234,
                    Player1Point = 1234,
                    Player2Point = -567,
                    Won = true,
                    PlayedAt = "2027-01-01T05:00:00Z",
                });
                total += bytes;
                rows++;
                if (bytes > largest.Bytes)
                {
                    largest = (bytes, song + " " + mode, presses.Count);
                }
            }
        }

        // The average is cut to whole bytes before it becomes KiB: 10000 bytes over 3 rows gives
        // 3333, shown as 3.3.
        say($"replay rows: {rows} charts, {total / rows / 1024.0:0.0} KiB on average, largest {largest.Chart}: {largest.Bytes / 1024.0:0.0} KiB for {largest.Presses} presses");
        yield return new Figure(
            "a song's replay row in prefs.db (largest of every shipped chart, key play)",
            $"{largest.Bytes / 1024.0:0.0} KiB",
            $"≤ {GoalBytes / 1024} KiB (a few KB)",
            largest.Bytes <= GoalBytes,
            $"{largest.Chart}, {largest.Presses} presses ({(double)largest.Bytes / largest.Presses:0.0} bytes a press with the row's other fields); {rows} charts, {total / rows / 1024.0:0.0} KiB on average");
    }

    /// <summary>The bytes a row's values take: text as UTF-8, numbers as eight bytes.</summary>
    private static int RowBytes(Replay replay)
    {
        var bytes = 0;
        foreach (var (_, value) in ReplayBook.ToRow(replay).Values)
        {
            // Anything that is not a string, null included, counts as eight bytes; column names
            // are left out.
            bytes += value is string text ? Encoding.UTF8.GetByteCount(text) : 8;
        }

        return bytes;
    }

    /// <summary>
    /// Press and release are separate entries, so a note adds two to the count, or four with a
    /// stray press.
    /// </summary>
    private static List<LanePress> KeyPresses(string chartText, SeededRandom random)
    {
        using var doc = JsonDocument.Parse(chartText);
        var presses = new List<LanePress>();
        foreach (var section in doc.RootElement.GetProperty("song").GetProperty("notes").EnumerateArray())
        {
            // Only sections the player must hit count; one without the flag is skipped like one
            // where it is false.
            if (!section.TryGetProperty("mustHitSection", out var side) || !side.GetBoolean())
            {
                continue;
            }

            foreach (var ev in section.GetProperty("sectionNotes").EnumerateArray())
            {
                // Chart times are in milliseconds: 1500 becomes 1.5 s, then lands between about
                // 1.44 and 1.56 s.
                var at = (ev[0].GetDouble() / 1000) + random.Range(-0.06f, 0.06f);
                // The low two bits fold the lane number onto four lanes, so 6 becomes 2.
                var lane = (NotePos)(ev[1].GetInt32() & 3);
                var hold = ev.GetArrayLength() > 2 ? ev[2].GetDouble() / 1000 : 0;
                presses.Add(new LanePress(lane, true, at, PressSource.KEY));
                // The hold runs from the shifted press, not the charted time: a 500 ms hold is let
                // go 0.5 s after it, and a plain note after 0.04 s.
                presses.Add(new LanePress(lane, false, at + Math.Max(0.04, hold), PressSource.KEY));
                if (random.Range(0, 20) == 0)
                {
                    presses.Add(new LanePress((NotePos)random.Range(0, 4), true, at + 0.2, PressSource.KEY));
                    presses.Add(new LanePress((NotePos)random.Range(0, 4), false, at + 0.25, PressSource.KEY));
                }
            }
        }

        // Entries are added note by note, so a hold's release or a stray can be later than the
        // next note's press: a hold from 1.0 to 2.0 s spans a note at 1.25 s.
        presses.Sort((a, b) => a.SongTime.CompareTo(b.SongTime));
        return presses;
    }
}
