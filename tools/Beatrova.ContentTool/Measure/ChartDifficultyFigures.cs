/*
 * Generates the charts of a song at each level, measures them and reports the results against the
 * bounds in ChartBounds. Of yields one song's figures and also stores a summary in m_Songs, which
 * Catalogue later reads for the comparisons across songs. Of is an iterator, so the summary is
 * stored only once its result is enumerated, and enumerating it twice would store the song twice.
 * Catalogue must therefore come after the songs' figures have been consumed.
 */
using Beatrova.Content.Music;
using Beatrova.Content.Music.Analysis;
using Beatrova.Game.SongData;

namespace Beatrova.ContentTool.Measure;

/// <summary>
/// Each song's three charts against the difficulty they promise (<see cref="ChartBounds"/>):
/// notes, Hard over Easy, Hard's density in the player's bars, its bursts and lane shares,
/// Easy's grid; then Hard's density week by week and the mean of Hard over Easy.
/// </summary>
internal sealed class ChartDifficultyFigures : IFigureSet
{
    /// <summary>
    /// Kept in the order the songs were measured; the song-by-song comparison in Catalogue relies
    /// on that order.
    /// </summary>
    private readonly List<(string Song, int Week, double Density, double Ratio)> m_Songs = [];

    public IEnumerable<MeasuredFigure> Song(SongTake take) => Of(take.Name, take.Score);

    /// <summary>The figures of one song's charts; they need its score only, not its audio.</summary>
    public IEnumerable<MeasuredFigure> Of(string song, SongScore score)
    {
        var figures = Enum.GetValues<ChartLevel>().ToDictionary(l => l, l => ChartFigures.Of(score, ChartGenerator.Generate(score, l), l));
        var easy = figures[ChartLevel.Easy];
        var normal = figures[ChartLevel.Normal];
        var hard = figures[ChartLevel.Hard];
        // A song in no week gets -1. It still counts in the catalogue's mean ratio but is left out
        // of the weekly figures.
        var week = WeekTable.Weeks.FirstOrDefault(w => w.Songs.Contains(song))?.Id ?? -1;
        // With no Easy notes the divisor becomes 1, so the ratio is simply the number of Hard
        // notes.
        var ratio = hard.Notes / (double)Math.Max(1, easy.Notes);
        m_Songs.Add((song, week, hard.PlayerDensity, ratio));

        yield return new MeasuredFigure(song, "chart notes Easy / Normal / Hard", hard.Notes, "", Format: "0", Detail: $"Easy {easy.Notes}, Normal {normal.Notes}, Hard {hard.Notes} ({hard.Chords} in chords)");
        yield return new MeasuredFigure(song, "Hard notes over Easy notes", ratio, "×", Min: ChartBounds.HardOverEasyEach);
        yield return new MeasuredFigure(song, "Hard density in the player's bars", hard.PlayerDensity, "/s", Detail: $"{hard.PlayerNotes} notes in {hard.PlayerSeconds:0.0} s; Normal {normal.PlayerDensity:0.00}, Easy {easy.PlayerDensity:0.00}");
        // Groups equal lengths, shortest first: bursts of 4, 6 and 4 read "2×4 1×6".
        var bursts = hard.Bursts.Count == 0 ? "none" : string.Join(" ", hard.Bursts.GroupBy(b => b).OrderBy(g => g.Key).Select(g => $"{g.Count()}×{g.Key}"));
        if (week >= 0 && ChartBounds.HasBursts(week))
        {
            yield return new MeasuredFigure(song, "Hard bursts of sixteenths", hard.Bursts.Count, "", Min: 1, Format: "0", Detail: bursts);
            yield return new MeasuredFigure(song, "Hard longest run of sixteenths", hard.LongestRun, "", Min: ChartBounds.BurstMin, Max: ChartBounds.BurstMax, Format: "0");
        }
        else
        {
            // Songs in no week come here too. The longest run must stay one short of what counts
            // as a burst.
            yield return new MeasuredFigure(song, "Hard longest run of sixteenths", hard.LongestRun, "", Max: ChartBounds.BurstMin - 1, Format: "0", Detail: "no bursts before week " + ChartBounds.FirstBurstWeek);
        }

        // The order must match the lane indices of LaneShares, as the loop pairs them by position.
        string[] lanes = ["Left", "Down", "Up", "Right"];
        for (var l = 0; l < 4; l++)
        {
            yield return new MeasuredFigure(song, $"Hard player notes on {lanes[l]}", 100 * hard.LaneShares[l], "%", Min: 100 * ChartBounds.LaneShareMin, Max: 100 * ChartBounds.LaneShareMax, Format: "0.0");
        }

        yield return new MeasuredFigure(song, "Easy notes off the eighths", easy.OffEighths, "", Max: 0, Format: "0");
        yield return new MeasuredFigure(song, "Easy closest notes of a side", easy.ClosestSteps, "sixteenths", Min: ChartBounds.EasyClosestSteps, Format: "0");
    }

    public IEnumerable<MeasuredFigure> Catalogue()
    {
        if (m_Songs.Count == 0)
        {
            // Average, Min and Max below throw on an empty list.
            yield break;
        }

        yield return new MeasuredFigure("catalogue", "Hard over Easy, mean of the songs", m_Songs.Average(s => s.Ratio), "×", Min: ChartBounds.HardOverEasyMean, Detail: $"{m_Songs.Min(s => s.Ratio):0.00} to {m_Songs.Max(s => s.Ratio):0.00}");
        var previous = double.NegativeInfinity;
        // Weeks are sorted by number, while GroupBy keeps the songs of a week in the order they
        // were measured.
        foreach (var week in m_Songs.Where(s => s.Week >= 0).GroupBy(s => s.Week).OrderBy(g => g.Key))
        {
            var songs = week.ToList();
            var mean = songs.Average(s => s.Density);

            // Each week at least as dense as the one before, and within a week each song at least as dense as the one before it.
            var rises = 0;
            for (var i = 1; i < songs.Count; i++)
            {
                // Counts the drops, despite the name: densities 2.0, 1.8, 1.9 give 1, as only the
                // second song is below the one before it.
                rises += songs[i].Density >= songs[i - 1].Density ? 0 : 1;
            }

            var detail = string.Join(", ", songs.Select(s => $"{s.Song} {s.Density:0.00}"));
            // The first week has no earlier mean and so no minimum. Later weeks are held to the
            // week just before: after means of 2.0 and 2.5, a 2.4 fails.
            yield return new MeasuredFigure($"week {week.Key}", "Hard density, mean of the week", mean, "/s", Min: double.IsFinite(previous) ? previous : null, Detail: detail);
            yield return new MeasuredFigure($"week {week.Key}", "songs lighter than the one before", rises, "", Max: 0, Format: "0");
            previous = mean;
        }
    }
}
