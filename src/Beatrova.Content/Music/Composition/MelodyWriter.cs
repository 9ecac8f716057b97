namespace Beatrova.Content.Music.Composition;

/// <summary>
/// Writes both singers' lines. In a call section the opponent sings a phrase and the player
/// answers it with the same rhythm and words, its contour moved and sung lower; sections that
/// share a name reuse their phrases.
/// </summary>
internal sealed class MelodyWriter
{
    private const string Consonants = "lnmdtkbhysw";
    private const string Vowels = "aaaooeeiiu";

    private readonly SongDescription m_Description;
    private readonly int m_Tonic;
    private readonly ChordShape[] m_BarChords;
    private readonly ScaleMap m_Opponent;
    private readonly ScaleMap m_Player;
    private readonly Dictionary<string, List<PhraseNote>> m_Calls = [];
    private readonly Dictionary<string, List<PhraseNote>> m_Answers = [];
    private SplitMix64 m_Rng;
    private IReadOnlyList<SongBar> m_Bars = [];

    public MelodyWriter(SongDescription description, int tonic, int[] scale, ChordShape[] barChords)
    {
        m_Description = description;
        m_Tonic = tonic;
        m_BarChords = barChords;
        m_Rng = SplitMix64.ForStream(description.Seed, "melody");
        var baseMidi = 60 + tonic - (tonic > 9 ? 12 : 0) + description.Vocals.Transpose;
        m_Opponent = new ScaleMap(baseMidi, scale);
        m_Player = new ScaleMap(baseMidi - 12, scale);
    }

    private int Range => m_Description.Vocals.Range;

    private int PhraseBars => m_Description.Vocals.PhraseBars;

    public void Write(IReadOnlyList<SongBar> bars, List<VocalNote> notes, List<VocalPhrase> phrases)
    {
        m_Bars = bars;
        var bar = 0;
        for (var si = 0; si < m_Description.Sections.Count; si++)
        {
            var section = m_Description.Sections[si];
            var key = section.Name.Length > 0 ? section.Name : $"#{si}";
            var p = PhraseBars;
            switch (section.Vocal)
            {
                case "call":
                    for (var b = 0; b < section.Bars; b += 2 * p)
                    {
                        var id = $"{key}/{b / (2 * p)}";
                        if (!m_Calls.TryGetValue(id, out var call))
                        {
                            call = NewPhrase();
                            m_Calls[id] = call;
                        }

                        if (!m_Answers.TryGetValue(id, out var answer))
                        {
                            answer = Answer(call);
                            m_Answers[id] = answer;
                        }

                        Emit(call, VocalSide.Opponent, bar + b, notes, phrases);
                        Emit(answer, VocalSide.Player, bar + b + p, notes, phrases);
                    }

                    break;
                case "opponent" or "player":
                    var side = section.Vocal == "player" ? VocalSide.Player : VocalSide.Opponent;
                    for (var b = 0; b < section.Bars; b += p)
                    {
                        var id = $"{key}/solo{b / p}";
                        if (!m_Calls.TryGetValue(id, out var solo))
                        {
                            solo = NewPhrase();
                            m_Calls[id] = solo;
                        }

                        Emit(solo, side, bar + b, notes, phrases);
                    }

                    break;
            }

            bar += section.Bars;
        }

    }

    private List<PhraseNote> NewPhrase()
    {
        var result = new List<PhraseNote>();
        for (var j = 0; j < PhraseBars; j++)
        {
            AddBarRhythm(result, j, j == PhraseBars - 1);
        }

        SetContour(result, 0);
        return result;
    }

    private void AddBarRhythm(List<PhraseNote> into, int barInPhrase, bool ending)
    {
        var level = RhythmTemplates.Level(ref m_Rng, m_Description.Vocals.Density);
        var template = m_Rng.Pick(ending ? RhythmTemplates.Ending[level] : RhythmTemplates.Body[level]);
        foreach (var (step, length) in RhythmTemplates.Onsets(template))
        {
            var vowel = length >= 6 ? "aoe"[m_Rng.NextInt(3)] : Vowels[m_Rng.NextInt(Vowels.Length)];
            var consonant = Consonants[m_Rng.NextInt(Consonants.Length)];
            into.Add(new PhraseNote((barInPhrase * MusicalClock.StepsPerBar) + step, length, 0, consonant, vowel));
        }
    }

    /// <summary>Gives the notes from index <paramref name="from"/> on a melodic shape inside the range.</summary>
    private void SetContour(List<PhraseNote> phrase, int from)
    {
        var shape = m_Rng.NextInt(5);
        var low = m_Rng.NextInt(Math.Max(1, Range / 3));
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

    private List<PhraseNote> Answer(List<PhraseNote> call)
    {
        int[] shifts = [0, 0, -2, 2, -1, 1];
        var shift = shifts[m_Rng.NextInt(shifts.Length)];
        var answer = call.Select(n => n with { Degree = Math.Clamp(n.Degree + shift, 0, Range) }).ToList();
        if (PhraseBars > 1 && m_Rng.Chance(0.35))
        {
            var lastBarStep = (PhraseBars - 1) * MusicalClock.StepsPerBar;
            var keep = answer.FindAll(n => n.Step < lastBarStep);
            var from = keep.Count;
            AddBarRhythm(keep, PhraseBars - 1, ending: true);
            SetContour(keep, from);
            answer = keep;
        }

        return answer;
    }

    private void Emit(List<PhraseNote> phrase, VocalSide side, int startBar, List<VocalNote> notes, List<VocalPhrase> phrases)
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
            notes.Add(new VocalNote(step, n.Length, map.Midi(degree) + lift, side, n.Consonant, n.Vowel, previousEnd == step, index));
            previousEnd = step + n.Length;
        }

        phrases.Add(new VocalPhrase(index, side, startBar, PhraseBars, first, notes.Count - first));
    }
}
