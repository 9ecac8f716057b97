/*
 * Follows a tempo change through every stage: the clock, the rendered song and its chart, the
 * shipped charts, the render cache, the content store and the track paths. Musical times are
 * divided by the tempo, so 0.5 doubles them, while the tail after the last bar keeps its length.
 * Charts are written for the song's own tempo only and are scaled on use. Paths and file names
 * give the tempo as a percentage, left out at the song's own tempo.
 */
using Beatrova.Content;
using Beatrova.Content.Music;
using Beatrova.Game.SongData;
using Beatrova.Platform.Audio;

namespace Beatrova.Tests.Content.Music;

/// <summary>A song played at another tempo: the score rendered again on a faster or slower clock, its chart's times scaled with it.</summary>
[Collection(nameof(TempoRenderTests))]
public sealed class TempoRenderTests : IDisposable
{
    /// <summary>
    /// The random part gives each test a folder of its own, so no cache file carries over from
    /// another test or run.
    /// </summary>
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "beatrova-tempo-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never use the cache leave no folder behind, and deleting a missing one would
        // throw.
        if (Directory.Exists(m_Folder))
        {
            Directory.Delete(m_Folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(GrooveFeel.Straight, 0.5)]
    [InlineData(GrooveFeel.Swing, 0.85)]
    [InlineData(GrooveFeel.Triplet, 1.5)]
    public void EveryTimeOfTheClockScalesByTheTempo(GrooveFeel feel, double tempo)
    {
        var own = new MusicalClock(133, feel, 0.62);
        var played = new MusicalClock(133, feel, 0.62, tempo);
        for (var s = 0; s < 100; s++)
        {
            Assert.Equal(own.SecondsAt(s) / tempo, played.SecondsAt(s), 12);
            // Positions between steps have to scale too, not just the steps themselves.
            Assert.Equal(own.SecondsAt(s + 0.25) / tempo, played.SecondsAt(s + 0.25), 12);
            Assert.Equal(s, played.NearestStep(played.SecondsAt(s)));
        }

        Assert.Equal(own.BarSeconds / tempo, played.BarSeconds, 12);
        Assert.Throws<ArgumentOutOfRangeException>(() => new MusicalClock(133, feel, 0.62, 0.2));
        // NaN fails every comparison, so a range check must be written in a way that does not let
        // it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => new MusicalClock(133, feel, 0.62, double.NaN));
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(1.5)]
    public void TheSlowedOrHastenedSongIsSungOnItsScaledChart(double tempo)
    {
        var score = SongComposer.Compose(ShortSong.Description, tempo);
        // The chart comes from a second score at the song's own tempo, since this is the chart
        // that gets scaled below.
        var chart = ChartGenerator.Generate(SongComposer.Compose(ShortSong.Description), ChartLevel.Hard);
        var tracks = SongAudioRenderer.RenderSong(ShortSong.Description, tempo: tempo);

        // A step lasts 15 / BPM seconds, so ten bars take 16 s. At tempo 0.5 the song lasts 32 + 1
        // = 33 s and at 1.5 about 11.67 s, because the tail is added after the division.
        var bars = score.Bars.Count * MusicalClock.StepsPerBar * 15.0 * 4 / (ShortSong.Description.Bpm * 4);
        var expectedSeconds = (bars / tempo) + ShortSong.Description.TailSeconds;
        Assert.Equal(MusicalClock.FramesOf(expectedSeconds), tracks.Instrumental!.SampleFrames);
        Assert.Equal(tracks.Instrumental.SampleFrames, tracks.Voices!.SampleFrames);
        Assert.Equal(TrackPath.For("Testbed", TrackPath.Instrumental, (int)Math.Round(tempo * 100)), tracks.Instrumental.Name);

        // The chart written for the song's own tempo, its times divided by the tempo, meets the sung
        // syllables. Sung slower, a legato syllable on a voiced consonant ("the", "me") swells in
        // more gently than the energy test's usual 6 dB, so a gentler rise counts, and one syllable
        // in thirty may blend in unseen.
        var mono = AudioAnalysis.Mono(tracks.Voices);
        var onsets = AudioAnalysis.Onsets(mono, riseDb: 4);
        var times = chart.Notes.SelectMany(s => s.SectionNotes).Select(e => e.TimeMs / 1000 / tempo).Distinct().ToList();
        Assert.True(times.Count > 30);
        var missed = times.Where(t => !onsets.Any(o => Math.Abs(o - t) <= 0.025)).ToList();
        // More than thirty times are assured above, so the whole-number division allows at least
        // one miss.
        Assert.True(missed.Count <= times.Count / 30, $"no sung onset within 25 ms of {string.Join(", ", missed.Select(t => $"{t:0.000} s"))}");

        // And nothing is sung off the scaled times: each clear attack belongs to a syllable of the
        // score at that tempo (its consonants lead in by up to 150 ms, whatever the tempo).
        var syllables = score.VocalNotes.Select(n => score.Clock.SecondsAt(n.Step)).ToList();
        // Strays are judged at the detector's usual threshold; the gentler one above would also
        // pick up swells that are not attacks.
        var attacks = AudioAnalysis.Onsets(mono);
        var stray = attacks.Where(o => !syllables.Any(t => o >= t - 0.15 && o <= t + 0.025)).ToList();
        Assert.True(stray.Count <= attacks.Count / 20, $"stray onsets at {string.Join(", ", stray.Select(t => $"{t:0.000}"))}");
    }

    /// <summary>
    /// Tries every song in the library at three levels and four tempos, without rendering any
    /// audio.
    /// </summary>
    [Fact]
    public void EveryShippedChartAtAnyTempoLiesOnTheTempoClock()
    {
        var library = SongLibrary.Load(ContentPaths.SongsFolder(RepoContent.Folder));
        var charts = new JsonChartSource(RepoContent.Folder);
        foreach (var name in library.Names)
        {
            var score = library.Score(name);
            foreach (var level in new[] { ChartLevel.Easy, ChartLevel.Normal, ChartLevel.Hard })
            {
                var events = charts.Read(name, level).Sections.SelectMany(s => s.Events).ToList();
                Assert.NotEmpty(events);
                foreach (var tempo in new[] { 0.5, 0.75, 1.35, 1.5 })
                {
                    var clock = score.AtTempo(tempo).Clock;
                    foreach (var e in events)
                    {
                        // The step is found on the song's own clock, then looked up on the tempo's
                        // clock.
                        var step = score.Clock.NearestStep(e.TimeMs / 1000);
                        // The time in the chart file must be exactly what the clock gives, which
                        // shows that the chart still fits the song's current tempo and groove.
                        Assert.Equal(score.Clock.ChartMsAt(step), e.TimeMs);
                        // The allowance is a thousandth of a millisecond in the chart's own time,
                        // and dividing by the tempo stretches it as well: 0.002 ms at half speed.
                        Assert.True(Math.Abs((e.TimeMs / tempo) - (clock.SecondsAt(step) * 1000)) < 0.001 / tempo, $"{name} {level} {e.TimeMs} ms at {tempo}");
                    }
                }
            }
        }
    }

    [Fact]
    public void ATempoRenderHasACacheFileOfItsOwnAndOnlyTheLatestFewAreKept()
    {
        var d = ShortSong.Description;
        var cache = new SongAudioCache(m_Folder);
        var own = cache.GetTracks(d);
        var slow = cache.GetTracks(d, 0.5);
        // Two tempos with two tracks each make four renders.
        Assert.Equal(4, cache.RenderCount);
        // The slow track is less than twice as long because of the fixed tail: 33 s against 17 s
        // is about 1.94.
        Assert.True(slow.Instrumental!.SampleFrames > own.Instrumental!.SampleFrames * 1.9);
        Assert.Equal("Sounds/Testbed/Voices@50", slow.Voices!.Name);

        // A new cache on the same folder has nothing in memory, so the unchanged samples and the
        // count of zero show that the files were read back.
        var again = new SongAudioCache(m_Folder);
        Assert.True(again.GetTracks(d, 0.5).Instrumental!.Samples.SequenceEqual(slow.Instrumental.Samples));
        Assert.Equal(0, again.RenderCount);

        // Practising at several tempos keeps the latest few renders besides the song's own.
        foreach (var tempo in new[] { 0.6, 0.7, 0.8, 0.9 })
        {
            again.GetTracks(d, tempo);
        }

        var files = Directory.GetFiles(m_Folder, "*.wav").Select(Path.GetFileName).ToList();
        // The limit counts files, two to a tempo, and the song's own pair comes on top of it.
        Assert.Equal(2 + SongAudioCache.KeptTempoFiles, files.Count);
        Assert.Contains(files, f => f!.StartsWith("testbed-inst-", StringComparison.Ordinal));
        Assert.Contains(files, f => f!.StartsWith("testbed-inst90-", StringComparison.Ordinal));
        // The oldest tempo renders go first: 50 and 60 are gone while 90, the last one asked for,
        // remains.
        Assert.DoesNotContain(files, f => f!.StartsWith("testbed-inst60-", StringComparison.Ordinal));
        Assert.DoesNotContain(files, f => f!.StartsWith("testbed-inst50-", StringComparison.Ordinal));
    }

    [Fact]
    public void TheStoreAnswersTempoTracksAndSongForms()
    {
        var content = ContentStore.Compose(new ContentStoreOptions { ContentRoot = RepoContent.Folder, SilentSongs = true });
        var own = content.Resources.Load<AudioClip>("Sounds/Daybreak/Inst")!;
        var slow = content.Resources.Load<AudioClip>("Sounds/Daybreak/Inst@50")!;
        var tail = content.Songs!.Get("Daybreak").TailSeconds;
        // Only the part before the tail doubles, so the tail is taken off both sides before
        // comparing.
        Assert.Equal((own.LengthAsDouble - tail) * 2, slow.LengthAsDouble - tail, 2);

        var form = content.Resources.Load<SongForm>(SongForm.PathFor("Daybreak"))!;
        var description = content.Songs.Get("Daybreak");
        Assert.Equal(description.Sections.Select(s => s.Name), form.Sections.Select(s => s.Name));
        // Four beats to the bar, in seconds.
        var bar = 4 * 60.0 / description.Bpm;
        var bars = 0;
        foreach (var (section, i) in description.Sections.Select((s, i) => (s, i)))
        {
            // Starts and ends are worked out from a running count of bars, so each section must
            // begin just where the one before it ended.
            Assert.Equal(bars * bar, form.Sections[i].StartSeconds, 9);
            bars += section.Bars;
            Assert.Equal(bars * bar, form.Sections[i].EndSeconds, 9);
        }

        // These labels belong to a shipped song, so changing its sections means changing this list
        // too.
        Assert.Equal(["Intro", "Verse", "Chorus", "Bridge", "Sunrise", "Verse 2", "Chorus 2", "Outro"], form.Sections.Select(s => s.Label));
        // An unknown song gives null rather than an exception.
        Assert.Null(content.Resources.Load<SongForm>(SongForm.PathFor("Nosuchsong")));
    }

    /// <summary>
    /// The number after the @ is the tempo in percent, and a path without one means 100. Case does
    /// not matter. An empty, negative or far too large number is refused, and so are an unknown
    /// track, an empty song name and another top folder.
    /// </summary>
    [Theory]
    [InlineData("Sounds/Daybreak/Inst", true, "Daybreak", true, 100)]
    [InlineData("sounds/daybreak/VOICES@85", true, "daybreak", false, 85)]
    [InlineData("Sounds/Daybreak/Inst@150", true, "Daybreak", true, 150)]
    [InlineData("Sounds/Daybreak/Inst@", false, "", false, 100)]
    [InlineData("Sounds/Daybreak/Inst@-5", false, "", false, 100)]
    [InlineData("Sounds/Daybreak/Inst@5000", false, "", false, 100)]
    [InlineData("Sounds/Daybreak/Drums@85", false, "", false, 100)]
    [InlineData("Sounds//Inst", false, "", false, 100)]
    [InlineData("Data/Daybreak/Inst", false, "", false, 100)]
    public void TrackPathsReadTheirSongTrackAndTempo(string path, bool ok, string song, bool inst, int tempo)
    {
        Assert.Equal(ok, TrackPath.TryParse(path, out var s, out var i, out var t));
        if (ok)
        {
            Assert.Equal((song, inst, tempo), (s, i, t));
            // Building the path again from its parts must give the same text apart from case, so a
            // tempo of 100 must add no suffix.
            Assert.Equal(path, TrackPath.For(s, i ? TrackPath.Instrumental : TrackPath.Vocals, t), ignoreCase: true);
        }
    }
}
