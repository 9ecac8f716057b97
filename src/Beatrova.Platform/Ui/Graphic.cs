using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Ui;

/// <summary>
/// Something drawn in a UI element's rectangle. <see cref="Color"/> is the graphic's own colour,
/// set by scene and game code; <see cref="Tint"/> belongs to the controls (a button's hover and
/// press colours, a toggle's checkmark) and is multiplied in when drawing, so the two never fight.
/// </summary>
public abstract class Graphic : Behaviour
{
    private bool _warned;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the graphic takes pointer hits (and so blocks what is under it), even when transparent.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour multiplied in by the controls that drive this graphic.</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform RectTransform => GameObject.RectTransform ?? throw new InvalidOperationException($"UI element '{Name}' has no rect transform.");

    /// <summary>The root canvas this graphic draws in, or null when it is not under one.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>()?.RootCanvas;

    protected internal override void Awake()
    {
        if (GameObject.RectTransform is null && !_warned)
        {
            _warned = true;
            Engine.Log.Error($"UI element '{Name}' needs a rect transform; it will not be drawn.");
        }
    }

    /// <summary>Adds this graphic's geometry for the frame.</summary>
    protected internal abstract void PopulateDraw(in UiDrawContext context);

    /// <summary>Whether a point in the element's own space hits the graphic; the rectangle by default.</summary>
    protected internal virtual bool HitTest(Vector2 localPoint, RectF rect) => rect.Contains(localPoint);
}
