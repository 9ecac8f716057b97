namespace Beatrova.Content.Music;

/// <summary>A generated chart, field for field as the chart file holds it under "song".</summary>
public sealed record ChartSong(
    string Song,
    int Bpm,
    int Sections,
    bool NeedsVoices,
    string Player1,
    string Player2,
    double Speed,
    bool ValidScore,
    IReadOnlyList<ChartSection> Notes);
