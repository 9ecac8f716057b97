namespace Beatrova.Content.Music;

/// <summary>How a song's form is dressed: the key lift of its last chorus and its ending.</summary>
public sealed record SongArrangement
{
    /// <summary>Semitones the last chorus (and what follows it) moves up when a chorus comes back; 0 for none.</summary>
    public int Lift { get; init; } = 1;

    /// <summary>Name of the section that lifts in its last return.</summary>
    public string LiftSection { get; init; } = "chorus";
}
