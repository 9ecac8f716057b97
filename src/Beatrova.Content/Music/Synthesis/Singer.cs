namespace Beatrova.Content.Music.Synthesis;

/// <summary>
/// A singing voice: the size of its vocal tract (all formants scaled together), the colour of
/// its glottal source, its breath, its vibrato and the ring it puts on the upper formants.
/// </summary>
internal sealed record Singer(
    string Name,
    float FormantScale,
    float TiltHz,
    float Breath,
    float VibratoHz,
    float VibratoDepth,
    float VibratoDelay,
    float BandwidthScale,
    float RingHz,
    float RingDb,
    bool TuneFirstFormant,
    float Scoop)
{
    /// <summary>The opponent: a short, bright tract, a breathy top, quick and wide vibrato.</summary>
    public static Singer Opponent { get; } = new(
        "opponent",
        FormantScale: 1.17f,
        TiltHz: 3400,
        Breath: 0.08f,
        VibratoHz: 5.7f,
        VibratoDepth: 0.34f,
        VibratoDelay: 0.2f,
        BandwidthScale: 1.25f,
        RingHz: 3600,
        RingDb: 2,
        TuneFirstFormant: true,
        Scoop: 0.8f);

    /// <summary>The player: a longer, darker tract, a firm source with a ringing 3 kHz edge, slow narrow vibrato.</summary>
    public static Singer Player { get; } = new(
        "player",
        FormantScale: 0.96f,
        TiltHz: 2300,
        Breath: 0.03f,
        VibratoHz: 4.8f,
        VibratoDepth: 0.22f,
        VibratoDelay: 0.28f,
        BandwidthScale: 0.9f,
        RingHz: 2900,
        RingDb: 5,
        TuneFirstFormant: false,
        Scoop: 0.5f);
}
