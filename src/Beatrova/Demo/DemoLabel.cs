/*
 * Holds the text, box, colour and outline settings of one label as plain data with no per-frame
 * work, so other behaviours can change them at run time, as DemoButton does with Text.
 */
using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Scene;

namespace Beatrova.Demo;

/// <summary>A text in a box centred on its object.</summary>
internal sealed class DemoLabel : Behaviour
{
    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 24f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.MiddleCenter;

    public Vector2 BoxSize { get; set; } = new(400f, 60f);

    public bool Wrap { get; set; } = true;

    public Color OutlineColor { get; set; }

    public float OutlineWidth { get; set; }

    public float LineSpacing { get; set; } = 1f;
}
