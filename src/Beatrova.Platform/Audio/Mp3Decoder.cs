using NLayer;

namespace Beatrova.Platform.Audio;

/// <summary>
/// Decodes MPEG audio (MP3) into a clip, all at once, gapless: the decoder reads the encoder's
/// delay and padding from a LAME/Xing header when there is one, and the synthesis filter's own
/// delay (529 samples, in every MP3 decode) is cut here, so a note timed against the music
/// meets it. Without such a header the encoder's part is not known and stays in.
/// </summary>
public static class Mp3Decoder
{
    /// <summary>Samples per channel by which every MP3 decode lags its input.</summary>
    public const int DecoderDelay = 529;

    /// <summary>Whether the bytes start like MPEG audio: an ID3v2 tag or a frame sync.</summary>
    public static bool LooksLikeMp3(ReadOnlySpan<byte> data) =>
        (data.Length >= 10 && data[..3].SequenceEqual("ID3"u8)) || (data.Length >= 4 && data[0] == 0xFF && (data[1] & 0xE0) == 0xE0 && (data[1] & 0x06) != 0);

    /// <exception cref="InvalidDataException">Not MPEG audio, damaged, or more than two channels.</exception>
    public static AudioClip Decode(string name, byte[] data)
    {
        if (!LooksLikeMp3(data))
        {
            throw new InvalidDataException("Not MPEG audio.");
        }

        try
        {
            using var stream = new MemoryStream(data, writable: false);
            using var file = new MpegFile(stream);
            var channels = file.Channels;
            var rate = file.SampleRate;
            if (channels is < 1 or > 2 || rate is < 8000 or > 48000)
            {
                throw new InvalidDataException($"{channels} channels at {rate} Hz is not MPEG audio that is played.");
            }

            var expected = file.Length > 0 ? Math.Min(file.Length / sizeof(float), int.MaxValue / 2) : rate * channels;
            var samples = new short[(int)Math.Max(expected, 4096)];
            var count = 0;
            var buffer = new float[4096 * channels];
            int read;
            while ((read = file.ReadSamples(buffer, 0, buffer.Length)) > 0)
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

            var skip = Math.Min(DecoderDelay * channels, count - (count % channels));
            var frames = (count - skip) / channels;
            if (frames <= 0)
            {
                throw new InvalidDataException("No MPEG audio frames could be decoded.");
            }

            return AudioClip.FromSamples(name, rate, channels, samples.AsSpan(skip, frames * channels));
        }
        catch (InvalidDataException)
        {
            throw;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or EndOfStreamException or IndexOutOfRangeException or NotSupportedException or IOException or NullReferenceException or OverflowException)
        {
            throw new InvalidDataException("Damaged MPEG audio: " + ex.Message, ex);
        }
    }
}
