/*
 * Build first fixes each note's times in seconds (onset, consonant lead, vowel end), then walks
 * the control frames once and fills each from the note that is current at that moment. A frame is
 * in the lead-in silence, in a consonant, which Consonant fills, or in a vowel with its fade.
 * Levels get their ramps here frame by frame, while the formants are stepped and smoothed at the
 * end.
 */
namespace Beatrova.Content.Music.Synthesis;

/// <summary>
/// Turns one phrase's syllables into a voice track. The vowel of each syllable starts exactly on
/// its note's time and its consonant leads in just before, so the sung onset is the note time.
/// Notes scoop up into pitch, slide from the note before when tied, and grow a late vibrato.
/// </summary>
internal static class SungTrackBuilder
{
    private const float Release = 0.022f;
    private const float Attack = 0.01f;

    /// <summary>Voicing level through a voiced consonant: low enough that every syllable still starts audibly.</summary>
    private const double TiedLevel = 0.07;

    /// <summary>
    /// Notes must be in time order and there must be at least one. The out value is the song sample
    /// at which the track's first frame belongs; VoiceRenderer mixes the result in there.
    /// </summary>
    public static VoiceTrack Build(IReadOnlyList<VocalNote> notes, MusicalClock clock, VoiceProfile voice, out long originFrame)
    {
        var n = notes.Count;
        var onset = new double[n];
        var lead = new double[n];
        var vowelEnd = new double[n];
        for (var i = 0; i < n; i++)
        {
            onset[i] = clock.SecondsAt(notes[i].Step);
            var gap = i == 0 ? 0.3 : onset[i] - onset[i - 1];
            // The lead takes at most 36% of the gap to the previous onset, so fast notes keep some
            // vowel: 's' wants 0.07 s, but a 0.15 s gap allows 0.054.
            lead[i] = Math.Min(LeadSeconds(notes[i].Consonant), 0.36 * gap);
        }

        for (var i = 0; i < n; i++)
        {
            var end = clock.SecondsAt(notes[i].Step + notes[i].Length) - 0.02;
            if (i + 1 < n)
            {
                // The vowel ends one release before the next consonant begins, so its fade is over
                // by then.
                end = Math.Min(end, onset[i + 1] - lead[i + 1] - Release);
            }

            // Even a crowded note keeps 20 ms of vowel; the next consonant then cuts into its
            // fade.
            vowelEnd[i] = Math.Max(end, onset[i] + 0.02);
        }

        // Leaves 20 ms of silence before the first consonant, but cannot start before the song. A
        // note at time 0 therefore loses its lead.
        var origin = Math.Max(0, onset[0] - lead[0] - 0.02);
        originFrame = (long)Math.Round(origin * MusicalClock.SampleRate);
        var endTime = vowelEnd[n - 1] + Release + 0.04;
        var frames = (int)Math.Ceiling((endTime - (originFrame / (double)MusicalClock.SampleRate)) * MusicalClock.SampleRate / VoiceTrack.Hop) + 2;
        var track = new VoiceTrack(frames);

        var current = 0;
        var f0 = Osc.Hz(notes[0].Midi);
        for (var c = 0; c < frames; c++)
        {
            var t = (originFrame + ((double)c * VoiceTrack.Hop)) / MusicalClock.SampleRate;
            // The switch comes at the next consonant's start, not at its onset, because the lead
            // belongs to the new note.
            while (current + 1 < n && t >= onset[current + 1] - lead[current + 1])
            {
                current++;
            }

            var note = notes[current];
            var start = onset[current] - lead[current];
            var previousMidi = current > 0 ? notes[current - 1].Midi : note.Midi;
            var tied = Legato(notes, current);
            // Starting pitch of the note: the previous pitch when tied, else 0.7 semitones below,
            // or 1.2 for the first note. MIDI 60 is thus approached from 59.3.
            var scooped = tied ? previousMidi : note.Midi - (current == 0 ? 1.2 : 0.7);
            track.SetTarget(c, voice, VoiceProfile.TargetIndex(note.Vowel));
            track.FricationHz[c] = 5000;

            // Reached only before the first consonant. The levels stay at the array's zeros and
            // the pitch holds steady.
            if (t < start)
            {
                track.F0[c] = f0;
                continue;
            }

            if (t < onset[current])
            {
                // The division is safe from a zero lead, because then the start equals the onset
                // and this branch is not entered.
                Consonant(track, c, voice, note, (t - start) / lead[current], t - start, tied);
                f0 = Osc.Hz(scooped);
                track.F0[c] = f0;
                continue;
            }

            var dt = t - onset[current];
            var amp = Math.Min(1.0, dt / Attack);
            if (t > vowelEnd[current])
            {
                // Before a tied note the fade stops at the consonant's level instead of silence,
                // so the voice carries over. Halfway through, the factor is 0.07 + 0.93 * 0.5 =
                // 0.535.
                var floor = current + 1 < n && Legato(notes, current + 1) ? TiedLevel : 0.0;
                amp *= floor + ((1 - floor) * Math.Max(0, 1 - ((t - vowelEnd[current]) / Release)));
            }

            // Notes on a beat are sung slightly louder than those between beats.
            var accent = note.Step % MusicalClock.StepsPerBeat == 0 ? 1.0 : 0.88;
            track.Voice[c] = (float)(amp * accent);
            var tau = tied ? 0.03 : 0.045;
            // Starts at the scooped pitch, where the consonant left off, and closes in
            // exponentially: after 45 ms a 0.7 semitone scoop has about 0.26 left.
            var pitch = note.Midi + ((scooped - note.Midi) * Math.Exp(-dt / tau));
            // Vibrato is absent for the first 0.22 s and reaches full depth at 0.42 s, so short
            // notes stay straight.
            var depth = voice.VibratoDepth * Math.Clamp((dt - 0.22) / 0.2, 0, 1);
            pitch += depth * Math.Sin(2 * Math.PI * voice.VibratoHz * dt);
            f0 = Osc.Hz(pitch);
            track.F0[c] = f0;
        }

        track.SmoothFormants(0.015f);
        return track;
    }

    /// <summary>A tied syllable whose consonant is voiced keeps the voice sounding through it.</summary>
    private static bool Legato(IReadOnlyList<VocalNote> notes, int i) => notes[i].Legato && "lmnrwy".Contains(notes[i].Consonant);

    /// <summary>
    /// Wanted lead before the cap in Build. A character not listed gets 45 ms.
    /// </summary>
    private static double LeadSeconds(char consonant) => consonant switch
    {
        's' => 0.07,
        'h' => 0.06,
        't' or 'k' or 'p' => 0.045,
        'b' or 'd' or 'g' => 0.035,
        _ => 0.045,
    };

    /// <summary>
    /// Sets one frame of a consonant; u is the fraction of the lead that has passed and since is
    /// the time in seconds. Levels not set here stay zero, which gives 't', 'k' and 'p' their
    /// silent closure for the first 70% before the burst.
    /// </summary>
    private static void Consonant(VoiceTrack track, int c, VoiceProfile voice, VocalNote note, double u, double since, bool legato)
    {
        var ramp = (float)Math.Min(1.0, since / 0.01);
        switch (note.Consonant)
        {
            case 'l' or 'm' or 'n' or 'r' or 'w' or 'y':
                // Replaces the vowel's formants that Build has just set for this frame.
                track.SetTarget(c, voice, VoiceProfile.TargetIndex(note.Consonant));
                var level = note.Consonant is 'm' or 'n' ? 0.06f : (float)TiedLevel;
                // A tied consonant skips the 10 ms ramp, which would dip to silence between the
                // two notes.
                track.Voice[c] = legato ? level : level * ramp;
                break;
            case 'b' or 'd' or 'g':
                if (u < 0.7)
                {
                    track.Voice[c] = 0.04f * ramp;
                }
                else
                {
                    track.Voice[c] = 0.08f;
                    track.Frication[c] = 0.15f;
                    track.FricationBand[c] = 1;
                    track.FricationHz[c] = note.Consonant switch { 'b' => 1100, 'd' => 3600, _ => 2300 };
                }

                break;
            case 't' or 'k' or 'p':
                if (u >= 0.7)
                {
                    track.Frication[c] = note.Consonant switch { 't' => 0.18f, 'k' => 0.15f, _ => 0.12f };
                    track.FricationBand[c] = 1;
                    track.FricationHz[c] = note.Consonant switch { 't' => 4800, 'k' => 2600, _ => 1200 };
                    track.Aspiration[c] = u > 0.85 ? 0.15f : 0f;
                }

                break;
            case 's':
                track.Frication[c] = 0.05f * ramp;
                track.FricationBand[c] = 0;
                track.FricationHz[c] = 5500;
                break;
            // Takes 'h' and any character not listed above, giving breath through the vowel's own
            // formants.
            default:
                track.Aspiration[c] = 0.15f * ramp;
                break;
        }
    }
}
