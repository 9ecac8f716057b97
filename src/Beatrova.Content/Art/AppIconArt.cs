using SkiaSharp;

namespace Beatrova.Content.Art;

/// <summary>
/// The game's icon as picture files for the desktop, drawn afresh at each size (the small ones
/// leave out the details that would only blur) rather than scaled from one picture.
/// </summary>
public static class AppIconArt
{
    /// <summary>The square sizes the desktop's icon theme looks for, in pixels.</summary>
    public static readonly int[] HicolorSizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/> pixels, as PNG bytes with a transparent surround.</summary>
    public static byte[] Png(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        c.Translate(size / 2f, size / 2f);
        UiArt.AppIcon(c, size);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// Writes the icon in every hicolor size under <paramref name="iconsFolder"/> as
    /// <c>hicolor/&lt;n&gt;x&lt;n&gt;/apps/&lt;name&gt;.png</c>; answers the files written.
    /// </summary>
    public static IReadOnlyList<string> WriteHicolor(string iconsFolder, string name)
    {
        var written = new List<string>();
        foreach (var size in HicolorSizes)
        {
            var folder = Path.Combine(iconsFolder, "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, name + ".png");
            File.WriteAllBytes(path, Png(size));
            written.Add(path);
        }

        return written;
    }
}
