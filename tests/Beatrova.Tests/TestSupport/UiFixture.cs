using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Scene;

namespace Beatrova.Tests.TestSupport;

/// <summary>Small pieces the UI tests share: textures, sprites and readers of the draw list.</summary>
internal static class UiFixture
{
    public static Texture2D Texture(int w, int h, string name = "tex") => new(name, w, h, new byte[w * h * 4]);

    public static Sprite Sprite(int w, int h, float pixelsPerUnit = 100f, Vector4 border = default, RectF? rect = null, Vector2? pivot = null, Texture2D? texture = null) =>
        new("sprite", texture ?? Texture(w, h), rect, pivot, pixelsPerUnit, border);

    /// <summary>The triangle vertices of every command drawn with this tint, in order.</summary>
    public static List<DrawVertex> VerticesOf(DrawList list, Color tint)
    {
        var result = new List<DrawVertex>();
        var verts = list.Vertices;
        foreach (var c in list.Commands)
        {
            if (c.Kind == DrawKind.Triangles && c.Tint == tint)
            {
                for (var i = 0; i < c.VertexCount; i++)
                {
                    result.Add(verts[c.VertexStart + i]);
                }
            }
        }

        return result;
    }

    /// <summary>Screen-space bounds (min, max) of the vertices drawn with this tint.</summary>
    public static (Vector2 Min, Vector2 Max) BoundsOf(DrawList list, Color tint)
    {
        var v = VerticesOf(list, tint);
        Assert.NotEmpty(v);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in v)
        {
            min = Vector2.Min(min, p.Position);
            max = Vector2.Max(max, p.Position);
        }

        return (min, max);
    }

    /// <summary>Total area covered by the triangles drawn with this tint.</summary>
    public static float AreaOf(DrawList list, Color tint)
    {
        var v = VerticesOf(list, tint);
        var area = 0f;
        for (var i = 0; i + 2 < v.Count; i += 3)
        {
            var a = v[i].Position;
            var b = v[i + 1].Position;
            var c = v[i + 2].Position;
            area += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) / 2f;
        }

        return area;
    }

    /// <summary>The tints of the triangle commands in draw order, collapsing repeats.</summary>
    public static List<Color> TintOrder(DrawList list)
    {
        var order = new List<Color>();
        foreach (var c in list.Commands)
        {
            if (c.Kind == DrawKind.Triangles && (order.Count == 0 || order[^1] != c.Tint))
            {
                order.Add(c.Tint);
            }
        }

        return order;
    }

    public static Color Shade(int i) => new(i / 100f, 0.5f, 0.25f, 1f);
}
