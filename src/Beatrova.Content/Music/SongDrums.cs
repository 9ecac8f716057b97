namespace Beatrova.Content.Music;

/// <summary>Drum step patterns, 16 or 32 steps each: x hit, X accented hit, . rest.</summary>
public sealed record SongDrums
{
    public string Kick { get; init; } = "x...x...x...x...";

    public string Snare { get; init; } = "....x.......x...";

    public string Clap { get; init; } = "................";

    public string Hat { get; init; } = "..x...x...x...x.";

    public string OpenHat { get; init; } = "................";
}
