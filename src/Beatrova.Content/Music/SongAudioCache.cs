using System.Runtime.CompilerServices;
using Beatrova.Content.Music.Synthesis;
using Beatrova.Game.SongData;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Log;
using Beatrova.Platform.Resources;
using Beatrova.Platform.Storage;

namespace Beatrova.Content.Music;

/// <summary>
/// Rendered audio kept as WAV files in a folder (by default in the user's data folder). An entry
/// is keyed by its description's content and the renderer version, so editing a song or
/// changing the renderer renders again; stale entries of the same song are removed then.
/// Renders run one at a time, which bounds the memory a burst of requests can take. The disk
/// only saves time: a folder that cannot be made or a file that cannot be stored (a full disk)
/// leaves the rendered audio in memory, and the song plays all the same.
/// </summary>
public sealed class SongAudioCache
{
    /// <summary>Longer than any song's WAV file; a cache file beyond it is not one of ours.</summary>
    public const long MaxFileBytes = 512L * 1024 * 1024;

    /// <summary>The ending of a file being written; one left behind by a crash is removed at start.</summary>
    public const string PartSuffix = ".part";

    private readonly Lock m_Gate = new();
    private readonly DebugLog? m_Log;
    private bool m_IsStoreFailureLogged;

    public SongAudioCache(string folder, DebugLog? log = null)
    {
        Folder = folder;
        m_Log = log;
        try
        {
            Directory.CreateDirectory(folder);
            IsOnDisk = true;
            AtomicFile.RemoveLeftovers(folder, PartSuffix);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            m_Log?.Error($"Audio cache: {folder} cannot be made ({ex.Message}); songs are rendered at every start and kept in memory.");
        }
    }

    public string Folder { get; }

    /// <summary>Whether the folder could be made: without it every track is rendered and kept in memory.</summary>
    public bool IsOnDisk { get; }

    /// <summary>Tracks rendered (not loaded from disk) by this cache instance.</summary>
    public int RenderCount { get; private set; }

    public static string DefaultFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Beatrova", "AudioCache");

    public AudioClip GetInstrumental(SongDescription description) =>
        GetOrRender(description, "inst", SongAudioRenderer.InstrumentalPath(description.SongName), () => SongAudioRenderer.RenderInstrumental(description));

    public AudioClip GetVoices(SongDescription description) =>
        GetOrRender(description, "voices", SongAudioRenderer.VoicesPath(description.SongName), () => SongAudioRenderer.RenderVoices(description));

    /// <summary>
    /// Both tracks of a song: each from disk when cached, the missing ones rendered together. At
    /// another <paramref name="tempo"/> the song has tracks of its own; only the latest few of
    /// those stay on disk (<see cref="KeptTempoFiles"/>), as a player practising tries a few.
    /// </summary>
    public SongTracks GetTracks(SongDescription description, double tempo = 1)
    {
        var percent = SongAudioRenderer.TempoPercent(tempo);
        var instKind = Kind("inst", percent);
        var voicesKind = Kind("voices", percent);
        var instName = SongAudioRenderer.InstrumentalPath(description.SongName, percent);
        var voicesName = SongAudioRenderer.VoicesPath(description.SongName, percent);
        lock (m_Gate)
        {
            var inst = Load(description, instKind, instName);
            var voices = Load(description, voicesKind, voicesName);
            if (inst is not null && voices is not null)
            {
                return new SongTracks(inst, voices);
            }

            if (inst is null && voices is null)
            {
                return RenderBoth(description, tempo);
            }

            var rendered = SongAudioRenderer.RenderSong(description, instrumental: inst is null, voices: voices is null, tempo);
            if (rendered.Instrumental is { } i)
            {
                Store(description, instKind, i);
            }

            if (rendered.Voices is { } v)
            {
                Store(description, voicesKind, v);
            }

            return new SongTracks(inst ?? rendered.Instrumental, voices ?? rendered.Voices);
        }
    }

    /// <summary>How many files of songs at other tempos are kept; the least recently used go first.</summary>
    public const int KeptTempoFiles = 6;

    /// <summary>
    /// Both tracks through one mix buffer, the vocals first: they go to disk and are read back
    /// once the buffer is gone, so the render never holds both tracks beside it (a fifth less at
    /// its peak). The tracks are the same as rendered together.
    /// </summary>
    private SongTracks RenderBoth(SongDescription description, double tempo)
    {
        var inst = RenderVoicesToDiskThenInstrumental(description, tempo, out var unstoredVoices);
        if (unstoredVoices is not null)
        {
            // The disk would not take them: both tracks stay in memory.
            return new SongTracks(inst, unstoredVoices);
        }

        // The buffer is freed before the vocals are read, so they take its place rather than more.
        // A sweep does that and holds the other threads (a window's frames) for a few ms; the
        // compaction that gives the memory back to the system comes once, after the render.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
        var percent = SongAudioRenderer.TempoPercent(tempo);
        var voices = Load(description, Kind("voices", percent), SongAudioRenderer.VoicesPath(description.SongName, percent))
            ?? SongAudioRenderer.RenderSong(description, instrumental: false, tempo: tempo).Voices;
        return new SongTracks(inst, voices);
    }

    // A method of its own: the mix buffer is unreachable once it returns, however this is compiled.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private AudioClip RenderVoicesToDiskThenInstrumental(SongDescription description, double tempo, out AudioClip? unstoredVoices)
    {
        var score = SongComposer.Compose(description, tempo);
        var percent = SongAudioRenderer.TempoPercent(tempo);
        var bus = new MixBus(score.TotalFrames);
        unstoredVoices = RenderVoicesToDisk(description, score, bus, percent);
        bus.Clear();
        var inst = InstrumentRenderer.Render(score, SongAudioRenderer.InstrumentalPath(description.SongName, percent), bus, out _);
        Store(description, Kind("inst", percent), inst);
        return inst;
    }

    // Of its own too: the vocal clip is unreachable while the instrumental renders, unless the
    // disk refused it (then it is returned).
    [MethodImpl(MethodImplOptions.NoInlining)]
    private AudioClip? RenderVoicesToDisk(SongDescription description, SongScore score, MixBus bus, int percent)
    {
        var voices = VoiceRenderer.Render(score, SongAudioRenderer.VoicesPath(description.SongName, percent), bus, out _);
        return Store(description, Kind("voices", percent), voices) ? null : voices;
    }

    /// <summary>The cache's name for a track at a tempo: "inst" at the song's own, "inst85" at 85 %.</summary>
    private static string Kind(string track, int percent) =>
        percent == TrackPath.SongTempo ? track : track + percent.ToString(System.Globalization.CultureInfo.InvariantCulture);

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
        if (!IsOnDisk)
        {
            return null;
        }

        var path = PathFor(description, kind);
        try
        {
            var clip = WavCodec.TryReadFile(path, clipName, MaxFileBytes);
            if (clip is not null && IsTempoKind(kind))
            {
                // Used again: the last to go when tempo renders are let go.
                MarkNewest(path);
            }

            return clip;
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Rendered again and stored over it.
            m_Log?.Error($"Audio cache: {Path.GetFileName(path)} could not be read ({ex.Message}); rendering it again.");
            return null;
        }
    }

    /// <summary>Keeps the clip on disk; false (the clip stays only in memory) when the disk refused.</summary>
    private bool Store(SongDescription description, string kind, AudioClip clip)
    {
        RenderCount++;
        if (!IsOnDisk)
        {
            return false;
        }

        var path = PathFor(description, kind);
        try
        {
            // The folder may have gone since the start (a player clearing caches while the game runs).
            Directory.CreateDirectory(Folder);
            AtomicFile.Write(path, clip.Wav, flushToDisk: false, PartSuffix);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Said once a run: a full disk refuses every song the same way.
            if (!m_IsStoreFailureLogged)
            {
                m_IsStoreFailureLogged = true;
                m_Log?.Error($"Audio cache: {Path.GetFileName(path)} could not be stored ({ex.Message}); songs play from memory.");
            }

            return false;
        }

        try
        {
            foreach (var stale in Directory.EnumerateFiles(Folder, Stem(description, kind) + "*.wav"))
            {
                if (!string.Equals(stale, path, StringComparison.Ordinal))
                {
                    File.Delete(stale);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // An old render only costs disk space.
        }

        if (IsTempoKind(kind))
        {
            MarkNewest(path);
            PruneTempoRenders();
        }

        return true;
    }

    private static bool IsTempoKind(string kind) => kind.Length > 0 && char.IsAsciiDigit(kind[^1]);

    /// <summary>Makes a tempo render the newest of them by its file time (the order in which they are let go).</summary>
    private void MarkNewest(string path)
    {
        try
        {
            var newest = TempoFiles().Max(f => f.LastWriteTimeUtc);
            if (File.GetLastWriteTimeUtc(path) < newest)
            {
                File.SetLastWriteTimeUtc(path, newest.AddSeconds(1));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // Only the order in which old renders go.
        }
    }

    private IEnumerable<FileInfo> TempoFiles() =>
        new DirectoryInfo(Folder).EnumerateFiles("*.wav").Where(f => f.Name.Split('-') is { Length: >= 3 } parts && IsTempoKind(parts[^2]));

    /// <summary>Lets the least recently used renders at other tempos go, beyond <see cref="KeptTempoFiles"/>.</summary>
    private void PruneTempoRenders()
    {
        try
        {
            var tempoFiles = TempoFiles()
                .OrderByDescending(f => f.LastWriteTimeUtc)
                .Skip(KeptTempoFiles)
                .ToList();
            foreach (var old in tempoFiles)
            {
                old.Delete();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Kept a while longer: it only costs disk space.
        }
    }

    private static string Stem(SongDescription description, string kind)
    {
        var safe = string.Concat(description.SongName.Select(c => char.IsLetterOrDigit(c) ? char.ToLowerInvariant(c) : '_'));
        return $"{safe}-{kind}-";
    }
}
