/*
 * Builds chart JSON for tests and thickens existing charts. Of writes a whole song at a fixed 150
 * bpm from sections of events, Lane makes the events for one section with a single lane code, and
 * Densified parses a finished chart and returns a new text with extra events.
 */
using System.Globalization;
using System.Text;

namespace Beatrova.Tests.TestSupport;

/// <summary>Writes chart texts for tests: sections of events given as (time ms, lane code, hold ms).</summary>
public static class ChartText
{
    /// <summary>
    /// Each event becomes [time, code, hold], with numbers in the invariant culture so that a
    /// decimal comma can't break the JSON. The song name goes in as given and must need no
    /// escaping.
    /// </summary>
    public static string Of(string songName, params (bool MustHit, (double Time, int Code, double Hold)[] Events)[] sections)
    {
        var text = new StringBuilder();
        text.Append("{\"song\":{\"song\":\"").Append(songName)
            .Append("\",\"bpm\":150,\"sections\":").Append(sections.Length.ToString(CultureInfo.InvariantCulture))
            .Append(",\"needsVoices\":true,\"player1\":\"Rio\",\"player2\":\"Vela\",\"speed\":2.5,\"validScore\":true,\"notes\":[");
        for (var i = 0; i < sections.Length; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }

            text.Append("{\"lengthInSteps\":16,\"bpm\":150,\"changeBPM\":false,\"typeOfSection\":0,\"mustHitSection\":")
                .Append(sections[i].MustHit ? "true" : "false").Append(",\"sectionNotes\":[");
            var events = sections[i].Events;
            for (var j = 0; j < events.Length; j++)
            {
                if (j > 0)
                {
                    text.Append(',');
                }

                text.Append('[').Append(events[j].Time.ToString(CultureInfo.InvariantCulture)).Append(',')
                    .Append(events[j].Code.ToString(CultureInfo.InvariantCulture)).Append(',')
                    .Append(events[j].Hold.ToString(CultureInfo.InvariantCulture)).Append(']');
            }

            text.Append("]}");
        }

        return text.Append("]}}").ToString();
    }

    /// <summary>
    /// Events without a hold: Lane(2, 500, 900) gives [500,2,0] and [900,2,0] in the chart.
    /// </summary>
    public static (double, int, double)[] Lane(int code, params double[] times) => [.. times.Select(t => (t, code, 0.0))];

    /// <summary>
    /// A chart <paramref name="factor"/> times as dense: after each event come factor − 1 more, a
    /// tenth of a sixteenth (at the chart's tempo) apart, each on the next lane round.
    /// </summary>
    public static string Densified(string chartJson, int factor)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(chartJson)!;
        // Length of a sixteenth in milliseconds: at 150 bpm, 60000 / 150 / 4 = 100.
        var step = 60000.0 / root["song"]!["bpm"]!.GetValue<double>() / 4;
        foreach (var section in root["song"]!["notes"]!.AsArray())
        {
            var events = section!["sectionNotes"]!.AsArray();
            // New events are gathered apart, because the array can't be changed while it is being
            // enumerated.
            var added = new List<System.Text.Json.Nodes.JsonNode>();
            foreach (var ev in events)
            {
                var time = ev![0]!.GetValue<double>();
                var lane = ev[1]!.GetValue<int>();
                for (var k = 1; k < factor; k++)
                {
                    // The spacing is step / factor: with a step of 100 and factor 4, an event at
                    // 500 on lane 3 adds 525, 550 and 575 on lanes 0, 1 and 2. A factor of 1 or
                    // less adds nothing.
                    added.Add(new System.Text.Json.Nodes.JsonArray(Math.Round(time + (k * step / factor), 3), (lane + k) % 4, 0));
                }
            }

            // Added events go after the section's existing ones, so the array is no longer in time
            // order.
            added.ForEach(events.Add);
        }

        return root.ToJsonString();
    }
}
