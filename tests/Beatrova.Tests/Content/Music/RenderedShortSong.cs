/*
 * Runs the whole chain for the short song in its constructor: compose, chart, render both tracks,
 * then analyse the voices. The chart and both tracks come from the same score, so their times can
 * be compared directly.
 */
using Beatrova.Content.Music;
using Beatrova.Content.Music.Synthesis;
using Beatrova.Platform.Audio;

namespace Beatrova.Tests.Content.Music;

/// <summary>The short song composed, charted and rendered once for all the checks on it.</summary>
public sealed class RenderedShortSong
{
    public RenderedShortSong()
    {
        Score = SongComposer.Compose(ShortSong.Description);
        Chart = ChartGenerator.Generate(Score, ChartLevel.Hard);
        Instrumental = SongAudioRenderer.RenderInstrumental(Score, out var inst);
        Voices = SongAudioRenderer.RenderVoices(Score, out var voices);
        InstrumentalReport = inst;
        VoicesReport = voices;
        // The onsets are found in this mono mix, so it has to be set first.
        VoicesMono = AudioAnalysis.Mono(Voices);
        VoiceOnsets = AudioAnalysis.Onsets(VoicesMono);
    }

    public SongScore Score { get; }

    public ChartSong Chart { get; }

    public AudioClip Instrumental { get; }

    public AudioClip Voices { get; }

    internal MixReport InstrumentalReport { get; }

    internal MixReport VoicesReport { get; }

    public float[] VoicesMono { get; }

    public List<double> VoiceOnsets { get; }
}
