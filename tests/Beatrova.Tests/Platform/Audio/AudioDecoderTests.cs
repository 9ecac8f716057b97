/*
 * Checks WavDecoder on wave files that WavBuilder puts together in memory, and OggDecoder on one
 * recorded fixture. Input that can't be read must throw InvalidDataException, while audio that is
 * merely cut short gives the part that is there. Wave samples are compared one by one. Ogg Vorbis
 * is lossy, so its output is judged by frequency and peak within a range.
 */
using Beatrova.Platform.Audio;

namespace Beatrova.Tests.Platform.Audio;

public sealed class AudioDecoderTests
{
    /// <summary>
    /// The builder takes format tag (1 integer, 3 float), channels, rate, bits and data. 8-bit
    /// samples are unsigned around 128, so 255 gives (255 - 128) * 256 = 32512. Wider integers keep
    /// their top 16 bits: 0x012345 becomes 0x0123. Floats are scaled by 32767 and rounded, so 0.5
    /// gives 16384 and -1 gives -32767; values beyond full scale are clamped and NaN becomes 0.
    /// </summary>
    public static TheoryData<string, byte[], int, short[]> Formats => new()
    {
        { "8-bit mono", WavBuilder.Build(1, 1, 8000, 8, [0, 128, 255, 64]), 1, [-32768, 0, 32512, -16384] },
        { "16-bit stereo", WavBuilder.Build(1, 2, 44100, 16, WavBuilder.Pcm16(-32768, 0, 32767, 1234)), 2, [-32768, 0, 32767, 1234] },
        { "24-bit mono", WavBuilder.Build(1, 1, 48000, 24, WavBuilder.Pcm24(0x7FFFFF, -8388608, 0x012345, -1)), 1, [32767, -32768, 0x0123, -1] },
        { "32-bit int stereo", WavBuilder.Build(1, 2, 48000, 32, WavBuilder.Pcm32(int.MaxValue, int.MinValue, 0x40000000, 0)), 2, [32767, -32768, 16384, 0] },
        { "32-bit float mono", WavBuilder.Build(3, 1, 44100, 32, WavBuilder.Ieee32(1f, -1f, 0.5f, 2f, float.NaN, -3f)), 1, [32767, -32767, 16384, 32767, 0, -32767] },
        { "64-bit float stereo", WavBuilder.Build(3, 2, 44100, 64, WavBuilder.Ieee64(0.25, -0.25)), 2, [8192, -8192] },
        { "extensible 16-bit", WavBuilder.Build(1, 2, 44100, 16, WavBuilder.Pcm16(5, -5, 7, -7), extensible: true), 2, [5, -5, 7, -7] },
        { "extensible float", WavBuilder.Build(3, 1, 22050, 32, WavBuilder.Ieee32(0.5f), extensible: true), 1, [16384] },
        { "other chunks around", WavBuilder.Build(1, 1, 22050, 16, WavBuilder.Pcm16(1, 2, 3), junkChunks: true), 1, [1, 2, 3] },
        // An unfinished recording: the size says "until the end", and half a frame is left over.
        { "open-ended data", WavBuilder.Build(1, 2, 44100, 16, WavBuilder.Pcm16(9, 8, 7), claimedDataSize: uint.MaxValue), 2, [9, 8] },
        { "no samples", WavBuilder.Build(1, 2, 44100, 16, []), 2, [] },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Wave_files_become_16_bit_clips(string kind, byte[] file, int channels, short[] expected)
    {
        var clip = WavDecoder.Decode(kind, file);

        Assert.Equal(channels, clip.Channels);
        Assert.Equal(expected, clip.Samples.ToArray());
        // Samples are interleaved, so a frame is one sample per channel; the empty file gives zero
        // frames.
        Assert.Equal(expected.Length / channels, clip.SampleFrames);
        Assert.Equal(kind, clip.Name);
    }

    [Fact]
    public void The_clip_length_follows_the_sample_rate()
    {
        // 24000 bytes at 2 bytes a frame are 12000 frames, which last 1.5 s at 8000 Hz.
        var clip = WavDecoder.Decode("tone", WavBuilder.Build(1, 1, 8000, 16, new byte[8000 * 2 * 3 / 2]));
        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal(1.5, clip.LengthAsDouble, 9);
    }

    /// <summary>
    /// Each case is built to be refused for the reason it is named after. Block sizes are given by
    /// hand where the bit depth isn't a whole number of bytes, and "wrong block size" claims 2
    /// where 16-bit stereo needs 4. Cutting at 36 bytes keeps the 12-byte RIFF header and the
    /// 24-byte format chunk and drops the data chunk.
    /// </summary>
    public static TheoryData<string, byte[]> BadWaves => new()
    {
        { "not riff", "RIFX\0\0\0\0WAVEfmt "u8.ToArray() },
        { "too short", "RIFF"u8.ToArray() },
        { "six channels", WavBuilder.Build(1, 6, 44100, 16, new byte[24]) },
        { "12-bit", WavBuilder.Build(1, 1, 44100, 12, new byte[4], blockAlign: 2) },
        { "adpcm", WavBuilder.Build(2, 1, 44100, 4, new byte[4], blockAlign: 1) },
        { "48-bit float", WavBuilder.Build(3, 1, 44100, 48, new byte[12]) },
        { "zero rate", WavBuilder.Build(1, 1, 0, 16, new byte[4]) },
        { "wrong block size", WavBuilder.Build(1, 2, 44100, 16, new byte[8], blockAlign: 2) },
        { "no data chunk", WavBuilder.Build(1, 1, 44100, 16, [])[..36] },
        { "data before format", "RIFF\u0010\0\0\0WAVEdata\0\0\0\0"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(BadWaves))]
    public void Wave_files_the_reader_does_not_take_are_refused(string kind, byte[] file)
    {
        var ex = Assert.Throws<InvalidDataException>(() => WavDecoder.Decode(kind, file));
        Assert.False(string.IsNullOrEmpty(ex.Message));
    }

    /// <summary>
    /// Read from the test's output folder, so the fixture has to be copied there by the build.
    /// </summary>
    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Platform", "Audio", "Fixtures", name));

    /// <summary>
    /// Counts the upward zero crossings of one channel, one per cycle of a pure tone, and divides
    /// by the time covered. Over 7000 frames at 22050 Hz one crossing is worth 3.15 Hz, so 440 Hz
    /// reads as about 438 or 441, and the ranges in the tests must be wider than that. The loop
    /// starts one frame in because it looks back at the frame before.
    /// </summary>
    private static double Frequency(ReadOnlySpan<short> interleaved, int channels, int channel, int rate, int fromFrame, int toFrame)
    {
        var rises = 0;
        for (var f = fromFrame + 1; f < toFrame; f++)
        {
            if (interleaved[((f - 1) * channels) + channel] < 0 && interleaved[(f * channels) + channel] >= 0)
            {
                rises++;
            }
        }

        return rises * rate / (double)(toFrame - fromFrame);
    }

    [Fact]
    public void Ogg_vorbis_decodes_to_the_tones_it_holds()
    {
        // Three seconds at 22050 Hz: 440 Hz on the left, 660 Hz on the right, at half scale.
        var clip = OggDecoder.Decode("two-tones", Fixture("two-tones.ogg"));

        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(66150, clip.SampleFrames);
        var s = clip.Samples;
        Assert.InRange(Frequency(s, 2, 0, 22050, 2000, 9000), 430, 450);
        Assert.InRange(Frequency(s, 2, 1, 22050, 2000, 9000), 650, 670);
        var peak = 0;
        // This index counts interleaved samples, so 4000 to 18000 covers frames 2000 to 9000, the
        // stretch measured above. The cast to int matters, as Math.Abs on a short throws for
        // -32768.
        for (var i = 4000; i < 18000; i++)
        {
            peak = Math.Max(peak, Math.Abs((int)s[i]));
        }

        // Half scale is about 16384; the range leaves room for what lossy coding changes.
        Assert.InRange(peak, 14500, 18000);
    }

    [Theory]
    [InlineData("cut in the headers")]
    [InlineData("garbage after the magic")]
    [InlineData("not ogg")]
    public void Damaged_ogg_files_are_refused(string kind)
    {
        var good = Fixture("two-tones.ogg");
        // The three inputs break at different depths: a real file that ends after 300 bytes, the
        // right magic followed by a byte pattern, and a file without its first four bytes, the
        // OggS magic.
        var bad = kind switch
        {
            "cut in the headers" => good[..300],
            "garbage after the magic" => [.. "OggS"u8, .. Enumerable.Range(0, 500).Select(i => (byte)(i * 37))],
            _ => good[4..],
        };

        Assert.Throws<InvalidDataException>(() => OggDecoder.Decode(kind, bad));
    }

    [Fact]
    public void An_ogg_file_cut_in_its_audio_gives_the_part_that_is_there()
    {
        var good = Fixture("two-tones.ogg");
        // The last audio page is cut short; the first is whole.
        var clip = OggDecoder.Decode("cut", good[..^800]);

        Assert.Equal(2, clip.Channels);
        // At least one second must survive, and at least one of the full 66150 frames must be
        // gone.
        Assert.InRange(clip.SampleFrames, 22050, 66149);
        Assert.InRange(Frequency(clip.Samples, 2, 0, 22050, 500, clip.SampleFrames - 100), 425, 455);
    }
}
