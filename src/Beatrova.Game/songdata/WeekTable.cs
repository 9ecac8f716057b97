using System.Collections.Immutable;

namespace Beatrova.Game.SongData;

/// <summary>
/// The one place that names the game's songs, weeks and singers. The week table, the song
/// descriptions under content/ and the character art are all built for exactly these names.
/// </summary>
public static class WeekTable
{
    /// <summary>Key of the player's singer.</summary>
    public const string PlayerKey = "Rio";

    /// <summary>Key of the companion on stage; it must stay "Kessa" so it survives song changes.</summary>
    public const string CompanionKey = "Kessa";

    /// <summary>Key of the tutorial's coach, the eleventh opponent.</summary>
    public const string TutorialOpponentKey = "Tock";

    public const string TutorialSong = "Tutorial";

    /// <summary>
    /// Whose portrait a song's card shows: its opponent's, except for the tutorial, where the
    /// companion sings against the player on the coach's stage.
    /// </summary>
    public static string PortraitKey(string? songName, string? bossName) =>
        songName == TutorialSong ? CompanionKey : bossName ?? "";

    /// <summary>The ten opponents of weeks 1 to 7.</summary>
    public static readonly ImmutableArray<string> OpponentKeys =
    [
        "Vela", "Brassjaw", "Mirelle", "Ohm", "Juniper", "Gallo", "Static", "Quill", "Moth", "Zephyrine",
    ];

    /// <summary>Every opponent record: the tutorial coach first, then the ten week opponents.</summary>
    public static readonly ImmutableArray<string> AllOpponentKeys = [TutorialOpponentKey, .. OpponentKeys];

    public static readonly ImmutableArray<Week> Weeks =
    [
        new(0, "Tutorial", "", [TutorialSong], [TutorialOpponentKey, PlayerKey, CompanionKey]),
        new(1, "Week 1", "Rooftop Warm-Up", ["Firstlight", "Skipstone", "Kitestring"], ["Vela", "Vela", "Vela"]),
        new(2, "Week 2", "Brass Harbor", ["Rivets", "Foghorn", "Tidewalk"], ["Brassjaw", "Brassjaw", "Brassjaw"]),
        new(3, "Week 3", "Velvet Fog", ["Lullabend", "Velveteen", "Hushwire"], ["Mirelle", "Mirelle", "Mirelle"]),
        new(4, "Week 4", "Circuit Garden", ["Voltage", "Solder", "Resistor"], ["Ohm", "Ohm", "Ohm"]),
        new(5, "Week 5", "Harvest Lights", ["Cidermill", "Hayride", "Lampwick"], ["Juniper", "Gallo", "Gallo"]),
        new(6, "Week 6", "Midnight Parade", ["Confetti", "Drumline", "Streamers"], ["Static", "Quill", "Quill"]),
        new(7, "Week 7", "Midnight Parade", ["Afterglow", "Lastcall", "Daybreak"], ["Moth", "Zephyrine", "Zephyrine"]),
    ];

    /// <summary>All 22 song names in table order (catalogue id = position).</summary>
    public static readonly ImmutableArray<string> SongNames = [.. Weeks.SelectMany(w => w.Songs)];

    /// <summary>One colour per week id (RGBA 0..255), used by the song cards and week art.</summary>
    public static readonly ImmutableArray<uint> WeekColors =
    [
        0x7A8BA8FF, // tutorial: slate blue
        0xFF8A3DFF, // rooftop: sunset orange
        0xC9A227FF, // harbor: brass gold
        0x9B6BD6FF, // fog: violet
        0x2EC4B6FF, // circuit: teal
        0xE25D3FFF, // harvest: ember red
        0xE94FA1FF, // parade: magenta
        0x4C6EF5FF, // parade, part two: royal blue
    ];

    public sealed record Week(int Id, string Label, string Title, ImmutableArray<string> Songs, ImmutableArray<string> Characters);
}
