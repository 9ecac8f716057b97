using System.Globalization;
using System.Text.Json.Nodes;

namespace Beatrova.Benchmarks;

/// <summary>
/// A chart made <see cref="Factor"/> times as dense as a shipped one, for load figures: after each
/// event come <see cref="Factor"/> − 1 more, a tenth of the gap to the next sixteenth apart, each
/// on the next lane round. (The game drops a player's events that crowd one lane; the opponent's
/// it keeps all, so the notes on screen grow many times.)
/// </summary>
public static class DenseChart
{
    public const int Factor = 10;

    public static string Make(string chartJson, double bpm)
    {
        var root = JsonNode.Parse(chartJson)!;
        var step = 60000.0 / bpm / 4;
        foreach (var section in root["song"]!["notes"]!.AsArray())
        {
            var events = section!["sectionNotes"]!.AsArray();
            var added = new List<JsonNode>();
            foreach (var ev in events)
            {
                var time = ev![0]!.GetValue<double>();
                var lane = ev[1]!.GetValue<int>();
                for (var k = 1; k < Factor; k++)
                {
                    added.Add(new JsonArray(Math.Round(time + (k * step / Factor), 3), (lane + k) % 4, 0));
                }
            }

            foreach (var ev in added)
            {
                events.Add(ev);
            }
        }

        return root.ToJsonString();
    }

    /// <summary>The chart's tempo, from its "bpm".</summary>
    public static double Bpm(string chartJson) =>
        double.Parse(JsonNode.Parse(chartJson)!["song"]!["bpm"]!.ToJsonString(), CultureInfo.InvariantCulture);
}
