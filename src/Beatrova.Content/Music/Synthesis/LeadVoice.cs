/*
 * Synthesizes one mono lead note straight into a caller's buffer, with no state kept between
 * calls. The caller sizes the buffer with Frames, which adds the style's release tail to the gate,
 * then calls Render. Render turns the style name into an index, sets up its phases, filters and
 * string loop, and runs sample by sample: filter cutoffs move every 16 samples, the style's switch
 * arm gives a raw sample and a decay curve, and a shared fade-in and release shape the result. The
 * same arguments give the same note, since even the string's noise is seeded from phase0.
 */
using System.Runtime.CompilerServices;

namespace Beatrova.Content.Music.Synthesis;

/// <summary>
/// The lead and arpeggio synth. Nine designs: pluck (a saw through a closing filter), square,
/// saw (two detuned saws), bell (FM), supersaw (five saws in unison), string (a plucked string:
/// a noise burst circulating in a tuned, damped delay line), mallet (a struck bar's inharmonic
/// modes), formant (a saw through two vowel formants gliding from "o" to "a") and sync (a saw
/// hard-synced to the note, its own pitch sweeping down, for a vocal-like bite).
/// </summary>
internal static class LeadVoice
{
    /// <summary>
    /// A name's position here is its kind in Render, so the constants below must be kept in the
    /// same order.
    /// </summary>
    public static readonly string[] Styles = ["pluck", "square", "saw", "bell", "supersaw", "string", "mallet", "formant", "sync"];

    private const int Sr = MusicalClock.SampleRate;
    private const int Pluck = 0;
    private const int SquareWave = 1;
    private const int SawPair = 2;
    private const int Bell = 3;
    private const int Supersaw = 4;
    private const int PluckedString = 5;
    private const int Mallet = 6;
    private const int Formant = 7;
    private const int Sync = 8;

    public static float ReleaseSeconds(string style) => style switch
    {
        "bell" or "mallet" => 0.35f,
        "string" => 0.25f,
        _ => 0.08f,
    };

    /// <summary>
    /// The cast drops a fraction of a frame. A shorter buffer cuts the note off before its fade
    /// reaches zero, and a longer one ends in silence.
    /// </summary>
    public static int Frames(string style, int gate) => gate + (int)(ReleaseSeconds(style) * Sr);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Render(Span<float> dst, float hz, int gate, string style, float phase0)
    {
        // IndexOf gives -1 for an unknown name, which becomes 0 and plays as pluck.
        var kind = Math.Max(0, Array.IndexOf(Styles, style));
        var dt = hz / Sr;
        var phase = phase0;
        Span<float> unison = stackalloc float[5];
        for (var u = 0; u < unison.Length; u++)
        {
            // Staggered starts keep the five saws from lining up at the attack: from phase0 = 0
            // they begin at 0, 0.21, 0.42, 0.63 and 0.84.
            unison[u] = Osc.Wrap(phase0 + (0.21f * u));
        }

        var phase2 = phase0;
        var mod = 0f;
        // Needs no settings yet: n = 0 passes the n % 16 test below, so Set runs before the first
        // sample is filtered.
        var filter = default(Svf);
        var f1 = Svf.Create(450, 6f);
        var f2 = Svf.Create(800, 7f);
        var release = ReleaseSeconds(style) * Sr;

        // The plucked string's loop: one period of delay, a two-point average damping it.
        var period = Math.Clamp(Sr / Math.Max(hz, 30f), 2f, 2040f);
        var lineLength = (int)period;
        var frac = period - lineLength;
        // The clamp on the period bounds this stack buffer at 2042 floats; the other styles take a
        // single unused slot.
        Span<float> line = stackalloc float[kind == PluckedString ? lineLength + 2 : 1];
        if (kind == PluckedString)
        {
            // The start phase doubles as the seed, so 0.25 gives 250000 | 1 = 250001; the set low
            // bit keeps the seed from being zero.
            var noise = new NoiseSource((uint)(phase0 * 1e6f) | 1u);
            var lp = 0f;
            for (var i = 0; i < line.Length; i++)
            {
                // Moves halfway to each new noise value, a gentle low-pass that softens the pluck.
                lp += 0.5f * (noise.Next() - lp);
                line[i] = lp;
            }
        }

        var pos = 0;
        var last = 0f;
        // Full modulation up to 700 Hz, then falling as 1/hz: at 1400 Hz it is 0.5, so the opening
        // index of 3.2 becomes 1.6.
        var bellReach = MathF.Min(1f, 700f / hz);
        for (var n = 0; n < dst.Length; n++)
        {
            var t = n / (float)Sr;
            if (n % 16 == 0)
            {
                // Pluck closes from 5900 Hz toward 700 Hz, passing about 2600 Hz after 0.09 s. The
                // last arm matters only to saw, as bell, string, mallet and formant never run this
                // filter.
                var cut = kind switch
                {
                    Pluck => 700f + (5200f * MathF.Exp(-t / 0.09f)),
                    SquareWave => 2400f + (1800f * MathF.Exp(-t / 0.15f)),
                    Supersaw => 2600f + (3000f * MathF.Exp(-t / 0.25f)),
                    Sync => 3500f,
                    _ => 2000f + (2600f * MathF.Exp(-t / 0.2f)),
                };
                filter.Set(cut, 0.9f);
                if (kind == Formant)
                {
                    // Runs from 0 toward 1, carrying the formants from 450 and 800 Hz to 750 and
                    // 1200 Hz.
                    var open = 1f - MathF.Exp(-t / 0.12f);
                    f1.Set(450f + (300f * open), 6f);
                    f2.Set(800f + (400f * open), 7f);
                }
            }

            phase = Osc.Wrap(phase + dt);
            float x, env;
            switch (kind)
            {
                case Bell:
                    mod = Osc.Wrap(mod + (3.5f * dt));
                    // High notes get less modulation: their sidebands would reach past the top of the band.
                    var index = (0.6f + (2.6f * MathF.Exp(-t / 0.15f))) * bellReach;
                    x = MathF.Sin((Osc.TwoPi * phase) + (index * MathF.Sin(Osc.TwoPi * mod))) * 0.7f;
                    env = MathF.Exp(-t / 0.6f);
                    break;
                case SquareWave:
                    x = filter.Low(Osc.Square(phase, dt) * 0.5f);
                    env = 0.75f + (0.25f * MathF.Exp(-t / 0.1f));
                    break;
                case SawPair:
                    // A 0.6% detune makes the pair beat at 0.006 times the pitch, about 2.6 times
                    // a second at 440 Hz.
                    phase2 = Osc.Wrap(phase2 + (dt * 1.006f));
                    x = filter.Low((Osc.Saw(phase, dt) + Osc.Saw(phase2, dt * 1.006f)) * 0.35f);
                    env = 0.8f + (0.2f * MathF.Exp(-t / 0.1f));
                    break;
                case Supersaw:
                    x = 0;
                    for (var u = 0; u < unison.Length; u++)
                    {
                        // Spreads the five saws evenly from -1.6% to +1.6%, with u = 2 exactly on
                        // the note.
                        var du = dt * (1f + (0.008f * (u - 2)));
                        unison[u] = Osc.Wrap(unison[u] + du);
                        x += Osc.Saw(unison[u], du);
                    }

                    x = filter.Low(x * 0.2f);
                    env = 0.8f + (0.2f * MathF.Exp(-t / 0.12f));
                    break;
                case PluckedString:
                    // Fractional delay by linear interpolation keeps the string in tune.
                    var next = pos + 1 >= lineLength ? 0 : pos + 1;
                    var y = line[pos] + (frac * (line[next] - line[pos]));
                    // Averaging neighbouring samples wears down the highs faster than the lows on
                    // each trip round the loop, and 0.996 makes the whole string die away.
                    var damped = 0.996f * 0.5f * (y + last);
                    last = y;
                    line[pos] = damped;
                    pos = next;
                    x = y * 0.9f;
                    // The loop's own losses supply the decay, so no curve is laid on top.
                    env = 1f;
                    break;
                case Mallet:
                    // Here mod and phase2 serve as the phases of the two upper modes, which fade
                    // within moments and leave the fundamental ringing.
                    mod = Osc.Wrap(mod + (3.93f * dt));
                    phase2 = Osc.Wrap(phase2 + (9.6f * dt));
                    x = (MathF.Sin(Osc.TwoPi * phase) * 0.7f)
                        + (MathF.Sin(Osc.TwoPi * mod) * 0.35f * MathF.Exp(-t / 0.05f))
                        + (MathF.Sin(Osc.TwoPi * phase2) * 0.15f * MathF.Exp(-t / 0.015f));
                    env = MathF.Exp(-t / 0.45f);
                    break;
                case Formant:
                    var saw = Osc.Saw(phase, dt);
                    x = ((f1.Band(saw) * 1.1f) + (f2.Band(saw) * 0.8f)) * 0.8f;
                    env = 0.85f + (0.15f * MathF.Exp(-t / 0.1f));
                    break;
                case Sync:
                    // The slave runs faster than the note and restarts with it.
                    var ratio = 1.6f + (1.4f * MathF.Exp(-t / 0.18f));
                    phase2 += dt * ratio;
                    // A phase below one step means the note has just wrapped. The slave restarts
                    // at the distance already travelled since the wrap, not at zero: phase 0.004
                    // at ratio 3 gives 0.012.
                    if (phase < dt)
                    {
                        phase2 = phase * ratio;
                    }

                    phase2 -= MathF.Floor(phase2);
                    x = filter.Low(((2f * phase2) - 1f) * 0.5f);
                    env = 0.8f + (0.2f * MathF.Exp(-t / 0.1f));
                    break;
                default:
                    x = filter.Low(Osc.Saw(phase, dt) * 0.7f);
                    env = MathF.Exp(-t / 0.28f);
                    break;
            }

            // A 2 ms ramp from exactly zero avoids a click at the start, whatever phase the note
            // begins on.
            env *= MathF.Min(1f, n / (0.002f * Sr));
            if (n >= gate)
            {
                // Falls in a straight line from the level held at the gate, and the Max holds it
                // at zero once the release is over.
                env *= MathF.Max(0f, 1f - ((n - gate) / release));
            }

            dst[n] = x * env;
        }
    }
}
