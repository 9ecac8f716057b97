/*
 * Decodes the app icon that AppIconArt draws and checks its pixels, then checks the set of icon
 * files it writes for the hicolor theme. The pixel test works on proportions and counts instead of
 * a stored picture, so the drawing can change in detail as long as its general shape holds.
 */
using Beatrova.Content.Art;

namespace Beatrova.Tests.Content.Art;

public sealed class AppIconArtTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    [InlineData(512)]
    public void Each_size_is_a_square_picture_of_that_size_with_a_transparent_surround_and_a_solid_body(int size)
    {
        var rgba = PngCodec.Decode(AppIconArt.Png(size), out var w, out var h);
        Assert.NotNull(rgba);
        Assert.Equal((size, size), (w, h));

        // Pixels are rows of four bytes with alpha last. At size 16 the corner (15, 15) is byte
        // (15 * 16 + 15) * 4 + 3 = 1023, the last of 1024.
        byte Alpha(int x, int y) => rgba[(((y * w) + x) * 4) + 3];

        // The rounded body leaves the corners clear and fills the middle.
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        Assert.Equal(255, Alpha(size / 2, size / 2));
        var opaque = 0;
        for (var i = 3; i < rgba.Length; i += 4)
        {
            opaque += rgba[i] == 255 ? 1 : 0;
        }

        // Partly transparent edge pixels are not counted. At size 16 this allows 154 to 243 of the
        // 256 pixels.
        Assert.InRange(opaque / (double)(size * size), 0.6, 0.95);

        // Not one flat colour: the gradient and the letter show at every size.
        var colours = new HashSet<int>();
        for (var i = 0; i < rgba.Length; i += 4)
        {
            // Skipping pixels that are not fully opaque keeps blended edges from adding to the
            // colour count.
            if (rgba[i + 3] == 255)
            {
                colours.Add((rgba[i] << 16) | (rgba[i + 1] << 8) | rgba[i + 2]);
            }
        }

        Assert.True(colours.Count > 20, $"only {colours.Count} colours");
    }

    [Fact]
    public void The_hicolor_tree_holds_one_file_per_size_named_after_the_app()
    {
        using var dir = new TempFolder();
        var written = AppIconArt.WriteHicolor(dir.Path, "example.beatrova.Beatrova");

        Assert.Equal(
            AppIconArt.HicolorSizes.Select(s => Path.Combine(dir.Path, "hicolor", $"{s}x{s}", "apps", "example.beatrova.Beatrova.png")),
            written);
        Assert.Equal([16, 22, 24, 32, 48, 64, 128, 256, 512], AppIconArt.HicolorSizes);
        // Zip stops at the shorter list, but the path comparison above has already shown that both
        // have the same length and order.
        foreach (var (file, size) in written.Zip(AppIconArt.HicolorSizes))
        {
            Assert.NotNull(PngCodec.Decode(File.ReadAllBytes(file), out var w, out var h));
            Assert.Equal((size, size), (w, h));
        }
    }
}
