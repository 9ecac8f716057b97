namespace Beatrova.Content.Music.Analysis;

/// <summary>
/// What the shipped charts promise: Hard clearly harder than Easy, sixteenth bursts from the
/// fourth week on, every lane used about as often, Hard's density in the player's bars rising
/// from week to week and within each week, and an Easy chart of quarters and eighths.
/// </summary>
public static class ChartBounds
{
    /// <summary>Hard's notes over Easy's, at least, in every song.</summary>
    public const double HardOverEasyEach = 2.0;

    /// <summary>Hard's notes over Easy's, at least, on average over the songs.</summary>
    public const double HardOverEasyMean = 2.5;

    public const double LaneShareMin = 0.20;
    public const double LaneShareMax = 0.30;

    /// <summary>A run of this many sixteenths or more is a burst.</summary>
    public const int BurstMin = 4;

    public const int BurstMax = 8;

    /// <summary>Weeks whose Hard charts have bursts.</summary>
    public const int FirstBurstWeek = 4;

    public const int LastBurstWeek = 7;

    /// <summary>Least distance between two notes of one side on Easy: an eighth.</summary>
    public const int EasyClosestSteps = 2;

    /// <summary>Whether a song of this week has bursts on Hard.</summary>
    public static bool HasBursts(int week) => week is >= FirstBurstWeek and <= LastBurstWeek;
}
