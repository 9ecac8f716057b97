/*
 * Checks step patterns and reads them as loops that repeat over the song's bars.
 */
namespace Beatrova.Content.Music.Composition;

/// <summary>Step patterns of 16 or 32 steps, cycled over the bars.</summary>
internal static class StepPattern
{
    public static void Validate(string pattern, string allowed, string field, bool allowEmpty = false)
    {
        if (allowEmpty && pattern.Length == 0)
        {
            return;
        }

        if (pattern.Length is not (16 or 32))
        {
            throw new FormatException($"{field}: a pattern has 16 or 32 steps, not {pattern.Length}.");
        }

        foreach (var c in pattern)
        {
            if (!allowed.Contains(c))
            {
                throw new FormatException($"{field}: unknown step '{c}' (allowed: {allowed}).");
            }
        }
    }

    /// <summary>
    /// A 32-step pattern spans two bars: bar 3, step 4 reads (48 + 4) % 32 = 20. The pattern must
    /// not be empty, since its length is the divisor.
    /// </summary>
    public static char At(string pattern, int bar, int step) =>
        pattern[((bar * MusicalClock.StepsPerBar) + step) % pattern.Length];
}
