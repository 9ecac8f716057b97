namespace Beatrova.Content.Music;

/// <summary>How a song's three charts are drawn from its sung syllables.</summary>
public sealed record SongChart
{
    /// <summary>
    /// Notes a second the Hard chart aims for in the player's bars. Hard plays every syllable;
    /// where that falls short, held notes on strong beats become two-lane chords until it is met.
    /// 0: chords only on long downbeat notes.
    /// </summary>
    public double HardDensity { get; init; }

    /// <summary>Easy's notes as a share of the syllables, at most.</summary>
    public double EasyShare { get; init; } = 0.4;

    /// <summary>Normal's notes as a share of the syllables, at most.</summary>
    public double NormalShare { get; init; } = 0.65;
}
