/*
 * Reads the chart and song configuration files from the content folder and compares them with the
 * week table, the song descriptions and the composed scores. Some tests check that the files agree
 * with their sources, down to the exact text the generator writes. Others check what the game
 * needs from the charts: events on the sixteenth grid, enough room on each lane, rising note
 * counts and music that outlasts the last note. The final test looks only at the descriptions and
 * asks that songs differ from one another.
 */
using Beatrova.Content.Music;
using Beatrova.Game.SongData;

namespace Beatrova.Tests.Content.Music;

/// <summary>Checks every committed chart against its song's score and against the game's rules for charts.</summary>
// No engine and no process-wide instance: runs beside the other tests.
[Collection(nameof(CommittedChartTests))]
public sealed class CommittedChartTests(ContentFixture content) : IClassFixture<ContentFixture>
{
    /// <summary>The game drops a player event closer than this to an earlier one on its lane in its section.</summary>
    private const double CrowdingSeconds = 0.2f;

    /// <summary>Room kept above that threshold, so no event sits on the edge of the filter.</summary>
    private const double MarginMs = 20;

    public static TheoryData<string> Songs => [.. WeekTable.SongNames];

    /// <summary>
    /// Enum.GetValues returns the levels in ascending numeric order. DifficultyRisesFromEasyToHard
    /// picks its charts by position, so it needs Easy, Normal and Hard to keep that order.
    /// </summary>
    private static IEnumerable<ChartLevel> Levels => Enum.GetValues<ChartLevel>();

    [Fact]
    public void EveryCatalogueSongHasItsDescriptionAndThreeCharts()
    {
        // Both lists are sorted by ordinal, so only membership counts: a description without a
        // table entry fails, and so does an entry without a description.
        Assert.Equal(WeekTable.SongNames.Order(StringComparer.Ordinal), content.Library.Names.Order(StringComparer.Ordinal));
        // The position in SongNames is itself the expected songID, so reordering the table without
        // updating the configuration files fails the comparison below.
        for (var id = 0; id < WeekTable.SongNames.Length; id++)
        {
            var song = WeekTable.SongNames[id];
            var d = content.Library.Get(song);
            var week = WeekTable.Weeks.Single(w => w.Songs.Contains(song));
            // Songs and Characters are parallel lists: the third song of a week is sung against
            // its third character.
            var opponent = week.Characters[week.Songs.IndexOf(song)];
            var row = SongConfig.FromJsonString(File.ReadAllText(Path.Combine(content.Root, SongConfigFiles.RelativePath(song))));
            Assert.Equal((song, id, week.Id, opponent), (row.songName, row.songID, row.weekID, row.bossName));
            Assert.Equal(song, d.SongName);
            foreach (var level in Levels)
            {
                var chart = content.Charts.Read(song, level);
                Assert.Equal(song, chart.Song);
                Assert.Equal(WeekTable.PlayerKey, chart.Player1);
                Assert.Equal(opponent, chart.Player2);
                Assert.Equal(d.Bpm, chart.Bpm);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void CommittedChartsAreWhatTheGeneratorWritesNow(string song)
    {
        var score = content.Library.Score(song);
        foreach (var level in Levels)
        {
            var path = Path.Combine(content.Root, ChartJson.RelativePath(song, level));
            // The whole text is compared, so a difference in number format or white space fails as
            // surely as a moved note. After a change to the generator, the scores or the JSON
            // writer, the files have to be written again.
            Assert.True(
                File.ReadAllText(path) == ChartJson.Write(ChartGenerator.Generate(score, level)),
                $"{path} is stale: run the content tool's 'charts' command");
        }
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void EveryEventLiesOnTheGridAndOnASyllableOfItsSide(string song)
    {
        var score = content.Library.Score(song);
        var clock = score.Clock;
        foreach (var level in Levels)
        {
            var chart = content.Charts.Read(song, level);
            // Sections and bars match one to one, which lets the loop use a single index for both.
            Assert.Equal(score.Bars.Count, chart.Sections.Count);
            for (var bar = 0; bar < chart.Sections.Count; bar++)
            {
                var section = chart.Sections[bar];
                var side = score.Bars[bar].Side;
                // In a bar with no side the comparison is false, so its section must not be marked
                // as the player's.
                Assert.Equal(side == VocalSide.Player, section.MustHitSection);
                // Integer division finds the bar a note starts in: with 16 steps to a bar, step 35
                // belongs to bar 2. The onsets go through the same ChartMsAt conversion as the
                // grid check, so the set can be searched by exact time.
                var onsets = score.VocalNotes.Where(n => n.Side == side && n.Step / MusicalClock.StepsPerBar == bar).Select(n => clock.ChartMsAt(n.Step)).ToHashSet();
                foreach (var e in section.Events)
                {
                    var where = $"{song} {level} bar {bar} event at {e.TimeMs} ms";
                    // The time is turned into the nearest step and back again, and must return
                    // unchanged. NearestStep takes seconds while the chart holds milliseconds,
                    // hence the division. No tolerance is given, so an event a fraction of a
                    // millisecond off fails.
                    Assert.True(clock.ChartMsAt(clock.NearestStep(e.TimeMs / 1000)) == e.TimeMs, $"{where} is off the song's sixteenth grid");
                    Assert.True(onsets.Contains(e.TimeMs), $"{where} is not a syllable sung by the {(side?.ToString() ?? "nobody")} in that bar");
                    Assert.InRange(e.Lane, 0, 3);
                    Assert.True(e.HoldMs >= 0, $"{where} has a negative hold");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void TheCrowdingFilterWouldDropNothing(string song)
    {
        foreach (var level in Levels)
        {
            var chart = content.Charts.Read(song, level);
            // Only the player's sections are walked, each on its own, so two events on either side
            // of a section border are not compared.
            foreach (var section in chart.Sections.Where(s => s.MustHitSection))
            {
                // The game's filter: walk in chart order, drop an event too close to a kept one on its lane.
                var kept = new List<ChartEvent>();
                foreach (var e in section.Events)
                {
                    // An event is measured against the kept ones, not the dropped ones.
                    // CrowdingSeconds is a float widened to double, slightly above 0.2, so a gap
                    // of exactly 200 ms still counts as too close.
                    if (!kept.Any(k => k.Lane == e.Lane && Math.Abs(k.TimeMs - e.TimeMs) / 1000 < CrowdingSeconds))
                    {
                        kept.Add(e);
                    }
                }

                Assert.Equal(section.Events.Count, kept.Count);
                // This second check is stricter than the filter: neighbours on a lane need 220 ms
                // between them. At 150 BPM a sixteenth lasts 100 ms, so two steps (200 ms) fail
                // and three (300 ms) pass.
                foreach (var lane in section.Events.GroupBy(e => e.Lane))
                {
                    var times = lane.Select(e => e.TimeMs).Order().ToList();
                    for (var i = 1; i < times.Count; i++)
                    {
                        Assert.True(times[i] - times[i - 1] >= 200 + MarginMs, $"{song} {level}: lane {lane.Key} events at {times[i - 1]} and {times[i]} ms");
                    }
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void DifficultyRisesFromEasyToHard(string song)
    {
        // The lists keep repeated times, so a two-lane chord counts as two events at one moment.
        // The chord checks below depend on that.
        var times = Levels.Select(level => content.Charts.Read(song, level).Sections.SelectMany(s => s.Events).Select(e => e.TimeMs).ToList()).ToList();
        var (easy, normal, hard) = (times[0], times[1], times[2]);
        // Assert.Subset takes the larger set first: each Easy time must also occur in Normal, and
        // each Normal time in Hard. Only times are compared, so a note may change lane between
        // levels.
        Assert.Subset(normal.ToHashSet(), easy.ToHashSet());
        Assert.Subset(hard.ToHashSet(), normal.ToHashSet());
        Assert.True(easy.Count < normal.Count && normal.Count < hard.Count, $"{song}: {easy.Count}, {normal.Count}, {hard.Count} events");
        // Fewer distinct times than events means that some share a moment: times 0, 0 and 500 are
        // three events at two moments.
        Assert.True(hard.Count > hard.Distinct().Count(), $"{song}: the hard chart has two-lane chords");
        Assert.True(easy.Distinct().Count() == easy.Count, $"{song}: the easy chart has no chords");
        Assert.True(easy.Count >= 40, $"{song}: even the easy chart has a song's worth of notes, not {easy.Count}");
    }

    [Fact]
    public void SongLengthsFitAndTheTutorialIsShortestWithItsTail()
    {
        // Lengths come from the composed score, so no audio file is opened.
        var lengths = WeekTable.SongNames.ToDictionary(s => s, s => content.Library.Score(s).LengthSeconds);
        Assert.All(lengths, kv => Assert.InRange(kv.Value, 60, 180));
        var tutorial = lengths[WeekTable.TutorialSong];
        // The tutorial is left out because it cannot be longer than itself. A song of equal length
        // fails too.
        Assert.All(lengths.Where(kv => kv.Key != WeekTable.TutorialSong), kv => Assert.True(kv.Value > tutorial, $"{kv.Key} ({kv.Value:0.0} s) is not longer than the tutorial"));
        foreach (var song in WeekTable.SongNames)
        {
            foreach (var level in Levels)
            {
                // This is the start of the latest event, without its hold. Max throws on a chart
                // that has no events.
                var last = content.Charts.Read(song, level).Sections.SelectMany(s => s.Events).Max(e => e.TimeMs) / 1000;
                // The tutorial's clock runs 3 s short on two difficulties; its music must outlast its last note by that.
                var tail = song == WeekTable.TutorialSong ? 3 : 0;
                Assert.True(lengths[song] >= last + tail, $"{song} {level}: audio {lengths[song]:0.00} s, last note {last:0.00} s");
            }
        }
    }

    [Fact]
    public void SongsAreDistinctInTempoKeyAndGroove()
    {
        var songs = WeekTable.SongNames.Select(content.Library.Get).ToList();
        Assert.All(songs, d => Assert.InRange(d.Bpm, 90, 170));
        // Two songs may share a tempo, a key or a scale, but not all three at once.
        Assert.Equal(songs.Count, songs.Select(d => (d.Bpm, d.Key, d.Scale)).Distinct().Count());
        Assert.Equal(songs.Count, songs.Select(d => d.Seed).Distinct().Count());
        // The remaining checks set a minimum number of different values, so some repetition is
        // allowed.
        Assert.True(songs.Select(d => d.Bpm).Distinct().Count() >= 18, "tempos vary across the catalogue");
        Assert.True(songs.Select(d => d.Key).Distinct().Count() >= 8, "keys vary across the catalogue");
        Assert.True(songs.Select(d => (d.Drums.Kick, d.Bass)).Distinct().Count() >= 15, "grooves vary across the catalogue");
        Assert.True(songs.Select(d => (d.Sound.Pad, d.Sound.Lead)).Distinct().Count() >= 8, "timbres vary across the catalogue");
    }
}
