using System.Runtime.InteropServices;
using Beatrova.Platform.Graphics;

namespace Beatrova.Desktop.Graphics;

/// <summary>
/// A copy of the drawing commands of one frame (from its first visible command on), to tell how
/// many of the next frame's commands draw exactly the same: the same kind, texture (and its
/// version), tint, text, box, clip and vertices. Two frames that agree in every command draw the
/// same pixels. The copy's buffers are reused, so keeping it allocates nothing once warm.
/// </summary>
internal sealed class FrameHistory
{
    private DrawCommand[] _commands = new DrawCommand[512];
    private int[] _textureVersions = new int[512];
    private DrawVertex[] _vertices = new DrawVertex[4096];
    private int _commandCount;
    private Color _clearColor;
    private bool _hasFrame;

    /// <summary>Commands kept.</summary>
    public int CommandCount => _commandCount;

    public bool HasFrame => _hasFrame;

    /// <summary>Keeps <paramref name="commands"/> (and the vertices they use) as the frame to compare with.</summary>
    public void Keep(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<DrawVertex> vertices, Color clearColor)
    {
        if (_commands.Length < commands.Length)
        {
            var size = Math.Max(commands.Length, _commands.Length * 2);
            _commands = new DrawCommand[size];
            _textureVersions = new int[size];
        }

        // Forget the texture and text references of a longer earlier frame.
        if (_commandCount > commands.Length)
        {
            Array.Clear(_commands, commands.Length, _commandCount - commands.Length);
        }

        var used = 0;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind == DrawKind.Triangles)
            {
                used += c.VertexCount;
            }
        }

        if (_vertices.Length < used)
        {
            _vertices = new DrawVertex[Math.Max(used, _vertices.Length * 2)];
        }

        // Vertices are stored packed in command order; each kept command points at its own copy.
        var at = 0;
        for (var i = 0; i < commands.Length; i++)
        {
            var c = commands[i];
            if (c.Kind == DrawKind.Triangles)
            {
                vertices.Slice(c.VertexStart, c.VertexCount).CopyTo(_vertices.AsSpan(at));
                c.VertexStart = at;
                at += c.VertexCount;
            }

            _commands[i] = c;
            _textureVersions[i] = c.Texture?.Version ?? 0;
        }

        _commandCount = commands.Length;
        _clearColor = clearColor;
        _hasFrame = true;
    }

    /// <summary>How many leading commands of <paramref name="commands"/> draw the same as the kept ones.</summary>
    public int CommonPrefix(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<DrawVertex> vertices, Color clearColor)
    {
        if (!_hasFrame || clearColor != _clearColor)
        {
            return 0;
        }

        var n = Math.Min(commands.Length, _commandCount);
        for (var i = 0; i < n; i++)
        {
            if (!Same(in commands[i], vertices, i))
            {
                return i;
            }
        }

        return n;
    }

    /// <summary>Whether <paramref name="commands"/> draw exactly what the kept frame drew.</summary>
    public bool IsSame(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<DrawVertex> vertices, Color clearColor) =>
        _hasFrame && commands.Length == _commandCount && CommonPrefix(commands, vertices, clearColor) == _commandCount;

    /// <summary>Forgets the kept frame (and every reference it held).</summary>
    public void Clear()
    {
        Array.Clear(_commands, 0, _commandCount);
        _commandCount = 0;
        _hasFrame = false;
    }

    private bool Same(in DrawCommand c, ReadOnlySpan<DrawVertex> vertices, int index)
    {
        ref readonly var k = ref _commands[index];
        if (c.Kind != k.Kind || c.Tint != k.Tint || c.Box != k.Box || !ReferenceEquals(c.Texture, k.Texture)
            || (c.Texture is { } t && t.Version != _textureVersions[index]))
        {
            return false;
        }

        switch (c.Kind)
        {
            case DrawKind.Triangles:
                return c.VertexCount == k.VertexCount
                    && MemoryMarshal.AsBytes(vertices.Slice(c.VertexStart, c.VertexCount))
                        .SequenceEqual(MemoryMarshal.AsBytes(_vertices.AsSpan(k.VertexStart, k.VertexCount)));
            case DrawKind.Text:
                return string.Equals(c.Text, k.Text, StringComparison.Ordinal) && c.FontSize == k.FontSize && c.Align == k.Align
                    && c.Wrap == k.Wrap && c.OutlineColor == k.OutlineColor && c.OutlineWidth == k.OutlineWidth && c.LineSpacing == k.LineSpacing;
            default:
                return true;
        }
    }
}
