using Beatrova.Content.Music.Lyrics;

namespace Beatrova.Content.Music.Composition;

/// <summary>
/// Writes both singers' lines. In a call section the opponent sings a phrase and the player
/// answers it: the answer keeps the call's rhythm as far as its own words allow, echoes the
/// call's tune a little moved and sung lower, and in the later weeks packs in more syllables,
/// with one sixteenth-note burst. The rhythm of each phrase is set to its words, one syllable a
/// note. Sections that share a name share their tunes; the same words come back as the same
/// phrase. A song without written words is sung on vocables.
/// </summary>
internal sealed class MelodyWriter
{
    /// <summary>Longest run of sixteenths outside a written burst.</summary>
    public const int PlainRun = 3;

    /// <summary>Rhythms tried for a line's words.</summary>
    private const int Candidates = 6;

    /// <summary>What keeping the call's rhythm is worth to an answer, in beats of good stress.</summary>
    private const double KeepCallBonus = 4;

    /// <summary>Highest note the opponent sings (C6).</summary>
    public const int HighestNote = 84;

    private static readonly string[] s_Vocables = ["la", "na", "da", "doo", "oh", "hey", "ba", "yeah", "dum", "ooh", "wo", "di"];

    private readonly SongDescription m_Description;
    private readonly int m_Tonic;
    private readonly ChordShape[] m_BarChords;
    private readonly ScaleMap m_Opponent;
    private readonly ScaleMap m_Player;
    private readonly LyricSheet m_Sheet;
    private readonly Dictionary<string, PhraseSkeleton> m_Skeletons = [];
    private readonly Dictionary<string, (List<SungNote> Call, List<SungNote>? Answer)> m_Written = [];
    private SplitMix64 m_Rng;
    private IReadOnlyList<SongBar> m_Bars = [];

    public MelodyWriter(SongDescription description, int tonic, int[] scale, ChordShape[] barChords)
    {
        m_Description = description;
        m_Tonic = tonic;
        m_BarChords = barChords;
        m_Rng = SplitMix64.ForStream(description.Seed, "melody");
        var baseMidi = 60 + tonic - (tonic > 9 ? 12 : 0) + description.Vocals.Transpose;

        // The opponent's top note, lifted chorus and all, stays within a singer's reach (C6); a tune that would climb past it is sung an octave down.
        var top = new ScaleMap(baseMidi, scale).Midi(description.Vocals.Range) + Math.Max(0, description.Arrangement.Lift);
        if (top > HighestNote)
        {
            baseMidi -= 12;
        }

        m_Opponent = new ScaleMap(baseMidi, scale);
        m_Player = new ScaleMap(baseMidi - 12, scale);
        m_Sheet = description.Lyrics is null ? LyricSheet.Empty : LyricSheet.Parse(description.Lyrics);
    }

    private int Range => m_Description.Vocals.Range;

    private int PhraseBars => m_Description.Vocals.PhraseBars;

    public void Write(IReadOnlyList<SongBar> bars, List<VocalNote> notes, List<VocalPhrase> phrases)
    {
        m_Bars = bars;
        var bar = 0;
        var occurrences = new Dictionary<string, int>();
        for (var si = 0; si < m_Description.Sections.Count; si++)
        {
            var section = m_Description.Sections[si];
            var key = section.Name.Length > 0 ? section.Name : $"#{si}";
            occurrences[key] = occurrences.GetValueOrDefault(key) + 1;
            var lines = m_Sheet.Lines(key, occurrences[key]);
            var p = PhraseBars;
            switch (section.Vocal)
            {
                case "call":
                    for (var b = 0; b < section.Bars; b += 2 * p)
                    {
                        var pair = b / (2 * p);
                        var (call, answer) = Phrase($"{key}/{pair}", lines?[2 * pair], lines?[(2 * pair) + 1]);
                        Emit(call, VocalSide.Opponent, bar + b, notes, phrases);
                        Emit(answer!, VocalSide.Player, bar + b + p, notes, phrases);
                    }

                    break;
                case "opponent" or "player":
                    var side = section.Vocal == "player" ? VocalSide.Player : VocalSide.Opponent;
                    for (var b = 0; b < section.Bars; b += p)
                    {
                        var (solo, _) = Phrase($"{key}/solo{b / p}", lines?[b / p], null, answered: false);
                        Emit(solo, side, bar + b, notes, phrases);
                    }

                    break;
            }

            bar += section.Bars;
        }
    }

    /// <summary>A call (and its answer): from the words when there are any, else on vocables.</summary>
    private (List<SungNote> Call, List<SungNote>? Answer) Phrase(string id, LyricLine? callLine, LyricLine? answerLine, bool answered = true)
    {
        var words = $"{id}\n{callLine?.Text}\n{answerLine?.Text}";
        if (m_Written.TryGetValue(words, out var written))
        {
            return written;
        }

        var skeleton = SkeletonOf(id, callLine?.Syllables);
        var callSyllables = callLine?.Syllables ?? Vocables(skeleton.Rhythm.Count);
        var call = Set(skeleton.Rhythm, callSyllables, PlainRun, -1, -1);
        Contour(call, 0, skeleton.Shape, skeleton.Low);

        List<SungNote>? answer = null;
        if (answered)
        {
            answer = Answer(call, answerLine?.Syllables ?? [.. call.Select(n => n.Syllable)]);
        }

        written = (call, answer);
        m_Written[words] = written;
        return written;
    }

    /// <summary>
    /// The rhythm and contour a phrase slot keeps however its words change: written once, for the
    /// first words sung there (or, without words, for the song's vocal density).
    /// </summary>
    private PhraseSkeleton SkeletonOf(string id, IReadOnlyList<SungSyllable>? words)
    {
        if (m_Skeletons.TryGetValue(id, out var skeleton))
        {
            return skeleton;
        }

        // With words, the best of a few rhythms for them; without, the first the density draws.
        var rhythm = Rhythm(words?.Count);
        if (words is not null)
        {
            var best = Prosody(TextSetter.Fit(rhythm, words.Count, PhraseBars, PlainRun), words);
            for (var k = 1; k < Candidates; k++)
            {
                var other = Rhythm(words.Count);
                var score = Prosody(TextSetter.Fit(other, words.Count, PhraseBars, PlainRun), words);
                if (score > best)
                {
                    (rhythm, best) = (other, score);
                }
            }
        }

        skeleton = new PhraseSkeleton(rhythm, m_Rng.NextInt(5), m_Rng.NextInt(Math.Max(1, Range / 3)));
        m_Skeletons[id] = skeleton;
        return skeleton;
    }

    /// <summary>A phrase's rhythm from the templates, busy enough for its syllables (or the song's density).</summary>
    private List<(int Step, int Length)> Rhythm(int? syllables)
    {
        var rhythm = new List<(int Step, int Length)>();
        for (var j = 0; j < PhraseBars; j++)
        {
            var level = syllables is { } count ? LevelFor(count / (double)PhraseBars) : RhythmTemplates.Level(ref m_Rng, m_Description.Vocals.Density);
            var ending = j == PhraseBars - 1;
            var template = m_Rng.Pick(ending ? RhythmTemplates.Ending[level] : RhythmTemplates.Body[level]);
            rhythm.AddRange(RhythmTemplates.Onsets(template).Select(o => ((j * MusicalClock.StepsPerBar) + o.Step, o.Length)));
        }

        return rhythm;
    }

    /// <summary>How well a rhythm sets words: stressed syllables on strong beats, light ones between them.</summary>
    public static double Prosody(IReadOnlyList<(int Step, int Length)> rhythm, IReadOnlyList<SungSyllable> words)
    {
        var score = 0.0;
        for (var i = 0; i < Math.Min(rhythm.Count, words.Count); i++)
        {
            var weight = TextSetter.Strength(rhythm[i].Step) - 2.5;
            score += words[i].Stressed ? weight : -weight;
        }

        return score;
    }

    private static int LevelFor(double syllablesPerBar) => syllablesPerBar switch
    {
        <= 4.5 => 0,
        <= 7 => 1,
        _ => 2,
    };

    private List<SungSyllable> Vocables(int count)
    {
        var result = new List<SungSyllable>(count);
        for (var i = 0; i < count; i++)
        {
            result.AddRange(Pronunciation.Word(s_Vocables[m_Rng.NextInt(s_Vocables.Length)]).Take(1));
        }

        return result;
    }

    private List<SungNote> Set(IReadOnlyList<(int Step, int Length)> rhythm, IReadOnlyList<SungSyllable> syllables, int maxRun, int keepFrom, int keepTo)
    {
        var fitted = TextSetter.Fit(rhythm, syllables.Count, PhraseBars, maxRun, keepFrom, keepTo);
        return [.. fitted.Select((n, i) => new SungNote(n.Step, n.Length, 0, syllables[i]))];
    }

    private List<SungNote> Answer(List<SungNote> call, IReadOnlyList<SungSyllable> syllables)
    {
        // The call's rhythm, unless another sets the answer's words clearly better.
        var rhythm = call.Select(n => (n.Step, n.Length)).ToList();
        var best = Prosody(TextSetter.Fit(rhythm, syllables.Count, PhraseBars, PlainRun), syllables) + KeepCallBonus;
        for (var k = 1; k < Candidates; k++)
        {
            var other = Rhythm(syllables.Count);
            var score = Prosody(TextSetter.Fit(other, syllables.Count, PhraseBars, PlainRun), syllables);
            if (score > best)
            {
                (rhythm, best) = (other, score);
            }
        }

        List<SungNote> answer;
        var burst = m_Description.Vocals.Burst;
        if (burst >= 4 && syllables.Count >= 6)
        {
            // The burst goes where it sets the words best.
            var length = Math.Min(4 + m_Rng.NextInt(burst - 3), syllables.Count - 2);
            var fitted = TextSetter.Fit(rhythm, syllables.Count, PhraseBars, PlainRun);
            List<(int Step, int Length)>? chosen = null;
            var (from, to) = (0, 0);
            var top = double.NegativeInfinity;
            foreach (var start in Enumerable.Range(1, (PhraseBars * 4) - 1).Select(beat => beat * MusicalClock.StepsPerBeat))
            {
                if (start + length + 1 > TextSetter.Capacity(PhraseBars))
                {
                    continue;
                }

                var candidate = TextSetter.Fit(TextSetter.Burst(fitted, start, length), syllables.Count, PhraseBars, PlainRun, start - 1, start + length + 1);
                var score = Prosody(candidate, syllables);
                if (score > top)
                {
                    (chosen, top, from, to) = (candidate, score, start - 1, start + length + 1);
                }
            }

            answer = Set(chosen!, syllables, PlainRun, from, to);
        }
        else
        {
            answer = Set(rhythm, syllables, PlainRun, -1, -1);
        }

        // The answer echoes the tune of the call where it sings at the same time, moved by a step or two.
        int[] shifts = [0, 0, -2, 2, -1, 1];
        var shift = shifts[m_Rng.NextInt(shifts.Length)];
        var c = 0;
        for (var i = 0; i < answer.Count; i++)
        {
            while (c + 1 < call.Count && call[c + 1].Step <= answer[i].Step)
            {
                c++;
            }

            answer[i] = answer[i] with { Degree = Math.Clamp(call[c].Degree + shift, 0, Range) };
        }

        if (PhraseBars > 1 && m_Rng.Chance(0.35))
        {
            // Now and then the answer ends on a turn of its own.
            var lastBarStep = (PhraseBars - 1) * MusicalClock.StepsPerBar;
            var from = answer.FindIndex(n => n.Step >= lastBarStep);
            if (from > 0)
            {
                Contour(answer, from, m_Rng.NextInt(5), m_Rng.NextInt(Math.Max(1, Range / 3)));
            }
        }

        return answer;
    }

    /// <summary>Gives the notes from index <paramref name="from"/> on a melodic shape inside the range.</summary>
    private void Contour(List<SungNote> phrase, int from, int shape, int low)
    {
        var span = Range - low;
        var previous = from > 0 ? phrase[from - 1].Degree : low + (span / 2);
        var count = phrase.Count - from;
        for (var i = 0; i < count; i++)
        {
            var t = count == 1 ? 0.5 : i / (double)(count - 1);
            var s = shape switch
            {
                0 => Math.Sin(Math.PI * t),
                1 => 0.2 + (0.7 * t),
                2 => 0.9 - (0.7 * t),
                3 => 1 - (0.8 * Math.Sin(Math.PI * t)),
                _ => 0.5 + (0.4 * Math.Sin(2 * Math.PI * t)),
            };
            var target = low + (int)Math.Round(s * span);
            var move = Math.Clamp(target - previous + m_Rng.NextInt(3) - 1, -3, 3);
            var degree = Math.Clamp(i == 0 && from == 0 ? target : previous + move, 0, Range);
            phrase[from + i] = phrase[from + i] with { Degree = degree };
            previous = degree;
        }
    }

    private void Emit(List<SungNote> phrase, VocalSide side, int startBar, List<VocalNote> notes, List<VocalPhrase> phrases)
    {
        var map = side == VocalSide.Opponent ? m_Opponent : m_Player;
        var first = notes.Count;
        var index = phrases.Count;
        var previousEnd = -1;
        for (var i = 0; i < phrase.Count; i++)
        {
            var n = phrase[i];
            var bar = startBar + (n.Step / MusicalClock.StepsPerBar);
            var degree = n.Degree;
            if (n.Step % 8 == 0 || i == phrase.Count - 1)
            {
                degree = map.SnapToChord(degree, m_BarChords[bar], m_Tonic, 0, Range);
            }

            var step = (startBar * MusicalClock.StepsPerBar) + n.Step;

            // A lifted chorus is sung in its new key.
            var lift = bar < m_Bars.Count ? m_Bars[bar].Transpose : 0;
            notes.Add(new VocalNote(step, n.Length, map.Midi(degree) + lift, side, n.Syllable, previousEnd == step, index));
            previousEnd = step + n.Length;
        }

        phrases.Add(new VocalPhrase(index, side, startBar, PhraseBars, first, notes.Count - first));
    }

    private sealed record PhraseSkeleton(List<(int Step, int Length)> Rhythm, int Shape, int Low);
}
