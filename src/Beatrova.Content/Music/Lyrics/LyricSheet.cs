namespace Beatrova.Content.Music.Lyrics;

/// <summary>
/// A song's words. The text holds one block a section, headed by the section's name in
/// brackets; "[verse 2]" gives the second "verse" its own words (without it a section sings the
/// words of its first time again). Each line of a block is one phrase: "&lt;" opens a line the
/// opponent sings, "&gt;" one the player sings, in the order the phrases come. Hyphens split
/// words into syllables, one syllable a note. Lines starting with # are comments.
/// </summary>
public sealed class LyricSheet
{
    private readonly Dictionary<string, List<LyricLine>> m_Blocks;

    private LyricSheet(Dictionary<string, List<LyricLine>> blocks) => m_Blocks = blocks;

    public static LyricSheet Empty { get; } = new(new Dictionary<string, List<LyricLine>>(StringComparer.OrdinalIgnoreCase));

    /// <summary>Block names in the order they were written.</summary>
    public IReadOnlyList<string> Blocks => [.. m_Blocks.Keys];

    public bool IsEmpty => m_Blocks.Count == 0;

    public static LyricSheet Parse(string text)
    {
        var blocks = new Dictionary<string, List<LyricLine>>(StringComparer.OrdinalIgnoreCase);
        List<LyricLine>? current = null;
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            if (line.StartsWith('['))
            {
                if (!line.EndsWith(']') || line.Length < 3)
                {
                    throw new FormatException($"lyrics line {lineNumber}: a section heading is written [name].");
                }

                var name = string.Join(' ', line[1..^1].Split(' ', StringSplitOptions.RemoveEmptyEntries));
                current = [];
                if (!blocks.TryAdd(name, current))
                {
                    throw new FormatException($"lyrics line {lineNumber}: [{name}] is written twice.");
                }

                continue;
            }

            if (current is null)
            {
                throw new FormatException($"lyrics line {lineNumber}: words before the first [section].");
            }

            var side = line[0] switch
            {
                '<' => VocalSide.Opponent,
                '>' => VocalSide.Player,
                _ => throw new FormatException($"lyrics line {lineNumber}: a line starts with < (opponent) or > (player)."),
            };
            var words = line[1..].Trim();
            try
            {
                current.Add(new LyricLine(side, words, Syllables(words)));
            }
            catch (FormatException e)
            {
                throw new FormatException($"lyrics line {lineNumber}: {e.Message}", e);
            }
        }

        return new LyricSheet(blocks);
    }

    /// <summary>The syllables of a line of words, in order.</summary>
    public static IReadOnlyList<SungSyllable> Syllables(string words)
    {
        var result = new List<SungSyllable>();
        foreach (var word in words.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (word.Any(char.IsLetter))
            {
                result.AddRange(Pronunciation.Word(word));
            }
        }

        if (result.Count == 0)
        {
            throw new FormatException($"'{words}' has nothing to sing.");
        }

        return result;
    }

    /// <summary>
    /// The lines for the <paramref name="occurrence"/>-th time (from 1) a section is sung: its
    /// numbered block when there is one, else its first. Null when the sheet has neither.
    /// </summary>
    public IReadOnlyList<LyricLine>? Lines(string section, int occurrence)
    {
        if (occurrence > 1 && m_Blocks.TryGetValue($"{section} {occurrence}", out var own))
        {
            return own;
        }

        return m_Blocks.TryGetValue(section, out var lines) ? lines : null;
    }
}
