using System.Numerics;

namespace Beatrova.Platform.Graphics;

public enum DrawKind : byte
{
    /// <summary>Textured (or, without texture, flat) triangles from the vertex buffer.</summary>
    Triangles,

    /// <summary>A text in a box.</summary>
    Text,

    /// <summary>Limit drawing to <see cref="DrawCommand.Clip"/> until the matching pop.</summary>
    PushClip,

    PopClip,
}

public enum TextAlign : byte
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A vertex in screen design space (1280×720, y down) with texture coordinates 0..1.</summary>
public struct DrawVertex
{
    public Vector2 Position;
    public Vector2 Uv;

    public DrawVertex(Vector2 position, Vector2 uv)
    {
        Position = position;
        Uv = uv;
    }
}

public struct DrawCommand
{
    public DrawKind Kind;
    public Texture2D? Texture;
    public Color Tint;
    public int VertexStart;
    public int VertexCount;

    // Text only.
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public bool Wrap;
    public Color OutlineColor;
    public float OutlineWidth;
    public float LineSpacing;

    /// <summary>Text box or clip rectangle, in screen design pixels (x, y top-left).</summary>
    public Vector4 Box;

    public readonly Vector4 Clip => Box;
}

/// <summary>
/// What one frame draws, in order, in the 1280×720 design space with y pointing down. The
/// platform fills it from the scene; a backend scales it into the window. The buffers are
/// reused from frame to frame so that drawing allocates nothing.
/// </summary>
public sealed class DrawList
{
    public const float DesignWidth = 1280f;
    public const float DesignHeight = 720f;

    private DrawCommand[] _commands = new DrawCommand[512];
    private DrawVertex[] _vertices = new DrawVertex[4096];

    public int CommandCount { get; private set; }

    public int VertexCount { get; private set; }

    /// <summary>Colour the frame is cleared to.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, CommandCount);

    public ReadOnlySpan<DrawVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    /// <summary>Makes room for at least this many commands and vertices, so a frame that draws that much allocates nothing.</summary>
    public void EnsureCapacity(int commands, int vertices)
    {
        if (_commands.Length < commands)
        {
            Array.Resize(ref _commands, commands);
        }

        if (_vertices.Length < vertices)
        {
            Array.Resize(ref _vertices, vertices);
        }
    }

    public int CommandCapacity => _commands.Length;

    public int VertexCapacity => _vertices.Length;

    public void Clear()
    {
        // Drop texture and text references so old frames keep nothing alive.
        Array.Clear(_commands, 0, CommandCount);
        CommandCount = 0;
        VertexCount = 0;
    }

    /// <summary>A textured quad; corners clockwise from top-left in screen space, uv from the source rectangle.</summary>
    public void AddQuad(Texture2D? texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector2 uvMin, Vector2 uvMax, Color tint)
    {
        var start = ReserveVertices(6);
        var v = _vertices;
        var uvTl = uvMin;
        var uvTr = new Vector2(uvMax.X, uvMin.Y);
        var uvBr = uvMax;
        var uvBl = new Vector2(uvMin.X, uvMax.Y);
        v[start] = new DrawVertex(tl, uvTl);
        v[start + 1] = new DrawVertex(bl, uvBl);
        v[start + 2] = new DrawVertex(br, uvBr);
        v[start + 3] = new DrawVertex(tl, uvTl);
        v[start + 4] = new DrawVertex(br, uvBr);
        v[start + 5] = new DrawVertex(tr, uvTr);
        AppendTriangles(texture, tint, start, 6);
    }

    /// <summary>A flat axis-aligned rectangle (x, y top-left).</summary>
    public void AddRect(float x, float y, float w, float h, Color color) =>
        AddQuad(null, new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h), Vector2.Zero, Vector2.One, color);

    /// <summary>Triangles from vertices the caller writes into the returned span.</summary>
    public Span<DrawVertex> AddTriangles(Texture2D? texture, Color tint, int vertexCount)
    {
        var start = ReserveVertices(vertexCount);
        AppendTriangles(texture, tint, start, vertexCount);
        return _vertices.AsSpan(start, vertexCount);
    }

    public void AddText(string text, Vector4 box, float fontSize, Color color, TextAlign align, bool wrap = true, Color outlineColor = default, float outlineWidth = 0f, float lineSpacing = 1f)
    {
        ref var c = ref NextCommand();
        c.Kind = DrawKind.Text;
        c.Text = text;
        c.Box = box;
        c.FontSize = fontSize;
        c.Tint = color;
        c.Align = align;
        c.Wrap = wrap;
        c.OutlineColor = outlineColor;
        c.OutlineWidth = outlineWidth;
        c.LineSpacing = lineSpacing;
    }

    public void PushClip(float x, float y, float w, float h)
    {
        ref var c = ref NextCommand();
        c.Kind = DrawKind.PushClip;
        c.Box = new Vector4(x, y, w, h);
    }

    public void PopClip()
    {
        ref var c = ref NextCommand();
        c.Kind = DrawKind.PopClip;
    }

    private void AppendTriangles(Texture2D? texture, Color tint, int start, int count)
    {
        // Consecutive triangles with the same texture and tint share one command.
        if (CommandCount > 0)
        {
            ref var last = ref _commands[CommandCount - 1];
            if (last.Kind == DrawKind.Triangles && last.Texture == texture && last.Tint == tint && last.VertexStart + last.VertexCount == start)
            {
                last.VertexCount += count;
                return;
            }
        }

        ref var c = ref NextCommand();
        c.Kind = DrawKind.Triangles;
        c.Texture = texture;
        c.Tint = tint;
        c.VertexStart = start;
        c.VertexCount = count;
    }

    private ref DrawCommand NextCommand()
    {
        if (CommandCount == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        ref var c = ref _commands[CommandCount++];
        c = default;
        return ref c;
    }

    private int ReserveVertices(int n)
    {
        if (VertexCount + n > _vertices.Length)
        {
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, VertexCount + n));
        }

        var start = VertexCount;
        VertexCount += n;
        return start;
    }
}
