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

            if (Array(obj, at, "notes") is { } notes)
            {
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
                lengthInSteps = Whole(RequiredText(obj, at, "lengthInSteps"), at, "lengthInSteps"),
            };
            if (OptionalText(obj, at, "bpm") is { } bpm)
            {
                note.bpm = Whole(bpm, at, "bpm");
            }

            if (OptionalText(obj, at, "changeBPM") is { } changeBpm)
            {
                note.changeBPM = Bool(changeBpm, at, "changeBPM");
            }

            if (OptionalText(obj, at, "mustHitSection") is { } mustHit)
            {
                note.mustHitSection = Bool(mustHit, at, "mustHitSection");
            }

            if (OptionalText(obj, at, "typeOfSection") is { } type)
            {
                note.typeOfSection = Whole(type, at, "typeOfSection");
            }

            if (Array(obj, at, "sectionNotes") is { } events)
            {
                var j = 0;
                foreach (var ev in events.EnumerateArray())
                {
                    note.sectionNotes.Add(ReadEvent(ev, at, j));
                    j++;
                }
            }

            return note;
        }

        /// <summary>
        /// Event <paramref name="j"/> of the section at <paramref name="sectionAt"/>. A chart holds
        /// thousands of events, so the place of a value is spelled out only when it fails.
        /// </summary>
        private SectionNote ReadEvent(JsonElement ev, string sectionAt, int j)
        {
            if (ev.ValueKind != JsonValueKind.Array)
            {
                throw Fail(EventPlace(sectionAt, j, -1), "an event must be an array [time, lane, hold]");
            }

            var length = ev.GetArrayLength();
            string Position(int k)
            {
                if (k >= length)
                {
                    throw Fail(EventPlace(sectionAt, j, k), $"missing: the event has {length} of its 3 values");
                }

                var value = ev[k];
                if (value.ValueKind is JsonValueKind.Array or JsonValueKind.Object)
                {
                    throw Fail(EventPlace(sectionAt, j, k), FoundContainer(value));
                }

                var text = TextOf(value, "");
                return string.IsNullOrEmpty(text) ? throw Fail(EventPlace(sectionAt, j, k), "is empty") : text;
            }

            var time = Position(0);
            var code = Position(1);
            var hold = Position(2);
            return new SectionNote
            {
                time = TryDouble(time, out var t) ? t : throw Fail(EventPlace(sectionAt, j, 0), NotANumber(time)),
                noteID = TryWhole(code, out var c) ? c : throw Fail(EventPlace(sectionAt, j, 1), NotAWholeNumber(code)),
                pressTime = TryFloat(hold, out var h) ? h : throw Fail(EventPlace(sectionAt, j, 2), NotANumber(hold)),
                IsSpawned = false,
                m_TimeToSpawn = 0,
            };
        }

        private static string EventPlace(string sectionAt, int j, int k) =>
            k < 0 ? $"{sectionAt}.sectionNotes[{j}]" : $"{sectionAt}.sectionNotes[{j}][{k}]";

        /// <summary>A string-valued key: its text unchanged, null when missing.</summary>
        private string? Text(JsonElement obj, string at, string key) =>
            obj.TryGetProperty(key, out var value) ? TextOf(value, Join(at, key)) : null;

        /// <summary>The key's text when present and non-empty, else null (the field keeps its default).</summary>
        private string? OptionalText(JsonElement obj, string at, string key)
        {
            var text = Text(obj, at, key);
            return string.IsNullOrEmpty(text) ? null : text;
        }

        private string RequiredText(JsonElement obj, string at, string key) =>
            OptionalText(obj, at, key) ?? throw Fail(Join(at, key), "a required value is missing");

        private JsonElement? Array(JsonElement obj, string at, string key)
        {
            if (!obj.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null)
            {
                return null;
            }

            return value.ValueKind == JsonValueKind.Array ? value : throw Fail(Join(at, key), "is not an array");
        }

        private string? TextOf(JsonElement value, string place) => value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
            JsonValueKind.Null => null,
            _ => throw Fail(place, FoundContainer(value)),
        };

        private static string FoundContainer(JsonElement value) =>
            $"expected a single value, found {(value.ValueKind == JsonValueKind.Array ? "an array" : "an object")}";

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

        private static bool TryWhole(string text, out int value) =>
            int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, EnUs, out value);

        private static bool TryFloat(string text, out float value) =>
            float.TryParse(text, NumberStyles.Float, EnUs, out value) && float.IsFinite(value);

        private static bool TryDouble(string text, out double value) =>
            double.TryParse(text, NumberStyles.Float, EnUs, out value) && double.IsFinite(value);

        private static string NotAWholeNumber(string text) => $"'{Shown(text)}' is not a whole number";

        private static string NotANumber(string text) => $"'{Shown(text)}' is not a number";

        /// <summary>A value as quoted in a message: a 10 MB string is not copied into the error line.</summary>
        private static string Shown(string text) => text.Length <= 80 ? text : text[..80] + "…";

        private static string Join(string at, string key) => key.Length == 0 ? at : at + "." + key;
    }
}
