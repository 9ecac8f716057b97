namespace Beatrova.Platform.Graphics;

/// <summary>
/// A picture in memory: RGBA8 pixels, straight alpha, rows top to bottom. Backends upload it
/// once and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D
{
    private static int s_nextId;

    public Texture2D(string name, int width, int height, byte[] rgba)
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
        Pixels = rgba;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA8, row-major from the top row.</summary>
    public byte[] Pixels { get; }

    public int Id { get; }

    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) sampling; off for pixel art.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Call after changing <see cref="Pixels"/>.</summary>
    public void MarkChanged() => Version++;

    /// <summary>A 1×1 white texture, for flat colour fills.</summary>
    public static Texture2D CreateWhite() => new("white", 1, 1, [255, 255, 255, 255]);

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
