/*
 * Checks that text from charts, callers and addresses cannot steer the game to files, programs or
 * log output it should not reach. The constructor puts a real ResourceStore over a temporary
 * content folder, with readable decoys outside it and a recording provider behind it. Path tests
 * then look for three signs together: nothing is returned, the provider was never asked, and the
 * log names a refused path. The last tests build their own log, since they cover links and server
 * addresses and not the store.
 */
using Beatrova.Game.Core;
using Beatrova.Game.Runtime;
using Beatrova.Game.SongData;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Device;
using Beatrova.Platform.Log;
using Beatrova.Platform.Resources;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Sdk;
using Beatrova.Platform.Sdk.RemoteConfig;
using Beatrova.Platform.Storage;

namespace Beatrova.Tests.Game.SongData;

/// <summary>
/// Names, chart values, links and remote answers come from outside the code: they stay data.
/// A path built from a name never leaves the content folder, a link opened is a web link, and
/// no log line carries a secret from an address.
/// </summary>
public sealed class OutsideInputTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly TempFolder _root = new();
    private readonly RecordingProvider _provider = new();
    private readonly ResourceStore _store;
    private readonly ReadData _data;

    public OutsideInputTests()
    {
        // content/ inside the root; the root itself is "outside", and holds charts and audio a
        // path that escaped would find.
        var content = Directory.CreateDirectory(Path.Combine(_root.Path, "content")).FullName;
        // The store writes to the fixture engine's log, so its refusals appear in _game.Errors,
        // where the tests count them.
        _store = new ResourceStore(content, _game.Host.Engine.Log);
        _store.AddProvider(_provider);
        // The engine takes this store before the reader is created, so that loads made through the
        // game classes meet the same path check as direct ones.
        _game.Host.Engine.Resources = _store;
        _data = _game.CreateReadData();

        var chart = ChartText.Of("x", (true, ChartText.Lane(0, 100)));
        // The decoys are valid charts under all three difficulty file names. A name that got out
        // could therefore read a song, and a refusal cannot be mistaken for a file that was merely
        // absent.
        foreach (var dir in new[] { "", "x", "Data", Path.Combine("Data", "x") })
        {
            Directory.CreateDirectory(Path.Combine(_root.Path, dir));
            File.WriteAllText(Path.Combine(_root.Path, dir, "x.json"), chart);
            File.WriteAllText(Path.Combine(_root.Path, dir, "x-easy.json"), chart);
            File.WriteAllText(Path.Combine(_root.Path, dir, "x-hard.json"), chart);
        }

        // This chart lies where a proper name leads, and shows that the store does read from the
        // content folder.
        Directory.CreateDirectory(Path.Combine(content, "Data", "Inside"));
        File.WriteAllText(Path.Combine(content, "Data", "Inside", "Inside.json"), ChartText.Of("Inside", (true, ChartText.Lane(0, 100))));
    }

    public void Dispose()
    {
        _game.Dispose();
        _root.Dispose();
    }

    /// <summary>
    /// Besides plain climbing, the names cover a climb that starts in a real folder, rooted and
    /// drive paths, a backslash, a NUL character, a trailing slash and a leading space. The last
    /// two climb nowhere but are refused as well.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("../../x")]
    [InlineData("..")]
    [InlineData("Inside/../../x")]
    [InlineData("/x")]
    [InlineData("x/../../../x")]
    [InlineData("..\\x")]
    [InlineData("C:x")]
    [InlineData("x\0")]
    [InlineData("x/")]
    [InlineData(" x")]
    public void A_song_name_that_would_leave_the_content_folder_is_refused(string songName)
    {
        foreach (var mode in new[] { SongMode.NORMAL, SongMode.HARD, SongMode.CRAZY })
        {
            var ex = Assert.Throws<ChartReadException>(() => _data.GetSongFromData(songName, mode));
            // The caller sees the same error as for a chart that does not exist; only the log
            // tells that the path was refused.
            Assert.Contains("no chart resource", ex.Message, StringComparison.Ordinal);
        }

        Assert.Empty(_data.m_Songs);
        Assert.Empty(_provider.Requests);
        // One refusal for each of the three modes. xUnit builds a new instance for every case, so
        // the count starts from zero.
        Assert.Equal(3, _game.Errors.Count(l => l.StartsWith("Resources: refused path", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_song_name_inside_the_content_folder_still_reads()
    {
        var song = _data.GetSongFromData("Inside", SongMode.HARD);

        Assert.Equal("Inside", song.songName);
        // An accepted name logs nothing, so the refusals counted in the other tests come from
        // their names and not from the setup.
        Assert.Empty(_game.Errors);
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("../../x")]
    [InlineData("Inside/../../../x")]
    public void A_chart_whose_own_name_climbs_out_finds_no_audio_outside(string chartSongName)
    {
        // The audio paths are built from the chart's own "song" value, which is the chart's text.
        foreach (var dir in new[] { Path.Combine(_root.Path, "x"), _root.Path })
        {
            // Real, playable audio: 800 silent samples at 8,000 a second, a tenth of a second. If
            // a path escaped, the load would have something to return.
            File.WriteAllBytes(Path.Combine(dir, "Inst.wav"), WavBuilder.Build(1, 1, 8000, 16, WavBuilder.Pcm16(new short[800])));
            File.WriteAllBytes(Path.Combine(dir, "Voices.wav"), WavBuilder.Build(1, 1, 8000, 16, WavBuilder.Pcm16(new short[800])));
        }

        var song = new Song { songName = chartSongName };

        Assert.Null(song.GetSongInst());
        Assert.Null(song.GetSongVoice());
        Assert.Null(_store.Load<AudioClip>("Sounds/" + chartSongName + "/Inst"));
        Assert.Empty(_provider.Requests);
        // One refusal each for the instrumental, the vocals and the direct load. All three give
        // null and do not throw.
        Assert.Equal(3, _game.Errors.Count(l => l.StartsWith("Resources: refused path", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("../Firstlight")]
    [InlineData("Firstlight/../../x")]
    [InlineData("../../x")]
    public void The_conductor_builds_no_audio_path_from_a_chart_name_that_climbs_out(string chartSongName)
    {
        using var match = new MatchFixture();
        match.AddSong("Firstlight", SongMode.HARD, 20, (true, ChartText.Lane(0, 1000)));
        // The chart is filed under the harmless name Probe, so it reads normally; the climbing
        // name is only in its text.
        match.Resources.AddText(ReadData.GetChartPath("Probe", SongMode.HARD), ChartText.Of(chartSongName, (true, ChartText.Lane(0, 1000))));
        // Requests made while setting up are dropped, so the check below sees only what this start
        // asks for.
        match.Resources.Requests.Clear();

        Assert.False(match.Start("Probe", SongMode.HARD));

        Assert.DoesNotContain(match.Resources.Requests, p => p.StartsWith("Sounds/", StringComparison.Ordinal));
        // Setup stops at the catalogue lookup, which comes before an audio path is built. The good
        // song is started last because it does ask for audio.
        Assert.Contains("has no catalogue row", match.Conductor.LastSetupError, StringComparison.Ordinal);
        Assert.True(match.Start("Firstlight", SongMode.HARD));
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("../../Data/x/x")]
    [InlineData("/etc/passwd")]
    public void An_opponent_template_name_that_climbs_out_is_never_asked_for(string prefabName)
    {
        var prefabs = GameFixture.Create<PrefabManager>("PrefabManager");

        Assert.Null(prefabs.GetBossPrefab(prefabName));
        Assert.Empty(_provider.Requests);
        Assert.Contains(_game.Errors, l => l.StartsWith("Resources: refused path", StringComparison.Ordinal));

        // The provider makes a template for whatever path reaches it, so the null above can only
        // come from the refusal. A normal name gets through, and its request is the only one
        // recorded.
        Assert.NotNull(prefabs.GetBossPrefab("Vela"));
        Assert.Equal(["Characters/Vela"], _provider.Requests);
    }

    [Fact]
    public void A_refused_link_is_logged_on_one_printable_line()
    {
        var log = new DebugLog();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var started = new List<System.Diagnostics.ProcessStartInfo>();
        // The launcher is replaced by a callback that records and reports success, so a link that
        // slipped through would show in the list and no program would start.
        var device = new DesktopDeviceServices(DataFolders.UnderDirectory(_root.Path), log, info =>
        {
            started.Add(info);
            return true;
        });

        Assert.False(device.OpenUrl("https://example.com/\nERROR forged line"));
        Assert.False(device.OpenUrl("file:///etc/passwd"));

        Assert.Empty(started);
        Assert.Equal(2, lines.Errors.Count);
        Assert.All(lines.Errors, l => Assert.DoesNotContain('\n', l));
        // The text after the line break is kept on the same line, so the log still shows what was
        // asked for.
        Assert.Contains("forged", lines.Errors[0], StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_server_address_with_a_user_and_password_is_logged_without_them()
    {
        var log = new DebugLog();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        using var server = new TinyHttpServer(_ => new TinyHttpServer.Reply(500, "oops"));
        using var db = SdkDatabase.OpenFile(Path.Combine(_root.Path, "prefs.db"));
        // The user and password are spliced into the test server's own address, so the request
        // still reaches it and its 500 reply forces an error that mentions the address.
        var address = server.Url("/config.json?key=TOPSECRET").Replace("http://", "http://agent:HUNTER2@", StringComparison.Ordinal);
        using var remote = new RemoteConfigService(db, new ManualClock(), log, new RemoteConfigSettings { ServerUrl = address }, null);

        var fetch = remote.FetchAsync(TimeSpan.Zero);
        await Assert.ThrowsAnyAsync<Exception>(() => fetch);

        Assert.Contains(lines.Errors, l => l.Contains("HTTP 500 from http://127.0.0.1:", StringComparison.Ordinal));
        // The search covers every line and not just the errors, because a secret in an ordinary
        // message would leak just as well.
        Assert.DoesNotContain(lines.Lines, l => l.Contains("HUNTER2", StringComparison.Ordinal) || l.Contains("agent", StringComparison.Ordinal));
        Assert.DoesNotContain(lines.Lines, l => l.Contains("TOPSECRET", StringComparison.Ordinal));
    }

    /// <summary>A provider that would make anything it is asked for; it records what it was asked.</summary>
    private sealed class RecordingProvider : IResourceProvider
    {
        public List<string> Requests { get; } = new();

        public T? Load<T>(string path)
            where T : class
        {
            Requests.Add(path);
            // Only Template requests get an object; text and audio requests are recorded and
            // answered with null.
            return typeof(T) == typeof(Template) ? new Template(path, () => new GameObject(path)) as T : null;
        }
    }
}
