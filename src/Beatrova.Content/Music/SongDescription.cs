using System.Text.Json.Serialization;

namespace Beatrova.Content.Music;

/// <summary>
/// Everything a song is made from: tempo, key, harmony, patterns, sound and form. The
/// instrumental, the vocals and the three charts are all derived from it. Where the song stands
/// in the game (its id, week and opponent) is the week table's to say, not the description's.
/// </summary>
public sealed record SongDescription
{
    /// <summary>The song's name, as the week table writes it; its id, week and opponent are the table's.</summary>
    [JsonPropertyName("songName")]
    public required string SongName { get; init; }

    public required int Bpm { get; init; }

    /// <summary>Tonic, e.g. "D", "F#", "Bb".</summary>
    public required string Key { get; init; }

    /// <summary>major, minor, dorian, mixolydian, phrygian, lydian, harmonicMinor.</summary>
    public string Scale { get; init; } = "major";

    public required ulong Seed { get; init; }

    /// <summary>One chord a bar, as roman numerals from the tonic (I, ii, bVII, IV7, vi, Vsus4 …), cycled within each section.</summary>
    public required IReadOnlyList<string> Chords { get; init; }

    public SongDrums Drums { get; init; } = new();

    /// <summary>Bass steps: x root, o octave up, f fifth, - hold, . rest; 16 or 32 steps.</summary>
    public string Bass { get; init; } = "x.......x.x.....";

    public SongSound Sound { get; init; } = new();

    public SongGroove Groove { get; init; } = new();

    public SongArrangement Arrangement { get; init; } = new();

    public SongVocals Vocals { get; init; } = new();

    /// <summary>The sung words (see <see cref="Beatrova.Content.Music.Lyrics.LyricSheet"/>); kept in a file of their own beside the description.</summary>
    public string? Lyrics { get; init; }

    public SongChart Chart { get; init; } = new();

    public required IReadOnlyList<SongSection> Sections { get; init; }

    /// <summary>Seconds of audio after the last bar, for the reverb and delay to ring out.</summary>
    public double TailSeconds { get; init; } = 2.5;
}
