using Beatrova.Platform.Graphics;

namespace Beatrova.Desktop.Graphics;

/// <summary>
/// Decides, frame by frame, which leading part of the drawing is kept as a ready picture (a
/// cached layer): the commands that have drawn exactly the same for a few frames in a row, when
/// they cover the screen several times over (a software rasteriser pays for every pixel of every
/// layer, but a kept layer costs one copy). The rest of the frame, what moves and everything
/// drawn over it, is drawn on top as usual. Whether a whole frame is the same as the one before
/// (nothing to draw at all) is told too.
/// </summary>
internal sealed class LayerPlanner
{
    /// <summary>Frames a prefix must have stayed the same before it is kept.</summary>
    public const int StableFrames = 3;

    /// <summary>A layer is kept only when its commands cover at least this many screens' worth of pixels.</summary>
    public const float WorthScreens = 1.5f;

    private readonly FrameHistory _previous = new();
    private readonly FrameHistory _layer = new();
    private readonly int[] _recent = new int[StableFrames];
    private int _recentCount;
    private long _key;

    /// <summary>Commands of the frame kept in the layer (0: none).</summary>
    public int LayerCommands => _layer.HasFrame ? _layer.CommandCount : 0;

    /// <summary>Layers made so far.</summary>
    public int LayersBuilt { get; private set; }

    /// <summary>
    /// Plans a frame whose visible commands are <paramref name="commands"/>, drawn for a window and
    /// letterbox summed up by <paramref name="key"/> (a change of either throws the layer away).
    /// </summary>
    public LayerPlan Plan(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<DrawVertex> vertices, Color clearColor, long key)
    {
        if (key != _key)
        {
            _key = key;
            _layer.Clear();
            _previous.Clear();
            _recentCount = 0;
        }

        var common = _previous.CommonPrefix(commands, vertices, clearColor);
        var unchanged = _previous.HasFrame && common == commands.Length && common == _previous.CommandCount;
        Remember(common);
        _previous.Keep(commands, vertices, clearColor);

        var layered = _layer.HasFrame && _layer.CommonPrefix(commands, vertices, clearColor) == _layer.CommandCount ? _layer.CommandCount : 0;
        if (layered == 0 && _layer.HasFrame)
        {
            _layer.Clear();
        }

        // The part that stayed the same over the last frames, cut back to where no clip is open.
        var stable = StablePrefix();
        stable = ClipClosedPrefix(commands, stable);
        if (stable > layered && Worth(commands[..stable], vertices))
        {
            _layer.Keep(commands[..stable], vertices, clearColor);
            LayersBuilt++;
            return new LayerPlan(stable, Rebuild: true, unchanged);
        }

        return new LayerPlan(layered, Rebuild: false, unchanged);
    }

    /// <summary>Forgets the layer and the previous frame (the window was redrawn another way, or the layer's picture was lost).</summary>
    public void Reset()
    {
        _layer.Clear();
        _previous.Clear();
        _recentCount = 0;
    }

    /// <summary>Pixels the commands cover, in screens of the design area (texts by their boxes' glyph cells).</summary>
    internal static float CoveredScreens(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<DrawVertex> vertices)
    {
        var area = 0f;
        foreach (ref readonly var c in commands)
        {
            if (c.Kind == DrawKind.Triangles)
            {
                var end = c.VertexStart + c.VertexCount - 2;
                for (var i = c.VertexStart; i < end; i += 3)
                {
                    var a = vertices[i].Position;
                    var b = vertices[i + 1].Position;
                    var d = vertices[i + 2].Position;
                    area += MathF.Abs(((b.X - a.X) * (d.Y - a.Y)) - ((d.X - a.X) * (b.Y - a.Y))) * 0.5f;
                }
            }
            else if (c.Kind == DrawKind.Text && c.Text is { } text)
            {
                var passes = c.OutlineWidth > 0f && c.OutlineColor.A > 0f ? 9 : 1;
                area += text.Length * c.FontSize * c.FontSize * 0.6f * passes;
            }
        }

        return area / (DrawList.DesignWidth * DrawList.DesignHeight);
    }

    private static bool Worth(ReadOnlySpan<DrawCommand> prefix, ReadOnlySpan<DrawVertex> vertices) =>
        CoveredScreens(prefix, vertices) >= WorthScreens;

    /// <summary>The longest prefix no longer than <paramref name="length"/> that ends with every clip closed.</summary>
    private static int ClipClosedPrefix(ReadOnlySpan<DrawCommand> commands, int length)
    {
        var depth = 0;
        var end = 0;
        for (var i = 0; i < length; i++)
        {
            switch (commands[i].Kind)
            {
                case DrawKind.PushClip:
                    depth++;
                    break;
                case DrawKind.PopClip:
                    depth = Math.Max(0, depth - 1);
                    break;
            }

            if (depth == 0)
            {
                end = i + 1;
            }
        }

        return end;
    }

    private void Remember(int common)
    {
        Array.Copy(_recent, 0, _recent, 1, StableFrames - 1);
        _recent[0] = common;
        _recentCount = Math.Min(_recentCount + 1, StableFrames);
    }

    private int StablePrefix()
    {
        if (_recentCount < StableFrames)
        {
            return 0;
        }

        var min = int.MaxValue;
        foreach (var c in _recent)
        {
            min = Math.Min(min, c);
        }

        return min;
    }
}

/// <summary>
/// A frame's plan: the first <paramref name="LayerCommands"/> visible commands come from the layer,
/// which must first be drawn again when <paramref name="Rebuild"/>; <paramref name="Unchanged"/>
/// when the whole frame draws what the previous one drew.
/// </summary>
internal readonly record struct LayerPlan(int LayerCommands, bool Rebuild, bool Unchanged);
