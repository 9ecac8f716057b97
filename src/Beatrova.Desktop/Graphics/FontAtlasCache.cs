using System.Buffers.Binary;
using Beatrova.Platform.Log;
using Beatrova.Platform.Resources;
using Beatrova.Platform.Storage;

namespace Beatrova.Desktop.Graphics;

/// <summary>
/// Distance-field font atlases kept on disk: the atlas's pixels and glyph table under a name made
/// from the font file, the size, the padding and the characters, so any change makes a new one.
/// A file that cannot be read is made again.
/// </summary>
internal static class FontAtlasCache
{
    /// <summary>
    /// Goes into both the hashed name and the header, so raising it after a layout change leads to
    /// new file names and makes TryRead turn down older files.
    /// </summary>
    private const int Version = 1;
    private const int Magic = 0x46415442;

    /// <summary>An atlas is a few megabytes.</summary>
    private const long MaxFileBytes = 64L * 1024 * 1024;

    public static string FileFor(string folder, byte[] font, int baseSize, int padding, int[] codepoints)
    {
        // FNV-1a: a file name needs no cryptographic hash, and loading one at start-up costs the window time.
        var hash = 0xCBF29CE484222325UL;
        void Add(ReadOnlySpan<byte> bytes)
        {
            foreach (var b in bytes)
            {
                hash = (hash ^ b) * 0x100000001B3UL;
            }
        }

        Add(font);
        Span<byte> numbers = stackalloc byte[12];
        BinaryPrimitives.WriteInt32LittleEndian(numbers, Version);
        BinaryPrimitives.WriteInt32LittleEndian(numbers[4..], baseSize);
        BinaryPrimitives.WriteInt32LittleEndian(numbers[8..], padding);
        Add(numbers);
        foreach (var cp in codepoints)
        {
            // The first four bytes are reused, as the earlier numbers are already hashed. Order
            // counts: the same characters in another order give another name.
            BinaryPrimitives.WriteInt32LittleEndian(numbers, cp);
            Add(numbers[..4]);
        }

        return Path.Combine(folder, "font-" + hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture) + ".atlas");
    }

    public static bool TryRead(string file, out Pixels pixels, out FontAtlas.Glyph[] glyphs)
    {
        pixels = default;
        glyphs = [];
        try
        {
            using var r = new BinaryReader(new MemoryStream(RegularFile.ReadAllBytes(file, MaxFileBytes)));
            if (r.ReadInt32() != Magic || r.ReadInt32() != Version)
            {
                return false;
            }

            var width = r.ReadInt32();
            var height = r.ReadInt32();
            var format = r.ReadInt32();
            var count = r.ReadInt32();
            if (count is < 0 or > 1 << 16)
            {
                return false;
            }

            var table = new FontAtlas.Glyph[count];
            for (var i = 0; i < count; i++)
            {
                table[i] = new FontAtlas.Glyph(r.ReadInt32(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            }

            var length = r.ReadInt32();
            var data = r.ReadBytes(length);
            if (data.Length != length || width <= 0 || height <= 0)
            {
                return false;
            }

            pixels = new Pixels(width, height, format, data);
            glyphs = table;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or EndOfStreamException or OverflowException or ArgumentException)
        {
            // Missing, damaged or not a file of ours: the atlas is made again and stored over it.
            return false;
        }
    }

    public static void Write(string file, Pixels pixels, FontAtlas.Glyph[] glyphs, DebugLog log)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            AtomicFile.Write(file, stream =>
            {
                using var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
                w.Write(Magic);
                w.Write(Version);
                w.Write(pixels.Width);
                w.Write(pixels.Height);
                w.Write(pixels.Format);
                w.Write(glyphs.Length);
                foreach (var g in glyphs)
                {
                    w.Write(g.Codepoint);
                    w.Write(g.X);
                    w.Write(g.Y);
                    w.Write(g.Width);
                    w.Write(g.Height);
                    w.Write(g.OffsetX);
                    w.Write(g.OffsetY);
                    w.Write(g.Advance);
                }

                w.Write(pixels.Data.Length);
                w.Write(pixels.Data);
            });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Line($"The font atlas could not be kept in {Path.GetDirectoryName(file)}: {ex.Message}");
        }
    }

    /// <summary>An atlas image: raylib's pixel format number and its bytes.</summary>
    public readonly record struct Pixels(int Width, int Height, int Format, byte[] Data);
}
