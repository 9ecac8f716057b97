/*
 * Turns a song description, its bars and one chord per bar into drum, bass, pad, arp and lead
 * events placed on a step grid that runs through the whole song. Write calls one writer per part;
 * they share only the fields set in the constructor and do not read each other's output. A bar's
 * energy decides how much of the band plays, from 0, where drums, bass and arp rest, up to 3.
 * Drums and lead each make their own random stream from the song's seed, so draws in one leave the
 * other unchanged.
 */
namespace Beatrova.Content.Music.Composition;

/// <summary>Writes the band's parts bar by bar from the patterns, the harmony and each section's energy.</summary>
internal sealed class ArrangementWriter
{
    private readonly SongDescription m_Description;
    private readonly IReadOnlyList<SongBar> m_Bars;
    private readonly ChordShape[] m_Chords;
    private readonly int m_Tonic;
    private readonly int[] m_Scale;

    public ArrangementWriter(SongDescription description, IReadOnlyList<SongBar> bars, ChordShape[] chords, int tonic, int[] scale)
    {
        m_Description = description;
        m_Bars = bars;
        m_Chords = chords;
        m_Tonic = tonic;
        m_Scale = scale;
    }

    public ScoreParts Write() =>
        new(m_Tonic, m_Scale, m_Chords, WriteDrums(), WriteBass(), WritePads(), WriteArp(), WriteLead());

    /// <summary>
    /// False for the song's last bar, which has no next section to lead into; this also keeps the
    /// look-ahead inside the list.
    /// </summary>
    private bool IsSectionEnd(int bar) => bar + 1 < m_Bars.Count && m_Bars[bar + 1].Section != m_Bars[bar].Section;

    private bool IsSectionStart(int bar) => bar == 0 || m_Bars[bar - 1].Section != m_Bars[bar].Section;

    private List<DrumHit> WriteDrums()
    {
        var rng = SplitMix64.ForStream(m_Description.Seed, "drums");
        var d = m_Description.Drums;
        var hits = new List<DrumHit>();
        foreach (var bar in m_Bars)
        {
            var e = bar.Energy;
            if (e == 0)
            {
                continue;
            }

            // A fill leads only into a section that has drums. It takes steps 12 to 15 from the
            // kick and snare patterns, while clap and hats play on. IsSectionEnd must be tested
            // first, as it guards the index of the next bar.
            var fill = IsSectionEnd(bar.Index) && m_Bars[bar.Index + 1].Energy >= 1;
            var b0 = bar.Index * MusicalClock.StepsPerBar;
            if (IsSectionStart(bar.Index) && e >= 2)
            {
                hits.Add(new DrumHit(b0, DrumVoice.Crash, e == 3 ? 0.9f : 0.7f));
            }

            for (var s = 0; s < MusicalClock.StepsPerBar; s++)
            {
                // An 'X' is an accent at full level, any other mark takes the voice's normal
                // level. Each call draws one random number, so adding or removing a pattern hit
                // changes the velocities of the hits after it.
                float Vel(char c, float normal) => (c == 'X' ? 1f : normal) + (float)rng.Range(-0.05, 0.05);
                var step = b0 + s;
                var k = StepPattern.At(d.Kick, bar.Index, s);
                if (k != '.' && !(fill && s >= 12))
                {
                    hits.Add(new DrumHit(step, DrumVoice.Kick, Vel(k, 0.85f)));
                }

                if (e >= 2)
                {
                    var sn = StepPattern.At(d.Snare, bar.Index, s);
                    if (sn != '.' && !(fill && s >= 12))
                    {
                        hits.Add(new DrumHit(step, DrumVoice.Snare, Vel(sn, 0.8f)));
                    }

                    var cl = StepPattern.At(d.Clap, bar.Index, s);
                    if (cl != '.')
                    {
                        hits.Add(new DrumHit(step, DrumVoice.Clap, Vel(cl, 0.75f)));
                    }

                    var oh = StepPattern.At(d.OpenHat, bar.Index, s);
                    if (oh != '.')
                    {
                        hits.Add(new DrumHit(step, DrumVoice.OpenHat, Vel(oh, 0.6f)));
                    }
                }

                var h = StepPattern.At(d.Hat, bar.Index, s);
                if (h != '.')
                {
                    hits.Add(new DrumHit(step, DrumVoice.ClosedHat, Vel(h, e == 1 ? 0.5f : 0.7f)));
                }
                else if (e == 3 && s % 2 == 1)
                {
                    // At full energy the odd steps that the hat pattern leaves empty get a quiet
                    // hat.
                    hits.Add(new DrumHit(step, DrumVoice.ClosedHat, 0.3f + (float)rng.Range(0, 0.08)));
                }

                if (fill && s >= 12 && e >= 1)
                {
                    // The roll swells over the last four steps: 0.45, 0.6, 0.75, 0.9.
                    hits.Add(new DrumHit(step, DrumVoice.Snare, 0.45f + (0.15f * (s - 12))));
                }
            }
        }

        // List.Sort is not stable, so the order of hits that share a step must not matter.
        hits.Sort((a, b) => a.Step.CompareTo(b.Step));
        return hits;
    }

    /// <summary>
    /// Lowest note of the chord root's pitch class at or above low, so the result lies in low to
    /// low + 11. C# keeps the sign of a remainder, hence the second modulo: tonic 0, root 0 and low
    /// 40 give -4, then 8, then note 48.
    /// </summary>
    private int RootMidi(int bar, int low) => low + ((((m_Tonic + m_Chords[bar].Root - low) % 12) + 12) % 12);

    private List<ToneNote> WriteBass()
    {
        var notes = new List<ToneNote>();
        var pattern = m_Description.Bass;
        foreach (var bar in m_Bars)
        {
            if (bar.Energy == 0)
            {
                continue;
            }

            var root = RootMidi(bar.Index, 40);
            // Keeps the fifth at 52 or below by dropping it an octave when needed: root 45 gives
            // 52, but root 48 gives 43 instead of 55.
            var fifth = root + 7 > 52 ? root - 5 : root + 7;
            for (var s = 0; s < MusicalClock.StepsPerBar; s++)
            {
                var c = StepPattern.At(pattern, bar.Index, s);
                if (c is '.' or '-')
                {
                    continue;
                }

                var length = 1;
                // Each '-' after an onset lengthens it by a step, so "f--." holds for 3. The count
                // stops at the bar line, and a '-' that opens a bar is silent.
                while (s + length < MusicalClock.StepsPerBar && StepPattern.At(pattern, bar.Index, s + length) == '-')
                {
                    length++;
                }

                var midi = c switch { 'o' => root + 12, 'f' => fifth, _ => root };
                notes.Add(new ToneNote((bar.Index * MusicalClock.StepsPerBar) + s, length, midi, bar.Energy == 1 ? 0.8f : 1f));
            }
        }

        return notes;
    }

    /// <summary>
    /// Folds the chord tones into notes 55 to 66, which keeps neighbouring chords close together
    /// whatever their roots. Three distinct tones get the lowest doubled an octave up: intervals 0,
    /// 4, 7 on tonic 0 and root 0 become 55, 60, 64, 67.
    /// </summary>
    private int[] Voicing(int bar)
    {
        var chord = m_Chords[bar];
        var midis = chord.Intervals.Select(i => 55 + ((((m_Tonic + chord.Root + i - 55) % 12) + 12) % 12)).Distinct().Order().ToList();
        if (midis.Count == 3)
        {
            midis.Add(midis[0] + 12);
        }

        return [.. midis];
    }

    private List<ChordStrike> WritePads()
    {
        var strikes = new List<ChordStrike>();
        var rhythm = m_Description.Sound.ChordRhythm;
        foreach (var bar in m_Bars)
        {
            var b0 = bar.Index * MusicalClock.StepsPerBar;
            var voicing = Voicing(bar.Index);
            // Without a rhythm, or at energy 0, the chord is held for the whole bar, so the pads
            // carry on where drums and bass rest.
            if (rhythm.Length == 0 || bar.Energy == 0)
            {
                strikes.Add(new ChordStrike(b0, MusicalClock.StepsPerBar, voicing, bar.Energy == 0 ? 0.8f : 0.7f, bar.Energy));
                continue;
            }

            foreach (var (step, length) in RhythmTemplates.Onsets(string.Concat(Enumerable.Range(0, 16).Select(s => StepPattern.At(rhythm, bar.Index, s)))))
            {
                strikes.Add(new ChordStrike(b0 + step, length, voicing, 0.8f, bar.Energy));
            }
        }

        return strikes;
    }

    private List<ToneNote> WriteArp()
    {
        var notes = new List<ToneNote>();
        var sound = m_Description.Sound;
        if (sound.Arp == "none")
        {
            return notes;
        }

        // ArpRate counts notes per bar and must not exceed StepsPerBar, because a spacing of 0
        // would keep the step loop from advancing.
        var spacing = MusicalClock.StepsPerBar / sound.ArpRate;
        foreach (var bar in m_Bars)
        {
            // The arp makes way for the lead. This mirrors the test by which WriteLead picks its
            // sections, so change the two together.
            var leadPlays = bar.Side is null && (bar.Energy >= 2 || SectionHook(bar) is not null);
            if (bar.Energy == 0 || leadPlays)
            {
                continue;
            }

            var chord = m_Chords[bar.Index];
            // The first three chord tones, folded into 67 to 78 and sorted so that the cycles
            // below rise or fall in pitch. The chord needs at least three intervals.
            var tones = chord.Intervals.Take(3).Select(i => 67 + ((((m_Tonic + chord.Root + i - 67) % 12) + 12) % 12)).Order().ToList();
            List<int> cycle = sound.Arp switch
            {
                "down" => [tones[2] + 12, tones[2], tones[1], tones[0]],
                "updown" => [tones[0], tones[1], tones[2], tones[0] + 12, tones[2], tones[1]],
                _ => [tones[0], tones[1], tones[2], tones[0] + 12],
            };
            var velocity = bar.Energy switch { 1 => 0.45f, 2 => 0.6f, _ => 0.7f };
            // The counter i restarts with each bar, so every bar begins on the cycle's first tone
            // even if the last one broke off midway.
            for (int s = 0, i = 0; s < MusicalClock.StepsPerBar; s += spacing, i++)
            {
                var accent = s % 4 == 0 ? 1f : 0.75f;
                notes.Add(new ToneNote((bar.Index * MusicalClock.StepsPerBar) + s, spacing, cycle[i % cycle.Count], velocity * accent));
            }
        }

        return notes;
    }

    private string? SectionHook(SongBar bar) => m_Description.Sections[bar.Section].Hook;

    private List<ToneNote> WriteLead()
    {
        var notes = new List<ToneNote>();
        var rng = SplitMix64.ForStream(m_Description.Seed, "lead");
        // Tonics above 6 start an octave lower, which holds the scale's base between 67 and 78 for
        // tonics 0 to 11.
        var map = new ScaleMap(72 + m_Tonic - (m_Tonic > 6 ? 12 : 0), m_Scale);
        var hooks = new Dictionary<string, List<PhraseNote>>();
        var bar = 0;
        for (var si = 0; si < m_Description.Sections.Count; si++)
        {
            var section = m_Description.Sections[si];
            var start = bar;
            // Advanced before the skip below, so that sections without a lead still move the start
            // of later ones.
            bar += section.Bars;
            if (section.Vocal != "none" || (section.Energy < 2 && section.Hook is null))
            {
                continue;
            }

            // Sections of the same name share the hook made for the first of them; an unnamed one
            // gets a key from its index and so a hook of its own.
            var key = section.Name.Length > 0 ? section.Name : $"#{si}";
            if (!hooks.TryGetValue(key, out var hook))
            {
                hook = section.Hook is not null ? WrittenHook(section.Hook) : ImprovisedHook(ref rng);
                hooks[key] = hook;
            }

            var hookSteps = Math.Max(MusicalClock.StepsPerBar, hook.Count == 0 ? 0 : hook.Max(n => n.Step + n.Length));
            // Rounds up to whole bars so that repeats start on a bar line: 20 steps become 32. The
            // minimum of one bar also lets the loop below advance when the hook is empty.
            hookSteps = (hookSteps + 15) / 16 * 16;
            var sectionSteps = section.Bars * MusicalClock.StepsPerBar;
            for (var offset = 0; offset < sectionSteps; offset += hookSteps)
            {
                foreach (var n in hook)
                {
                    var s = offset + n.Step;
                    // Leaving the loop here relies on the hook's notes being in step order.
                    if (s >= sectionSteps)
                    {
                        break;
                    }

                    var b = start + (s / MusicalClock.StepsPerBar);
                    // Improvised notes on a half-bar are moved to a tone of that bar's chord,
                    // since the same hook repeats over changing harmony; a written hook keeps its
                    // degrees.
                    var degree = s % 8 == 0 && section.Hook is null ? map.SnapToChord(n.Degree, m_Chords[b], m_Tonic, 0, 9) : n.Degree;
                    var length = Math.Min(n.Length, sectionSteps - s);
                    notes.Add(new ToneNote((start * MusicalClock.StepsPerBar) + s, length, map.Midi(degree), s % 4 == 0 ? 0.8f : 0.65f));
                }
            }
        }

        notes.Sort((a, b) => a.Step.CompareTo(b.Step));
        return notes;
    }

    private static List<PhraseNote> WrittenHook(string text)
    {
        var notes = new List<PhraseNote>();
        var step = 0;
        foreach (var (degree, steps) in HookLine.Parse(text))
        {
            if (degree is { } d)
            {
                notes.Add(new PhraseNote(step, steps, d, ' ', ' '));
            }

            // A rest has no degree and adds no note, but its steps still push back what follows.
            step += steps;
        }

        return notes;
    }

    /// <summary>
    /// Makes a two-bar hook, a body and an ending, as a random walk: it starts on degree 2 to 5,
    /// moves at most 2 per note and stays within 0 to 9. The generator comes by ref so that these
    /// draws advance the caller's and the next hook differs.
    /// </summary>
    private static List<PhraseNote> ImprovisedHook(ref SplitMix64 rng)
    {
        var notes = new List<PhraseNote>();
        var degree = 2 + rng.NextInt(4);
        for (var bar = 0; bar < 2; bar++)
        {
            var template = bar == 0 ? rng.Pick(RhythmTemplates.HookBody) : rng.Pick(RhythmTemplates.HookEnding);
            foreach (var (step, length) in RhythmTemplates.Onsets(template))
            {
                degree = Math.Clamp(degree + rng.NextInt(5) - 2, 0, 9);
                notes.Add(new PhraseNote((bar * 16) + step, length, degree, ' ', ' '));
            }
        }

        return notes;
    }
}
