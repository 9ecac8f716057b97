/*
 * Checks how the settings file is read, repaired and written. Most tests put a file, or something
 * else, at FilePath in a folder of their own, load it through SettingsStore, and then look at the
 * settings, the list of problems, the notice for the player, the log and the files left in the
 * folder. A file with faults keeps its usable values, is copied aside with the .bad suffix and is
 * replaced by a clean one. Saving goes through a temporary file that is renamed into place, so a
 * failed write leaves the old settings intact.
 */
using System.Globalization;
using System.Text;
using Beatrova.Game.Settings;
using Beatrova.Platform.Input;
using Beatrova.Platform.Log;

namespace Beatrova.Tests.Game.Settings;

public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// Values that at least one field accepts without a problem. The test over odd values allows a
    /// load without problems only for these, so a value newly accepted by some field makes it fail
    /// until it is listed here.
    /// </summary>
    private static readonly string[] s_takenValues = ["true", "false", "\"\"", "null", "-0.0", "{}"];

    /// <summary>
    /// xUnit creates the class anew for each case, so each has its own folder and an empty log.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _sink = new();
    private readonly DebugLog _log = new();

    /// <summary>
    /// The sink is attached before any load, so errors logged while reading are caught as well.
    /// </summary>
    public SettingsFileTests() => _log.AddSink(_sink);

    public void Dispose() => _folder.Dispose();

    private string FilePath => _folder.File(SettingsFile.FileName);

    private string BadPath => FilePath + SettingsFile.BadSuffix;

    [Fact]
    public void Every_value_survives_a_save_and_a_load()
    {
        // Apart from EffectsVolume these values differ from the defaults, so a field lost in
        // writing or reading would come back changed. Several stand at the end of their range,
        // such as -300 for the offset.
        var settings = new GameSettings
        {
            MusicVolume = 0,
            VocalsVolume = 55,
            EffectsVolume = 100,
            AudioOffsetMs = -300,
            Fullscreen = true,
            VSync = true,
            FrameCap = 0,
            ShowFps = true,
            RateLink = "https://example.org/beatrova/reviews?from=game",
            ScrollSpeedTenths = 25,
            LaneDim = 0,
        };
        Assert.Null(settings.Keys.TryBind(new BindingSlot(0, 0), Key.A));
        // An emptied second key has to be stored as empty; if it were merely left out, the default
        // F could come back on loading.
        Assert.Null(settings.Keys.TryBind(new BindingSlot(1, 1), Key.None));
        Assert.Null(settings.Keys.TryBind(new BindingSlot(3, 1), Key.Semicolon));
        Assert.Null(settings.Keys.TryBind(BindingSlot.Pause, Key.P));
        var store = SettingsStore.InMemory(settings);
        // The store made in memory was given no path, so its settings are written directly with
        // TryWrite.
        Assert.True(SettingsFile.TryWrite(FilePath, store.Current, out _));

        var loaded = SettingsStore.Load(FilePath, _log);

        Assert.Empty(loaded.Problems);
        Assert.Null(loaded.Notice);
        Assert.True(settings.SameAs(loaded.Current), SettingsFileText());
        Assert.Equal(settings.RateLink, loaded.Current.RateLink);
        Assert.Equal(Key.None, loaded.Current.Keys.Get(1, 1));
        Assert.Equal(Key.Semicolon, loaded.Current.Keys.Get(3, 1));
        Assert.False(File.Exists(BadPath));
        // The folder listing also rules out a leftover temporary file.
        Assert.Equal([SettingsFile.FileName], _folder.FileNames());
    }

    [Theory]
    [InlineData(60)]
    [InlineData(120)]
    [InlineData(144)]
    [InlineData(240)]
    [InlineData(0)]
    public void Each_frame_cap_round_trips(int cap)
    {
        // A cap of 0 means unlimited and is stored as a word, since the number 0 in a file is
        // refused. Its round trip therefore takes another way than that of 60 or 144.
        Assert.True(SettingsFile.TryWrite(FilePath, new GameSettings { FrameCap = cap }, out _));
        Assert.Equal(cap, SettingsStore.Load(FilePath, _log).Current.FrameCap);
    }

    [Fact]
    public void No_file_gives_the_defaults_quietly_and_writes_nothing()
    {
        var store = SettingsStore.Load(FilePath, _log);

        Assert.True(new GameSettings().SameAs(store.Current));
        Assert.Null(store.Notice);
        // Loading alone must not create a file; one appears only with a save or when a faulty file
        // is replaced.
        Assert.Empty(_folder.FileNames());
        Assert.Empty(_sink.Errors);
    }

    [Fact]
    public void The_defaults_leave_the_game_as_it_plays_without_settings()
    {
        var d = new GameSettings();
        Assert.Equal((100, 100, 100, 0), (d.MusicVolume, d.VocalsVolume, d.EffectsVolume, d.AudioOffsetMs));
        Assert.Equal((false, false, 60, false), (d.Fullscreen, d.VSync, d.FrameCap, d.ShowFps));
        Assert.Equal("https://beatrova.example/rate", d.RateLink);

        // Notes move as the difficulty's own travel time has them; the lanes' backdrop is on.
        Assert.Equal((10, 1f, 65), (d.ScrollSpeedTenths, d.ScrollSpeed, d.LaneDim));
        // AllSlots gives both keys of Left, Down, Up and Right in turn and the pause key last,
        // nine slots in all.
        Assert.Equal(
            [Key.Left, Key.D, Key.Down, Key.F, Key.Up, Key.J, Key.Right, Key.K, Key.Escape],
            KeyBindings.AllSlots().Select(d.Keys.Get));
    }

    [Fact]
    public void A_good_file_written_by_hand_is_read_with_comments_and_trailing_commas_and_left_alone()
    {
        // The text leaves out most settings, and these keep their defaults: vocals stays at 100. A
        // lane takes a list, the pause key a single name, and "a" is read as the key A.
        const string text = """
            // my keys
            {
              "keys": { "left": ["a", "Left"], "pause": "p", },
              "volumes": { "music": 30 },
              "display": { "frameCap": "Unlimited" },
              "rateLink": "http://store.example/beatrova",
            }
            """;
        File.WriteAllText(FilePath, text);

        var store = SettingsStore.Load(FilePath, _log);

        Assert.Empty(store.Problems);
        Assert.Equal((Key.A, Key.Left, Key.P), (store.Current.Keys.Get(0, 0), store.Current.Keys.Get(0, 1), store.Current.Keys.Pause));
        Assert.Equal((30, 100, 0), (store.Current.MusicVolume, store.Current.VocalsVolume, store.Current.FrameCap));
        Assert.Equal("http://store.example/beatrova", store.Current.RateLink);
        // Without problems the file is not rewritten, so the player's comments and layout survive.
        Assert.Equal(text, File.ReadAllText(FilePath));
        Assert.False(File.Exists(BadPath));
    }

    /// <summary>
    /// The last column is read by AssertHolds. The size of the fallback depends on the fault. An
    /// unknown key name costs only its own lane, so A for Left is kept beside a bad Up. A clash
    /// costs all the bindings: J for Left collides with the default J of Up, and every key returns
    /// to its default. When a name is given twice, the later value counts.
    /// </summary>
    public static TheoryData<string, string, string, string> BadFiles => new()
    {
        // name, file text, a piece of the reported problem, what the settings then hold
        { "not JSON", "volume = 50", "not valid JSON", "music=100 keys=default" },
        { "empty file", "", "not valid JSON", "music=100 keys=default" },
        { "cut short", "{\"volumes\": {\"music\": 40", "not valid JSON", "music=100" },
        { "a list", "[1, 2]", "a list, not an object", "music=100" },
        { "null", "null", "null, not an object", "music=100" },
        { "unknown key", "{\"colour\": \"red\", \"volumes\": {\"music\": 40}}", "unknown setting 'colour'", "music=40" },
        { "unknown inner key", "{\"volumes\": {\"master\": 10, \"vocals\": 20}}", "unknown setting 'volumes.master'", "vocals=20 music=100" },
        { "key names are case-sensitive", "{\"Volumes\": {\"music\": 40}}", "unknown setting 'Volumes'", "music=100" },
        { "volume too high", "{\"volumes\": {\"music\": 150, \"vocals\": 30}}", "150 is out of range (0 to 100)", "music=100 vocals=30" },
        { "volume negative", "{\"volumes\": {\"effects\": -1}}", "-1 is out of range", "effects=100" },
        { "volume not whole", "{\"volumes\": {\"music\": 50.5}}", "not a whole number", "music=100" },
        { "volume as text", "{\"volumes\": {\"music\": \"50\"}}", "not a whole number", "music=100" },
        { "volume too big for a number", "{\"volumes\": {\"music\": 1e40}}", "not a whole number", "music=100" },
        { "offset too late", "{\"audioOffsetMs\": 301, \"volumes\": {\"music\": 7}}", "301 is out of range (-300 to 300)", "offset=0 music=7" },
        { "offset too early", "{\"audioOffsetMs\": -301}", "-301 is out of range", "offset=0" },
        { "frame cap not offered", "{\"display\": {\"frameCap\": 75, \"vsync\": true}}", "75 is not one of", "cap=60 vsync=True" },
        { "frame cap zero", "{\"display\": {\"frameCap\": 0}}", "0 is not one of", "cap=60" },
        { "switch as text", "{\"display\": {\"fullscreen\": \"yes\", \"showFps\": true}}", "display.fullscreen: \"yes\" is not true or false", "fullscreen=False fps=True" },
        { "display not an object", "{\"display\": true}", "display: true is not an object", "fullscreen=False" },
        { "two lanes on one key", "{\"keys\": {\"left\": [\"J\", \"D\"], \"volumes\": 1}}", "J is bound to both Left and Up", "keys=default" },
        { "lane key on the pause key", "{\"keys\": {\"right\": [\"Escape\"]}}", "Escape is bound to both Right and Pause", "keys=default" },
        { "window key", "{\"keys\": {\"down\": [\"F11\", \"F\"]}}", "F11 is kept for fullscreen", "keys=default" },
        { "unknown key name", "{\"keys\": {\"up\": [\"Hyper\", \"J\"], \"left\": [\"A\", \"D\"]}}", "\"Hyper\" is not a key name", "left=A up=Up" },
        { "key by number", "{\"keys\": {\"up\": [\"5\"]}}", "\"5\" is not a key name", "up=Up" },
        { "three keys for a lane", "{\"keys\": {\"up\": [\"A\", \"B\", \"C\"]}}", "not a list of one or two keys", "up=Up" },
        { "lane without a first key", "{\"keys\": {\"up\": [null, \"J\"]}}", "the first key cannot be empty", "up=Up" },
        { "empty pause key", "{\"keys\": {\"pause\": \"none\"}}", "the pause key cannot be empty", "pause=Escape" },
        { "given twice", "{\"volumes\": {\"music\": 10, \"music\": 20}}", "'volumes.music' is given more than once", "music=20" },
        { "rate link not a web address", "{\"rateLink\": \"file:///etc/passwd\", \"volumes\": {\"music\": 9}}", "rateLink: \"file:///etc/passwd\" is not an http or https address", "rate=default music=9" },
        { "rate link relative", "{\"rateLink\": \"/rate\"}", "rateLink: \"/rate\" is not an http or https address", "rate=default" },
        { "rate link not text", "{\"rateLink\": 5}", "rateLink: 5 is not an http or https address", "rate=default" },
        { "too deep", "{\"keys\": {\"left\": [[[[[[[[[1]]]]]]]]]}}", "not valid JSON", "keys=default" },
        { "scroll speed too slow", "{\"play\": {\"scrollSpeed\": 0.4, \"laneDim\": 30}}", "play.scrollSpeed: 0.4 is not a speed from 0.5 to 4", "scroll=10 dim=30" },
        { "scroll speed too fast", "{\"play\": {\"scrollSpeed\": 4.1}}", "is not a speed from 0.5 to 4", "scroll=10" },
        { "scroll speed as text", "{\"play\": {\"scrollSpeed\": \"2x\"}}", "is not a speed from 0.5 to 4", "scroll=10" },
        { "lane dim too high", "{\"play\": {\"laneDim\": 101, \"scrollSpeed\": 0.5}}", "101 is out of range (0 to 100)", "dim=65 scroll=5" },
        { "play not an object", "{\"play\": 2}", "play: 2 is not an object", "scroll=10" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_falls_back_to_defaults_for_what_it_cannot_use_and_is_kept_as_bad(string name, string text, string problem, string expected)
    {
        // The name only labels the case in the test results.
        _ = name;
        File.WriteAllText(FilePath, text);

        var store = SettingsStore.Load(FilePath, _log);

        // A file may have several faults, so the expected text need only appear in one of the
        // reported problems.
        Assert.Contains(store.Problems, p => p.Contains(problem, StringComparison.Ordinal));
        AssertHolds(store.Current, expected);
        Assert.Equal(text, File.ReadAllText(BadPath));

        // One line for the player, naming the kept copy; each problem in the log.
        Assert.NotNull(store.Notice);
        Assert.DoesNotContain('\n', store.Notice);
        Assert.Contains("settings.json.bad", store.Notice, StringComparison.Ordinal);
        // One logged error per problem, so neither the notice nor the rewriting of the file adds
        // an error line.
        Assert.Equal(store.Problems.Count, _sink.Errors.Count);

        // The file is replaced by a clean one, so the next start is quiet.
        var again = SettingsStore.Load(FilePath, _log);
        Assert.Empty(again.Problems);
        // The clean file must also carry the values that were usable, such as a music volume of 40
        // beside an unknown setting.
        Assert.True(store.Current.SameAs(again.Current));
    }

    [Fact]
    public void Bytes_that_are_not_text_and_a_huge_file_are_bad_files_too()
    {
        // The byte 0xFF cannot occur in UTF-8, so these bytes cannot be read as text.
        File.WriteAllBytes(FilePath, [0xFF, 0xFE, 0x00, 0x7B, 0xC3]);
        var binary = SettingsStore.Load(FilePath, _log);
        Assert.NotEmpty(binary.Problems);
        Assert.True(new GameSettings().SameAs(binary.Current));
        // The kept copy has the same bytes; decoding and encoding them again would have changed
        // them.
        Assert.Equal([0xFF, 0xFE, 0x00, 0x7B, 0xC3], File.ReadAllBytes(BadPath));

        // The JSON itself is valid and the spaces after it are harmless, so only the size can be
        // the reason for refusal. The file is 26 bytes over the limit, and its music volume of 40
        // must not be taken.
        File.WriteAllText(FilePath, "{\"volumes\": {\"music\": 40}}" + new string(' ', SettingsFile.MaxBytes));
        var huge = SettingsStore.Load(FilePath, _log);
        Assert.Contains("far too large", huge.Problems[0], StringComparison.Ordinal);
        Assert.Equal(100, huge.Current.MusicVolume);
    }

    [Fact]
    public void A_byte_order_mark_is_not_a_fault()
    {
        // The preamble puts three bytes before the JSON, as some editors do when they save UTF-8.
        File.WriteAllBytes(FilePath, [.. Encoding.UTF8.GetPreamble(), .. "{\"volumes\": {\"music\": 12}}"u8.ToArray()]);
        var store = SettingsStore.Load(FilePath, _log);
        Assert.Empty(store.Problems);
        Assert.Equal(12, store.Current.MusicVolume);
    }

    [Fact]
    public void A_save_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        // There is no file yet, but the store remembers the path it was loaded from and Save
        // writes there.
        var store = SettingsStore.Load(FilePath, _log);
        store.Current.MusicVolume = 10;
        Assert.True(store.Save());
        store.Current.MusicVolume = 20;
        // The second save finds a file already in place, so the rename has to replace it.
        Assert.True(store.Save());

        Assert.Equal([SettingsFile.FileName], _folder.FileNames());
        Assert.Equal(20, SettingsStore.Load(FilePath, _log).Current.MusicVolume);
    }

    [Fact]
    public void A_save_that_cannot_be_written_keeps_the_old_file_and_says_why()
    {
        var store = SettingsStore.Load(FilePath, _log);
        store.Current.MusicVolume = 10;
        Assert.True(store.Save());

        // A folder where the temporary file would go makes the write fail before the rename.
        Directory.CreateDirectory(FilePath + SettingsFile.TemporarySuffix);
        // The new value must differ from the saved 10, or the last check could not tell the old
        // file from a new one.
        store.Current.MusicVolume = 90;

        Assert.False(store.Save());
        Assert.NotNull(store.LastSaveError);
        Assert.Contains(_sink.Errors, e => e.Contains("could not be written", StringComparison.Ordinal));
        // The value is read back from disk through a fresh store, because the one in memory still
        // holds the 90 that was never written.
        Assert.Equal(10, SettingsStore.Load(FilePath, _log).Current.MusicVolume);
    }

    [Fact]
    public void A_config_folder_that_does_not_exist_yet_is_made_on_the_first_save()
    {
        // Open takes the folder, where Load takes the path of the file. Two levels are missing
        // here, so creating only the last one would not be enough.
        var store = SettingsStore.Open(Path.Combine(_folder.Path, "config", "deeper"), _log);
        store.Current.ShowFps = true;
        Assert.True(store.Save());
        Assert.True(SettingsStore.Open(Path.Combine(_folder.Path, "config", "deeper"), _log).Current.ShowFps);
    }

    [Fact]
    public void An_unreadable_file_gives_defaults_and_a_notice_and_is_not_overwritten()
    {
        // A folder in the file's place cannot be read as a file.
        Directory.CreateDirectory(FilePath);
        // The file inside shows at the end whether the folder was left alone or cleared away to
        // make room for new settings.
        File.WriteAllText(Path.Combine(FilePath, "inside"), "x");

        var store = SettingsStore.Load(FilePath, _log);

        Assert.True(new GameSettings().SameAs(store.Current));
        // Nothing could be read, so there is no content to keep as a bad copy.
        Assert.False(File.Exists(BadPath));
        Assert.True(File.Exists(Path.Combine(FilePath, "inside")));
    }

    [Fact]
    public void The_notice_is_handed_over_once()
    {
        File.WriteAllText(FilePath, "oops");
        var store = SettingsStore.Load(FilePath, _log);
        // Any problem in the file produces a notice. Taking it also clears it, so the player is
        // not told twice.
        Assert.NotNull(store.TakeNotice());
        Assert.Null(store.TakeNotice());
    }

    /// <summary>Every place a value can stand in the file, as a function from a value to the file's text.</summary>
    private static readonly (string Field, Func<string, string> File)[] s_fields =
    [
        ("version", v => $"{{\"version\": {v}}}"),
        ("keys", v => $"{{\"keys\": {v}}}"),
        ("keys.left", v => $"{{\"keys\": {{\"left\": {v}}}}}"),
        ("keys.left[0]", v => $"{{\"keys\": {{\"left\": [{v}]}}}}"),
        ("keys.right[1]", v => $"{{\"keys\": {{\"right\": [\"Right\", {v}]}}}}"),
        ("keys.pause", v => $"{{\"keys\": {{\"pause\": {v}}}}}"),
        ("volumes", v => $"{{\"volumes\": {v}}}"),
        ("volumes.music", v => $"{{\"volumes\": {{\"music\": {v}}}}}"),
        ("volumes.effects", v => $"{{\"volumes\": {{\"effects\": {v}}}}}"),
        ("audioOffsetMs", v => $"{{\"audioOffsetMs\": {v}}}"),
        ("display", v => $"{{\"display\": {v}}}"),
        ("display.fullscreen", v => $"{{\"display\": {{\"fullscreen\": {v}}}}}"),
        ("display.frameCap", v => $"{{\"display\": {{\"frameCap\": {v}}}}}"),
        ("display.showFps", v => $"{{\"display\": {{\"showFps\": {v}}}}}"),
        ("rateLink", v => $"{{\"rateLink\": {v}}}"),
    ];

    /// <summary>A value of every JSON type, and numbers no field takes.</summary>
    private static readonly string[] s_oddValues =
    [
        "\"text\"", "\"\"", "null", "true", "false", "[]", "[1, \"a\", null]", "{}", "{\"a\": {\"b\": 1}}",
        "1.5", "-0.0", "1e400", "-1e400", "123456789012345678901234567890", "-2147483649", "2147483648",
    ];

    /// <summary>
    /// Pairs each field with each odd value: 15 fields and 16 values give 240 cases. A case carries
    /// only the field's name, and the test looks up the matching function in s_fields.
    /// </summary>
    public static TheoryData<string, string> OddValues()
    {
        var data = new TheoryData<string, string>();
        foreach (var (field, _) in s_fields)
        {
            foreach (var value in s_oddValues)
            {
                data.Add(field, value);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(OddValues))]
    public void A_value_of_any_type_in_any_field_gives_that_fields_default_and_a_bad_copy(string field, string value)
    {
        // Single throws if a name is missing or listed twice, so the field names in the table must
        // stay unique.
        var text = s_fields.Single(f => f.Field == field).File(value);
        File.WriteAllText(FilePath, text);

        var store = SettingsStore.Load(FilePath, _log);

        // An accepted value may well change a setting, as true does for display.fullscreen, so
        // comparing with the defaults would be wrong in this branch.
        if (store.Problems.Count == 0)
        {
            // The value happens to be one the field takes ("true" for a switch, {} for a group): not an odd one here.
            Assert.Contains(value, s_takenValues);
            return;
        }

        // The text sets nothing but the one refused value, so everything must equal the defaults.
        // For keys.right[1] the first key is given too, but as Right, which is its default.
        Assert.True(new GameSettings().SameAs(store.Current), $"{text} changed a setting");
        Assert.Equal(text, File.ReadAllText(BadPath));
        Assert.NotNull(store.Notice);
    }

    [Theory]
    [InlineData("\"1\"")]
    [InlineData("null")]
    [InlineData("true")]
    [InlineData("[1]")]
    [InlineData("{\"v\": 1}")]
    [InlineData("1.5")]
    public void A_version_that_is_not_a_whole_number_is_reported_and_the_rest_still_read(string version)
    {
        // A good volume stands next to the faulty version, to show that a bad version does not
        // make the reader give up on the rest as broken JSON does.
        File.WriteAllText(FilePath, $"{{\"version\": {version}, \"volumes\": {{\"music\": 40}}}}");

        var store = SettingsStore.Load(FilePath, _log);

        Assert.Contains(store.Problems, p => p.StartsWith("version:", StringComparison.Ordinal));
        Assert.Equal(40, store.Current.MusicVolume);
        Assert.True(File.Exists(BadPath));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("/dev/null")]
    public void A_special_file_as_settings_gives_the_defaults_at_once_and_is_left_alone(string kind)
    {
        // Each kind would trouble a plain read in its own way: opening a FIFO waits for a writer,
        // /dev/zero and /dev/urandom never end, and /dev/null looks like an empty file.
        if (kind == "fifo")
        {
            SpecialFiles.MakeFifo(FilePath);
        }
        else
        {
            File.CreateSymbolicLink(FilePath, kind);
        }

        // The load goes through WithoutBlocking because a FIFO that nobody writes to could
        // otherwise hold up the whole test run.
        var store = SpecialFiles.WithoutBlocking(FilePath, () => SettingsStore.Load(FilePath, _log));

        Assert.True(new GameSettings().SameAs(store.Current));
        Assert.Contains("not a regular file", store.Notice, StringComparison.Ordinal);
        Assert.False(File.Exists(BadPath));
        // The special file is still the only entry, so it was neither copied aside nor accompanied
        // by a temporary file.
        Assert.Equal([SettingsFile.FileName], _folder.FileNames());
    }

    [Fact]
    public void Names_and_values_from_the_file_reach_the_log_escaped_and_cut()
    {
        // Written out raw, the line break would start what looks like a separate log entry, and
        // the escape character would reach a terminal as a colour code.
        var forged = "x\n2026-01-01 00:00:00.000 ERROR forged\u001b[31m";
        var longName = new string('n', 5000);
        // Serialising turns the control characters into JSON escapes. The file is therefore valid,
        // and they come back only once the reader has parsed the name.
        var json = System.Text.Json.JsonSerializer.Serialize(forged);
        File.WriteAllText(FilePath, $"{{{json}: 1, \"{longName}\": 2, \"keys\": {{\"up\": [{json}]}}}}");

        var store = SettingsStore.Load(FilePath, _log);

        // Three faults are expected: two unknown settings, one of them 5000 characters long, and
        // one unknown key name for Up.
        Assert.True(store.Problems.Count == 3, string.Join("\n", store.Problems));
        foreach (var line in _sink.Errors.Concat(store.Problems).Append(store.Notice!))
        {
            Assert.DoesNotContain('\n', line);
            Assert.DoesNotContain('\u001b', line);
            // The limit holds for the whole line, so the long name must be cut before it is put
            // into a message.
            Assert.True(line.Length < 400, $"{line.Length} characters: {line[..Math.Min(line.Length, 100)]}");
        }

        // The line break must appear as a backslash followed by n, which keeps the name
        // recognisable to whoever reads the log.
        Assert.Contains(store.Problems, p => p.Contains("x\\n2026", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(".tmp")]
    [InlineData(".bad")]
    public void Files_beside_settings_are_made_new_never_written_through_a_link_placed_there(string suffix)
    {
        var target = _folder.File("victim.txt");
        File.WriteAllText(target, "keep me");
        // The link is placed before the load, at the very path the store will use for its
        // temporary file or its bad copy.
        File.CreateSymbolicLink(FilePath + suffix, target);

        // A damaged file makes both a .bad copy and a clean save.
        File.WriteAllText(FilePath, "{\"volumes\": {\"music\": \"loud\"}}");
        // The load has to get past the link by itself, since the copy and the clean file are both
        // made during this call.
        var store = SettingsStore.Load(FilePath, _log);
        store.Current.MusicVolume = 30;
        Assert.True(store.Save());

        // Writing through the link would have replaced this text with settings or with the damaged
        // file.
        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Equal(30, SettingsStore.Load(FilePath, _log).Current.MusicVolume);
        Assert.False(File.Exists(FilePath + SettingsFile.TemporarySuffix));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_removed_at_the_next_start()
    {
        // The text breaks off in the middle of a name, like a write that was interrupted. There is
        // no settings file beside it.
        File.WriteAllText(FilePath + SettingsFile.TemporarySuffix, "{\"vol");

        SettingsStore.Load(FilePath, _log);

        // An empty folder shows two things: the leftover is gone, and its contents were not taken
        // over as settings.
        Assert.Empty(_folder.FileNames());
    }

    /// <summary>
    /// Serves as the failure message of the round-trip test, so a mismatch shows what was actually
    /// written.
    /// </summary>
    private string SettingsFileText() => File.Exists(FilePath) ? File.ReadAllText(FilePath) : "(no file)";

    /// <summary>Checks "name=value" pairs against the settings; keys=default means every binding is the default one.</summary>
    private static void AssertHolds(GameSettings s, string expected)
    {
        // Pairs are separated by spaces, so neither a name nor an expected value can contain one.
        foreach (var pair in expected.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The cut is made at the first equals sign: "music=40" gives "music" and "40".
            var (name, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            // Every value is compared as text. Switches print as True or False, so the
            // expectations need the capital letter. Scroll speed is held in tenths, which is why a
            // speed of 0.5 in the file is expected as 5. A name not listed throws, so a misspelt
            // expectation cannot pass unnoticed.
            var actual = name switch
            {
                "music" => s.MusicVolume.ToString(CultureInfo.InvariantCulture),
                "vocals" => s.VocalsVolume.ToString(CultureInfo.InvariantCulture),
                "effects" => s.EffectsVolume.ToString(CultureInfo.InvariantCulture),
                "offset" => s.AudioOffsetMs.ToString(CultureInfo.InvariantCulture),
                "cap" => s.FrameCap.ToString(CultureInfo.InvariantCulture),
                "vsync" => s.VSync.ToString(),
                "fullscreen" => s.Fullscreen.ToString(),
                "fps" => s.ShowFps.ToString(),
                "keys" => s.Keys.SameAs(KeyBindings.Defaults()) ? "default" : "custom",
                "left" => s.Keys.Get(0, 0).ToString(),
                "up" => s.Keys.Get(2, 0).ToString(),
                "pause" => s.Keys.Pause.ToString(),
                "rate" => s.RateLink == new GameSettings().RateLink ? "default" : s.RateLink,
                "scroll" => s.ScrollSpeedTenths.ToString(CultureInfo.InvariantCulture),
                "dim" => s.LaneDim.ToString(CultureInfo.InvariantCulture),
                _ => throw new ArgumentException("unknown expectation " + name),
            };
            Assert.True(value == actual, $"{name}: expected {value}, got {actual}");
        }
    }
}
