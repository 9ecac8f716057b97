using Beatrova.Game.SongData;

namespace Beatrova.Content.Music;

/// <summary>
/// Writes a song's three charts from its score: one section a bar, the opponent's phrases as
/// its sections and the player's answers as the player's. Easy keeps the syllables on quarter
/// beats, Normal those on eighths, Hard every syllable plus two-lane chords on long downbeat
/// notes. Lanes follow the melody: higher notes to the right, repeated notes on one lane.
/// </summary>
public static class ChartGenerator
{
    /// <summary>Least time between two events on one lane, kept well above the game's 200 ms crowding filter.</summary>
    public const double LaneGapMs = 240;

    public static ChartSong Generate(SongScore score, ChartLevel level)
    {
        var clock = score.Clock;
        var byBar = new List<ChartEvent>[score.Bars.Count];
        for (var i = 0; i < byBar.Length; i++)
        {
            byBar[i] = [];
        }

        foreach (var phrase in score.Phrases)
        {
            var notes = score.VocalNotes.Skip(phrase.FirstNote).Take(phrase.NoteCount).ToList();
            foreach (var (step, e) in PhraseEvents(notes, clock, level))
            {
                var bar = step / MusicalClock.StepsPerBar;
                if (score.Bars[bar].Side != phrase.Side)
                {
                    throw new InvalidOperationException($"{score.Description.SongName}: phrase {phrase.Index} leaves its bars.");
                }

                byBar[bar].Add(e);
            }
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

    /// <summary>Whether a syllable on this step of its bar is played at this level.</summary>
    public static bool IsOnLevel(int stepInBar, ChartLevel level) => level switch
    {
        ChartLevel.Easy => stepInBar % 4 == 0,
        ChartLevel.Normal => stepInBar % 2 == 0,
        _ => true,
    };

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

    private static List<(int Step, ChartEvent Event)> PhraseEvents(List<VocalNote> notes, MusicalClock clock, ChartLevel level)
    {
        var result = new List<(int, ChartEvent)>();
        if (notes.Count == 0)
        {
            return result;
        }

        var lo = notes.Min(n => n.Midi);
        var hi = notes.Max(n => n.Midi);
        var lastUse = new double[4];
        Array.Fill(lastUse, double.NegativeInfinity);
        var previousLane = -1;
        var previousMidi = 0;
        var previousStep = int.MinValue;
        foreach (var n in notes)
        {
            if (!IsOnLevel(n.Step % MusicalClock.StepsPerBar, level))
            {
                continue;
            }

            var t = clock.ChartMsAt(n.Step);
            var lane = hi == lo ? 1 : (int)Math.Round((n.Midi - lo) / (double)(hi - lo) * 3);
            var direction = Math.Sign(n.Midi - previousMidi);
            if (previousLane >= 0)
            {
                lane = direction switch
                {
                    > 0 => Math.Max(lane, Math.Min(3, previousLane + 1)),
                    < 0 => Math.Min(lane, Math.Max(0, previousLane - 1)),
                    _ => previousLane,
                };
            }
            else
            {
                direction = 1;
            }

            lane = FreeLane(lane, direction, t, lastUse, exclude: -1);
            result.Add((n.Step, new ChartEvent(t, lane, 0)));
            lastUse[lane] = t;

            var stepInBar = n.Step % MusicalClock.StepsPerBar;
            if (level == ChartLevel.Hard && n.Length >= 4 && stepInBar % 8 == 0 && n.Step - previousStep >= 2)
            {
                var partner = FreeLane((lane + 2) % 4, 1, t, lastUse, exclude: lane);
                if (partner >= 0)
                {
                    result.Add((n.Step, new ChartEvent(t, partner, 0)));
                    lastUse[partner] = t;
                }
            }

            previousLane = lane;
            previousMidi = n.Midi;
            previousStep = n.Step;
        }

        return result;
    }

    /// <summary>The lane nearest to <paramref name="wanted"/>, leaning with the melody, that is free of crowding.</summary>
    private static int FreeLane(int wanted, int direction, double t, double[] lastUse, int exclude)
    {
        var lean = direction >= 0 ? 1 : -1;
        for (var d = 0; d < 4; d++)
        {
            foreach (var lane in d == 0 ? [wanted] : new[] { wanted + (lean * d), wanted - (lean * d) })
            {
                if (lane is >= 0 and <= 3 && lane != exclude && t - lastUse[lane] >= LaneGapMs)
                {
                    return lane;
                }
            }
        }

        if (exclude >= 0)
        {
            return -1;
        }

        throw new InvalidOperationException($"No free lane at {t} ms.");
    }
}
