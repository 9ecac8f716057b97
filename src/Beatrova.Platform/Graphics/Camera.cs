using System.Numerics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Graphics;

/// <summary>
/// An orthographic view of the world, y up, in the 16:9 design aspect: it shows
/// <see cref="OrthographicSize"/> world units above and below its position and 16/9 of that to
/// each side. The frame is cleared to <see cref="BackgroundColor"/>. With several cameras the
/// enabled one with the highest <see cref="Depth"/> draws the world (the latest enabled on a tie).
/// </summary>
public sealed class Camera : Behaviour
{
    private float _orthographicSize = 5f;

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = float.IsFinite(value) && value > 0f ? value : _orthographicSize;
    }

    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.14f, 1f);

    public float Depth { get; set; }

    public const float Aspect = DrawList.DesignWidth / DrawList.DesignHeight;

    /// <summary>The camera that draws the world, or null.</summary>
    public static Camera? Main => Engine.HasCurrent ? FindMain(RenderRegistry.Current) : null;

    /// <summary>Canvas units (design pixels) per world unit.</summary>
    public float PixelsPerUnit => DrawList.DesignHeight / 2f / _orthographicSize;

    /// <summary>Visible world rectangle (lower-left corner and size), ignoring camera rotation.</summary>
    public RectF ViewRect
    {
        get
        {
            var p = Transform.Position;
            var h = _orthographicSize * 2f;
            var w = h * Aspect;
            return new RectF(p.X - (w / 2f), p.Y - (h / 2f), w, h);
        }
    }

    /// <summary>From world space into canvas space (1280×720, y up).</summary>
    public Matrix4x4 WorldToCanvasMatrix
    {
        get
        {
            var p = Transform.Position;
            var r = Transform.Rotation;
            var k = PixelsPerUnit;
            return Matrix4x4.CreateTranslation(-p)
                * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(r))
                * Matrix4x4.CreateScale(k, k, 1f)
                * Matrix4x4.CreateTranslation(DrawList.DesignWidth / 2f, DrawList.DesignHeight / 2f, 0f);
        }
    }

    public Vector2 WorldToCanvasPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, WorldToCanvasMatrix);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>From world space into screen design pixels (y down), as the draw list uses.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var c = WorldToCanvasPoint(world);
        return new Vector2(c.X, DrawList.DesignHeight - c.Y);
    }

    /// <summary>The world point (at z 0 of the camera's plane) under a canvas point.</summary>
    public Vector3 CanvasToWorldPoint(Vector2 canvas)
    {
        return Matrix4x4.Invert(WorldToCanvasMatrix, out var inverse)
            ? Vector3.Transform(new Vector3(canvas, 0f), inverse)
            : Vector3.Zero;
    }

    protected internal override void OnEnable() => RenderRegistry.Current.Cameras.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Current.Cameras.Remove(this);

    internal static Camera? FindMain(RenderRegistry registry)
    {
        Camera? best = null;
        var cameras = registry.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsDestroyed && (best is null || c.Depth >= best.Depth))
            {
                best = c;
            }
        }

        return best;
    }
}
