namespace Beatrova.Content.Music.Synthesis;

/// <summary>
/// A drum kit's recipe and the mix character that goes with it. Each week of songs plays one
/// kit, so the kits differ in how their drums are made, not just in tuning: the kick a swept
/// sine, a struck membrane with its overtones, or a frequency-modulated thump; the snare shell
/// modes with wires, a band of noise, or brushes; the cymbals filtered noise, a bank of square
/// oscillators at clashing ratios, or FM metal.
/// </summary>
internal sealed record KitDesign(
    string Name,
    KickModel Kick,
    float KickDecay,
    float KickSweep,
    SnareModel Snare,
    float SnareHz,
    float SnareNoiseHz,
    float SnareDecay,
    MetalModel Metal,
    float HatHz,
    float HatLowPassHz,
    float HatDecay,
    float TomHz,
    float ClapLevel,
    float ReverbDamp,
    float ReverbSize,
    float PresenceDb,
    float LowShelfDb,
    float Width,
    float KickHz,
    float LowShelfHz)
{
    public static readonly IReadOnlyList<KitDesign> All =
    [
        new("soft", KickModel.Membrane, 0.16f, 110, SnareModel.Brush, 210, 3200, 0.16f, MetalModel.Noise, 7000, 9000, 0.03f, 110, 0.4f, 0.55f, 0.9f, 1.0f, -4f, 0.8f, 58, 150),
        new("pop", KickModel.Punch, 0.18f, 420, SnareModel.Shell, 190, 3400, 0.12f, MetalModel.Squares, 7600, 11500, 0.035f, 120, 0.6f, 0.35f, 1.0f, 2.0f, -5f, 1.0f, 50, 120),
        new("foundry", KickModel.Fm, 0.2f, 300, SnareModel.Noise, 240, 1900, 0.1f, MetalModel.Fm, 5200, 10000, 0.05f, 90, 0.8f, 0.25f, 1.3f, 1.5f, -3f, 0.9f, 42, 100),
        new("velvet", KickModel.Membrane, 0.24f, 80, SnareModel.Brush, 180, 2600, 0.22f, MetalModel.Fm, 6200, 8500, 0.06f, 100, 0.3f, 0.6f, 1.2f, 0.5f, -6f, 1.0f, 55, 180),
        new("circuit", KickModel.Sine, 0.42f, 260, SnareModel.Noise, 200, 4200, 0.09f, MetalModel.Squares, 8200, 12000, 0.03f, 130, 1f, 0.3f, 0.8f, 2.5f, -3f, 1.1f, 38, 90),
        new("barn", KickModel.Membrane, 0.14f, 140, SnareModel.Shell, 220, 2800, 0.15f, MetalModel.Noise, 6000, 9500, 0.045f, 115, 0.5f, 0.5f, 1.1f, 1.5f, -6f, 0.9f, 62, 160),
        new("parade", KickModel.Punch, 0.2f, 360, SnareModel.Shell, 260, 4600, 0.2f, MetalModel.Squares, 7000, 11000, 0.04f, 140, 0.7f, 0.4f, 1.4f, 2.0f, -5f, 1.0f, 54, 130),
        new("neon", KickModel.Fm, 0.3f, 340, SnareModel.Noise, 210, 3000, 0.14f, MetalModel.Fm, 7000, 10000, 0.04f, 125, 0.9f, 0.3f, 1.5f, 2.5f, -4f, 1.1f, 45, 110),
    ];

    public static KitDesign Named(string name) =>
        All.FirstOrDefault(k => k.Name == name) ?? throw new FormatException($"unknown kit '{name}'.");
}

internal enum KickModel
{
    /// <summary>A sine whose pitch sweeps down, long and round.</summary>
    Sine,

    /// <summary>A struck membrane: its fundamental and two inharmonic modes, with a felt beater.</summary>
    Membrane,

    /// <summary>A sine phase-modulated by its own octave, the index falling with the pitch.</summary>
    Fm,

    /// <summary>A short, fast sweep with a hard click.</summary>
    Punch,
}

internal enum SnareModel
{
    /// <summary>Shell modes and wires: tuned partials and band-passed noise.</summary>
    Shell,

    /// <summary>A band of noise with a short tone: an electronic snare.</summary>
    Noise,

    /// <summary>Soft, long noise swept by a brush, little tone.</summary>
    Brush,
}

internal enum MetalModel
{
    /// <summary>White noise, high-passed and ringing.</summary>
    Noise,

    /// <summary>Six square waves at clashing ratios, band-passed: the classic metal of a drum machine.</summary>
    Squares,

    /// <summary>Two sines modulating each other at an inharmonic ratio.</summary>
    Fm,
}
