/*
 * Renders a whole chord into a left and a right buffer that the caller sizes with Frames. Render
 * first lays out a flat bank of oscillators, one run of unison copies per note, each with a random
 * start phase, a detuned step and a pan. The sample loop then sums the bank, applies attack, decay
 * and release, adds the tremolo or vowel formants where the style has them, and ends in a low-pass
 * per channel. Slow movement is computed every ControlHop samples and held in locals between
 * updates. The random generator is passed by reference, so each call advances the caller's
 * sequence and the order of calls affects the sound.
 */
using System.Runtime.CompilerServices;

namespace Beatrova.Content.Music.Synthesis;

/// <summary>
/// Chords, spread across the stereo field. Nine designs: warm (two detuned saws), bright (a
/// supersaw: four saws in unison, detuned and fanned out left to right), glass (detuned squares),
/// organ (drawbar sines), strings (an ensemble of slowly wavering saws), wavetable (a sine bent
/// toward a saw and back by a slow sweep), pwm (pulses whose width breathes), epiano (an FM
/// tine with a stereo tremolo) and choir (saws through the formants of an open vowel).
/// </summary>
internal static class PadVoice
{
    /// <summary>
    /// Render uses the position as the kind, so the constants below must follow this order. Warm
    /// and bright have none because they share the plain saw arm and differ only in setup.
    /// </summary>
    public static readonly string[] Styles = ["warm", "bright", "glass", "organ", "strings", "wavetable", "pwm", "epiano", "choir"];

    private const int Sr = MusicalClock.SampleRate;
    private const int Unison = 4;
    private const int ControlHop = 32;
    private const int Glass = 2;
    private const int Organ = 3;
    private const int Strings = 4;
    private const int Wavetable = 5;
    private const int Pwm = 6;
    private const int Epiano = 7;
    private const int Choir = 8;

    public static float ReleaseSeconds(string style) => style switch
    {
        "organ" => 0.12f,
        "glass" or "epiano" => 0.5f,
        "strings" or "choir" => 0.6f,
        _ => 0.4f,
    };

    public static int Frames(string style, int gate) => gate + (int)(ReleaseSeconds(style) * Sr);

    /// <summary>
    /// The length of left drives the loop, so right must be at least as long. Both are cleared and
    /// overwritten, not mixed into.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Render(Span<float> left, Span<float> right, ReadOnlySpan<int> midis, int gate, string style, bool stab, float brightness, ref SplitMix64 rng)
    {
        left.Clear();
        right.Clear();
        // A stab replaces the style's own attack with 4 ms, so even strings, normally 0.28 s,
        // start at once.
        var attack = (stab ? 0.004f : style switch
        {
            "bright" => 0.03f,
            "organ" => 0.01f,
            "epiano" => 0.002f,
            "strings" => 0.28f,
            "choir" => 0.2f,
            _ => 0.09f,
        }) * Sr;
        var release = ReleaseSeconds(style) * Sr;
        var baseCut = style switch
        {
            "bright" => 4200f,
            "glass" => 2600f,
            "organ" => 6000f,
            "strings" => 3000f,
            "wavetable" => 5000f,
            "pwm" => 2400f,
            "epiano" => 7000f,
            "choir" => 4000f,
            _ => 1500f,
        } * brightness;
        // Filters carry state from sample to sample, so each channel needs its own. The formant
        // pairs are also tuned slightly apart, which makes the choir's two sides differ.
        var fl = Svf.Create(baseCut, 0.8f);
        var fr = Svf.Create(baseCut, 0.8f);
        var f1L = Svf.Create(750, 5f);
        var f1R = Svf.Create(760, 5f);
        var f2L = Svf.Create(1150, 6f);
        var f2R = Svf.Create(1180, 6f);
        var voices = midis.Length;
        // Room for the widest unison; only the first count slots are filled. A four-note strings
        // chord reserves 16 and uses 12.
        var oscs = voices * Unison;
        Span<float> phase = stackalloc float[oscs];
        Span<float> dt = stackalloc float[oscs];
        Span<float> gainL = stackalloc float[oscs];
        Span<float> gainR = stackalloc float[oscs];
        var unison = style switch { "bright" => Unison, "strings" => 3, "organ" or "epiano" => 1, _ => 2 };
        // Must hold exactly one entry per unison copy, as the loop below indexes it by u.
        ReadOnlySpan<float> spread = unison switch { Unison => [-1f, -0.33f, 0.33f, 1f], 3 => [-1f, 0f, 1f], 2 => [-1f, 1f], _ => [0f] };
        // The fraction by which the outermost copies are shifted, so bright reaches 1.1% either
        // way. Organ and epiano have a single copy at spread 0 and stay on pitch.
        var detune = style switch { "bright" => 0.011f, "strings" => 0.006f, "warm" => 0.0045f, "glass" => 0.004f, _ => 0.003f };
        var count = 0;
        for (var v = 0; v < voices; v++)
        {
            var hz = Osc.Hz(midis[v]) / Sr;
            for (var u = 0; u < unison; u++)
            {
                phase[count] = (float)rng.NextDouble();
                dt[count] = hz * (1f + (detune * spread[u]));

                // Unison voices fan out across the field; a lone voice sits by its note's place in the chord.
                var pan = unison > 1 ? spread[u] * 0.85f : (v / (float)Math.Max(1, voices - 1) * 1.2f) - 0.6f;
                // Square-root gains keep left and right power summing to 1 at any pan: -0.85 gives
                // about 0.96 and 0.27. Lone voices run from -0.6 for the first note to 0.6 for the
                // last.
                gainL[count] = MathF.Sqrt(0.5f * (1f - pan));
                gainR[count] = MathF.Sqrt(0.5f * (1f + pan));
                count++;
            }
        }

        // Copies with random phases add roughly in power, hence the square root, while notes are
        // divided in full. Four notes of bright get 0.7 / (4 * 2) = 0.0875.
        var scale = 0.7f / (voices * MathF.Sqrt(unison));
        var kind = Math.Max(0, Array.IndexOf(Styles, style));
        // Between 0.15 and 0.45 Hz, drawn with a random start so that repeated chords do not sweep
        // alike.
        var lfoRate = (0.15f + (0.3f * (float)rng.NextDouble())) / Sr;
        var lfo = (float)rng.NextDouble();
        Span<float> baseDt = stackalloc float[oscs];
        Span<float> width = stackalloc float[oscs];
        // The strings rewrite dt at each control step, so they work from this copy; otherwise the
        // waver would pile up and the pitch drift.
        dt[..count].CopyTo(baseDt);
        var m = 0.5f;
        var index = 0f;
        var tine = 0f;
        var decay = 1f;
        var trem = 0f;
        for (var n = 0; n < left.Length; n++)
        {
            if (n % ControlHop == 0)
            {
                // Slow things move at a control rate: the filter, the ensemble's waver, the pulse widths, the tine's index.
                var t = n / (float)Sr;
                lfo = Osc.Wrap(lfo + (lfoRate * ControlHop));
                var sweep = MathF.Sin(Osc.TwoPi * lfo);
                if (stab)
                {
                    // A stab opens at 2.2 times the base cutoff and closes toward 0.6 times; other
                    // chords keep the cutoff set at creation.
                    var cut = baseCut * (0.6f + (1.6f * MathF.Exp(-t / 0.12f)));
                    fl.Set(cut, 0.8f);
                    fr.Set(cut, 0.8f);
                }

                // Glass, epiano and stabs sink from 1 to a floor of 0.45, so a held chord thins
                // but does not vanish; the rest sustain at full level.
                decay = kind is Glass or Epiano || stab ? 0.45f + (0.55f * MathF.Exp(-t / (kind == Epiano ? 0.8f : 0.35f))) : 1f;
                trem = kind == Epiano ? 0.25f * MathF.Sin(Osc.TwoPi * 4.5f * t) : 0f;
                switch (kind)
                {
                    case Strings:
                        for (var o = 0; o < count; o++)
                        {
                            // At most 0.25% off pitch, with a different rate and offset per
                            // oscillator so the ensemble does not waver as one.
                            dt[o] = baseDt[o] * (1f + (0.0025f * MathF.Sin((Osc.TwoPi * lfo * (1f + (0.37f * o))) + o)));
                        }

                        break;
                    case Pwm:
                        for (var o = 0; o < count; o++)
                        {
                            // Stays within 0.15 to 0.85, away from 0 and 1, where the two saws of
                            // the pulse would cancel.
                            width[o] = 0.5f + (0.35f * MathF.Sin((Osc.TwoPi * lfo) + (o * 1.7f)));
                        }

                        break;
                    case Wavetable:
                        // Stays within 0.05 to 0.85, so neither division by m nor by 1 - m below
                        // can hit zero.
                        m = 0.45f + (0.4f * sweep);
                        break;
                    case Epiano:
                        index = 1.6f * MathF.Exp(-t / 0.25f);
                        tine = 0.12f * MathF.Exp(-t / 0.03f);
                        break;
                }
            }

            float a = 0, b = 0;
            for (var o = 0; o < count; o++)
            {
                var d = dt[o];
                var p = Osc.Wrap(phase[o] + d);
                phase[o] = p;
                float x;
                switch (kind)
                {
                    case Glass:
                        x = Osc.Square(p, d);
                        break;
                    case Organ:
                        x = MathF.Sin(Osc.TwoPi * p) + (0.5f * MathF.Sin(2f * Osc.TwoPi * p)) + (0.25f * MathF.Sin(3f * Osc.TwoPi * p));
                        break;
                    case Wavetable:
                        // Phase distortion: the sine's rising half squeezed as the sweep deepens, toward a saw.
                        var q = p < m ? p / m * 0.5f : 0.5f + ((p - m) / (1f - m) * 0.5f);
                        // With m = 0.25, p = 0.125 already reads the sine's peak at q = 0.25,
                        // while p = 0.625 reads its trough at q = 0.75.
                        x = MathF.Sin(Osc.TwoPi * q);
                        break;
                    case Pwm:
                        var shifted = p + width[o];
                        // Subtracting a shifted copy of a saw leaves a pulse whose width is the
                        // shift. The sum stays below 2, so one subtraction is enough to wrap it.
                        x = Osc.Saw(p, d) - Osc.Saw(shifted >= 1f ? shifted - 1f : shifted, d);
                        break;
                    case Epiano:
                        x = MathF.Sin((Osc.TwoPi * p) + (index * MathF.Sin(Osc.TwoPi * p)));
                        // The tine drops below this after about 0.14 s, and skipping it then saves
                        // a sine per oscillator.
                        if (tine > 0.001f)
                        {
                            x += tine * MathF.Sin(14f * Osc.TwoPi * p);
                        }

                        break;
                    // Warm, bright, strings and choir all start from this saw, as does an unknown
                    // style, which becomes kind 0.
                    default:
                        x = Osc.Saw(p, d);
                        break;
                }

                a += x * gainL[o];
                b += x * gainR[o];
            }

            var env = MathF.Min(1f, n / attack) * decay;

            if (n >= gate)
            {
                // Scales whatever level the attack and decay have reached, so a gate shorter than
                // the attack fades without a jump.
                env *= MathF.Max(0f, 1f - ((n - gate) / release));
            }

            var mixA = a * scale * env;
            var mixB = b * scale * env;
            if (kind == Epiano)
            {
                // The sides move in opposition, up to 1.25 against 0.75, so the sound swings
                // across the field instead of pulsing.
                mixA *= 1f + trem;
                mixB *= 1f - trem;
            }
            else if (kind == Choir)
            {
                // Both formants read the same input, because mixA is replaced only after the sum
                // is complete.
                mixA = (f1L.Band(mixA) * 1.2f) + (f2L.Band(mixA) * 0.8f);
                mixB = (f1R.Band(mixB) * 1.2f) + (f2R.Band(mixB) * 0.8f);
            }

            left[n] = fl.Low(mixA);
            right[n] = fr.Low(mixB);
        }
    }
}
