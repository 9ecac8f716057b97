using Beatrova.Content.Music.Lyrics;

namespace Beatrova.Content.Music.Synthesis;

/// <summary>
/// Turns one phrase's syllables into the control track of a <see cref="VocalTract"/>. Each
/// syllable's vowel starts exactly on its note's time, its onset consonants lead in before it
/// and its coda consonants close it before the next syllable's lead-in; consonants give way
/// when notes come fast. Formants glide between the targets of neighbouring sounds, diphthongs
/// move late in the note, and the pitch scoops into each note and grows a late vibrato.
/// </summary>
internal static class SungPhraseBuilder
{
    private const double Burst = 0.008;
    private const double MaxLead = 0.095;

    /// <summary>A vowel that starts a syllable straight after another vowel gets a short glottal catch, so it is heard to start.</summary>
    private const double Catch = 0.03;
    private const double RestRelease = 0.03;

    /// <summary>Time constants of the smoothing, in seconds.</summary>
    private const float FormantGlide = 0.011f;

    private const float VoiceGlide = 0.002f;
    private const float NoiseGlide = 0.0012f;

    private static readonly float s_FrameSeconds = TractTrack.Hop / (float)MusicalClock.SampleRate;

    public static TractTrack Build(IReadOnlyList<VocalNote> notes, MusicalClock clock, Singer singer, uint seed, out long originFrame)
    {
        var n = notes.Count;
        var plan = new Plan[n];
        for (var i = 0; i < n; i++)
        {
            var note = notes[i];
            var onset = clock.SecondsAt(note.Step);
            var gap = i == 0 ? 1.0 : onset - plan[i - 1].Onset;
            var leadCap = Math.Min(MaxLead, i == 0 ? MaxLead : 0.42 * gap);
            var onsetDurations = Durations(note.Syllable.Onset, coda: false, note.Syllable.Nucleus);
            var lead = Squeeze(onsetDurations, leadCap);
            if (note.Syllable.Onset.Count == 0 && i > 0)
            {
                lead = Math.Min(Catch, leadCap);
            }
            plan[i] = new Plan(onset, lead, onsetDurations, clock.SecondsAt(note.Step + note.Length), 0, 0, [], false);
        }

        for (var i = 0; i < n; i++)
        {
            var p = plan[i];
            var nextStart = i + 1 < n ? plan[i + 1].Onset - plan[i + 1].Lead : double.PositiveInfinity;
            var rest = nextStart > p.NoteEnd + 1e-6;
            var end = rest ? p.NoteEnd - (i + 1 == n ? 0.03 : 0.015) : nextStart;
            end = Math.Max(end, p.Onset + 0.03);
            var codaDurations = Durations(notes[i].Syllable.Coda, coda: true, notes[i].Syllable.Nucleus);
            var coda = Squeeze(codaDurations, 0.38 * (end - p.Onset));
            plan[i] = p with { End = end, VowelEnd = end - coda, CodaDurations = codaDurations, Rest = rest };
        }

        var origin = Math.Max(0, plan[0].Onset - plan[0].Lead - 0.02);
        originFrame = (long)Math.Round(origin * MusicalClock.SampleRate);
        var originSeconds = originFrame / (double)MusicalClock.SampleRate;
        var last = plan[n - 1].End + RestRelease + 0.06;
        var frames = (int)Math.Ceiling((last - originSeconds) / s_FrameSeconds) + 2;
        var track = new TractTrack(frames);

        Span<float> f = stackalloc float[TractTrack.Formants];
        Span<float> bw = stackalloc float[TractTrack.Formants];
        Span<float> vowel = stackalloc float[TractTrack.Formants];
        Span<float> vowelBw = stackalloc float[TractTrack.Formants];
        var rng = new SplitMix64(seed);
        var driftA = rng.NextDouble() * 2 * Math.PI;
        var driftB = rng.NextDouble() * 2 * Math.PI;

        var current = 0;
        for (var c = 0; c < frames; c++)
        {
            var t = originSeconds + (c * (double)s_FrameSeconds);
            while (current + 1 < n && t >= plan[current + 1].Onset - plan[current + 1].Lead)
            {
                current++;
            }

            var note = notes[current];
            var p = plan[current];
            var syllable = note.Syllable;
            PhoneTargets.Vowel(syllable.Nucleus, 0, vowel, vowelBw);

            // Pitch: a scoop into the note (from the note before when tied), vibrato once it is held.
            var tied = current > 0 && note.Legato && (syllable.Onset.Count == 0 || syllable.Onset.All(Phones.IsSonorant)) && !plan[current - 1].Rest;
            var from = tied ? notes[current - 1].Midi : note.Midi - singer.Scoop;
            var dt = t - p.Onset;
            double pitch = from;
            if (dt >= 0)
            {
                pitch = note.Midi + ((from - note.Midi) * Math.Exp(-dt / (tied ? 0.03 : 0.045)));
                var depth = singer.VibratoDepth * Math.Clamp((dt - singer.VibratoDelay) / 0.25, 0, 1);
                pitch += depth * Math.Sin(2 * Math.PI * singer.VibratoHz * dt);
            }

            pitch += 0.05 * (Math.Sin((2 * Math.PI * 0.7 * t) + driftA) + Math.Sin((2 * Math.PI * 1.9 * t) + driftB));
            track.F0[c] = Osc.Hz(pitch);
            track.LowPassHz[c] = 16000;
            track.FricationHz[c] = 5000;
            track.FricationQ[c] = 1;

            var leadStart = p.Onset - p.Lead;
            if (t < leadStart || t >= p.End + (p.Rest ? RestRelease : 0) || (t >= p.End && p.Rest))
            {
                // Between phrases' syllables: silence, the formants resting on the coming vowel.
                Write(track, c, vowel, vowelBw);
                continue;
            }

            if (t < p.Onset && syllable.Onset.Count == 0)
            {
                // The catch before a vowel: the voice dips, the tract already shaped for the vowel.
                Write(track, c, vowel, vowelBw);
                track.Voice[c] = 0.06f;
            }
            else if (t < p.Onset)
            {
                var (phone, u, seconds, index) = Locate(syllable.Onset, p.OnsetDurations, t - leadStart, p.Lead);
                Consonant(track, c, phone, u, seconds, index == syllable.Onset.Count - 1, onset: true, vowel, f, bw);
            }
            else if (t < p.VowelEnd)
            {
                var accent = note.Step % MusicalClock.StepsPerBeat == 0 ? 1f : 0.86f;
                var length = p.VowelEnd - p.Onset;
                var glide = (float)Math.Clamp((dt - Math.Max(0.4 * length, length - 0.2)) / Math.Min(0.6 * length, 0.2), 0, 1);
                PhoneTargets.Vowel(syllable.Nucleus, glide * glide * (3 - (2 * glide)), f, bw);

                // The glottis opens into a vowel: the low formants start damped, so the vowel sounds at once.
                var opening = 1f + (1.5f * (float)Math.Clamp(1 - (dt / 0.025), 0, 1));
                for (var k = 0; k < 3; k++)
                {
                    bw[k] *= opening;
                }

                Write(track, c, f, bw);
                track.Voice[c] = accent * PhoneTargets.VowelGain(syllable.Nucleus);
            }
            else
            {
                var codaSeconds = p.End - p.VowelEnd;
                var (phone, u, seconds, index) = Locate(syllable.Coda, p.CodaDurations, t - p.VowelEnd, codaSeconds);
                var released = index < syllable.Coda.Count - 1 || p.Rest || current + 1 == n;
                Consonant(track, c, phone, u, seconds, released, onset: false, vowel, f, bw);
            }
        }

        Smooth(track.Voice, VoiceGlide);
        Smooth(track.Aspiration, NoiseGlide);
        Smooth(track.Frication, NoiseGlide);
        Smooth(track.LowPassHz, 0.0015f);
        Smooth(track.F0, 0.006f);
        SmoothFormants(track, FormantGlide);
        return track;
    }

    private static void Write(TractTrack track, int c, ReadOnlySpan<float> f, ReadOnlySpan<float> bw)
    {
        f.CopyTo(track.Frequency.AsSpan(c * TractTrack.Formants, TractTrack.Formants));
        bw.CopyTo(track.Bandwidth.AsSpan(c * TractTrack.Formants, TractTrack.Formants));
    }

    /// <summary>The sound of a consonant cluster sounding at <paramref name="at"/> seconds into it, and how far into that sound.</summary>
    private static (Phone Phone, double U, double Seconds, int Index) Locate(IReadOnlyList<Phone> phones, double[] durations, double at, double total)
    {
        var sum = durations.Sum();
        var scale = sum > 0 ? total / sum : 0;
        var start = 0.0;
        for (var i = 0; i < phones.Count; i++)
        {
            var d = durations[i] * scale;
            if (at < start + d || i == phones.Count - 1)
            {
                return (phones[i], d > 0 ? Math.Clamp((at - start) / d, 0, 1) : 1, d, i);
            }

            start += d;
        }

        return (Phone.AX, 1, 0, -1);
    }

    private static void Consonant(TractTrack track, int c, Phone phone, double u, double seconds, bool edge, bool onset, ReadOnlySpan<float> vowel, Span<float> f, Span<float> bw)
    {
        if (phone is Phone.AX)
        {
            Write(track, c, vowel, bw);
            return;
        }

        PhoneTargets.Consonant(phone, vowel, f, bw);
        Write(track, c, f, bw);
        var noise = PhoneTargets.Noise(phone, vowel);
        var voiced = Phones.IsVoiced(phone);
        var since = u * seconds;
        var left = (1 - u) * seconds;
        switch (Phones.Kind(phone))
        {
            case PhoneKind.Stop:
                {
                    var closure = onset ? (voiced ? 0.03 : 0.04) : 0.045;
                    var share = Math.Min(0.75, closure / Math.Max(seconds, 1e-6));
                    if (u < share)
                    {
                        track.Voice[c] = voiced ? 0.05f : 0;
                    }
                    else if (since < (share * seconds) + Burst)
                    {
                        // The release: a short burst, only a breath at the end of a syllable.
                        track.Frication[c] = noise.Level * (onset ? 1f : edge ? 0.07f : 0f);
                        SetNoise(track, c, noise);
                        track.Voice[c] = voiced ? 0.12f : 0;
                    }
                    else if (onset)
                    {
                        if (voiced)
                        {
                            track.Voice[c] = 0.3f;
                        }
                        else
                        {
                            // Aspiration before the voice starts, through the coming vowel's shape.
                            Write(track, c, vowel, bw);
                            track.Aspiration[c] = (float)(0.2 * (0.5 + (0.5 * (1 - u))));
                        }
                    }
                    else
                    {
                        track.Aspiration[c] = edge ? 0.04f : 0;
                    }

                    break;
                }

            case PhoneKind.Fricative:
                {
                    // Fricatives swell in (never faster than a new syllable would) and fade out rather than click on.
                    var fall = Math.Min(0.015, 0.3 * seconds);
                    var env = Math.Min(Swell(since), RiseDb(left, fall));
                    track.Frication[c] = (float)(noise.Level * env);
                    SetNoise(track, c, noise);
                    track.Voice[c] = voiced ? (float)(0.18 * (onset ? 1 : Swell(since))) : 0;
                    break;
                }

            case PhoneKind.Affricate:
                {
                    var closure = 0.35;
                    if (u < closure)
                    {
                        track.Voice[c] = voiced ? 0.05f : 0;
                    }
                    else
                    {
                        // At the end of a syllable the release is softer and swells in, so it is not heard as a new one.
                        var fall = Math.Min(0.012, 0.3 * seconds);
                        var released = since - (closure * seconds);
                        track.Frication[c] = (float)(noise.Level * (onset ? 1 : 0.25 * Swell(released)) * RiseDb(left, fall));
                        SetNoise(track, c, noise);
                        track.Voice[c] = voiced ? (float)(0.25 * (onset ? 1 : Swell(released))) : 0;
                    }

                    break;
                }

            case PhoneKind.Nasal:
                track.Voice[c] = 0.18f;
                track.LowPassHz[c] = 900;
                break;
            case PhoneKind.Aspirate:
                Write(track, c, vowel, bw);
                track.Aspiration[c] = (float)(0.28 * RiseDb(since, Math.Min(0.02, 0.4 * seconds)));
                break;
            default:
                track.Voice[c] = phone switch { Phone.L => 0.16f, Phone.R => 0.16f, Phone.W => 0.14f, _ => 0.15f };
                track.LowPassHz[c] = phone == Phone.W ? 3000 : 6000;
                break;
        }
    }

    /// <summary>
    /// A level swelling from 30 dB down at 0.75 dB a millisecond: slower than the 6 dB in 6 ms
    /// by which a listener (and the onset check) hears a new syllable start.
    /// </summary>
    private static double Swell(double since) => Math.Pow(10, -Math.Max(0, 30 - (750 * since)) / 20);

    /// <summary>A level rising by 30 dB, evenly in dB, over <paramref name="over"/> seconds.</summary>
    private static double RiseDb(double since, double over) =>
        over <= 0 ? 1 : Math.Pow(10, -1.5 * (1 - Math.Clamp(since / over, 0, 1)));

    private static void SetNoise(TractTrack track, int c, (float Level, float Hz, float Q, float High) noise)
    {
        track.FricationHz[c] = noise.Hz;
        track.FricationQ[c] = noise.Q;
        track.FricationHigh[c] = noise.High;
    }

    /// <summary>Natural lengths of a cluster's sounds, in seconds.</summary>
    private static double[] Durations(IReadOnlyList<Phone> phones, bool coda, Phone vowel)
    {
        _ = vowel;
        var result = new double[phones.Count];
        for (var i = 0; i < phones.Count; i++)
        {
            var p = phones[i];
            var afterS = i > 0 && phones[i - 1] == Phone.S;
            result[i] = p switch
            {
                Phone.P or Phone.T or Phone.K => coda ? 0.06 : afterS ? 0.05 : 0.085,
                Phone.B or Phone.D or Phone.G => coda ? 0.05 : 0.05,
                Phone.S or Phone.SH => coda ? 0.09 : 0.085,
                Phone.Z or Phone.ZH => 0.065,
                Phone.F => 0.07,
                Phone.V => 0.05,
                Phone.TH => 0.065,
                Phone.DH => 0.035,
                Phone.HH => 0.055,
                Phone.CH => 0.085,
                Phone.JH => 0.065,
                Phone.M => 0.06,
                Phone.N or Phone.NG => 0.055,
                Phone.L => 0.055,
                Phone.R => 0.06,
                Phone.W => 0.05,
                Phone.Y => 0.045,
                _ => 0.05,
            };
        }

        return result;
    }

    /// <summary>The cluster's total length, shrunk to fit <paramref name="cap"/>.</summary>
    private static double Squeeze(double[] durations, double cap)
    {
        var sum = durations.Sum();
        return Math.Min(sum, Math.Max(0, cap));
    }

    private static void Smooth(float[] values, float seconds)
    {
        var a = 1f - MathF.Exp(-s_FrameSeconds / seconds);
        var y = values.Length > 0 ? values[0] : 0;
        for (var i = 0; i < values.Length; i++)
        {
            y += (values[i] - y) * a;
            values[i] = y;
        }
    }

    private static void SmoothFormants(TractTrack track, float seconds)
    {
        var a = 1f - MathF.Exp(-s_FrameSeconds / seconds);
        for (var k = 0; k < TractTrack.Formants; k++)
        {
            float f = track.Frequency[k], bw = track.Bandwidth[k];
            for (var c = 0; c < track.Frames; c++)
            {
                var i = (c * TractTrack.Formants) + k;
                f += (track.Frequency[i] - f) * a;
                bw += (track.Bandwidth[i] - bw) * a;
                track.Frequency[i] = f;
                track.Bandwidth[i] = bw;
            }
        }
    }

    private readonly record struct Plan(double Onset, double Lead, double[] OnsetDurations, double NoteEnd, double End, double VowelEnd, double[] CodaDurations, bool Rest);
}
