/*
 * Feeds chart JSON to ReadData through the fixture's in-memory resources and checks the Song that
 * comes back. A request derives a path from song name and mode, looks in the m_Songs cache, and
 * otherwise parses the text, filters crowded events, counts start points and caches the result.
 * The tests follow that path: naming and caching first, then filtering and points, then how values
 * are parsed, then how bad or missing charts fail, and last the audio lookup. Each test gets its
 * own fixture and reader, so no cached song carries over.
 */
using System.Globalization;
using Beatrova.Game.Core;
using Beatrova.Game.SongData;
using Beatrova.Platform.Audio;

namespace Beatrova.Tests.Game.SongData;

public sealed class ChartReaderTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly ReadData _data;

    public ChartReaderTests() => _data = _game.CreateReadData();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Stores the JSON under the path ReadData itself derives for the name and mode, then requests
    /// it. The name inside the JSON is independent of songName, which decides only where the text
    /// is found.
    /// </summary>
    private Song Read(string json, string songName = "Probe", SongMode mode = SongMode.HARD)
    {
        _game.Resources.AddText(ReadData.GetChartPath(songName, mode), json);
        return _data.GetSongFromData(songName, mode);
    }

    /// <summary>
    /// The file suffix does not follow the mode's name: HARD reads the file without a suffix,
    /// NORMAL reads "-easy" and CRAZY reads "-hard".
    /// </summary>
    [Theory]
    [InlineData(SongMode.NORMAL, "Data/Skipstone/Skipstone-easy", "Skipstone-easy")]
    [InlineData(SongMode.HARD, "Data/Skipstone/Skipstone", "Skipstone")]
    [InlineData(SongMode.CRAZY, "Data/Skipstone/Skipstone-hard", "Skipstone-hard")]
    public void Each_difficulty_reads_its_own_chart_of_the_song_folder(SongMode mode, string path, string fileName)
    {
        _game.Resources.AddText(path, ChartText.Of("Skipstone", (true, ChartText.Lane(0, 100))));

        var song = _data.GetSongFromData("Skipstone", mode);

        Assert.Equal([path], _game.Resources.Requests);
        Assert.Equal(fileName, song.fileName);
        Assert.Equal(mode, song.songMode);
        Assert.Equal("Skipstone", song.songName);
    }

    [Fact]
    public void A_second_request_returns_the_cached_song_without_reading_again()
    {
        var first = Read(ChartText.Of("Probe", (true, ChartText.Lane(1, 100))));
        var second = _data.GetSongFromData("Probe", SongMode.HARD);

        Assert.Same(first, second);
        Assert.Single(_game.Resources.Requests);
        Assert.Same(first, Assert.Single(_data.m_Songs));
        // The cache matches on both name and mode, and the name is compared with its letter case;
        // a miss gives null.
        Assert.Null(_data.GetSong("Probe", SongMode.CRAZY));
        Assert.Null(_data.GetSong("probe", SongMode.HARD));
    }

    [Fact]
    public void A_chart_whose_own_name_differs_in_case_is_read_again_at_every_request()
    {
        // The store finds "Data/Probe/Probe" for either spelling, but the cache keys on the chart's own name.
        _game.Resources.AddText("Data/probe/probe", ChartText.Of("probe", (true, ChartText.Lane(1, 100))));

        var first = _data.GetSongFromData("Probe", SongMode.HARD);
        var second = _data.GetSongFromData("Probe", SongMode.HARD);

        Assert.NotSame(first, second);
        Assert.Equal(2, _game.Resources.Requests.Count);
        // Each request for "Probe" misses the cache, because the stored songs are named "probe",
        // and so adds one more entry. Asking for "probe" then hits, and returns the entry added
        // first.
        Assert.Equal(2, _data.m_Songs.Count);
        Assert.Same(first, _data.GetSongFromData("probe", SongMode.HARD));
    }

    [Fact]
    public void Reading_logs_the_request_and_the_preparation()
    {
        Read(ChartText.Of("Probe"));
        _data.GetSongFromData("Probe", SongMode.HARD);

        // The request line is logged even when the cache answers, while the "Song Probe" line
        // appears only when a chart is really prepared. SkipWhile drops whatever the fixture
        // logged while starting up.
        Assert.Equal(["Song Name Probe", "Song Probe", "Song Name Probe"], _game.Lines.SkipWhile(l => l != "Song Name Probe"));
    }

    /// <summary>
    /// Each row holds the reason, whether the player must hit the section, the events as (time in
    /// ms, lane code, press time), and the times that survive. An event is compared only with
    /// events already kept in its bucket: for 500, 650, 800 the 650 is dropped at 150 ms, and 800
    /// is then measured from 500, 300 ms away, and stays. A gap of exactly 200 ms is dropped
    /// because the threshold is a single-precision 0.2, slightly above 0.2 once widened to double.
    /// </summary>
    public static TheoryData<string, bool, (double, int, double)[], double[]> CrowdingCases => new()
    {
        { "150 ms apart: too close", true, ChartText.Lane(0, 500, 650), [500] },
        { "200 ms apart: still too close", true, ChartText.Lane(0, 500, 700), [500] },
        { "201 ms apart: both play", true, ChartText.Lane(0, 500, 701), [500, 701] },
        { "order is chart order, not time order", true, ChartText.Lane(0, 700, 500), [700] },
        { "a dropped event blocks nothing", true, ChartText.Lane(0, 500, 650, 800), [500, 800] },
        { "opponent sections keep stacked events", false, ChartText.Lane(0, 500, 500, 650), [500, 500, 650] },
        { "codes 0 and 5 share the LEFT bucket", true, [(500, 0, 0), (600, 5, 0)], [500] },
        { "codes 4 to 7 crowd a LEFT event too", true, [(500, 7, 0), (550, 0, 0), (560, 4, 0)], [500] },
        { "different lanes never crowd", true, [(500, 0, 0), (500, 1, 0), (500, 2, 0), (500, 3, 0)], [500, 500, 500, 500] },
        { "RIGHT bucket on its own", true, [(500, 3, 0), (650, 3, 0), (650, 2, 0)], [500, 650] },
    };

    [Theory]
    [MemberData(nameof(CrowdingCases))]
    public void Crowding_filter(string why, bool mustHit, (double, int, double)[] events, double[] keptTimes)
    {
        var song = Read(ChartText.Of("Probe", (mustHit, events)));

        // Compares in sequence, so the kept events must also stay in chart order; the reason text
        // names the failing row.
        Assert.True(keptTimes.SequenceEqual(song.notes[0].sectionNotes.Select(n => n.time)), why);
    }

    [Fact]
    public void Events_of_different_sections_never_crowd_each_other()
    {
        // The two events share a lane and lie 50 ms apart, which would drop the second one inside
        // a single section.
        var song = Read(ChartText.Of("Probe", (true, ChartText.Lane(0, 500)), (true, ChartText.Lane(0, 550))));

        Assert.Single(song.notes[0].sectionNotes);
        Assert.Single(song.notes[1].sectionNotes);
        Assert.Single(song.notes[1].leftNotes);
    }

    [Fact]
    public void Kept_player_events_fill_the_section_buckets_by_lane()
    {
        // No two events in a bucket are closer than 300 ms, so all six are kept. Code 6 has no
        // bucket of its own and lands in LEFT beside code 0, which is why LEFT holds 100 and 900.
        var song = Read(ChartText.Of("Probe", (true, [(100, 0, 0), (100, 1, 0), (400, 1, 0), (100, 2, 0), (100, 3, 0), (900, 6, 0)])));
        var section = song.notes[0];

        Assert.Equal([100, 900], section.leftNotes.Select(n => n.time));
        Assert.Equal([100, 400], section.downNotes.Select(n => n.time));
        Assert.Single(section.upNotes);
        Assert.Single(section.rightNotes);
        // The buckets filled here belong to the section; the song's own list stays empty.
        Assert.Empty(song.leftNotes);

        // Filtering again must not compare events with themselves.
        section.Init();
        Assert.Equal(6, section.sectionNotes.Count);
    }

    [Fact]
    public void Start_points_count_twenty_per_kept_event_and_sections_are_numbered_in_order()
    {
        var song = Read(ChartText.Of(
            "Probe",
            (true, ChartText.Lane(0, 0, 1000, 2000, 3000, 4000)),
            (false, ChartText.Lane(2, 0, 0, 100)),
            (true, ChartText.Lane(1, 5000, 5100))));

        // The first section keeps all five events. The third keeps one, since 5100 is only 100 ms
        // after 5000. That makes six events and 120 points, so points are counted after filtering.
        Assert.Equal(20 * (5 + 1), song.player1StartPoint);
        // Opponent sections are not filtered, so the two events stacked at 0 both count: three
        // events give 60.
        Assert.Equal(60, song.player2StartPoint);
        Assert.Equal([0, 1, 2], song.notes.Select(n => n.noteID));
    }

    [Fact]
    public void A_player_and_an_opponent_section_give_100_and_60()
    {
        var song = Read(ChartText.Of("Probe", (true, ChartText.Lane(0, 0, 1000, 2000, 3000, 4000)), (false, ChartText.Lane(3, 0, 300, 600))));

        Assert.Equal((100, 60), (song.player1StartPoint, song.player2StartPoint));
    }

    [Fact]
    public void Values_are_read_through_their_text_with_en_US_numbers_whatever_the_culture()
    {
        // Saved here and restored in the finally block, so the German culture does not leak into
        // other tests when an assertion fails.
        var saved = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            // Proves that the culture switch took effect. Where culture data is unavailable this
            // would print "62.5", and the rest of the test would pass without showing anything.
            Assert.Equal("62,5", 62.5.ToString(CultureInfo.CurrentCulture));
            // Mixes JSON types on purpose: numbers and booleans arrive as strings, booleans in any
            // letter case, and player1 as a number that must become the text "7". The event time
            // "1.5e3" shows that exponents are accepted and gives 1500.
            var song = Read("""
                {"song":{"song":"Probe","bpm":"128.25","sections":"2","needsVoices":"TRUE","speed":"2.5",
                 "validScore":"False","player1":7,"player2":"Vela","notes":[
                   {"lengthInSteps":"16","bpm":"140","changeBPM":"tRuE","mustHitSection":false,"typeOfSection":"3",
                    "sectionNotes":[[62.5,"2",1250.75],["1.5e3",1,0.5]]}]}}
                """);

            Assert.Equal(128.25f, song.bpm);
            // The declared count is kept as written and not checked against the notes array, which
            // has one section here.
            Assert.Equal(2, song.sections);
            Assert.True(song.needsVoices);
            Assert.False(song.validScore);
            Assert.Equal(2.5f, song.speed);
            Assert.Equal("7", song.player1);
            var section = song.notes[0];
            Assert.Equal((16, 140, true, false, 3), (section.lengthInSteps, section.bpm, section.changeBPM, section.mustHitSection, section.typeOfSection));
            Assert.Equal(62.5, section.sectionNotes[0].time);
            Assert.Equal(2, section.sectionNotes[0].noteID);
            Assert.Equal(1250.75f, section.sectionNotes[0].pressTime);
            Assert.Equal(1500, section.sectionNotes[1].time);
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = saved;
        }
    }

    [Fact]
    public void Optional_keys_absent_or_empty_keep_their_defaults_and_extra_values_are_ignored()
    {
        var song = Read("""
            {"song":{"needsVoices":false,"speed":1,"bpm":"","sections":null,"extra":{"x":1},"notes":[
               {"lengthInSteps":8,"bpm":"","other":[1,2],"sectionNotes":[[10,3,0,"ignored",{"too":1}]]},
               {"lengthInSteps":8}]}}
            """);

        Assert.Null(song.songName);
        Assert.Null(song.player1);
        // For optional keys an empty string or null counts as absent, so bpm "" and sections null
        // both give zero instead of a parse error.
        Assert.Equal((0f, 0, false), (song.bpm, song.sections, song.validScore));
        Assert.False(song.notes[0].mustHitSection);
        Assert.Equal(0, song.notes[0].bpm);
        // Only the first three values of an event are read; the text and the object after them are
        // skipped.
        Assert.Equal(NotePos.RIGHT, Assert.Single(song.notes[0].sectionNotes).GetNotePos());
        Assert.Empty(song.notes[1].sectionNotes);
        // A missing mustHitSection means false, so the section is the opponent's and its one event
        // scores 20 for player 2.
        Assert.Equal(20, song.player2StartPoint);
    }

    /// <summary>
    /// The second row starts with a byte order mark, which the reader has to accept before the
    /// opening brace. Missing and null notes are treated like an empty array.
    /// </summary>
    [Theory]
    [InlineData("""{"song":{"song":"Probe","needsVoices":true,"speed":1,"notes":[]}}""")]
    [InlineData("\uFEFF{\"song\":{\"song\":\"Probe\",\"needsVoices\":true,\"speed\":1,\"notes\":[]}}")]
    [InlineData("""{"song":{"song":"Probe","needsVoices":true,"speed":1}}""")]
    [InlineData("""{"song":{"song":"Probe","needsVoices":true,"speed":1,"notes":null}}""")]
    public void A_chart_with_empty_or_without_notes_is_a_song_without_sections(string json)
    {
        var song = Read(json);

        Assert.Empty(song.notes);
        Assert.Equal((0, 0), (song.player1StartPoint, song.player2StartPoint));
        // A song without sections is still a successful read, so it is cached like any other.
        Assert.Same(song, Assert.Single(_data.m_Songs));
    }

    /// <summary>
    /// Each row holds the JSON, the expected place and part of the fault text. Places are paths
    /// with zero-based indexes: "6,5" is the first value of the third event in the second section,
    /// hence song.notes[1].sectionNotes[2][0]. An empty string counts as missing for a required
    /// value, a number too large to represent such as 1e999 is refused as not a number, and a
    /// section's bpm must be whole although the song's bpm may have a fraction.
    /// </summary>
    public static TheoryData<string, string, string> BadCharts => new()
    {
        { "{\"song\":", "line 1", "not JSON" },
        { "[1,2]", "(top level)", "not a JSON object" },
        { """{"chart":{}}""", "song", "no \"song\" object" },
        { """{"song":{"song":"Probe","speed":1,"notes":[]}}""", "song.needsVoices", "required value is missing" },
        { """{"song":{"song":"Probe","needsVoices":true,"speed":"","notes":[]}}""", "song.speed", "required value is missing" },
        { """{"song":{"needsVoices":"yes","speed":1}}""", "song.needsVoices", "'yes' is neither true nor false" },
        { """{"song":{"needsVoices":true,"speed":"fast"}}""", "song.speed", "'fast' is not a number" },
        { """{"song":{"needsVoices":true,"speed":"1e999"}}""", "song.speed", "'1e999' is not a number" },
        { """{"song":{"needsVoices":true,"speed":1,"sections":2.5}}""", "song.sections", "'2.5' is not a whole number" },
        { """{"song":{"needsVoices":true,"speed":1,"song":{"a":1}}}""", "song.song", "found an object" },
        { """{"song":{"needsVoices":true,"speed":1,"notes":{}}}""", "song.notes", "not an array" },
        { """{"song":{"needsVoices":true,"speed":1,"notes":[{"lengthInSteps":16},7]}}""", "song.notes[1]", "must be a JSON object" },
        { """{"song":{"needsVoices":true,"speed":1,"notes":[{"sectionNotes":[]}]}}""", "song.notes[0].lengthInSteps", "required value is missing" },
        { """{"song":{"needsVoices":true,"speed":1,"notes":[{"lengthInSteps":16,"bpm":120.5}]}}""", "song.notes[0].bpm", "'120.5' is not a whole number" },
        { """{"song":{"needsVoices":true,"speed":1,"notes":[{"lengthInSteps":16,"mustHitSection":1}]}}""", "song.notes[0].mustHitSection", "'1' is neither true nor false" },
        { """{"song":{"needsVoices":true,"speed":1,"notes":[{"lengthInSteps":16,"sectionNotes":"none"}]}}""", "song.notes[0].sectionNotes", "not an array" },
        { """{"song":{"needsVoices":true,"speed":1,"notes":[{"lengthInSteps":16},{"lengthInSteps":16,"sectionNotes":[[0,1,0],[1,2,0],["6,5",1,0]]}]}}""", "song.notes[1].sectionNotes[2][0]", "'6,5' is not a number" },
        { """{"song":{"needsVoices":true,"speed":1,"notes":[{"lengthInSteps":16,"sectionNotes":[[0,1.5,0]]}]}}""", "song.notes[0].sectionNotes[0][1]", "'1.5' is not a whole number" },
        { """{"song":{"needsVoices":true,"speed":1,"notes":[{"lengthInSteps":16,"sectionNotes":[[0,1]]}]}}""", "song.notes[0].sectionNotes[0][2]", "missing" },
        { """{"song":{"needsVoices":true,"speed":1,"notes":[{"lengthInSteps":16,"sectionNotes":[[0,null,0]]}]}}""", "song.notes[0].sectionNotes[0][1]", "is empty" },
        { """{"song":{"needsVoices":true,"speed":1,"notes":[{"lengthInSteps":16,"sectionNotes":[0]}]}}""", "song.notes[0].sectionNotes[0]", "must be an array" },
        { """{"song":{"needsVoices":true,"speed":1,"notes":[{"lengthInSteps":16,"sectionNotes":[[[0],1,0]]}]}}""", "song.notes[0].sectionNotes[0][0]", "found an array" },
    };

    [Theory]
    [MemberData(nameof(BadCharts))]
    public void A_bad_chart_fails_with_one_error_naming_the_path_the_place_and_the_fault(string json, string place, string fault)
    {
        _game.Resources.AddText("Data/Probe/Probe-hard", json);

        var ex = Assert.Throws<ChartReadException>(() => _data.GetSongFromData("Probe", SongMode.CRAZY));

        Assert.Equal("Data/Probe/Probe-hard", ex.ResourcePath);
        Assert.StartsWith(place, ex.Place, StringComparison.Ordinal);
        Assert.Contains("Data/Probe/Probe-hard", ex.Message, StringComparison.Ordinal);
        Assert.Contains(place, ex.Message, StringComparison.Ordinal);
        Assert.Contains(fault, ex.Message, StringComparison.Ordinal);
        // Parsing must finish before the song is cached, or a later request would be handed a
        // half-read chart.
        Assert.Empty(_data.m_Songs);
    }

    [Fact]
    public void A_missing_chart_fails_and_a_later_request_reads_it_once_it_is_there()
    {
        var ex = Assert.Throws<ChartReadException>(() => _data.GetSongFromData("Probe", SongMode.NORMAL));
        Assert.Contains("Data/Probe/Probe-easy", ex.Message, StringComparison.Ordinal);
        Assert.Contains("no chart resource", ex.Message, StringComparison.Ordinal);
        // The failure leaves nothing behind in the cache, which is what lets the next request look
        // for the file again.
        Assert.Empty(_data.m_Songs);

        _game.Resources.AddText("Data/Probe/Probe-easy", ChartText.Of("Probe", (true, ChartText.Lane(0, 1))));
        var song = _data.GetSongFromData("Probe", SongMode.NORMAL);
        Assert.Same(song, Assert.Single(_data.m_Songs));
    }

    [Fact]
    public void The_song_audio_is_asked_for_in_lower_case_and_found_under_the_chart_spelling()
    {
        var inst = AudioClip.Create("Inst", 8000, 1, 80);
        var voices = AudioClip.Create("Voices", 8000, 1, 80);
        _game.Resources.Add("Sounds/Skipstone/Inst", inst);
        _game.Resources.Add("Sounds/Skipstone/Voices", voices);
        var song = Read(ChartText.Of("Skipstone"), "Skipstone");
        // Forgets the chart request, so the list compared below holds audio paths alone.
        _game.Resources.Requests.Clear();

        Assert.Same(inst, song.GetSongInst());
        Assert.Same(voices, song.GetSongVoice());
        Assert.Same(inst, _game.Resources.Load<AudioClip>("Sounds/" + song.songName + "/Inst"));
        // Only the song name is lowered; "Sounds", "Inst" and "Voices" keep their case. The clips
        // were added under "Skipstone", so the lookup has to ignore case for the first two
        // requests to succeed.
        Assert.Equal(["Sounds/skipstone/Inst", "Sounds/skipstone/Voices", "Sounds/Skipstone/Inst"], _game.Resources.Requests);
        // A song that was never read has no name to build a path from, and must answer null
        // instead of throwing.
        Assert.Null(new Song().GetSongInst());
    }
}
