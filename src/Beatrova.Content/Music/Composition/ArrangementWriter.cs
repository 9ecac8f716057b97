namespace Beatrova.Content.Music.Composition;

/// <summary>
/// Writes the band's parts bar by bar from the patterns, the harmony and each section's energy,
/// and dresses the form so no two stretches of the song sound the same: each four bars of a
/// section voice their chords and break their arpeggio another way, a section that comes back
/// brings a counter-melody, a ride or ghost notes, the last chorus lifts the key and doubles the
/// hats, every section ends in one of several fills, the intro builds from pads and hats and the
/// outro winds down in half time to a final chord.
/// </summary>
internal sealed class ArrangementWriter
{
    private readonly SongDescription m_Description;
    private readonly IReadOnlyList<SongBar> m_Bars;
    private readonly ChordShape[] m_Chords;
    private readonly int m_Tonic;
    private readonly int[] m_Scale;
    private readonly int[] m_SectionStart;
    private readonly int[] m_SectionBars;
    private readonly int m_LastSection;

    public ArrangementWriter(SongDescription description, IReadOnlyList<SongBar> bars, ChordShape[] chords, int tonic, int[] scale)
    {
        m_Description = description;
        m_Bars = bars;
        m_Chords = chords;
        m_Tonic = tonic;
        m_Scale = scale;
        m_SectionStart = new int[description.Sections.Count];
        m_SectionBars = new int[description.Sections.Count];
        var start = 0;
        for (var i = 0; i < description.Sections.Count; i++)
        {
            m_SectionStart[i] = start;
            m_SectionBars[i] = description.Sections[i].Bars;
            start += description.Sections[i].Bars;
        }

        m_LastSection = description.Sections.Count - 1;
    }

    public ScoreParts Write() =>
        new(m_Tonic, m_Scale, m_Chords, WriteDrums(), WriteBass(), WritePads(), WriteArp(), WriteLead());

    /// <summary>
    /// False for the song's last bar, which has no next section to lead into; this also keeps the
    /// look-ahead inside the list.
    /// </summary>
    private bool IsSectionEnd(int bar) => bar + 1 < m_Bars.Count && m_Bars[bar + 1].Section != m_Bars[bar].Section;

    private bool IsSectionStart(int bar) => bar == 0 || m_Bars[bar - 1].Section != m_Bars[bar].Section;

    private int BarInSection(int bar) => bar - m_SectionStart[m_Bars[bar].Section];

    /// <summary>Which four bars of its section a bar lies in.</summary>
    private int Quarter(int bar) => BarInSection(bar) / 4;

    /// <summary>A number that differs between the four-bar stretches of a section and between its returns.</summary>
    private int Variant(int bar) => (m_Bars[bar].Occurrence * 4) + Quarter(bar) + NameSalt(m_Bars[bar].SectionName);

    /// <summary>A small number of a section's name, so a verse and a chorus on one progression still voice it apart.</summary>
    private static int NameSalt(string name)
    {
        var h = 0;
        foreach (var c in name)
        {
            h = ((h * 31) + c) % 997;
        }

        return h % 5;
    }

    private bool IsIntro(int bar) => m_Bars[bar].Section == 0 && m_Bars[bar].Side is null && m_LastSection > 0;

    private bool IsOutro(int bar) => m_Bars[bar].Section == m_LastSection && m_Bars[bar].Side is null && m_LastSection > 0;

    private bool IsFinalBar(int bar) => bar == m_Bars.Count - 1 && m_LastSection > 0;

    private bool IsLifted(int bar) => m_Bars[bar].Transpose != 0;

    private int Tonic(int bar) => m_Tonic + m_Bars[bar].Transpose;

    private List<DrumHit> WriteDrums()
    {
        var rng = SplitMix64.ForStream(m_Description.Seed, "drums");
        var d = m_Description.Drums;
        var hits = new List<DrumHit>();
        foreach (var bar in m_Bars)
        {
            var e = bar.Energy;
            var i = bar.Index;
            if (e == 0)
            {
                continue;
            }

            var b0 = i * MusicalClock.StepsPerBar;
            float Vel(char c, float normal) => (c == 'X' ? 1f : normal) + (float)rng.Range(-0.05, 0.05);
            void Add(int s, DrumVoice voice, float velocity) => hits.Add(new DrumHit(b0 + s, voice, velocity));

            if (IsFinalBar(i))
            {
                // The last bar: one hit with the final chord, left to ring.
                Add(0, DrumVoice.Kick, 0.95f);
                Add(0, DrumVoice.Crash, 0.9f);
                continue;
            }

            var fill = IsSectionEnd(i) ? (m_Bars[i].Section + (int)(m_Description.Seed % 4)) % 4 : -1;
            var fillFrom = fill >= 0 ? 12 : 16;
            var intro = IsIntro(i);

            // The intro builds a layer a bar: pads, then hats, then the kick.
            var layers = intro ? BarInSection(i) : int.MaxValue;
            var outro = IsOutro(i);
            var returning = bar.Occurrence > 0;
            var q = Quarter(i);
            if (IsSectionStart(i) && e >= 2)
            {
                Add(0, DrumVoice.Crash, e == 3 ? 0.9f : 0.7f);
            }

            for (var s = 0; s < MusicalClock.StepsPerBar; s++)
            {
                var k = StepPattern.At(d.Kick, i, s);
                var sn = StepPattern.At(d.Snare, i, s);
                if (s < fillFrom)
                {
                    if (outro)
                    {
                        // Half time: the kick's first half and the snare on three.
                        if ((k != '.' && s < 8) || s == 0)
                        {
                            Add(s, DrumVoice.Kick, Vel(k, 0.8f));
                        }

                        if (s == 8)
                        {
                            Add(s, DrumVoice.Snare, 0.8f);
                        }
                    }
                    else if (layers >= 2)
                    {
                        // A sung verse leaves out the kicks on two and four; the chorus brings them back.
                        var sparse = e == 2 && bar.Side is not null && s % 8 == 4 && k == 'x';
                        if (k != '.' && !sparse)
                        {
                            Add(s, DrumVoice.Kick, Vel(k, 0.85f));
                        }
                        else if (q % 2 == 1 && s == 14 && e >= 2 && StepPattern.At(d.Kick, i, 15) == '.')
                        {
                            // The second four bars push into the next with an extra kick.
                            Add(s, DrumVoice.Kick, 0.6f);
                        }

                        if (e >= 2 && !intro)
                        {
                            if (sn != '.')
                            {
                                Add(s, DrumVoice.Snare, Vel(sn, 0.8f));
                            }
                            else if (returning && s % 4 == 3 && (s + (i % 2)) % 8 == 7)
                            {
                                Add(s, DrumVoice.Snare, 0.22f + (float)rng.Range(0, 0.06));
                            }
                        }
                    }
                }

                if (e >= 2 && !intro && !outro)
                {
                    // The loudest sections clap along with the snare.
                    var cl = StepPattern.At(d.Clap, i, s);
                    if (cl != '.' || ((IsLifted(i) || e == 3) && sn != '.' && s < fillFrom))
                    {
                        Add(s, DrumVoice.Clap, Vel(cl, 0.75f));
                    }

                    var oh = StepPattern.At(d.OpenHat, i, s);
                    if (oh != '.' || (q % 2 == 1 && s == 14))
                    {
                        Add(s, DrumVoice.OpenHat, Vel(oh, 0.6f));
                    }
                }

                var h = StepPattern.At(d.Hat, i, s);

                // Each bar of four has its own hat figure: the second thins to the beat's halves,
                // the third adds pickups into the fourth, which ends in a small snare lead-in.
                var bi = BarInSection(i) % 4;
                if (bi == 1 && s % 4 == 2 && h != 'X')
                {
                    h = '.';
                }
                else if (bi == 2 && s is 11 or 13 or 15 && e >= 2)
                {
                    h = 'x';
                }
                else if (bi == 3 && fill < 0 && e >= 2 && !intro && !outro && s is 14 or 15 && StepPattern.At(d.Snare, i, s) == '.')
                {
                    Add(s, DrumVoice.Snare, s == 14 ? 0.3f : 0.42f);
                }

                if (layers < 1)
                {
                }
                else if (outro)
                {
                    if (s % 4 == 0)
                    {
                        Add(s, DrumVoice.Ride, 0.55f + (s == 0 ? 0.15f : 0f));
                    }
                }
                else if (returning && bar.Side is not null && e == 2)
                {
                    // A verse that comes back rides the cymbal instead of the hats.
                    if (h != '.' || s % 4 == 0)
                    {
                        Add(s, DrumVoice.Ride, s % 4 == 0 ? 0.6f : 0.4f);
                    }
                }
                else if (h != '.' && q % 2 == 1 && e >= 2 && s % 4 == 2)
                {
                    // The second four bars open the off-beat hats.
                    Add(s, DrumVoice.OpenHat, Vel(h, 0.45f));
                }
                else if (h != '.')
                {
                    Add(s, DrumVoice.ClosedHat, Vel(h, e == 1 ? 0.5f : 0.7f));
                }
                else if ((e == 3 && s % 2 == 1) || (IsLifted(i) && e >= 2))
                {
                    Add(s, DrumVoice.ClosedHat, 0.3f + (float)rng.Range(0, 0.08));
                }

                if (s >= fillFrom)
                {
                    AddFill(fill, s, e, Add);
                }
            }
        }

        hits.Sort((a, b) => a.Step.CompareTo(b.Step));
        return hits;
    }

    /// <summary>The last beat of a section: a snare roll, a run down the toms, a kick-snare figure, or a stop.</summary>
    private static void AddFill(int kind, int s, int energy, Action<int, DrumVoice, float> add)
    {
        var rise = 0.45f + (0.15f * (s - 12));
        switch (kind)
        {
            case 0:
                add(s, DrumVoice.Snare, rise);
                break;
            case 1:
                add(s, s switch { 12 or 13 => DrumVoice.TomHigh, 14 => DrumVoice.TomMid, _ => DrumVoice.TomLow }, rise + 0.1f);
                break;
            case 2:
                add(s, s == 13 ? DrumVoice.Kick : DrumVoice.Snare, rise);
                if (energy >= 2 && s == 15)
                {
                    add(s, DrumVoice.TomLow, 0.7f);
                }

                break;
            default:
                // A stop: the band holds its breath on the last beat but for one pickup.
                if (s == 15)
                {
                    add(s, DrumVoice.Snare, 0.75f);
                }

                break;
        }
    }

    private int RootMidi(int bar, int low) => low + ((((Tonic(bar) + m_Chords[bar].Root - low) % 12) + 12) % 12);

    private List<ToneNote> WriteBass()
    {
        var notes = new List<ToneNote>();
        var pattern = m_Description.Bass;
        foreach (var bar in m_Bars)
        {
            var i = bar.Index;
            if (bar.Energy == 0 || (IsIntro(i) && BarInSection(i) < 3))
            {
                continue;
            }

            var root = RootMidi(i, 40);
            var b0 = i * MusicalClock.StepsPerBar;
            if (IsOutro(i) || IsFinalBar(i))
            {
                // The outro holds its roots, an octave of air between them.
                notes.Add(new ToneNote(b0, IsFinalBar(i) ? 16 : 7, root, 0.9f));
                if (!IsFinalBar(i))
                {
                    notes.Add(new ToneNote(b0 + 8, 6, Quarter(i) % 2 == 0 ? root + 12 : root + 7, 0.7f));
                }

                continue;
            }

            var fifth = root + 7 > 52 ? root - 5 : root + 7;
            var q = Quarter(i);
            for (var s = 0; s < MusicalClock.StepsPerBar; s++)
            {
                var c = StepPattern.At(pattern, i, s);
                if (c is '.' or '-')
                {
                    // The last bar of four walks up to the next chord.
                    if (s == 14 && BarInSection(i) % 4 == 3 && i + 1 < m_Bars.Count && m_Bars[i + 1].Energy > 0 && StepPattern.At(pattern, i, 15) != '-')
                    {
                        var next = RootMidi(i + 1, 40);
                        notes.Add(new ToneNote(b0 + s, 2, next + (next > root ? -1 : 2), 0.75f));
                    }

                    continue;
                }

                var length = 1;
                while (s + length < MusicalClock.StepsPerBar && StepPattern.At(pattern, i, s + length) == '-')
                {
                    length++;
                }

                // A sung verse leaves the octave jumps out; the back half of a long section turns them over.
                if (c == 'o' && bar.Energy == 2 && bar.Side is not null)
                {
                    continue;
                }

                if (BarInSection(i) >= 8 && m_SectionBars[bar.Section] >= 16 && c is 'x' or 'o')
                {
                    c = c == 'x' ? 'o' : 'x';
                }

                var midi = c switch { 'o' => root + 12, 'f' => fifth, _ => root };

                // The second four bars of eight climb: the bass moves up an octave.
                var climb = q % 2 == 1 && bar.Energy >= 2 && m_SectionBars[bar.Section] >= 8 ? 12 : 0;

                // The second bar of four answers on the fifth, the third climbs to the octave;
                // the second four bars jump their late roots up an octave.
                var bi = BarInSection(i) % 4;
                if (c == 'x' && s >= 8 && bar.Energy >= 2)
                {
                    midi = bi switch
                    {
                        1 => fifth,
                        2 when s >= 12 => root + 12,
                        _ => q % 2 == 1 && s % 4 == 2 ? root + 12 : midi,
                    };
                }

                notes.Add(new ToneNote(b0 + s, length, midi + (midi + climb <= 64 ? climb : 0), bar.Energy == 1 ? 0.8f : 1f));
            }
        }

        return notes;
    }

    /// <summary>The bar's chord from G3 up, turned over once or twice by the stretch it is in; the lift adds a top octave.</summary>
    private int[] Voicing(int bar)
    {
        var chord = m_Chords[bar];
        var midis = chord.Intervals.Select(i => 55 + ((((Tonic(bar) + chord.Root + i - 55) % 12) + 12) % 12)).Distinct().Order().ToList();
        if (midis.Count == 3)
        {
            midis.Add(midis[0] + 12);
        }

        // The second eight bars of a long section, and the intro once it is built, sit an octave up.
        var inSection = BarInSection(bar);
        if ((inSection >= 8 && m_SectionBars[m_Bars[bar].Section] >= 16) || (IsIntro(bar) && inSection >= 4))
        {
            for (var i = 0; i < midis.Count; i++)
            {
                midis[i] += 12;
            }
        }

        for (var inversion = (Variant(bar) + inSection) % 3; inversion > 0; inversion--)
        {
            midis.Add(midis[0] + 12);
            midis.RemoveAt(0);
        }

        if (IsLifted(bar) && m_Bars[bar].Energy >= 2)
        {
            midis.Add(midis[^1] + 12);
        }

        return [.. midis.Order()];
    }

    private List<ChordStrike> WritePads()
    {
        var strikes = new List<ChordStrike>();
        var rhythm = m_Description.Sound.ChordRhythm;
        foreach (var bar in m_Bars)
        {
            var b0 = bar.Index * MusicalClock.StepsPerBar;
            var voicing = Voicing(bar.Index);
            // Stabs in the loudest sections only: a verse holds its chords under the singers.
            if (rhythm.Length == 0 || bar.Energy < 3 || IsOutro(bar.Index) || IsFinalBar(bar.Index))
            {
                strikes.Add(new ChordStrike(b0, MusicalClock.StepsPerBar, voicing, bar.Energy == 0 ? 0.8f : 0.7f, IsOutro(bar.Index) ? 0 : bar.Energy));
                continue;
            }

            foreach (var (step, length) in RhythmTemplates.Onsets(string.Concat(Enumerable.Range(0, 16).Select(s => StepPattern.At(rhythm, bar.Index, s)))))
            {
                strikes.Add(new ChordStrike(b0 + step, length, voicing, 0.8f, bar.Energy));
            }
        }

        return strikes;
    }

    private static readonly string[] s_ArpOrders = ["up", "down", "updown", "broken"];

    private List<ToneNote> WriteArp()
    {
        var notes = new List<ToneNote>();
        var sound = m_Description.Sound;
        if (sound.Arp == "none")
        {
            return notes;
        }

        var spacing = MusicalClock.StepsPerBar / sound.ArpRate;
        var first = Math.Max(0, Array.IndexOf(s_ArpOrders, sound.Arp));
        foreach (var bar in m_Bars)
        {
            var i = bar.Index;
            var leadPlays = bar.Side is null && (bar.Energy >= 2 || SectionHook(bar) is not null);
            var stabbed = bar.Energy >= 3 && sound.ChordRhythm.Length > 0;
            if (bar.Energy == 0 || leadPlays || stabbed || IsOutro(i) || IsFinalBar(i))
            {
                continue;
            }

            var chord = m_Chords[i];
            var register = Quarter(i) % 2 == 1 && bar.Energy >= 2 ? 74 : 67;
            var tones = chord.Intervals.Take(3).Select(iv => register + ((((Tonic(i) + chord.Root + iv - register) % 12) + 12) % 12)).Order().ToList();
            List<int> cycle = s_ArpOrders[(first + Variant(i) + BarInSection(i)) % s_ArpOrders.Length] switch
            {
                "down" => [tones[2] + 12, tones[2], tones[1], tones[0]],
                "updown" => [tones[0], tones[1], tones[2], tones[0] + 12, tones[2], tones[1]],
                "broken" => [tones[0], tones[2], tones[1], tones[0] + 12, tones[1], tones[2]],
                _ => [tones[0], tones[1], tones[2], tones[0] + 12],
            };
            var velocity = bar.Energy switch { 1 => 0.45f, 2 => 0.6f, _ => 0.7f };
            for (int s = 0, n = 0; s < MusicalClock.StepsPerBar; s += spacing, n++)
            {
                var accent = s % 4 == 0 ? 1f : 0.75f;
                notes.Add(new ToneNote((i * MusicalClock.StepsPerBar) + s, spacing, cycle[n % cycle.Count], velocity * accent));
            }
        }

        return notes;
    }

    private string? SectionHook(SongBar bar) => m_Description.Sections[bar.Section].Hook;

    private List<ToneNote> WriteLead()
    {
        var notes = new List<ToneNote>();
        var rng = SplitMix64.ForStream(m_Description.Seed, "lead");
        var map = new ScaleMap(72 + m_Tonic - (m_Tonic > 6 ? 12 : 0), m_Scale);
        var hooks = new Dictionary<string, List<PhraseNote>>();
        List<PhraseNote>? songHook = null;
        var bar = 0;
        for (var si = 0; si < m_Description.Sections.Count; si++)
        {
            var section = m_Description.Sections[si];
            var start = bar;
            bar += section.Bars;
            var outro = si == m_LastSection && si > 0 && section.Vocal == "none";
            if (section.Vocal != "none")
            {
                if (m_Bars[start].Occurrence > 0 && section.Energy >= 2)
                {
                    WriteCounterMelody(start, section.Bars, map, notes);
                }

                continue;
            }

            if (section.Energy < 2 && section.Hook is null && !(outro && songHook is not null))
            {
                continue;
            }

            var key = section.Name.Length > 0 ? section.Name : $"#{si}";
            if (!hooks.TryGetValue(key, out var hook))
            {
                // The outro brings back the song's hook, the intro never plays it: they differ.
                hook = section.Hook is not null ? WrittenHook(section.Hook) : outro && songHook is not null ? songHook : ImprovisedHook(ref rng);
                hooks[key] = hook;
            }

            songHook ??= hook;
            var hookSteps = Math.Max(MusicalClock.StepsPerBar, hook.Count == 0 ? 0 : hook.Max(n => n.Step + n.Length));
            hookSteps = (hookSteps + 15) / 16 * 16;
            var sectionSteps = (section.Bars - (outro ? 1 : 0)) * MusicalClock.StepsPerBar;
            for (var offset = 0; offset < sectionSteps; offset += hookSteps)
            {
                foreach (var n in hook)
                {
                    var s = offset + n.Step;
                    if (s >= sectionSteps)
                    {
                        break;
                    }

                    var b = start + (s / MusicalClock.StepsPerBar);
                    var degree = s % 8 == 0 && section.Hook is null ? map.SnapToChord(n.Degree, m_Chords[b], m_Tonic, 0, 9) : n.Degree;
                    var length = Math.Min(n.Length, sectionSteps - s);

                    // Every second pass of a hook answers itself a third higher.
                    var answer = offset / hookSteps % 2 == 1 && section.Hook is null ? 2 : 0;
                    notes.Add(new ToneNote((start * MusicalClock.StepsPerBar) + s, length, map.Midi(degree + answer) + m_Bars[b].Transpose, s % 4 == 0 ? 0.8f : 0.65f));
                }
            }
        }

        notes.Sort((a, b) => a.Step.CompareTo(b.Step));
        return notes;
    }

    /// <summary>A slow line above the singers in a section that returns: a chord tone held each half bar, moving by step where it can.</summary>
    private void WriteCounterMelody(int start, int bars, ScaleMap map, List<ToneNote> notes)
    {
        var degree = 9;
        for (var b = start; b < start + bars; b++)
        {
            for (var half = 0; half < 2; half++)
            {
                degree = map.SnapToChord(degree + (half == 0 ? 1 : -1), m_Chords[b], m_Tonic, 7, 12);
                var step = (b * MusicalClock.StepsPerBar) + (half * 8);
                notes.Add(new ToneNote(step, 7, map.Midi(degree) + m_Bars[b].Transpose, 0.45f));
            }
        }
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
