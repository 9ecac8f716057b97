using Beatrova.Content.Music.Synthesis;
using Beatrova.Game.SongData;
using Beatrova.Platform.Audio;

namespace Beatrova.Content.Music;

/// <summary>
/// Renders a song's instrumental ("Inst") and vocals ("Voices") from its description, as
/// 44.1 kHz stereo 16-bit clips named after their resource paths.
/// </summary>
public sealed class SongAudioRenderer(SongLibrary library)
{
    /// <summary>Changes whenever the sound of a render changes, so cached renders are redone.</summary>
    public const string RendererVersion = "6";

    public SongLibrary Library { get; } = library;

    public AudioClip RenderInstrumental(string song) => RenderInstrumental(Library.Get(song));

    public AudioClip RenderVoices(string song) => RenderVoices(Library.Get(song));

    public SongTracks RenderSong(string song) => RenderSong(Library.Get(song));

    public static AudioClip RenderInstrumental(SongDescription description) =>
        RenderInstrumental(SongComposer.Compose(description), out _);

    public static AudioClip RenderVoices(SongDescription description) =>
        RenderVoices(SongComposer.Compose(description), out _);

    /// <summary>
    /// Both tracks of a song through one mix buffer: about half the memory of two separate renders.
    /// At another <paramref name="tempo"/> (a share of the song's own) the score is played that
    /// much faster or slower, every note on its own clock time, nothing stretched.
    /// </summary>
    public static SongTracks RenderSong(SongDescription description, bool instrumental = true, bool voices = true, double tempo = 1)
    {
        var score = SongComposer.Compose(description, tempo);
        var percent = TempoPercent(tempo);
        var bus = new MixBus(score.TotalFrames);
        var inst = instrumental ? InstrumentRenderer.Render(score, InstrumentalPath(description.SongName, percent), bus, out _) : null;
        if (instrumental && voices)
        {
            bus.Clear();
        }

        var vocals = voices ? VoiceRenderer.Render(score, VoicesPath(description.SongName, percent), bus, out _) : null;
        return new SongTracks(inst, vocals);
    }

    /// <summary>A tempo factor as the whole percent the track paths carry.</summary>
    public static int TempoPercent(double tempo) => (int)Math.Round(tempo * 100);

    /// <summary>One singer's phrases alone, mastered as the vocal track is: for comparing the two voices.</summary>
    public static AudioClip RenderSinger(SongDescription description, VocalSide side) =>
        VoiceRenderer.Render(SongComposer.Compose(description), $"{VoicesPath(description.SongName)}/{side}", null, out _, side);

    public static string InstrumentalPath(string song, int tempoPercent = TrackPath.SongTempo) => TrackPath.For(song, TrackPath.Instrumental, tempoPercent);

    public static string VoicesPath(string song, int tempoPercent = TrackPath.SongTempo) => TrackPath.For(song, TrackPath.Vocals, tempoPercent);

    internal static AudioClip RenderInstrumental(SongScore score, out MixReport report) =>
        InstrumentRenderer.Render(score, InstrumentalPath(score.Description.SongName), null, out report);

    internal static AudioClip RenderVoices(SongScore score, out MixReport report) =>
        VoiceRenderer.Render(score, VoicesPath(score.Description.SongName), null, out report);
}
