using System.Diagnostics.CodeAnalysis;
using Beatrova.Platform.Log;
using Beatrova.Platform.Resources;
using Beatrova.Platform.Storage;
using Raylib_cs;

namespace Beatrova.Desktop.Graphics;

/// <summary>
/// The one font the window draws with: glyph pictures packed in a texture, with their offsets
/// and advances at the size they were made at. A TrueType font is turned into a signed
/// distance field once, at a large size, so that a shader keeps its edges sharp at any size;
/// raylib's small built-in font is the fallback.
/// </summary>
internal sealed unsafe class FontAtlas : IGlyphMetrics, IDisposable
{
    private const int FastRange = 0x180;

    private readonly Glyph[] _glyphs;
    private readonly int[] _fast = new int[FastRange];
    private readonly Dictionary<int, int> _others = new();
    private readonly int _fallback;
    private Texture2D _texture;

    private FontAtlas(Texture2D texture, int baseSize, int padding, bool isSdf, Glyph[] glyphs, string source)
    {
        _texture = texture;
        BaseSize = baseSize;
        Padding = padding;
        IsSdf = isSdf;
        _glyphs = glyphs;
        Source = source;
        for (var i = 0; i < glyphs.Length; i++)
        {
            var cp = glyphs[i].Codepoint;
            if (cp >= 0 && cp < FastRange)
            {
                if (_fast[cp] == 0)
                {
                    _fast[cp] = i + 1;
                }
            }
            else
            {
                _others.TryAdd(cp, i);
            }
        }

        _fallback = _fast['?'] > 0 ? _fast['?'] - 1 : 0;
    }

    /// <summary>Size in pixels the glyphs were made at (a line's height).</summary>
    public int BaseSize { get; }

    /// <summary>Empty pixels kept around each glyph in the atlas.</summary>
    public int Padding { get; }

    /// <summary>The atlas holds distances (drawn through the distance-field shader), not coverage.</summary>
    public bool IsSdf { get; }

    public uint TextureId => _texture.Id;

    public int AtlasWidth => _texture.Width;

    public int AtlasHeight => _texture.Height;

    /// <summary>File the font came from, or "raylib default".</summary>
    public string Source { get; }

    /// <summary>Characters the atlas holds beyond plain ASCII: Latin letters, typographic punctuation, the minus sign, arrows, stars, notes.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>(400);
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 0xA0; c < 0x180; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2212, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x266A, 0x266B, 0x2713, 0x2715, 0xFFFD]);
        return list.ToArray();
    }

    public ref readonly Glyph GetGlyph(int codepoint)
    {
        if (codepoint >= 0 && codepoint < FastRange)
        {
            var i = _fast[codepoint];
            return ref _glyphs[i > 0 ? i - 1 : _fallback];
        }

        return ref _glyphs[_others.TryGetValue(codepoint, out var j) ? j : _fallback];
    }

    public float Advance(int codepoint) => GetGlyph(codepoint).Advance / BaseSize;

    private const long MaxFontFileBytes = 64L * 1024 * 1024;

    /// <summary>Loads a TrueType file as a distance field (or as plain coverage when <paramref name="sdf"/> is false).</summary>
    public static bool TryLoadTrueType(string path, int baseSize, bool sdf, DebugLog log, [NotNullWhen(true)] out FontAtlas? atlas, string? cacheFolder = null)
    {
        atlas = Prepare(path, baseSize, sdf, log, cacheFolder) is { } data ? Upload(data, log) : null;
        return atlas is not null;
    }

    /// <summary>
    /// The atlas's pixels and glyph table, from the cache or made from the font file: no GL call,
    /// so it can be done on a worker while the window opens. Null (and an error line) when the
    /// font cannot be read or does not fit.
    /// </summary>
    public static FontAtlasData? Prepare(string path, int baseSize, bool sdf, DebugLog log, string? cacheFolder = null)
    {
        byte[] data;
        try
        {
            // A font file is a few megabytes; fontconfig's answer is still only read if it is a regular file.
            data = RegularFile.ReadAllBytes(path, MaxFontFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Font '{path}' could not be read: {ex.Message}");
            return null;
        }

        var codepoints = Codepoints();
        var count = codepoints.Length;
        var padding = sdf ? 2 : 4;

        // Making the distance field takes a quarter of a second at start; a saved one loads at once.
        var cacheFile = sdf && cacheFolder is not null ? FontAtlasCache.FileFor(cacheFolder, data, baseSize, padding, codepoints) : null;
        if (cacheFile is not null)
        {
            // A write cut short by a crash or a full disk leaves its temporary file.
            AtomicFile.RemoveLeftovers(cacheFolder!);
        }
        if (cacheFile is not null && FontAtlasCache.TryRead(cacheFile, out var cachedImage, out var cachedGlyphs))
        {
            return new FontAtlasData(path, baseSize, padding, sdf, cachedImage, cachedGlyphs);
        }

        // raylib warns about every glyph taller than the base size (accents, descenders); they are
        // packed whole anyway. Its log level is the process's: made on a worker while the window
        // opens (a first start only), the window's own warnings are quiet for that moment too.
        GlyphInfo* glyphs;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            fixed (byte* file = data)
            fixed (int* cps = codepoints)
            {
                glyphs = Raylib.LoadFontData(file, data.Length, baseSize, cps, count, sdf ? FontType.Sdf : FontType.Default);
            }
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }

        if (glyphs is null)
        {
            log.Error($"Font '{path}' could not be loaded.");
            return null;
        }

        Rectangle* recs = null;
        // raylib sizes the atlas from this height; accents, descenders and the field's margin reach beyond the base size.
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, count, (baseSize * 3 / 2) + 8, padding, 1);
        try
        {
            if (image.Data is null || recs is null)
            {
                log.Error($"Font '{path}' did not fit in a texture.");
                return null;
            }

            if (!sdf)
            {
                // Coverage is drawn like any picture: premultiplied, with mipmaps for small sizes.
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                Raylib.ImageAlphaPremultiply(ref image);
            }

            var table = new Glyph[count];
            for (var i = 0; i < count; i++)
            {
                var g = glyphs[i];
                var r = recs[i];
                table[i] = new Glyph(g.Value, r.X, r.Y, r.Width, r.Height, g.OffsetX, g.OffsetY, g.AdvanceX != 0 ? g.AdvanceX : r.Width);
            }

            var bytes = Raylib.GetPixelDataSize(image.Width, image.Height, image.Format);
            var pixels = new FontAtlasCache.Pixels(image.Width, image.Height, (int)image.Format, new ReadOnlySpan<byte>(image.Data, bytes).ToArray());
            if (cacheFile is not null)
            {
                FontAtlasCache.Write(cacheFile, pixels, table, log);
            }

            return new FontAtlasData(path, baseSize, padding, sdf, pixels, table);
        }
        finally
        {
            if (recs is not null)
            {
                Raylib.MemFree(recs);
            }

            Raylib.UnloadImage(image);
            Raylib.UnloadFontData(glyphs, count);
        }
    }

    /// <summary>Puts a prepared atlas on the GPU (the window's thread); null (and an error line) when the texture could not be made.</summary>
    public static FontAtlas? Upload(FontAtlasData data, DebugLog log)
    {
        var p = data.Pixels;
        Texture2D texture;
        fixed (byte* pixels = p.Data)
        {
            var image = new Image { Data = pixels, Width = p.Width, Height = p.Height, Mipmaps = 1, Format = (PixelFormat)p.Format };
            texture = Raylib.LoadTextureFromImage(image);
        }

        if (texture.Id == 0)
        {
            log.Error($"Font '{data.Source}': the atlas texture could not be made.");
            return null;
        }

        if (data.IsSdf)
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        }
        else
        {
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        }

        return new FontAtlas(texture, data.BaseSize, data.Padding, data.IsSdf, data.Glyphs, data.Source);
    }

    /// <summary>raylib's built-in pixel font, copied into a premultiplied texture.</summary>
    public static FontAtlas LoadDefault()
    {
        var font = Raylib.GetFontDefault();
        var image = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        var table = new Glyph[font.GlyphCount];
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            table[i] = new Glyph(g.Value, r.X, r.Y, r.Width, r.Height, g.OffsetX, g.OffsetY, g.AdvanceX != 0 ? g.AdvanceX : r.Width);
        }

        // Each glyph of the built-in font is one pixel narrower than its spacing.
        for (var i = 0; i < table.Length; i++)
        {
            table[i] = table[i] with { Advance = table[i].Advance + 1 };
        }

        return new FontAtlas(texture, Math.Max(font.BaseSize, 1), font.GlyphPadding, false, table, "raylib default");
    }

    public void Dispose()
    {
        if (_texture.Id != 0)
        {
            Raylib.UnloadTexture(_texture);
            _texture = default;
        }
    }

    /// <summary>An atlas made but not yet on the GPU: its pixels (in a raylib pixel format) and glyphs.</summary>
    internal sealed record FontAtlasData(string Source, int BaseSize, int Padding, bool IsSdf, FontAtlasCache.Pixels Pixels, Glyph[] Glyphs);

    /// <summary>A glyph at the atlas's base size: its rectangle in the atlas, where it sits from the pen, and the pen's advance.</summary>
    internal readonly record struct Glyph(int Codepoint, float X, float Y, float Width, float Height, float OffsetX, float OffsetY, float Advance);
}
