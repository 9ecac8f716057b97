/*
 * Turns the bytes of a settings file into a GameSettings and back. Parse starts from a fresh
 * GameSettings and hands the keys, volumes, display and play sections to their own readers; a
 * value is set only after it passes its check, so one that fails keeps its default and adds a line
 * to the problems list the readers share. Key bindings depend on one another, so they are gathered
 * in a copy and taken over together or not at all. Serialize writes the names that Parse looks up,
 * so a name changed on one side must change on the other. TryWrite puts Serialize's bytes on disk
 * and turns the usual disk and path errors into a false result.
 */
using System.Text.Json;
using Beatrova.Platform.Input;
using Beatrova.Platform.Log;
using Beatrova.Platform.Storage;

namespace Beatrova.Game.Settings;

/// <summary>
/// settings.json: reading it value by value (anything unusable falls back to its default and is
/// reported), and writing it atomically (a temporary file beside it, then a rename), so a crash
/// mid-write leaves the old file or the new one, never half of one.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";
    public const string BadSuffix = ".bad";
    public const string TemporarySuffix = ".tmp";

    /// <summary>A settings file is a few hundred bytes; anything much larger is not one.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>
    /// Serialize writes this number, but reading does not compare against it: Parse accepts a whole
    /// number from 1 up, and a bad version only adds a problem line while the other settings are
    /// still read.
    /// </summary>
    private const int FormatVersion = 1;

    /// <summary>How much of a setting's name a problem line shows: names come from the file.</summary>
    private const int NameLength = 60;

    /// <summary>
    /// The position is the lane number: "left" is lane 0 and "right" is lane 3. Serialize indexes
    /// this array by lane and ReadKeys searches it by name, so reordering it would move the keys in
    /// existing files to other lanes, and it needs an entry for each lane up to
    /// KeyBindings.LaneCount.
    /// </summary>
    private static readonly string[] s_laneKeys = ["left", "down", "up", "right"];

    /// <summary>
    /// The deepest nesting Serialize produces is three levels (root, keys, a lane's list). Nesting
    /// beyond MaxDepth makes the parser throw, which costs the whole file and not just the value
    /// that is too deep.
    /// </summary>
    private static readonly JsonDocumentOptions s_readOptions = new()
    {
        // Players edit this file by hand.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 8,
    };

    /// <summary>Reads the settings from a file's bytes; <paramref name="problems"/> lists what could not be used.</summary>
    public static GameSettings Parse(ReadOnlySpan<byte> bytes, List<string> problems)
    {
        // The defaults come from here: each early return below hands this object back unchanged.
        var settings = new GameSettings();
        // Checked before the bytes are copied and parsed, so an oversized file costs neither. A
        // file of exactly MaxBytes still passes.
        if (bytes.Length > MaxBytes)
        {
            problems.Add($"the file is {bytes.Length} bytes, far too large for settings");
            return settings;
        }

        // Some editors put a byte order mark first, and the JSON parser would reject it. U+FEFF
        // takes three bytes in UTF-8, hence the slice from 3.
        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        JsonDocument document;
        try
        {
            // The parser wants memory it can hold on to, which a span cannot give, so the document
            // gets its own array. Empty input also throws here and is reported as invalid JSON.
            document = JsonDocument.Parse(bytes.ToArray(), s_readOptions);
        }
        catch (JsonException ex)
        {
            problems.Add($"not valid JSON (line {(ex.LineNumber ?? 0) + 1}, column {(ex.BytePositionInLine ?? 0) + 1})");
            return settings;
        }
        catch (ArgumentException ex)
        {
            // This exception has no line or column to offer, so the start of its message is shown
            // instead.
            problems.Add($"not valid JSON ({FirstSentence(ex.Message)})");
            return settings;
        }

        // The elements are views into the document and cannot be read once it is disposed, so all
        // reading, including the lazy Properties loops, has to finish inside this block.
        using (document)
        {
            var root = document.RootElement;
            // Valid JSON can still be a bare list or number, and enumerating the properties of
            // such a root would throw.
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"the file holds {Describe(root)}, not an object of settings");
                return settings;
            }

            foreach (var p in Properties(root, "", problems))
            {
                // Names match by exact letter case: "Volumes" ends up among the unknown settings.
                switch (p.Name)
                {
                    case "version":
                        // TryGetInt32 throws on anything but a number.
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v) || v < 1)
                        {
                            problems.Add($"version: {Describe(p.Value)} is not a version number");
                        }

                        break;
                    case "keys":
                        ReadKeys(p.Value, settings, problems);
                        break;
                    case "volumes":
                        ReadVolumes(p.Value, settings, problems);
                        break;
                    case "audioOffsetMs":
                        // ReadInt answers null for a refused value, so this pattern still lets an
                        // offset of 0 through. A value out of range is dropped, not moved to the
                        // nearest limit.
                        if (ReadInt(p.Value, "audioOffsetMs", -AudioOffset.MaxMs, AudioOffset.MaxMs, problems) is { } ms)
                        {
                            settings.AudioOffsetMs = ms;
                        }

                        break;
                    case "display":
                        ReadDisplay(p.Value, settings, problems);
                        break;
                    case "play":
                        ReadPlay(p.Value, settings, problems);
                        break;
                    case "rateLink":
                        // The kind is tested first because GetString throws on numbers, objects
                        // and lists.
                        if (p.Value.ValueKind == JsonValueKind.String && GameSettings.IsWebAddress(p.Value.GetString()))
                        {
                            settings.RateLink = p.Value.GetString()!;
                        }
                        else
                        {
                            problems.Add($"rateLink: {Describe(p.Value)} is not an http or https address");
                        }

                        break;
                    default:
                        // An unknown setting is reported but stored nowhere, so writing these
                        // settings out again leaves it out.
                        problems.Add($"unknown setting '{LogText.Outside(p.Name, NameLength)}'");
                        break;
                }
            }
        }

        return settings;
    }

    /// <summary>The file's text for <paramref name="settings"/>.</summary>
    public static byte[] Serialize(GameSettings settings)
    {
        using var buffer = new MemoryStream(1024);
        // The writer holds text back until it is flushed, so it has its own block: disposing it
        // there puts the whole object in the buffer before anything else is added.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("keys");
            for (var lane = 0; lane < KeyBindings.LaneCount; lane++)
            {
                w.WriteStartArray(s_laneKeys[lane]);
                // Both slots are written even when the second is empty, as in ["Left", "None"];
                // ReadKey turns "None" back into Key.None.
                for (var index = 0; index < KeyBindings.KeysPerLane; index++)
                {
                    w.WriteStringValue(KeyNames.ToFileName(settings.Keys.Get(lane, index)));
                }

                w.WriteEndArray();
            }

            w.WriteString("pause", KeyNames.ToFileName(settings.Keys.Pause));
            w.WriteEndObject();
            w.WriteStartObject("volumes");
            w.WriteNumber("music", settings.MusicVolume);
            w.WriteNumber("vocals", settings.VocalsVolume);
            w.WriteNumber("effects", settings.EffectsVolume);
            w.WriteEndObject();
            w.WriteNumber("audioOffsetMs", settings.AudioOffsetMs);
            w.WriteStartObject("play");
            // Stored as whole tenths, written as a plain number: 25 becomes 2.5. Dividing by 10.0
            // keeps the fraction that integer division would cut off, and ReadPlay multiplies it
            // back.
            w.WriteNumber("scrollSpeed", settings.ScrollSpeedTenths / 10.0);
            w.WriteNumber("laneDim", settings.LaneDim);
            w.WriteEndObject();
            w.WriteStartObject("display");
            w.WriteBoolean("fullscreen", settings.Fullscreen);
            w.WriteBoolean("vsync", settings.VSync);
            // In memory 0 means no cap. It is written as a word because ReadDisplay refuses the
            // number 0.
            if (settings.FrameCap == 0)
            {
                w.WriteString("frameCap", "unlimited");
            }
            else
            {
                w.WriteNumber("frameCap", settings.FrameCap);
            }

            w.WriteBoolean("showFps", settings.ShowFps);
            w.WriteEndObject();

            // Only a link someone chose: the default is not pinned into every player's file.
            if (settings.RateLink != GameSettings.DefaultRateLink)
            {
                w.WriteString("rateLink", settings.RateLink);
            }

            w.WriteEndObject();
        }

        // Disposing the writer leaves the stream open, so the newline lands after the closing
        // brace.
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// Writes the file atomically; false (with <paramref name="error"/>) when the folder or disk
    /// refused, in which case the old file is untouched.
    /// </summary>
    public static bool TryWrite(string path, GameSettings settings, out string error)
    {
        try
        {
            // A bare file name has no folder part, so the path is made absolute first. A root path
            // has no parent, which the check below allows for.
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            AtomicFile.Write(path, Serialize(settings), flushToDisk: true, TemporarySuffix);
            error = "";
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // Only the exception types in the filter become a false result; others go on to the
            // caller.
            error = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Works on a copy of the bindings. Lanes the file leaves out keep their defaults in that copy
    /// and are checked along with the rest, so a file that names a single lane can still be refused
    /// for its keys.
    /// </summary>
    private static void ReadKeys(JsonElement value, GameSettings settings, List<string> problems)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"keys: {Describe(value)} is not an object of key bindings");
            return;
        }

        var keys = settings.Keys.Clone();
        foreach (var p in Properties(value, "keys.", problems))
        {
            var lane = Array.IndexOf(s_laneKeys, p.Name);
            if (lane >= 0)
            {
                ReadLane(p.Value, lane, keys, problems);
            }
            else if (p.Name == "pause")
            {
                // Null means the value was unusable and ReadKey has already reported it; Key.None
                // means the player asked for no key, which the pause slot does not allow.
                if (ReadKey(p.Value, "keys.pause", problems) is { } pause)
                {
                    if (pause == Key.None)
                    {
                        problems.Add("keys.pause: the pause key cannot be empty");
                    }
                    else
                    {
                        keys.Set(BindingSlot.Pause, pause);
                    }
                }
            }
            else
            {
                problems.Add($"unknown setting 'keys.{LogText.Outside(p.Name, NameLength)}'");
            }
        }

        // Checked once after the whole section, not after each lane. When a player swaps the keys
        // of left and right, both lanes hold the same key for a moment, and a check in between
        // would refuse a good set.
        var conflicts = keys.Problems();
        if (conflicts.Count > 0)
        {
            // One lane's key cannot be told from another's: only the default set is certain to be whole.
            foreach (var c in conflicts)
            {
                problems.Add("keys: " + c + "; all keys are back to their defaults");
            }

            // Leaving before CopyFrom drops the copy, including the lanes that were read without
            // trouble.
            return;
        }

        settings.Keys.CopyFrom(keys);
    }

    /// <summary>
    /// A lane is taken whole or not at all: both Set calls wait until each item has been read, so a
    /// misspelt second key also leaves the first at its default.
    /// </summary>
    private static void ReadLane(JsonElement value, int lane, KeyBindings keys, List<string> problems)
    {
        var where = "keys." + s_laneKeys[lane];
        // The kind is tested first because GetArrayLength throws on anything but a list. The upper
        // limit also keeps the index below inside the read array.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() is < 1 or > KeyBindings.KeysPerLane)
        {
            problems.Add($"{where}: {Describe(value)} is not a list of one or two keys");
            return;
        }

        var index = 0;
        // A list of one key leaves the second entry at default(Key). It is set all the same, so
        // the lane's default second key does not linger beside the player's choice.
        var read = new Key[KeyBindings.KeysPerLane];
        foreach (var item in value.EnumerateArray())
        {
            if (ReadKey(item, $"{where}[{index}]", problems) is not { } key)
            {
                return;
            }

            read[index++] = key;
        }

        if (read[0] == Key.None)
        {
            problems.Add($"{where}: the first key cannot be empty");
            return;
        }

        keys.Set(new BindingSlot(lane, 0), read[0]);
        keys.Set(new BindingSlot(lane, 1), read[1]);
    }

    /// <summary>
    /// Has two kinds of "nothing": Key.None for a slot left empty on purpose, and null for a value
    /// that could not be used and has been reported. Callers have to tell them apart.
    /// </summary>
    private static Key? ReadKey(JsonElement value, string where, List<string> problems)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            return Key.None;
        }

        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString();
            // Caught before KeyNames.TryParse, which refuses Key.None and would turn a deliberate
            // "none" into a problem. A string of spaces is not caught here and is reported as a
            // bad name.
            if (string.Equals(text, "none", StringComparison.OrdinalIgnoreCase) || text == "")
            {
                return Key.None;
            }

            if (KeyNames.TryParse(text, out var key))
            {
                return key;
            }
        }

        // Other kinds and unrecognised names both arrive here: the number 5 and the string "5"
        // alike, since TryParse accepts only a key's own name.
        problems.Add($"{where}: {Describe(value)} is not a key name");
        return null;
    }

    /// <summary>
    /// Each volume stands alone, unlike the keys: a bad one keeps its default and the others are
    /// still used.
    /// </summary>
    private static void ReadVolumes(JsonElement value, GameSettings settings, List<string> problems)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"volumes: {Describe(value)} is not an object of volumes");
            return;
        }

        foreach (var p in Properties(value, "volumes.", problems))
        {
            // The shortened name is only for problem lines; the switch compares the full name, so
            // shortening cannot make a long name match.
            var where = "volumes." + LogText.Outside(p.Name, NameLength);
            switch (p.Name)
            {
                case "music":
                    if (ReadInt(p.Value, where, 0, GameSettings.VolumeMax, problems) is { } music)
                    {
                        settings.MusicVolume = music;
                    }

                    break;
                case "vocals":
                    if (ReadInt(p.Value, where, 0, GameSettings.VolumeMax, problems) is { } vocals)
                    {
                        settings.VocalsVolume = vocals;
                    }

                    break;
                case "effects":
                    if (ReadInt(p.Value, where, 0, GameSettings.VolumeMax, problems) is { } effects)
                    {
                        settings.EffectsVolume = effects;
                    }

                    break;
                default:
                    problems.Add($"unknown setting '{where}'");
                    break;
            }
        }
    }

    private static void ReadDisplay(JsonElement value, GameSettings settings, List<string> problems)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"display: {Describe(value)} is not an object of display options");
            return;
        }

        foreach (var p in Properties(value, "display.", problems))
        {
            var where = "display." + LogText.Outside(p.Name, NameLength);
            switch (p.Name)
            {
                case "fullscreen":
                    if (ReadBool(p.Value, where, problems) is { } fullscreen)
                    {
                        settings.Fullscreen = fullscreen;
                    }

                    break;
                case "vsync":
                    if (ReadBool(p.Value, where, problems) is { } vsync)
                    {
                        settings.VSync = vsync;
                    }

                    break;
                case "showFps":
                    if (ReadBool(p.Value, where, problems) is { } showFps)
                    {
                        settings.ShowFps = showFps;
                    }

                    break;
                case "frameCap":
                    // The word stores 0, the value for no cap. A number has to be nonzero and pass
                    // IsFrameCap, and a quoted number such as "120" is refused. The kind tests
                    // come first because the getters throw on the wrong kind.
                    if (p.Value.ValueKind == JsonValueKind.String && string.Equals(p.Value.GetString(), "unlimited", StringComparison.OrdinalIgnoreCase))
                    {
                        settings.FrameCap = 0;
                    }
                    else if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var cap) && cap != 0 && GameSettings.IsFrameCap(cap))
                    {
                        settings.FrameCap = cap;
                    }
                    else
                    {
                        problems.Add($"{where}: {Describe(p.Value)} is not one of 60, 120, 144, 240 or \"unlimited\"");
                    }

                    break;
                default:
                    problems.Add($"unknown setting '{where}'");
                    break;
            }
        }
    }

    private static void ReadPlay(JsonElement value, GameSettings settings, List<string> problems)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"play: {Describe(value)} is not an object of play options");
            return;
        }

        foreach (var p in Properties(value, "play.", problems))
        {
            var where = "play." + LogText.Outside(p.Name, NameLength);
            switch (p.Name)
            {
                case "scrollSpeed":
                    // Steps of 0.1: a value between two is taken as the nearer.
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out var speed)
                        && Math.Round(speed * 10) is var tenths && tenths >= GameSettings.ScrollSpeedMinTenths && tenths <= GameSettings.ScrollSpeedMaxTenths)
                    {
                        // A speed of 1.26 becomes 12.6 and is stored as 13. An exact tie goes to
                        // the even tenth: 1.25 gives 12 and 1.75 gives 18. The range is checked
                        // after rounding, so a speed a little outside it can still round to the
                        // limit, and the check also keeps huge numbers away from this cast.
                        settings.ScrollSpeedTenths = (int)tenths;
                    }
                    else
                    {
                        problems.Add($"{where}: {Describe(p.Value)} is not a speed from 0.5 to 4");
                    }

                    break;
                case "laneDim":
                    if (ReadInt(p.Value, where, 0, GameSettings.LaneDimMax, problems) is { } dim)
                    {
                        settings.LaneDim = dim;
                    }

                    break;
                default:
                    problems.Add($"unknown setting '{where}'");
                    break;
            }
        }
    }

    /// <summary>
    /// Answers null after reporting the problem, so callers only have to skip the assignment. Both
    /// limits are allowed values.
    /// </summary>
    private static int? ReadInt(JsonElement value, string where, int min, int max, List<string> problems)
    {
        // TryGetInt32 fails on fractions and on numbers too big for an int, so 1.5 and 3000000000
        // get the "whole number" message and not the range one.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n))
        {
            if (n >= min && n <= max)
            {
                return n;
            }

            problems.Add($"{where}: {n} is out of range ({min} to {max})");
            return null;
        }

        problems.Add($"{where}: {Describe(value)} is not a whole number from {min} to {max}");
        return null;
    }

    /// <summary>
    /// Only the JSON literals count: "true" in quotes and the number 1 are refused.
    /// </summary>
    private static bool? ReadBool(JsonElement value, string where, List<string> problems)
    {
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return value.GetBoolean();
        }

        problems.Add($"{where}: {Describe(value)} is not true or false");
        return null;
    }

    /// <summary>An object's properties; a name given twice is reported and its last value used.</summary>
    private static IEnumerable<JsonProperty> Properties(JsonElement obj, string prefix, List<string> problems)
    {
        // As an iterator this runs when the caller's loop starts, not at the call. Duplicates are
        // therefore reported before the caller sees the first property. The caller must have
        // checked that the element is an object, or enumerating it throws.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var all = obj.EnumerateObject().ToList();
        for (var i = 0; i < all.Count; i++)
        {
            var name = all[i].Name;
            // Each repeat after the first adds a line, so a name given three times is reported
            // twice. Names that differ in letter case are different names.
            if (!seen.Add(name))
            {
                problems.Add($"'{prefix}{LogText.Outside(name, NameLength)}' is given more than once; the last one counts");
            }
        }

        // Later positions overwrite earlier ones. For music, vocals, music this ends with music at
        // 2 and vocals at 1, so the loop below skips position 0 and yields vocals, then the second
        // music.
        var last = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < all.Count; i++)
        {
            last[all[i].Name] = i;
        }

        for (var i = 0; i < all.Count; i++)
        {
            if (last[all[i].Name] == i)
            {
                yield return all[i];
            }
        }
    }

    /// <summary>
    /// Puts a refused value into words for a problem line. Objects and lists are only named, while
    /// strings, numbers and booleans are quoted from the file, limited through LogText.Outside.
    /// </summary>
    private static string Describe(JsonElement value)
    {
        var text = value.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            JsonValueKind.String => "\"" + LogText.Outside(value.GetString(), 40) + "\"",
            JsonValueKind.Null => "null",
            _ => LogText.Outside(value.GetRawText(), 40),
        };
        return text;
    }

    private static string FirstSentence(string message)
    {
        // Looks for a full stop followed by a space, so the point in "1.5" does not end the
        // sentence. A message without such a break is used whole, and the closing stop is trimmed
        // because the text goes inside brackets.
        var end = message.IndexOf(". ", StringComparison.Ordinal);
        return (end > 0 ? message[..end] : message).TrimEnd('.');
    }
}
