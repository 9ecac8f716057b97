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
    private static readonly CultureInfo EnUs = CultureInfo.GetCultureInfo("en-US");

    public static Song Read(string resourcePath, TextAsset? asset, SongMode songMode)
    {
        if (asset is null)
        {
            throw new ChartReadException(resourcePath, "", "there is no chart resource at this path");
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

        using (document)
        {
            var reader = new Reader(resourcePath);
            var root = document.RootElement;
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
            song.fileName = asset.Name;
            song.songMode = songMode;
            return song;
        }
    }

    private sealed class Reader(string resourcePath)
    {
        public ChartReadException Fail(string place, string reason) => new(resourcePath, place, reason);

        public Song ReadSong(JsonElement obj)
        {
            const string at = "song";
            var song = new Song
            {
                songName = Text(obj, at, "song"),
                player1 = Text(obj, at, "player1"),
                player2 = Text(obj, at, "player2"),
                needsVoices = Bool(RequiredText(obj, at, "needsVoices"), at, "needsVoices"),
                speed = Float(RequiredText(obj, at, "speed"), at, "speed"),
            };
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

            if (Array(obj, at, "notes"u8, "notes") is { } notes)
            {
                song.notes.Capacity = notes.GetArrayLength();
                var i = 0;
                foreach (var section in notes.EnumerateArray())
                {
                    song.notes.Add(ReadSection(section, $"{at}.notes[{i}]"));
                    i++;
                }
            }

            return song;
        }

        private Note ReadSection(JsonElement obj, string at)
        {
            if (obj.ValueKind != JsonValueKind.Object)
            {
                throw Fail(at, "a section must be a JSON object");
            }

            var note = new Note
            {
                lengthInSteps = SectionWhole(obj, at, "lengthInSteps"u8, "lengthInSteps", 0, required: true),
            };
            note.bpm = SectionWhole(obj, at, "bpm"u8, "bpm", note.bpm);
            note.changeBPM = SectionBool(obj, at, "changeBPM"u8, "changeBPM", note.changeBPM);
            note.mustHitSection = SectionBool(obj, at, "mustHitSection"u8, "mustHitSection", note.mustHitSection);
            note.typeOfSection = SectionWhole(obj, at, "typeOfSection"u8, "typeOfSection", note.typeOfSection);

            if (Array(obj, at, "sectionNotes"u8, "sectionNotes") is { } events)
            {
                note.sectionNotes.Capacity = events.GetArrayLength();
                var j = 0;
                foreach (var ev in events.EnumerateArray())
                {
                    note.sectionNotes.Add(ReadEvent(ev, at, j));
                    j++;
                }
            }

            return note;
        }

        // The place of an event and of its values is spelled out only when something is wrong with them.
        private SectionNote ReadEvent(JsonElement ev, string sectionAt, int index)
        {
            if (ev.ValueKind != JsonValueKind.Array)
            {
                throw Fail(EventAt(sectionAt, index), "an event must be an array [time, lane, hold]");
            }

            var length = ev.GetArrayLength();
            return new SectionNote
            {
                time = EventDouble(ev, length, sectionAt, index, 0),
                noteID = EventWhole(ev, length, sectionAt, index, 1),
                pressTime = EventFloat(ev, length, sectionAt, index, 2),
                IsSpawned = false,
                m_TimeToSpawn = 0,
            };
        }

        private static string EventAt(string sectionAt, int index) => $"{sectionAt}.sectionNotes[{index}]";

        private static string ValueAt(string sectionAt, int index, int k) => $"{EventAt(sectionAt, index)}[{k}]";

        /// <summary>
        /// The event's value <paramref name="k"/>: a JSON number is read straight from the document
        /// (its text is en-US by the JSON grammar); anything else goes through its text.
        /// </summary>
        private JsonElement EventValue(JsonElement ev, int length, string sectionAt, int index, int k)
        {
            if (k >= length)
            {
                throw Fail(ValueAt(sectionAt, index, k), $"missing: the event has {length} of its 3 values");
            }

            return ev[k];
        }

        private string EventText(JsonElement value, string sectionAt, int index, int k)
        {
            var place = ValueAt(sectionAt, index, k);
            var text = TextOf(value, place);
            return string.IsNullOrEmpty(text) ? throw Fail(place, "is empty") : text;
        }

        private double EventDouble(JsonElement ev, int length, string sectionAt, int index, int k)
        {
            var value = EventValue(ev, length, sectionAt, index, k);
            return value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var v) && double.IsFinite(v)
                ? v
                : Double(EventText(value, sectionAt, index, k), ValueAt(sectionAt, index, k));
        }

        private int EventWhole(JsonElement ev, int length, string sectionAt, int index, int k)
        {
            var value = EventValue(ev, length, sectionAt, index, k);
            return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var v)
                ? v
                : Whole(EventText(value, sectionAt, index, k), ValueAt(sectionAt, index, k), "");
        }

        private float EventFloat(JsonElement ev, int length, string sectionAt, int index, int k)
        {
            var value = EventValue(ev, length, sectionAt, index, k);
            return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var v) && float.IsFinite(v)
                ? v
                : Float(EventText(value, sectionAt, index, k), ValueAt(sectionAt, index, k), "");
        }

        /// <summary>
        /// A whole-number key of a section: a JSON number straight from the document, anything
        /// else through its text; <paramref name="absent"/> when missing or empty.
        /// </summary>
        // Section keys come as UTF-8 too: a section is looked up thousands of times per chart file.
        private int SectionWhole(JsonElement obj, string at, ReadOnlySpan<byte> utf8Key, string key, int absent, bool required = false)
        {
            if (!obj.TryGetProperty(utf8Key, out var value))
            {
                return required ? throw Fail(Join(at, key), "a required value is missing") : absent;
            }

            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var v))
            {
                return v;
            }

            var text = TextOf(value, at, key);
            if (string.IsNullOrEmpty(text))
            {
                return required ? throw Fail(Join(at, key), "a required value is missing") : absent;
            }

            return Whole(text, at, key);
        }

        private bool SectionBool(JsonElement obj, string at, ReadOnlySpan<byte> utf8Key, string key, bool absent)
        {
            if (!obj.TryGetProperty(utf8Key, out var value))
            {
                return absent;
            }

            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                return value.ValueKind == JsonValueKind.True;
            }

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

        private string? TextOf(JsonElement value, string at, string key) => value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
            JsonValueKind.Null => null,
            _ => throw Fail(Join(at, key), $"expected a single value, found {(value.ValueKind == JsonValueKind.Array ? "an array" : "an object")}"),
        };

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

            throw Fail(Join(at, key), $"'{text}' is neither true nor false");
        }

        private int Whole(string text, string at, string key) =>
            int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, EnUs, out var v)
                ? v
                : throw Fail(Join(at, key), $"'{text}' is not a whole number");

        private float Float(string text, string at, string key) =>
            float.TryParse(text, NumberStyles.Float, EnUs, out var v) && float.IsFinite(v)
                ? v
                : throw Fail(Join(at, key), $"'{text}' is not a number");

        private double Double(string text, string place) =>
            double.TryParse(text, NumberStyles.Float, EnUs, out var v) && double.IsFinite(v)
                ? v
                : throw Fail(place, $"'{text}' is not a number");

        private static string Join(string at, string key) => key.Length == 0 ? at : at + "." + key;
    }
}
