using System.Text.Json.Serialization;

namespace Beatrova.Content.Music;

/// <summary>
/// Everything a song is made from: tempo, key, harmony, patterns, sound and form. The
/// instrumental, the vocals and the three charts are all derived from it. The first four
/// fields are the song's catalogue row, so the same file also serves as its configuration text.
/// </summary>
public sealed record SongDescription
{
    [JsonPropertyName("songID")]
    public int SongID { get; init; }

    [JsonPropertyName("weekID")]
    public int WeekID { get; init; }

    [JsonPropertyName("songName")]
    public required string SongName { get; init; }

    [JsonPropertyName("bossName")]
    public string BossName { get; init; } = "";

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

    public SongVocals Vocals { get; init; } = new();

    public required IReadOnlyList<SongSection> Sections { get; init; }

    /// <summary>Seconds of audio after the last bar, for the reverb and delay to ring out.</summary>
    public double TailSeconds { get; init; } = 2.5;
}
