/*
 * Checks the song catalogue that ReadData builds at start-up by joining the fixed week table with
 * one JSON configuration text per song. The table decides ids, weeks, opponents and order, while
 * the texts supply the song names, and one missing or unreadable text leaves the catalogue empty.
 * Most tests pass a list of texts to the fixture's CreateReadData and then query the service.
 * Others cover the JSON form of a row, the week objects, loading through resources and the single
 * shared instance. The fixture records log lines, errors and resource requests, which the tests
 * read as evidence.
 */
using Beatrova.Game.Core;
using Beatrova.Game.SongData;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Resources;

namespace Beatrova.Tests.Game.SongData;

public sealed class CatalogueTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance of the class for each test case, so logs, requests
    /// and services start fresh every time.
    /// </summary>
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Gives the full set of table texts with one song's text taken out and, if a replacement is
    /// given, that text added at the end. A null replacement therefore means the song has no text
    /// at all. The name is compared with exact letter case.
    /// </summary>
    private static List<TextAsset> ConfigsWith(string replacedSong, TextAsset? replacement)
    {
        var texts = GameFixture.TableConfigTexts().Where(t => t.Name != replacedSong).ToList();
        if (replacement is not null)
        {
            texts.Add(replacement);
        }

        return texts;
    }

    [Fact]
    public void The_week_table_has_a_tutorial_week_of_one_song_then_weeks_of_three()
    {
        var weeks = _game.CreateReadData().GetStoryWeekDatas();

        // Ids equal list positions, which lets other code use a week id as an index.
        Assert.Equal(Enumerable.Range(0, WeekTable.Weeks.Length), weeks.Select(w => w.id));
        Assert.Equal(["Tutorial", .. Enumerable.Range(1, WeekTable.Weeks.Length - 1).Select(n => "Week " + n)], weeks.Select(w => w.weekName));
        Assert.Equal(["Tutorial"], weeks[0].songNames);
        Assert.Equal([WeekTable.TutorialOpponentKey, WeekTable.PlayerKey, "Kessa"], weeks[0].characters);
        Assert.Equal("", weeks[0].name);
        Assert.All(weeks.Skip(1), w => Assert.Equal((3, 3), (w.SongCount, w.characters.Count)));
        Assert.All(weeks.Skip(1), w => Assert.NotEqual("", w.name));
        // The last two weeks share one title, so a title does not identify a week.
        Assert.Equal(weeks[^2].name, weeks[^1].name);

        var songs = weeks.SelectMany(w => w.songNames).ToList();
        // One tutorial song plus three for each later week: eight weeks would give 1 + 3 * 7 = 22.
        Assert.Equal(1 + (3 * (weeks.Count - 1)), songs.Count);
        // Names must differ by more than letter case, because lookups by name ignore it.
        Assert.Equal(songs.Count, songs.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.Equal(WeekTable.OpponentKeys.Length, weeks.Skip(1).SelectMany(w => w.characters).Distinct().Count());
        Assert.DoesNotContain(WeekTable.TutorialOpponentKey, weeks.Skip(1).SelectMany(w => w.characters));
    }

    [Fact]
    public void Catalogue_ids_are_table_positions_bound_to_week_and_opponent()
    {
        var data = _game.CreateReadData();

        Assert.True(data.IsInitData);
        Assert.Contains("Init Data success", _game.Lines);
        Assert.Equal(WeekTable.SongNames.Length, data.m_SongConfigs.Count);
        // Runs on across the weeks without resetting, so it is the song's position in the whole
        // table. Week 2 starts after 1 + 3 songs and holds ids 4, 5 and 6.
        var n = 0;
        foreach (var week in WeekTable.Weeks)
        {
            for (var j = 0; j < week.Songs.Length; j++, n++)
            {
                var row = data.GetSongConfig(n)!;
                Assert.Same(row, data.m_SongConfigs[n]);
                Assert.Equal((week.Songs[j], week.Id, week.Characters[j]), (row.songName, row.weekID, row.bossName));
            }
        }

        Assert.Equal((0, 0, "Tock"), (data.GetSongConfig("Tutorial")!.songID, data.GetSongConfig(0)!.weekID, data.GetSongConfig(0)!.bossName));
        Assert.Equal([4, 5, 6], data.m_SongConfigs.Where(r => r.weekID == 2).Select(r => r.songID));
        Assert.Equal(WeekTable.SongNames.Length - 1, data.GetSongConfig(WeekTable.SongNames[^1])!.songID);
        // An id just past either end gives null, not an exception.
        Assert.Null(data.GetSongConfig(WeekTable.SongNames.Length));
        Assert.Null(data.GetSongConfig(-1));
    }

    /// <summary>
    /// An id of -1 here means that no row was found. Case is ignored but spaces are not trimmed, so
    /// the name with a trailing space finds nothing.
    /// </summary>
    [Theory]
    [InlineData("TUTORIAL", 0)]
    [InlineData("tutorial", 0)]
    [InlineData("sKiPsToNe", 2)]
    [InlineData("Skipstone ", -1)]
    [InlineData("Nowhere", -1)]
    [InlineData("", -1)]
    public void Name_lookups_ignore_letter_case(string name, int songID)
    {
        var row = _game.CreateReadData().GetSongConfig(name);

        Assert.Equal(songID, row?.songID ?? -1);
    }

    [Fact]
    public void GetSongList_lists_the_22_songs_in_catalogue_order()
    {
        // The tutorial text is put first and the list then reversed, so it arrives last. The
        // catalogue must still begin with it, which shows that the order of the texts has no
        // influence.
        var data = _game.CreateReadData(ConfigsWith("Tutorial", null)
            .Prepend(new TextAsset("Tutorial", """{"songName":"Tutorial"}""")).Reverse().ToList());

        var list = data.GetSongList();

        Assert.Equal(WeekTable.SongNames, list);
        Assert.Equal("Tutorial", list[0]);
        // Clearing the returned list must leave the catalogue whole, so callers get a list of
        // their own.
        list.Clear();
        Assert.Equal(WeekTable.SongNames.Length, data.GetSongList().Count);
    }

    [Fact]
    public void Only_the_name_of_a_configuration_text_survives_start_up()
    {
        // The text claims id 17, week 5 and another opponent, all replaced by the table's 0, 0 and
        // Tock. The unknown property is ignored. The name is matched to the table without regard
        // to case, and the text's lower-case spelling is kept in the row.
        var data = _game.CreateReadData(ConfigsWith(
            "Tutorial",
            new TextAsset("Tutorial", """{"songID":17,"weekID":5,"songName":"tutorial","bossName":"Nobody","colour":"red"}""")));

        var row = data.GetSongConfig(0)!;
        Assert.Equal((0, 0, "tutorial", "Tock"), (row.songID, row.weekID, row.songName, row.bossName));
        Assert.Same(row, data.GetSongConfig("Tutorial"));
    }

    [Fact]
    public void A_text_for_a_song_no_week_names_is_dropped()
    {
        var texts = GameFixture.TableConfigTexts();
        // The extra text claims id 3 and sits at index 3, yet neither moves Kitestring from that
        // id.
        texts.Insert(3, new TextAsset("Bonus", """{"songID":3,"weekID":1,"songName":"Bonus","bossName":"Vela"}"""));

        var data = _game.CreateReadData(texts);

        Assert.Null(data.GetSongConfig("Bonus"));
        Assert.DoesNotContain("Bonus", data.GetSongList());
        Assert.Equal("Kitestring", data.GetSongConfig(3)!.songName);
    }

    /// <summary>
    /// The cases are, in order: no text, truncated JSON, an id of the wrong type, a missing song
    /// name, and a JSON null. All of them must stop start-up with an error naming the song.
    /// </summary>
    public static TheoryData<string, TextAsset?, string> BrokenConfigs => new()
    {
        { "Hayride", null, "'Hayride' of Week 5 has no song configuration" },
        { "Hayride", new TextAsset("Hayride", """{"songName":"Hayride","""), "'Hayride' does not parse" },
        { "Hayride", new TextAsset("Hayride", """{"songID":"one","songName":"Hayride"}"""), "'Hayride' does not parse" },
        { "Hayride", new TextAsset("Hayride", """{"songID":14,"bossName":"Gallo"}"""), "'Hayride' does not parse: the song configuration has no \"songName\"" },
        { "Hayride", new TextAsset("Hayride", "null"), "'Hayride' does not parse" },
    };

    [Theory]
    [MemberData(nameof(BrokenConfigs))]
    public void A_broken_configuration_stops_start_up_with_an_error_line_naming_the_song(string song, TextAsset? replacement, string message)
    {
        var data = _game.CreateReadData(ConfigsWith(song, replacement));

        Assert.False(data.IsInitData);
        var error = Assert.Single(_game.Errors);
        Assert.StartsWith("Init Data failed: ", error, StringComparison.Ordinal);
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.DoesNotContain("Init Data success", _game.Lines);
        // Loading is all or nothing: the other songs have good texts, yet even the tutorial cannot
        // be found.
        Assert.Empty(data.m_SongConfigs);
        Assert.Null(data.GetSongConfig("Tutorial"));
        Assert.Empty(data.GetSongList());
    }

    [Fact]
    public void The_shipped_configuration_texts_build_the_catalogue_one_row_per_song_of_the_table()
    {
        var files = Directory.GetFiles(Path.Combine(RepoContent.Folder, "configs"), "*.json");
        var texts = files.Select(f => new TextAsset(Path.GetFileNameWithoutExtension(f), File.ReadAllText(f))).ToList();
        // Keyed by file name with exact letter case and later looked up by the row's song name. A
        // configuration file whose name differs from its songName even in case makes that lookup
        // throw.
        var shipped = texts.ToDictionary(t => t.Name, t => SongConfig.FromJsonString(t.Text));

        var data = _game.CreateReadData(texts);

        Assert.True(data.IsInitData);
        Assert.Empty(_game.Errors);
        Assert.Equal(WeekTable.SongNames.Length, files.Length);
        Assert.Equal(WeekTable.SongNames, data.GetSongList());
        foreach (var row in data.m_SongConfigs)
        {
            // Start-up overwrites the numbers, but the shipped rows should not tell a different story.
            var text = shipped[row.songName];
            Assert.Equal((row.songID, row.weekID, row.bossName), (text.songID, text.weekID, text.bossName));
        }
    }

    [Fact]
    public void The_configuration_texts_are_loaded_by_song_name_from_the_configs_folder()
    {
        // One song is left without a text. The loader skips it and returns the rest, and the gap
        // is reported only when the catalogue is built.
        foreach (var name in WeekTable.SongNames.Where(n => n != "Lampwick"))
        {
            // Stored under lower-case paths while the loader asks for names as the table spells
            // them, so this also relies on resource paths ignoring case.
            _game.Resources.AddText("configs/" + name.ToLowerInvariant(), new SongConfig { songName = name }.ToJsonString());
        }

        var texts = ReadData.LoadSongConfigTexts(_game.Resources);
        var data = _game.CreateReadData(texts);

        Assert.Equal(WeekTable.SongNames.Length - 1, texts.Count);
        Assert.Contains("configs/Tutorial", _game.Resources.Requests);
        Assert.Contains("'Lampwick' of Week 5 has no song configuration", Assert.Single(_game.Errors), StringComparison.Ordinal);
        Assert.False(data.IsInitData);
    }

    [Fact]
    public void A_row_writes_and_reads_its_json_form()
    {
        var row = new SongConfig { songID = 7, weekID = 3, songName = "Hushwire", bossName = "Mirelle" };

        var json = row.ToJsonString();
        var back = SongConfig.FromJsonString(json);

        // The exact string pins property names, their order and the compact layout.
        Assert.Equal("""{"songID":7,"weekID":3,"songName":"Hushwire","bossName":"Mirelle"}""", json);
        Assert.Equal((7, 3, "Hushwire", "Mirelle"), (back.songID, back.weekID, back.songName, back.bossName));
    }

    [Fact]
    public void The_week_list_handed_out_is_a_copy_but_the_weeks_are_shared()
    {
        var data = _game.CreateReadData();

        var weeks = data.GetStoryWeekDatas();
        // Removing the first week changes just this copy. Its new first entry is the same object
        // as entry 1 of a fresh list, so an edit to a week itself would be seen by every holder.
        weeks.RemoveAt(0);

        Assert.Equal(WeekTable.Weeks.Length, data.GetStoryWeekDatas().Count);
        Assert.Same(weeks[0], data.GetStoryWeekDatas()[1]);
    }

    [Theory]
    [InlineData(new[] { "A" }, "\"A\"")]
    [InlineData(new[] { "A", "B", "C" }, "\"A\",\"B\",\"C\"")]
    [InlineData(new string[0], "")]
    public void GetTrackNames_quotes_and_joins_the_songs(string[] songs, string expected)
    {
        // Names are joined by commas without spaces, and a week without songs gives an empty
        // string.
        var week = new WeekData();
        week.Init(1, "Week 1", [.. songs], [], "");

        Assert.Equal(expected, week.GetTrackNames());
    }

    [Fact]
    public void A_week_reads_its_songs_through_the_chart_reader()
    {
        var data = _game.CreateReadData();
        // CRAZY reads the chart with the "-hard" suffix.
        _game.Resources.AddText("Data/Skipstone/Skipstone-hard", ChartText.Of("Skipstone", (true, ChartText.Lane(0, 10))));
        var week = data.GetStoryWeekDatas()[1];

        var song = week.GetSong(1, SongMode.CRAZY);

        // The same object comes back and one request is logged, so the second read is served from
        // memory.
        Assert.Same(song, data.GetSong("Skipstone", SongMode.CRAZY));
        Assert.Equal(["Data/Skipstone/Skipstone-hard"], _game.Resources.Requests);
    }

    [Fact]
    public void Week_colours_come_by_week_id()
    {
        var data = _game.CreateReadData();

        Assert.Equal(Color.FromRgba(WeekTable.WeekColors[5]), data.GetWeekColor(5));
        // The first id past the table throws, unlike a song id out of range, which gives null.
        Assert.Throws<ArgumentOutOfRangeException>(() => data.GetWeekColor(WeekTable.WeekColors.Length));
    }

    [Fact]
    public void A_second_service_destroys_itself_and_the_first_stays()
    {
        var first = _game.CreateReadData();
        // The second service gets no texts, so building from them would have logged an error or
        // emptied the catalogue. It has to give way to the first, and its game object goes with
        // it.
        var second = _game.CreateReadData([]);

        Assert.True(second.IsDestroyed);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, ReadData.Instance);
        Assert.Equal(WeekTable.SongNames.Length, ReadData.Instance.m_SongConfigs.Count);
        Assert.Single(_game.Lines, l => l == "Init Data success");
    }

    [Fact]
    public void The_service_survives_scene_loads()
    {
        var data = _game.CreateReadData();

        // Survival is checked by where the object lives, the persistent scene, without loading
        // another scene.
        Assert.Same(_game.Host.Engine.Scenes.PersistentScene, data.GameObject.Scene);
    }
}
