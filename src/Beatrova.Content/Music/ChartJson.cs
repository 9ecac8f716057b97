/*
 * Builds a chart's JSON text by hand so that its layout is fixed: header fields one a line, then
 * each section with its events beneath. Write walks the sections and their events once and appends
 * to a single builder; strings go through JsonSerializer for quoting and escaping, numbers and
 * booleans through Num and Bool. FileSuffix and RelativePath name the place for a level's chart,
 * but nothing here touches the disk.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Beatrova.Content.Music;

/// <summary>Writes charts in the game's chart format, one event a line so the files stay readable in review.</summary>
public static class ChartJson
{
    public static string FileSuffix(ChartLevel level) => level switch
    {
        ChartLevel.Easy => "-easy",
        ChartLevel.Normal => "",
        ChartLevel.Hard => "-hard",
        _ => throw new ArgumentOutOfRangeException(nameof(level)),
    };

    /// <summary>Path of a chart below the content folder: Data/&lt;song&gt;/&lt;song&gt;&lt;suffix&gt;.json.</summary>
    public static string RelativePath(string song, ChartLevel level) => Path.Combine("Data", song, song + FileSuffix(level) + ".json");

    public static string Write(ChartSong chart)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"song\": {\n");
        sb.Append("    \"song\": ").Append(JsonSerializer.Serialize(chart.Song)).Append(",\n");
        sb.Append("    \"bpm\": ").Append(Num(chart.Bpm)).Append(",\n");
        sb.Append("    \"sections\": ").Append(Num(chart.Sections)).Append(",\n");
        sb.Append("    \"needsVoices\": ").Append(Bool(chart.NeedsVoices)).Append(",\n");
        sb.Append("    \"player1\": ").Append(JsonSerializer.Serialize(chart.Player1)).Append(",\n");
        sb.Append("    \"player2\": ").Append(JsonSerializer.Serialize(chart.Player2)).Append(",\n");
        sb.Append("    \"speed\": ").Append(Num(chart.Speed)).Append(",\n");
        sb.Append("    \"validScore\": ").Append(Bool(chart.ValidScore)).Append(",\n");
        sb.Append("    \"notes\": [");
        for (var i = 0; i < chart.Notes.Count; i++)
        {
            var s = chart.Notes[i];
            // The comma goes before each section but the first, as JSON allows none after the
            // last; the events below do the same.
            sb.Append(i == 0 ? "\n" : ",\n");
            sb.Append("      {\"lengthInSteps\": ").Append(Num(s.LengthInSteps))
                .Append(", \"bpm\": ").Append(Num(s.Bpm))
                .Append(", \"changeBPM\": ").Append(Bool(s.ChangeBPM))
                .Append(", \"mustHitSection\": ").Append(Bool(s.MustHitSection))
                .Append(", \"typeOfSection\": ").Append(Num(s.TypeOfSection))
                .Append(", \"sectionNotes\": [");
            for (var j = 0; j < s.SectionNotes.Count; j++)
            {
                var e = s.SectionNotes[j];
                sb.Append(j == 0 ? "\n" : ",\n");
                sb.Append("        [").Append(Num(e.TimeMs)).Append(", ").Append(Num(e.Lane)).Append(", ").Append(Num(e.HoldMs)).Append(']');
            }

            // A section without events closes on its own line as []}, otherwise the bracket moves
            // to a new line.
            sb.Append(s.SectionNotes.Count == 0 ? "]}" : "\n      ]}");
        }

        sb.Append(chart.Notes.Count == 0 ? "]\n" : "\n    ]\n");
        sb.Append("  }\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Rounds to three decimals and drops trailing zeros, so 1.0 becomes 1 and 1234.5678 becomes
    /// 1234.568; the invariant culture keeps the decimal point a dot under any system language.
    /// </summary>
    private static string Num(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Needed because bool.ToString gives True and False, which JSON does not accept.
    /// </summary>
    private static string Bool(bool value) => value ? "true" : "false";
}
