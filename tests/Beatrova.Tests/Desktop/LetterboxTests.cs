using System.Numerics;
using Beatrova.Desktop.Graphics;

namespace Beatrova.Tests.Desktop;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(1280, 720, 1.0, 0, 0)] // exact fit
    [InlineData(1920, 1080, 1.5, 0, 0)] // larger, same shape
    [InlineData(640, 360, 0.5, 0, 0)] // smaller, same shape
    [InlineData(1600, 720, 1.0, 160, 0)] // wider: bars left and right
    [InlineData(1280, 1024, 1.0, 0, 152)] // taller: bars top and bottom
    [InlineData(1000, 700, 0.78125, 0, 68)] // odd size: offset rounded down to a whole pixel
    [InlineData(2560, 1080, 1.5, 320, 0)] // ultra-wide monitor
    public void Design_area_is_fitted_uniformly_and_centred(int w, int h, double scale, int ox, int oy)
    {
        var lb = Letterbox.ForWindow(w, h);
        Assert.Equal(scale, lb.Scale, 5);
        Assert.Equal(ox, lb.OffsetX);
        Assert.Equal(oy, lb.OffsetY);

        // The view never leaves the window and touches it on two opposite sides.
        var view = lb.View;
        Assert.True(view.X >= 0 && view.Y >= 0 && view.Right <= w && view.Bottom <= h);
        Assert.True(view.Width == w || view.Height == h || Math.Abs(view.Width - w) <= 1 || Math.Abs(view.Height - h) <= 1);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1600, 720)]
    [InlineData(1280, 1024)]
    [InlineData(1000, 700)]
    [InlineData(333, 999)]
    public void Mouse_maps_to_canvas_with_y_up_and_back(int w, int h)
    {
        var lb = Letterbox.ForWindow(w, h);

        // Design corners: top-left is canvas (0, 720), bottom-right is canvas (1280, 0).
        AssertNear(new Vector2(0, 720), lb.WindowToCanvas(lb.DesignToWindow(new Vector2(0, 0))));
        AssertNear(new Vector2(1280, 0), lb.WindowToCanvas(lb.DesignToWindow(new Vector2(1280, 720))));
        AssertNear(new Vector2(640, 360), lb.WindowToCanvas(lb.DesignToWindow(new Vector2(640, 360))));
        AssertNear(new Vector2(100, 620), lb.WindowToCanvas(lb.DesignToWindow(new Vector2(100, 100))));
    }

    [Fact]
    public void Pointer_over_the_bars_or_off_the_window_is_outside_the_canvas()
    {
        var pillar = Letterbox.ForWindow(1600, 720);
        Assert.Null(pillar.WindowToCanvas(new Vector2(100, 360))); // left bar
        Assert.Null(pillar.WindowToCanvas(new Vector2(1500, 360))); // right bar
        Assert.NotNull(pillar.WindowToCanvas(new Vector2(161, 360)));

        var letter = Letterbox.ForWindow(1280, 1024);
        Assert.Null(letter.WindowToCanvas(new Vector2(640, 100))); // top bar
        Assert.Null(letter.WindowToCanvas(new Vector2(640, 1000))); // bottom bar
        Assert.Null(letter.WindowToCanvas(new Vector2(-5, 500))); // off the window

        // A release over a bar is pulled onto the nearest canvas edge.
        Assert.Equal(new Vector2(0, 360), pillar.WindowToCanvasClamped(new Vector2(10, 360)));
        Assert.Equal(new Vector2(640, 720), letter.WindowToCanvasClamped(new Vector2(640, 5)));
    }

    [Fact]
    public void A_minimised_window_has_no_design_area()
    {
        var lb = Letterbox.ForWindow(0, 0);
        Assert.True(lb.IsEmpty);
        Assert.Null(lb.WindowToCanvas(Vector2.Zero));
    }

    [Fact]
    public void Neighbouring_clip_rectangles_share_their_edge_pixel_at_fractional_scales()
    {
        var lb = Letterbox.ForWindow(1000, 700);
        var left = lb.DesignRectToWindow(0, 0, 333.3f, 100);
        var right = lb.DesignRectToWindow(333.3f, 0, 200, 100);
        Assert.Equal(left.Right, right.X);

        var inner = lb.DesignRectToWindow(100, 100, 300, 300).Intersect(lb.DesignRectToWindow(350, 350, 300, 300));
        Assert.False(inner.IsEmpty);
        Assert.True(lb.DesignRectToWindow(0, 0, 10, 10).Intersect(lb.DesignRectToWindow(500, 500, 10, 10)).IsEmpty);
    }

    private static void AssertNear(Vector2 expected, Vector2? actual)
    {
        Assert.NotNull(actual);
        Assert.True(Vector2.Distance(expected, actual.Value) < 0.01f, $"expected {expected}, got {actual}");
    }
}
