namespace Beatrova.Content.Music;

/// <summary>
/// The three charts of a song. Easy is read for the game's NORMAL mode (file suffix "-easy"),
/// Normal for HARD (no suffix) and Hard for CRAZY ("-hard").
/// </summary>
public enum ChartLevel
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
}
