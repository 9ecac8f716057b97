using System.Numerics;
using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Ui;

internal enum UiNodeKind : byte
{
    Graphic,
    PushClip,
    PopClip,
    Highlight,
}

/// <summary>One step of a canvas walk: a graphic to draw or test, a clip change, or the selection frame.</summary>
internal struct UiNode
{
    public UiNodeKind Kind;
    public Graphic? Graphic;
    public Selectable? Selectable;

    /// <summary>From the element's space to the canvas.</summary>
    public Matrix4x4 World;
    public RectF Rect;

    /// <summary>Canvas-space clip in force: x min, y min, x max, y max.</summary>
    public Vector4 Clip;
    public float Alpha;
    public int CanvasIndex;
}
