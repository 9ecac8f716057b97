/*
 * Turns JSON text into a SongDescription and lets it out of the read methods only after Validate
 * has passed it; problems with the JSON or its values surface as FormatException. Words may sit in
 * the description or in a file beside it, and they are joined before the check so that they are
 * tested against the sections. Validate goes from single fields to sections to lyrics, each stage
 * relying on ranges the earlier ones have established. Write uses the same serializer options as
 * reading, and ContentKey hashes what it produces.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Beatrova.Content.Music.Composition;
using Beatrova.Content.Music.Lyrics;

namespace Beatrova.Content.Music;

/// <summary>Reads, checks and writes song descriptions, and keys their rendered audio.</summary>
public static class SongDescriptionJson
{
    /// <summary>
    /// A property the record does not have raises JsonException, so a misspelt field is reported
    /// instead of quietly leaving its default in place. These options also shape the text
    /// ContentKey hashes: altering the indentation or naming would change the keys.
    /// </summary>
    private static readonly JsonSerializerOptions s_Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Parses and checks a description; a bad field raises <see cref="FormatException"/> naming it.</summary>
    public static SongDescription Read(string json)
    {
        var description = ReadUnchecked(json);
        Validate(description);
        return description;
    }

    /// <summary>
    /// Parses without Validate, so that ReadFileWithLyrics can attach the words before the one full
    /// check.
    /// </summary>
    private static SongDescription ReadUnchecked(string json)
    {
        SongDescription? description;
        try
        {
            description = JsonSerializer.Deserialize<SongDescription>(json, s_Options);
        }
        catch (JsonException e)
        {
            throw new FormatException($"Song description is not valid: {e.Message}", e);
        }

        // The JSON literal null deserializes to a null reference without an exception.
        return description ?? throw new FormatException("Song description is empty.");
    }

    /// <summary>A description is a few kilobytes; a file far larger is not one.</summary>
    public static SongDescription ReadFile(string path) => Read(Beatrova.Platform.Resources.RegularFile.ReadAllText(path, 1024 * 1024));

    /// <summary>Extension of the file beside a description that holds its words.</summary>
    public const string LyricsExtension = ".lyrics";

    /// <summary>Reads a description and takes its words from the .lyrics file beside it, when there is one.</summary>
    public static SongDescription ReadFileWithLyrics(string path)
    {
        var lyricsPath = Path.ChangeExtension(path, LyricsExtension);
        var json = File.ReadAllText(path);
        if (!File.Exists(lyricsPath))
        {
            return Read(json);
        }

        // Left unchecked until the words are attached below; checking now would pass over the
        // lyrics rules, as Lyrics is still null.
        var description = ReadUnchecked(json);
        if (description.Lyrics is not null)
        {
            // Neither source takes precedence: words in both places are an error, even if they are
            // the same.
            throw new FormatException($"{description.SongName}: words are given in the description and in {Path.GetFileName(lyricsPath)}.");
        }

        description = description with { Lyrics = File.ReadAllText(lyricsPath) };
        Validate(description);
        return description;
    }

    public static string Write(SongDescription description) => JsonSerializer.Serialize(description, s_Options);

    /// <summary>A hex key of the description's content: equal descriptions give equal keys, any change gives another.</summary>
    public static string ContentKey(SongDescription description, string salt)
    {
        // The words are part of the serialized record, so a change of lyrics changes the key too.
        // The salt lets a caller change keys while the description stays the same.
        var bytes = Encoding.UTF8.GetBytes(salt + "\n" + Write(description));
        // The first 20 of the hash's 64 hex digits, which is 80 bits.
        return Convert.ToHexStringLower(SHA256.HashData(bytes))[..20];
    }

    /// <summary>
    /// Stops at the first problem found. The order matters: PhraseBars must be known to be at least
    /// 1 before the section checks use it as a divisor, and the lyrics check needs sections whose
    /// lengths already fit their phrases.
    /// </summary>
    public static void Validate(SongDescription d)
    {
        // Puts the song's name before a message, so an error read among many songs tells which one
        // it concerns.
        string Field(string f) => $"{d.SongName}: {f}";

        if (string.IsNullOrWhiteSpace(d.SongName))
        {
            throw new FormatException("songName is required.");
        }

        if (d.Bpm is < 40 or > 240)
        {
            throw new FormatException(Field($"Tempo {d.Bpm} BPM lies outside 40 to 240."));
        }

        // The results are dropped; these calls, like the ParseChord and HookLine.Parse calls
        // below, are made for the exception a bad value raises.
        Harmony.KeyPitchClass(d.Key);
        Harmony.ScaleIntervals(d.Scale);
        if (d.Chords.Count == 0)
        {
            throw new FormatException(Field("chords must not be empty."));
        }

        foreach (var c in d.Chords)
        {
            Harmony.ParseChord(c);
        }

        // The second argument lists the step characters the pattern may use. Only the chord rhythm
        // further down may be empty.
        StepPattern.Validate(d.Drums.Kick, "xX.", Field("drums.kick"));
        StepPattern.Validate(d.Drums.Snare, "xX.", Field("drums.snare"));
        StepPattern.Validate(d.Drums.Clap, "xX.", Field("drums.clap"));
        StepPattern.Validate(d.Drums.Hat, "xX.", Field("drums.hat"));
        StepPattern.Validate(d.Drums.OpenHat, "xX.", Field("drums.openHat"));
        StepPattern.Validate(d.Bass, "xof-.", Field("bass"));
        StepPattern.Validate(d.Sound.ChordRhythm, "x-.", Field("sound.chordRhythm"), allowEmpty: true);
        if (!Synthesis.PadVoice.Styles.Contains(d.Sound.Pad))
        {
            throw new FormatException(Field($"unknown pad '{d.Sound.Pad}'."));
        }

        if (!Synthesis.LeadVoice.Styles.Contains(d.Sound.Lead))
        {
            throw new FormatException(Field($"unknown lead '{d.Sound.Lead}'."));
        }

        if (!Synthesis.BassVoice.Styles.Contains(d.Sound.BassVoice))
        {
            throw new FormatException(Field($"unknown bass voice '{d.Sound.BassVoice}'."));
        }

        if (Synthesis.KitDesign.All.All(k => k.Name != d.Sound.Kit))
        {
            throw new FormatException(Field($"unknown kit '{d.Sound.Kit}'."));
        }

        // The rate is checked even when arp is "none".
        if (d.Sound.Arp is not ("up" or "down" or "updown" or "none") || d.Sound.ArpRate is not (8 or 16))
        {
            throw new FormatException(Field("arp is up, down, updown or none at rate 8 or 16."));
        }

        if (d.Groove.Feel is not ("straight" or "swing" or "triplet") || d.Groove.Swing is < 0.5 or > 0.75
            || d.Groove.HumanizeMs is < 0 or > 12 || d.Groove.HumanizeVelocity is < 0 or > 0.3)
        {
            throw new FormatException(Field("groove: feel straight, swing or triplet; swing 0.5-0.75; humanizeMs 0-12; humanizeVelocity 0-0.3."));
        }

        if (d.Arrangement.Lift is < 0 or > 4)
        {
            throw new FormatException(Field("arrangement: lift is 0 to 4 semitones."));
        }

        if (d.Vocals.PhraseBars is < 1 or > 4 || d.Vocals.Range is < 3 or > 14 || d.Vocals.Density is < 0 or > 1)
        {
            throw new FormatException(Field("vocals: phraseBars 1-4, range 3-14, density 0-1."));
        }

        // Zero turns bursts off; 1 to 3 are rejected along with negatives and anything above 8.
        if (d.Vocals.Burst is not (0 or (>= 4 and <= 8)))
        {
            throw new FormatException(Field("vocals.burst is 0 (none) or 4 to 8 sixteenths."));
        }

        // NormalShare has EasyShare as its lower bound, so the two may be equal, but Normal can't
        // be given a smaller share than Easy.
        if (d.Chart.HardDensity is < 0 or > 12 || d.Chart.EasyShare is <= 0 or > 1 || d.Chart.NormalShare < d.Chart.EasyShare || d.Chart.NormalShare > 1)
        {
            throw new FormatException(Field("chart: hardDensity 0-12 notes a second, 0 < easyShare <= normalShare <= 1."));
        }

        if (d.TailSeconds is < 0 or > 10)
        {
            throw new FormatException(Field("tailSeconds must lie between 0 and 10."));
        }

        if (d.Sections.Count == 0)
        {
            throw new FormatException(Field("sections must not be empty."));
        }

        foreach (var s in d.Sections)
        {
            // Needed on its own, since 0 bars would pass the remainder tests below.
            if (s.Bars < 1)
            {
                throw new FormatException(Field($"section '{s.Name}' needs at least one bar."));
            }

            if (s.Energy is < 0 or > 3)
            {
                throw new FormatException(Field($"section '{s.Name}': energy is 0 to 3."));
            }

            switch (s.Vocal)
            {
                case "none":
                    break;
                // A call needs whole pairs of phrases, so that each opponent phrase gets its
                // answer. With two-bar phrases, 8 bars fit, while 6 fail here yet would suit a
                // single singer. A known word whose length does not fit lands in the default case,
                // just as an unknown word does.
                case "call" when s.Bars % (2 * d.Vocals.PhraseBars) == 0:
                case "opponent" or "player" when s.Bars % d.Vocals.PhraseBars == 0:
                    break;
                default:
                    throw new FormatException(Field($"section '{s.Name}': vocal '{s.Vocal}' does not fit {s.Bars} bars of {d.Vocals.PhraseBars}-bar phrases."));
            }

            // Null means the section uses the song's own chords, which were checked above.
            foreach (var c in s.Chords ?? [])
            {
                Harmony.ParseChord(c);
            }

            if (s.Hook is not null)
            {
                HookLine.Parse(s.Hook);
            }
        }

        if (d.Lyrics is not null)
        {
            // Errors from parsing the sheet or matching it to the sections are rethrown with the
            // song's name in front and the first exception kept inside.
            try
            {
                ValidateLyrics(d, LyricSheet.Parse(d.Lyrics));
            }
            catch (FormatException e)
            {
                throw new FormatException(Field(e.Message), e);
            }
        }
    }

    /// <summary>Every sung section has a line for each of its phrases, sung by the right side, and every block of words is sung.</summary>
    private static void ValidateLyrics(SongDescription d, LyricSheet sheet)
    {
        // Ignores case, so a block headed Chorus counts as used by a section named chorus.
        var used = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var occurrences = new Dictionary<string, int>();
        for (var si = 0; si < d.Sections.Count; si++)
        {
            var section = d.Sections[si];
            // An unnamed section is looked up by its position from 0, so the third section of the
            // song is "#2".
            var key = section.Name.Length > 0 ? section.Name : $"#{si}";
            // Counted before unsung sections are skipped, so they use up a number too: if the
            // second of three choruses has no vocal, the third still looks for "chorus 3".
            occurrences[key] = occurrences.GetValueOrDefault(key) + 1;
            if (section.Vocal == "none")
            {
                continue;
            }

            var occurrence = occurrences[key];
            var lines = sheet.Lines(key, occurrence) ?? throw new FormatException($"lyrics: section '{key}' is sung but has no words.");
            // True for a first occurrence, or for a return that has a numbered block such as
            // "chorus 2". Any other return is counted as reusing the plain block.
            var own = occurrence == 1 || sheet.Blocks.Contains($"{key} {occurrence}", StringComparer.OrdinalIgnoreCase);
            used.Add(own && occurrence > 1 ? $"{key} {occurrence}" : key);
            // Divides evenly, as Validate has checked the length: 8 bars of two-bar phrases make
            // 4. A section's own block must then have exactly 4 lines, while a reused one may have
            // more.
            var phrases = section.Bars / d.Vocals.PhraseBars;

            // A section that comes back shorter sings the first lines of its words again.
            if (own ? lines.Count != phrases : lines.Count < phrases)
            {
                throw new FormatException($"lyrics: [{key}] has {lines.Count} lines for {phrases} phrases.");
            }

            for (var i = 0; i < phrases; i++)
            {
                // Must alternate as SongComposer does when it gives bars their side: phrase i
                // there is bar / PhraseBars, with the opponent on even numbers. If the two
                // differed, words would be checked against the wrong singer.
                var side = section.Vocal switch
                {
                    "call" => i % 2 == 0 ? VocalSide.Opponent : VocalSide.Player,
                    "player" => VocalSide.Player,
                    _ => VocalSide.Opponent,
                };
                if (lines[i].Side != side)
                {
                    throw new FormatException($"lyrics: [{key}] line {i + 1} is sung by the {side.ToString().ToLowerInvariant()}.");
                }

                if (lines[i].Syllables.Count > TextSetter.Capacity(d.Vocals.PhraseBars))
                {
                    throw new FormatException($"lyrics: [{key}] line {i + 1} has {lines[i].Syllables.Count} syllables, more than a phrase holds.");
                }
            }
        }

        // Catches a misspelt heading, a block for a section without vocals, or a "chorus 3" in a
        // song with two choruses, whose words would otherwise go unsung without notice.
        var unused = sheet.Blocks.FirstOrDefault(b => !used.Contains(b));
        if (unused is not null)
        {
            throw new FormatException($"lyrics: [{unused}] is not a sung section of the song.");
        }
    }
}
