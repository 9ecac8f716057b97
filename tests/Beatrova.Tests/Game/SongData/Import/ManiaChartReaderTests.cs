/*
 * Tests how ChartFiles.Read turns the text of a key chart into notes or a refusal. Osu builds one
 * complete chart and each case swaps a single part of it, so a changed result comes from that
 * part. The accepted chart is compared note by note, while the refused ones share one theory that
 * pairs a text with a piece of the expected reason.
 */
using Beatrova.Game.SongData.Import;

namespace Beatrova.Tests.Game.SongData.Import;

/// <summary>".osu" key charts read from small charts written for these tests.</summary>
[Collection(nameof(ManiaChartReaderTests))]
public sealed class ManiaChartReaderTests
{
    private static string Osu(string keys = "4", string mode = "3", string objects = Objects, string timing = Timing) => $"""
        osu file format v14

        [General]
        AudioFilename: tone.mp3
        AudioLeadIn: 2000
        Mode: {mode}

        [Metadata]
        Title:Test Tone
        Artist:Our Own
        Creator:Us
        Version:Four Hard

        [Difficulty]
        HPDrainRate:8
        CircleSize:{keys}
        OverallDifficulty:8

        [TimingPoints]
        {timing}

        [HitObjects]
        {objects}
        """;

    // A tempo change at 4,000 ms and a slower scroll at 6,000 ms: the objects' times stand as written.
    private const string Timing = "0,500,4,1,0,100,1,0\n4000,250,4,1,0,100,1,0\n6000,-200,4,1,0,100,0,0";

    /// <summary>
    /// Each x falls in one of four columns 128 wide: 127 gives column 0, 128 gives 1, and 600, past
    /// the right edge, is held to 3. Type 5 still reads as a plain note, and the type 128 hold
    /// keeps its start at 1500 and loses its end at 2500.
    /// </summary>
    private const string Objects = """
        64,192,1000,1,0,0:0:0:0:
        192,192,1250,5,0,0:0:0:0:
        320,192,1500,128,0,2500:0:0:0:0:
        448,192,4125,1,0,0:0:0:0:
        0,192,4250.5,1,0,0:0:0:0:
        127,192,4375,1,0,0:0:0:0:
        128,192,4375,1,0,0:0:0:0:
        511,192,6001,1,0,0:0:0:0:
        600,192,6002,1,0,0:0:0:0:
        256,192,7000,2,0,B|300:100,1,100
        """;

    [Fact]
    public void A_four_key_chart_reads_every_note_at_its_own_time_and_column_with_holds_as_taps()
    {
        var read = ChartFiles.Read("Test [Four Hard].osu", Osu());

        Assert.Empty(read.Refused);
        var chart = Assert.Single(read.Charts);
        Assert.Equal(("Test Tone", "Our Own", "Four Hard", "tone.mp3", "osu"), (chart.Title, chart.Artist, chart.Difficulty, chart.AudioFile, chart.Format));

        // The lead-in is silence before the audio: times stay the audio's. The slider (type 2) is no key note.
        Assert.Equal(
            [(1000.0, 0), (1250.0, 1), (1500.0, 2), (4125.0, 3), (4250.5, 0), (4375.0, 0), (4375.0, 1), (6001.0, 3), (6002.0, 3)],
            chart.Notes.Select(n => (n.TimeMs, n.Lane)));
    }

    /// <summary>
    /// Tempo is 60,000 divided by the beat length in ms, so 0.0001 gives 600,000,000 BPM, while a
    /// length of 0 has no BPM to name.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { Osu(keys: "5"), "a 5-key chart: only four-key charts are played" },
        { Osu(keys: "7"), "a 7-key chart: only four-key charts are played" },
        { Osu(mode: "0"), "not a key chart (mode 0, circles)" },
        { Osu(timing: "0,0,4,1,0,100,1,0"), "a tempo of no BPM at 0 ms" },
        { Osu(timing: "0,0.0001,4,1,0,100,1,0"), "a tempo of 600000000 BPM at 0 ms" },
        { Osu(objects: "64,192,-500,1,0,0:0:0:0:"), "a note at -500 ms, before the audio starts" },
        { Osu(objects: "64,192,99999999999,1,0,0:0:0:0:"), "more than an hour into the song" },
        { Osu(objects: string.Join("\n", Enumerable.Range(0, 3000).Select(i => $"{i % 512},192,1000,1,0,0:0:0:0:"))), "3000 notes at once at 1,000 ms" },
        { Osu(objects: "64,192,abc,1,0,0:0:0:0:"), "hit object on line 25 does not read" },
        { Osu(objects: ""), "no notes to play" },
        { Osu().Replace("CircleSize:4", "", StringComparison.Ordinal), "does not say how many keys" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_chart_of_another_key_count_or_beyond_belief_is_refused_in_one_line_with_its_difficulty(string text, string reason)
    {
        var read = ChartFiles.Read("Test.osu", text);

        Assert.Empty(read.Charts);
        var refusal = Assert.Single(read.Refused);
        Assert.Contains(reason, refusal.Reason, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', refusal.ToString());
        // The Version line is read even from a refused chart, so the player's list can say which
        // difficulty fell out.
        Assert.Equal("Four Hard", refusal.Difficulty);
    }

    [Fact]
    public void A_file_that_is_not_an_osu_chart_is_refused_whole()
    {
        // The section and the key mode are right here; the opening format line is missing, and
        // without a Version line there is no difficulty to report.
        var refusal = Assert.Single(ChartFiles.Read("Song.osu", "[General]\nMode: 3").Refused);

        Assert.Null(refusal.Difficulty);
        Assert.StartsWith("not an .osu chart", refusal.Reason, StringComparison.Ordinal);
    }
}
