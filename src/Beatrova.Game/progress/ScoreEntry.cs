using Beatrova.Game.Core;

namespace Beatrova.Game.Progress;

/// <summary>One finished song as the score book keeps it.</summary>
/// <param name="Song">The song's key: its name, or a hash of a chart's text for a song from elsewhere.</param>
public readonly record struct ScoreEntry(
    string Song,
    SongMode Mode,
    double Accuracy,
    int MaxCombo,
    int Perfect,
    int Great,
    int Cool,
    int Bad,
    int Miss,
    bool Won);
