using Beatrova.Platform.Audio;

namespace Beatrova.Demo;

/// <summary>Short tones the demo makes in code: one per lane and one for the button.</summary>
internal static class DemoSounds
{
    public static AudioClip Blip(string name, float frequency, float seconds = 0.18f)
    {
        const int rate = 44100;
        var n = (int)(rate * seconds);
        var samples = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)rate;
            var envelope = MathF.Min(1f, t * 200f) * MathF.Exp(-t * 18f);
            samples[i] = 0.3f * envelope * (MathF.Sin(MathF.Tau * frequency * t) + (0.3f * MathF.Sin(MathF.Tau * 2f * frequency * t)));
        }

        return AudioClip.FromFloats(name, rate, 1, samples);
    }
}
