/*
 * Checks the catalogue's songs as descriptions and as composed scores. The first two tests count
 * kits, voices, feels and drum patterns over the whole table; the theories after them take one
 * song at a time and compare its sections, choruses and fills. PartsOf and VocalsOf reduce a
 * section to steps counted from its own first bar, so that two sections at different places in a
 * song can be compared. Throughout, a bar has 16 steps, so step / 16 is the bar and step % 16 the
 * place in it.
 */
using Beatrova.Content.Music;
using Beatrova.Content.Music.Composition;
using Beatrova.Game.SongData;

namespace Beatrova.Tests.Content.Music;

/// <summary>How the catalogue's songs are dressed: palettes per week, feels, grooves, and forms that do not repeat themselves.</summary>
// No engine and no process-wide instance: runs beside the other tests.
[Collection(nameof(ArrangementTests))]
public sealed class ArrangementTests(ContentFixture content) : IClassFixture<ContentFixture>
{
    public static TheoryData<string> Songs => [.. WeekTable.SongNames];

    /// <summary>
    /// Evaluated anew on each use, so a test that walks the songs several times may copy them to a
    /// list first.
    /// </summary>
    private IEnumerable<SongDescription> Catalogue => WeekTable.SongNames.Select(content.Library.Get);

    [Fact]
    public void EachWeekPlaysItsOwnKitAndBassAndTheTableUsesEightPadsAndEightLeads()
    {
        // Single makes the grouping strict: a song listed under no week, or under two, throws
        // here.
        var weeks = Catalogue.GroupBy(d => WeekTable.Weeks.Single(w => w.Songs.Contains(d.SongName)).Id).ToList();
        var kits = weeks.ToDictionary(g => g.Key, g => g.Select(d => d.Sound.Kit).Distinct().ToList());
        Assert.All(kits, kv => Assert.Single(kv.Value));

        // A week's family: one kit and one kind of bass under its songs' pads and leads.
        Assert.All(weeks, g => Assert.Single(g.Select(d => d.Sound.BassVoice).Distinct()));
        // As many different kits as weeks means that no two weeks share one. The bass voice only
        // has to be the same within its week.
        Assert.Equal(kits.Count, kits.Values.Select(k => k[0]).Distinct().Count());
        Assert.True(Catalogue.Select(d => d.Sound.Pad).Distinct().Count() >= 8, "pad designs over the table");
        Assert.True(Catalogue.Select(d => d.Sound.Lead).Distinct().Count() >= 8, "lead designs over the table");
    }

    [Fact]
    public void SwingTripletsAndGroovesOtherThanTheBackbeatAreSpreadOverTheTable()
    {
        Assert.True(Catalogue.Count(d => d.Groove.ClockFeel == GrooveFeel.Swing) >= 4, "songs in swing");
        Assert.True(Catalogue.Count(d => d.Groove.ClockFeel == GrooveFeel.Triplet) >= 4, "songs in triplet feel");
        // Patterns have one character per sixteenth step, so this one hits steps 4 and 12, the
        // second and fourth beats. The clap counts only when the snare line is nothing but dots.
        static bool Backbeat(SongDrums d) => d.Snare == "....x.......x..." || (d.Snare.Trim('.').Length == 0 && d.Clap == "....x.......x...");
        static bool FourOnTheFloor(SongDrums d) => d.Kick == "x...x...x...x...";
        static bool HalfTime(SongDrums d) => d.Snare == "........x.......";
        var songs = Catalogue.ToList();
        // The patterns are not exclusive: a song can have a kick on all four beats and a plain
        // backbeat too. That is why the last count rules out the three of them together.
        Assert.True(songs.Count(d => !Backbeat(d.Drums)) >= songs.Count / 2, "most songs leave the plain backbeat");
        Assert.True(songs.Count(d => FourOnTheFloor(d.Drums)) >= 3, "four on the floor");
        Assert.True(songs.Count(d => HalfTime(d.Drums)) >= 3, "half time");
        Assert.True(songs.Count(d => !Backbeat(d.Drums) && !FourOnTheFloor(d.Drums) && !HalfTime(d.Drums)) >= 3, "breakbeats and marches");
        Assert.Contains(songs, d => d.Groove.ClockFeel == GrooveFeel.Triplet && d.Drums.Hat == "x.x.x.x.x.x.x.x.");
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void ALongSongHasABreakdownOrABridgeAndItsIntroAndOutroDiffer(string song)
    {
        var score = content.Library.Score(song);
        var d = score.Description;
        // The middle is everything but the first and last sections, so an intro or outro cannot
        // pass for a breakdown.
        var middle = d.Sections.Skip(1).Take(d.Sections.Count - 2).ToList();
        if (score.LengthSeconds > 90)
        {
            // A breakdown is a section without vocals at energy 1 or less; a bridge is recognised
            // by having chords of its own.
            Assert.Contains(middle, s => (s.Vocal == "none" && s.Energy <= 1) || s.Chords is not null);
        }

        Assert.NotEqual(PartsOf(score, 0), PartsOf(score, d.Sections.Count - 1));
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void EveryReturnOfAChorusDiffersAndTheLastOneLifts(string song)
    {
        var score = content.Library.Score(song);
        var d = score.Description;
        var choruses = Enumerable.Range(0, d.Sections.Count).Where(i => d.Sections[i].Name == "chorus").ToList();
        for (var k = 1; k < choruses.Count; k++)
        {
            Assert.NotEqual(PartsOf(score, choruses[0]), PartsOf(score, choruses[k]));
        }

        // With a single chorus there is no return, so neither the lift nor the repeated tune
        // applies.
        if (choruses.Count < 2)
        {
            return;
        }

        var last = choruses[^1];
        var lift = d.Arrangement.Lift;
        // The lift stays to the end of the song, so sections after the last chorus are raised too,
        // while bars before it must be untransposed.
        Assert.All(score.Bars.Where(b => b.Section >= last), b => Assert.Equal(lift, b.Transpose));
        Assert.All(score.Bars.Where(b => b.Section < last), b => Assert.Equal(0, b.Transpose));

        // The singers follow the lift: the last chorus is the first one's tune, moved up.
        var lifted = VocalsOf(score, last);
        // The last chorus may be shorter than the first, so the first is cut to its length: with 4
        // bars, steps 0 to 63 are compared.
        var first = VocalsOf(score, choruses[0]).Where(n => n.Step < d.Sections[last].Bars * 16).ToList();
        Assert.Equal(first.Select(n => (n.Step, n.Midi + lift)), lifted.Select(n => (n.Step, n.Midi)));
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void SectionsEndInFillsOfMoreThanOneKind(string song)
    {
        var score = content.Library.Score(song);
        // Picks the last bar of a section that another follows, with both sides above zero energy.
        // The song's final bar drops out because nothing comes after it.
        var ends = score.Bars.Where(b => b.Index + 1 < score.Bars.Count && score.Bars[b.Index + 1].Section != b.Section && b.Energy > 0 && score.Bars[b.Index + 1].Energy > 0).ToList();
        // A figure is the drum hits of the bar's last beat, steps 12 to 15. Step 61, for example,
        // is step 13 of bar 3 and is written as 13 and its voice.
        var figures = ends.Select(b => string.Join(",", score.Parts.Drums.Where(h => h.Step / 16 == b.Index && h.Step % 16 >= 12).Select(h => $"{h.Step % 16}{h.Voice}"))).ToList();
        Assert.NotEmpty(figures);
        // One or two section ends may well share a fill; from three on, at least two kinds are
        // required.
        if (figures.Count >= 3)
        {
            Assert.True(figures.Distinct().Count() >= 2, $"{song}: every section ends in the same fill");
        }

        // A fill is not the bar's groove: its last beat differs from the bar before's.
        foreach (var b in ends.Where(b => b.Index > 0 && score.Bars[b.Index - 1].Section == b.Section))
        {
            var before = score.Parts.Drums.Where(h => h.Step / 16 == b.Index - 1 && h.Step % 16 >= 12).Select(h => (h.Step % 16, h.Voice));
            var fill = score.Parts.Drums.Where(h => h.Step / 16 == b.Index && h.Step % 16 >= 12).Select(h => (h.Step % 16, h.Voice));
            Assert.NotEqual(before, fill);
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(6, 6)]
    [InlineData(12, 12)]
    [InlineData(30, Humanizer.MaxMs)] // never past the limit, well inside the charts' 25 ms
    public void TheBandsLooseTimingStaysInsideItsSpread(double humanizeMs, double bound)
    {
        var d = ShortSong.Description with { Groove = new SongGroove { HumanizeMs = humanizeMs } };
        // 2000 steps times the drum voices gives enough offsets to show both the limits and the
        // spread.
        var offsets = Enumerable.Range(0, 2000).SelectMany(s => Enum.GetValues<DrumVoice>().Select(v => Humanizer.OffsetMs(d, s, (int)v))).ToList();
        Assert.All(offsets, o => Assert.InRange(o, -bound, bound));
        // With a bound of 0 the offsets are all zero, so there is no spread to ask for.
        Assert.True(bound == 0 || offsets.Distinct().Count() > 1000, "the hits spread");
        // Computed a second time to show that the looseness is a function of song, step and voice:
        // the same song must get the same timing on the next render.
        Assert.Equal(offsets, Enumerable.Range(0, 2000).SelectMany(s => Enum.GetValues<DrumVoice>().Select(v => Humanizer.OffsetMs(d, s, (int)v))).ToList());
    }

    /// <summary>
    /// Writes a section's drums, tones and pads as one text, so equal texts mean equal playing.
    /// Steps count from the section's first bar: a hit on step 132 of a section starting at bar 8
    /// is written as 4. The section must have at least one bar, or Min throws.
    /// </summary>
    private static string PartsOf(SongScore score, int section)
    {
        var bars = score.Bars.Where(b => b.Section == section).Select(b => b.Index).ToList();
        var first = bars.Min() * 16;
        bool In(int step) => bars.Contains(step / 16);
        var drums = score.Parts.Drums.Where(h => In(h.Step)).Select(h => $"{h.Step - first}{h.Voice}");
        var tones = score.Parts.Lead.Concat(score.Parts.Arp).Concat(score.Parts.Bass).Where(n => In(n.Step)).Select(n => $"{n.Step - first}:{n.Midi}");
        var pads = score.Parts.Pads.Where(c => In(c.Step)).Select(c => $"{c.Step - first}:{string.Join("/", c.Midis)}");
        return string.Join(" ", drums.Concat(tones).Concat(pads));
    }

    private static List<VocalNote> VocalsOf(SongScore score, int section)
    {
        var bars = score.Bars.Where(b => b.Section == section).Select(b => b.Index).ToList();
        var first = bars.Min() * 16;
        // The notes are copied with their new step, so the score's own notes stay as they were.
        return [.. score.VocalNotes.Where(n => bars.Contains(n.Step / 16)).Select(n => n with { Step = n.Step - first })];
    }
}
