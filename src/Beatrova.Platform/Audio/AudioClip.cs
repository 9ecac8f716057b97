using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Beatrova.Platform.Audio;

/// <summary>
/// A sound in memory as 16-bit PCM, kept as a complete WAV file in a pinned buffer so an audio
/// backend can stream it without another copy. The buffer runs on past the file with
/// <see cref="SilentTailFrames"/> of silence: a backend that has to play on past the end (raylib
/// stops a stream as soon as its last data is queued) streams the clip's own bytes, not a
/// padded copy of a whole song.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Frames of silence after the sound in <see cref="WavData"/>, not part of the file.</summary>
    public const int SilentTailFrames = 40960;

    private const int HeaderSize = 44;

    private AudioClip(string name, int sampleRate, int channels, byte[] wav, int dataBytes)
    {
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        WavData = wav;
        WavLength = HeaderSize + dataBytes;
        SampleFrames = dataBytes / (2 * channels);
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int SampleFrames { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => SampleFrames / (float)SampleRate;

    public double LengthAsDouble => SampleFrames / (double)SampleRate;

    /// <summary>
    /// A complete 16-bit PCM WAV file (44-byte header) in its first <see cref="WavLength"/> bytes,
    /// then <see cref="SilentTailFrames"/> of silence, in a pinned array.
    /// </summary>
    public byte[] WavData { get; }

    /// <summary>Bytes of the WAV file at the start of <see cref="WavData"/>.</summary>
    public int WavLength { get; }

    /// <summary>The WAV file alone.</summary>
    public ReadOnlySpan<byte> Wav => WavData.AsSpan(0, WavLength);

    /// <summary>Interleaved samples.</summary>
    public ReadOnlySpan<short> Samples => MemoryMarshal.Cast<byte, short>(WavData.AsSpan(HeaderSize, WavLength - HeaderSize));

    public Span<short> WritableSamples => MemoryMarshal.Cast<byte, short>(WavData.AsSpan(HeaderSize, WavLength - HeaderSize));

    /// <summary>Creates a clip of <paramref name="frames"/> silent sample frames, to be filled through <see cref="WritableSamples"/>.</summary>
    public static AudioClip Create(string name, int sampleRate, int channels, int frames)
    {
        if (sampleRate <= 0 || channels is < 1 or > 2 || frames < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "Invalid clip format.");
        }

        var dataBytes = frames * channels * 2;
        var wav = GC.AllocateArray<byte>(HeaderSize + dataBytes + (SilentTailFrames * channels * 2), pinned: true);
        WriteHeader(wav, sampleRate, channels, dataBytes);
        return new AudioClip(name, sampleRate, channels, wav, dataBytes);
    }

    public static AudioClip FromSamples(string name, int sampleRate, int channels, ReadOnlySpan<short> interleaved)
    {
        var clip = Create(name, sampleRate, channels, interleaved.Length / channels);
        interleaved[..(clip.SampleFrames * channels)].CopyTo(clip.WritableSamples);
        return clip;
    }

    /// <summary>Converts float samples (-1..1, clamped) to a clip.</summary>
    public static AudioClip FromFloats(string name, int sampleRate, int channels, ReadOnlySpan<float> interleaved)
    {
        var clip = Create(name, sampleRate, channels, interleaved.Length / channels);
        var dst = clip.WritableSamples;
        for (var i = 0; i < dst.Length; i++)
        {
            var v = Math.Clamp(interleaved[i], -1f, 1f);
            dst[i] = (short)MathF.Round(v * 32767f);
        }

        return clip;
    }

    public static AudioClip Silent(string name, float seconds, int sampleRate = 44100) =>
        Create(name, sampleRate, 2, (int)(Math.Max(0f, seconds) * sampleRate));

    private static void WriteHeader(Span<byte> h, int sampleRate, int channels, int dataBytes)
    {
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
    }

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
