using Beatrova.Platform.Graphics;
using Beatrova.Platform.Ui;

namespace Beatrova.Platform.Sdk.Ads;

/// <summary>Draws a house ad that has no picture, over its background colour, for whatever rectangle it fills (the whole window, the banner strip, the landing card).</summary>
public interface IHouseAdPainter
{
    /// <param name="context">Where to draw; <see cref="UiDrawContext.Rect"/> is the rectangle to fill.</param>
    /// <param name="background">The ad's background colour, finished for this draw (tint and alpha).</param>
    /// <param name="accent">The ad's accent colour, finished the same way.</param>
    /// <param name="spin">A phase in radians that the overlay advances while a full-window ad plays.</param>
    void Paint(in UiDrawContext context, Color background, Color accent, float spin);
}
