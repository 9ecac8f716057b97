/*
 * Encodes raw pixels as a PNG held in memory: the signature, then an IHDR, an IDAT and an IEND
 * chunk, in the order the format demands. Rgba compresses the rows and passes each payload to
 * Chunk, which frames it with a length and a checksum taken from the precomputed table.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Beatrova.Tests.TestSupport;

/// <summary>Writes plain RGBA PNG files for the store's tests.</summary>
public static class PngBuilder
{
    /// <summary>
    /// Entry n is the CRC-32 remainder of the byte n, lowest bit first, so Chunk needs one lookup
    /// per byte. For n = 128, seven shifts leave 1 and the eighth step gives 0xEDB88320.
    /// </summary>
    private static readonly uint[] s_crcTable = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++)
        {
            c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }

        return c;
    }).ToArray();

    public static byte[] Rgba(int width, int height, byte[] rgba)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(ms, "IHDR", header);

        using var raw = new MemoryStream();
        // Disposing the compressor before raw is read writes its last block and trailer.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                z.WriteByte(0); // no filter
                // With width 2, row 1 starts at byte 8.
                z.Write(rgba, y * width * 4, width * 4);
            }
        }

        Chunk(ms, "IDAT", raw.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typed = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++)
        {
            typed[i] = (byte)type[i];
        }

        data.CopyTo(typed, 4);
        s.Write(typed);
        // The checksum covers type and data, not the length.
        var crc = 0xFFFFFFFFu;
        foreach (var b in typed)
        {
            crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        BinaryPrimitives.WriteUInt32BigEndian(four, crc ^ 0xFFFFFFFFu);
        s.Write(four);
    }
}
