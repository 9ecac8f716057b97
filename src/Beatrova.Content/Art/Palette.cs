using SkiaSharp;

namespace Beatrova.Content.Art;

/// <summary>
/// The house colours. Every picture draws its outlines in <see cref="Ink"/> and takes its
/// accents from this list, which is what keeps stages, notes and menus looking like one game.
/// </summary>
public static class Palette
{
    /// <summary>Outline colour of every shape: a deep plum rather than black, so shading stays warm.</summary>
    public static readonly SKColor Ink = new(0x24, 0x18, 0x3C);

    public static readonly SKColor InkSoft = new(0x3D, 0x2E, 0x63);

    public static readonly SKColor Night = new(0x15, 0x10, 0x2C);

    public static readonly SKColor NightBlue = new(0x1C, 0x22, 0x4A);

    public static readonly SKColor Cream = new(0xFF, 0xF4, 0xE0);

    public static readonly SKColor White = new(0xFF, 0xFF, 0xFF);

    public static readonly SKColor Magenta = new(0xE9, 0x4F, 0xA1);

    public static readonly SKColor Violet = new(0x7B, 0x5C, 0xFF);

    public static readonly SKColor Gold = new(0xFF, 0xC2, 0x3D);

    public static readonly SKColor Coral = new(0xFF, 0x5E, 0x7E);

    public static readonly SKColor Azure = new(0x4A, 0xA8, 0xFF);

    public static readonly SKColor Lime = new(0x8E, 0xE0, 0x4E);

    public static readonly SKColor Teal = new(0x2E, 0xC4, 0xB6);

    public static readonly SKColor Slate = new(0x7A, 0x8B, 0xA8);

    public static readonly SKColor Muted = new(0x8A, 0x80, 0xA8);

    /// <summary>Colour from 0xRRGGBB.</summary>
    public static SKColor Rgb(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>Colour from the week table's 0xRRGGBBAA.</summary>
    public static SKColor Rgba(uint rgba) => new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)MathF.Round(a.Red + ((b.Red - a.Red) * t)),
            (byte)MathF.Round(a.Green + ((b.Green - a.Green) * t)),
            (byte)MathF.Round(a.Blue + ((b.Blue - a.Blue) * t)),
            (byte)MathF.Round(a.Alpha + ((b.Alpha - a.Alpha) * t)));
    }

    /// <summary>Shade tone: towards the ink, not towards black.</summary>
    public static SKColor Shade(SKColor c, float t = 0.28f) => Mix(c, Ink, t).WithAlpha(c.Alpha);

    public static SKColor Light(SKColor c, float t = 0.35f) => Mix(c, White, t).WithAlpha(c.Alpha);

    /// <summary>A muted version for the opponent's notes: towards a grey violet.</summary>
    public static SKColor Mute(SKColor c) => Mix(c, Muted, 0.72f);

    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255));
}
