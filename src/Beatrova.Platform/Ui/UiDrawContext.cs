using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Ui;

/// <summary>
/// Where and how a graphic draws this frame: its rectangle in its own space, the matrix from
/// that space to the canvas, the alpha of its groups and the clip in force. Helpers turn local
/// geometry into draw-list commands in screen design pixels (y down).
/// </summary>
public readonly struct UiDrawContext
{
    internal UiDrawContext(DrawList list, Matrix4x4 world, RectF rect, float alpha, Vector4 clip)
    {
        List = list;
        World = world;
        Rect = rect;
        Alpha = alpha;
        Clip = clip;
    }

    public DrawList List { get; }

    /// <summary>From the element's own space to canvas space (y up).</summary>
    public Matrix4x4 World { get; }

    /// <summary>The element's rectangle in its own space (relative to its pivot).</summary>
    public RectF Rect { get; }

    /// <summary>Alpha of the canvas groups above the element.</summary>
    public float Alpha { get; }

    /// <summary>Visible area in canvas space: x min, y min, x max, y max.</summary>
    public Vector4 Clip { get; }

    /// <summary>Scale of the element's y axis on the canvas (for font sizes and line widths).</summary>
    public float Scale => new Vector2(World.M21, World.M22).Length();

    public Vector2 ToCanvas(Vector2 local)
    {
        var v = Vector3.Transform(new Vector3(local, 0f), World);
        return new Vector2(v.X, v.Y);
    }

    public Vector2 ToScreen(Vector2 local)
    {
        var v = Vector3.Transform(new Vector3(local, 0f), World);
        return new Vector2(v.X, DrawList.DesignHeight - v.Y);
    }

    /// <summary>A graphic's colour as it will be drawn: its own colour, its control tint and the group alpha.</summary>
    public Color Finish(Color color, Color tint)
    {
        var c = color * tint;
        return c with { A = c.A * Alpha };
    }

    /// <summary>Whether a local rectangle reaches into the visible area at all.</summary>
    public bool Overlaps(RectF local)
    {
        var a = ToCanvas(local.Min);
        var b = ToCanvas(new Vector2(local.XMax, local.YMin));
        var c = ToCanvas(local.Max);
        var d = ToCanvas(new Vector2(local.XMin, local.YMax));
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return maxX > Clip.X && minX < Clip.Z && maxY > Clip.Y && minY < Clip.W;
    }

    /// <summary>A local axis-aligned rectangle with texture coordinates (top-left and bottom-right, v down).</summary>
    public void AddQuad(Texture2D? texture, Vector2 min, Vector2 max, Vector2 uvTopLeft, Vector2 uvBottomRight, Color color)
    {
        List.AddQuad(
            texture,
            ToScreen(new Vector2(min.X, max.Y)),
            ToScreen(max),
            ToScreen(new Vector2(max.X, min.Y)),
            ToScreen(min),
            uvTopLeft,
            uvBottomRight,
            color);
    }

    /// <summary>A flat local rectangle.</summary>
    public void AddRect(Vector2 min, Vector2 max, Color color) => AddQuad(null, min, max, Vector2.Zero, Vector2.One, color);

    /// <summary>Triangles whose local positions and texture coordinates the caller writes; positions are converted in place by <see cref="ToScreen"/>.</summary>
    public Span<DrawVertex> AddTriangles(Texture2D? texture, Color color, int vertexCount) => List.AddTriangles(texture, color, vertexCount);

    /// <summary>A rectangle outline of <paramref name="width"/> canvas units drawn outside the local rectangle.</summary>
    public void AddFrame(RectF local, float width, Color color)
    {
        var scale = Scale;
        var w = scale > 0f ? width / scale : width;
        var min = local.Min - new Vector2(w, w);
        var max = local.Max + new Vector2(w, w);
        AddRect(min, new Vector2(max.X, local.YMin), color);
        AddRect(new Vector2(min.X, local.YMax), max, color);
        AddRect(new Vector2(min.X, local.YMin), new Vector2(local.XMin, local.YMax), color);
        AddRect(new Vector2(local.XMax, local.YMin), new Vector2(max.X, local.YMax), color);
    }

    /// <summary>The screen box (x, y top-left, width, height) of a local rectangle, axis-aligned.</summary>
    public Vector4 ScreenBox(RectF local)
    {
        var a = ToScreen(local.Min);
        var b = ToScreen(new Vector2(local.XMax, local.YMin));
        var c = ToScreen(local.Max);
        var d = ToScreen(new Vector2(local.XMin, local.YMax));
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Vector4(minX, minY, maxX - minX, maxY - minY);
    }
}
