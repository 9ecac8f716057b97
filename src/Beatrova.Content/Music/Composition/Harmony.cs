/*
 * Turns the text of a key, scale or chord into semitone numbers through three independent lookups
 * that keep no state between calls. Key pitch classes and chord roots are wrapped into 0 to 11,
 * while chord intervals may pass the octave, as the ninth at 14 does. Text that is not recognised,
 * null or empty included, raises FormatException instead of falling back to a default.
 */
namespace Beatrova.Content.Music.Composition;

/// <summary>Keys, scales and roman-numeral chords.</summary>
internal static class Harmony
{
    /// <summary>
    /// Longer numerals stand before their own prefixes because ParseChord takes the first match:
    /// with "I" ahead of "IV", the text "IV" would leave "V" as its suffix. Entries pair by index
    /// with s_NumeralSteps.
    /// </summary>
    private static readonly string[] s_Numerals = ["VII", "VI", "V", "IV", "III", "II", "I"];
    private static readonly int[] s_NumeralSteps = [11, 9, 7, 5, 4, 2, 0];

    public static int KeyPitchClass(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            throw new FormatException("A key is required.");
        }

        var pc = char.ToUpperInvariant(key[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"Unknown key '{key}'."),
        };
        foreach (var c in key.AsSpan(1))
        {
            pc += c switch
            {
                '#' => 1,
                'b' => -1,
                _ => throw new FormatException($"Unknown key '{key}'."),
            };
        }

        // The remainder keeps the sign of pc, so "Cb" at -1 needs the added 12 to come out as 11.
        return ((pc % 12) + 12) % 12;
    }

    public static int[] ScaleIntervals(string scale) => scale switch
    {
        "major" => [0, 2, 4, 5, 7, 9, 11],
        "minor" => [0, 2, 3, 5, 7, 8, 10],
        "dorian" => [0, 2, 3, 5, 7, 9, 10],
        "mixolydian" => [0, 2, 4, 5, 7, 9, 10],
        "phrygian" => [0, 1, 3, 5, 7, 8, 10],
        "lydian" => [0, 2, 4, 6, 7, 9, 11],
        "harmonicMinor" => [0, 2, 3, 5, 7, 8, 11],
        _ => throw new FormatException($"Unknown scale '{scale}'."),
    };

    /// <summary>A chord as its root (semitones above the tonic) and its intervals above the root.</summary>
    public static ChordShape ParseChord(string text)
    {
        var s = text.AsSpan();
        var shift = 0;
        while (s.Length > 0 && (s[0] == 'b' || s[0] == '#'))
        {
            shift += s[0] == 'b' ? -1 : 1;
            s = s[1..];
        }

        for (var n = 0; n < s_Numerals.Length; n++)
        {
            var numeral = s_Numerals[n];
            if (s.Length < numeral.Length || !s[..numeral.Length].Equals(numeral, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            var written = s[..numeral.Length];
            // Case picks the third: "IV" is major, "iv" is minor, and a mix such as "Iv" leaves
            // the loop and throws.
            var upper = written.ToString() == numeral;
            var lowerNumeral = numeral.ToLowerInvariant();
            var lower = written.ToString() == lowerNumeral;
            if (!upper && !lower)
            {
                break;
            }

            var root = (((s_NumeralSteps[n] + shift) % 12) + 12) % 12;
            var suffix = s[numeral.Length..].ToString();
            int[] third = upper ? [0, 4, 7] : [0, 3, 7];
            // The sus, dim and + suffixes replace the triad, so case does not alter them. "bVII7"
            // gives root 10 with intervals 0, 4, 7, 10.
            int[] intervals = suffix switch
            {
                "" => third,
                "7" => [.. third, 10],
                "maj7" => [.. third, 11],
                "add9" => [.. third, 14],
                "9" => [.. third, 10, 14],
                "sus2" => [0, 2, 7],
                "sus4" => [0, 5, 7],
                "dim" => [0, 3, 6],
                "+" => [0, 4, 8],
                _ => throw new FormatException($"Unknown chord '{text}'."),
            };
            return new ChordShape(root, intervals);
        }

        throw new FormatException($"Unknown chord '{text}'.");
    }
}
