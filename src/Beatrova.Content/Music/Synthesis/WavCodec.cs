using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Beatrova.Platform.Audio;

namespace Beatrova.Content.Music.Synthesis;

/// <summary>Reads back the 16-bit PCM WAV files the audio cache writes; anything else is refused.</summary>
internal static class WavCodec
{
    public static AudioClip? TryRead(ReadOnlySpan<byte> wav, string name)
    {
        if (wav.Length < 44 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            return null;
        }

        int channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= wav.Length)
        {
            var id = wav.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(wav[(pos + 4)..]);
            var body = pos + 8;
            if (size < 0 || body + size > wav.Length)
            {
                return null;
            }

            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                if (BinaryPrimitives.ReadInt16LittleEndian(wav[body..]) != 1)
                {
                    return null;
                }

                channels = BinaryPrimitives.ReadInt16LittleEndian(wav[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(wav[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(wav[(body + 14)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (bits != 16 || channels is < 1 or > 2 || rate <= 0 || size % (2 * channels) != 0)
                {
                    return null;
                }

                return AudioClip.FromSamples(name, rate, channels, MemoryMarshal.Cast<byte, short>(wav.Slice(body, size)));
            }

            pos = body + size + (size & 1);
        }

        return null;
    }
}
