using System.Runtime.CompilerServices;
using Beatrova.Content.Music.Synthesis;
using Beatrova.Platform.Audio;

namespace Beatrova.Content.Music;

/// <summary>
/// Rendered audio kept as WAV files in a folder (by default in the user's data folder). An entry
/// is keyed by its description's content and the renderer version, so editing a song or
/// changing the renderer renders again; stale entries of the same song are removed then.
/// Renders run one at a time, which bounds the memory a burst of requests can take.
/// </summary>
public sealed class SongAudioCache
{
    private readonly Lock m_Gate = new();

    public SongAudioCache(string folder)
    {
        Folder = folder;
        Directory.CreateDirectory(folder);
    }

    public string Folder { get; }

    /// <summary>Tracks rendered (not loaded from disk) by this cache instance.</summary>
    public int RenderCount { get; private set; }

    public static string DefaultFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Beatrova", "AudioCache");

    public AudioClip GetInstrumental(SongDescription description) =>
        GetOrRender(description, "inst", SongAudioRenderer.InstrumentalPath(description.SongName), () => SongAudioRenderer.RenderInstrumental(description));

    public AudioClip GetVoices(SongDescription description) =>
        GetOrRender(description, "voices", SongAudioRenderer.VoicesPath(description.SongName), () => SongAudioRenderer.RenderVoices(description));

    /// <summary>Both tracks of a song: each from disk when cached, the missing ones rendered together.</summary>
    public SongTracks GetTracks(SongDescription description)
    {
        lock (m_Gate)
        {
            var inst = Load(description, "inst", SongAudioRenderer.InstrumentalPath(description.SongName));
            var voices = Load(description, "voices", SongAudioRenderer.VoicesPath(description.SongName));
            if (inst is not null && voices is not null)
            {
                return new SongTracks(inst, voices);
            }

            if (inst is null && voices is null)
            {
                return RenderBoth(description);
            }

            var rendered = SongAudioRenderer.RenderSong(description, instrumental: inst is null, voices: voices is null);
            if (rendered.Instrumental is { } i)
            {
                Store(description, "inst", i);
            }

            if (rendered.Voices is { } v)
            {
                Store(description, "voices", v);
            }

            return new SongTracks(inst ?? rendered.Instrumental, voices ?? rendered.Voices);
        }
    }

    /// <summary>
    /// Both tracks through one mix buffer, the vocals first: they go to disk and are read back
    /// once the buffer is gone, so the render never holds both tracks beside it (a fifth less at
    /// its peak). The tracks are the same as rendered together.
    /// </summary>
    private SongTracks RenderBoth(SongDescription description)
    {
        var inst = RenderVoicesToDiskThenInstrumental(description);

        // The buffer is given back before the vocals are read, not after.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var voices = Load(description, "voices", SongAudioRenderer.VoicesPath(description.SongName))
            ?? SongAudioRenderer.RenderSong(description, instrumental: false).Voices;
        return new SongTracks(inst, voices);
    }

    // A method of its own: the mix buffer is unreachable once it returns, however this is compiled.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private AudioClip RenderVoicesToDiskThenInstrumental(SongDescription description)
    {
        var score = SongComposer.Compose(description);
        var bus = new MixBus(score.TotalFrames);
        RenderVoicesToDisk(description, score, bus);
        bus.Clear();
        var inst = InstrumentRenderer.Render(score, SongAudioRenderer.InstrumentalPath(description.SongName), bus, out _);
        Store(description, "inst", inst);
        return inst;
    }

    // Of its own too: the vocal clip is unreachable while the instrumental renders.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void RenderVoicesToDisk(SongDescription description, SongScore score, MixBus bus) =>
        Store(description, "voices", VoiceRenderer.Render(score, SongAudioRenderer.VoicesPath(description.SongName), bus, out _));

    /// <summary>The cache file of one rendering of a description.</summary>
    public string PathFor(SongDescription description, string kind)
    {
        var key = SongDescriptionJson.ContentKey(description, SongAudioRenderer.RendererVersion + "/" + kind);
        return Path.Combine(Folder, $"{Stem(description, kind)}{key}.wav");
    }

    public AudioClip GetOrRender(SongDescription description, string kind, string clipName, Func<AudioClip> render)
    {
        lock (m_Gate)
        {
            if (Load(description, kind, clipName) is { } cached)
            {
                return cached;
            }

            var clip = render();
            Store(description, kind, clip);
            return clip;
        }
    }

    private AudioClip? Load(SongDescription description, string kind, string clipName)
    {
        var path = PathFor(description, kind);
        return File.Exists(path) ? WavCodec.TryRead(File.ReadAllBytes(path), clipName) : null;
    }

    private void Store(SongDescription description, string kind, AudioClip clip)
    {
        RenderCount++;
        var path = PathFor(description, kind);
        var temp = path + ".part";
        using (var file = File.Create(temp))
        {
            file.Write(clip.Wav);
        }

        File.Move(temp, path, overwrite: true);
        foreach (var stale in Directory.EnumerateFiles(Folder, Stem(description, kind) + "*.wav"))
        {
            if (!string.Equals(stale, path, StringComparison.Ordinal))
            {
                File.Delete(stale);
            }
        }
    }

    private static string Stem(SongDescription description, string kind)
    {
        var safe = string.Concat(description.SongName.Select(c => char.IsLetterOrDigit(c) ? char.ToLowerInvariant(c) : '_'));
        return $"{safe}-{kind}-";
    }
}
