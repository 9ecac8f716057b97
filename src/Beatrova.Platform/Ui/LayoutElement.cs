using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Ui;

/// <summary>Tells a layout group how to treat one child: leave it alone, or give it a preferred size (negative: use its own size).</summary>
public sealed class LayoutElement : Behaviour
{
    public bool IgnoreLayout { get; set; }

    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;
}
