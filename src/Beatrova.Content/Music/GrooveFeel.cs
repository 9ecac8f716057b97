namespace Beatrova.Content.Music;

/// <summary>How a song's sixteenths fall within the beat.</summary>
public enum GrooveFeel
{
    Straight = 0,

    /// <summary>Every second sixteenth late, by the song's swing.</summary>
    Swing = 1,

    /// <summary>The beat in eighth-note triplets (a shuffle): steps 0, 1, 2 on the triplets, step 3 halfway through the last.</summary>
    Triplet = 2,
}
