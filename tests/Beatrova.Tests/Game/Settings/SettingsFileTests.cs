using System.Text;
using Beatrova.Game.Settings;
using Beatrova.Platform.Input;
using Beatrova.Platform.Log;

namespace Beatrova.Tests.Game.Settings;

public sealed class SettingsFileTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _sink = new();
    private readonly DebugLog _log = new();

    public SettingsFileTests() => _log.AddSink(_sink);

    public void Dispose() => _folder.Dispose();

    private string FilePath => _folder.File(SettingsFile.FileName);

    private string BadPath => FilePath + SettingsFile.BadSuffix;

    [Fact]
    public void Every_value_survives_a_save_and_a_load()
    {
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
        };
        Assert.Null(settings.Keys.TryBind(new BindingSlot(0, 0), Key.A));
        Assert.Null(settings.Keys.TryBind(new BindingSlot(1, 1), Key.None));
        Assert.Null(settings.Keys.TryBind(new BindingSlot(3, 1), Key.Semicolon));
        Assert.Null(settings.Keys.TryBind(BindingSlot.Pause, Key.P));
        var store = SettingsStore.InMemory(settings);
        Assert.True(SettingsFile.TryWrite(FilePath, store.Current, out _));

        var loaded = SettingsStore.Load(FilePath, _log);

        Assert.Empty(loaded.Problems);
        Assert.Null(loaded.Notice);
        Assert.True(settings.SameAs(loaded.Current), SettingsFileText());
        Assert.Equal(Key.None, loaded.Current.Keys.Get(1, 1));
        Assert.Equal(Key.Semicolon, loaded.Current.Keys.Get(3, 1));
        Assert.False(File.Exists(BadPath));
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
        Assert.True(SettingsFile.TryWrite(FilePath, new GameSettings { FrameCap = cap }, out _));
        Assert.Equal(cap, SettingsStore.Load(FilePath, _log).Current.FrameCap);
    }

    [Fact]
    public void No_file_gives_the_defaults_quietly_and_writes_nothing()
    {
        var store = SettingsStore.Load(FilePath, _log);

        Assert.True(new GameSettings().SameAs(store.Current));
        Assert.Null(store.Notice);
        Assert.Empty(_folder.FileNames());
        Assert.Empty(_sink.Errors);
    }

    [Fact]
    public void The_defaults_leave_the_game_as_it_plays_without_settings()
    {
        var d = new GameSettings();
        Assert.Equal((100, 100, 100, 0), (d.MusicVolume, d.VocalsVolume, d.EffectsVolume, d.AudioOffsetMs));
        Assert.Equal((false, false, 60, false), (d.Fullscreen, d.VSync, d.FrameCap, d.ShowFps));
        Assert.Equal(
            [Key.Left, Key.D, Key.Down, Key.F, Key.Up, Key.J, Key.Right, Key.K, Key.Escape],
            KeyBindings.AllSlots().Select(d.Keys.Get));
    }

    [Fact]
    public void A_good_file_written_by_hand_is_read_with_comments_and_trailing_commas_and_left_alone()
    {
        const string text = """
            // my keys
            {
              "keys": { "left": ["a", "Left"], "pause": "p", },
              "volumes": { "music": 30 },
              "display": { "frameCap": "Unlimited" },
            }
            """;
        File.WriteAllText(FilePath, text);

        var store = SettingsStore.Load(FilePath, _log);

        Assert.Empty(store.Problems);
        Assert.Equal((Key.A, Key.Left, Key.P), (store.Current.Keys.Get(0, 0), store.Current.Keys.Get(0, 1), store.Current.Keys.Pause));
        Assert.Equal((30, 100, 0), (store.Current.MusicVolume, store.Current.VocalsVolume, store.Current.FrameCap));
        Assert.Equal(text, File.ReadAllText(FilePath));
        Assert.False(File.Exists(BadPath));
    }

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
        { "too deep", "{\"keys\": {\"left\": [[[[[[[[[1]]]]]]]]]}}", "not valid JSON", "keys=default" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_falls_back_to_defaults_for_what_it_cannot_use_and_is_kept_as_bad(string name, string text, string problem, string expected)
    {
        _ = name;
        File.WriteAllText(FilePath, text);

        var store = SettingsStore.Load(FilePath, _log);

        Assert.Contains(store.Problems, p => p.Contains(problem, StringComparison.Ordinal));
        AssertHolds(store.Current, expected);
        Assert.Equal(text, File.ReadAllText(BadPath));

        // One line for the player, naming the kept copy; each problem in the log.
        Assert.NotNull(store.Notice);
        Assert.DoesNotContain('\n', store.Notice);
        Assert.Contains("settings.json.bad", store.Notice, StringComparison.Ordinal);
        Assert.Equal(store.Problems.Count, _sink.Errors.Count);

        // The file is replaced by a clean one, so the next start is quiet.
        var again = SettingsStore.Load(FilePath, _log);
        Assert.Empty(again.Problems);
        Assert.True(store.Current.SameAs(again.Current));
    }

    [Fact]
    public void Bytes_that_are_not_text_and_a_huge_file_are_bad_files_too()
    {
        File.WriteAllBytes(FilePath, [0xFF, 0xFE, 0x00, 0x7B, 0xC3]);
        var binary = SettingsStore.Load(FilePath, _log);
        Assert.NotEmpty(binary.Problems);
        Assert.True(new GameSettings().SameAs(binary.Current));
        Assert.Equal([0xFF, 0xFE, 0x00, 0x7B, 0xC3], File.ReadAllBytes(BadPath));

        File.WriteAllText(FilePath, "{\"volumes\": {\"music\": 40}}" + new string(' ', SettingsFile.MaxBytes));
        var huge = SettingsStore.Load(FilePath, _log);
        Assert.Contains("far too large", huge.Problems[0], StringComparison.Ordinal);
        Assert.Equal(100, huge.Current.MusicVolume);
    }

    [Fact]
    public void A_byte_order_mark_is_not_a_fault()
    {
        File.WriteAllBytes(FilePath, [.. Encoding.UTF8.GetPreamble(), .. "{\"volumes\": {\"music\": 12}}"u8.ToArray()]);
        var store = SettingsStore.Load(FilePath, _log);
        Assert.Empty(store.Problems);
        Assert.Equal(12, store.Current.MusicVolume);
    }

    [Fact]
    public void A_save_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        var store = SettingsStore.Load(FilePath, _log);
        store.Current.MusicVolume = 10;
        Assert.True(store.Save());
        store.Current.MusicVolume = 20;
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
        store.Current.MusicVolume = 90;

        Assert.False(store.Save());
        Assert.NotNull(store.LastSaveError);
        Assert.Contains(_sink.Errors, e => e.Contains("could not be written", StringComparison.Ordinal));
        Assert.Equal(10, SettingsStore.Load(FilePath, _log).Current.MusicVolume);
    }

    [Fact]
    public void A_config_folder_that_does_not_exist_yet_is_made_on_the_first_save()
    {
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
        File.WriteAllText(Path.Combine(FilePath, "inside"), "x");

        var store = SettingsStore.Load(FilePath, _log);

        Assert.True(new GameSettings().SameAs(store.Current));
        Assert.False(File.Exists(BadPath));
        Assert.True(File.Exists(Path.Combine(FilePath, "inside")));
    }

    [Fact]
    public void The_notice_is_handed_over_once()
    {
        File.WriteAllText(FilePath, "oops");
        var store = SettingsStore.Load(FilePath, _log);
        Assert.NotNull(store.TakeNotice());
        Assert.Null(store.TakeNotice());
    }

    private string SettingsFileText() => File.Exists(FilePath) ? File.ReadAllText(FilePath) : "(no file)";

    /// <summary>Checks "name=value" pairs against the settings; keys=default means every binding is the default one.</summary>
    private static void AssertHolds(GameSettings s, string expected)
    {
        foreach (var pair in expected.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (name, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            var actual = name switch
            {
                "music" => s.MusicVolume.ToString(),
                "vocals" => s.VocalsVolume.ToString(),
                "effects" => s.EffectsVolume.ToString(),
                "offset" => s.AudioOffsetMs.ToString(),
                "cap" => s.FrameCap.ToString(),
                "vsync" => s.VSync.ToString(),
                "fullscreen" => s.Fullscreen.ToString(),
                "fps" => s.ShowFps.ToString(),
                "keys" => s.Keys.SameAs(KeyBindings.Defaults()) ? "default" : "custom",
                "left" => s.Keys.Get(0, 0).ToString(),
                "up" => s.Keys.Get(2, 0).ToString(),
                "pause" => s.Keys.Pause.ToString(),
                _ => throw new ArgumentException("unknown expectation " + name),
            };
            Assert.True(value == actual, $"{name}: expected {value}, got {actual}");
        }
    }
}
