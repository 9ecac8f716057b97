namespace Beatrova.Content.Music;

/// <summary>How the two singers' melodies are written and sung.</summary>
public sealed record SongVocals
{
    /// <summary>Rhythmic busyness of melodies without written words, 0 (quarter notes) to 1 (many sixteenths).</summary>
    public double Density { get; init; } = 0.5;

    /// <summary>Bars of one phrase; in a call section each singer takes one phrase in turn.</summary>
    public int PhraseBars { get; init; } = 2;

    /// <summary>Melody span in scale steps.</summary>
    public int Range { get; init; } = 8;

    /// <summary>Echo send on the vocals, 0 to 1.</summary>
    public double Echo { get; init; } = 0.06;

    /// <summary>Semitones added to both singers' pitch.</summary>
    public int Transpose { get; init; }

    /// <summary>
    /// Longest run of sixteenth-note syllables in the player's answers, 4 to 8: each answer gets
    /// one such burst of 4 up to this many. 0: no bursts, runs stay within three sixteenths.
    /// </summary>
    public int Burst { get; init; }
}
