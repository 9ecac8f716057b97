/*
 * Tests how ChartFiles.Read handles charts written as YAML, from accepted notes to one-line
 * refusals. Qua builds a whole chart around a mode and a list of hit objects, and the cases
 * replace one of these or edit the finished text. Texts about nesting, tabs and a wrong value type
 * are written from scratch, because they test the parsing beneath the chart rules.
 */
using Beatrova.Game.SongData.Import;

namespace Beatrova.Tests.Game.SongData.Import;

/// <summary>".qua" charts read from small charts written for these tests.</summary>
[Collection(nameof(QuaChartReaderTests))]
public sealed class QuaChartReaderTests
{
    /// <summary>
    /// The values cover YAML forms the reader has to take: a colon inside double quotes, a trailing
    /// # comment, a doubled single quote that stands for one, empty inline lists, and an entry
    /// whose Bpm comes before its StartTime.
    /// </summary>
    private static string Qua(string mode = "Keys4", string objects = Objects) => $"""
        AudioFile: tone.ogg
        SongPreviewTime: 1000
        BackgroundFile: ''
        MapId: -1
        Mode: {mode}
        Title: "Test: Tone"
        Artist: Our Own # the artist
        Creator: Us
        DifficultyName: 'Quaver''s Hard'
        BPMDoesNotAffectScrollVelocity: true
        EditorLayers: []
        CustomAudioSamples: []
        TimingPoints:
        - StartTime: 250.5
          Bpm: 120
        - Bpm: 180
          StartTime: 4000
        SliderVelocities:
        - StartTime: 500
          Multiplier: 0.5
        HitObjects:
        {objects}
        """;

    // A missing StartTime is 0; a long note is a tap at its start; keysounds nest a level deeper.
    private const string Objects = """
        - Lane: 2
          KeySounds: []
        - StartTime: 250.5
          Lane: 1
          KeySounds: []
        - StartTime: 1000
          Lane: 4
          EndTime: 1800
          KeySounds:
          - Sample: 1
            Volume: 100
        - StartTime: 4333.333
          Lane: 3
          KeySounds: []
        """;

    [Fact]
    public void A_keys4_chart_reads_every_note_at_its_own_time_and_lane_with_long_notes_as_taps()
    {
        var read = ChartFiles.Read("test.qua", Qua());

        Assert.Empty(read.Refused);
        var chart = Assert.Single(read.Charts);
        Assert.Equal(("Test: Tone", "Our Own", "Quaver's Hard", "tone.ogg", "qua"), (chart.Title, chart.Artist, chart.Difficulty, chart.AudioFile, chart.Format));
        // Lanes are written from 1 and read from 0, so Lane: 4 becomes 3. The end time of 1800
        // leaves no trace.
        Assert.Equal([(0.0, 1), (250.5, 0), (1000.0, 3), (4333.333, 2)], chart.Notes.Select(n => (n.TimeMs, n.Lane)));
    }

    [Fact]
    public void Lists_indented_under_their_keys_read_the_same()
    {
        // Only list entries and their continuation lines move right by two; top-level keys stay at
        // the margin. YAML lets a list start at its key's own column or deeper, so both texts mean
        // the same.
        var indented = string.Join("\n", Qua().Split('\n').Select(line => line.StartsWith('-') || line.StartsWith(' ') ? "  " + line : line));

        var a = Assert.Single(ChartFiles.Read("a.qua", Qua()).Charts);
        var b = Assert.Single(ChartFiles.Read("b.qua", indented).Charts);

        Assert.Equal(a.Notes, b.Notes);
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { Qua(mode: "Keys7"), "a 7-key chart (Keys7): only four-key charts are played" },
        { Qua(objects: "- StartTime: 100\n  Lane: 5"), "a note on lane 5 at 100 ms" },
        { Qua(objects: "- StartTime: -1\n  Lane: 1"), "a note at -1 ms, before the audio starts" },
        { Qua(objects: "- StartTime: 1e12\n  Lane: 1"), "more than an hour into the song" },
        { Qua(objects: "- StartTime: soon\n  Lane: 1"), "a hit object's StartTime is not a number ('soon')" },
        { Qua().Replace("Bpm: 120", "Bpm: -120", StringComparison.Ordinal), "a tempo of -120 BPM at 251 ms" },
        { Qua().Replace("Bpm: 120", "Bpm: .nan", StringComparison.Ordinal), "a timing point's Bpm is not a number" },
        { Qua(objects: string.Join("\n", Enumerable.Range(0, 2000).Select(i => $"- StartTime: 500\n  Lane: {(i % 4) + 1}"))), "2000 notes at once at 500 ms" },
        { "a:\n" + string.Concat(Enumerable.Range(1, 40).Select(i => new string(' ', i * 2) + "k:\n")) + new string(' ', 82) + "v: 1", "nested more than 16 levels deep" },
        { "Mode: Keys4\nHitObjects: [" + new string('[', 100) + new string(']', 100) + "]", "nested more than 16 levels deep" },
        { "Mode: Keys4\nHitObjects:\n- Lane: 1\n\tStartTime: 5", "line 4" },
        { "Mode: Keys4\nHitObjects: 5", "HitObjects is not a list" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_chart_of_another_key_count_or_beyond_belief_is_refused_in_one_line(string text, string reason)
    {
        var read = ChartFiles.Read("test.qua", text);

        Assert.Empty(read.Charts);
        var refusal = Assert.Single(read.Refused);
        Assert.Contains(reason, refusal.Reason, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', refusal.ToString());
    }
}
