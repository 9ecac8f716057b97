/*
 * Renders one chord into a stereo pair of spans, summing two detuned oscillators per note, shaping
 * them with an envelope and low-passing each side. Frames gives the length that holds the gate
 * plus the whole release, and Render fills as many samples as the left span has. Both take the
 * release from ReleaseSeconds, so the fade ends where the buffer does.
 */
using System.Runtime.CompilerServices;

namespace Beatrova.Content.Music.Synthesis;

/// <summary>Chords from detuned saws (or squares, or drawbar sines) spread across the stereo field.</summary>
internal static class PadVoice
{
    private const int Sr = MusicalClock.SampleRate;

    public static float ReleaseSeconds(string style) => style switch
    {
        "organ" => 0.12f,
        "glass" => 0.5f,
        _ => 0.4f,
    };

    public static int Frames(string style, int gate) => gate + (int)(ReleaseSeconds(style) * Sr);

    /// <summary>
    /// The right span must be at least as long as the left. Each note takes two draws from the
    /// caller's generator, so chord size changes what later draws return.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Render(Span<float> left, Span<float> right, ReadOnlySpan<int> midis, int gate, string style, bool stab, float brightness, ref SplitMix64 rng)
    {
        left.Clear();
        right.Clear();
        // A stab overrides the style's own attack, here in samples.
        var attack = (stab ? 0.004f : style == "bright" ? 0.03f : style == "organ" ? 0.01f : 0.09f) * Sr;
        var release = ReleaseSeconds(style) * Sr;
        var detune = style == "bright" ? 0.0075f : 0.0045f;
        var baseCut = style switch { "bright" => 3800f, "glass" => 2600f, "organ" => 6000f, _ => 1500f } * brightness;
        var fl = Svf.Create(baseCut, 0.8f);
        var fr = Svf.Create(baseCut, 0.8f);
        var voices = midis.Length;
        Span<float> phaseA = stackalloc float[voices];
        Span<float> phaseB = stackalloc float[voices];
        Span<float> dt = stackalloc float[voices];
        for (var v = 0; v < voices; v++)
        {
            // Random start phases keep the notes from all jumping on the first sample, which would
            // add up to a click.
            phaseA[v] = (float)rng.NextDouble();
            phaseB[v] = (float)rng.NextDouble();
            dt[v] = Osc.Hz(midis[v]) / Sr;
        }

        // Dividing by the note count keeps a large chord about as loud as a small one.
        var scale = 0.5f / voices;
        for (var n = 0; n < left.Length; n++)
        {
            // A stab's cut-off falls from 2.2 times the base toward 0.6 times it, so 1500 Hz
            // starts at 3300 and sinks toward 900. Set computes a tangent, hence the update only
            // every 32 samples.
            if (stab && n % 32 == 0)
            {
                var t = n / (float)Sr;
                var cut = baseCut * (0.6f + (1.6f * MathF.Exp(-t / 0.12f)));
                fl.Set(cut, 0.8f);
                fr.Set(cut, 0.8f);
            }

            float a = 0, b = 0;
            for (var v = 0; v < voices; v++)
            {
                var da = dt[v] * (1f - detune);
                var db = dt[v] * (1f + detune);
                var pa = Osc.Wrap(phaseA[v] + da);
                var pb = Osc.Wrap(phaseB[v] + db);
                phaseA[v] = pa;
                phaseB[v] = pb;
                switch (style)
                {
                    case "glass":
                        a += Osc.Square(pa, da);
                        b += Osc.Square(pb, db);
                        break;
                    // Both sides get the same sum of three harmonics, so the organ sits in the
                    // centre.
                    case "organ":
                        var s = MathF.Sin(Osc.TwoPi * pa) + (0.5f * MathF.Sin(2f * Osc.TwoPi * pa)) + (0.25f * MathF.Sin(3f * Osc.TwoPi * pa));
                        a += s;
                        b += s;
                        break;
                    default:
                        a += Osc.Saw(pa, da);
                        b += Osc.Saw(pb, db);
                        break;
                }
            }

            var env = MathF.Min(1f, n / attack);
            if (style == "glass" || stab)
            {
                // Decays from 1 toward a sustain of 0.45, passing about 0.65 after 0.35 s.
                env *= 0.45f + (0.55f * MathF.Exp(-n / (0.35f * Sr)));
            }

            // The fade multiplies the envelope instead of replacing it, so a gate that ends during
            // the attack causes no jump.
            if (n >= gate)
            {
                env *= MathF.Max(0f, 1f - ((n - gate) / release));
            }

            var mixA = a * scale * env;
            var mixB = b * scale * env;
            // The 80/20 cross-mix keeps each detuned set audible on both sides while leaving the
            // image wide.
            left[n] = fl.Low((0.8f * mixA) + (0.2f * mixB));
            right[n] = fr.Low((0.2f * mixA) + (0.8f * mixB));
        }
    }
}
