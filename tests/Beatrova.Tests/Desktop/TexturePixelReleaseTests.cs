/*
 * Tests when a texture may drop its pixels from memory and how it gets them back. A texture built
 * with a read-back callback releases its array after TextureCache has uploaded it, and calls the
 * callback when the pixels are next needed, whether by a new upload, an opacity check or direct
 * access. Textures without a callback, or changed since they were made, must keep theirs. The last
 * tests run the same rule on real art pages, whose source is a cache folder on disk or a fresh
 * rendering.
 */
using Beatrova.Content.Art;
using Beatrova.Desktop.Graphics;
using Beatrova.Platform.Graphics;

namespace Beatrova.Tests.Desktop;

public sealed class TexturePixelReleaseTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each run starts with its own empty cache path
    /// and must render its art first.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "beatrova-release-tests-" + Guid.NewGuid().ToString("N"));
    private readonly UploadLog _gpu = new();

    public void Dispose()
    {
        // Most of these tests never create the folder, and Directory.Delete throws when it is
        // missing.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void An_uploaded_texture_that_can_read_back_lets_its_pixels_go_and_reads_them_once_for_the_next_upload()
    {
        var reads = 0;
        var t = new Texture2D("page", 1, 1, [200, 100, 50, 128], () =>
        {
            reads++;
            return [200, 100, 50, 128];
        });
        // With an idle limit of 2 and a sweep every frame, the five empty frames below are enough
        // to unload the texture.
        var cache = new TextureCache(_gpu) { IdleFramesBeforeUnload = 2, SweepInterval = 1 };
        cache.BeginFrame();
        cache.Get(t);
        Assert.False(t.HasPixels);
        // The first upload uses the array given to the constructor, so the callback has not run
        // yet.
        Assert.Equal(0, reads);

        // Unloaded while idle, then drawn again: the upload is of the same pixels, read back once.
        for (var f = 0; f < 5; f++)
        {
            cache.BeginFrame();
        }

        Assert.Equal(0, cache.Count);
        cache.Get(t);
        Assert.Equal(1, reads);
        Assert.False(t.HasPixels);
        Assert.Equal(["100,50,25,128", "100,50,25,128"], _gpu.Uploads);
    }

    [Fact]
    public void Pixels_without_a_way_back_or_changed_by_the_game_are_never_let_go()
    {
        var plain = new Texture2D("plain", 1, 1, [1, 2, 3, 255]);
        // This one has a callback and could be released; only the later change takes that away.
        // Alpha 255 leaves colours as they are, so the log shows the raw bytes.
        var changed = new Texture2D("changed", 1, 1, [1, 2, 3, 255], () => [1, 2, 3, 255]);
        var cache = new TextureCache(_gpu);
        cache.BeginFrame();
        cache.Get(plain);
        cache.Get(changed);
        Assert.True(plain.HasPixels);
        Assert.False(plain.ReleasePixels());

        // Once changed, reading back would bring the old picture: the change stays in memory.
        changed.Pixels[0] = 9;
        changed.MarkChanged();
        cache.Get(changed);
        Assert.False(changed.CanReleasePixels);
        Assert.True(changed.HasPixels);
        Assert.Equal(9, changed.Pixels[0]);
        // The id was already written once, so this write is logged as an update, and it must carry
        // the changed 9 rather than the callback's 1.
        Assert.Equal("9,2,3,255", _gpu.Updates[^1]);
    }

    [Fact]
    public void A_full_screen_check_reads_let_go_pixels_and_lets_them_go_again()
    {
        var t = new Texture2D("page", 2, 1, [1, 2, 3, 255, 1, 2, 3, 255], () => [1, 2, 3, 255, 1, 2, 3, 255]);
        // Released by hand, so IsOpaque can only answer by reading the pixels back.
        t.ReleasePixels();
        Assert.True(new CoverCulling().IsOpaque(t));
        Assert.False(t.HasPixels);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_art_page_let_go_reads_back_the_same_pixels_from_the_cache_or_drawn_again_when_the_file_is_gone(bool removeFile)
    {
        var art = new ArtLibrary(new ArtLibraryOptions { CacheDirectory = _dir });
        var page = art.GroupTextures(ArtNames.PlayGroup)[0];
        // A copy is needed to compare with, since the page gives up its own array on the next
        // line.
        var original = page.Pixels.ToArray();
        Assert.True(page.ReleasePixels());
        if (removeFile)
        {
            // Without its atlas files the page cannot be read from disk, so touching Pixels has to
            // render the sheet again.
            foreach (var file in Directory.GetFiles(art.CacheFolder!, "atlas-play-*.png"))
            {
                File.Delete(file);
            }
        }

        Assert.True(page.Pixels.AsSpan().SequenceEqual(original));
        // The first rendering filled the cache. Reading the file back adds none, while the deleted
        // file costs a second one.
        Assert.Equal(removeFile ? 2 : 1, art.Stats.SheetsRendered);
    }

    [Fact]
    public void Art_without_a_cache_folder_keeps_its_pixels()
    {
        var page = new ArtLibrary().GroupTextures(ArtNames.PlayGroup)[0];
        Assert.False(page.ReleasePixels());
        Assert.True(page.HasPixels);
    }

    private sealed class UploadLog : IGpuTextures
    {
        /// <summary>
        /// Ids only count up, so a texture created again after an unload gets an unwritten id and
        /// its pixels are logged as an upload, not an update.
        /// </summary>
        private uint _next = 1;

        public List<string> Uploads { get; } = new();

        public List<string> Updates { get; } = new();

        private readonly HashSet<uint> _written = new();

        public uint Create(int width, int height) => _next++;

        // The first pixels written into a new texture are its upload; later ones update it.
        public void WriteRows(uint id, int y, int width, int rows, ReadOnlySpan<byte> rgba) =>
            (_written.Add(id) ? Uploads : Updates).Add(string.Join(',', rgba.ToArray()));

        public void SetSmooth(uint id, bool smooth)
        {
        }

        public void Unload(uint id)
        {
        }
    }
}
