/*
 * Synthesises the mono drum buffers that a render mixes in at each hit. Build draws one seed per
 * sound from a stream derived from the song's seed and hands it to a private builder, so the same
 * description gives the same kit. The builders share a pattern: walk the buffer sample by sample,
 * shape tones or filtered noise with exponential decays, and fade the end so the shot does not
 * stop with a click. Bars rendering in parallel read the same arrays, so nothing may write to them
 * after Build.
 */
namespace Beatrova.Content.Music.Synthesis;

/// <summary>
/// A song's drum sounds, synthesised once as one-shots and then laid down at every hit, as a
/// drum machine plays its samples. Hats come in a few noise variants so a groove does not buzz.
/// </summary>
internal sealed class DrumKit
{
    private const int Sr = MusicalClock.SampleRate;

    private DrumKit(float[] kick, float[] snare, float[] clap, float[][] hats, float[] openHat, float[] crash)
    {
        Kick = kick;
        Snare = snare;
        Clap = clap;
        Hats = hats;
        OpenHat = openHat;
        Crash = crash;
    }

    public float[] Kick { get; }

    public float[] Snare { get; }

    public float[] Clap { get; }

    /// <summary>
    /// The renderer picks an entry with the step number &amp; 3, so this needs at least four
    /// variants.
    /// </summary>
    public float[][] Hats { get; }

    public float[] OpenHat { get; }

    public float[] Crash { get; }

    public static DrumKit Build(SongDescription d)
    {
        var rng = SplitMix64.ForStream(d.Seed, "drumkit");
        // Arguments are evaluated left to right, so the order of the seed draws is part of the
        // sound: an extra draw before the clap would change the clap, hats and crash of a song
        // too.
        return new DrumKit(
            BuildKick((float)d.Sound.KickTune, (float)d.Sound.Drive, rng.NextSeed32()),
            BuildSnare(rng.NextSeed32()),
            BuildClap(rng.NextSeed32()),
            [BuildHat(0.032f, rng.NextSeed32()), BuildHat(0.028f, rng.NextSeed32()), BuildHat(0.036f, rng.NextSeed32()), BuildHat(0.03f, rng.NextSeed32())],
            BuildHat(0.17f, rng.NextSeed32(), 0.5f),
            BuildCrash(rng.NextSeed32()));
    }

    private static float[] BuildKick(float tune, float drive, uint seed)
    {
        var shot = new float[(int)(0.5 * Sr)];
        var noise = new NoiseSource(seed);
        var click = Biquad.HighPass(1500, 0.7);
        // A full-scale sine leaves the tanh at tanh(k), so norm restores a peak of 1 at any drive.
        // With drive 0, k is 1.5, tanh(k) about 0.905 and norm about 1.105.
        var k = 1.5f + (3f * drive);
        var norm = 1f / MathF.Tanh(k);
        var phase = 0f;
        for (var n = 0; n < shot.Length; n++)
        {
            var t = n / (float)Sr;
            // The sweep starts at 480 Hz and covers 63% of the way to tune in 18 ms; for a tune of
            // 50 it is then near 208 Hz. Because the pitch moves, phase is accumulated instead of
            // computed as hz * t.
            var hz = tune + ((480f - tune) * MathF.Exp(-t / 0.018f));
            phase = Osc.Wrap(phase + (hz / Sr));
            // The closing fade begins at 0.08 / 0.08 = 1, so it joins the decay without a step.
            // Its constants are tied to the 0.5 s buffer and must change with it.
            var amp = MathF.Exp(-t / 0.2f) * MathF.Min(1f, t * 2000f) * (t > 0.42f ? (0.5f - t) / 0.08f : 1f);
            // Saturating the wave rather than the envelope rounds the body without stretching its decay.
            var body = MathF.Tanh(k * MathF.Sin(Osc.TwoPi * phase)) * norm * amp;
            var tick = click.Process(noise.Next()) * MathF.Exp(-t / 0.0025f) * 0.35f;
            shot[n] = (0.85f * body) + (0.7f * tick);
        }

        return shot;
    }

    private static float[] BuildSnare(uint seed)
    {
        var shot = new float[(int)(0.32 * Sr)];
        var noise = new NoiseSource(seed);
        var band = Svf.Create(2800, 0.7f);
        var air = Biquad.HighPass(5000, 0.7);
        float p1 = 0, p2 = 0;
        for (var n = 0; n < shot.Length; n++)
        {
            var t = n / (float)Sr;
            var drop = 1f + (0.35f * MathF.Exp(-t / 0.012f));
            p1 = Osc.Wrap(p1 + (185f * drop / Sr));
            p2 = Osc.Wrap(p2 + (330f * drop / Sr));
            var tones = (MathF.Sin(Osc.TwoPi * p1) * MathF.Exp(-t / 0.055f) * 0.55f) + (MathF.Sin(Osc.TwoPi * p2) * MathF.Exp(-t / 0.035f) * 0.35f);
            var w = noise.Next();
            var rattle = ((band.Band(w) * 1.1f) + (air.Process(w) * 0.35f)) * MathF.Exp(-t / 0.1f);
            var fade = t > 0.27f ? (0.32f - t) / 0.05f : 1f;
            shot[n] = MathF.Tanh(1.4f * (tones + rattle)) * MathF.Min(1f, t * 4000f) * fade;
        }

        return shot;
    }

    private static float[] BuildClap(uint seed)
    {
        var shot = new float[(int)(0.35 * Sr)];
        var noise = new NoiseSource(seed);
        var band = Svf.Create(1300, 1.1f);
        for (var n = 0; n < shot.Length; n++)
        {
            var t = n / (float)Sr;
            // Three bursts 9 ms apart imitate several hands. Taking the maximum instead of the sum
            // keeps the envelope at or below 1: at 9 ms the first burst has fallen to about 0.14
            // and the second lifts it back to 1.
            var env = 0f;
            foreach (var b in (ReadOnlySpan<float>)[0f, 0.009f, 0.018f])
            {
                if (t >= b)
                {
                    env = MathF.Max(env, MathF.Exp(-(t - b) / 0.0045f));
                }
            }

            if (t >= 0.027f)
            {
                env = MathF.Max(env, 0.7f * MathF.Exp(-(t - 0.027f) / 0.085f));
            }

            var fade = t > 0.3f ? (0.35f - t) / 0.05f : 1f;
            shot[n] = band.Band(noise.Next()) * env * 1.6f * fade;
        }

        return shot;
    }

    private static float[] BuildHat(float decay, uint seed, float seconds = 0.1f)
    {
        var shot = new float[(int)(seconds * Sr)];
        var noise = new NoiseSource(seed);
        var hp = Biquad.HighPass(7500, 0.8);
        var ring = Svf.Create(10500, 2.5f);
        for (var n = 0; n < shot.Length; n++)
        {
            var t = n / (float)Sr;
            var w = hp.Process(noise.Next());
            // Derived from seconds, so the closed and open hats share this code. The clamp holds
            // the gain at 1 until the last 10 ms; at the start of a 0.1 s hat the raw ratio is 10.
            var fade = Math.Clamp((seconds - t) / 0.01f, 0f, 1f);
            shot[n] = ((w * 0.9f) + (ring.Band(w) * 0.6f)) * MathF.Exp(-t / decay) * MathF.Min(1f, t * 8000f) * fade;
        }

        return shot;
    }

    private static float[] BuildCrash(uint seed)
    {
        var shot = new float[(int)(1.8 * Sr)];
        var noise = new NoiseSource(seed);
        var hp = Biquad.HighPass(4200, 0.7);
        var shimmer = Svf.Create(6300, 1.5f);
        for (var n = 0; n < shot.Length; n++)
        {
            var t = n / (float)Sr;
            var w = hp.Process(noise.Next());
            // The decay alone still leaves about 4% of the level at 1.6 s, so the last 0.2 s are
            // ramped down to avoid an audible cut.
            var fade = t > 1.6f ? (1.8f - t) / 0.2f : 1f;
            shot[n] = ((w * 0.8f) + (shimmer.Band(w) * 0.5f)) * MathF.Exp(-t / 0.5f) * MathF.Min(1f, t * 1000f) * fade;
        }

        return shot;
    }
}
