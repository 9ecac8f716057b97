/*
 * Fills RGBA byte arrays pixel by pixel and wraps them in textures. The public builders share one
 * layout, in which pixel (x, y) starts at byte (y * width + x) * 4, and leave the channel order to
 * Put.
 */
using Beatrova.Platform.Graphics;

namespace Beatrova.Demo;

/// <summary>Pictures the demo makes in code.</summary>
internal static class DemoTextures
{
    public static Texture2D Checker(int size, int cell, uint rgbA, uint rgbB)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Integer division finds the cell, and an even sum of its column and row takes
                // rgbA. With cell 8, pixel (9, 3) lies in cell (1, 0), so it gets rgbB.
                var rgb = ((x / cell) + (y / cell)) % 2 == 0 ? rgbA : rgbB;
                Put(px, ((y * size) + x) * 4, rgb, 255);
            }
        }

        return new Texture2D("demo-checker", size, size, px);
    }

    /// <summary>
    /// A white disc fading out at its rim. Its transparent pixels are magenta on purpose: drawn
    /// without premultiplied filtering, a pink fringe would show around the edge.
    /// </summary>
    public static Texture2D SoftDisc(int size)
    {
        var px = new byte[size * size * 4];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance from the pixel's centre to the disc's centre as a fraction of the
                // radius: 1 at the rim, more in the corners.
                var d = MathF.Sqrt(MathF.Pow(x + 0.5f - r, 2) + MathF.Pow(y + 0.5f - r, 2)) / r;
                // Opaque up to d = 0.75, then falling evenly to 0 at the rim; d = 0.9 gives about
                // 0.4.
                var a = Math.Clamp((1f - d) * 4f, 0f, 1f);
                var i = ((y * size) + x) * 4;
                if (a <= 0f)
                {
                    Put(px, i, 0xFF00FF, 0);
                }
                else
                {
                    Put(px, i, 0xFFFFFF, (byte)(a * 255f));
                }
            }
        }

        return new Texture2D("demo-disc", size, size, px);
    }

    /// <summary>A 16×16 pixel-art note, drawn without smoothing.</summary>
    public static Texture2D PixelNote()
    {
        // The loops below index 16 rows of 16 characters, so a shorter row or a missing one would
        // throw.
        string[] rows =
        [
            "................",
            "......#######...",
            "......#######...",
            "......##....#...",
            "......#.....#...",
            "......#.....#...",
            "......#.....#...",
            "......#.....#...",
            "......#.....#...",
            "..####......#...",
            ".######..####...",
            ".######.######..",
            "..####..######..",
            ".........####...",
            "................",
            "................",
        ];
        var px = new byte[16 * 16 * 4];
        for (var y = 0; y < 16; y++)
        {
            for (var x = 0; x < 16; x++)
            {
                var on = rows[y][x] == '#';
                Put(px, ((y * 16) + x) * 4, on ? 0xFF6B9DU : 0U, on ? (byte)255 : (byte)0);
            }
        }

        return new Texture2D("demo-note", 16, 16, px) { Smooth = false };
    }

    /// <summary>
    /// Takes the colour as 0xRRGGBB and i as a byte offset, not a pixel index; 0xFF6B9D is stored
    /// as FF, 6B, 9D, then the alpha.
    /// </summary>
    private static void Put(byte[] px, int i, uint rgb, byte a)
    {
        px[i] = (byte)(rgb >> 16);
        px[i + 1] = (byte)(rgb >> 8);
        px[i + 2] = (byte)rgb;
        px[i + 3] = a;
    }
}
