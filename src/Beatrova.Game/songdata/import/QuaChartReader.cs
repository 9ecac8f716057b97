/*
 * Turns one YAML mapping into a ChartFileRead with one chart or one refusal. Read parses the text,
 * refuses the whole file if it does not look like a chart, settles the difficulty name and then
 * calls Chart, which checks mode, timing points and objects in that order. List and Number fetch
 * nodes of the expected shape and throw ChartRefusedException otherwise. The catch in Read turns
 * such an exception into the refusal, so the methods below it only throw and never build refusals
 * themselves.
 */
using System.Globalization;

namespace Beatrova.Game.SongData.Import;

/// <summary>
/// Reads ".qua" charts: one chart per file, a YAML mapping with <c>Mode</c> (only <c>Keys4</c>
/// is played), <c>TimingPoints</c> (start time, tempo; checked, the notes do not depend on
/// them) and <c>HitObjects</c> (start time in ms, lane 1 to 4 from the left; a long note is a
/// tap at its start). A key holding its default may be left out: a missing start time is 0.
/// </summary>
public static class QuaChartReader
{
    public static ChartFileRead Read(string fileName, string text)
    {
        var difficulty = Path.GetFileNameWithoutExtension(fileName);
        // Parsing is inside the try as well, so a ChartRefusedException from YamlSubset also ends
        // as a refusal, named after the file because no DifficultyName is known yet.
        try
        {
            if (YamlSubset.Parse(text) is not YamlSubset.Mapping root || root.Entries.Count == 0)
            {
                return ChartFileRead.RefusedWhole(fileName, "not a .qua chart (no keys and values)");
            }

            // Either key is enough to go on: Chart takes an absent Mode as Keys4, and List takes
            // absent HitObjects as an empty list.
            if (root.Get("HitObjects") is null && root.Get("Mode") is null)
            {
                return ChartFileRead.RefusedWhole(fileName, "not a .qua chart (no Mode and no HitObjects)");
            }

            // The name must be settled before Chart runs, because the catch block uses it for
            // whatever Chart refuses.
            var name = StepChartReader.Clean(root.Text("DifficultyName"));
            if (name.Length > 0)
            {
                difficulty = name;
            }

            return new ChartFileRead(fileName, [Chart(fileName, text, root, difficulty)], []);
        }
        catch (ChartRefusedException ex)
        {
            return new ChartFileRead(fileName, [], [new ChartRefusal(fileName, difficulty, ex.Message)]);
        }
    }

    private static ImportedChart Chart(string fileName, string text, YamlSubset.Mapping root, string difficulty)
    {
        var mode = root.Text("Mode")?.Trim() ?? "Keys4";
        if (mode != "Keys4")
        {
            // "Keys7" is reported as a 7-key chart by cutting off the first four letters. A bare
            // "Keys" leaves no number to show, so it takes the second message.
            throw new ChartRefusedException(mode.StartsWith("Keys", StringComparison.Ordinal) && mode.Length > 4
                ? $"a {StepTiming.Cut(mode[4..])}-key chart ({StepTiming.Cut(mode)}): only four-key charts are played"
                : $"the mode {StepTiming.Cut(mode)}: only four-key (Keys4) charts are played");
        }

        var points = List(root, "TimingPoints");
        if (points.Count > ImportLimits.MaxTimingEntries)
        {
            throw new ChartRefusedException($"more than {ImportLimits.MaxTimingEntries.ToString("N0", CultureInfo.InvariantCulture)} timing points");
        }

        foreach (var point in points)
        {
            // The start time is used only in the message below, yet an unreadable one still
            // refuses the chart.
            var start = Number(point, "StartTime", 0, "a timing point's StartTime");
            // The default of 0 makes a missing Bpm fail the next test, so leaving it out is
            // refused, unlike a missing StartTime.
            var bpm = Number(point, "Bpm", 0, "a timing point's Bpm");
            // Written as !(bpm > 0) so that NaN is refused too; bpm <= 0 would let it through.
            if (!(bpm > 0) || bpm > ImportLimits.MaxBpm)
            {
                throw new ChartRefusedException($"a tempo of {ChartNotes.Number(bpm)} BPM at {ChartNotes.Ms(start)}");
            }
        }

        var objects = List(root, "HitObjects");
        // The limit applies to the objects as listed, before Finish merges any, and is tested
        // before the note list is allocated.
        if (objects.Count > ImportLimits.MaxNotes)
        {
            throw new ChartRefusedException($"{objects.Count.ToString("N0", CultureInfo.InvariantCulture)} notes (at most {ImportLimits.MaxNotes.ToString("N0", CultureInfo.InvariantCulture)})");
        }

        var notes = new List<ImportedNote>(objects.Count);
        foreach (var hit in objects)
        {
            var time = Number(hit, "StartTime", 0, "a hit object's StartTime");
            var lane = Number(hit, "Lane", 0, "a hit object's Lane");
            // Lane is read as a double, so a fraction such as 2.5 matches none of the four
            // constants and is refused, as is the 0 that stands for a missing Lane. The cast below
            // is therefore exact.
            if (lane is not (1 or 2 or 3 or 4))
            {
                throw new ChartRefusedException($"a note on lane {ChartNotes.Number(lane)} at {ChartNotes.Ms(time)} (four-key lanes are 1 to 4)");
            }

            // The file counts lanes from 1 and ImportedNote from 0, so lane 4 becomes 3.
            notes.Add(new ImportedNote(time, (int)lane - 1));
        }

        var kept = ChartNotes.Finish(notes, out var merged);
        var title = StepChartReader.Clean(root.Text("Title"));
        return new ImportedChart
        {
            FileName = fileName,
            Format = "qua",
            Title = title.Length > 0 ? title : Path.GetFileNameWithoutExtension(fileName),
            Artist = StepChartReader.Clean(root.Text("Artist")),
            Difficulty = difficulty,
            AudioFile = root.Text("AudioFile")?.Trim() ?? "",
            Notes = kept,
            ScoreKey = ImportedChart.KeyOf(text, 0),
            MergedNotes = merged,
        };
    }

    /// <summary>The mappings of a list under <paramref name="key"/>; an absent or empty list is none.</summary>
    private static List<YamlSubset.Mapping> List(YamlSubset.Mapping root, string key)
    {
        switch (root.Get(key))
        {
            case null:
            case YamlSubset.Scalar { Value: "" }:
                return [];
            case YamlSubset.Sequence seq:
                var list = new List<YamlSubset.Mapping>(seq.Items.Count);
                foreach (var item in seq.Items)
                {
                    // One entry of another shape refuses the whole chart; skipping it would
                    // silently drop a note or a tempo point.
                    list.Add(item as YamlSubset.Mapping ?? throw new ChartRefusedException($"an entry of {key} is not a set of keys and values"));
                }

                return list;
            default:
                throw new ChartRefusedException($"{key} is not a list");
        }
    }

    /// <summary>
    /// Returns the default only when the key is absent. A value that is present but not a number
    /// throws, with the caller's wording in the message, so a typing error is not mistaken for an
    /// omitted default.
    /// </summary>
    private static double Number(YamlSubset.Mapping map, string key, double missing, string what)
    {
        var node = map.Get(key);
        if (node is null)
        {
            return missing;
        }

        if (node is not YamlSubset.Scalar s || !YamlSubset.TryNumber(s.Value, out var value))
        {
            throw new ChartRefusedException($"{what} is not a number ('{StepTiming.Cut((node as YamlSubset.Scalar)?.Value ?? "a list")}')");
        }

        return value;
    }
}
