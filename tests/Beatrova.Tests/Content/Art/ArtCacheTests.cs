/*
 * Exercises the disk cache of ArtLibrary, its behaviour under concurrent requests, and the PNG
 * codec. Most tests build one library to fill a folder and a second over the same folder to stand
 * for the next start, then compare the render and cache counters. Sprites from the two libraries
 * are compared by geometry and pixels through AssertSame, since they are separate objects.
 */
using Beatrova.Content.Art;
using Beatrova.Platform.Graphics;

namespace Beatrova.Tests.Content.Art;

public sealed class ArtCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own folder and
    /// starts with an empty cache.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "beatrova-art-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, so a test that never created it must
        // skip the call.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private ArtLibrary Library() => new(new ArtLibraryOptions { CacheDirectory = _dir });

    [Fact]
    public void A_second_start_reads_the_rendered_pages_back_instead_of_drawing_them()
    {
        var first = Library();
        first.Preload(ArtNames.PlayGroup);
        _ = first.GetSprite("Stage_Moth");
        // The play group is one sheet and the stage picture another. A sheet can span several
        // pages, which is why the file count below is only a minimum.
        Assert.Equal(2, first.Stats.SheetsRendered);
        Assert.True(Directory.GetFiles(first.CacheFolder!, "*.png").Length >= 2);

        var second = Library();
        second.Preload(ArtNames.PlayGroup);
        _ = second.GetSprite("Stage_Moth");
        Assert.Equal(0, second.Stats.SheetsRendered);
        Assert.Equal(2, second.Stats.SheetsFromCache);
        foreach (var name in second.NamesInGroup(ArtNames.PlayGroup).Append("Stage_Moth"))
        {
            AssertSame(first.GetSprite(name), second.GetSprite(name));
        }
    }

    [Theory]
    [InlineData("manifest")]
    [InlineData("page")]
    [InlineData("names")]
    public void A_damaged_cache_entry_is_drawn_again_without_failing(string damage)
    {
        var first = Library();
        first.Preload(ArtNames.PlayGroup);
        var folder = first.CacheFolder!;
        var manifest = Path.Combine(folder, "atlas-play.txt");
        // The three cases break different things: a manifest that does not parse, a page that is
        // no PNG, and a well-formed manifest that lacks the row for the sprite asked for.
        switch (damage)
        {
            case "manifest":
                File.WriteAllText(manifest, "2\nnot\ta\tvalid\tline");
                break;
            case "page":
                File.WriteAllBytes(Path.Combine(folder, "atlas-play-0.png"), [1, 2, 3, 4]);
                break;
            default:
                File.WriteAllLines(manifest, File.ReadAllLines(manifest).Where(l => !l.StartsWith("BeatUp\t", StringComparison.Ordinal)));
                break;
        }

        var second = Library();
        var sprite = second.GetSprite("BeatUp");
        // The count of one shows that the damaged sheet was drawn again and not served from the
        // cache.
        Assert.Equal(1, second.Stats.SheetsRendered);
        AssertSame(first.GetSprite("BeatUp"), sprite);
    }

    [Fact]
    public void The_cache_folder_names_the_art_version_and_caches_of_other_builds_are_removed()
    {
        var stale = Path.Combine(_dir, "art-v0-0123abcd");
        Directory.CreateDirectory(stale);
        File.WriteAllText(Path.Combine(stale, "atlas-play.txt"), "1");
        // Clearing old caches must go by the folder name: a neighbour that is not an art cache has
        // to survive.
        var unrelated = Path.Combine(_dir, "settings");
        Directory.CreateDirectory(unrelated);

        var art = Library();
        Assert.Contains($"art-v{ArtLibrary.ArtVersion}-", art.CacheFolder);
        Assert.False(Directory.Exists(stale));
        Assert.True(Directory.Exists(unrelated));
        // A second library must arrive at the same folder name, or no later start would find the
        // cache. Without a cache directory in the options there is no folder at all.
        Assert.Equal(art.CacheFolder, Library().CacheFolder);
        Assert.Null(new ArtLibrary().CacheFolder);
    }

    [Fact]
    public void Many_threads_asking_at_once_get_the_same_sprites_and_every_sheet_is_drawn_once()
    {
        var art = Library();
        string[] names = ["BeatUp", "BeatLeft", "Stage_Moth", "Stage_Vela", "Stage_Moth", "LoadingLogo", "BeatDown", "Stage_Vela"];
        // 8 names times 4 gives 32 threads. Each writes only its own slot, so the array needs no
        // lock, and the joins below make the results visible here.
        var found = new Sprite?[names.Length * 4];
        using var start = new ManualResetEventSlim();
        var threads = Enumerable.Range(0, found.Length).Select(i => new Thread(() =>
        {
            // Threads wait at the gate so that their requests overlap as much as possible; without
            // it the early ones could finish before the later ones start.
            start.Wait();
            found[i] = art.FindSprite(names[i % names.Length]);
        })).ToList();
        threads.ForEach(t => t.Start());
        start.Set();
        threads.ForEach(t => t.Join());

        // The lanes' sheet, two stages and the popup's logo: four sheets, each drawn by one thread.
        Assert.Equal(4, art.Stats.SheetsRendered);
        for (var i = 0; i < found.Length; i++)
        {
            Assert.NotNull(found[i]);
            Assert.Same(art.GetSprite(names[i % names.Length]), found[i]);
        }
    }

    [Fact]
    public void Pngs_round_trip_straight_alpha_exactly()
    {
        // The pixels include a coloured one with alpha 0 and one with alpha 7. Premultiplying
        // would lose their colour: 200 * 7 / 255 rounds to 5, which comes back as 182.
        var rgba = new byte[] { 255, 0, 0, 128, 10, 20, 30, 0, 1, 2, 3, 255, 200, 100, 50, 7 };
        var back = PngCodec.Decode(PngCodec.Encode(2, 2, rgba), out var w, out var h);
        Assert.Equal((2, 2), (w, h));
        Assert.Equal(rgba, back);
        Assert.Null(PngCodec.Decode([0, 1, 2], out _, out _));
    }

    private static void AssertSame(Sprite a, Sprite b)
    {
        Assert.Equal(a.Rect, b.Rect);
        Assert.Equal(a.Pivot, b.Pivot);
        Assert.Equal(a.Border, b.Border);
        // Pixels are copied out of each sprite's own region, so the check does not depend on where
        // a sprite lies on its page.
        Assert.True(ArtLibrary.CopyRegion(a).Rgba.AsSpan().SequenceEqual(ArtLibrary.CopyRegion(b).Rgba), $"{a.Name} pixels differ");
    }
}
