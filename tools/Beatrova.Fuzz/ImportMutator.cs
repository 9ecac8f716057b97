/*
 * Damages the text of a community chart file without parsing it, so it works on whatever format
 * the text has. Mutate applies the asked kind through Apply, sometimes a second random one on the
 * result, and returns the text with a list of steps. Apply works on characters, on lines split at
 * the newline, or on the number spans that NumberSpans finds. The only state is the random
 * service, whose calls must keep their order for a seed to give the same text again.
 */
using System.Globalization;
using System.Text;
using Beatrova.Platform.Device;

namespace Beatrova.Fuzz;

/// <summary>
/// Damages a community chart file's text the ways such files get damaged or made up: flipped
/// characters, a cut-off file, numbers too large or not numbers, another key count or mode, a
/// line repeated thousands of times (a stack of notes), deep indentation, a huge line, garbage
/// and lone surrogates. Every choice comes from the random service, so a seed and a case
/// number make the same text again.
/// </summary>
public sealed class ImportMutator(IRandomService random)
{
    /// <summary>
    /// Apply has no case named "line shuffle"; its default branch does that one, and would do the
    /// same for an unknown name.
    /// </summary>
    public static readonly IReadOnlyList<string> Kinds =
    [
        "character flips", "truncation", "number swap", "key count", "line flood", "deep nesting",
        "huge line", "garbage", "lone surrogate", "line shuffle",
    ];

    private static readonly string[] s_numbers =
    [
        "0", "-0", "-1", "1e308", "-1e308", "1e309", "NaN", "Infinity", "-Infinity", "1e-300", "99999999999999999999",
        "2147483648", "-2147483649", "0.0000001", "1e12", "abc", "", "1,5", "0x10", ".nan", "∞",
    ];

    /// <summary>
    /// Entries of two shapes: those with a colon replace a whole line that starts with the same
    /// key, and those with a hyphen and no colon replace the words dance-single.
    /// </summary>
    private static readonly string[] s_keyCounts =
    [
        "CircleSize:5", "CircleSize:7", "CircleSize:0", "CircleSize:-4", "CircleSize:4.5", "Mode: 0", "Mode: 1",
        "Mode: Keys7", "Mode: Keys5", "Mode:", "dance-double", "pump-single", "kb7-single", "dance-solo", "Lane: 5", "Lane: 0",
    ];

    /// <summary>The longest text a case makes: a little past what the readers take.</summary>
    public const long MaxTextLength = 12L * 1024 * 1024;

    public FuzzInput Mutate(string text, string kind)
    {
        var steps = new List<string>();
        var result = Apply(text, kind, steps);

        // Some cases pile a second change on top.
        if (random.Range(0, 3) == 0)
        {
            // Any kind may come up, the first one included, and the text may be empty by now, so
            // each kind has to cope with that.
            result = Apply(result, Kinds[random.Range(0, Kinds.Count)], steps);
        }

        return new FuzzInput(result, steps);
    }

    private string Apply(string text, string kind, List<string> steps)
    {
        switch (kind)
        {
            case "character flips":
                {
                    var chars = text.ToCharArray();
                    var n = 1 + random.Range(0, 8);
                    // The length check covers an empty text, for which there is no position to
                    // pick.
                    for (var i = 0; i < n && chars.Length > 0; i++)
                    {
                        var at = random.Range(0, chars.Length);
                        // Flips one of the low seven bits, so an ASCII character stays ASCII: bit
                        // 5 turns 'A' into 'a'. A newline can appear or vanish this way, which
                        // joins or splits lines.
                        chars[at] = (char)(chars[at] ^ (1 << random.Range(0, 7)));
                    }

                    steps.Add($"{kind}: {n}");
                    return new string(chars);
                }

            case "truncation":
                {
                    var at = random.Range(0, text.Length + 1);
                    steps.Add($"{kind} at {at}");
                    return text[..at];
                }

            case "number swap":
                {
                    var numbers = NumberSpans(text);
                    // Returns the text unchanged and records no step.
                    if (numbers.Count == 0)
                    {
                        return text;
                    }

                    var sb = new StringBuilder(text);
                    var n = 1 + random.Range(0, 3);
                    for (var i = 0; i < n; i++)
                    {
                        var (start, length) = numbers[random.Range(0, numbers.Count)];
                        var with = s_numbers[random.Range(0, s_numbers.Length)];
                        var current = sb.ToString();
                        steps.Add($"{kind}: '{current.Substring(start, length)}' at {start} → '{with}'");
                        sb.Clear().Append(current, 0, start).Append(with).Append(current, start + length, current.Length - start - length);
                        // A replacement of another length shifts what follows, so the old spans no
                        // longer fit. It may also bring in no number at all, such as "abc", and
                        // the list can then be empty.
                        numbers = NumberSpans(sb.ToString());
                        if (numbers.Count == 0)
                        {
                            break;
                        }
                    }

                    return sb.ToString();
                }

            case "key count":
                {
                    var with = s_keyCounts[random.Range(0, s_keyCounts.Length)];
                    // "CircleSize:-4" gives the key "CircleSize" and "dance-double" gives itself.
                    // Cutting at the colon matters, because a hyphen left in the key marks the
                    // second shape below.
                    var key = with[..(with.IndexOf(':', StringComparison.Ordinal) is var c and >= 0 ? c : with.Length)];
                    var lines = text.Split('\n');
                    for (var i = 0; i < lines.Length; i++)
                    {
                        if (lines[i].TrimStart().StartsWith(key, StringComparison.Ordinal) || (key.Contains('-', StringComparison.Ordinal) && lines[i].Contains("dance-single", StringComparison.Ordinal)))
                        {
                            var indent = lines[i][..(lines[i].Length - lines[i].TrimStart().Length)];
                            // Keeps the indentation, so "  Mode: 3" becomes "  Mode: Keys7". The
                            // first matching line is changed and the loop ends; with no match the
                            // text stays as it was and no step is added.
                            lines[i] = indent + (key.Contains('-', StringComparison.Ordinal) ? lines[i].TrimStart().Replace("dance-single", with, StringComparison.Ordinal) : with);
                            steps.Add($"{kind}: line {i + 1} → {with}");
                            break;
                        }
                    }

                    return string.Join('\n', lines);
                }

            case "line flood":
                {
                    var lines = text.Split('\n').ToList();
                    // Split gives at least one line even for an empty text, so the range is not
                    // empty.
                    var at = random.Range(0, lines.Count);
                    int[] counts = [10, 1_000, 10_000, 60_000];
                    // Past the readers' size limit more copies test nothing more; they would only fill the fuzzer's memory.
                    var count = (int)Math.Min(counts[random.Range(0, counts.Length)], MaxTextLength / Math.Max(lines[at].Length + 1, 1));
                    // The count is already capped here: for a line of 1,000 characters, 60,000
                    // copies are cut to 12,582,912 / 1,001 = 12,570. The line itself stays, so it
                    // ends up in the text one time more than the count.
                    steps.Add($"{kind}: line {at + 1} × {count}");
                    lines.InsertRange(at, Enumerable.Repeat(lines[at], count));
                    return string.Join('\n', lines);
                }

            case "deep nesting":
                {
                    int[] depths = [5, 16, 17, 100, 5_000];
                    var depth = depths[random.Range(0, depths.Length)];
                    var sb = new StringBuilder();
                    if (random.Range(0, 2) == 0)
                    {
                        // Indentation grows with the square of the depth: a thousand levels is a megabyte.
                        depth = Math.Min(depth, 1_000);
                        for (var i = 0; i < depth; i++)
                        {
                            sb.Append(' ', i * 2).Append('k').Append(i.ToString(CultureInfo.InvariantCulture)).Append(":\n");
                        }

                        // Closes the indented form with a value one level deeper. A depth of 2
                        // would give k0, then k1 indented by two spaces, then v indented by four.
                        sb.Append(' ', depth * 2).Append("v: 1\n");
                    }
                    else
                    {
                        // The form on one line, in brackets; half the time too few are closed, as
                        // with 2 closers for 5 levels.
                        sb.Append("Deep: ").Append('[', depth).Append('1').Append(']', random.Range(0, 2) == 0 ? depth : depth / 2).Append('\n');
                    }

                    var lines = text.Split('\n').ToList();
                    var at = random.Range(0, lines.Count + 1);
                    // The last newline is dropped because the join adds one after the block.
                    lines.Insert(at, sb.ToString().TrimEnd('\n'));
                    steps.Add($"{kind}: {depth} levels before line {at + 1}");
                    return string.Join('\n', lines);
                }

            case "huge line":
                {
                    int[] sizes = [100_000, 1_000_000, 9 * 1024 * 1024];
                    // Limits the fill to the room left below MaxTextLength, down to nothing when a
                    // first change has already used it up. A text of 5 MB leaves 7 MB of a 9 MB
                    // fill.
                    var size = (int)Math.Min(sizes[random.Range(0, sizes.Length)], Math.Max(MaxTextLength - text.Length, 0));
                    var at = random.Range(0, text.Length + 1);
                    var fill = random.Range(0, 3) switch
                    {
                        0 => new string('1', size),
                        1 => new string('#', size),
                        _ => string.Concat(Enumerable.Repeat("0,", size / 2)),
                    };
                    steps.Add($"{kind}: {size} characters at {at}");
                    return text[..at] + fill + text[at..];
                }

            case "garbage":
                {
                    var n = 1 + random.Range(0, 64);
                    var sb = new StringBuilder(n);
                    for (var i = 0; i < n; i++)
                    {
                        // Stays below 0xD800, where surrogates begin, so those are left to the
                        // next kind. Control characters and newlines can occur.
                        sb.Append((char)random.Range(0, 0xD7FF));
                    }

                    var at = random.Range(0, text.Length + 1);
                    steps.Add($"{kind}: {n} characters at {at}");
                    return text[..at] + sb + text[at..];
                }

            case "lone surrogate":
                {
                    var at = random.Range(0, text.Length + 1);
                    steps.Add($"{kind} at {at}");
                    return text[..at] + (random.Range(0, 2) == 0 ? '\uD83C' : '\uDC00') + text[at..];
                }

            default:
                {
                    var lines = text.Split('\n');
                    // Both picks may be the same line, and then the text does not change though a
                    // step is still recorded.
                    var a = random.Range(0, lines.Length);
                    var b = random.Range(0, lines.Length);
                    (lines[a], lines[b]) = (lines[b], lines[a]);
                    steps.Add($"{kind}: lines {a + 1} and {b + 1}");
                    return string.Join('\n', lines);
                }
        }
    }

    private static List<(int Start, int Length)> NumberSpans(string text)
    {
        var spans = new List<(int, int)>();
        for (var i = 0; i < text.Length; i++)
        {
            // A number must not follow a letter or digit, so the 7 in "k7" is passed over and
            // "1e5" gives just the 1. A minus sign stays outside the span, and "1.2.3" counts as
            // one.
            if (char.IsAsciiDigit(text[i]) && (i == 0 || !char.IsAsciiLetterOrDigit(text[i - 1])))
            {
                var start = i;
                while (i < text.Length && (char.IsAsciiDigit(text[i]) || text[i] == '.'))
                {
                    i++;
                }

                // Here i is on the character that ended the number, and the loop then steps past
                // it. It is neither a digit nor a dot, so no start is missed: "1,5" gives both 1
                // and 5.
                spans.Add((start, i - start));
            }
        }

        return spans;
    }
}
