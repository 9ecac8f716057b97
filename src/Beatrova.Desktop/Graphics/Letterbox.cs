using System.Numerics;
using Beatrova.Platform.Graphics;

namespace Beatrova.Desktop.Graphics;

/// <summary>
/// Where the 1280×720 design space sits in a window of any size: scaled uniformly to fit and
/// centred, with bars on the sides or at the top and bottom. Offsets are whole pixels so that
/// a pixel-sized design line stays sharp.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, int WindowWidth, int WindowHeight)
{
    public const float DesignWidth = DrawList.DesignWidth;
    public const float DesignHeight = DrawList.DesignHeight;

    /// <summary>The letterbox of a window of <paramref name="width"/>×<paramref name="height"/> pixels (empty when minimised).</summary>
    public static Letterbox ForWindow(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return new Letterbox(0f, 0f, 0f, Math.Max(width, 0), Math.Max(height, 0));
        }

        var scale = MathF.Min(width / DesignWidth, height / DesignHeight);
        var ox = MathF.Floor((width - (DesignWidth * scale)) / 2f);
        var oy = MathF.Floor((height - (DesignHeight * scale)) / 2f);
        return new Letterbox(scale, ox, oy, width, height);
    }

    public bool IsEmpty => Scale <= 0f;

    /// <summary>Width of the design area in window pixels.</summary>
    public float ViewWidth => DesignWidth * Scale;

    public float ViewHeight => DesignHeight * Scale;

    /// <summary>A point in design pixels (y down) to window pixels.</summary>
    public Vector2 DesignToWindow(Vector2 design) => new(OffsetX + (design.X * Scale), OffsetY + (design.Y * Scale));

    /// <summary>A point in window pixels to design pixels (y down), unclamped.</summary>
    public Vector2 WindowToDesign(Vector2 window) =>
        IsEmpty ? Vector2.Zero : new Vector2((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    /// <summary>A window point in canvas space (1280×720, y up), or null over the bars or off the window.</summary>
    public Vector2? WindowToCanvas(Vector2 window)
    {
        if (IsEmpty)
        {
            return null;
        }

        var d = WindowToDesign(window);
        if (d.X < 0f || d.X > DesignWidth || d.Y < 0f || d.Y > DesignHeight)
        {
            return null;
        }

        return new Vector2(d.X, DesignHeight - d.Y);
    }

    /// <summary>A window point in canvas space, pulled onto the nearest edge when it lies outside.</summary>
    public Vector2 WindowToCanvasClamped(Vector2 window)
    {
        var d = WindowToDesign(window);
        var x = Math.Clamp(d.X, 0f, DesignWidth);
        var y = Math.Clamp(d.Y, 0f, DesignHeight);
        return new Vector2(x, DesignHeight - y);
    }

    /// <summary>
    /// A design rectangle (x, y top-left, y down) as whole window pixels, edges rounded so that
    /// neighbouring rectangles share their edge pixel.
    /// </summary>
    public PixelRect DesignRectToWindow(float x, float y, float width, float height)
    {
        var x0 = (int)MathF.Round(OffsetX + (x * Scale));
        var y0 = (int)MathF.Round(OffsetY + (y * Scale));
        var x1 = (int)MathF.Round(OffsetX + ((x + Math.Max(width, 0f)) * Scale));
        var y1 = (int)MathF.Round(OffsetY + ((y + Math.Max(height, 0f)) * Scale));
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The whole design area in window pixels.</summary>
    public PixelRect View => DesignRectToWindow(0f, 0f, DesignWidth, DesignHeight);
}
