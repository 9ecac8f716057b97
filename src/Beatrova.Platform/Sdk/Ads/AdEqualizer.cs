using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Ui;

namespace Beatrova.Platform.Sdk.Ads;

/// <summary>The "playing" mark of a rewarded video: bars that bounce with <see cref="Phase"/> and stop when it stops.</summary>
public sealed class AdEqualizer : Graphic
{
    private const int Bars = 5;

    public AdEqualizer() => RaycastTarget = false;

    /// <summary>Seconds of play; the bars follow it, so a paused video shows still bars.</summary>
    public float Phase { get; set; }

    protected internal override void PopulateDraw(in UiDrawContext context)
    {
        var color = context.Finish(Color, Tint);
        var r = context.Rect;
        if (color.A <= 0f || r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        var step = r.Width / Bars;
        var width = step * 0.64f;
        for (var i = 0; i < Bars; i++)
        {
            var wave = 0.5f + (0.5f * MathF.Sin((Phase * (5.1f + i)) + (i * 1.7f)));
            var height = r.Height * (0.18f + (0.82f * wave));
            var x = r.XMin + (i * step) + ((step - width) / 2f);
            context.AddRect(new Vector2(x, r.YMin), new Vector2(x + width, r.YMin + height), color);
        }
    }
}
