/*
 * Draws a recipe onto a transparent surface the size of its bounds, reads the pixels back and
 * prepares them for packing into a texture. Render drives it all: it notes whether the drawing
 * reaches the edge, finds the box of visible pixels, cuts away clear margins where allowed, and
 * lastly bleeds colour into transparent pixels. The order matters, because the edge test needs the
 * untrimmed picture and the bleed should run only on pixels that are kept. No state is held
 * between calls.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Beatrova.Content.Art;

/// <summary>Turns recipes into straight-alpha RGBA pixels.</summary>
internal static class ArtRenderer
{
    public static RenderedSprite Render(SpriteRecipe recipe)
    {
        var b = recipe.Bounds;
        // Fractional bounds round up so the last partly covered column and row are kept: a width
        // of 100.2 gives 101 pixels.
        var w = (int)MathF.Ceiling(b.Width);
        var h = (int)MathF.Ceiling(b.Height);
        var rgba = new byte[w * h * 4];

        // Skia draws premultiplied; reading back as unpremultiplied gives the straight alpha the textures hold.
        using (var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul)))
        {
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            // Recipes draw around their own origin, so the canvas is shifted to bring the top-left
            // of the bounds to pixel 0,0. With Left -50 and Top -80 the origin lands at 50,80,
            // which is also the pivot computed below.
            canvas.Translate(-b.Left, -b.Top);
            recipe.Draw(canvas);
            canvas.Flush();
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            // The array is pinned so the garbage collector can't move it while Skia writes through
            // the raw address; the finally block releases it even if the read throws.
            var pin = GCHandle.Alloc(rgba, GCHandleType.Pinned);
            try
            {
                surface.ReadPixels(info, pin.AddrOfPinnedObject(), w * 4, 0, 0);
            }
            finally
            {
                pin.Free();
            }
        }

        var pivot = new Vector2(-b.Left, -b.Top);
        var touches = TouchesEdge(rgba, w, h);
        // A sprite with a border keeps its full size, because the border is passed on unchanged
        // and cutting the edges would shift what it is measured from.
        var trim = recipe.Trim && recipe.Border == Vector4.Zero;
        if (!FindOpaqueBox(rgba, w, h, out var x0, out var y0, out var x1, out var y1))
        {
            // A drawing with no visible pixel keeps its full size and pivot and is flagged empty;
            // there is no box to trim to and no colour to bleed.
            return new RenderedSprite(recipe.Name, w, h, rgba, pivot, recipe.Border, touches, IsEmpty: true);
        }

        if (trim && (x0 > 0 || y0 > 0 || x1 < w - 1 || y1 < h - 1))
        {
            // Keep one clear pixel around the drawing so filtering at the edge fades out.
            x0 = Math.Max(0, x0 - 1);
            y0 = Math.Max(0, y0 - 1);
            x1 = Math.Min(w - 1, x1 + 1);
            y1 = Math.Min(h - 1, y1 + 1);
            // The box is inclusive at both ends, hence the + 1. In a picture 100 wide with visible
            // columns 10 to 89, the margin widens it to 9 to 90, which is 82 columns.
            var tw = x1 - x0 + 1;
            var th = y1 - y0 + 1;
            var cut = new byte[tw * th * 4];
            for (var y = 0; y < th; y++)
            {
                Buffer.BlockCopy(rgba, (((y + y0) * w) + x0) * 4, cut, y * tw * 4, tw * 4);
            }

            rgba = cut;
            w = tw;
            h = th;
            // The pivot moves by the cut so it still marks the same point of the drawing: 50,80
            // with a cut at 9,5 becomes 41,75.
            pivot -= new Vector2(x0, y0);
        }

        BleedColour(rgba, w, h);
        return new RenderedSprite(recipe.Name, w, h, rgba, pivot, recipe.Border, touches, IsEmpty: false);
    }

    private static bool TouchesEdge(byte[] rgba, int w, int h)
    {
        // Alpha of 8 or less out of 255 doesn't count, so a faint soft fringe on the border isn't
        // reported as touching.
        const byte limit = 8;
        for (var x = 0; x < w; x++)
        {
            if (rgba[(x * 4) + 3] > limit || rgba[((((h - 1) * w) + x) * 4) + 3] > limit)
            {
                return true;
            }
        }

        for (var y = 0; y < h; y++)
        {
            if (rgba[(y * w * 4) + 3] > limit || rgba[(((y * w) + w - 1) * 4) + 3] > limit)
            {
                return true;
            }
        }

        return false;
    }

    private static bool FindOpaqueBox(byte[] rgba, int w, int h, out int x0, out int y0, out int x1, out int y1)
    {
        // The box starts inside out, so the first visible pixel sets all four sides, and x1 still
        // at -1 at the end means nothing was found. Unlike the edge test, any alpha above zero
        // counts here.
        x0 = w;
        y0 = h;
        x1 = -1;
        y1 = -1;
        for (var y = 0; y < h; y++)
        {
            var row = y * w * 4;
            for (var x = 0; x < w; x++)
            {
                if (rgba[row + (x * 4) + 3] != 0)
                {
                    if (x < x0)
                    {
                        x0 = x;
                    }

                    if (x > x1)
                    {
                        x1 = x;
                    }

                    if (y < y0)
                    {
                        y0 = y;
                    }

                    // Rows are visited top to bottom, so the latest hit is the lowest one and
                    // needs no comparison.
                    y1 = y;
                }
            }
        }

        return x1 >= 0;
    }

    /// <summary>
    /// Gives fully transparent pixels the colour of their visible neighbours, so that bilinear
    /// filtering of straight alpha does not pull soft edges towards black.
    /// </summary>
    internal static void BleedColour(byte[] rgba, int w, int h)
    {
        for (var pass = 0; pass < 2; pass++)
        {
            // Each pass reads from a snapshot, so colour spreads exactly one pixel per pass
            // whatever the scan direction; two passes reach two pixels out.
            var src = (byte[])rgba.Clone();
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    var i = ((y * w) + x) * 4;
                    // Visible pixels are left alone, and so are clear ones that already carry
                    // colour, including those filled by the first pass. The same test below lets
                    // these serve as sources for the second pass.
                    if (src[i + 3] != 0 || (src[i] | src[i + 1] | src[i + 2]) != 0)
                    {
                        continue;
                    }

                    int r = 0, g = 0, bl = 0, n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        var yy = y + dy;
                        if (yy < 0 || yy >= h)
                        {
                            continue;
                        }

                        for (var dx = -1; dx <= 1; dx++)
                        {
                            var xx = x + dx;
                            if (xx < 0 || xx >= w || (dx == 0 && dy == 0))
                            {
                                continue;
                            }

                            var j = ((yy * w) + xx) * 4;
                            if (src[j + 3] != 0 || (src[j] | src[j + 1] | src[j + 2]) != 0)
                            {
                                r += src[j];
                                g += src[j + 1];
                                bl += src[j + 2];
                                n++;
                            }
                        }
                    }

                    if (n > 0)
                    {
                        // Only colour is written and alpha stays 0, so the picture looks
                        // unchanged. The value is a whole-number average: neighbours with red 200
                        // and 101 give 150.
                        rgba[i] = (byte)(r / n);
                        rgba[i + 1] = (byte)(g / n);
                        rgba[i + 2] = (byte)(bl / n);
                    }
                }
            }
        }
    }
}
