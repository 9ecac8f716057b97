/*
 * Reads both step formats through one path. Tags splits the text into key and value pairs; Read
 * sorts these into song tags and one dictionary per chart, with SmNotes giving an .sm chart the
 * same keys an .ssc chart has. Each chart then gets a name, a StepTiming from its own or the
 * song's tags, and its notes from Rows, which are passed through ChartNotes.Finish. A problem with
 * the file as a whole refuses it at once, while a ChartRefusedException from one chart adds a
 * refusal and the loop goes on. Clean also serves the other chart readers.
 */
using System.Globalization;
using System.Text;

namespace Beatrova.Game.SongData.Import;

/// <summary>
/// Reads the step formats: ".sm" (each chart one <c>#NOTES:</c> tag of six colon-separated
/// fields) and ".ssc" (song tags, then one block per chart from <c>#NOTEDATA:;</c>, whose own
/// timing tags replace the song's). Only four-panel charts (dance-single) are played; holds and
/// rolls are taps at their heads; mines, lifts, fakes and notes inside warps are left out.
/// </summary>
public static class StepChartReader
{
    private const string FourPanel = "dance-single";

    /// <summary>Panels of the other step types, for the line that refuses them.</summary>
    private static readonly Dictionary<string, int> s_panels = new(StringComparer.OrdinalIgnoreCase)
    {
        ["dance-double"] = 8,
        ["dance-couple"] = 8,
        ["dance-solo"] = 6,
        ["dance-threepanel"] = 3,
        ["dance-routine"] = 8,
        ["pump-single"] = 5,
        ["pump-halfdouble"] = 6,
        ["pump-double"] = 10,
        ["pump-couple"] = 10,
        ["kb7-single"] = 7,
        ["ez2-single"] = 5,
        ["para-single"] = 5,
        ["ds3ddx-single"] = 8,
        ["bm-single5"] = 6,
        ["bm-single7"] = 8,
        ["techno-single5"] = 5,
        ["techno-single8"] = 8,
        ["pnm-five"] = 5,
        ["pnm-nine"] = 9,
    };

    public static ChartFileRead Read(string fileName, string text, bool isSsc)
    {
        var tags = Tags(text);
        var song = new Dictionary<string, string>(StringComparer.Ordinal);
        var blocks = new List<Dictionary<string, string>>();
        Dictionary<string, string>? block = null;
        foreach (var (key, value) in tags)
        {
            // In .ssc the position decides the owner: tags before the first NOTEDATA belong to the
            // song, later ones to the latest block. A tag repeated within one owner keeps its last
            // value.
            if (isSsc)
            {
                if (key == "NOTEDATA")
                {
                    block = new Dictionary<string, string>(StringComparer.Ordinal);
                    blocks.Add(block);
                    continue;
                }

                (block ?? song)[key] = value;
                continue;
            }

            // In .sm each NOTES tag is a complete chart, and every other tag belongs to the song
            // wherever it stands. The charts are built only after this loop, so song tags that
            // follow a NOTES tag still count.
            if (key == "NOTES")
            {
                blocks.Add(SmNotes(value));
            }
            else
            {
                song[key] = value;
            }
        }

        if (blocks.Count == 0)
        {
            return ChartFileRead.RefusedWhole(fileName, tags.Count == 0 ? "not a step chart (no #TAG:value; lines)" : "no charts (no #NOTES)");
        }

        // Too many charts refuse the whole file; none are imported up to the limit.
        if (blocks.Count > ImportLimits.MaxChartsPerFile)
        {
            return ChartFileRead.RefusedWhole(fileName, $"{blocks.Count} charts in one file (at most {ImportLimits.MaxChartsPerFile})");
        }

        var title = Clean(Get(song, "TITLE"));
        if (title.Length == 0)
        {
            title = Path.GetFileNameWithoutExtension(fileName);
        }

        var artist = Clean(Get(song, "ARTIST"));
        var audio = Get(song, "MUSIC")?.Trim() ?? "";
        var charts = new List<ImportedChart>();
        var refused = new List<ChartRefusal>();
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (var index = 0; index < blocks.Count; index++)
        {
            var chart = blocks[index];
            // Named outside the try because the catch block needs the name. Refused charts take up
            // a name as well, so the numbering follows the place in the file.
            var difficulty = UniqueName(names, DifficultyName(chart), index);
            // The try sits inside the loop so that one refused chart does not cost the file its
            // other charts.
            try
            {
                var stepsType = Get(chart, "STEPSTYPE")?.Trim() ?? "";
                if (!stepsType.Equals(FourPanel, StringComparison.OrdinalIgnoreCase))
                {
                    throw new ChartRefusedException(OtherType(stepsType));
                }

                // A chart's own timing tags replace the song's; the older FREEZES is STOPS.
                string? Timing(string tag) => Get(chart, tag) ?? Get(song, tag);
                // Each tag falls back by itself: a chart with only its own BPMS still uses the
                // song's OFFSET. Only an absent tag falls back, as an empty one is not null.
                // Charts from .sm carry no timing tags, so theirs come from the song.
                var timing = StepTiming.Parse(Timing("OFFSET"), Timing("BPMS"), Timing("STOPS") ?? Timing("FREEZES"), Timing("DELAYS"), Timing("WARPS"), Timing("FAKES"));
                var notes = ChartNotes.Finish(Rows(Get(chart, "NOTES") ?? "", timing), out var merged);
                // The index in ScoreKey is the chart's place among all blocks, refused ones
                // included, so it tells apart charts that share the same text. An empty MUSIC tag
                // falls back to the song's audio, and a METER that is not a whole number gives
                // null.
                charts.Add(new ImportedChart
                {
                    FileName = fileName,
                    Format = isSsc ? "ssc" : "sm",
                    Title = title,
                    Artist = artist,
                    Difficulty = difficulty,
                    Meter = int.TryParse(Get(chart, "METER")?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var meter) ? meter : null,
                    AudioFile = Get(chart, "MUSIC")?.Trim() is { Length: > 0 } own ? own : audio,
                    Notes = notes,
                    ScoreKey = ImportedChart.KeyOf(text, index),
                    MergedNotes = merged,
                });
            }
            catch (ChartRefusedException ex)
            {
                refused.Add(new ChartRefusal(fileName, difficulty, ex.Message));
            }
        }

        return new ChartFileRead(fileName, charts, refused);
    }

    /// <summary>
    /// The file's <c>#KEY:value;</c> tags in order, keys in upper case, values trimmed, comments
    /// (<c>//</c> to the end of the line) left out. A value whose <c>;</c> is missing ends where
    /// a line starts with the next <c>#</c>.
    /// </summary>
    public static List<(string Key, string Value)> Tags(string text)
    {
        var tags = new List<(string, string)>();
        var value = new StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            var hash = text.IndexOf('#', i);
            if (hash < 0)
            {
                break;
            }

            var colon = -1;
            // The colon must come before the line ends and before any ';' or '#'; otherwise this
            // '#' does not open a tag. "#NOTEDATA:;" passes, with an empty value.
            for (var j = hash + 1; j < text.Length && text[j] is not ('\n' or ';' or '#'); j++)
            {
                if (text[j] == ':')
                {
                    colon = j;
                    break;
                }
            }

            if (colon < 0)
            {
                // Resumes just behind the rejected '#', so in "##TITLE:x;" the second one is still
                // found.
                i = hash + 1;
                continue;
            }

            var key = text[(hash + 1)..colon].Trim().ToUpperInvariant();
            value.Clear();
            var k = colon + 1;
            // True from a line break until the first character that is not white space. An
            // indented '#' thus also ends an unclosed value, while the one in "C# minor" stays
            // part of it.
            var lineStart = false;
            while (k < text.Length)
            {
                var c = text[k];
                if (c == ';')
                {
                    k++;
                    break;
                }

                if (c == '/' && k + 1 < text.Length && text[k + 1] == '/')
                {
                    // Stops at the line break without consuming it, so the break is still handled
                    // below and lineStart is set for the next line.
                    while (k < text.Length && text[k] != '\n')
                    {
                        k++;
                    }

                    continue;
                }

                if (c == '\n')
                {
                    lineStart = true;
                }
                else if (lineStart && c == '#')
                {
                    break;
                }
                else if (!char.IsWhiteSpace(c))
                {
                    lineStart = false;
                }

                value.Append(c);
                k++;
            }

            tags.Add((key, value.ToString().Trim()));
            // After a ';' k is already past it; after an unclosed value it rests on the next '#',
            // which the search then finds. k is beyond the colon in either case, so the loop
            // always moves forward.
            i = k;
        }

        return tags;
    }

    /// <summary>The note rows of a chart's data: measures split by commas, row i of N in measure m at beat 4m + 4i/N.</summary>
    private static List<ImportedNote> Rows(string data, StepTiming timing)
    {
        var notes = new List<ImportedNote>();
        var measure = 0;
        var rows = new List<string>(192);
        foreach (var measureText in data.Split(','))
        {
            rows.Clear();
            // The rows are collected before any is placed, because their number N decides the beat
            // of each one. Blank lines are dropped here and do not count towards N.
            foreach (var line in measureText.Split('\n'))
            {
                var row = PanelsOf(line);
                if (row.Length > 0)
                {
                    rows.Add(row);
                }
            }

            if (rows.Count > 192)
            {
                throw new ChartRefusedException($"measure {measure + 1} has {rows.Count} rows (at most 192)");
            }

            for (var i = 0; i < rows.Count; i++)
            {
                var row = rows[i];
                // The declared steps type is not relied on: a row of another width refuses the
                // chart, and the lane loop below can index all four characters.
                if (row.Length != 4)
                {
                    throw new ChartRefusedException($"a row of {row.Length} panels in measure {measure + 1}: not a four-panel chart");
                }

                // Row 6 of 16 in measure 2, both counted from 0, lies at beat 4 × 2 + 4 × 6 / 16 =
                // 9.5. The constant 4.0 keeps the division from being done in whole numbers.
                var at = StepTiming.Row((4.0 * measure) + (4.0 * i / rows.Count));
                for (var lane = 0; lane < 4; lane++)
                {
                    // Taps, and the heads of holds and rolls; tails, mines, lifts, fakes and keysounds are not notes to hit.
                    if (row[lane] is '1' or '2' or '4' && !timing.IsSkipped(at))
                    {
                        // The lanes of one row share the same position, so notes struck together
                        // get equal times.
                        notes.Add(new ImportedNote(timing.TimeMs(at), lane));
                        if (notes.Count > ImportLimits.MaxNotes)
                        {
                            throw new ChartRefusedException($"more than {ImportLimits.MaxNotes.ToString("N0", CultureInfo.InvariantCulture)} notes");
                        }
                    }
                }
            }

            // Counts empty measures too: nothing between two commas still moves what follows by
            // four beats.
            measure++;
        }

        return notes;
    }

    /// <summary>A row's panel characters, without whitespace and without keysound or modifier brackets.</summary>
    private static string PanelsOf(string line)
    {
        var trimmed = line.Trim();
        // Most work is avoided for a line without opening brackets, which needs no filtering and
        // is returned as trimmed.
        if (trimmed.Length == 0 || (trimmed.IndexOf('[', StringComparison.Ordinal) < 0 && trimmed.IndexOf('{', StringComparison.Ordinal) < 0))
        {
            return trimmed;
        }

        var sb = new StringBuilder(trimmed.Length);
        // Counts open brackets of both kinds together, and only characters at depth 0 are kept:
        // "1[12]00{x}0" becomes "1000". A stray closing bracket leaves the depth at 0, and an
        // unclosed opening one drops the rest of the line.
        var depth = 0;
        foreach (var c in trimmed)
        {
            if (c is '[' or '{')
            {
                depth++;
            }
            else if (c is ']' or '}')
            {
                depth = Math.Max(depth - 1, 0);
            }
            else if (depth == 0 && !char.IsWhiteSpace(c))
            {
                sb.Append(c);
            }
        }

        return sb.ToString();
    }

    /// <summary>The six fields of an .sm chart as the tags an .ssc chart has.</summary>
    private static Dictionary<string, string> SmNotes(string value)
    {
        // The last field is taken as the note data, however many there are. Each test below asks
        // for one field more than its index needs, so the note data is never also read as a
        // description, difficulty or meter. A value without colons gets an empty steps type, which
        // Read refuses.
        var fields = value.Split(':');
        var chart = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["NOTES"] = fields[^1],
            ["STEPSTYPE"] = fields.Length > 1 ? fields[0].Trim() : "",
        };
        if (fields.Length > 2)
        {
            chart["DESCRIPTION"] = fields[1].Trim();
        }

        if (fields.Length > 3)
        {
            chart["DIFFICULTY"] = fields[2].Trim();
        }

        if (fields.Length > 4)
        {
            chart["METER"] = fields[3].Trim();
        }

        return chart;
    }

    /// <summary>
    /// Only the first letter is left in upper case, so "HARD" becomes "Hard", and a missing
    /// difficulty becomes "Edit". The chart's own name, or else its description, is added for Edit
    /// charts only, as in "Edit: Finale"; a Hard chart stays "Hard".
    /// </summary>
    private static string DifficultyName(Dictionary<string, string> chart)
    {
        var difficulty = Clean(Get(chart, "DIFFICULTY"));
        var name = Clean(Get(chart, "CHARTNAME"));
        var description = Clean(Get(chart, "DESCRIPTION"));
        difficulty = difficulty.Length == 0 ? "Edit" : char.ToUpperInvariant(difficulty[0]) + difficulty[1..].ToLowerInvariant();
        var own = name.Length > 0 ? name : description;
        return difficulty == "Edit" && own.Length > 0 ? "Edit: " + own : difficulty;
    }

    /// <summary>Two charts of one file named alike get their place in the file added, so each can be chosen.</summary>
    private static string UniqueName(HashSet<string> names, string name, int index)
    {
        // A second "Hard" at index 3 becomes "Hard (4)". The set ignores case, so "HARD" and
        // "Hard" count as alike. The altered name is added too, so that later charts are compared
        // with it.
        var unique = names.Add(name) ? name : $"{name} ({index + 1})";
        names.Add(unique);
        return unique;
    }

    private static string OtherType(string stepsType)
    {
        if (stepsType.Length == 0)
        {
            return "the chart names no steps type";
        }

        var name = StepTiming.Cut(Clean(stepsType));
        // The table is searched with the full type text, ignoring case; the cleaned and shortened
        // form is only for display. A type that is not listed gets a message without a panel
        // count.
        return s_panels.TryGetValue(stepsType, out var panels)
            ? $"a {panels}-key chart ({name}): only four-key charts are played"
            : $"a {name} chart: only four-key (dance-single) charts are played";
    }

    private static string? Get(Dictionary<string, string> tags, string key) => tags.TryGetValue(key, out var value) ? value : null;

    /// <summary>A name from the file for the lists: one line, no control characters, not endless.</summary>
    internal static string Clean(string? text)
    {
        // Null and blank text both give "", so callers need only test the length to choose a
        // fallback.
        if (string.IsNullOrWhiteSpace(text))
        {
            return "";
        }

        var sb = new StringBuilder(Math.Min(text.Length, 80));
        foreach (var c in text)
        {
            if (sb.Length >= 80)
            {
                break;
            }

            // Line breaks and tabs are control characters and become spaces, which keeps the name
            // on one line. Both halves of a surrogate pair are replaced, so the cut at 80 cannot
            // leave half a character behind.
            sb.Append(char.IsControl(c) || char.IsSurrogate(c) ? ' ' : c);
        }

        return sb.ToString().Trim();
    }
}
