namespace Beatrova.Content.Music.Synthesis;

/// <summary>
/// The control signal of a sung phrase for the <see cref="VocalTract"/>, one frame every
/// <see cref="Hop"/> samples: pitch; the levels of voicing, aspiration (noise through the
/// formants) and frication (noise beside them) with its filter; a low-pass that closes for
/// nasals; and five formants.
/// </summary>
internal sealed class TractTrack
{
    public const int Hop = 32;
    public const int Formants = 5;

    public TractTrack(int frames)
    {
        Frames = frames;
        F0 = new float[frames];
        Voice = new float[frames];
        Aspiration = new float[frames];
        Frication = new float[frames];
        FricationHz = new float[frames];
        FricationQ = new float[frames];
        FricationHigh = new float[frames];
        LowPassHz = new float[frames];
        Frequency = new float[frames * Formants];
        Bandwidth = new float[frames * Formants];
    }

    public int Frames { get; }

    public int Samples => Frames * Hop;

    public float[] F0 { get; }

    public float[] Voice { get; }

    public float[] Aspiration { get; }

    public float[] Frication { get; }

    /// <summary>Centre of the frication band-pass.</summary>
    public float[] FricationHz { get; }

    public float[] FricationQ { get; }

    /// <summary>Share of the frication taken through a high-pass above the band instead (s, z).</summary>
    public float[] FricationHigh { get; }

    public float[] LowPassHz { get; }

    public float[] Frequency { get; }

    public float[] Bandwidth { get; }
}
