/*
 * Turns one song's two rendered clips into the float channels and the spectrum that the figure
 * sets read. Each array is built on first use and then kept, so several sets can ask for the same
 * channel and pay for it once. MixSpectrum pulls the two mix channels, and those pull the four
 * track channels. Callers get the kept arrays themselves, so they must only read them.
 */
using Beatrova.Content.Music;
using Beatrova.Platform.Audio;

namespace Beatrova.ContentTool.Measure;

/// <summary>
/// One song as measured: its description and score, its two rendered tracks, and those as
/// float channels, alone and summed as a match plays them (both at full volume).
/// </summary>
internal sealed class SongTake
{
    private float[]? m_InstLeft;
    private float[]? m_InstRight;
    private float[]? m_VoicesLeft;
    private float[]? m_VoicesRight;
    private float[]? m_MixLeft;
    private float[]? m_MixRight;
    private LongTermSpectrum? m_MixSpectrum;

    public SongTake(SongDescription description, SongScore score, AudioClip instrumental, AudioClip voices)
    {
        Description = description;
        Score = score;
        Instrumental = instrumental;
        Voices = voices;
    }

    public string Name => Description.SongName;

    public SongDescription Description { get; }

    public SongScore Score { get; }

    public AudioClip Instrumental { get; }

    public AudioClip Voices { get; }

    public float[] InstrumentalLeft => m_InstLeft ??= Channel(Instrumental, 0);

    public float[] InstrumentalRight => m_InstRight ??= Channel(Instrumental, 1);

    public float[] VoicesLeft => m_VoicesLeft ??= Channel(Voices, 0);

    public float[] VoicesRight => m_VoicesRight ??= Channel(Voices, 1);

    public float[] MixLeft => m_MixLeft ??= Sum(InstrumentalLeft, VoicesLeft);

    public float[] MixRight => m_MixRight ??= Sum(InstrumentalRight, VoicesRight);

    public LongTermSpectrum MixSpectrum => m_MixSpectrum ??= LongTermSpectrum.Of(MixLeft, MixRight);

    private static float[] Channel(AudioClip clip, int channel)
    {
        var s = clip.Samples;
        var ch = clip.Channels;
        var result = new float[clip.SampleFrames];
        // A mono clip has only channel 0, so a request for channel 1 falls back to it and both
        // sides come out equal.
        var c = Math.Min(channel, ch - 1);
        for (var i = 0; i < result.Length; i++)
        {
            // Samples are interleaved by frame: in stereo, frame 3 of the right channel is s[7].
            // Dividing by 32768 maps -32768 to -1.
            result[i] = s[(i * ch) + c] / 32768f;
        }

        return result;
    }

    private static float[] Sum(float[] a, float[] b)
    {
        var result = new float[Math.Max(a.Length, b.Length)];
        for (var i = 0; i < result.Length; i++)
        {
            // Past its end the shorter track counts as silence. The sum isn't clamped, so 0.75 and
            // 0.5 give 1.25.
            result[i] = (i < a.Length ? a[i] : 0) + (i < b.Length ? b[i] : 0);
        }

        return result;
    }
}
