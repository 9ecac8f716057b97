/*
 * Turns a valid chart text into a damaged one and lists what was done to it. Mutate parses the
 * text into a JSON tree, makes structural changes there, writes the tree back to text, and for the
 * four text-level kinds then damages that text. Values that a JSON tree cannot hold, such as 1e309
 * or half-closed brackets, stand in the tree as placeholder strings, which Raw records and
 * Serialize swaps for the literal text. The placeholder table is shared state that Mutate clears
 * on entry, so one instance must not run two mutations at once.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Beatrova.Platform.Device;

namespace Beatrova.Fuzz;

/// <summary>
/// Damages a valid chart the ways a chart gets damaged or made up: flipped bits, a cut-off file,
/// values of the wrong type, numbers too large for their field, NaN and Infinity written as text,
/// deep nesting, 10 MB strings, events of 0 to 10 elements, missing and renamed keys, floods of
/// events. Every choice comes from the random service, so a seed and a case number make the
/// same text again.
/// </summary>
public sealed class ChartMutator
{
    /// <summary>
    /// Counted in UTF-16 characters, not bytes. The huge string case uses either this length or a
    /// fifth of it, 2,097,152.
    /// </summary>
    public const int HugeStringLength = 10 * 1024 * 1024;

    /// <summary>Names of the main kinds of damage; each case starts with one of them, evenly spread.</summary>
    public static readonly IReadOnlyList<string> Kinds =
    [
        "bit flips", "truncation", "wrong type", "huge number", "NaN or Infinity as text",
        "deep nesting", "huge string", "event length", "missing or renamed key", "event flood",
        "garbage bytes", "lone surrogate",
    ];

    private static readonly JsonSerializerOptions s_writeOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Kept as text so that the exact spelling reaches the chart. Many sit on or just past a limit:
    /// 2147483648 is one more than an int holds, 3.4028236e38 is too large for a float and 1e309
    /// for a double, while 1e-400 is too small for a double and rounds to zero. Plain values such
    /// as 1.5 are mixed in.
    /// </summary>
    private static readonly string[] s_hugeNumbers =
    [
        "1e308", "-1e308", "1e309", "-1e309", "3.4028236e38", "-3.4028236e38", "1e39", "2147483648", "-2147483649",
        "9223372036854775808", "99999999999999999999999999999999", "1e-400", "4.9e-324", "-0", "0e0", "1E+2",
        "0.0000000000000000000000000000000000000000000001", "2147483647", "-2147483648", "1.5", "-1",
    ];

    /// <summary>
    /// These go in as quoted strings, so the chart stays valid JSON and the trouble starts when a
    /// reader turns the string into a number.
    /// </summary>
    private static readonly string[] s_nanTexts = ["NaN", "Infinity", "-Infinity", "+Infinity", "nan", "inf", "INF", "∞", "-∞", "1e999", "Infinity0"];

    /// <summary>
    /// These go in without quotes. JSON's grammar allows none of them, so one is enough to make the
    /// whole text malformed.
    /// </summary>
    private static readonly string[] s_rawNanTokens = ["NaN", "Infinity", "-Infinity", "undefined", "0x10", ".5", "1.", "01", "+1"];

    /// <summary>
    /// Candidates for the missing or renamed key case. A nested object may draw from this list or
    /// from the section list whatever its own kind, and a key it lacks is replaced by one of its
    /// own.
    /// </summary>
    private static readonly string[] s_songKeys = ["song", "bpm", "sections", "needsVoices", "player1", "player2", "speed", "validScore", "notes"];

    private static readonly string[] s_sectionKeys = ["lengthInSteps", "bpm", "changeBPM", "mustHitSection", "typeOfSection", "sectionNotes"];

    private readonly IRandomService _random;
    /// <summary>
    /// Maps each placeholder to the literal text that Serialize writes in its place, without
    /// quotes.
    /// </summary>
    private readonly Dictionary<string, string> _raw = new(StringComparer.Ordinal);

    public ChartMutator(IRandomService random) => _random = random;

    /// <summary>Damages <paramref name="seedText"/> (a valid chart) with <paramref name="kind"/> and, now and then, something more.</summary>
    public FuzzInput Mutate(string seedText, string kind)
    {
        // Placeholder numbers come from the table's count, so clearing it restarts them at 0 and
        // drops the texts of the previous case.
        _raw.Clear();
        var steps = new List<string>();
        // The parser does not accept a leading byte order mark, so it is taken off here and put
        // back after writing. The seed must be valid JSON, otherwise Parse throws.
        var root = JsonNode.Parse(seedText.TrimStart('\uFEFF'))!;

        // These four kinds work on the finished text. The seed still goes through the tree first,
        // so its own spacing is lost for them too.
        var byteLevel = kind is "bit flips" or "truncation" or "garbage bytes" or "lone surrogate";
        if (!byteLevel)
        {
            root = ApplyStructural(root, kind, steps);
        }

        // Some cases pile a second or third structural change on top.
        var extra = Roll(3) == 0 ? 1 + Roll(2) : 0;
        for (var i = 0; i < extra; i++)
        {
            // Roll(10) reaches the first ten kinds, so the order of Kinds matters here. Bit flips
            // and truncation are among them and end up as a wrong type, which makes that change
            // likelier than the others. The returned root must be kept, because a change may have
            // replaced the whole tree.
            root = ApplyStructural(root, Kinds[Roll(10)], steps);
        }

        var text = Serialize(root);
        if (seedText.StartsWith('\uFEFF'))
        {
            text = "\uFEFF" + text;
        }

        if (byteLevel)
        {
            // Runs last, so the damage can also fall on the byte order mark and on literal texts
            // that Serialize has put in.
            text = ApplyToText(text, kind, steps);
        }

        return new FuzzInput(text, steps);
    }

    /// <summary>
    /// Makes one change and returns the root to go on with, which is a new node when the root
    /// itself was replaced. A kind that finds nothing to work on calls this again with "wrong
    /// type", which works on any tree, so the recursion ends there and the recorded step names the
    /// change really made.
    /// </summary>
    private JsonNode ApplyStructural(JsonNode root, string kind, List<string> steps)
    {
        switch (kind)
        {
            case "wrong type":
                {
                    var at = PickSlot(root);
                    var value = RandomValueOfAnyType();
                    steps.Add($"{kind}: {at.Path} = {Show(value)}");
                    return at.Replace(root, value);
                }

            case "huge number":
                {
                    var at = PickSlot(root, preferNumbers: true);
                    var number = s_hugeNumbers[Roll(s_hugeNumbers.Length)];
                    steps.Add($"{kind}: {at.Path} = {number}");
                    // Raw keeps the digits as spelled; a double could not carry 1e309 or the
                    // 32-digit integer into the text.
                    return at.Replace(root, Raw(number));
                }

            case "NaN or Infinity as text":
                {
                    var at = PickSlot(root, preferNumbers: true);
                    // One case in four writes a bare token and breaks the JSON; the others write a
                    // quoted string.
                    if (Roll(4) == 0)
                    {
                        var token = s_rawNanTokens[Roll(s_rawNanTokens.Length)];
                        steps.Add($"{kind}: {at.Path} = bare {token}");
                        return at.Replace(root, Raw(token));
                    }

                    var text = s_nanTexts[Roll(s_nanTexts.Length)];
                    steps.Add($"{kind}: {at.Path} = \"{text}\"");
                    return at.Replace(root, JsonValue.Create(text));
                }

            case "deep nesting":
                {
                    var at = PickSlot(root);
                    // Several depths lie around 64, the default depth limit of System.Text.Json.
                    // The levels above the chosen place come on top of these.
                    int[] depths = [10, 62, 63, 64, 65, 100, 1_000, 100_000];
                    var depth = depths[Roll(depths.Length)];
                    var asObjects = Roll(2) == 0;
                    var balanced = Roll(4) != 0;
                    // An object level takes six characters, five to open and one to close; an
                    // array level takes two.
                    var nested = new StringBuilder(depth * 6);
                    for (var i = 0; i < depth; i++)
                    {
                        nested.Append(asObjects ? "{\"a\":" : "[");
                    }

                    nested.Append('1');
                    // Integer division sets the closers of the half closed form: 65 levels get 32,
                    // which leaves 33 open.
                    for (var i = 0; i < (balanced ? depth : depth / 2); i++)
                    {
                        nested.Append(asObjects ? '}' : ']');
                    }

                    steps.Add($"{kind}: {at.Path} = {depth} levels of {(asObjects ? "objects" : "arrays")}{(balanced ? "" : ", half closed")}");
                    return at.Replace(root, Raw(nested.ToString()));
                }

            case "huge string":
                {
                    var at = PickSlot(root, preferStrings: true);
                    var asNumber = Roll(4) == 0;

                    // Mostly past the longest chart the reader takes; sometimes long but within it.
                    var length = Roll(3) == 0 ? HugeStringLength / 5 : HugeStringLength;
                    // The two spare characters are for the quotes. The string form can still
                    // outgrow this by some dozens of characters, because its loop adds whole
                    // chunks.
                    var huge = new StringBuilder(length + 2);
                    if (asNumber)
                    {
                        // Starts with 1 because JSON forbids a leading zero; the loop then fills
                        // up to exactly the wanted number of digits.
                        huge.Append('1');
                        while (huge.Length < length)
                        {
                            huge.Append((char)('0' + Roll(10)));
                        }
                    }
                    else
                    {
                        // One random chunk is repeated, so a string of ten million characters
                        // costs one or so random calls per chunk instead of one per character.
                        var chunk = new char[61];
                        for (var i = 0; i < chunk.Length; i++)
                        {
                            chunk[i] = (char)('a' + Roll(26));
                        }

                        huge.Append('"');
                        while (huge.Length < length)
                        {
                            // About one separator in eight is an escaped é followed by an escaped
                            // quote, so a reader has to unescape and cannot just copy the span.
                            // The plain é takes two bytes in UTF-8.
                            huge.Append(chunk).Append(Roll(8) == 0 ? "\\u00e9\\\"" : "é");
                        }

                        huge.Append('"');
                    }

                    steps.Add($"{kind}: {at.Path} = a {huge.Length / (1024.0 * 1024.0):0} MB {(asNumber ? "number" : "string")}");
                    return at.Replace(root, Raw(huge.ToString()));
                }

            case "event length":
                {
                    var events = AllEvents(root);
                    // Empty when the chart has no events or when an earlier change broke the path
                    // to them.
                    if (events.Count == 0)
                    {
                        return ApplyStructural(root, "wrong type", steps);
                    }

                    var (list, index) = events[Roll(events.Count)];
                    var n = Roll(11);
                    var ev = new JsonArray();
                    for (var i = 0; i < n; i++)
                    {
                        // About a third of the elements are odd values from RandomScalar; the
                        // others are whole numbers from 0 to 3999. With n at 0 the event is an
                        // empty array.
                        ev.Add(Roll(3) == 0 ? RandomScalar() : JsonValue.Create(Roll(4000)));
                    }

                    steps.Add($"{kind}: {PathOf(list)}[{index}] = {ev.ToJsonString()}");
                    list[index] = ev;
                    return root;
                }

            case "missing or renamed key":
                {
                    var objects = AllObjects(root);
                    if (objects.Count == 0)
                    {
                        return ApplyStructural(root, "wrong type", steps);
                    }

                    var target = objects[Roll(objects.Count)];
                    var keys = target.Select(p => p.Key).ToList();
                    // An earlier change may have put an empty object in the tree, and that has no
                    // key to remove.
                    if (keys.Count == 0)
                    {
                        return ApplyStructural(root, "wrong type", steps);
                    }

                    // One time in three the key comes from the known names, so the fields of the
                    // chart format are hit often; at the root that is "song". Otherwise it is one
                    // of the object's own keys.
                    var key = Roll(3) == 0
                        ? (target.Parent is null ? "song" : Roll(2) == 0 ? s_songKeys[Roll(s_songKeys.Length)] : s_sectionKeys[Roll(s_sectionKeys.Length)])
                        : keys[Roll(keys.Count)];
                    if (!target.ContainsKey(key))
                    {
                        key = keys[Roll(keys.Count)];
                    }

                    var value = target[key];
                    // Removing the property also detaches its value. A JSON node can have one
                    // parent, so setting it under the new name before this would throw.
                    target.Remove(key);
                    if (Roll(2) == 0)
                    {
                        // "bpm" becomes "BPM" or "bpm " with a trailing space, which a
                        // case-insensitive or trimming lookup would still match. If the object
                        // already has a property of that name, its value is overwritten.
                        var renamed = Roll(2) == 0 ? key.ToUpperInvariant() : key + " ";
                        target[renamed] = value;
                        steps.Add($"{kind}: {PathOf(target)}.{key} renamed to \"{renamed}\"");
                    }
                    else
                    {
                        steps.Add($"{kind}: {PathOf(target)}.{key} removed");
                    }

                    return root;
                }

            case "event flood":
                {
                    var sections = (root as JsonObject)?["song"] is JsonObject song ? song["notes"] as JsonArray : null;
                    // Checks the count before rolling, so the random range is not empty. The
                    // picked section may have been turned into something else by an earlier
                    // change, and then a wrong type is made instead.
                    if (sections is null || sections.Count == 0 || sections[Roll(sections.Count)] is not JsonObject section)
                    {
                        return ApplyStructural(root, "wrong type", steps);
                    }

                    // Player events on one lane, each just far enough from the last to be kept, in
                    // descending time so no sorted shortcut helps: the worst case for the crowding filter.
                    int[] counts = [1_000, 20_000, 100_000, 250_000];
                    var count = counts[Roll(counts.Length)];
                    // Half the floods run backwards in time; the others rise.
                    var descending = Roll(2) == 0;
                    var lane = Roll(4);
                    var flood = new StringBuilder(count * 14);
                    flood.Append('[');
                    for (var i = 0; i < count; i++)
                    {
                        // With 1,000 events, the descending times run from 201,000 down to 201 and
                        // the rising ones from 0 to 200,799. The largest possible time, 250,000 ×
                        // 201 = 50,250,000, fits an int.
                        var t = (descending ? count - i : i) * 201;
                        flood.Append(i == 0 ? "" : ",").Append('[').Append(t.ToString(CultureInfo.InvariantCulture)).Append(',').Append(lane).Append(",0]");
                    }

                    flood.Append(']');
                    section["mustHitSection"] = true;
                    // Goes in as literal text, so the tree holds one placeholder instead of up to
                    // 250,000 event arrays.
                    section["sectionNotes"] = Raw(flood.ToString());
                    steps.Add($"{kind}: {PathOf(section)}.sectionNotes = {count} player events on lane {lane}{(descending ? ", descending" : "")}");
                    return root;
                }

            default:
                {
                    // A byte-level kind asked for as an extra: a wrong type keeps the text whole.
                    return ApplyStructural(root, "wrong type", steps);
                }
        }
    }

    /// <summary>
    /// Damages finished text. The three byte kinds go through UTF-8 and back, and decoding turns
    /// broken sequences into U+FFFD instead of throwing.
    /// </summary>
    private string ApplyToText(string text, string kind, List<string> steps)
    {
        switch (kind)
        {
            case "bit flips":
                {
                    // On the file's bytes, read back the way the resource store reads a file.
                    var bytes = Encoding.UTF8.GetBytes(text);
                    var flips = 1 + Roll(16);
                    for (var i = 0; i < flips; i++)
                    {
                        // Two flips may hit the same bit and cancel out, so the step's count is of
                        // flips made, not of bits that differ at the end.
                        bytes[Roll(bytes.Length)] ^= (byte)(1 << Roll(8));
                    }

                    steps.Add($"{kind}: {flips} bits");
                    return Encoding.UTF8.GetString(bytes);
                }

            case "truncation":
                {
                    var bytes = Encoding.UTF8.GetBytes(text);
                    // Keeps from 0 to one less than all bytes, so at least one is lost. A cut
                    // inside a multi-byte character leaves a U+FFFD at the end.
                    var keep = Roll(bytes.Length);
                    steps.Add($"{kind}: {keep} of {bytes.Length} bytes kept");
                    return Encoding.UTF8.GetString(bytes, 0, keep);
                }

            case "garbage bytes":
                {
                    var bytes = new List<byte>(Encoding.UTF8.GetBytes(text));
                    // The extra 1 lets the garbage go after the last byte as well.
                    var at = Roll(bytes.Count + 1);
                    var n = 1 + Roll(64);
                    var garbage = new byte[n];
                    for (var i = 0; i < n; i++)
                    {
                        garbage[i] = (byte)Roll(256);
                    }

                    bytes.InsertRange(at, garbage);
                    steps.Add($"{kind}: {n} bytes at {at}");
                    return Encoding.UTF8.GetString(bytes.ToArray());
                }

            case "lone surrogate":
                {
                    // Text from code rather than a file can hold half a surrogate pair.
                    var at = Roll(text.Length + 1);
                    var c = Roll(2) == 0 ? '\uD83C' : '\uDF9D';
                    steps.Add($"{kind}: U+{(int)c:X4} at {at}");
                    // Inserted straight into the string, because a trip through UTF-8 would
                    // replace the lone half with U+FFFD.
                    return text.Insert(at, c.ToString());
                }

            default:
                return text;
        }
    }

    /// <summary>
    /// Gives 0 to n - 1; the array lookups rely on n itself being excluded. Each call moves the
    /// random sequence on, so adding, removing or reordering calls changes what a given seed and
    /// case number produce.
    /// </summary>
    private int Roll(int n) => _random.Range(0, n);

    private JsonValue Raw(string text)
    {
        var key = $"@@RAW{_raw.Count}@@";
        _raw[key] = text;
        return JsonValue.Create(key);
    }

    private string Serialize(JsonNode root)
    {
        var text = root.ToJsonString(s_writeOptions);
        // Slot.Replace leaves this marker when the root becomes null, since a null root could not
        // be passed on as a node. A chart that is nothing but the marker is written as the bare
        // word null.
        if (text == "\"@@NULLROOT@@\"")
        {
            return "null";
        }

        if (_raw.Count == 0)
        {
            return text;
        }

        var result = new StringBuilder(text.Length + _raw.Values.Sum(v => v.Length));
        var i = 0;
        while (i < text.Length)
        {
            var start = text.IndexOf("\"@@RAW", i, StringComparison.Ordinal);
            if (start < 0)
            {
                result.Append(text, i, text.Length - i);
                break;
            }

            // Skips the six characters of the opening mark. In the same example end is 14, the key
            // is characters 8 to 15, and copying goes on at 17, after the closing quote, which
            // gives {"bpm":1e309} if that was the stored text.
            var end = text.IndexOf("@@\"", start + 6, StringComparison.Ordinal);
            var key = text[(start + 1)..(end + 2)];
            result.Append(text, i, start - i);
            // A string that only looks like a placeholder is copied back with its quotes. Inserted
            // text goes straight to the result and is not searched again.
            result.Append(_raw.TryGetValue(key, out var raw) ? raw : text[start..(end + 3)]);
            i = end + 3;
        }

        return result.ToString();
    }

    /// <summary>
    /// Builds a new node on each call, because a node already in a tree cannot be put in a second
    /// place. The null arm stands for JSON null.
    /// </summary>
    private JsonNode? RandomValueOfAnyType() => Roll(11) switch
    {
        0 => JsonValue.Create("abc"),
        1 => JsonValue.Create(""),
        2 => JsonValue.Create(1.5),
        3 => JsonValue.Create(0),
        4 => JsonValue.Create(true),
        5 => JsonValue.Create("yes"),
        6 => null,
        7 => new JsonArray(),
        8 => new JsonObject(),
        9 => new JsonArray(1, 2, 3),
        _ => new JsonObject { ["a"] = 1 },
    };

    /// <summary>
    /// Besides true scalars this can give null or an empty array. 1e300 fits a double but not a
    /// float.
    /// </summary>
    private JsonNode? RandomScalar() => Roll(8) switch
    {
        0 => JsonValue.Create("12"),
        1 => JsonValue.Create("x"),
        2 => null,
        3 => JsonValue.Create(false),
        4 => JsonValue.Create(-7.25),
        5 => new JsonArray(),
        6 => JsonValue.Create(""),
        _ => JsonValue.Create(1e300),
    };

    private static string Show(JsonNode? value) => value is null ? "null" : value.ToJsonString();

    /// <summary>A place in the tree that holds a value: the root, a property or an array element.</summary>
    private Slot PickSlot(JsonNode root, bool preferNumbers = false, bool preferStrings = false)
    {
        var slots = new List<Slot>();
        // Lists every value below the root; the root itself is chosen separately at the end.
        Collect(root, slots);

        // Mostly the chart's own keys; otherwise any value at all, which is mostly event numbers.
        var named = slots.Where(s => s.Key is not null).ToList();
        // Two times in three the choice is among object properties, which have a key; array
        // elements have none.
        var pool = Roll(3) != 0 && named.Count > 0 ? named : slots;
        if (preferNumbers || preferStrings)
        {
            var kind = preferNumbers ? JsonValueKind.Number : JsonValueKind.String;
            var typed = pool.Where(s => s.Node?.GetValueKind() == kind).ToList();
            // The wanted type is a preference: one time in four it is ignored, so a huge number
            // can also land on a string or a whole section.
            if (typed.Count > 0 && Roll(4) != 0)
            {
                pool = typed;
            }
        }

        // The root is taken when the tree has no values below it, and otherwise once in fifty.
        return pool.Count == 0 || Roll(50) == 0 ? new Slot(root, null, null, -1) : pool[Roll(pool.Count)];
    }

    /// <summary>
    /// Walks depth first and lists null values without entering them. Deep nesting sits in the tree
    /// as one placeholder string, so it does not deepen this recursion.
    /// </summary>
    private static void Collect(JsonNode node, List<Slot> slots)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (key, child) in obj)
                {
                    slots.Add(new Slot(child, obj, key, -1));
                    if (child is not null)
                    {
                        Collect(child, slots);
                    }
                }

                break;
            case JsonArray array:
                for (var i = 0; i < array.Count; i++)
                {
                    slots.Add(new Slot(array[i], array, null, i));
                    if (array[i] is { } child)
                    {
                        Collect(child, slots);
                    }
                }

                break;
        }
    }

    /// <summary>
    /// Follows song, notes, sectionNotes and skips whatever has another type on the way, as earlier
    /// changes may have altered it. Returning the list with the index lets the caller assign a new
    /// event in place.
    /// </summary>
    private static List<(JsonArray List, int Index)> AllEvents(JsonNode root)
    {
        var found = new List<(JsonArray, int)>();
        if (root is JsonObject top && top["song"] is JsonObject song && song["notes"] is JsonArray sections)
        {
            foreach (var section in sections)
            {
                if (section is JsonObject s && s["sectionNotes"] is JsonArray events)
                {
                    for (var i = 0; i < events.Count; i++)
                    {
                        found.Add((events, i));
                    }
                }
            }
        }

        return found;
    }

    private static List<JsonObject> AllObjects(JsonNode root)
    {
        var found = new List<JsonObject>();
        // Null matches neither branch, so null children end the walk quietly. Parents are added
        // before their children, which puts an object root first.
        void Walk(JsonNode? node)
        {
            if (node is JsonObject obj)
            {
                found.Add(obj);
                foreach (var (_, child) in obj)
                {
                    Walk(child);
                }
            }
            else if (node is JsonArray array)
            {
                foreach (var child in array)
                {
                    Walk(child);
                }
            }
        }

        Walk(root);
        return found;
    }

    private static string PathOf(JsonNode node)
    {
        var path = node.GetPath();
        return path.Length == 0 ? "$" : path;
    }

    /// <summary>
    /// A null Parent marks the root. A property has its Key and an Index of -1; an array element
    /// has no Key and its Index.
    /// </summary>
    private sealed record Slot(JsonNode? Node, JsonNode? Parent, string? Key, int Index)
    {
        public string Path => Parent is null ? "$" : Key is not null ? $"{PathOf(Parent)}.{Key}" : $"{PathOf(Parent)}[{Index}]";

        /// <summary>Puts <paramref name="value"/> in this place; returns the (possibly new) root.</summary>
        public JsonNode Replace(JsonNode root, JsonNode? value)
        {
            switch (Parent)
            {
                case null:
                    // A chart that is just "null" is written by the caller's Raw("null").
                    return value ?? JsonValue.Create("@@NULLROOT@@")!;
                case JsonObject obj:
                    // The value must not belong to a tree yet, or the assignment throws; callers
                    // pass newly made nodes.
                    obj[Key!] = value;
                    return root;
                case JsonArray array:
                    array[Index] = value;
                    return root;
                default:
                    return root;
            }
        }
    }
}
