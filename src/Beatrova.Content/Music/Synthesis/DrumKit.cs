/*
 * Turns a song's seed and sound settings into a set of finished drum samples. Build looks up the
 * kit's design, draws one noise seed per sound from a single random stream and hands both to a
 * helper for each kind of drum. Every helper works alike: it fixes a length, runs oscillators and
 * filtered noise sample by sample under exponential decays, and ramps both ends so the shot
 * neither starts nor stops with a step. Filters and phases are local to one shot, so the helpers
 * share no state; only the order of the seed draws ties them together.
 */
namespace Beatrova.Content.Music.Synthesis;

/// <summary>
/// A song's drum sounds, synthesised once as one-shots from its kit's recipe and then laid down
/// at every hit, as a drum machine plays its samples. Hats come in a few noise variants so a
/// groove does not buzz; toms come in three tunings for the fills; cymbals are low-passed and
/// shelved so they shine without hiss above 16 kHz.
/// </summary>
internal sealed class DrumKit
{
    private const int Sr = MusicalClock.SampleRate;

    private DrumKit(KitDesign design, float[] kick, float[] snare, float[] clap, float[][] hats, float[] openHat, float[] crash, float[] ride, float[][] toms)
    {
        Design = design;
        Kick = kick;
        Snare = snare;
        Clap = clap;
        Hats = hats;
        OpenHat = openHat;
        Crash = crash;
        Ride = ride;
        Toms = toms;
    }

    public KitDesign Design { get; }

    /// <summary>
    /// The array itself is handed out, not a copy, as with the other sounds: writing to it would
    /// change every later hit.
    /// </summary>
    public float[] Kick { get; }

    public float[] Snare { get; }

    public float[] Clap { get; }

    /// <summary>
    /// Four closed hats, ordered from the shortest and lowest to the longest and highest.
    /// </summary>
    public float[][] Hats { get; }

    public float[] OpenHat { get; }

    public float[] Crash { get; }

    public float[] Ride { get; }

    /// <summary>Low, middle and high tom.</summary>
    public float[][] Toms { get; }

    public static DrumKit Build(SongDescription d)
    {
        var k = KitDesign.Named(d.Sound.Kit);
        // The order of draws is part of the sound: four hats, kick, snare, clap, open hat, crash,
        // ride, then three toms. An extra draw in between gives every later drum different noise
        // for the same song seed.
        var rng = SplitMix64.ForStream(d.Seed, "drumkit");
        var hats = new float[4][];
        for (var i = 0; i < hats.Length; i++)
        {
            // Across the four variants the decay is scaled by 0.85, 0.95, 1.05 and 1.15, and the
            // pitch by 0.94, 0.98, 1.02 and 1.06.
            hats[i] = BuildMetal(k, k.HatDecay * (0.85f + (0.1f * i)), 0.12f, rng.NextSeed32(), 1f, 0.94f + (0.04f * i));
        }

        return new DrumKit(
            k,
            BuildKick(k, (float)(d.Sound.KickTune ?? k.KickHz), (float)d.Sound.Drive, rng.NextSeed32()),
            BuildSnare(k, rng.NextSeed32()),
            BuildClap(k, rng.NextSeed32()),
            hats,
            BuildMetal(k, 0.16f, 0.3f, rng.NextSeed32(), 0.9f),
            BuildMetal(k, 0.55f, 1.8f, rng.NextSeed32(), 0.6f),
            BuildRide(k, rng.NextSeed32()),
            [BuildTom(k.TomHz, rng.NextSeed32()), BuildTom(k.TomHz * 1.33f, rng.NextSeed32()), BuildTom(k.TomHz * 1.78f, rng.NextSeed32())]);
    }

    private static float[] BuildKick(KitDesign kit, float tune, float drive, uint seed)
    {
        // The shot lasts 2.6 decay constants plus 50 ms, when the body has fallen to about 7 %. A
        // decay of 0.3 s gives 0.83 s; one of 0.1 s would give 0.31 s and is raised to 0.35 s.
        var seconds = Math.Clamp((kit.KickDecay * 2.6f) + 0.05f, 0.35f, 1.2f);
        var shot = new float[(int)(seconds * Sr)];
        var noise = new NoiseSource(seed);
        var click = Biquad.HighPass(kit.Kick == KickModel.Membrane ? 900 : 1800, 0.7);
        var clickLp = Biquad.LowPass(kit.Kick == KickModel.Punch ? 9000 : 6000, 0.7);

        // Gentle saturation only: enough to add harmonics that carry the kick on small speakers,
        // never so much that its crests flatten.
        var k = 0.6f + (0.8f * drive);
        // Undoes the level change of the saturation: a body of 1 comes out as 1 whatever the
        // drive. With drive 0.3, k is 0.84, tanh(k) about 0.686 and norm about 1.46.
        var norm = 1f / MathF.Tanh(k);
        float p1 = 0, p2 = 0, p3 = 0, pm = 0;
        var fadeStart = seconds - 0.06f;
        for (var n = 0; n < shot.Length; n++)
        {
            var t = n / (float)Sr;
            var fade = t > fadeStart ? (seconds - t) / 0.06f : 1f;
            // Reaches full level after 0.5 ms and starts from exactly 0, which hides the noise
            // tick's abrupt start.
            var attack = MathF.Min(1f, t * 2000f);
            float body, tick;
            switch (kit.Kick)
            {
                // A struck skin: the pitch starts at 1.6 times the tune and settles with a 30 ms
                // time constant, so this model does not use the kit's KickSweep. The two upper
                // partials stand at inharmonic ratios, as a round membrane's modes do, and die in
                // 0.3 and 0.2 of the body's time.
                case KickModel.Membrane:
                    {
                        var hz = tune * (1f + (0.6f * MathF.Exp(-t / 0.03f)));
                        p1 = Osc.Wrap(p1 + (hz / Sr));
                        p2 = Osc.Wrap(p2 + (hz * 1.59f / Sr));
                        p3 = Osc.Wrap(p3 + (hz * 2.14f / Sr));
                        body = (MathF.Sin(Osc.TwoPi * p1) * MathF.Exp(-t / kit.KickDecay))
                            + (0.35f * MathF.Sin(Osc.TwoPi * p2) * MathF.Exp(-t / (kit.KickDecay * 0.3f)))
                            + (0.18f * MathF.Sin(Osc.TwoPi * p3) * MathF.Exp(-t / (kit.KickDecay * 0.2f)));
                        tick = clickLp.Process(click.Process(noise.Next())) * MathF.Exp(-t / 0.006f) * 0.5f;
                        break;
                    }

                // The modulator runs at twice the carrier, which adds odd harmonics of the swept
                // pitch. Its index decays from 2.2 with a 40 ms time constant, so the kick starts
                // bright and ends close to a plain sine.
                case KickModel.Fm:
                    {
                        var hz = tune + ((kit.KickSweep - tune) * MathF.Exp(-t / 0.025f));
                        p1 = Osc.Wrap(p1 + (hz / Sr));
                        pm = Osc.Wrap(pm + (2f * hz / Sr));
                        var index = 2.2f * MathF.Exp(-t / 0.04f);
                        body = MathF.Sin((Osc.TwoPi * p1) + (index * MathF.Sin(Osc.TwoPi * pm))) * MathF.Exp(-t / kit.KickDecay);
                        tick = clickLp.Process(click.Process(noise.Next())) * MathF.Exp(-t / 0.002f) * 0.3f;
                        break;
                    }

                // The fastest sweep of the models. From a KickSweep of 200 Hz to a tune of 50 Hz,
                // the pitch is at about 105 Hz after 12 ms.
                case KickModel.Punch:
                    {
                        var hz = tune + ((kit.KickSweep - tune) * MathF.Exp(-t / 0.012f));
                        p1 = Osc.Wrap(p1 + (hz / Sr));
                        body = MathF.Sin(Osc.TwoPi * p1) * MathF.Exp(-t / kit.KickDecay);
                        tick = clickLp.Process(click.Process(noise.Next())) * MathF.Exp(-t / 0.0025f) * 0.55f;
                        break;
                    }

                // Any other model is a plain sine with a slower 40 ms sweep and the quietest,
                // shortest tick.
                default:
                    {
                        var hz = tune + ((kit.KickSweep - tune) * MathF.Exp(-t / 0.04f));
                        p1 = Osc.Wrap(p1 + (hz / Sr));
                        body = MathF.Sin(Osc.TwoPi * p1) * MathF.Exp(-t / kit.KickDecay);
                        tick = clickLp.Process(click.Process(noise.Next())) * MathF.Exp(-t / 0.0015f) * 0.2f;
                        break;
                    }
            }

            // The tick is added after the saturation, so the body does not squash it.
            shot[n] = ((0.9f * MathF.Tanh(k * body) * norm) + tick) * attack * fade;
        }

        // The click on the body can add up past full scale: the shot is brought back to its level.
        var peak = shot.Max(MathF.Abs);
        // Only a shot that is too loud is scaled; a quieter one keeps its level, so differences
        // between kits survive.
        if (peak > 1f)
        {
            for (var n = 0; n < shot.Length; n++)
            {
                shot[n] /= peak;
            }
        }

        return shot;
    }

    private static float[] BuildSnare(KitDesign kit, uint seed)
    {
        // Three decay constants leave the noise at about 5 %; the fade over the last 50 ms takes
        // the rest to zero. A decay of 0.15 s gives a 0.45 s shot.
        var seconds = Math.Clamp(kit.SnareDecay * 3f, 0.25f, 0.7f);
        var shot = new float[(int)(seconds * Sr)];
        var noise = new NoiseSource(seed);
        var band = Svf.Create(kit.SnareNoiseHz, kit.Snare == SnareModel.Noise ? 1.2f : 0.7f);
        var air = Biquad.HighPass(kit.Snare == SnareModel.Brush ? 2500 : 5000, 0.7);
        var top = Biquad.LowPass(kit.Snare == SnareModel.Brush ? 7000 : 10000, 0.7);
        float p1 = 0, p2 = 0, p3 = 0;
        var fadeStart = seconds - 0.05f;
        for (var n = 0; n < shot.Length; n++)
        {
            var t = n / (float)Sr;
            var fade = t > fadeStart ? (seconds - t) / 0.05f : 1f;
            // The drum's pitch starts 30 % high and settles with a 10 ms time constant; all three
            // partials follow it, so their ratios hold.
            var drop = 1f + (0.3f * MathF.Exp(-t / 0.01f));
            var f = kit.SnareHz * drop;
            p1 = Osc.Wrap(p1 + (f / Sr));
            p2 = Osc.Wrap(p2 + (f * 1.59f / Sr));
            p3 = Osc.Wrap(p3 + (f * 2.32f / Sr));
            // One noise sample feeds both the band and the air filter, so the two are layers of
            // the same noise. Drawing twice would change the sound and the noise sequence.
            var w = noise.Next();
            float tone, wires, attack;
            switch (kit.Snare)
            {
                // The brush swells in over about 3.3 ms instead of 0.25 ms and keeps its tone low,
                // so it is heard as a sweep more than a stroke.
                case SnareModel.Brush:
                    tone = MathF.Sin(Osc.TwoPi * p1) * MathF.Exp(-t / 0.04f) * 0.2f;
                    wires = ((band.Band(w) * 0.6f) + (air.Process(w) * 0.5f)) * MathF.Exp(-t / kit.SnareDecay);
                    attack = MathF.Min(1f, t * 300f);
                    break;
                case SnareModel.Noise:
                    tone = MathF.Sin(Osc.TwoPi * p1) * MathF.Exp(-t / 0.03f) * 0.5f;
                    wires = ((band.Band(w) * 1.3f) + (air.Process(w) * 0.2f)) * MathF.Exp(-t / kit.SnareDecay);
                    attack = MathF.Min(1f, t * 4000f);
                    break;
                default:
                    tone = (MathF.Sin(Osc.TwoPi * p1) * MathF.Exp(-t / 0.06f) * 0.5f)
                        + (MathF.Sin(Osc.TwoPi * p2) * MathF.Exp(-t / 0.04f) * 0.3f)
                        + (MathF.Sin(Osc.TwoPi * p3) * MathF.Exp(-t / 0.025f) * 0.2f);
                    wires = ((band.Band(w) * 0.9f) + (air.Process(w) * 0.35f)) * MathF.Exp(-t / kit.SnareDecay);
                    attack = MathF.Min(1f, t * 4000f);
                    break;
            }

            // The low-pass comes after the saturation so that it also tames the harmonics the
            // saturation adds. Attack and fade come last, because the filter's ringing would
            // otherwise blur the ramps.
            shot[n] = top.Process(MathF.Tanh(1.2f * (tone + wires))) * attack * fade;
        }

        return shot;
    }

    private static float[] BuildClap(KitDesign kit, uint seed)
    {
        var shot = new float[(int)(0.35 * Sr)];
        var noise = new NoiseSource(seed);
        // The clap has no pitch of its own in the kit: its band sits at 0.45 of the snare's noise
        // frequency.
        var band = Svf.Create(kit.SnareNoiseHz * 0.45f, 1.1f);
        for (var n = 0; n < shot.Length; n++)
        {
            var t = n / (float)Sr;
            var env = 0f;
            // Three bursts, 9 ms apart, imitate several hands. Each has fallen to about 14 % when
            // the next jumps back to 1. Taking the largest rather than the sum keeps the envelope
            // from passing 1.
            foreach (var b in (ReadOnlySpan<float>)[0f, 0.009f, 0.018f])
            {
                if (t >= b)
                {
                    env = MathF.Max(env, MathF.Exp(-(t - b) / 0.0045f));
                }
            }

            // A fourth onset at 27 ms starts at 0.7 and decays far more slowly, giving the clap
            // its tail.
            if (t >= 0.027f)
            {
                env = MathF.Max(env, 0.7f * MathF.Exp(-(t - 0.027f) / 0.085f));
            }

            var fade = t > 0.3f ? (0.35f - t) / 0.05f : 1f;
            shot[n] = band.Band(noise.Next()) * env * 1.6f * fade;
        }

        return shot;
    }

    /// <summary>
    /// A hat or a cymbal of the kit's metal, <paramref name="decay"/> seconds, at <paramref name="bright"/>
    /// of its top; the hat variants each sit at their own <paramref name="pitch"/>, so a run of
    /// hats does not ring one steady set of tones.
    /// </summary>
    private static float[] BuildMetal(KitDesign kit, float decay, float seconds, uint seed, float bright, float pitch = 1f)
    {
        var shot = new float[(int)(seconds * Sr)];
        var noise = new NoiseSource(seed);
        // Of the sounds Build asks for, only the crash, at 0.6, falls under the 0.8 threshold; its
        // lower high-pass lets more body through than the hats have.
        var hp = Biquad.HighPass(kit.HatHz * (bright < 0.8f ? 0.7f : 1f), 0.7);
        var ring = Svf.Create(kit.HatHz * 1.35f, 2f);
        var lp1 = Biquad.LowPass(kit.HatLowPassHz * bright, 0.7);
        var lp2 = Biquad.LowPass(kit.HatLowPassHz * bright * 1.3f, 0.6);
        var shelf = Biquad.HighShelf(9000, -4);

        // Square bank ratios of a classic analogue hat, around the kit's metal pitch.
        ReadOnlySpan<float> ratios = [1f, 1.4471f, 1.6170f, 1.9265f, 2.5028f, 2.6637f];
        Span<float> phases = stackalloc float[6];
        // The squares' fundamentals lie far below the high-pass, so mostly their upper harmonics
        // are heard. With HatHz at 8000 and pitch 1 the base is 440 Hz and the highest square
        // about 1172 Hz.
        var baseHz = kit.HatHz * 0.055f * pitch;
        float pc = 0, pm = 0;
        for (var n = 0; n < shot.Length; n++)
        {
            var t = n / (float)Sr;
            float x;
            switch (kit.Metal)
            {
                case MetalModel.Squares:
                    x = 0;
                    for (var i = 0; i < 6; i++)
                    {
                        phases[i] = Osc.Wrap(phases[i] + (baseHz * ratios[i] / Sr));
                        // Six squares of 0.17 add up to at most 1.02, which keeps the bank near
                        // full scale before the mix with noise.
                        x += phases[i] < 0.5f ? 0.17f : -0.17f;
                    }

                    x = (x * 0.8f) + (0.25f * noise.Next());
                    break;
                case MetalModel.Fm:
                    pc = Osc.Wrap(pc + (kit.HatHz * 0.62f * pitch / Sr));
                    // The modulator at about the square root of 2 times the carrier puts the
                    // sidebands at inharmonic places, which sounds metallic rather than pitched.
                    pm = Osc.Wrap(pm + (kit.HatHz * 0.62f * pitch * 1.4142f / Sr));
                    // The index falls as the metal rings, so its partials smear instead of standing as tones.
                    var index = 2.5f + (4f * MathF.Exp(-t / 0.02f));
                    x = (MathF.Sin((Osc.TwoPi * pc) + (index * MathF.Sin(Osc.TwoPi * pm))) * 0.4f) + (0.6f * noise.Next());
                    break;
                // Other metals are noise alone, so pitch has no effect here and the hat variants
                // differ only in seed and decay.
                default:
                    x = noise.Next();
                    break;
            }

            var w = hp.Process(x);
            var fade = Math.Clamp((seconds - t) / 0.01f, 0f, 1f);
            var y = (w * 0.85f) + (ring.Band(w) * 0.5f);
            // The envelope is applied after the filters, so their ringing is cut off with it. The
            // fade is needed because a long decay is still audible at the end: the open hat is at
            // about 15 % after its 0.3 s.
            shot[n] = shelf.Process(lp2.Process(lp1.Process(y))) * MathF.Exp(-t / decay) * MathF.Min(1f, t * 8000f) * fade;
        }

        return shot;
    }

    private static float[] BuildRide(KitDesign kit, uint seed)
    {
        const float seconds = 0.9f;
        var shot = new float[(int)(seconds * Sr)];
        var noise = new NoiseSource(seed);
        var hp = Biquad.HighPass(3000, 0.7);
        var lp = Biquad.LowPass(kit.HatLowPassHz * 0.8f, 0.7);
        float p1 = 0, p2 = 0, p3 = 0;
        // The bell follows the kit's hat frequency, and its partials at 1, 1.51 and 2.37 are
        // deliberately no whole multiples, so they do not fuse into one note.
        var bell = kit.HatHz * 0.42f;
        for (var n = 0; n < shot.Length; n++)
        {
            var t = n / (float)Sr;
            p1 = Osc.Wrap(p1 + (bell / Sr));
            p2 = Osc.Wrap(p2 + (bell * 1.51f / Sr));
            p3 = Osc.Wrap(p3 + (bell * 2.37f / Sr));
            // The bell only pings: a held tone under every beat would whistle through the outro.
            var tone = (MathF.Sin(Osc.TwoPi * p1) + (0.7f * MathF.Sin(Osc.TwoPi * p2)) + (0.5f * MathF.Sin(Osc.TwoPi * p3))) * 0.12f * MathF.Exp(-t / 0.12f);
            // The wash decays with 0.3 s against the bell's 0.12 s, so the ride starts as a ping
            // and ends as noise.
            var wash = hp.Process(noise.Next()) * 0.5f * MathF.Exp(-t / 0.3f);
            var fade = Math.Clamp((seconds - t) / 0.1f, 0f, 1f);
            shot[n] = lp.Process(tone + wash) * MathF.Min(1f, t * 6000f) * fade;
        }

        return shot;
    }

    /// <summary>A tom: a membrane whose pitch settles as it rings, with a soft stick noise.</summary>
    private static float[] BuildTom(float hz, uint seed)
    {
        const float seconds = 0.5f;
        var shot = new float[(int)(seconds * Sr)];
        var noise = new NoiseSource(seed);
        // The stick noise is centred eight times above the tom's pitch, so it rises with the
        // tuning: 800 Hz for a 100 Hz tom.
        var stick = Svf.Create(hz * 8, 1f);
        float p1 = 0, p2 = 0;
        for (var n = 0; n < shot.Length; n++)
        {
            var t = n / (float)Sr;
            // The pitch starts 45 % high and settles with a 50 ms time constant; a 100 Hz tom
            // begins at 145 Hz.
            var f = hz * (1f + (0.45f * MathF.Exp(-t / 0.05f)));
            p1 = Osc.Wrap(p1 + (f / Sr));
            p2 = Osc.Wrap(p2 + (f * 1.5f / Sr));
            var body = (MathF.Sin(Osc.TwoPi * p1) * MathF.Exp(-t / 0.2f)) + (0.3f * MathF.Sin(Osc.TwoPi * p2) * MathF.Exp(-t / 0.07f));
            var hit = stick.Band(noise.Next()) * MathF.Exp(-t / 0.008f) * 0.4f;
            var fade = Math.Clamp((seconds - t) / 0.05f, 0f, 1f);
            // The body and stick can add up past 1; tanh rounds that off and keeps each sample
            // below full scale, so no peak scaling follows as in BuildKick.
            shot[n] = MathF.Tanh(body + hit) * MathF.Min(1f, t * 3000f) * fade;
        }

        return shot;
    }
}
