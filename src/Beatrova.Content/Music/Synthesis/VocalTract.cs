using System.Runtime.CompilerServices;

namespace Beatrova.Content.Music.Synthesis;

/// <summary>
/// A cascade formant synthesiser. A band-limited glottal pulse (polyBLEP saw through a spectral
/// tilt) and breath noise pulsed with the glottal cycle excite five resonators in series, whose
/// unity-gain-at-zero form gives each vowel its natural balance of formant levels as the
/// formants move; a low-pass closes over nasals. Frication noise is shaped by its own band- and
/// high-pass beside the tract. A peak at the singer's ring frequency finishes the voice.
/// </summary>
internal static class VocalTract
{
    private const int Sr = MusicalClock.SampleRate;

    /// <summary>One-pole low-pass at 10 kHz on the frication.</summary>
    private static readonly float s_AirCoefficient = 1f - MathF.Exp(-2f * MathF.PI * 10000f / Sr);

    /// <summary>Brings a sung vowel to about a third of full scale.</summary>
    private const float OutputGain = 0.16f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Render(TractTrack track, Singer singer, Span<float> dst, uint seed)
    {
        dst.Clear();
        var state = default(Cascade);
        var fric = default(Svf);
        var fricHigh = default(Svf);
        var noise = new NoiseSource(seed);
        var tilt = 1f - MathF.Exp(-Osc.TwoPi * singer.TiltHz / Sr);
        var lp = 0f;
        var air = 0f;
        var glottis = 0f;
        var phase = 0f;
        var fricScale = MathF.Sqrt(singer.FormantScale);
        var frames = Math.Min(track.Frames, dst.Length / TractTrack.Hop);
        for (var c = 0; c < frames; c++)
        {
            var next = Math.Min(c + 1, track.Frames - 1);
            float va = track.Voice[c], vb = track.Voice[next];
            float ha = track.Aspiration[c], hb = track.Aspiration[next];
            float fa = track.Frication[c], fb = track.Frication[next];
            var f0a = track.F0[c];
            var f0b = track.F0[next];
            if (va + vb + ha + hb + fa + fb < 1e-5f)
            {
                // Silence: keep the glottis turning so the next sound starts in phase, let the filters die away.
                phase = Osc.Wrap(phase + (f0a / Sr * TractTrack.Hop % 1f));
                state.Damp();
                continue;
            }

            state.Tune(track, c, singer, f0a);
            var frication = fa + fb > 0;
            if (frication)
            {
                fric.Set(track.FricationHz[c] * fricScale, track.FricationQ[c]);
                fricHigh.Set(track.FricationHz[c] * fricScale * 0.8f, 0.7f);
            }

            var high = track.FricationHigh[c];
            var lpCoef = 1f - MathF.Exp(-Osc.TwoPi * track.LowPassHz[c] / Sr);
            var o = c * TractTrack.Hop;
            for (var j = 0; j < TractTrack.Hop; j++)
            {
                var u = j * (1f / TractTrack.Hop);
                var dt = (f0a + ((f0b - f0a) * u)) / Sr;
                phase = Osc.Wrap(phase + dt);
                glottis += tilt * (Osc.Saw(phase, dt) - glottis);
                var v = va + ((vb - va) * u);
                var pulse = phase < 0.5f ? 1f : 0.35f;
                var asp = ha + ((hb - ha) * u) + (singer.Breath * v);
                var x = (v * glottis) + (asp * noise.Next() * pulse);
                lp += lpCoef * (state.Process(x) - lp);
                var y = lp * OutputGain;
                if (frication)
                {
                    var w = noise.Next();
                    fric.BandHigh(w, out var band, out _);
                    var hp = fricHigh.High(w);

                    // Lips and teeth take the very top off a hiss.
                    air += s_AirCoefficient * (((fa + ((fb - fa) * u)) * ((band * (1f - high)) + (hp * high))) - air);
                    y += air;
                }

                dst[o + j] = y;
            }
        }

        Ring(dst, singer);
    }

    /// <summary>Five two-pole resonators in series, each with unit gain at zero frequency.</summary>
    private struct Cascade
    {
        private float m_A0, m_B0, m_C0, m_P0, m_Q0;
        private float m_A1, m_B1, m_C1, m_P1, m_Q1;
        private float m_A2, m_B2, m_C2, m_P2, m_Q2;
        private float m_A3, m_B3, m_C3, m_P3, m_Q3;
        private float m_A4, m_B4, m_C4, m_P4, m_Q4;

        public void Tune(TractTrack track, int frame, Singer singer, float f0)
        {
            var i = frame * TractTrack.Formants;
            Coefficients(track, i, singer, f0, tuneFirst: singer.TuneFirstFormant, out m_A0, out m_B0, out m_C0);
            Coefficients(track, i + 1, singer, f0, false, out m_A1, out m_B1, out m_C1);
            Coefficients(track, i + 2, singer, f0, false, out m_A2, out m_B2, out m_C2);
            Coefficients(track, i + 3, singer, f0, false, out m_A3, out m_B3, out m_C3);
            Coefficients(track, i + 4, singer, f0, false, out m_A4, out m_B4, out m_C4);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Process(float x)
        {
            var y0 = (m_A0 * x) + (m_B0 * m_P0) + (m_C0 * m_Q0);
            m_Q0 = m_P0;
            m_P0 = y0;
            var y1 = (m_A1 * y0) + (m_B1 * m_P1) + (m_C1 * m_Q1);
            m_Q1 = m_P1;
            m_P1 = y1;
            var y2 = (m_A2 * y1) + (m_B2 * m_P2) + (m_C2 * m_Q2);
            m_Q2 = m_P2;
            m_P2 = y2;
            var y3 = (m_A3 * y2) + (m_B3 * m_P3) + (m_C3 * m_Q3);
            m_Q3 = m_P3;
            m_P3 = y3;
            var y4 = (m_A4 * y3) + (m_B4 * m_P4) + (m_C4 * m_Q4);
            m_Q4 = m_P4;
            m_P4 = y4;
            return y4;
        }

        public void Damp()
        {
            m_P0 *= 0.5f;
            m_Q0 *= 0.5f;
            m_P1 *= 0.5f;
            m_Q1 *= 0.5f;
            m_P2 *= 0.5f;
            m_Q2 *= 0.5f;
            m_P3 *= 0.5f;
            m_Q3 *= 0.5f;
            m_P4 *= 0.5f;
            m_Q4 *= 0.5f;
        }

        private static void Coefficients(TractTrack track, int i, Singer singer, float f0, bool tuneFirst, out float a, out float b, out float c)
        {
            var f = track.Frequency[i] * singer.FormantScale;
            if (tuneFirst)
            {
                // High voices raise the first formant to the sung pitch, as sopranos do.
                f = MathF.Max(f, f0 * 1.1f);
            }

            f = MathF.Min(f, 0.45f * Sr);

            // A formant narrower than about half the pitch would make the level jump as harmonics cross it.
            var bw = MathF.Max(track.Bandwidth[i] * singer.BandwidthScale, 0.5f * f0);
            var r = MathF.Exp(-MathF.PI * bw / Sr);
            b = 2f * r * MathF.Cos(Osc.TwoPi * f / Sr);
            c = -r * r;
            a = 1f - b - c;
        }
    }

    /// <summary>A peaking boost at the singer's ring frequency (the usual audio-EQ biquad).</summary>
    private static void Ring(Span<float> dst, Singer singer)
    {
        var amp = MathF.Pow(10f, singer.RingDb / 40f);
        var w = Osc.TwoPi * singer.RingHz / Sr;
        var alpha = MathF.Sin(w) / (2f * 1.2f);
        var cos = MathF.Cos(w);
        var a0 = 1f + (alpha / amp);
        var b0 = (1f + (alpha * amp)) / a0;
        var b1 = -2f * cos / a0;
        var b2 = (1f - (alpha * amp)) / a0;
        var a1 = -2f * cos / a0;
        var a2 = (1f - (alpha / amp)) / a0;
        float z1 = 0, z2 = 0;
        for (var i = 0; i < dst.Length; i++)
        {
            var x = dst[i];
            var y = (b0 * x) + z1;
            z1 = (b1 * x) - (a1 * y) + z2;
            z2 = (b2 * x) - (a2 * y);
            dst[i] = y;
        }
    }
}
