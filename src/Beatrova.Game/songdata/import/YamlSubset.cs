/*
 * Turns YAML-like text into a tree of scalars, sequences and mappings, refusing what does not fit
 * with a line number or a depth message. Parse first reduces the text to lines of indent, content
 * and number, without comments and blank lines. A Parser then walks that list with one shared
 * cursor: Block looks at the current line and hands it to Seq, Map or Value, and the first two
 * call Block again for deeper content. Bracketed values on one line are read by Flow, which moves
 * its own index through the text. Scalars stay text after unquoting; TryNumber converts one when a
 * caller wants a number.
 */
using System.Globalization;
using System.Text;

namespace Beatrova.Game.SongData.Import;

/// <summary>
/// The part of YAML that chart files use: block mappings and sequences by indentation (a
/// sequence may sit at its key's own indentation), plain and quoted one-line scalars, flow
/// lists and maps on one line, and comments. Anchors, tags and multi-line scalars are not read.
/// Nesting deeper than <see cref="ImportLimits.MaxDepth"/> is refused.
/// </summary>
public static class YamlSubset
{
    /// <summary>A node: a scalar's text, a list of nodes, or a map of keys to nodes in file order.</summary>
    public abstract record Node;

    public sealed record Scalar(string Value) : Node;

    public sealed record Sequence(IReadOnlyList<Node> Items) : Node;

    public sealed record Mapping(IReadOnlyList<KeyValuePair<string, Node>> Entries) : Node
    {
        /// <summary>The value of the first entry with this key, or null.</summary>
        public Node? Get(string key)
        {
            // Map keeps repeated keys instead of refusing them, so the entry written first wins.
            // The comparison is exact, including case.
            foreach (var entry in Entries)
            {
                if (entry.Key == key)
                {
                    return entry.Value;
                }
            }

            return null;
        }

        /// <summary>The scalar text of a key, or null when it is absent or not a scalar.</summary>
        public string? Text(string key) => Get(key) is Scalar s ? s.Value : null;
    }

    /// <exception cref="ChartRefusedException">The text is not of this form, or nests too deep.</exception>
    public static Node Parse(string text)
    {
        var lines = new List<Line>();
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            // Counted before any line is skipped, so the numbers in messages match the file even
            // after comments and blank lines drop out.
            number++;
            var line = raw.TrimEnd('\r');
            var indent = 0;
            while (indent < line.Length && line[indent] == ' ')
            {
                indent++;
            }

            // The end is trimmed after the comment is cut, because the spaces before a '#' stay
            // behind; a line holding only a comment ends up empty and is skipped.
            var content = StripComment(line[indent..]).TrimEnd();
            if (content.Length == 0 || content == "---" || content.StartsWith('%'))
            {
                continue;
            }

            // Only spaces count towards the indent, so a tab here would leave the line's depth
            // undefined. Lines of nothing but whitespace were already skipped above, so a stray
            // tab on an empty line does no harm.
            if (content[0] == '\t')
            {
                throw new ChartRefusedException($"a tab as indentation on line {number}");
            }

            lines.Add(new Line(indent, content, number));
        }

        // Block reads a line at once and needs at least one. Empty text becomes an empty mapping,
        // on which every lookup gives null.
        if (lines.Count == 0)
        {
            return new Mapping([]);
        }

        var parser = new Parser(lines);
        var root = parser.Block(lines[0].Indent, 0);
        // The root block stops at the first line that is not part of it. With a first line at
        // indent 4 and a later one at indent 2, the second is left over and refused here rather
        // than silently lost.
        if (parser.Position < lines.Count)
        {
            throw new ChartRefusedException($"line {lines[parser.Position].Number} does not fit the structure around it");
        }

        return root;
    }

    /// <summary>
    /// Cuts at a '#' only when a space precedes it and no quote is open: 'C#' stays whole, and
    /// title: "A # B" # note keeps the quoted '#'. A quote mark opens a quote only at the start or
    /// after a space or one of : [ , - {, so the apostrophe in don't does not hide a later comment.
    /// </summary>
    private static string StripComment(string content)
    {
        if (content.StartsWith('#'))
        {
            return "";
        }

        char quote = '\0';
        for (var i = 0; i < content.Length; i++)
        {
            var c = content[i];
            if (quote != '\0')
            {
                if (c == quote)
                {
                    quote = '\0';
                }
            }
            else if (c is '\'' or '"' && (i == 0 || content[i - 1] is ' ' or ':' or '[' or ',' or '-' or '{'))
            {
                quote = c;
            }
            else if (c == '#' && i > 0 && content[i - 1] == ' ')
            {
                return content[..i];
            }
        }

        return content;
    }

    /// <summary>
    /// The space matters: '- 5' is a list item, while '-5' is a scalar.
    /// </summary>
    private static bool IsDash(string content) => content == "-" || content.StartsWith("- ", StringComparison.Ordinal);

    /// <summary>The place of the colon that ends a mapping key, or −1.</summary>
    private static int KeyColon(string content)
    {
        // A line starting with a bracket is a flow value, and colons inside it belong to its own
        // entries.
        if (content.Length == 0 || content[0] is '[' or '{')
        {
            return -1;
        }

        var i = 0;
        if (content[0] is '\'' or '"')
        {
            var close = content.IndexOf(content[0], 1);
            if (close < 0)
            {
                return -1;
            }

            // Starts after the closing quote, so a colon inside a quoted key does not split it.
            i = close + 1;
        }

        for (; i < content.Length; i++)
        {
            // A colon counts only before a space or at the end, so 'time: 12:30' splits at 4 and
            // the value keeps its colon. Callers ask for a result above 0, which also rules out an
            // empty key.
            if (content[i] == ':' && (i + 1 == content.Length || content[i + 1] == ' '))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Indent is the column where Content begins; Seq relies on that when it replaces a line.
    /// Content is never empty.
    /// </summary>
    private readonly record struct Line(int Indent, string Content, int Number);

    private sealed class Parser(List<Line> lines)
    {
        /// <summary>
        /// Index of the next unread line, shared by the whole recursion. Each method leaves it just
        /// past what it consumed, and its caller carries on from there.
        /// </summary>
        public int Position { get; private set; }

        public Node Block(int indent, int depth)
        {
            // Nested blocks and flow lists share one depth count, so the limit bounds the
            // recursion for both; a stack overflow could not be caught in .NET.
            if (depth > ImportLimits.MaxDepth)
            {
                throw new ChartRefusedException($"nested more than {ImportLimits.MaxDepth} levels deep");
            }

            var line = lines[Position];
            if (IsDash(line.Content))
            {
                return Seq(indent, depth);
            }

            if (KeyColon(line.Content) > 0)
            {
                return Map(indent, depth);
            }

            Position++;
            return Value(line.Content, depth, line.Number);
        }

        private Sequence Seq(int indent, int depth)
        {
            var items = new List<Node>();
            while (Position < lines.Count && lines[Position].Indent == indent && IsDash(lines[Position].Content))
            {
                var line = lines[Position];
                var rest = line.Content[1..];
                var inner = rest.TrimStart();
                if (inner.Length == 0)
                {
                    Position++;
                    // A bare dash takes the deeper block below it. If the next line is not deeper,
                    // the item is empty and that line is left for the loop or the caller.
                    items.Add(Position < lines.Count && lines[Position].Indent > indent ? Block(lines[Position].Indent, depth + 1) : new Scalar(""));
                }
                else if (IsDash(inner) || KeyColon(inner) > 0)
                {
                    // "- key: value": a mapping (or list) that starts on the dash's line, at the column of its first key.
                    var column = indent + 1 + (rest.Length - inner.Length);
                    // The line is replaced without its dash and read again as the start of a
                    // block. For '  - name: a', indent is 2 and one space follows the dash, so the
                    // column is 2 + 1 + 1 = 4, and a following key at indent 4 joins the same
                    // mapping. Position stays put because Block consumes the replaced line.
                    lines[Position] = new Line(column, inner, line.Number);
                    items.Add(Block(column, depth + 1));
                }
                else
                {
                    Position++;
                    items.Add(Value(inner, depth + 1, line.Number));
                }
            }

            return new Sequence(items);
        }

        private Mapping Map(int indent, int depth)
        {
            var entries = new List<KeyValuePair<string, Node>>();
            while (Position < lines.Count && lines[Position].Indent == indent && !IsDash(lines[Position].Content))
            {
                var line = lines[Position];
                var colon = KeyColon(line.Content);
                if (colon <= 0)
                {
                    throw new ChartRefusedException($"line {line.Number} is neither a key nor a list item");
                }

                var key = Unquote(line.Content[..colon].Trim());
                var value = line.Content[(colon + 1)..].Trim();
                Position++;
                Node node;
                if (value.Length > 0)
                {
                    // A value on the key's own line ends the entry; deeper lines below it are not
                    // joined to it and reach the check after the loop.
                    node = Value(value, depth + 1, line.Number);
                }
                else if (Position < lines.Count && (lines[Position].Indent > indent || (lines[Position].Indent == indent && IsDash(lines[Position].Content))))
                {
                    // A dash at the key's own indent also belongs to the key. Seq stops at the
                    // next line there without a dash, so this loop resumes with the following key.
                    node = Block(lines[Position].Indent, depth + 1);
                }
                else
                {
                    node = new Scalar("");
                }

                entries.Add(new(key, node));
            }

            // Shallower lines are left for the callers, but a deeper one has no owner, as with 'b:
            // 2' indented under 'a: 1'.
            if (Position < lines.Count && lines[Position].Indent > indent)
            {
                throw new ChartRefusedException($"line {lines[Position].Number} is indented where nothing can start");
            }

            return new Mapping(entries);
        }

        private static Node Value(string text, int depth, int number)
        {
            if (depth > ImportLimits.MaxDepth)
            {
                throw new ChartRefusedException($"nested more than {ImportLimits.MaxDepth} levels deep");
            }

            // Indexing is valid because callers pass only non-empty text.
            if (text[0] is '[' or '{')
            {
                var at = 0;
                var node = Flow(text, ref at, depth, number);
                if (text[at..].Trim().Length > 0)
                {
                    throw new ChartRefusedException($"line {number}: text after a closed list");
                }

                return node;
            }

            return new Scalar(Unquote(text));
        }

        /// <summary>
        /// On entry at stands on the opening bracket, on return just past its closing one. Nested
        /// calls rely on this to continue, and Value uses it to find trailing text.
        /// </summary>
        private static Node Flow(string text, ref int at, int depth, int number)
        {
            if (depth > ImportLimits.MaxDepth)
            {
                throw new ChartRefusedException($"nested more than {ImportLimits.MaxDepth} levels deep");
            }

            var open = text[at];
            var close = open == '[' ? ']' : '}';
            at++;
            var items = new List<Node>();
            var entries = new List<KeyValuePair<string, Node>>();
            while (true)
            {
                while (at < text.Length && text[at] == ' ')
                {
                    at++;
                }

                if (at >= text.Length)
                {
                    throw new ChartRefusedException($"line {number}: a list that is not closed");
                }

                if (text[at] == close)
                {
                    at++;
                    return open == '[' ? new Sequence(items) : new Mapping(entries);
                }

                Node item;
                string? key = null;
                if (text[at] is '[' or '{')
                {
                    item = Flow(text, ref at, depth + 1, number);
                }
                else
                {
                    var start = at;
                    char quote = text[at] is '\'' or '"' ? text[at] : '\0';
                    if (quote != '\0')
                    {
                        at = text.IndexOf(quote, at + 1);
                        if (at < 0)
                        {
                            throw new ChartRefusedException($"line {number}: a quote that is not closed");
                        }

                        // Having jumped past the closing quote, the scan below cannot end the
                        // piece at a comma or bracket inside the quotes.
                        at++;
                    }

                    while (at < text.Length && text[at] != ',' && text[at] != close)
                    {
                        at++;
                    }

                    var piece = text[start..at].Trim();
                    // Keys are sought only within braces, so [a: b] holds the single scalar 'a:
                    // b'.
                    var colon = open == '{' ? KeyColon(piece) : -1;
                    if (colon > 0)
                    {
                        key = Unquote(piece[..colon].Trim());
                        piece = piece[(colon + 1)..].Trim();
                    }

                    item = new Scalar(Unquote(piece));
                }

                if (open == '[')
                {
                    items.Add(item);
                }
                else
                {
                    // A word without a colon becomes a key with an empty value: {a, b: 1} gives a
                    // as "" and b as "1".
                    entries.Add(new(key ?? (item is Scalar s ? s.Value : ""), key is null ? new Scalar("") : item));
                }

                while (at < text.Length && text[at] == ' ')
                {
                    at++;
                }

                // The closing bracket is tested before the next item, so [a,] has one item, while
                // [a,,b] has three with an empty scalar in the middle.
                if (at < text.Length && text[at] == ',')
                {
                    at++;
                }
            }
        }

        private static string Unquote(string text)
        {
            if (text.Length >= 2 && text[0] == '\'' && text[^1] == '\'')
            {
                return text[1..^1].Replace("''", "'", StringComparison.Ordinal);
            }

            if (text.Length >= 2 && text[0] == '"' && text[^1] == '"')
            {
                var sb = new StringBuilder(text.Length);
                for (var i = 1; i < text.Length - 1; i++)
                {
                    var c = text[i];
                    // A backslash directly before the closing quote has nothing to escape and is
                    // kept as it is.
                    if (c == '\\' && i + 1 < text.Length - 1)
                    {
                        i++;
                        c = text[i] switch
                        {
                            'n' => '\n',
                            't' => '\t',
                            '0' => ' ',
                            _ => text[i],
                        };
                    }

                    sb.Append(c);
                }

                return sb.ToString();
            }

            // Only unquoted null marks become empty text; a quoted "null" has returned above and
            // stays a word.
            return text == "~" || text == "null" ? "" : text;
        }
    }

    /// <summary>A scalar as a number, en-US style; false for anything else.</summary>
    public static bool TryNumber(string? text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
}
