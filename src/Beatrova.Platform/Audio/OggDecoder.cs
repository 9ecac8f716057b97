using NVorbis;

namespace Beatrova.Platform.Audio;

/// <summary>Decodes Ogg Vorbis (mono or stereo) into a clip, all at once.</summary>
public static class OggDecoder
{
    /// <summary>Whether the bytes start like an Ogg stream.</summary>
    public static bool LooksLikeOgg(ReadOnlySpan<byte> data) => data.Length >= 4 && data[..4].SequenceEqual("OggS"u8);

    /// <exception cref="InvalidDataException">Not Ogg Vorbis, damaged, or more than two channels.</exception>
    public static AudioClip Decode(string name, byte[] data)
    {
        if (!LooksLikeOgg(data))
        {
            throw new InvalidDataException("Not an Ogg stream.");
        }

        using var stream = new MemoryStream(data, writable: false);
        return Decode(name, stream);
    }

    /// <exception cref="InvalidDataException">Not Ogg Vorbis, damaged, or more than two channels.</exception>
    public static AudioClip Decode(string name, Stream stream)
    {
        try
        {
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            var channels = reader.Channels;
            var rate = reader.SampleRate;
            if (channels is < 1 or > 2)
            {
                throw new InvalidDataException($"{channels} channels: only mono and stereo are played.");
            }

            // The length in the last page is a hint only; a cut file ends where its data ends.
            var expected = reader.TotalSamples > 0 ? reader.TotalSamples * channels : rate * channels;
            var samples = new short[(int)Math.Min(expected, int.MaxValue / 2)];
            var count = 0;
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                if (count + read > samples.Length)
                {
                    Array.Resize(ref samples, Math.Max(samples.Length * 2, count + read));
                }

                for (var i = 0; i < read; i++)
                {
                    samples[count + i] = WavDecoder.FloatToShort(buffer[i]);
                }

                count += read;
            }

            return AudioClip.FromSamples(name, rate, channels, samples.AsSpan(0, count - (count % channels)));
        }
        catch (InvalidDataException)
        {
            throw;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or EndOfStreamException or IndexOutOfRangeException or NotSupportedException or IOException)
        {
            throw new InvalidDataException("Damaged Ogg Vorbis data: " + ex.Message, ex);
        }
    }
}
