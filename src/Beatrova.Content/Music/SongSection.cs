namespace Beatrova.Content.Music;

/// <summary>
/// A part of a song's form. Sections that share a name share their melodies, so a chorus
/// comes back as the same tune.
/// </summary>
public sealed record SongSection
{
    public string Name { get; init; } = "";

    public required int Bars { get; init; }

    /// <summary>none, call (opponent and player take turns phrase by phrase), opponent or player.</summary>
    public string Vocal { get; init; } = "none";

    /// <summary>0 pads only, 1 groove, 2 full band, 3 full band with extra lift.</summary>
    public int Energy { get; init; } = 2;

    /// <summary>Chords for this section instead of the song's progression.</summary>
    public IReadOnlyList<string>? Chords { get; init; }

    /// <summary>
    /// A written lead line for a section without vocals: tokens "degree:steps", degree 1-based in
    /// the song's scale (8 and up for the next octave, 0 and below for the one beneath), r for a rest.
    /// Without it the lead improvises a hook.
    /// </summary>
    public string? Hook { get; init; }
}
