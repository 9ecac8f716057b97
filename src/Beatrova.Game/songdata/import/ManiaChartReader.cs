/*
 * Turns the text of one key chart into a ChartFileRead that holds either one chart or one refusal.
 * Read is the way in: it calls Parse and turns a ChartRefusedException thrown there into a refusal
 * under the difficulty name known by then. Parse first sorts the lines by section into header
 * values, timing rows and object rows, and only afterwards checks mode, key count, timing and
 * objects, in that order, so the first failing check supplies the message. No state is kept
 * between calls.
 */
using System.Globalization;
using Beatrova.Platform.Device;

namespace Beatrova.Game.SongData.Import;

/// <summary>
/// Reads ".osu" key charts: one chart per file, sections in brackets of <c>Key: Value</c> lines
/// and comma-separated rows. Only mode 3 with four keys (<c>CircleSize:4</c>) is played. A hit
/// object's column is <c>floor(x · 4 / 512)</c>; a hold is a tap at its start. Object times are
/// milliseconds of the audio and do not depend on the timing points, which are only checked.
/// </summary>
public static class ManiaChartReader
{
    private const string Header = "osu file format v";

    public static ChartFileRead Read(string fileName, string text)
    {
        // The file name stands in until Parse has read a Version. Passing it by ref lets the catch
        // block name the refusal after that Version, although Parse then returns nothing.
        var difficulty = Path.GetFileNameWithoutExtension(fileName);
        try
        {
            return Parse(fileName, text, ref difficulty);
        }
        catch (ChartRefusedException ex)
        {
            return new ChartFileRead(fileName, [], [new ChartRefusal(fileName, difficulty, ex.Message)]);
        }
    }

    private static ChartFileRead Parse(string fileName, string text, ref string difficulty)
    {
        var lines = text.Split('\n');
        var first = 0;
        // Trim does not treat the byte order mark as white space, so it is taken off separately;
        // otherwise a marked first line would fail the header test.
        while (first < lines.Length && lines[first].Trim().TrimStart('\uFEFF').Length == 0)
        {
            first++;
        }

        if (first == lines.Length || !lines[first].Trim().TrimStart('\uFEFF').StartsWith(Header, StringComparison.Ordinal))
        {
            return ChartFileRead.RefusedWhole(fileName, "not an .osu chart (it does not start with \"" + Header + "N\")");
        }

        // Keys are stored as "Section.Key", so the same key in two sections does not collide.
        // Lookup ignores case, and a repeated key keeps its last value.
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var timing = new List<string>();
        var objects = new List<(string Line, int Number)>();
        var section = "";
        for (var n = first + 1; n < lines.Length; n++)
        {
            // Splitting on '\n' leaves a '\r' at the end of lines from Windows files; this Trim
            // removes it, which the test for a closing ']' relies on.
            var line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal))
            {
                continue;
            }

            if (line[0] == '[' && line[^1] == ']')
            {
                section = line[1..^1].Trim();
                continue;
            }

            switch (section)
            {
                case "General" or "Metadata" or "Difficulty":
                    // The first colon divides key and value, so "Title:Re: Start" gives "Re:
                    // Start". A line without a colon, or with nothing before it, is passed over.
                    var colon = line.IndexOf(':', StringComparison.Ordinal);
                    if (colon > 0)
                    {
                        values[section + "." + line[..colon].Trim()] = line[(colon + 1)..].Trim();
                    }

                    break;
                case "TimingPoints":
                    timing.Add(line);
                    break;
                case "HitObjects":
                    // n counts from zero, so n + 1 is the line number an editor shows; it is kept
                    // for the refusal message.
                    objects.Add((line, n + 1));
                    break;
            }
        }

        var title = StepChartReader.Clean(Value(values, "Metadata.Title"));
        if (title.Length == 0)
        {
            title = Path.GetFileNameWithoutExtension(fileName);
        }

        var version = StepChartReader.Clean(Value(values, "Metadata.Version"));
        if (version.Length > 0)
        {
            difficulty = version;
        }

        // A missing Mode counts as mode 0 and is therefore refused as a circles chart.
        var mode = Value(values, "General.Mode")?.Trim() ?? "0";
        if (mode != "3")
        {
            throw new ChartRefusedException(mode switch
            {
                "0" => "not a key chart (mode 0, circles)",
                "1" => "not a key chart (mode 1, drums)",
                "2" => "not a key chart (mode 2, catching)",
                _ => $"not a key chart (mode {StepTiming.Cut(mode)})",
            });
        }

        var keysText = Value(values, "Difficulty.CircleSize")?.Trim();
        if (!NumberText.TryParseDouble(keysText, out var keys) || !double.IsFinite(keys))
        {
            throw new ChartRefusedException("the chart does not say how many keys it has (no CircleSize)");
        }

        if (keys != 4)
        {
            throw new ChartRefusedException($"a {ChartNotes.Number(keys)}-key chart: only four-key charts are played");
        }

        CheckTiming(timing);
        var notes = new List<ImportedNote>(objects.Count);
        foreach (var (line, number) in objects)
        {
            var fields = line.Split(',');
            // Column 0 is x, 2 the time and 3 the type; later columns are not read. One unreadable
            // row refuses the whole chart, even if its type would have been passed over below.
            if (fields.Length < 4
                || !NumberText.TryParseDouble(fields[0].Trim(), out var x) || !double.IsFinite(x)
                || !NumberText.TryParseDouble(fields[2].Trim(), out var time)
                || !int.TryParse(fields[3].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var type))
            {
                throw new ChartRefusedException($"hit object on line {number} does not read ('{StepTiming.Cut(line)}')");
            }

            // A note (1) or a hold (128); other kinds do not occur in key charts and are not hit.
            if ((type & (1 | 128)) == 0)
            {
                // The type is a set of bits: 5 (4 + 1) contains bit 1 and is kept, while 2 or 8
                // contains neither bit and adds no note.
                continue;
            }

            // x = 192 gives 1.5 and so lane 1; x = 448 gives 3.5 and so lane 3. The clamp puts x =
            // 512, which would give 4, into lane 3 and a negative x into lane 0, and it runs
            // before the cast so a huge x cannot overflow the int.
            var lane = (int)Math.Clamp(Math.Floor(x * 4 / 512), 0, 3);
            notes.Add(new ImportedNote(time, lane));
            // Testing after each addition stops an oversized file early, with the list at most one
            // note over the limit.
            if (notes.Count > ImportLimits.MaxNotes)
            {
                throw new ChartRefusedException($"more than {ImportLimits.MaxNotes.ToString("N0", CultureInfo.InvariantCulture)} notes");
            }
        }

        var kept = ChartNotes.Finish(notes, out var merged);
        // The score key is made from the whole text with index 0, as the file holds one chart. A
        // missing audio name becomes an empty string, not null.
        var chart = new ImportedChart
        {
            FileName = fileName,
            Format = "osu",
            Title = title,
            Artist = StepChartReader.Clean(Value(values, "Metadata.Artist")),
            Difficulty = difficulty,
            Meter = null,
            AudioFile = Value(values, "General.AudioFilename")?.Trim() ?? "",
            Notes = kept,
            ScoreKey = ImportedChart.KeyOf(text, 0),
            MergedNotes = merged,
        };
        return new ChartFileRead(fileName, [chart], []);
    }

    /// <summary>Tempo points must be readable and sane even though the notes' times do not depend on them.</summary>
    private static void CheckTiming(List<string> timing)
    {
        if (timing.Count > ImportLimits.MaxTimingEntries)
        {
            throw new ChartRefusedException($"more than {ImportLimits.MaxTimingEntries.ToString("N0", CultureInfo.InvariantCulture)} timing points");
        }

        foreach (var line in timing)
        {
            var fields = line.Split(',');
            // An infinite beat length gets through here but not past the tempo check below, where
            // 60,000 divided by it is 0 and so under 0.001.
            if (fields.Length < 2 || !NumberText.TryParseDouble(fields[0].Trim(), out var time) || !double.IsFinite(time)
                || !NumberText.TryParseDouble(fields[1].Trim(), out var beatLength) || double.IsNaN(beatLength))
            {
                throw new ChartRefusedException($"a timing point does not read ('{StepTiming.Cut(line)}')");
            }

            // Points that set the tempo (uninherited, the default) give milliseconds per beat.
            var uninherited = fields.Length < 7 || fields[6].Trim() != "0";
            // 500 ms per beat is 60,000 / 500 = 120 BPM. Zero and negative lengths are caught by
            // the first test, and the message then says "no" in place of a number.
            if (uninherited && (!(beatLength > 0) || 60_000 / beatLength > ImportLimits.MaxBpm || 60_000 / beatLength < 0.001))
            {
                throw new ChartRefusedException($"a tempo of {(beatLength > 0 ? ChartNotes.Number(60_000 / beatLength) : "no")} BPM at {ChartNotes.Ms(time)}");
            }
        }
    }

    /// <summary>
    /// Gives null for a missing key but "" for an empty value, so the callers' ?? defaults apply
    /// only when the key is absent.
    /// </summary>
    private static string? Value(Dictionary<string, string> values, string key) => values.TryGetValue(key, out var value) ? value : null;
}
