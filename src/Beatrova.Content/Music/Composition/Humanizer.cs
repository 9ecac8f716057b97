namespace Beatrova.Content.Music.Composition;

/// <summary>
/// How far a player sits off the clock on one hit: a small, repeatable push or drag within the
/// song's spread, never more than <see cref="MaxMs"/> (the charts' own tolerance is 25 ms and
/// the vocals keep the clock). The snare sits a touch behind the beat, as drummers play it.
/// </summary>
internal static class Humanizer
{
    public const double MaxMs = 12;

    public static double OffsetMs(SongDescription d, int step, int voice)
    {
        var spread = Math.Min(MaxMs, d.Groove.HumanizeMs);
        if (spread <= 0)
        {
            return 0;
        }

        var rng = SplitMix64.ForItem(d.Seed, "humanize", ((long)step * 32) + voice);

        // The sum of two uniforms: most hits close to the clock, a few near the edge.
        var offset = spread * 0.5 * (rng.Range(-1, 1) + rng.Range(-1, 1));
        var lean = voice == (int)DrumVoice.Snare ? 0.25 * spread : 0;
        return Math.Clamp(offset + lean, -spread, spread);
    }

    /// <summary>A velocity scale around 1 within the song's spread.</summary>
    public static float Velocity(SongDescription d, int step, int voice)
    {
        var rng = SplitMix64.ForItem(d.Seed, "velocity", ((long)step * 32) + voice);
        return (float)(1 + (d.Groove.HumanizeVelocity * rng.Range(-1, 1)));
    }
}
