/*
 * Turns the bytes of a WAVE file into a clip of 16-bit samples. Decode walks the chunks in file
 * order, holds the fields of the format chunk in locals, and passes the first data chunk after it
 * to Convert, which checks those fields and fills the clip. No state is kept between calls, and
 * input that does not fit is refused with an InvalidDataException. FloatToShort also serves
 * OggDecoder, so float samples from both decoders are scaled alike.
 */
using System.Buffers.Binary;

namespace Beatrova.Platform.Audio;

/// <summary>
/// Reads RIFF WAVE files into clips: integer PCM of 8, 16, 24 or 32 bits and IEEE float of 32
/// or 64 bits (plain or extensible headers), mono or stereo. Unknown chunks are skipped; a data
/// chunk that claims more than the file holds (an unfinished recording) is read as far as it goes.
/// </summary>
public static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Whether the bytes start like a WAVE file.</summary>
    public static bool LooksLikeWav(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8);

    /// <exception cref="InvalidDataException">Not a WAVE file, or a kind this reader does not take.</exception>
    public static AudioClip Decode(string name, ReadOnlySpan<byte> data)
    {
        if (!LooksLikeWav(data))
        {
            throw new InvalidDataException("Not a RIFF WAVE file.");
        }

        ushort format = 0;
        int channels = 0, sampleRate = 0, blockAlign = 0, bits = 0;
        var haveFormat = false;
        var pos = 12;
        // The first chunk starts at 12, after the RIFF id, the file size and the WAVE id. A chunk
        // header takes 8 bytes, so a tail of 1 to 7 bytes ends the walk instead of being read as a
        // header.
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 4)..]);
            var body = pos + 8;
            var available = data.Length - body;
            // Compared as unsigned, so a claimed size above the int range cannot turn negative in
            // the cast. A chunk that claims 1000 bytes with 600 left gets length 600, which keeps
            // the slices below within the data.
            var length = (int)Math.Min(size, (uint)available);

            if (id.SequenceEqual("fmt "u8))
            {
                // The fields read below end with the bit depth at offset 14, so 16 bytes is the
                // least that holds them.
                if (length < 16)
                {
                    throw new InvalidDataException("The format chunk is too short.");
                }

                var fmt = data.Slice(body, length);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format == FormatExtensible)
                {
                    if (length < 40)
                    {
                        throw new InvalidDataException("The extensible format chunk is too short.");
                    }

                    // The sub-format GUID starts with the plain format code.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                }

                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    throw new InvalidDataException("The data chunk comes before the format chunk.");
                }

                return Convert(name, data.Slice(body, length), format, channels, sampleRate, blockAlign, bits);
            }

            // A chunk running past the end has no successor. Leaving here also keeps the addition
            // below to sizes that fit the data, so the cast to int is exact.
            if (size > (uint)available)
            {
                break;
            }

            // Chunks are padded to an even length.
            pos = body + (int)size + (int)(size & 1);
        }

        throw new InvalidDataException(haveFormat ? "No data chunk." : "No format chunk.");
    }

    /// <summary>
    /// Expects the fields as the format chunk gave them, unchecked. The checks go from channels to
    /// rate to sample format to block size, since the later ones build on the earlier.
    /// </summary>
    private static AudioClip Convert(string name, ReadOnlySpan<byte> pcm, ushort format, int channels, int sampleRate, int blockAlign, int bits)
    {
        if (channels is < 1 or > 2)
        {
            throw new InvalidDataException($"{channels} channels: only mono and stereo are played.");
        }

        if (sampleRate is < 1000 or > 768_000)
        {
            throw new InvalidDataException($"Sample rate {sampleRate} Hz is out of range.");
        }

        // The depths let through are whole bytes, so the division is exact. The sample loops below
        // rely on these being the only pairs of format and size that get past here.
        var bytesPerSample = format switch
        {
            FormatPcm when bits is 8 or 16 or 24 or 32 => bits / 8,
            FormatFloat when bits is 32 or 64 => bits / 8,
            FormatPcm or FormatFloat => throw new InvalidDataException($"{bits}-bit samples of format {format} are not read."),
            _ => throw new InvalidDataException($"Format {format} is not PCM or float."),
        };

        // Both factors are at least 1 here, so passing this test also proves blockAlign is not
        // zero before it divides below. For 16-bit stereo it has to be 2 * 2 = 4.
        if (blockAlign != bytesPerSample * channels)
        {
            throw new InvalidDataException($"Block size {blockAlign} does not fit {channels} channels of {bits} bits.");
        }

        // Only whole frames count: 1003 bytes in blocks of 4 make 250 frames, and the last 3 bytes
        // are dropped.
        var frames = pcm.Length / blockAlign;
        var clip = AudioClip.Create(name, sampleRate, channels, frames);
        var dst = clip.WritableSamples;
        var count = frames * channels;
        switch (format, bytesPerSample)
        {
            case (FormatPcm, 1):
                for (var i = 0; i < count; i++)
                {
                    // 8-bit WAVE samples are unsigned with silence at 128, unlike the wider ones:
                    // 0 becomes -32768, 128 becomes 0 and 255 becomes 32512.
                    dst[i] = (short)((pcm[i] - 128) << 8);
                }

                break;
            case (FormatPcm, 2):
                for (var i = 0; i < count; i++)
                {
                    dst[i] = BinaryPrimitives.ReadInt16LittleEndian(pcm[(i * 2)..]);
                }

                break;
            case (FormatPcm, 3):
                // The top two bytes of each little-endian 24-bit sample.
                for (var i = 0; i < count; i++)
                {
                    // The cast to short brings the sign back: a top byte of 0x80 over a middle
                    // byte of 0 gives 0x8000, which is -32768.
                    dst[i] = (short)(pcm[(i * 3) + 1] | (pcm[(i * 3) + 2] << 8));
                }

                break;
            case (FormatPcm, 4):
                for (var i = 0; i < count; i++)
                {
                    // The shift keeps the sign and leaves the upper 16 bits; the lower ones are
                    // cut, not rounded.
                    dst[i] = (short)(BinaryPrimitives.ReadInt32LittleEndian(pcm[(i * 4)..]) >> 16);
                }

                break;
            case (FormatFloat, 4):
                for (var i = 0; i < count; i++)
                {
                    dst[i] = FloatToShort(BinaryPrimitives.ReadSingleLittleEndian(pcm[(i * 4)..]));
                }

                break;
            // Just 64-bit float is left for this arm, because the format switch above has refused
            // every other pair.
            default:
                for (var i = 0; i < count; i++)
                {
                    // A double too large for a float becomes infinity here, which FloatToShort
                    // then clamps to full scale.
                    dst[i] = FloatToShort((float)BinaryPrimitives.ReadDoubleLittleEndian(pcm[(i * 8)..]));
                }

                break;
        }

        return clip;
    }

    /// <summary>
    /// NaN is tested first because Clamp would let it through to the cast. Both sides scale by
    /// 32767, so -1 gives -32767 and -32768 does not occur; 0.5 gives 16383.5, which rounds to the
    /// even 16384.
    /// </summary>
    internal static short FloatToShort(float v) =>
        float.IsNaN(v) ? (short)0 : (short)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f);
}
