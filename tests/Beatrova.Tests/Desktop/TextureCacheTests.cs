using Beatrova.Desktop.Graphics;
using Beatrova.Platform.Graphics;

namespace Beatrova.Tests.Desktop;

public sealed class TextureCacheTests : IDisposable
{
    private readonly FakeGpu _gpu = new();
    private readonly TextureCache _cache;

    public TextureCacheTests() => _cache = new TextureCache(_gpu) { IdleFramesBeforeUnload = 10, SweepInterval = 5 };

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
        Assert.Equal(["upload 1x1 100,50,25,128", $"smooth {id} True"], _gpu.Calls);

        t.Pixels[0] = 0;
        t.MarkChanged();
        Assert.Equal(id, _cache.Get(t));
        Assert.Equal($"update {id} 1x1 0,50,25,128", _gpu.Calls[^1]);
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
        for (var f = 0; f < 20; f++)
        {
            _cache.BeginFrame();
            _cache.Get(kept);
        }

        Assert.Equal(1, _cache.Count);
        Assert.Contains($"unload {droppedId}", _gpu.Calls);
        Assert.DoesNotContain(_gpu.Calls, c => c == $"unload {_cache.Get(kept)}");

        var again = _cache.Get(dropped);
        Assert.NotEqual(droppedId, again);
        Assert.Equal(2, _cache.Count);

        _cache.Dispose();
        Assert.Equal(0, _cache.Count);
        Assert.Equal(3, _gpu.Calls.Count(c => c.StartsWith("unload", StringComparison.Ordinal)));
    }

    private sealed class FakeGpu : IGpuTextures
    {
        private uint _next = 100;

        public List<string> Calls { get; } = new();

        public uint Upload(int width, int height, ReadOnlySpan<byte> rgba)
        {
            Calls.Add($"upload {width}x{height} {string.Join(',', rgba.ToArray())}");
            return _next++;
        }

        public void Update(uint id, int width, int height, ReadOnlySpan<byte> rgba) =>
            Calls.Add($"update {id} {width}x{height} {string.Join(',', rgba.ToArray())}");

        public void SetSmooth(uint id, bool smooth) => Calls.Add($"smooth {id} {smooth}");

        public void Unload(uint id) => Calls.Add($"unload {id}");
    }
}
