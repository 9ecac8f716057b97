/*
 * Builds a Song from the JSON text of a chart asset, or throws a ChartReadException that says
 * where reading stopped. Read checks the asset, its length, the JSON and the "song" object, then
 * gives that object to a Reader, which holds the resource path for its error messages. ReadSong
 * takes the song's own keys and calls ReadSection per section, which calls ReadEvent per event. In
 * sections and events a JSON number or boolean that converts directly is taken as it is; other
 * values become text in TextOf and go through Bool, Whole, Float or Double. No state outlives a
 * call, and caching is left to ReadData.
 */
using System.Globalization;
using System.Text.Json;
using Beatrova.Game.Core;
using Beatrova.Platform.Resources;

namespace Beatrova.Game.SongData;

/// <summary>
/// Turns a chart text into a <see cref="Song"/>. Every value is taken through its text form (a
/// string's content, a number's or boolean's text) and converted with en-US number rules,
/// whatever the machine's culture. An absent or null "notes" reads as no sections and an
/// absent or null "sectionNotes" as a section without events, like their empty arrays.
/// </summary>
internal static class ChartReader
{
    /// <summary>
    /// Pins the decimal sign to a point: under a culture that writes decimals with a comma, a
    /// quoted "1.5" could fail or give another number.
    /// </summary>
    private static readonly CultureInfo EnUs = CultureInfo.GetCultureInfo("en-US");

    /// <summary>
    /// The song is returned as read, without Song.Init. ReadData.GetSongFromData calls that and
    /// then adds the song to its cache, so an exception from here leaves the cache unchanged.
    /// </summary>
    public static Song Read(string resourcePath, TextAsset? asset, SongMode songMode)
    {
        if (asset is null)
        {
            // IsMissing is set on this path alone, so a caller can tell an absent chart from one
            // that does not read.
            throw new ChartReadException(resourcePath, "", "there is no chart resource at this path") { IsMissing = true };
        }

        if (asset.Text.Length > ReadData.MaxChartLength)
        {
            // Read and prepared, a chart takes tens of times its text in memory: a size no chart
            // comes near is refused before any of that.
            throw new ChartReadException(resourcePath, "", $"the text is {asset.Text.Length:N0} characters long, more than the {ReadData.MaxChartLength:N0} a chart may have");
        }

        JsonDocument document;
        try
        {
            // A byte-order mark left in by an editor is not part of the JSON.
            document = JsonDocument.Parse(asset.Text.TrimStart('\uFEFF'));
        }
        catch (JsonException ex)
        {
            var where = ex.LineNumber is { } line ? $"line {line + 1}, byte {(ex.BytePositionInLine ?? 0) + 1}" : "";
            throw new ChartReadException(resourcePath, where, "the text is not JSON: " + ex.Message, ex);
        }
        catch (ArgumentException ex)
        {
            // Text made in code rather than read from a file can hold half a surrogate pair.
            throw new ChartReadException(resourcePath, "", "the text is not valid Unicode: " + ex.Message, ex);
        }

        // The elements are views into the document and cannot be used once it is disposed. Every
        // value must therefore be copied into the Song as a string, number or boolean before this
        // block ends.
        using (document)
        {
            var reader = new Reader(resourcePath);
            var root = document.RootElement;
            // TryGetProperty throws InvalidOperationException on anything but an object, so the
            // kind is tested first, here for the root and below for "song". That keeps a text such
            // as [] a ChartReadException.
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw reader.Fail("(top level)", "is not a JSON object");
            }

            if (!root.TryGetProperty("song", out var songObject) || songObject.ValueKind is JsonValueKind.Null)
            {
                throw reader.Fail("song", "the chart has no \"song\" object");
            }

            if (songObject.ValueKind != JsonValueKind.Object)
            {
                throw reader.Fail("song", "is not a JSON object");
            }

            var song = reader.ReadSong(songObject);
            // These two come from the asset and the caller, not from the JSON. ReadData.GetSong
            // compares songMode when it searches the cache.
            song.fileName = asset.Name;
            song.songMode = songMode;
            return song;
        }
    }

    private sealed class Reader(string resourcePath)
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)"
        /// inside ?? and conditional expressions.
        /// </summary>
        public ChartReadException Fail(string place, string reason) => new(resourcePath, place, reason);

        public Song ReadSong(JsonElement obj)
        {
            const string at = "song";
            // The initialisers run in the order written, so with several bad keys the first in
            // this order is the one reported. The three names may be missing; needsVoices and
            // speed fail when absent, null or empty.
            var song = new Song
            {
                songName = Text(obj, at, "song"),
                player1 = Text(obj, at, "player1"),
                player2 = Text(obj, at, "player2"),
                needsVoices = Bool(RequiredText(obj, at, "needsVoices"), at, "needsVoices"),
                speed = Float(RequiredText(obj, at, "speed"), at, "speed"),
            };
            // Absent, null and "" all leave the field at the default Song gives it, but a
            // non-empty value that does not convert still fails the chart.
            if (OptionalText(obj, at, "bpm") is { } bpm)
            {
                song.bpm = Float(bpm, at, "bpm");
            }

            if (OptionalText(obj, at, "sections") is { } sections)
            {
                song.sections = Whole(sections, at, "sections");
            }

            if (OptionalText(obj, at, "validScore") is { } validScore)
            {
                song.validScore = Bool(validScore, at, "validScore");
            }

            // The key is passed twice: as UTF-8 for the lookup and as a string for the error
            // place.
            if (Array(obj, at, "notes"u8, "notes") is { } notes)
            {
                song.notes.Capacity = notes.GetArrayLength();
                var i = 0;
                foreach (var section in notes.EnumerateArray())
                {
                    song.notes.Add(ReadSection(section, i));
                    i++;
                }
            }

            return song;
        }

        private static string SectionAt(int index) => $"song.notes[{index}]";

        // A chart has thousands of sections: each is walked once, its keys matched as UTF-8, and
        // its place spelled out only for an error. A key given twice counts with its last value.
        private Note ReadSection(JsonElement obj, int index)
        {
            if (obj.ValueKind != JsonValueKind.Object)
            {
                throw Fail(SectionAt(index), "a section must be a JSON object");
            }

            // A C# null here means the key was not in the section. A key written with JSON null
            // gives an element whose kind is Null, so the two cases need separate tests further
            // on.
            JsonElement? lengthInSteps = null, bpm = null, changeBPM = null, mustHitSection = null, typeOfSection = null, sectionNotes = null;
            foreach (var property in obj.EnumerateObject())
            {
                // Keys that match none of these names are skipped without an error. Letting the
                // last duplicate win agrees with TryGetProperty, which the song-level keys use.
                if (property.NameEquals("sectionNotes"u8))
                {
                    sectionNotes = property.Value;
                }
                else if (property.NameEquals("lengthInSteps"u8))
                {
                    lengthInSteps = property.Value;
                }
                else if (property.NameEquals("bpm"u8))
                {
                    bpm = property.Value;
                }
                else if (property.NameEquals("mustHitSection"u8))
                {
                    mustHitSection = property.Value;
                }
                else if (property.NameEquals("changeBPM"u8))
                {
                    changeBPM = property.Value;
                }
                else if (property.NameEquals("typeOfSection"u8))
                {
                    typeOfSection = property.Value;
                }
            }

            var note = new Note
            {
                lengthInSteps = SectionWhole(lengthInSteps, index, "lengthInSteps", 0, required: true),
            };
            // The note's own value is passed as the fallback for this and the next three keys, so
            // their defaults are defined in Note alone. This is why the note is created first.
            note.bpm = SectionWhole(bpm, index, "bpm", note.bpm);
            note.changeBPM = SectionBool(changeBPM, index, "changeBPM", note.changeBPM);
            note.mustHitSection = SectionBool(mustHitSection, index, "mustHitSection", note.mustHitSection);
            note.typeOfSection = SectionWhole(typeOfSection, index, "typeOfSection", note.typeOfSection);

            // Both a missing key and a JSON null fail this pattern, leaving the list empty.
            if (sectionNotes is { ValueKind: not JsonValueKind.Null } events)
            {
                if (events.ValueKind != JsonValueKind.Array)
                {
                    throw Fail(Join(SectionAt(index), "sectionNotes"), "is not an array");
                }

                note.sectionNotes.Capacity = events.GetArrayLength();
                var j = 0;
                foreach (var ev in events.EnumerateArray())
                {
                    note.sectionNotes.Add(ReadEvent(ev, index, j));
                    j++;
                }
            }

            return note;
        }

        // The place of an event and of its values is spelled out only when something is wrong with them.
        private SectionNote ReadEvent(JsonElement ev, int section, int index)
        {
            if (ev.ValueKind != JsonValueKind.Array)
            {
                throw Fail(EventAt(section, index), "an event must be an array [time, lane, hold]");
            }

            // Values after the third are ignored: [1200, 2, 0, 5] reads as time 1200, noteID 2 and
            // pressTime 0.
            var length = ev.GetArrayLength();
            return new SectionNote
            {
                time = EventDouble(ev, length, section, index, 0),
                noteID = EventWhole(ev, length, section, index, 1),
                pressTime = EventFloat(ev, length, section, index, 2),
                IsSpawned = false,
                m_TimeToSpawn = 0,
            };
        }

        private static string EventAt(int section, int index) => $"{SectionAt(section)}.sectionNotes[{index}]";

        private static string ValueAt(int section, int index, int k) => $"{EventAt(section, index)}[{k}]";

        /// <summary>
        /// The event's value <paramref name="k"/>: a JSON number is read straight from the document
        /// (its text is en-US by the JSON grammar); anything else goes through its text.
        /// </summary>
        private JsonElement EventValue(JsonElement ev, int length, int section, int index, int k)
        {
            // Tested before indexing so that a short event gives a ChartReadException with its
            // place. For [1200, 2] the length is 2, so k = 2 fails with "the event has 2 of its 3
            // values".
            if (k >= length)
            {
                throw Fail(ValueAt(section, index, k), $"missing: the event has {length} of its 3 values");
            }

            return ev[k];
        }

        /// <summary>
        /// Event values have no defaults: JSON null and "" both fail as empty, and a nested array
        /// or object already fails in TextOf.
        /// </summary>
        private string EventText(JsonElement value, int section, int index, int k)
        {
            var place = ValueAt(section, index, k);
            var text = TextOf(value, place);
            return string.IsNullOrEmpty(text) ? throw Fail(place, "is empty") : text;
        }

        private double EventDouble(JsonElement ev, int length, int section, int index, int k)
        {
            var value = EventValue(ev, length, section, index, k);
            // A literal too large for a double, such as 1e999, can come back as infinity. The
            // finite test sends it to the text route, where Double rejects it with its place.
            return value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var v) && double.IsFinite(v)
                ? v
                : Double(EventText(value, section, index, k), ValueAt(section, index, k));
        }

        private int EventWhole(JsonElement ev, int length, int section, int index, int k)
        {
            var value = EventValue(ev, length, section, index, k);
            // 1.5, 1.0 and 3000000000 do not fit TryGetInt32 and are then refused by Whole too,
            // while a quoted "2" passes there. The key is "" because ValueAt already gives the
            // full place.
            return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var v)
                ? v
                : Whole(EventText(value, section, index, k), ValueAt(section, index, k), "");
        }

        private float EventFloat(JsonElement ev, int length, int section, int index, int k)
        {
            var value = EventValue(ev, length, section, index, k);
            return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var v) && float.IsFinite(v)
                ? v
                : Float(EventText(value, section, index, k), ValueAt(section, index, k), "");
        }

        /// <summary>
        /// A whole-number key of a section: a JSON number straight from the document, anything
        /// else through its text; <paramref name="absent"/> when missing or empty.
        /// </summary>
        private int SectionWhole(JsonElement? found, int section, string key, int absent, bool required = false)
        {
            if (found is not { } value)
            {
                // When required is true the absent value is never used.
                return required ? throw Fail(Join(SectionAt(section), key), "a required value is missing") : absent;
            }

            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var v))
            {
                return v;
            }

            var at = SectionAt(section);
            var text = TextOf(value, at, key);
            // JSON null arrives as null text and is treated like "" and like a missing key.
            if (string.IsNullOrEmpty(text))
            {
                return required ? throw Fail(Join(at, key), "a required value is missing") : absent;
            }

            return Whole(text, at, key);
        }

        private bool SectionBool(JsonElement? found, int section, string key, bool absent)
        {
            if (found is not { } value)
            {
                return absent;
            }

            // Other kinds go through text: the string "TRUE" is accepted, but the number 1 becomes
            // "1" and fails in Bool.
            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                return value.ValueKind == JsonValueKind.True;
            }

            var at = SectionAt(section);
            var text = TextOf(value, at, key);
            return string.IsNullOrEmpty(text) ? absent : Bool(text, at, key);
        }

        /// <summary>A string-valued key: its text unchanged, null when missing.</summary>
        private string? Text(JsonElement obj, string at, string key) =>
            obj.TryGetProperty(key, out var value) ? TextOf(value, at, key) : null;

        /// <summary>The key's text when present and non-empty, else null (the field keeps its default).</summary>
        private string? OptionalText(JsonElement obj, string at, string key)
        {
            var text = Text(obj, at, key);
            return string.IsNullOrEmpty(text) ? null : text;
        }

        private string RequiredText(JsonElement obj, string at, string key) =>
            OptionalText(obj, at, key) ?? throw Fail(Join(at, key), "a required value is missing");

        private JsonElement? Array(JsonElement obj, string at, ReadOnlySpan<byte> utf8Key, string key)
        {
            if (!obj.TryGetProperty(utf8Key, out var value) || value.ValueKind == JsonValueKind.Null)
            {
                return null;
            }

            return value.ValueKind == JsonValueKind.Array ? value : throw Fail(Join(at, key), "is not an array");
        }

        private string? TextOf(JsonElement value, string place) => TextOf(value, place, "");

        /// <summary>
        /// Numbers keep the characters of the chart, so a song name given as 1.50 becomes "1.50".
        /// An array or object throws even for an optional key.
        /// </summary>
        private string? TextOf(JsonElement value, string at, string key) => value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
            JsonValueKind.Null => null,
            _ => throw Fail(Join(at, key), FoundContainer(value)),
        };

        private static string FoundContainer(JsonElement value) =>
            $"expected a single value, found {(value.ValueKind == JsonValueKind.Array ? "an array" : "an object")}";

        /// <summary>
        /// The whole text must match apart from letter case; spaces are not trimmed, so " true"
        /// fails.
        /// </summary>
        private bool Bool(string text, string at, string key)
        {
            if (string.Equals(text, "true", StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }

            if (string.Equals(text, "false", StringComparison.OrdinalIgnoreCase))
            {
                return false;
            }

            throw Fail(Join(at, key), $"'{Shown(text)}' is neither true nor false");
        }

        private int Whole(string text, string at, string key) =>
            TryWhole(text, out var v) ? v : throw Fail(Join(at, key), NotAWholeNumber(text));

        private float Float(string text, string at, string key) =>
            TryFloat(text, out var v) ? v : throw Fail(Join(at, key), NotANumber(text));

        /// <summary>
        /// Accepts a sign and surrounding white space, so " +12 " is 12. A decimal point, an
        /// exponent, a thousands separator or a value outside the int range makes it false.
        /// </summary>
        private static bool TryWhole(string text, out int value) =>
            int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, EnUs, out value);

        /// <summary>
        /// Float style allows a point and an exponent but no thousands separator, so "1,5" fails
        /// instead of reading as 15. The finite test refuses "NaN", "Infinity" and overflow, which
        /// TryParse can accept.
        /// </summary>
        private static bool TryFloat(string text, out float value) =>
            float.TryParse(text, NumberStyles.Float, EnUs, out value) && float.IsFinite(value);

        private double Double(string text, string place) =>
            TryDouble(text, out var v) ? v : throw Fail(place, NotANumber(text));

        /// <summary>
        /// Follows the same rules as TryFloat in double precision, for event times.
        /// </summary>
        private static bool TryDouble(string text, out double value) =>
            double.TryParse(text, NumberStyles.Float, EnUs, out value) && double.IsFinite(value);

        private static string NotAWholeNumber(string text) => $"'{Shown(text)}' is not a whole number";

        private static string NotANumber(string text) => $"'{Shown(text)}' is not a number";

        /// <summary>A value as quoted in a message: a 10 MB string is not copied into the error line.</summary>
        private static string Shown(string text) => text.Length <= 80 ? text : text[..80] + "…";

        /// <summary>
        /// Join("song.notes[3]", "bpm") gives "song.notes[3].bpm"; an empty key marks a place that
        /// is already complete.
        /// </summary>
        private static string Join(string at, string key) => key.Length == 0 ? at : at + "." + key;
    }
}
