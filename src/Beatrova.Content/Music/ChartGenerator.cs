using Beatrova.Content.Music.Composition;
using Beatrova.Game.SongData;

namespace Beatrova.Content.Music;

/// <summary>
/// Writes a song's three charts from its score: one section a bar, the opponent's phrases as its
/// sections and the player's answers as the player's, every note on a sung syllable. Hard plays
/// every syllable, with two-lane chords on held notes of strong beats (and more of them where the
/// song asks for a denser Hard); Normal keeps the strongest syllables on eighths, Easy fewer
/// still, on quarter beats first. Lanes follow the melody (higher notes to the right, repeated
/// notes on one lane) while each lane gets its share of the song.
/// </summary>
public static class ChartGenerator
{
    /// <summary>Least time between two events on one lane, kept well above the game's 200 ms crowding filter.</summary>
    public const double LaneGapMs = 240;

    public static ChartSong Generate(SongScore score, ChartLevel level)
    {
        var clock = score.Clock;
        var picked = Pick(score, level);
        var events = Lanes(score, picked, clock);
        var byBar = new List<ChartEvent>[score.Bars.Count];
        for (var i = 0; i < byBar.Length; i++)
        {
            byBar[i] = [];
        }

        foreach (var (note, e) in events)
        {
            var bar = note.Step / MusicalClock.StepsPerBar;
            if (score.Bars[bar].Side != note.Side)
            {
                throw new InvalidOperationException($"{score.Description.SongName}: phrase {note.Phrase} leaves its bars.");
            }

            byBar[bar].Add(e);
        }

        var sections = score.Bars.Select(b => new ChartSection(
            MusicalClock.StepsPerBar,
            score.Description.Bpm,
            ChangeBPM: false,
            MustHitSection: b.Side == VocalSide.Player,
            TypeOfSection: 0,
            byBar[b.Index])).ToList();

        var name = score.Description.SongName;
        return new ChartSong(
            name,
            score.Description.Bpm,
            sections.Count,
            NeedsVoices: true,
            WeekTable.PlayerKey,
            OpponentOf(name) ?? "",
            level switch { ChartLevel.Easy => 1.0, ChartLevel.Normal => 1.3, _ => 1.6 },
            ValidScore: true,
            sections);
    }

    /// <summary>The opponent of a catalogue song, from the week table; null for a name the table lacks.</summary>
    public static string? OpponentOf(string song)
    {
        foreach (var week in WeekTable.Weeks)
        {
            var i = week.Songs.IndexOf(song);
            if (i >= 0)
            {
                return week.Characters[i];
            }
        }

        return null;
    }

    /// <summary>The syllables a level plays, phrase by phrase, and which of them are chords.</summary>
    private static List<(VocalNote Note, bool Chord)> Pick(SongScore score, ChartLevel level)
    {
        var chart = score.Description.Chart;
        var result = new List<(VocalNote, bool)>();
        var hardChords = level == ChartLevel.Hard ? Chords(score) : [];
        foreach (var phrase in score.Phrases)
        {
            var notes = score.VocalNotes.Skip(phrase.FirstNote).Take(phrase.NoteCount).ToList();
            var easy = Choose(notes, Budget(notes.Count, chart.EasyShare), [], quarterFirst: true);
            var kept = level switch
            {
                ChartLevel.Easy => easy,
                ChartLevel.Normal => Choose(notes, Budget(notes.Count, chart.NormalShare), easy, quarterFirst: false),
                _ => [.. notes.Select(n => n.Step)],
            };
            result.AddRange(notes.Where(n => kept.Contains(n.Step)).Select(n => (n, hardChords.Contains(n.Step))));
        }

        return result;
    }

    private static int Budget(int syllables, double share) => Math.Max(1, (int)Math.Round(syllables * share));

    /// <summary>
    /// Up to <paramref name="budget"/> syllables of a phrase for an easier chart, always keeping
    /// <paramref name="keep"/>: the strongest beats and longest notes first, never two within an
    /// eighth; Easy's picks lie a quarter apart, on quarter beats before eighths.
    /// </summary>
    private static HashSet<int> Choose(List<VocalNote> notes, int budget, HashSet<int> keep, bool quarterFirst)
    {
        var chosen = new HashSet<int>(keep);
        var spacing = quarterFirst ? MusicalClock.StepsPerBeat : 2;
        var ranked = notes
            .Where(n => n.Step % 2 == 0)
            .OrderByDescending(n => quarterFirst && n.Step % MusicalClock.StepsPerBeat == 0 ? 1 : 0)
            .ThenByDescending(n => TextSetter.Strength(n.Step))
            .ThenByDescending(n => n.Length)
            .ThenBy(n => n.Step)
            .ToList();
        foreach (var wide in quarterFirst ? new[] { 2 * MusicalClock.StepsPerBeat, spacing } : [spacing])
        {
            foreach (var n in ranked)
            {
                if (chosen.Count >= Math.Max(budget, keep.Count))
                {
                    return chosen;
                }

                if (!chosen.Contains(n.Step) && chosen.All(s => Math.Abs(s - n.Step) >= wide))
                {
                    chosen.Add(n.Step);
                }
            }
        }

        return chosen;
    }

    /// <summary>
    /// Hard's chords, each side on its own: held notes on strong beats, the first and third beat
    /// first, while the side is short of the song's Hard density (at least one chord a song, at
    /// most a third of a side's syllables). Without a density, every held note on the first or
    /// third beat.
    /// </summary>
    private static HashSet<int> Chords(SongScore score)
    {
        var notes = score.VocalNotes;
        var chords = new HashSet<int>();
        bool Clear(int i) => (i == 0 || notes[i].Step - notes[i - 1].Step >= 2 || notes[i - 1].Phrase != notes[i].Phrase)
            && (i + 1 == notes.Count || notes[i + 1].Step - notes[i].Step >= 2 || notes[i + 1].Phrase != notes[i].Phrase);
        var target = score.Description.Chart.HardDensity;
        foreach (var side in new[] { VocalSide.Opponent, VocalSide.Player })
        {
            var sung = Enumerable.Range(0, notes.Count).Where(i => notes[i].Side == side).ToList();
            var bars = score.Bars.Count(b => b.Side == side);
            var candidates = sung
                .Where(i => notes[i].Length >= 2 && notes[i].Step % 2 == 0 && Clear(i))
                .OrderByDescending(i => notes[i].Length >= 4 && notes[i].Step % 8 == 0)
                .ThenByDescending(i => TextSetter.Strength(notes[i].Step))
                .ThenByDescending(i => notes[i].Length)
                .ThenBy(i => notes[i].Step)
                .ToList();
            var wanted = target > 0
                ? Math.Max(side == VocalSide.Player ? 1 : 0, (int)Math.Ceiling(target * bars * score.Clock.BarSeconds) - sung.Count)
                : candidates.Count(i => notes[i].Length >= 4 && notes[i].Step % 8 == 0);
            foreach (var i in candidates.Take(Math.Min(wanted, sung.Count / 3)))
            {
                chords.Add(notes[i].Step);
            }
        }

        return chords;
    }

    /// <summary>
    /// Lanes for every picked syllable, each side on its own through the song: the melody's shape
    /// within its phrase, its direction from note to note, and each lane's share so far.
    /// </summary>
    private static List<(VocalNote Note, ChartEvent Event)> Lanes(SongScore score, List<(VocalNote Note, bool Chord)> picked, MusicalClock clock)
    {
        var result = new List<(VocalNote, ChartEvent)>(picked.Count * 2);
        foreach (var side in new[] { VocalSide.Opponent, VocalSide.Player })
        {
            var lastUse = new double[4];
            Array.Fill(lastUse, double.NegativeInfinity);
            var count = new int[4];
            var total = 0;
            var previousLane = -1;
            var previousMidi = 0;
            var previousPhrase = -1;
            foreach (var group in picked.Where(p => p.Note.Side == side).GroupBy(p => p.Note.Phrase))
            {
                var lo = group.Min(p => p.Note.Midi);
                var hi = group.Max(p => p.Note.Midi);
                foreach (var (n, chord) in group)
                {
                    var t = clock.ChartMsAt(n.Step);
                    var wanted = hi == lo ? 1.5 : (n.Midi - lo) / (double)(hi - lo) * 3;
                    var direction = n.Phrase == previousPhrase ? Math.Sign(n.Midi - previousMidi) : 2;
                    var lane = Best(wanted, direction, previousLane, t, lastUse, count, total, exclude: -1)
                        ?? throw new InvalidOperationException($"{score.Description.SongName}: no free lane at {t} ms.");
                    result.Add((n, new ChartEvent(t, lane, 0)));
                    lastUse[lane] = t;
                    count[lane]++;
                    total++;
                    if (chord && Best(3 - wanted, 2, lane, t, lastUse, count, total, exclude: lane) is { } partner)
                    {
                        result.Add((n, new ChartEvent(t, partner, 0)));
                        lastUse[partner] = t;
                        count[partner]++;
                        total++;
                    }

                    previousLane = lane;
                    previousMidi = n.Midi;
                    previousPhrase = n.Phrase;
                }
            }
        }

        result.Sort((a, b) => a.Item2.TimeMs != b.Item2.TimeMs ? a.Item2.TimeMs.CompareTo(b.Item2.TimeMs) : a.Item2.Lane.CompareTo(b.Item2.Lane));
        return result;
    }

    /// <summary>The free lane that best follows the melody and evens out the lanes; null when none is free.</summary>
    private static int? Best(double wanted, int direction, int previous, double t, double[] lastUse, int[] count, int total, int exclude)
    {
        int? best = null;
        var bestCost = double.MaxValue;
        for (var lane = 0; lane < 4; lane++)
        {
            if (lane == exclude || t - lastUse[lane] < LaneGapMs)
            {
                continue;
            }

            var cost = Math.Abs(lane - wanted);
            if (previous >= 0)
            {
                cost += direction switch
                {
                    > 1 => 0,
                    > 0 when lane <= previous && previous < 3 => 1.2,
                    < 0 when lane >= previous && previous > 0 => 1.2,
                    0 when lane != previous => 0.8,
                    _ => 0,
                };
            }

            // A lane that has had more than its quarter of the song so far costs more.
            var share = total == 0 ? 0.25 : count[lane] / (double)total;
            cost += 24 * (share - 0.25);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = lane;
            }
        }

        return best;
    }
}
