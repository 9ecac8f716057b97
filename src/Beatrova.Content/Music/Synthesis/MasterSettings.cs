namespace Beatrova.Content.Music.Synthesis;

/// <summary>
/// How a track is finished: its effects returns, its tone (a low shelf, a presence bell and a
/// low-pass that keeps the air under 16 kHz modest), its stereo width (the side widened until
/// the left/right correlation comes down to a target, never past a fixed limit), its loudness
/// and its ceiling.
/// </summary>
internal sealed record MasterSettings(
    float HighPassHz,
    float TargetLufs,
    float Ceiling,
    float MaxGain,
    float ReverbSize,
    float ReverbSeconds,
    float ReverbDamp,
    float ReverbWet,
    int DelayFrames,
    float DelayFeedback,
    float DelayWet,
    float LowShelfDb = 0,
    float PresenceDb = 0,
    float AirHz = 15500,
    float LowShelfHz = 140,
    float TargetCorrelation = 1);
