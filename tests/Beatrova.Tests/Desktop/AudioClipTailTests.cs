/*
 * Checks that an AudioClip's backing array holds a complete WAV file followed by zeroed space, and
 * that neither filling the samples nor playing them disturbs that layout. The first test checks
 * lengths and header fields on new clips, down to one with zero frames. The second plays a clip
 * through RaylibAudioBackend and compares its bytes before and after.
 */
using System.Buffers.Binary;
using Beatrova.Desktop.Audio;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Log;

namespace Beatrova.Tests.Desktop;

/// <summary>A played-once song streams from the clip's own buffer, which carries silence after the file, not from a padded copy.</summary>
public sealed class AudioClipTailTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 3)]
    [InlineData(2, 1000)]
    public void The_file_is_the_wav_alone_and_silence_follows_it_that_samples_never_reach(int channels, int frames)
    {
        var clip = AudioClip.Create("clip", 22050, channels, frames);
        // Non-zero everywhere, so a sample span that ran on into the tail would fail the zero
        // check below.
        clip.WritableSamples.Fill(short.MaxValue);

        Assert.Equal(44 + (frames * channels * 2), clip.WavLength);
        // The size at byte 4 leaves out the first 8 bytes: 2 channels and 1000 frames give 4044 -
        // 8 = 4036 here, and 4000 at byte 40.
        Assert.Equal(clip.WavLength - 8, BinaryPrimitives.ReadInt32LittleEndian(clip.Wav[4..]));
        Assert.Equal(frames * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(clip.Wav[40..]));
        Assert.Equal(frames * channels, clip.Samples.Length);
        Assert.Equal(AudioClip.SilentTailFrames * channels * 2, clip.WavData.Length - clip.WavLength);
        Assert.True(clip.WavData.AsSpan(clip.WavLength).IndexOfAnyExcept((byte)0) < 0);
        // The tail the backend streams has to fit inside the silence the clip carries.
        Assert.True(RaylibAudioBackend.StreamTailFrames <= AudioClip.SilentTailFrames);
    }

    [Fact]
    public void Streaming_a_clip_through_the_device_leaves_its_file_as_it_was()
    {
        using var backend = new RaylibAudioBackend(() => 0, new DebugLog());
        var clip = AudioClip.FromFloats("tone", 44100, 2, Enumerable.Range(0, 8820).Select(i => MathF.Sin(i * 0.05f) * 0.2f).ToArray());
        var before = clip.Wav.ToArray();
        using var voice = backend.CreateVoice(clip);
        voice.Play();
        backend.Update();
        Assert.True(voice.IsPlaying);
        Assert.Equal(before, clip.Wav.ToArray());
        Assert.True(clip.WavData.AsSpan(clip.WavLength).IndexOfAnyExcept((byte)0) < 0);
    }
}
