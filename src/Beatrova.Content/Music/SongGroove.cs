namespace Beatrova.Content.Music;

/// <summary>How a song's band plays in time: its feel and how loosely the players sit on it.</summary>
public sealed record SongGroove
{
    /// <summary>straight, swing or triplet.</summary>
    public string Feel { get; init; } = "straight";

    /// <summary>In swing, the first sixteenth's share of each pair (0.5 straight, 0.67 a triplet swing).</summary>
    public double Swing { get; init; } = 0.58;

    /// <summary>Largest timing spread of the band's hits in milliseconds (0 to 12); the vocals and the charts keep the clock.</summary>
    public double HumanizeMs { get; init; } = 6;

    /// <summary>Velocity spread of the band's hits, 0 to 0.3.</summary>
    public double HumanizeVelocity { get; init; } = 0.08;

    public GrooveFeel ClockFeel => Feel switch
    {
        "swing" => GrooveFeel.Swing,
        "triplet" => GrooveFeel.Triplet,
        _ => GrooveFeel.Straight,
    };
}
