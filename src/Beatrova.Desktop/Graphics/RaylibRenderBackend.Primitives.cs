/*
 * Turns draw commands into rlgl vertices, scissor changes and text shader switches, and writes
 * requested screenshots. DrawCommands sets the blend mode, the design-space matrix and clip slot
 * 0, then dispatches each command here, so vertices are in design units while scissors are in
 * window pixels. Triangles and text share the text-mode flag: text turns the distance-field shader
 * on, and triangles turn it off before drawing. Clips share a stack whose entries are already cut
 * to their parents. Render saves the screenshots after drawing and before the buffers are swapped.
 */
using System.Numerics;
using System.Text;
using Beatrova.Platform.Graphics;
using Raylib_cs;
using Color = Beatrova.Platform.Graphics.Color;

namespace Beatrova.Desktop.Graphics;

// What one draw command becomes in rlgl: batched triangles, filled rectangles, laid-out text,
// nested scissors for clips, and the screenshots saved from the drawn frame.
public sealed unsafe partial class RaylibRenderBackend
{
    private void DrawTriangles(in DrawCommand c, ReadOnlySpan<DrawVertex> vertices)
    {
        // Runs before the early return, so even an empty command leaves text mode. The
        // distance-field shader would read a sprite's alpha as a distance.
        EndTextMode();
        // Drops a trailing partial triangle: 8 vertices draw 6.
        var count = c.VertexCount - (c.VertexCount % 3);
        if (count <= 0 || c.Tint.A <= 0f)
        {
            return;
        }

        // Without a texture, rlgl's white default lets the tint show unchanged.
        var id = c.Texture is null ? Rlgl.GetTextureIdDefault() : _textures.Get(c.Texture);
        BeginBatch(DrawMode.Triangles, id);
        SetColor(c.Tint);
        var end = c.VertexStart + count;
        for (var i = c.VertexStart; i < end; i++)
        {
            ref readonly var v = ref vertices[i];
            Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
            Rlgl.Vertex2f(v.Position.X, v.Position.Y);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// DrawCommands calls this before its first command, while text mode is off; a call after text
    /// would need EndTextMode first.
    /// </summary>
    private void FillRect(float x, float y, float w, float h, Color color)
    {
        if (color.A <= 0f)
        {
            return;
        }

        BeginBatch(DrawMode.Quads, Rlgl.GetTextureIdDefault());
        SetColor(color);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(x, y);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex2f(x, y + h);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex2f(x + w, y + h);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex2f(x + w, y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawText(in DrawCommand c)
    {
        var text = c.Text;
        if (string.IsNullOrEmpty(text) || c.FontSize <= 0f)
        {
            return;
        }

        // One layout serves the outline passes and the fill, since only offset and colour differ.
        // Box.Z is the box's width.
        _layout.Layout(text, c.FontSize, c.LineSpacing, c.Box.Z, c.Wrap, _font);
        BeginTextMode();
        if (c.OutlineWidth > 0f && c.OutlineColor.A > 0f)
        {
            // Outline copies go down first so the fill covers their middles. A width of 2 shifts
            // the copies by 2 design units along x, y or both.
            foreach (var o in s_outlineOffsets)
            {
                DrawLayout(text, in c, o * c.OutlineWidth, c.OutlineColor);
            }
        }

        DrawLayout(text, in c, Vector2.Zero, c.Tint);
    }

    /// <summary>
    /// Draws the lines currently held in _layout, so Layout must have run for this same text. Glyph
    /// measures are in atlas pixels and are scaled to design units: size 24 with a base size of 48
    /// gives 0.5.
    /// </summary>
    private void DrawLayout(string text, in DrawCommand c, Vector2 offset, Color color)
    {
        if (color.A <= 0f)
        {
            return;
        }

        var font = _font;
        var scale = c.FontSize / font.BaseSize;
        var pad = font.Padding;
        var invW = 1f / font.AtlasWidth;
        var invH = 1f / font.AtlasHeight;
        var span = text.AsSpan();
        var top = _layout.BlockTop(c.Box.Y, c.Box.W, c.Align) + offset.Y;

        BeginBatch(DrawMode.Quads, font.TextureId);
        SetColor(color);
        var lines = _layout.Lines;
        for (var li = 0; li < lines.Length; li++)
        {
            var line = lines[li];
            var x = TextLayout.LineLeft(c.Box.X, c.Box.Z, line.Width, c.Align) + offset.X;
            var y = top + (li * _layout.LineHeight);
            var i = line.Start;
            while (i < line.End)
            {
                // A lone surrogate becomes the replacement character and uses up one char, so the
                // loop still advances; a valid pair uses two.
                if (Rune.DecodeFromUtf16(span[i..line.End], out var rune, out var used) != System.Buffers.OperationStatus.Done)
                {
                    rune = Rune.ReplacementChar;
                    used = 1;
                }

                i += used;
                ref readonly var g = ref font.GetGlyph(rune.Value);
                if (g.Width > 0f && rune.Value != ' ')
                {
                    // The quad and its texture area both grow by the padding on each side, keeping
                    // the distance field around the glyph. With width 20, padding 4 and scale 0.5,
                    // 28 atlas pixels become 14 design units.
                    var x0 = x + ((g.OffsetX - pad) * scale);
                    var y0 = y + ((g.OffsetY - pad) * scale);
                    var x1 = x0 + ((g.Width + (2 * pad)) * scale);
                    var y1 = y0 + ((g.Height + (2 * pad)) * scale);
                    var u0 = (g.X - pad) * invW;
                    var v0 = (g.Y - pad) * invH;
                    var u1 = (g.X + g.Width + pad) * invW;
                    var v1 = (g.Y + g.Height + pad) * invH;
                    Rlgl.TexCoord2f(u0, v0);
                    Rlgl.Vertex2f(x0, y0);
                    Rlgl.TexCoord2f(u0, v1);
                    Rlgl.Vertex2f(x0, y1);
                    Rlgl.TexCoord2f(u1, v1);
                    Rlgl.Vertex2f(x1, y1);
                    Rlgl.TexCoord2f(u1, v0);
                    Rlgl.Vertex2f(x1, y0);
                }

                // Spaces and glyphs without width draw nothing but still move the pen.
                x += g.Advance * scale;
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Starts vertices of one mode and texture. rlgl gives a draw whose mode changes the default
    /// texture, and a draw whose texture changes the quad mode, so the texture is set on both sides.
    /// </summary>
    private static void BeginBatch(DrawMode mode, uint textureId)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(mode);
        Rlgl.SetTexture(textureId);
    }

    /// <summary>
    /// Stays on across consecutive texts, so the shader is not switched for each one. A plain atlas
    /// keeps the default shader.
    /// </summary>
    private void BeginTextMode()
    {
        if (_inTextMode || !_font.IsSdf)
        {
            return;
        }

        Raylib.BeginShaderMode(_sdfShader);
        _inTextMode = true;
    }

    private void EndTextMode()
    {
        if (!_inTextMode)
        {
            return;
        }

        Raylib.EndShaderMode();
        _inTextMode = false;
    }

    private void PushClip(Letterbox lb, Vector4 box)
    {
        // Cutting to the parent means a nested clip can only narrow: x 50 to 150 inside 0 to 100
        // leaves 50 to 100.
        var rect = lb.DesignRectToWindow(box.X, box.Y, box.Z, box.W).Intersect(_clipStack[_clipDepth]);
        // Grows before the write: with 16 slots, a push at depth 15 doubles the array so slot 16
        // exists.
        if (_clipDepth + 1 == _clipStack.Length)
        {
            Array.Resize(ref _clipStack, _clipStack.Length * 2);
        }

        _clipStack[++_clipDepth] = rect;
        ApplyScissor(rect);
    }

    private void PopClip()
    {
        // An unmatched pop keeps the design area's own clip.
        if (_clipDepth == 0)
        {
            return;
        }

        _clipDepth--;
        // The stored parent is already cut to its own ancestors, so it is applied as it is.
        ApplyScissor(_clipStack[_clipDepth]);
    }

    private void ApplyScissor(PixelRect rect)
    {
        // Batched vertices belong to the previous clip and must be drawn before the scissor
        // changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        if (rect.IsEmpty)
        {
            // An empty clip hides everything until it is popped; the test stays enabled.
            Rlgl.Scissor(0, 0, 0, 0);
        }
        else
        {
            // GL counts scissor rows from the bottom of the framebuffer.
            Rlgl.Scissor(rect.X, _framebufferHeight - rect.Bottom, rect.Width, rect.Height);
        }
    }

    private void SavePendingScreenshots()
    {
        if (_pendingScreenshots.Count == 0)
        {
            return;
        }

        // Vertices still in the batch would be missing from the picture. It is read back once and
        // shared by all the requested paths.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            foreach (var path in _pendingScreenshots)
            {
                try
                {
                    var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                    if (!string.IsNullOrEmpty(dir))
                    {
                        Directory.CreateDirectory(dir);
                    }

                    if (Raylib.ExportImage(image, path))
                    {
                        _log.Line($"Screenshot saved: {path}");
                        ScreenshotWritten?.Invoke(path, true);
                    }
                    else
                    {
                        _log.Error($"Screenshot could not be saved: {path}");
                        ScreenshotWritten?.Invoke(path, false);
                    }
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    // A bad path is reported as false and the remaining paths are still tried.
                    _log.Error($"Screenshot could not be saved: {path}: {ex.Message}");
                    ScreenshotWritten?.Invoke(path, false);
                }
            }
        }
        finally
        {
            // Frees the native image and empties the requests even after an unexpected exception,
            // so failed ones are not retried next frame.
            Raylib.UnloadImage(image);
            _pendingScreenshots.Clear();
        }
    }
}
