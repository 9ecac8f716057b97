using Beatrova.Platform.Graphics;

namespace Beatrova.Desktop.Graphics;

/// <summary>
/// Finds the last opaque picture that covers the whole design area, so that nothing drawn before
/// it is drawn at all. A screen opened over another (free play over the main menu over the match
/// stage) keeps the ones below alive; on a software rasteriser every hidden layer costs as much as
/// a shown one, and the menus ran at half the match's frame rate for it.
/// </summary>
internal sealed class CoverCulling
{
    // Opacity is worked out once per texture and version: a scan of the pixels, not a frame's work.
    private readonly Dictionary<int, (int Version, bool Opaque)> _opaque = new();
    private readonly Func<int, bool> _isUploaded;

    // Textures read back for a scan in the current walk, with the command that drew them.
    private readonly List<(Texture2D Texture, int Command)> _readBack = new(4);
    private int _command;

    /// <param name="isUploaded">Whether the texture of that id is on the GPU (its pixels may go again after a scan).</param>
    public CoverCulling(Func<int, bool>? isUploaded = null) => _isUploaded = isUploaded ?? (_ => true);

    /// <summary>The index of the first command to draw: the last covering one, or 0 when none covers.</summary>
    public int FirstVisible(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<DrawVertex> vertices)
    {
        var depth = 0;
        var first = 0;
        _readBack.Clear();
        for (var i = 0; i < commands.Length; i++)
        {
            _command = i;
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case DrawKind.PushClip:
                    depth++;
                    break;
                case DrawKind.PopClip:
                    depth = Math.Max(0, depth - 1);
                    break;
                case DrawKind.Triangles when depth == 0 && Covers(in c, vertices):
                    first = i;
                    break;
            }
        }

        // What a later cover hides is not drawn, so nothing uploads it: what was read back for it goes again.
        foreach (var (texture, command) in _readBack)
        {
            if (command < first)
            {
                texture.ReleasePixels();
            }
        }

        _readBack.Clear();
        return first;
    }

    public bool IsOpaque(Texture2D texture)
    {
        if (_opaque.TryGetValue(texture.Id, out var known) && known.Version == texture.Version)
        {
            return known.Opaque;
        }

        // Pixels not in memory are read back for the scan. They stay for the upload that follows
        // (which lets them go again; reading them twice in one frame would cost it twice), and are
        // let go again at once only if the texture is on the GPU already.
        var wasReleased = !texture.HasPixels;
        var pixels = texture.Pixels;
        var opaque = true;
        for (var i = 3; i < pixels.Length; i += 4)
        {
            if (pixels[i] != 255)
            {
                opaque = false;
                break;
            }
        }

        if (wasReleased && _isUploaded(texture.Id))
        {
            texture.ReleasePixels();
        }
        else if (wasReleased)
        {
            _readBack.Add((texture, _command));
        }

        _opaque[texture.Id] = (texture.Version, opaque);
        return opaque;
    }

    /// <summary>One axis-aligned rectangle of two triangles, over the whole design area, with nothing to see through.</summary>
    private bool Covers(in DrawCommand c, ReadOnlySpan<DrawVertex> vertices)
    {
        if (c.VertexCount != 6 || c.Tint.A < 1f || c.VertexStart + 6 > vertices.Length)
        {
            return false;
        }

        var quad = vertices.Slice(c.VertexStart, 6);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var area = 0f;
        for (var t = 0; t < 6; t += 3)
        {
            var a = quad[t].Position;
            var b = quad[t + 1].Position;
            var d = quad[t + 2].Position;
            area += MathF.Abs(((b.X - a.X) * (d.Y - a.Y)) - ((d.X - a.X) * (b.Y - a.Y))) / 2f;
        }

        foreach (ref readonly var v in quad)
        {
            minX = MathF.Min(minX, v.Position.X);
            minY = MathF.Min(minY, v.Position.Y);
            maxX = MathF.Max(maxX, v.Position.X);
            maxY = MathF.Max(maxY, v.Position.Y);
        }

        // Two triangles that fill their bounding box exactly form an unrotated rectangle.
        var box = (maxX - minX) * (maxY - minY);
        if (minX > 0.5f || minY > 0.5f || maxX < DrawList.DesignWidth - 0.5f || maxY < DrawList.DesignHeight - 0.5f
            || MathF.Abs(box - area) > box * 1e-3f)
        {
            return false;
        }

        return c.Texture is null || IsOpaque(c.Texture);
    }
}
