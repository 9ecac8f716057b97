using System.Text.Json;
using Beatrova.Platform.Resources;

namespace Beatrova.Tests.Playthrough;

/// <summary>
/// The presses a player makes for a chart: every event of the player's sections, in time order,
/// read straight from the chart file. Two events closer than 0.2 s on one lane show as one note,
/// so they take one press.
/// </summary>
public static class ChartPresses
{
    /// <summary>The keys of the lanes LEFT, DOWN, UP and RIGHT.</summary>
    public static readonly string[] LaneKeys = ["Left", "Down", "Up", "Right"];

    private const double CrowdingMs = 200;

    /// <summary>The chart of <paramref name="song"/> at <paramref name="suffix"/> ("-easy", "" or "-hard") in the repository's content folder.</summary>
    public static string ChartPath(string song, string suffix)
    {
        var content = ResourceStore.FindContentFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);
        return Path.Combine(content, "Data", song, song + suffix + ".json");
    }

    /// <summary>The presses of a chart file: milliseconds after the audio starts, and the lane's key.</summary>
    public static List<Press> Read(string chartPath)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(chartPath));
        var events = new List<Press>();
        foreach (var section in doc.RootElement.GetProperty("song").GetProperty("notes").EnumerateArray())
        {
            if (!section.GetProperty("mustHitSection").GetBoolean())
            {
                continue;
            }

            foreach (var e in section.GetProperty("sectionNotes").EnumerateArray())
            {
                var lane = e[1].GetInt32();
                events.Add(new Press(e[0].GetDouble(), lane is >= 0 and <= 3 ? lane : 0));
            }
        }

        events.Sort((a, b) => a.TimeMs.CompareTo(b.TimeMs));
        var kept = new List<Press>(events.Count);
        foreach (var e in events)
        {
            if (!kept.Exists(k => k.Lane == e.Lane && Math.Abs(k.TimeMs - e.TimeMs) < CrowdingMs))
            {
                kept.Add(e);
            }
        }

        return kept;
    }

    public readonly record struct Press(double TimeMs, int Lane)
    {
        public string Key => LaneKeys[Lane];
    }
}
