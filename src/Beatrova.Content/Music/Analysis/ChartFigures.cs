namespace Beatrova.Content.Music.Analysis;

/// <summary>
/// What a chart asks of the player: its notes, how dense they come in the player's bars, the
/// runs of sixteenths, how the player's notes spread over the lanes, and how far apart the
/// notes of one side ever come (in sixteenths).
/// </summary>
public sealed record ChartFigures(
    string Song,
    ChartLevel Level,
    int Notes,
    int PlayerNotes,
    double PlayerSeconds,
    IReadOnlyList<int> Runs,
    IReadOnlyList<double> LaneShares,
    int Chords,
    int ClosestSteps,
    int OffEighths)
{
    /// <summary>The player's notes a second, over the bars the player sings.</summary>
    public double PlayerDensity => PlayerSeconds > 0 ? PlayerNotes / PlayerSeconds : 0;

    /// <summary>Longest run of the player's notes one sixteenth apart.</summary>
    public int LongestRun => Runs.Count == 0 ? 0 : Runs.Max();

    /// <summary>Runs of four sixteenths or more.</summary>
    public IReadOnlyList<int> Bursts => [.. Runs.Where(r => r >= ChartBounds.BurstMin)];

    public static ChartFigures Of(SongScore score, ChartSong chart, ChartLevel level)
    {
        var clock = score.Clock;
        var stepOf = new Dictionary<double, int>();
        for (var step = 0; step <= score.TotalSteps; step++)
        {
            stepOf.TryAdd(clock.ChartMsAt(step), step);
        }

        int Step(ChartEvent e) => stepOf.TryGetValue(e.TimeMs, out var s)
            ? s
            : throw new InvalidOperationException($"{chart.Song}: an event at {e.TimeMs} ms is off the sixteenth grid.");

        var player = chart.Notes.Where(s => s.MustHitSection).SelectMany(s => s.SectionNotes).ToList();
        var lanes = new double[4];
        foreach (var e in player)
        {
            lanes[Math.Clamp(e.Lane, 0, 3)]++;
        }

        for (var l = 0; l < 4; l++)
        {
            lanes[l] = player.Count == 0 ? 0 : lanes[l] / player.Count;
        }

        var runs = new List<int>();
        var playerSteps = player.Select(Step).Distinct().Order().ToList();
        var run = 0;
        for (var i = 0; i < playerSteps.Count; i++)
        {
            run = i > 0 && playerSteps[i] - playerSteps[i - 1] == 1 ? run + 1 : 1;
            if (i + 1 == playerSteps.Count || playerSteps[i + 1] - playerSteps[i] != 1)
            {
                runs.Add(run);
            }
        }

        var closest = int.MaxValue;
        foreach (var side in new[] { true, false })
        {
            var steps = chart.Notes.Where(s => s.MustHitSection == side).SelectMany(s => s.SectionNotes).Select(Step).Distinct().Order().ToList();
            for (var i = 1; i < steps.Count; i++)
            {
                closest = Math.Min(closest, steps[i] - steps[i - 1]);
            }
        }

        var all = chart.Notes.SelectMany(s => s.SectionNotes).ToList();
        var chords = all.Count - all.Select(e => e.TimeMs).Distinct().Count();
        var playerBars = score.Bars.Count(b => b.Side == VocalSide.Player);
        return new ChartFigures(
            chart.Song,
            level,
            all.Count,
            player.Count,
            playerBars * clock.BarSeconds,
            runs,
            lanes,
            chords,
            closest == int.MaxValue ? 0 : closest,
            all.Count(e => Step(e) % 2 != 0));
    }
}
