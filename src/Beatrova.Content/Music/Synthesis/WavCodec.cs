using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Resources;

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

    /// <summary>
    /// Reads a WAV file of the same kind straight into a new clip's buffer: no copy of the whole
    /// file is made on the way (a song's track is tens of megabytes that would only wait for a
    /// collection). Null when it is not such a file or ends early.
    /// </summary>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="IOException">Not a regular file, too long, or unreadable.</exception>
    public static AudioClip? TryReadFile(string path, string name, long maxBytes)
    {
        using var handle = RegularFile.OpenRead(path, maxBytes, out var length);
        var head = new byte[(int)Math.Min(length, HeadBytes)];
        var got = RandomAccess.Read(handle, head, 0);
        if (got < 44 || !head.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !head.AsSpan(8, 4).SequenceEqual("WAVE"u8))
        {
            return null;
        }

        int channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= got)
        {
            var id = head.AsSpan(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(pos + 4));
            var body = pos + 8;
            if (size < 0 || body + (long)size > length)
            {
                return null;
            }

            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= got)
            {
                if (BinaryPrimitives.ReadInt16LittleEndian(head.AsSpan(body)) != 1)
                {
                    return null;
                }

                channels = BinaryPrimitives.ReadInt16LittleEndian(head.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(head.AsSpan(body + 14));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (bits != 16 || channels is < 1 or > 2 || rate <= 0 || size % (2 * channels) != 0)
                {
                    return null;
                }

                var clip = AudioClip.Create(name, rate, channels, size / (2 * channels));
                var samples = MemoryMarshal.AsBytes(clip.WritableSamples);
                long offset = body;
                var filled = 0;
                while (filled < samples.Length)
                {
                    var n = RandomAccess.Read(handle, samples[filled..], offset + filled);
                    if (n <= 0)
                    {
                        return null;
                    }

                    filled += n;
                }

                return clip;
            }

            pos = body + size + (size & 1);
        }

        return null;
    }

    /// <summary>Bytes read first for the chunks ahead of the samples (the cache's files have 44).</summary>
    private const int HeadBytes = 4096;
}
