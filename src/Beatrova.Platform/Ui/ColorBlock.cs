using Beatrova.Platform.Graphics;

namespace Beatrova.Platform.Ui;

/// <summary>The tints a control gives its target graphic in each state, and how fast it moves between them.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float FadeDuration = 0.08f)
{
    /// <summary>Hover darkens a little, a press clearly, a disabled control is dimmed and faded.</summary>
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.85f, 0.85f, 0.85f, 1f),
        new Color(0.68f, 0.68f, 0.68f, 1f),
        new Color(0.9f, 0.9f, 0.9f, 1f),
        new Color(0.62f, 0.62f, 0.62f, 0.55f));
}
