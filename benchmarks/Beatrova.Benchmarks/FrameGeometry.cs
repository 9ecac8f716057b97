using System.Globalization;
using Beatrova.Platform.Graphics;

namespace Beatrova.Benchmarks;

/// <summary>
/// What one frame of the match drew, as textured quads (sprites, sliced images and the glyphs of
/// its texts) with their screen rectangles and textures, so a bare loop can draw the same.
/// </summary>
public sealed class FrameGeometry
{
    /// <summary>
    /// A quad's non-negative Texture is an index into this list, so its order must not change once
    /// quads refer to it.
    /// </summary>
    public List<(int Width, int Height)> Textures { get; } = new();

    /// <summary>The textures' names, written beside their sizes for a reader (the bare loop needs only the sizes).</summary>
    public List<string> TextureNames { get; } = new();

    public List<Quad> Quads { get; } = new();

    /// <summary>Quads a draw list makes: two triangles each; a text one per visible glyph and outline pass.</summary>
    public static int CountQuads(DrawList list)
    {
        var n = 0;
        foreach (ref readonly var c in list.Commands)
        {
            if (c.Kind == DrawKind.Triangles)
            {
                // Six vertices make a quad; integer division drops an incomplete rest, as the loop
                // bound in Capture does.
                n += c.VertexCount / 6;
            }
            else if (c.Kind == DrawKind.Text && c.Text is { } text)
            {
                // A visible outline makes nine passes, eight for the outline and one for the fill:
                // "GO 1" has three visible glyphs and so counts 27 quads, or 3 without an outline.
                n += Glyphs(text) * (c.OutlineWidth > 0f && c.OutlineColor.A > 0f ? 9 : 1);
            }
        }

        return n;
    }

    public static FrameGeometry Capture(DrawList list)
    {
        var g = new FrameGeometry();
        var ids = new Dictionary<Texture2D, int>(ReferenceEqualityComparer.Instance);
        var vertices = list.Vertices;
        foreach (ref readonly var c in list.Commands)
        {
            if (c.Kind == DrawKind.Triangles)
            {
                var tex = -1;
                if (c.Texture is { } t && !ids.TryGetValue(t, out tex))
                {
                    tex = g.Textures.Count;
                    ids.Add(t, tex);
                    g.Textures.Add((t.Width, t.Height));
                    g.TextureNames.Add(t.Name);
                }

                for (var q = c.VertexStart; q + 6 <= c.VertexStart + c.VertexCount; q += 6)
                {
                    float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                    float u0 = float.MaxValue, v0 = float.MaxValue, u1 = float.MinValue, v1 = float.MinValue;
                    for (var k = q; k < q + 6; k++)
                    {
                        var v = vertices[k];
                        (x0, y0, x1, y1) = (MathF.Min(x0, v.Position.X), MathF.Min(y0, v.Position.Y), MathF.Max(x1, v.Position.X), MathF.Max(y1, v.Position.Y));
                        (u0, v0, u1, v1) = (MathF.Min(u0, v.Uv.X), MathF.Min(v0, v.Uv.Y), MathF.Max(u1, v.Uv.X), MathF.Max(v1, v.Uv.Y));
                    }

                    g.Quads.Add(new Quad(tex, x0, y0, x1, y1, u0, v0, u1, v1));
                }
            }
            else if (c.Kind == DrawKind.Text && c.Text is { } text)
            {
                // Glyph-sized quads along the text's box, once per outline pass and once filled.
                var passes = c.OutlineWidth > 0f && c.OutlineColor.A > 0f ? 9 : 1;
                var glyphs = Glyphs(text);
                var w = c.FontSize * 0.6f;
                for (var p = 0; p < passes; p++)
                {
                    for (var i = 0; i < glyphs; i++)
                    {
                        var x = c.Box.X + (i * w);
                        g.Quads.Add(new Quad(-2, x, c.Box.Y, x + w, c.Box.Y + c.FontSize, 0, 0, 0.05f, 0.05f));
                    }
                }
            }
        }

        return g;
    }

    public void Save(string path)
    {
        using var w = new StreamWriter(path);
        for (var i = 0; i < Textures.Count; i++)
        {
            var (width, height) = Textures[i];
            var name = i < TextureNames.Count ? " " + TextureNames[i] : "";
            w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"T {width} {height}{name}"));
        }

        foreach (var q in Quads)
        {
            w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Q {q.Texture} {q.X0} {q.Y0} {q.X1} {q.Y1} {q.U0} {q.V0} {q.U1} {q.V1}"));
        }
    }

    /// <summary>
    /// Reads fields by position, so their order must match Save; lines starting with neither T nor
    /// Q are skipped, and a malformed number throws.
    /// </summary>
    public static FrameGeometry Load(string path)
    {
        var g = new FrameGeometry();
        foreach (var line in File.ReadLines(path))
        {
            var p = line.Split(' ');
            float F(int i) => float.Parse(p[i], CultureInfo.InvariantCulture);
            if (p[0] == "T")
            {
                g.Textures.Add((int.Parse(p[1], CultureInfo.InvariantCulture), int.Parse(p[2], CultureInfo.InvariantCulture)));
            }
            else if (p[0] == "Q")
            {
                g.Quads.Add(new Quad(int.Parse(p[1], CultureInfo.InvariantCulture), F(2), F(3), F(4), F(5), F(6), F(7), F(8), F(9)));
            }
        }

        return g;
    }

    /// <summary>
    /// Counts UTF-16 units that aren't whitespace, so a character stored as a surrogate pair counts
    /// twice.
    /// </summary>
    private static int Glyphs(string text)
    {
        var n = 0;
        foreach (var ch in text)
        {
            n += char.IsWhiteSpace(ch) ? 0 : 1;
        }

        return n;
    }

    /// <summary>A quad in design pixels (1280×720, y down) over a texture (-1 flat, -2 the font).</summary>
    public readonly record struct Quad(int Texture, float X0, float Y0, float X1, float Y1, float U0, float V0, float U1, float V1);
}
