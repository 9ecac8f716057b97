using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Ui;

/// <summary>
/// The root of a UI: its rect transform is held at the 1280×720 design space (centred at
/// (640, 360), y up), and everything below it is drawn after the world, element by element in
/// hierarchy order. Canvases draw by <see cref="SortOrder"/>, then in the order they were created.
/// A canvas inside another canvas is part of it, unless it sets <see cref="OverrideSorting"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    private bool _warned;

    public int SortOrder { get; set; }

    /// <summary>A nested canvas that draws (and takes the pointer) at its own sort order.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Whether arrow keys may move the selection into this canvas (off for banners and overlays).</summary>
    public bool KeyboardNavigation { get; set; } = true;

    public RectTransform? RectTransform => GameObject.RectTransform;

    /// <summary>Drawn as a canvas of its own: no enabled canvas above it, or it overrides the sorting.</summary>
    public bool IsRootCanvas
    {
        get
        {
            if (OverrideSorting)
            {
                return true;
            }

            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var comps = t.GameObject.ComponentList;
                for (var i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is Canvas c && c.Enabled && !c.IsDestroyed)
                    {
                        return false;
                    }
                }
            }

            return true;
        }
    }

    /// <summary>The canvas this one draws as part of (itself when it is a root canvas).</summary>
    public Canvas RootCanvas
    {
        get
        {
            if (IsRootCanvas)
            {
                return this;
            }

            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var comps = t.GameObject.ComponentList;
                for (var i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is Canvas c && c.Enabled && !c.IsDestroyed && c.IsRootCanvas)
                    {
                        return c;
                    }
                }
            }

            return this;
        }
    }

    protected internal override void Awake()
    {
        if (RectTransform is null && !_warned)
        {
            _warned = true;
            Engine.Log.Error($"Canvas '{Name}' needs a rect transform; create its object with rectTransform: true.");
        }
    }

    protected internal override void OnEnable()
    {
        RenderRegistry.Current.Canvases.Add(this);
        PlaceRoot();
    }

    protected internal override void OnDisable() => RenderRegistry.Current.Canvases.Remove(this);

    /// <summary>Holds a root canvas at the design space, whatever its parents do.</summary>
    internal void PlaceRoot()
    {
        var rt = RectTransform;
        if (rt is null || !IsRootCanvas || (OverrideSorting && rt.Parent is RectTransform))
        {
            return;
        }

        var size = new Vector2(DrawList.DesignWidth, DrawList.DesignHeight);
        if (rt.SizeDelta != size)
        {
            rt.SizeDelta = size;
        }

        var half = new Vector2(0.5f, 0.5f);
        if (rt.Pivot != half)
        {
            rt.Pivot = half;
        }

        var centre = new Vector3(DrawList.DesignWidth / 2f, DrawList.DesignHeight / 2f, 0f);
        if (rt.Parent is null)
        {
            if (rt.LocalPosition != centre)
            {
                rt.LocalPosition = centre;
            }

            if (rt.LocalRotation != Quaternion.Identity)
            {
                rt.LocalRotation = Quaternion.Identity;
            }

            if (rt.LocalScale != Vector3.One)
            {
                rt.LocalScale = Vector3.One;
            }

            return;
        }

        var world = rt.LocalToWorldMatrix;
        if (world.M11 == 1f && world.M22 == 1f && world.M12 == 0f && world.M21 == 0f && world.M41 == centre.X && world.M42 == centre.Y)
        {
            return;
        }

        rt.Rotation = Quaternion.Identity;
        var ps = rt.Parent.LossyScale;
        rt.LocalScale = new Vector3(ps.X == 0 ? 1 : 1 / ps.X, ps.Y == 0 ? 1 : 1 / ps.Y, ps.Z == 0 ? 1 : 1 / ps.Z);
        rt.Position = centre;
    }
}
