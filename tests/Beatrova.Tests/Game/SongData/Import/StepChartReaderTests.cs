using Beatrova.Game.SongData.Import;

namespace Beatrova.Tests.Game.SongData.Import;

/// <summary>The step formats (.sm and .ssc) read from small charts written for these tests.</summary>
[Collection(nameof(StepChartReaderTests))]
public sealed class StepChartReaderTests
{
    // Beat 0 at +100 ms (the offset), 120 BPM (500 ms a beat) to beat 8, then 240 BPM (250 ms);
    // a half-second stop on beat 4. Rows: 4ths, 8ths, 16ths, 12ths, 192nds.
    private static readonly string s_sm = $$"""
        #TITLE:Test Tone;
        #ARTIST:Our Own;
        #MUSIC:tone.ogg;
        #OFFSET:-0.100;
        #BPMS:0.000=120.000,
        8.000=240.000;
        #STOPS:4.000=0.500;
        // a comment that must not count
        #NOTES:
             dance-single:
             Someone:
             Hard:
             9:
             0,0,0,0,0:
        1000
        0100
        0010
        0001
        ,
        2000
        0000
        3000
        0M00
        0001
        0000
        L000
        0400
        ,
        0000
        1001
        0000
        0000
        0000
        0000
        0000
        0000
        0000
        0000
        0000
        0000
        0000
        0000
        0000
        0000
        ,
        0000
        0000
        0000
        0000
        0010
        0000
        0000
        0000
        0000
        0000
        0000
        0000
        ,
        {{string.Join("\n", Enumerable.Range(0, 192).Select(i => i == 1 ? "0100" : "0000"))}}
        ;
        #NOTES:
             dance-double:
             :
             Medium:
             5:
             0,0,0,0,0:
        10000000
        ;
        #NOTES:
             pump-single:
             :
             Easy:
             3:
             0,0,0,0,0:
        10000
        ;
        """;

    public static TheoryData<int, double, int> SmNotes => new()
    {
        { 0, 100, 0 },        // beat 0: the offset alone
        { 1, 600, 1 },        // beat 1 at 120 BPM
        { 2, 1100, 2 },
        { 3, 1600, 3 },
        { 4, 2100, 0 },       // a hold's head on the stop's beat: hit as the stop starts
        { 5, 3600, 3 },       // beat 6: after the half-second stop (the tail, mine and lift are no notes)
        { 6, 4350, 1 },       // a roll's head on the 8th after beat 7
        { 7, 4662.5, 0 },     // beat 8.25 at 240 BPM: the tempo change at beat 8 (4,600 ms)
        { 8, 4662.5, 3 },
        { 9, 5933.333, 2 },   // beat 13 1/3: a 12th
        { 10, 6605.208, 1 },  // beat 16 + 1/48: a 192nd
    };

    [Theory]
    [MemberData(nameof(SmNotes))]
    public void An_sm_chart_places_every_note_by_tempo_changes_stops_and_offset_to_the_millisecond(int index, double ms, int lane)
    {
        var chart = Assert.Single(ChartFiles.Read("Test.sm", s_sm).Charts);

        Assert.Equal(11, chart.Notes.Count);
        Assert.Equal(ms, chart.Notes[index].TimeMs, 0.001);
        Assert.Equal(lane, chart.Notes[index].Lane);
    }

    [Fact]
    public void An_sm_file_gives_its_four_key_chart_with_the_songs_names_and_refuses_the_other_key_counts_by_name()
    {
        var read = ChartFiles.Read("Test.sm", s_sm);

        var chart = Assert.Single(read.Charts);
        Assert.Equal(("Test Tone", "Our Own", "Hard", 9, "tone.ogg", "sm"), (chart.Title, chart.Artist, chart.Difficulty, chart.Meter, chart.AudioFile, chart.Format));
        Assert.Equal(
            ["Test.sm, Medium: a 8-key chart (dance-double): only four-key charts are played", "Test.sm, Easy: a 5-key chart (pump-single): only four-key charts are played"],
            read.Refused.Select(r => r.ToString()));
    }

    private const string Ssc = """
        #VERSION:0.83;
        #TITLE:Split Timing;
        #MUSIC:song.mp3;
        #OFFSET:0;
        #BPMS:0=120;
        #DELAYS:2=0.25;
        #WARPS:4=2;
        #NOTEDATA:;
        #STEPSTYPE:dance-single;
        #DIFFICULTY:Challenge;
        #METER:12;
        #NOTES:
        1000
        0100
        0010
        0000
        ,
        1000
        0100
        0010
        0001
        ;
        #NOTEDATA:;
        #STEPSTYPE:dance-single;
        #DIFFICULTY:Edit;
        #DESCRIPTION:Slow Own;
        #BPMS:0=60;
        #OFFSET:-1;
        #DELAYS:;
        #WARPS:;
        #NOTES:
        1000
        0100
        ;
        """;

    [Fact]
    public void An_ssc_file_reads_each_chart_with_delays_warps_and_its_own_timing_replacing_the_songs()
    {
        var read = ChartFiles.Read("Split.ssc", Ssc);

        Assert.Empty(read.Refused);
        Assert.Equal(["Challenge", "Edit: Slow Own"], read.Charts.Select(c => c.Difficulty));

        // Song timing: the delay on beat 2 comes before its note; beats 4 and 5 are warped over,
        // so beat 6 falls where beat 4 would, after the delay.
        Assert.Equal(
            [(0.0, 0), (500.0, 1), (1250.0, 2), (2250.0, 2), (2750.0, 3)],
            read.Charts[0].Notes.Select(n => (Math.Round(n.TimeMs, 3), n.Lane)));

        // Its own tempo and offset: beat 0 at +1 s, a beat a second; two rows a measure are half
        // notes, so the second is on beat 2, where its own empty delay list replaced the song's.
        Assert.Equal([(1000.0, 0), (3000.0, 1)], read.Charts[1].Notes.Select(n => (Math.Round(n.TimeMs, 3), n.Lane)));
        Assert.NotEqual(read.Charts[0].ScoreKey, read.Charts[1].ScoreKey);
        Assert.Equal("song.mp3", read.Charts[1].AudioFile);
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "#BPMS:0=0;", "a tempo of 0 BPM at beat 0" },
        { "#BPMS:0=-120;", "a tempo of -120 BPM at beat 0" },
        { "#BPMS:0=1e9;", "a tempo of 1E+9 BPM" },
        { "#BPMS:0=NaN;", "the BPMS list does not read" },
        { "#BPMS:0=120;#OFFSET:1;", "a note at -1,000 ms, before the audio starts" },
        { "#BPMS:0=0.0001;", "more than an hour into the song" },
        { "#BPMS:0=120;#STOPS:0=-5;", "a stop of -5 s at beat 0" },
        { "#BPMS:0=120;#OFFSET:abc;", "the offset 'abc' is not a number" },
        { "#BPMS:;", "no tempo" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_chart_with_timing_beyond_belief_is_refused_with_the_reason(string timing, string reason)
    {
        var text = timing + "#NOTES:dance-single::Hard:5::\n1000\n0000\n0000\n0000\n,\n1000\n;";

        var read = ChartFiles.Read("Bad.sm", text);

        Assert.Empty(read.Charts);
        Assert.Contains(reason, Assert.Single(read.Refused).Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void A_tag_without_its_semicolon_ends_at_the_next_tag_and_rows_with_brackets_and_spaces_read()
    {
        const string Text = "#TITLE:No Semicolon\n#BPMS:0=60\n#NOTES:dance-single:::1::\n  1000 \n0[3]100\n0010{x}\n0001\n;";

        var chart = Assert.Single(ChartFiles.Read("Loose.sm", Text).Charts);

        Assert.Equal("No Semicolon", chart.Title);
        Assert.Equal([0.0, 1000, 2000, 3000], chart.Notes.Select(n => n.TimeMs));
    }

    [Fact]
    public void Text_that_is_not_a_step_chart_is_refused_in_one_line()
    {
        Assert.Equal("Junk.sm: not a step chart (no #TAG:value; lines)", Assert.Single(ChartFiles.Read("Junk.sm", "hello world").Refused).ToString());
        Assert.Equal("Empty.ssc: no charts (no #NOTES)", Assert.Single(ChartFiles.Read("Empty.ssc", "#TITLE:x;").Refused).ToString());
    }
}
