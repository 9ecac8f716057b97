using System.Runtime.InteropServices;
using SkiaSharp;

namespace Beatrova.Content.Art;

/// <summary>PNG in and out of straight-alpha RGBA, the form textures hold.</summary>
public static class PngCodec
{
    /// <summary>
    /// Lossless PNG. A low zlib level keeps a 2048x2048 page well under a tenth of a second; the
    /// files are a cache, not a distribution.
    /// </summary>
    public static byte[] Encode(int width, int height, byte[] rgba, int zlibLevel = 2)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pin = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, pin.AddrOfPinnedObject(), width * 4);
            using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.Sub, zlibLevel)) ?? throw new InvalidOperationException("PNG encoding failed.");
            return data.ToArray();
        }
        finally
        {
            pin.Free();
        }
    }

    /// <summary>The pixels of a PNG, or null when it cannot be read.</summary>
    public static byte[]? Decode(byte[] png, out int width, out int height)
    {
        width = 0;
        height = 0;
        using var data = SKData.CreateCopy(png);
        using var codec = SKCodec.Create(data);
        if (codec is null)
        {
            return null;
        }

        width = codec.Info.Width;
        height = codec.Info.Height;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var rgba = new byte[width * height * 4];
        var pin = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            var result = codec.GetPixels(info, pin.AddrOfPinnedObject());
            return result is SKCodecResult.Success or SKCodecResult.IncompleteInput ? rgba : null;
        }
        finally
        {
            pin.Free();
        }
    }
}
