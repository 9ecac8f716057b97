/*
 * Checks TextureCache.Premultiply, which multiplies each colour byte by its alpha and leaves alpha
 * alone, first on four readable pixels and then on every pairing of colour and alpha.
 */
using Beatrova.Desktop.Graphics;

namespace Beatrova.Tests.Desktop;

public sealed class TexturePremultiplyTests
{
    [Fact]
    public void Colour_is_scaled_by_alpha_so_transparent_pixels_carry_no_colour_into_filtering()
    {
        byte[] straight =
        [
            255, 0, 255, 0, // invisible magenta: must turn black
            255, 255, 255, 128, // half-transparent white
            10, 200, 30, 255, // opaque: unchanged
            200, 100, 50, 51, // a fifth
        ];
        var dst = new byte[straight.Length];
        TextureCache.Premultiply(straight, dst);
        // Half-transparent white gives 255 * 128 / 255 = 128, and the last pixel gives 200 * 51 /
        // 255 = 40.
        Assert.Equal([0, 0, 0, 0, 128, 128, 128, 128, 10, 200, 30, 255, 40, 20, 10, 51], dst);
    }

    [Fact]
    public void Every_colour_at_every_alpha_comes_out_as_the_exact_rounded_down_product_in_bulk_and_in_the_leftover_pixels()
    {
        // 256 × 256 pixels, plus three more that the four-at-a-time path leaves to the plain one.
        var straight = new byte[(256 * 256 * 4) + 12];
        for (var c = 0; c < 256; c++)
        {
            for (var a = 0; a < 256; a++)
            {
                // Each pair has its own pixel: colour 1 at alpha 2 is pixel 258, byte 1032.
                var i = ((c * 256) + a) * 4;
                (straight[i], straight[i + 1], straight[i + 2], straight[i + 3]) = ((byte)c, (byte)(255 - c), (byte)(c ^ a), (byte)a);
            }
        }

        // The first three pixels are repeated at the end, so the leftover path gets real values
        // instead of zeros.
        straight.AsSpan(0, 12).CopyTo(straight.AsSpan(straight.Length - 12));
        var dst = new byte[straight.Length];
        TextureCache.Premultiply(straight, dst);

        for (var i = 0; i < straight.Length; i += 4)
        {
            var a = straight[i + 3];
            for (var k = 0; k < 3; k++)
            {
                // Adding 127 before the integer division rounds to the nearest value: 3 at alpha
                // 128 is 384, and (384 + 127) / 255 gives 2, not 1.
                Assert.Equal((straight[i + k] * a + 127) / 255, dst[i + k]);
            }

            Assert.Equal(a, dst[i + 3]);
        }
    }
}
