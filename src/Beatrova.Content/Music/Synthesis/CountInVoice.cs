/*
 * Synthesises five short clips at the shared sample rate: four spoken words and one click. For a
 * word, the step number picks speech segments, which are built into a track, sung by the formant
 * synthesiser into a mono buffer, scaled to a set peak and doubled to stereo. The click writes its
 * own mono buffer and joins the same last two steps. Nothing is cached, so each call renders
 * again, and the fixed noise seeds keep the input the same each time.
 */
using Beatrova.Platform.Audio;

namespace Beatrova.Content.Music.Synthesis;

/// <summary>The coach's spoken count-in, in the bright formant voice, and the button click.</summary>
internal static class CountInVoice
{
    private static readonly string[] s_Words = ["three", "two", "one", "go"];

    public static string Word(int step) => s_Words[step];

    /// <summary>
    /// The cases follow the order of s_Words, because Render takes the sound from here and the
    /// clip's name from Word; reorder both together. A step outside 0 to 3 throws here, before
    /// Render has allocated anything.
    /// </summary>
    public static IReadOnlyList<SpeechSegment> Segments(int step) => step switch
    {
        0 =>
        [
            new(0.02f, 'i', 0),
            new(0.09f, 'i', 0, Frication: 0.16f, FricationHz: 6500, FricationBand: 0, PitchFrom: 58, PitchTo: 58),
            new(0.06f, 'r', 0.5f, PitchFrom: 58, PitchTo: 58),
            new(0.26f, 'i', 1, PitchFrom: 58, PitchTo: 53),
            new(0.08f, 'i', 0, PitchFrom: 53, PitchTo: 52),
        ],
        1 =>
        [
            new(0.05f, 'u', 0),
            new(0.02f, 'u', 0, Frication: 0.5f, FricationHz: 4800, FricationBand: 1, PitchFrom: 58, PitchTo: 58),
            new(0.03f, 'u', 0, Aspiration: 0.35f, PitchFrom: 58, PitchTo: 58),
            new(0.3f, 'u', 1, PitchFrom: 58, PitchTo: 53),
            new(0.08f, 'u', 0, PitchFrom: 53, PitchTo: 52),
        ],
        2 =>
        [
            new(0.02f, 'w', 0),
            new(0.07f, 'w', 0.5f, PitchFrom: 57, PitchTo: 57),
            new(0.17f, 'a', 1, PitchFrom: 57, PitchTo: 54),
            new(0.11f, 'n', 0.35f, PitchFrom: 54, PitchTo: 52),
            new(0.08f, 'n', 0, PitchFrom: 52, PitchTo: 52),
        ],
        3 =>
        [
            new(0.03f, 'o', 0.05f, PitchFrom: 62, PitchTo: 62),
            new(0.02f, 'o', 0.1f, Frication: 0.4f, FricationHz: 2300, FricationBand: 1, PitchFrom: 62, PitchTo: 62),
            new(0.2f, 'o', 1.1f, PitchFrom: 63, PitchTo: 61),
            new(0.16f, 'u', 1, PitchFrom: 61, PitchTo: 57),
            new(0.08f, 'u', 0, PitchFrom: 57, PitchTo: 56),
        ],
        _ => throw new ArgumentOutOfRangeException(nameof(step), step, "Count-in steps are 0 to 3."),
    };

    public static AudioClip Render(int step)
    {
        var voice = VoiceProfile.Bright;
        var track = SpokenTrackBuilder.Build(Segments(step), voice);
        var mono = new float[track.Samples];
        // The seed differs by step, so the words do not share one noise sequence.
        FormantSynth.Render(track, voice, mono, 0xC0FFEEu + (uint)step);
        Normalize(mono, 0.5f);
        return ToStereo($"Sounds/CountIn/{Word(step)}", mono);
    }

    public static AudioClip RenderClick()
    {
        var mono = new float[(int)(0.03 * MusicalClock.SampleRate)];
        var noise = new NoiseSource(0x5EEDu);
        var hp = Biquad.HighPass(3000, 0.7);
        var phase = 0f;
        for (var n = 0; n < mono.Length; n++)
        {
            var t = n / (float)MusicalClock.SampleRate;
            phase = Osc.Wrap(phase + (2200f / MusicalClock.SampleRate));
            // The last 64 samples ramp down, ending at 1/64, so the cut at 30 ms makes no step of
            // its own.
            var fade = Math.Clamp((mono.Length - n) / 64f, 0f, 1f);
            // The tone falls with a 5 ms time constant and the noise with 1.5 ms, so the noise
            // colours only the onset.
            mono[n] = ((MathF.Sin(Osc.TwoPi * phase) * MathF.Exp(-t / 0.005f)) + (hp.Process(noise.Next()) * MathF.Exp(-t / 0.0015f) * 0.5f)) * fade;
        }

        Normalize(mono, 0.4f);
        return ToStereo("Sounds/Click", mono);
    }

    private static void Normalize(float[] mono, float peak)
    {
        var max = mono.Max(MathF.Abs);
        // A silent buffer stays as it is, since its peak of 0 would divide by zero. Otherwise a
        // peak of 0.8 with a target of 0.5 scales every sample by 0.625.
        if (max > 0)
        {
            for (var i = 0; i < mono.Length; i++)
            {
                mono[i] *= peak / max;
            }
        }
    }

    private static AudioClip ToStereo(string name, float[] mono)
    {
        var stereo = new float[mono.Length * 2];
        for (var i = 0; i < mono.Length; i++)
        {
            // Samples are interleaved left, right, so mono sample 3 lands at indices 6 and 7.
            stereo[2 * i] = mono[i];
            stereo[(2 * i) + 1] = mono[i];
        }

        return AudioClip.FromFloats(name, MusicalClock.SampleRate, 2, stereo);
    }
}
