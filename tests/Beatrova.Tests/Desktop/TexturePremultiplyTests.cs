/*
 * Checks that Premultiply writes every colour channel scaled by alpha / 255 into the target and
 * copies alpha unchanged.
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
        // Alpha 51 is 51 / 255 = 1/5, so 200, 100, 50 become 40, 20, 10; white at alpha 128
        // becomes 128.
        Assert.Equal([0, 0, 0, 0, 128, 128, 128, 128, 10, 200, 30, 255, 40, 20, 10, 51], dst);
    }
}
