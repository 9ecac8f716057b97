/*
 * Assembles complete WAVE files in memory, so tests can choose the header fields, extra chunks and
 * sample bytes one by one. The sample helpers turn numbers into little-endian bytes, which a
 * caller passes to the builder as its data along with the format code and bit depth. Nothing
 * checks that these agree, so the caller must match them or mismatch them on purpose.
 */
using System.Buffers.Binary;

namespace Beatrova.Tests.TestSupport;

/// <summary>Writes small WAVE files of any layout for the reader's tests.</summary>
public static class WavBuilder
{
    public static byte[] Build(
        ushort format, int channels, int rate, int bits, byte[] data,
        bool extensible = false, uint? claimedDataSize = null, bool junkChunks = false, int? blockAlign = null)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Holds the place of the RIFF size, which is known only once everything is written and is
        // patched in at offset 4 before returning.
        w.Write(0);
        w.Write("WAVE"u8);
        if (junkChunks)
        {
            // An odd-sized chunk: the reader must skip its pad byte.
            w.Write("LIST"u8);
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }

        w.Write("fmt "u8);
        // 40 is the 16 basic bytes, a 2-byte extension length and the 22 bytes it announces: 2 + 4
        // + 16.
        w.Write(extensible ? 40 : 16);
        w.Write(extensible ? (ushort)0xFFFE : format);
        w.Write((ushort)channels);
        w.Write(rate);
        // Stereo 16-bit gives 2 * 16 / 8 = 4. An override also changes the byte rate and the fact
        // chunk's frame count.
        var align = blockAlign ?? (channels * bits / 8);
        w.Write(rate * align);
        w.Write((ushort)align);
        w.Write((ushort)bits);
        if (extensible)
        {
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(channels == 2 ? 3 : 4);
            // KSDATAFORMAT_SUBTYPE_PCM / _IEEE_FLOAT: the format code, then the fixed tail.
            w.Write(format);
            w.Write(new byte[] { 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71 });
        }

        if (junkChunks)
        {
            w.Write("fact"u8);
            w.Write(4);
            // The floor of 1 lets a test ask for a block align of 0 without a division by zero
            // here.
            w.Write(data.Length / Math.Max(1, align));
        }

        w.Write("data"u8);
        // A claimed size changes only this field; the RIFF size still counts the bytes really
        // written.
        w.Write(claimedDataSize ?? (uint)data.Length);
        w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    public static byte[] Pcm16(params short[] samples)
    {
        var b = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(i * 2), samples[i]);
        }

        return b;
    }

    public static byte[] Pcm24(params int[] samples)
    {
        var b = new byte[samples.Length * 3];
        for (var i = 0; i < samples.Length; i++)
        {
            // Keeps the low three bytes, lowest first: -2 becomes FE FF FF. Bits above the 24th
            // are dropped.
            b[i * 3] = (byte)samples[i];
            b[(i * 3) + 1] = (byte)(samples[i] >> 8);
            b[(i * 3) + 2] = (byte)(samples[i] >> 16);
        }

        return b;
    }

    public static byte[] Pcm32(params int[] samples)
    {
        var b = new byte[samples.Length * 4];
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(i * 4), samples[i]);
        }

        return b;
    }

    public static byte[] Ieee32(params float[] samples)
    {
        var b = new byte[samples.Length * 4];
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(i * 4), samples[i]);
        }

        return b;
    }

    public static byte[] Ieee64(params double[] samples)
    {
        var b = new byte[samples.Length * 8];
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteDoubleLittleEndian(b.AsSpan(i * 8), samples[i]);
        }

        return b;
    }
}
