namespace Beatrova.Content.Music.Synthesis;

/// <summary>One sound of a spoken word: its length, formant target, source levels and a pitch glide (MIDI).</summary>
internal readonly record struct SpeechSegment(
    float Seconds,
    char Target,
    float Voice,
    float Aspiration = 0,
    float Frication = 0,
    float FricationHz = 5000,
    float FricationBand = 0,
    float PitchFrom = 56,
    float PitchTo = 54);
