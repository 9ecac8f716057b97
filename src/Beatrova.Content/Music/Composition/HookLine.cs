using System.Globalization;

namespace Beatrova.Content.Music.Composition;

/// <summary>A written lead line: "degree:steps" tokens, r for a rest.</summary>
internal static class HookLine
{
    /// <summary>Each token as (degree or null for a rest, steps).</summary>
    public static List<(int? Degree, int Steps)> Parse(string text)
    {
        var result = new List<(int?, int)>();
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split(':');
            if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var steps) || steps < 1)
            {
                throw new FormatException($"Hook token '{token}' is not degree:steps.");
            }

            if (parts[0] == "r")
            {
                result.Add((null, steps));
            }
            else if (int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var degree))
            {
                // Written 1-based like a musician counts; stored 0-based.
                result.Add((degree - 1, steps));
            }
            else
            {
                throw new FormatException($"Hook token '{token}' has no degree.");
            }
        }

        return result;
    }
}
