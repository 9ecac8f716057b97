/*
 * Renders one monophonic note into a caller's buffer, with the style string choosing oscillator,
 * filter sweep and envelope. The caller sizes the buffer with Frames and passes the same style and
 * gate to Render, otherwise the release is cut short or followed by silence.
 */
using System.Runtime.CompilerServices;

namespace Beatrova.Content.Music.Synthesis;

/// <summary>The lead and arpeggio synth: pluck, square, saw or FM bell.</summary>
internal static class LeadVoice
{
    private const int Sr = MusicalClock.SampleRate;

    public static float ReleaseSeconds(string style) => style == "bell" ? 0.35f : 0.08f;

    public static int Frames(string style, int gate) => gate + (int)(ReleaseSeconds(style) * Sr);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Render(Span<float> dst, float hz, int gate, string style, float phase0)
    {
        var dt = hz / Sr;
        var phase = phase0;
        var phase2 = phase0;
        var mod = 0f;
        var filter = default(Svf);
        var release = ReleaseSeconds(style) * Sr;
        for (var n = 0; n < dst.Length; n++)
        {
            var t = n / (float)Sr;
            // The cutoff is refreshed every 16 samples to save work. Sample 0 qualifies, so the
            // filter is set before its first use.
            if (n % 16 == 0)
            {
                var cut = style switch
                {
                    "pluck" => 700f + (5200f * MathF.Exp(-t / 0.09f)),
                    "square" => 2400f + (1800f * MathF.Exp(-t / 0.15f)),
                    _ => 2000f + (2600f * MathF.Exp(-t / 0.2f)),
                };
                filter.Set(cut, 0.9f);
            }

            phase = Osc.Wrap(phase + dt);
            float x, env;
            switch (style)
            {
                case "bell":
                    mod = Osc.Wrap(mod + (3.5f * dt));
                    // The modulation depth falls from 3.2 towards 0.6, so the strike is bright and
                    // the ring purer.
                    var index = 0.6f + (2.6f * MathF.Exp(-t / 0.15f));
                    x = MathF.Sin((Osc.TwoPi * phase) + (index * MathF.Sin(Osc.TwoPi * mod))) * 0.7f;
                    env = MathF.Exp(-t / 0.6f);
                    break;
                case "square":
                    x = filter.Low(Osc.Square(phase, dt) * 0.5f);
                    env = 0.75f + (0.25f * MathF.Exp(-t / 0.1f));
                    break;
                case "saw":
                    // The second saw runs 0.6% sharp; at 440 Hz the pair beats about 2.6 times a
                    // second.
                    phase2 = Osc.Wrap(phase2 + (dt * 1.006f));
                    x = filter.Low((Osc.Saw(phase, dt) + Osc.Saw(phase2, dt * 1.006f)) * 0.35f);
                    env = 0.8f + (0.2f * MathF.Exp(-t / 0.1f));
                    break;
                // The "pluck" style lands here, as does any unknown style, though an unknown one
                // gets the slower default filter sweep above.
                default:
                    x = filter.Low(Osc.Saw(phase, dt) * 0.7f);
                    env = MathF.Exp(-t / 0.28f);
                    break;
            }

            // The start phase is arbitrary, so the wave may begin away from zero; this 2 ms ramp
            // hides the jump.
            env *= MathF.Min(1f, n / (0.002f * Sr));
            if (n >= gate)
            {
                env *= MathF.Max(0f, 1f - ((n - gate) / release));
            }

            dst[n] = x * env;
        }
    }
}
