/*
 * Tests how TextureCache uploads, updates and unloads textures, using a fake GPU that records what
 * the cache asks of it. A test draws a texture with Get, moves time on with BeginFrame, and then
 * compares the recorded calls or rows with what should have been sent. Pixels are expected
 * premultiplied by alpha, in bands of whole rows for big pages. Two tests share the small cache
 * built in the constructor; the big-page tests make their own, with default settings and a GPU
 * that keeps the row bytes.
 */
using Beatrova.Desktop.Graphics;
using Beatrova.Platform.Graphics;

namespace Beatrova.Tests.Desktop;

public sealed class TextureCacheTests : IDisposable
{
    private readonly FakeGpu _gpu = new();
    private readonly TextureCache _cache;

    /// <summary>
    /// Small limits let a few simulated frames pass the idle limit and reach a sweep.
    /// </summary>
    public TextureCacheTests() => _cache = new TextureCache(_gpu) { IdleFramesBeforeUnload = 10, SweepInterval = 5 };

    /// <summary>
    /// xUnit calls this after each test, so the unload test disposes its cache twice and relies on
    /// the second call being harmless.
    /// </summary>
    public void Dispose() => _cache.Dispose();

    [Fact]
    public void A_texture_is_uploaded_once_premultiplied_and_again_only_when_its_version_changes()
    {
        var t = new Texture2D("t", 1, 1, [200, 100, 50, 128]);
        _cache.BeginFrame();
        var id = _cache.Get(t);
        Assert.Equal(id, _cache.Get(t));
        _cache.BeginFrame();
        Assert.Equal(id, _cache.Get(t));
        // The second and third Get add no calls. The colours are scaled by 128/255 and rounded:
        // 200 gives 100, 100 gives 50, 50 gives 25.
        Assert.Equal(["create 1x1", $"smooth {id} True", $"rows {id} 0+1 of 1 wide 100,50,25,128"], _gpu.Calls);

        t.Pixels[0] = 0;
        // The new pixels must go into the existing GPU texture, so the id stays the same and only
        // the red value in the rows differs.
        t.MarkChanged();
        Assert.Equal(id, _cache.Get(t));
        Assert.Equal($"rows {id} 0+1 of 1 wide 0,50,25,128", _gpu.Calls[^1]);
        Assert.Equal(2, _cache.Uploads);

        t.Smooth = false;
        _cache.Get(t);
        Assert.Equal($"smooth {id} False", _gpu.Calls[^1]);
    }

    [Fact]
    public void Textures_not_drawn_for_a_while_are_unloaded_and_come_back_when_drawn_again()
    {
        var kept = Texture2D.CreateWhite();
        var dropped = Texture2D.CreateWhite();
        _cache.BeginFrame();
        _cache.Get(kept);
        var droppedId = _cache.Get(dropped);
        // Twenty frames exceed the idle limit of 10 with sweeps every 5, so the undrawn texture
        // must go, while the Get in each frame keeps the other one in use.
        for (var f = 0; f < 20; f++)
        {
            _cache.BeginFrame();
            _cache.Get(kept);
        }

        Assert.Equal(1, _cache.Count);
        Assert.Contains($"unload {droppedId}", _gpu.Calls);
        // Get runs inside the predicate while Calls is being enumerated. That works because the
        // kept texture is still uploaded and unchanged, so no call is added to the list.
        Assert.DoesNotContain(_gpu.Calls, c => c == $"unload {_cache.Get(kept)}");

        var again = _cache.Get(dropped);
        Assert.NotEqual(droppedId, again);
        Assert.Equal(2, _cache.Count);

        _cache.Dispose();
        Assert.Equal(0, _cache.Count);
        // One unload came from the idle sweep, and two from Dispose: the kept texture and the
        // second upload of the dropped one.
        Assert.Equal(3, _gpu.Calls.Count(c => c.StartsWith("unload", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_big_page_goes_up_in_bands_of_whole_rows_that_together_hold_every_pixel_premultiplied()
    {
        const int w = 2048, h = 2048;
        var pixels = new byte[w * h * 4];
        // Colour and alpha follow the pixel index, so misplaced rows show up. Pixel 4096, the
        // start of row 2, has i = 16384, which gives red 0, green 16 and alpha 1.
        for (var i = 0; i < pixels.Length; i += 4)
        {
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)(i >> 2), (byte)(i >> 10), 255, (byte)(i >> 14));
        }

        var page = new Texture2D("page", w, h, pixels);
        var gpu = new FakeGpu { KeepRows = true };
        var id = new TextureCache(gpu).Get(page);

        var bands = gpu.Rows.Where(r => r.Id == id).ToList();
        Assert.True(bands.Count > 1);
        Assert.All(bands, b => Assert.True(b.Rgba.Length <= TextureCache.BandBytes && b.Rgba.Length == b.Rows * w * 4));
        // The row numbers of the bands, joined in call order, must be exactly 0 to 2047, which
        // rules out gaps, overlaps and reordering. The byte comparison below depends on that
        // order.
        Assert.Equal(Enumerable.Range(0, h), bands.SelectMany(b => Enumerable.Range(b.Y, b.Rows)));
        var expected = new byte[pixels.Length];
        TextureCache.Premultiply(pixels, expected);
        Assert.True(bands.SelectMany(b => b.Rgba).SequenceEqual(expected));
    }

    [Fact]
    public void A_texture_put_up_ahead_goes_a_few_bands_a_call_and_one_drawn_before_it_is_complete_gets_the_rest_at_once()
    {
        const int w = 1024, h = 1024;
        var pixels = new byte[w * h * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = (byte)(i * 7 % 251);
        }

        var gpu = new FakeGpu { KeepRows = true };
        var cache = new TextureCache(gpu);
        // The callback can supply the pixels again, which is what allows the texture to drop them
        // after the upload.
        var texture = new Texture2D("page", w, h, pixels, () => pixels);
        var rowsPerBand = TextureCache.BandBytes / (w * 4);

        Assert.True(cache.UploadPart(texture, 2));
        Assert.Equal([(0, rowsPerBand), (rowsPerBand, rowsPerBand)], gpu.Rows.Select(r => (r.Y, r.Rows)));
        Assert.True(cache.UploadPart(texture, 2));
        Assert.Equal(4 * rowsPerBand, gpu.Rows.Sum(r => r.Rows));
        // Only four bands are up and rows remain, so the pixels must still be in memory.
        Assert.True(texture.HasPixels);

        // Drawn now: the rest goes up in this call, and the pixels go once all are up.
        var id = cache.Get(texture);
        Assert.Equal(Enumerable.Range(0, h), gpu.Rows.SelectMany(r => Enumerable.Range(r.Y, r.Rows)));
        Assert.All(gpu.Rows, r => Assert.Equal(id, r.Id));
        Assert.False(texture.HasPixels);
        // With the texture complete, a further call returns false and writes no rows; the whole
        // staged upload counts as one.
        Assert.False(cache.UploadPart(texture, 2));
        Assert.Equal(h, gpu.Rows.Sum(r => r.Rows));
        Assert.Equal(1, cache.Uploads);
    }

    private sealed class FakeGpu : IGpuTextures
    {
        /// <summary>
        /// Ids are never reused, so a texture uploaded again after an unload can be told apart by
        /// its new id.
        /// </summary>
        private uint _next = 100;

        public List<string> Calls { get; } = new();

        /// <summary>Keep each band's pixels (instead of writing them into the calls).</summary>
        public bool KeepRows { get; init; }

        public List<(uint Id, int Y, int Rows, byte[] Rgba)> Rows { get; } = new();

        public uint Create(int width, int height)
        {
            Calls.Add($"create {width}x{height}");
            return _next++;
        }

        public void WriteRows(uint id, int y, int width, int rows, ReadOnlySpan<byte> rgba)
        {
            if (KeepRows)
            {
                // A span cannot be stored in a list, so the bytes are copied.
                Rows.Add((id, y, rows, rgba.ToArray()));
                return;
            }

            Calls.Add($"rows {id} {y}+{rows} of {width} wide {string.Join(',', rgba.ToArray())}");
        }

        public void SetSmooth(uint id, bool smooth) => Calls.Add($"smooth {id} {smooth}");

        public void Unload(uint id) => Calls.Add($"unload {id}");
    }
}
