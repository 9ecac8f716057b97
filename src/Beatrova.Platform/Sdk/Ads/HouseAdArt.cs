using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Ui;

namespace Beatrova.Platform.Sdk.Ads;

/// <summary>
/// The drawn stand-in for a house ad without a picture: its background colour with two soft bands
/// of the accent colour, then whatever the ad's painter adds, laid out for the rectangle it fills
/// (the whole window, the banner strip, the landing card).
/// </summary>
public sealed class HouseAdArt : Graphic
{
    private IHouseAdPainter? _painter;

    public HouseAdArt() => RaycastTarget = false;

    public Color Background { get; set; } = HouseAd.Placeholder.Background;

    public Color Accent { get; set; } = HouseAd.Placeholder.Accent;

    /// <summary>A phase the overlay advances while the ad plays, handed to the painter.</summary>
    public float Spin { get; set; }

    public void Show(HouseAd ad)
    {
        Background = ad.Background;
        Accent = ad.Accent;
        _painter = ad.Painter;
    }

    protected internal override void PopulateDraw(in UiDrawContext context)
    {
        var r = context.Rect;
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        var back = context.Finish(Background, Tint);
        var accent = context.Finish(Accent, Tint);
        context.AddRect(r.Min, r.Max, back);

        // Two soft bands across the back, so a flat colour reads as a poster.
        var band = accent with { A = accent.A * 0.12f };
        context.AddRect(new Vector2(r.XMin, r.YMin + (r.Height * 0.18f)), new Vector2(r.XMax, r.YMin + (r.Height * 0.30f)), band);
        context.AddRect(new Vector2(r.XMin, r.YMin + (r.Height * 0.70f)), new Vector2(r.XMax, r.YMin + (r.Height * 0.76f)), band);
        _painter?.Paint(context, back, accent, Spin);
    }
}
