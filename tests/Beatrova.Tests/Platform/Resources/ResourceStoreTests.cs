/*
 * Exercises ResourceStore, which turns an extensionless path and a requested type into a loaded
 * object or null. The constructor writes a small content tree, then builds the store over it with
 * a log whose lines are kept in memory, so tests can tell a silent miss from a reported failure.
 * Lookups go to the cache and the files first and then to the added providers in order. Further
 * tests cover refused paths, damaged files, clearing the cache and the static Assets entry point.
 */
using Beatrova.Platform.Audio;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Resources;
using Beatrova.Platform.Scene;

namespace Beatrova.Tests.Platform.Resources;

public sealed class ResourceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _logLines = new();
    private readonly DebugLog _log = new();
    /// <summary>
    /// A subfolder of the temp folder rather than the folder itself, which leaves room for files
    /// that lie outside the content but close to it.
    /// </summary>
    private readonly string _content;
    private readonly ResourceStore _store;

    public ResourceStoreTests()
    {
        // The sink is attached before the store exists, so nothing the store logs can be missed by
        // the error counts below.
        _log.AddSink(_logLines);
        _content = Path.Combine(_folder.Path, "content");
        Write("Data/Tutorial/Tutorial-easy.json", "{\"song\":{\"song\":\"Tutorial\"}}");
        Write("Data/Tutorial/notes.txt", "plain text");
        WriteBytes("Sounds/Tutorial/Inst.wav", WavBuilder.Build(1, 2, 44100, 16, WavBuilder.Pcm16(1, 2, 3, 4)));
        // Two pixels in RGBA order: opaque red, then red with alpha 128, so a loader that drops or
        // multiplies alpha would be noticed.
        WriteBytes("Images/Arrow.png", PngBuilder.Rgba(2, 1, [255, 0, 0, 255, 0, 0, 255, 128]));
        // Beside the content folder, not in it: no path may reach it.
        File.WriteAllText(_folder.File("secret.txt"), "outside");
        _store = new ResourceStore(_content, _log);
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Creates the parent folders first, because File.WriteAllText fails when the directory is
    /// missing. Calling it again with the same path overwrites the file, which the cache test uses.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = Path.Combine(_content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private void WriteBytes(string relative, byte[] bytes)
    {
        var path = Path.Combine(_content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    public void A_special_file_in_the_content_folder_reads_as_unreadable_without_waiting(string kind)
    {
        // Written with .json but requested without an extension, so the store finds it by its
        // normal search and has to judge the file type before reading.
        var path = Path.Combine(_content, "Data", "Tutorial", "Stuck.json");
        if (kind == "fifo")
        {
            SpecialFiles.MakeFifo(path);
        }
        else
        {
            File.CreateSymbolicLink(path, kind);
        }

        // The store turns the refusal into null plus an error line, so game code calling Load sees
        // an absent resource and no exception.
        var text = SpecialFiles.WithoutBlocking(path, () => _store.Load<TextAsset>("Data/Tutorial/Stuck"));

        Assert.Null(text);
        Assert.Contains(_logLines.Errors, e => e.Contains("not a regular file", StringComparison.Ordinal));
    }

    [Fact]
    public void Paths_match_ignoring_letter_case_and_give_the_same_object()
    {
        var inst = _store.Load<AudioClip>("Sounds/Tutorial/Inst");
        var lower = _store.Load<AudioClip>("sounds/tutorial/inst");
        var upper = _store.Load<AudioClip>("SOUNDS/TUTORIAL/INST");

        Assert.NotNull(inst);
        // Being the same instance, not merely equal, shows that the three spellings share one
        // cache entry.
        Assert.Same(inst, lower);
        Assert.Same(inst, upper);
        Assert.Equal("Inst", inst.Name);
        Assert.Equal([1, 2, 3, 4], inst.Samples.ToArray());

        // A fresh store, first asked in another spelling, still finds the file.
        var other = new ResourceStore(_content, _log);
        // The name follows the spelling on disk, not the one in the request. With an empty cache
        // this store has to match the folders and the file without regard to case, even on a
        // case-sensitive file system.
        Assert.Equal("Tutorial-easy", other.Load<TextAsset>("data/TUTORIAL/tutorial-EASY")?.Name);
        Assert.Empty(_logLines.Errors);
    }

    [Fact]
    public void Text_comes_from_json_and_txt_files_named_as_on_disk()
    {
        var chart = _store.Load<TextAsset>("Data/Tutorial/Tutorial-easy");
        Assert.NotNull(chart);
        Assert.Equal("Tutorial-easy", chart.Name);
        Assert.Equal("{\"song\":{\"song\":\"Tutorial\"}}", chart.Text);
        // Requested as "Notes" while the file is notes.txt; the next assertion shows the name
        // keeps the lower-case spelling.
        Assert.Equal("plain text", _store.Load<TextAsset>("Data/Tutorial/Notes")?.Text);
        Assert.Equal("notes", _store.Load<TextAsset>("Data/Tutorial/Notes")?.Name);

        // Only the asked-for type: a chart is no clip, a clip is no text.
        Assert.Null(_store.Load<AudioClip>("Data/Tutorial/Tutorial-easy"));
        Assert.Null(_store.Load<TextAsset>("Sounds/Tutorial/Inst"));
        Assert.Null(_store.Load<TextAsset>("Data/Tutorial/Tutorial-hard"));
        Assert.Null(_store.Load<TextAsset>("Data/Tutorial"));
        // A wrong type, a missing file and a folder are ordinary misses: they give null and leave
        // no error line, unlike a refused path.
        Assert.Empty(_logLines.Errors);
    }

    [Fact]
    public void Pictures_load_as_textures_and_sprites_sharing_one_texture()
    {
        var texture = _store.Load<Texture2D>("Images/Arrow");
        var sprite = _store.Load<Sprite>("images/arrow");

        Assert.NotNull(texture);
        Assert.Equal((2, 1), (texture.Width, texture.Height));
        Assert.Equal([255, 0, 0, 255, 0, 0, 255, 128], texture.Pixels);
        Assert.NotNull(sprite);
        // The sprite wraps the cached texture instead of decoding the picture again, and its
        // rectangle covers the full 2 by 1 pixels.
        Assert.Same(texture, sprite.Texture);
        Assert.Equal(new RectF(0, 0, 2, 1), sprite.Rect);
        Assert.Same(sprite, _store.Load<Sprite>("Images/Arrow"));
    }

    /// <summary>
    /// Refusal depends on the form of the path, not on where it ends up:
    /// "./Data/Tutorial/Tutorial-easy" and "Data/./Tutorial/Tutorial-easy" would resolve to a real
    /// file inside the folder and are refused all the same. The other rows cover parent steps,
    /// rooted and home paths, drive and scheme prefixes, backslashes, control characters, empty
    /// segments, trailing spaces or dots, blank or null input and excessive length.
    /// </summary>
    public static TheoryData<string?> RefusedPaths => new()
    {
        "../secret",
        "Data/../../secret",
        "Data/Tutorial/../../../secret",
        "..",
        "./Data/Tutorial/Tutorial-easy",
        "Data/./Tutorial/Tutorial-easy",
        "/etc/passwd",
        "//server/share/x",
        "~/secret",
        "C:/Windows/win",
        "C:secret",
        "file:../secret",
        "Data\\Tutorial\\Tutorial-easy",
        "..\\secret",
        "Data/Tutorial/Tutorial-easy\0.png",
        "Data/Tutorial/\nTutorial-easy",
        "Data//Tutorial/Tutorial-easy",
        "Data/Tutorial/",
        "Data/Tutorial/Tutorial-easy ",
        "Data/Tutorial/Tutorial-easy.",
        "",
        "   ",
        null,
        new string('a', 500),
    };

    [Theory]
    [MemberData(nameof(RefusedPaths))]
    public void Paths_that_could_leave_the_content_folder_are_refused_with_one_error_line(string? path)
    {
        Assert.Null(_store.Load<TextAsset>(path!));
        Assert.Null(_store.Load<AudioClip>(path!));

        // Two loads give two lines, so a refusal is logged per call and not remembered, whichever
        // type was requested.
        Assert.Equal(2, _logLines.Errors.Count);
        Assert.All(_logLines.Errors, l => Assert.StartsWith("Resources: refused path", l));
        // The NUL in one of the rows must not reach the log as a raw character.
        Assert.All(_logLines.Errors, l => Assert.DoesNotContain('\0', l));
    }

    [Fact]
    public void A_name_built_from_outside_input_cannot_climb_out()
    {
        // As the chart reader builds it: "Data/" + name + "/" + name + suffix.
        var name = "../../secret";
        // Becomes "Data/../../secret/../../secret"; the next line gives the shorter
        // "Data/../../secret". Both must be refused as a whole, whatever prefix the caller put in
        // front.
        Assert.Null(_store.Load<TextAsset>("Data/" + name + "/" + name));
        Assert.Null(_store.Load<TextAsset>("Data/" + ".." + "/" + ".." + "/secret"));
        Assert.Equal(2, _logLines.Errors.Count);
    }

    [Fact]
    public void Files_on_disk_come_before_generated_resources()
    {
        // Counts factory runs, which shows that adding a factory does not run it.
        var made = 0;
        var generated = new MemoryResourceProvider();
        generated.Add("Sounds/Tutorial/Inst", () =>
        {
            made++;
            return AudioClip.Silent("generated inst", 1f);
        });
        generated.Add("Sounds/Tutorial/Voices", () =>
        {
            made++;
            return AudioClip.Silent("generated voices", 1f);
        });
        _store.AddProvider(generated);

        // Inst.wav exists on disk, so its factory stays unused. Voices has no file and falls
        // through to the provider, where the clip keeps the name given by its factory.
        Assert.Equal("Inst", _store.Load<AudioClip>("Sounds/Tutorial/Inst")?.Name);
        var voices = _store.Load<AudioClip>("sounds/tutorial/voices");
        Assert.Equal("generated voices", voices?.Name);
        Assert.Same(voices, _store.Load<AudioClip>("Sounds/Tutorial/Voices"));
        // Only the one that was needed was made, and only once.
        Assert.Equal(1, made);
    }

    [Fact]
    public void Providers_hold_any_type_and_are_asked_in_order()
    {
        var template = new Template("Vela", () => new GameObject("Vela", active: false));
        var first = new MemoryResourceProvider();
        var second = new MemoryResourceProvider();
        first.Add("Characters/Vela", template);
        second.Add("Characters/Vela", new Template("Other", () => new GameObject("Other", active: false)));
        // Shares its path with the template above; entries are told apart by type as well as path,
        // hence the count of 2 at the end.
        second.Add("Characters/Vela", new TextAsset("Vela", "{}"));
        _store.AddProvider(first);
        _store.AddProvider(second);

        Assert.Same(template, _store.Load<Template>("characters/vela"));
        // The first provider has this path only as a Template, so a type mismatch there does not
        // end the search and the second provider answers.
        Assert.Equal("{}", _store.Load<TextAsset>("Characters/Vela")?.Text);
        Assert.Null(_store.Load<AudioClip>("Characters/Vela"));
        // Any entry satisfies object, so provider order decides and the first provider's template
        // wins.
        Assert.Same(template, _store.Load<object>("Characters/Vela"));
        // A bad path at registration throws, whereas the same kind of path at Load is logged and
        // gives null.
        Assert.Throws<ArgumentException>(() => first.Add("../x", template));
        Assert.Equal(2, second.Count);
    }

    [Fact]
    public void A_damaged_file_is_reported_once_and_a_generated_one_stands_in()
    {
        // Both files start with a plausible signature but hold no usable audio, so they are found
        // by name and fail in decoding.
        WriteBytes("Sounds/Bramble/Inst.ogg", "OggS not really"u8.ToArray());
        WriteBytes("Sounds/Bramble/Voices.wav", "RIFF\0\0\0\0WAVE"u8.ToArray());
        var generated = new MemoryResourceProvider();
        generated.Add("Sounds/Bramble/Inst", AudioClip.Silent("generated", 2f));
        _store.AddProvider(generated);

        Assert.Equal("generated", _store.Load<AudioClip>("Sounds/Bramble/Inst")?.Name);
        Assert.Null(_store.Load<AudioClip>("Sounds/Bramble/Voices"));
        // The repeated load must add no line: the total of 2 is one for Inst.ogg and one for
        // Voices.wav.
        Assert.Null(_store.Load<AudioClip>("Sounds/Bramble/Voices"));

        Assert.Equal(2, _logLines.Errors.Count);
        Assert.Contains(_logLines.Errors, l => l.Contains("Inst.ogg", StringComparison.Ordinal));
        Assert.Contains(_logLines.Errors, l => l.Contains("Voices.wav", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_factory_is_an_error_line_not_a_crash()
    {
        var generated = new MemoryResourceProvider();
        // The type argument is spelled out because a lambda that only throws gives the compiler no
        // return type to infer.
        generated.Add<AudioClip>("Sounds/Broken/Inst", () => throw new InvalidOperationException("synth failed"));
        _store.AddProvider(generated);

        Assert.Null(_store.Load<AudioClip>("Sounds/Broken/Inst"));
        Assert.Contains("synth failed", Assert.Single(_logLines.Errors));
    }

    [Fact]
    public void Clearing_the_cache_reads_changed_files_again()
    {
        var before = _store.Load<TextAsset>("Data/Tutorial/notes");
        Write("Data/Tutorial/notes.txt", "changed");
        // The file has changed on disk, yet the cached object is returned until ClearCache is
        // called.
        Assert.Same(before, _store.Load<TextAsset>("Data/Tutorial/notes"));

        _store.ClearCache();
        Assert.Equal(0, _store.CachedCount);
        Assert.Equal("changed", _store.Load<TextAsset>("Data/Tutorial/notes")?.Text);
    }

    [Fact]
    public void The_content_folder_is_found_from_below_and_the_facade_reads_the_current_engine()
    {
        var deep = Path.Combine(_folder.Path, "bin", "Debug", "net10.0");
        Directory.CreateDirectory(deep);
        // The search climbs from the starting folder through its parents, three levels up here,
        // until it meets the content folder. The next line starts inside the content folder and
        // must return that folder itself.
        Assert.Equal(_content, ResourceStore.FindContentFolder(deep));
        Assert.Equal(_content, ResourceStore.FindContentFolder(_content + "/Data"));

        // A store without a folder is valid: loads give null instead of throwing.
        var noStore = new ResourceStore(null, _log);
        Assert.Null(noStore.Load<TextAsset>("Data/Tutorial/Tutorial-easy"));

        using var host = new TestHost();
        // Assets holds no store of its own here; it answers from the engine of the running host,
        // so the assignment must come before the calls, which then follow the same path rules.
        host.Engine.Resources = _store;
        Assert.Equal("Tutorial-easy", Assets.Load<TextAsset>("Data/Tutorial/Tutorial-easy")?.Name);
        Assert.Null(Assets.Load<TextAsset>("../secret"));
    }
}
