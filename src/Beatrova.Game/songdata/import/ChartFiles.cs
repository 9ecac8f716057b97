namespace Beatrova.Game.SongData.Import;

/// <summary>The community chart formats read, told apart by their file endings.</summary>
public static class ChartFiles
{
    /// <summary>File endings of the chart formats, in lower case.</summary>
    public static readonly IReadOnlyList<string> Extensions = [".sm", ".ssc", ".osu", ".qua"];

    /// <summary>Whether the file's ending is one of the chart formats (letter case ignored).</summary>
    public static bool IsChartFile(string path) => FormatOf(path) is not null;

    /// <summary>"sm", "ssc", "osu" or "qua"; null for any other ending.</summary>
    public static string? FormatOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".sm" => "sm",
        ".ssc" => "ssc",
        ".osu" => "osu",
        ".qua" => "qua",
        _ => null,
    };

    /// <summary>
    /// Reads the text of a chart file named <paramref name="fileName"/>. Never throws for what
    /// the text holds: every chart comes back read or refused with its reason.
    /// </summary>
    public static ChartFileRead Read(string fileName, string text)
    {
        if (text.Length > ImportLimits.MaxChartFileBytes)
        {
            return ChartFileRead.RefusedWhole(fileName, $"{text.Length / (1024 * 1024)} MB of text, larger than any chart");
        }

        if (text.Contains('\0', StringComparison.Ordinal))
        {
            return ChartFileRead.RefusedWhole(fileName, "not a text file");
        }

        return FormatOf(fileName) switch
        {
            "sm" => StepChartReader.Read(fileName, text, isSsc: false),
            "ssc" => StepChartReader.Read(fileName, text, isSsc: true),
            "osu" => ManiaChartReader.Read(fileName, text),
            "qua" => QuaChartReader.Read(fileName, text),
            _ => ChartFileRead.RefusedWhole(fileName, "not a chart file (.sm, .ssc, .osu or .qua)"),
        };
    }
}
