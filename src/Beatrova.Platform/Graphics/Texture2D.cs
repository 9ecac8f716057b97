namespace Beatrova.Platform.Graphics;

/// <summary>
/// A picture in memory: RGBA8 pixels, straight alpha, rows top to bottom. Backends upload it
/// once and again whenever <see cref="Version"/> changes. A texture that can read its pixels
/// back (from a file cache) lets them go once the GPU holds a copy, and reads them again when
/// they are asked for.
/// </summary>
public sealed class Texture2D
{
    private static int s_nextId;

    private readonly Lock _gate = new();
    private Func<byte[]>? _reload;
    private byte[]? _pixels;

    public Texture2D(string name, int width, int height, byte[] rgba)
        : this(name, width, height, rgba, null)
    {
    }

    /// <param name="reload">Reads the same pixels again; with it <see cref="ReleasePixels"/> may let them go.</param>
    public Texture2D(string name, int width, int height, byte[] rgba, Func<byte[]>? reload)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        }

        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Texture '{name}' needs {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        }

        Name = name;
        Width = width;
        Height = height;
        _pixels = rgba;
        _reload = reload;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA8, row-major from the top row; read back first if they were let go.</summary>
    public byte[] Pixels
    {
        get
        {
            lock (_gate)
            {
                return _pixels ??= ReadBack();
            }
        }
    }

    /// <summary>The pixels are in memory now (not let go).</summary>
    public bool HasPixels => _pixels is not null;

    /// <summary>The pixels can be let go and read back: the texture knows where from, and they were never changed.</summary>
    public bool CanReleasePixels => _reload is not null;

    public int Id { get; }

    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) sampling; off for pixel art.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Call after changing <see cref="Pixels"/>. Changed pixels are no longer the ones to read back, so they stay.</summary>
    public void MarkChanged()
    {
        lock (_gate)
        {
            _pixels ??= ReadBack();
            _reload = null;
            Version++;
        }
    }

    /// <summary>Lets the pixels go when they can be read back; false (and kept) otherwise.</summary>
    public bool ReleasePixels()
    {
        lock (_gate)
        {
            if (_reload is null)
            {
                return false;
            }

            _pixels = null;
            return true;
        }
    }

    /// <summary>
    /// Reads the pixels back now if they were let go, on the calling thread (a worker, ahead of the
    /// frame that first draws the texture, so that frame does not read them).
    /// </summary>
    public void Prefetch() => _ = Pixels;

    /// <summary>A 1×1 white texture, for flat colour fills.</summary>
    public static Texture2D CreateWhite() => new("white", 1, 1, [255, 255, 255, 255]);

    public override string ToString() => $"{Name} ({Width}x{Height})";

    private byte[] ReadBack()
    {
        var rgba = _reload!();
        if (rgba.Length != Width * Height * 4)
        {
            throw new InvalidOperationException($"Texture '{Name}' read back {rgba.Length} bytes, not {Width * Height * 4}.");
        }

        return rgba;
    }
}
