namespace Beatrova.Content.Music.Synthesis;

/// <summary>
/// The control signal of one sung or spoken passage, one frame every <see cref="Hop"/> samples:
/// pitch, the levels of voicing, aspiration and frication, and the five formants.
/// </summary>
internal sealed class VoiceTrack
{
    public const int Hop = 32;
    public const int Formants = 5;

    public VoiceTrack(int frames)
    {
        Frames = frames;
        F0 = new float[frames];
        Voice = new float[frames];
        Aspiration = new float[frames];
        Frication = new float[frames];
        FricationHz = new float[frames];
        FricationBand = new float[frames];
        Frequency = new float[frames * Formants];
        Bandwidth = new float[frames * Formants];
        Gain = new float[frames * Formants];
    }

    public int Frames { get; }

    public int Samples => Frames * Hop;

    public float[] F0 { get; }

    public float[] Voice { get; }

    /// <summary>Breath noise through the formants (h, aspirated releases).</summary>
    public float[] Aspiration { get; }

    /// <summary>Noise outside the formants (s, plosive bursts).</summary>
    public float[] Frication { get; }

    public float[] FricationHz { get; }

    /// <summary>1: frication through a band-pass at <see cref="FricationHz"/>; 0: through a high-pass.</summary>
    public float[] FricationBand { get; }

    public float[] Frequency { get; }

    public float[] Bandwidth { get; }

    public float[] Gain { get; }

    /// <summary>Glides the formants toward each frame's targets, as a tongue moves between sounds.</summary>
    public void SmoothFormants(float seconds)
    {
        var a = 1f - MathF.Exp(-Hop / (seconds * MusicalClock.SampleRate));
        for (var k = 0; k < Formants; k++)
        {
            float f = Frequency[k], bw = Bandwidth[k], g = Gain[k];
            for (var c = 0; c < Frames; c++)
            {
                var i = (c * Formants) + k;
                f += (Frequency[i] - f) * a;
                bw += (Bandwidth[i] - bw) * a;
                g += (Gain[i] - g) * a;
                Frequency[i] = f;
                Bandwidth[i] = bw;
                Gain[i] = g;
            }
        }
    }

    public void SetTarget(int frame, VoiceProfile voice, int target)
    {
        for (var k = 0; k < Formants; k++)
        {
            var i = (frame * Formants) + k;
            Frequency[i] = voice.Frequencies[target][k];
            Bandwidth[i] = voice.Bandwidths[target][k];
            Gain[i] = voice.Gains[target][k];
        }
    }
}
