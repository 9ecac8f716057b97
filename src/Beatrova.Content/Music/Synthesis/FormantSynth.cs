using System.Runtime.CompilerServices;

namespace Beatrova.Content.Music.Synthesis;

/// <summary>
/// Formant synthesis: a band-limited glottal source (polyBLEP saw through a spectral tilt) and
/// breath noise pulsed with the glottal cycle, through five parallel band-pass formants;
/// frication noise is added outside the formants.
/// </summary>
internal static class FormantSynth
{
    private const int Sr = MusicalClock.SampleRate;
    private const float OutputGain = 0.9f;

    /// <summary>Lift of the upper formants, which carry a voice's presence through a band.</summary>
    private const float Presence = 1.8f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Render(VoiceTrack track, VoiceProfile voice, Span<float> dst, uint seed)
    {
        dst.Clear();
        Span<Svf> formants = stackalloc Svf[VoiceTrack.Formants];
        Span<float> gains = stackalloc float[VoiceTrack.Formants];
        var fric = default(Svf);
        var noise = new NoiseSource(seed);
        var tilt = 1f - MathF.Exp(-Osc.TwoPi * voice.TiltHz / Sr);
        var lp = 0f;
        var phase = 0f;
        var frames = Math.Min(track.Frames, dst.Length / VoiceTrack.Hop);
        for (var c = 0; c < frames; c++)
        {
            var next = Math.Min(c + 1, track.Frames - 1);
            var f0a = track.F0[c];
            var f0b = track.F0[next];
            for (var k = 0; k < VoiceTrack.Formants; k++)
            {
                var i = (c * VoiceTrack.Formants) + k;
                var f = track.Frequency[i];
                if (k == 0 && voice.TuneFirstFormant)
                {
                    f = MathF.Max(f, f0a * 1.1f);
                }

                // A formant narrower than about half the pitch would make the level jump as harmonics cross it.
                formants[k].Set(f, f / MathF.Max(track.Bandwidth[i], 0.45f * f0a));
                gains[k] = track.Gain[i] * (k >= 2 ? Presence : 1f);
            }

            fric.Set(track.FricationHz[c], 1.4f);
            float va = track.Voice[c], vb = track.Voice[next];
            float aa = track.Aspiration[c], ab = track.Aspiration[next];
            float fa = track.Frication[c], fb = track.Frication[next];
            var band = track.FricationBand[c];
            if (va + vb + aa + ab + fa + fb == 0f)
            {
                // Silent frame: keep the filters and the glottis running on nothing so the next sound starts clean.
                phase = Osc.Wrap(phase + (f0a / Sr * VoiceTrack.Hop % 1f));
                continue;
            }

            var o = c * VoiceTrack.Hop;
            for (var j = 0; j < VoiceTrack.Hop; j++)
            {
                var u = j * (1f / VoiceTrack.Hop);
                var dt = (f0a + ((f0b - f0a) * u)) / Sr;
                phase = Osc.Wrap(phase + dt);
                var src = Osc.Saw(phase, dt);
                lp += tilt * (src - lp);
                var w = noise.Next();
                var v = va + ((vb - va) * u);
                var pulse = phase < 0.5f ? 1f : 0.3f;
                var asp = aa + ((ab - aa) * u) + (voice.Breath * v);
                var exc = (v * lp) + (asp * w * pulse);
                var y = 0f;
                for (var k = 0; k < VoiceTrack.Formants; k++)
                {
                    y += gains[k] * formants[k].Band(exc);
                }

                fric.BandHigh(w, out var fbp, out var fhp);
                var fr = (fa + ((fb - fa) * u)) * ((band * fbp) + ((1f - band) * fhp));
                dst[o + j] = (y * OutputGain) + fr;
            }
        }
    }
}
