using SkiaSharp;

namespace Beatrova.Content.Art;

/// <summary>How a text is painted: a three-stop fill, an ink outline, an offset shadow.</summary>
public sealed record LetterStyle(SKColor Top, SKColor Middle, SKColor Bottom)
{
    /// <summary>Stroke weight on the 100-high grid.</summary>
    public float Weight { get; init; } = 22f;

    public float Tracking { get; init; } = 12f;

    public float OutlineWidth { get; init; } = 9f;

    public SKColor Outline { get; init; } = Palette.Ink;

    public float ShadowOffset { get; init; } = 12f;

    public SKColor Shadow { get; init; } = Palette.Alpha(Palette.Ink, 0.55f);

    public bool Shine { get; init; } = true;

    public static LetterStyle Of(SKColor color) => new(Palette.Light(color, 0.55f), color, Palette.Shade(color, 0.3f));

    /// <summary>Plain cream text for labels on dark panels.</summary>
    public static LetterStyle Label => new(Palette.White, Palette.Cream, Palette.Mix(Palette.Cream, Palette.Gold, 0.35f))
    {
        Weight = 18f,
        Tracking = 10f,
        OutlineWidth = 7f,
        ShadowOffset = 6f,
        Shine = false,
    };
}
