namespace Beatrova.Content.Music;

/// <summary>Timbre and mix choices of a song.</summary>
public sealed record SongSound
{
    /// <summary>warm, bright, glass, organ, strings, wavetable, pwm, epiano or choir.</summary>
    public string Pad { get; init; } = "warm";

    /// <summary>Chord rhythm (x strike, - hold, . rest, 16 or 32 steps); empty holds each chord for the bar.</summary>
    public string ChordRhythm { get; init; } = "";

    /// <summary>pluck, square, saw, bell, supersaw, string, mallet, formant or sync.</summary>
    public string Lead { get; init; } = "pluck";

    /// <summary>Arpeggio direction under the vocals: up, down, updown or none.</summary>
    public string Arp { get; init; } = "up";

    /// <summary>Arpeggio notes a bar: 8 or 16.</summary>
    public int ArpRate { get; init; } = 16;

    /// <summary>Bass low-pass resting cut-off in Hz.</summary>
    public double BassCutoff { get; init; } = 500;

    /// <summary>Saturation of bass and kick, 0 to 1.</summary>
    public double Drive { get; init; } = 0.3;

    /// <summary>Reverb amount, 0 to 1.</summary>
    public double Reverb { get; init; } = 0.3;

    /// <summary>Tempo-synced delay amount, 0 to 1.</summary>
    public double Delay { get; init; } = 0.25;

    /// <summary>Sidechain ducking depth on the kick, 0 to 1.</summary>
    public double Duck { get; init; } = 0.45;

    /// <summary>The drum kit and mix character: soft, pop, foundry, velvet, circuit, barn, parade or neon.</summary>
    public string Kit { get; init; } = "pop";

    /// <summary>Bass voice: saw, sub, fm or pluck.</summary>
    public string BassVoice { get; init; } = "saw";

    /// <summary>Kick body pitch in Hz at the end of its sweep; by default the kit's own.</summary>
    public double? KickTune { get; init; }
}
