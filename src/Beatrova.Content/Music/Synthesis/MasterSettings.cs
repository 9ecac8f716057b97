namespace Beatrova.Content.Music.Synthesis;

/// <summary>How a track is finished: its effects returns and its loudness and ceiling.</summary>
internal sealed record MasterSettings(
    float HighPassHz,
    float TargetRms,
    float Ceiling,
    float MaxGain,
    float ReverbSize,
    float ReverbSeconds,
    float ReverbDamp,
    float ReverbWet,
    int DelayFrames,
    float DelayFeedback,
    float DelayWet);
