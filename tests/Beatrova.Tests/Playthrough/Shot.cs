using StbImageSharp;

namespace Beatrova.Tests.Playthrough;

/// <summary>
/// A screenshot of the game's window, read for loose, meaningful checks: the colours a region
/// is mostly made of, not exact pixels.
/// </summary>
public sealed class Shot
{
    private readonly ImageResult _image;

    public Shot(string path)
    {
        Path = path;
        _image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
    }

    public string Path { get; }

    public int Width => _image.Width;

    public int Height => _image.Height;

    public PixelBox Whole => new(0, 0, Width, Height);

    /// <summary>How many different colours the picture has, counting up to <paramref name="enough"/>: a drawn frame has many, a blank one few.</summary>
    public int Colours(int enough)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < _image.Data.Length && seen.Count < enough; i += 3)
        {
            seen.Add((_image.Data[i] << 16) | (_image.Data[i + 1] << 8) | _image.Data[i + 2]);
        }

        return seen.Count;
    }

    public (int R, int G, int B) Pixel(int x, int y)
    {
        var i = ((y * Width) + x) * 3;
        return (_image.Data[i], _image.Data[i + 1], _image.Data[i + 2]);
    }

    /// <summary>The share (0 to 1) of the box's pixels that <paramref name="test"/> accepts.</summary>
    public double Share(PixelBox box, Func<(int R, int G, int B), bool> test)
    {
        var n = 0;
        var hit = 0;
        ForEach(box, p =>
        {
            n++;
            if (test(p))
            {
                hit++;
            }
        });
        return n == 0 ? 0 : (double)hit / n;
    }

    /// <summary>The share of the box's pixels within <paramref name="tolerance"/> of colour 0xRRGGBB on every channel.</summary>
    public double ShareNear(PixelBox box, int rgb, int tolerance) =>
        Share(box, p => Near(p, rgb, tolerance));

    /// <summary>The mean colour of the box.</summary>
    public (double R, double G, double B) Mean(PixelBox box)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        ForEach(box, p =>
        {
            r += p.R;
            g += p.G;
            b += p.B;
            n++;
        });
        return n == 0 ? (0, 0, 0) : (r / n, g / n, b / n);
    }

    /// <summary>The mean brightness (0 to 255) of the box.</summary>
    public double Brightness(PixelBox box)
    {
        var (r, g, b) = Mean(box);
        return (r + g + b) / 3;
    }

    /// <summary>How many different colours the box holds (up to <paramref name="cap"/>): a flat fill has one, a picture many.</summary>
    public int Colours(PixelBox box, int cap = 5000)
    {
        var seen = new HashSet<int>();
        ForEach(box, p =>
        {
            if (seen.Count < cap)
            {
                seen.Add((p.R << 16) | (p.G << 8) | p.B);
            }
        });
        return seen.Count;
    }

    /// <summary>The share of the box's pixels of a clear colour of that family.</summary>
    public double ShareOf(PixelBox box, Tone tone) => Share(box, p => ToneOf(p) == tone);

    /// <summary>The family a pixel's colour belongs to: by hue when it is clearly coloured, else white, grey or dark.</summary>
    public static Tone ToneOf((int R, int G, int B) p)
    {
        var max = Math.Max(p.R, Math.Max(p.G, p.B));
        var min = Math.Min(p.R, Math.Min(p.G, p.B));
        var value = max / 255.0;
        var saturation = max == 0 ? 0 : (max - min) / (double)max;
        if (value < 0.3)
        {
            return Tone.Dark;
        }

        if (saturation < 0.2)
        {
            return value > 0.85 ? Tone.White : Tone.Grey;
        }

        if (saturation < 0.35)
        {
            return Tone.Muted;
        }

        double hue;
        var d = (double)(max - min);
        if (max == p.R)
        {
            hue = 60 * (((p.G - p.B) / d) % 6);
        }
        else if (max == p.G)
        {
            hue = 60 * (((p.B - p.R) / d) + 2);
        }
        else
        {
            hue = 60 * (((p.R - p.G) / d) + 4);
        }

        hue = (hue + 360) % 360;
        return hue switch
        {
            < 15 or >= 345 => Tone.Red,
            < 35 => Tone.Orange,
            < 65 => Tone.Gold,
            < 170 => Tone.Green,
            < 200 => Tone.Teal,
            < 240 => Tone.Blue,
            < 290 => Tone.Violet,
            _ => Tone.Pink,
        };
    }

    public static bool Near((int R, int G, int B) p, int rgb, int tolerance) =>
        Math.Abs(p.R - ((rgb >> 16) & 0xFF)) <= tolerance
        && Math.Abs(p.G - ((rgb >> 8) & 0xFF)) <= tolerance
        && Math.Abs(p.B - (rgb & 0xFF)) <= tolerance;

    private void ForEach(PixelBox box, Action<(int R, int G, int B)> visit)
    {
        var x0 = Math.Clamp(box.X, 0, Width);
        var y0 = Math.Clamp(box.Y, 0, Height);
        var x1 = Math.Clamp(box.X + box.W, 0, Width);
        var y1 = Math.Clamp(box.Y + box.H, 0, Height);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                visit(Pixel(x, y));
            }
        }
    }
}

/// <summary>Colour families, as a player would name them.</summary>
public enum Tone
{
    Dark,
    Grey,
    White,
    Muted,
    Red,
    Orange,
    Gold,
    Green,
    Teal,
    Blue,
    Violet,
    Pink,
}
