using Beatrova.Content.Art;
using Beatrova.Content.Music;
using Beatrova.Game.Scenes;
using Beatrova.Game.SongData;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Log;
using Beatrova.Platform.Resources;

namespace Beatrova.Content;

/// <summary>
/// The game's resource store with the code-made content behind it, composed the one way the app,
/// the tools, the benchmarks and the tests all use. The content folder (configurations, charts,
/// song descriptions, and any recording dropped in) is read first; what it does not hold is asked
/// of these, in order: the art ("Art/…", "Rigs/…"), the animated portraits ("Portraits/…"), the
/// singers rigged from the art ("Characters/…"), the songs' audio ("Sounds/&lt;song&gt;/Inst|Voices"),
/// the other music and voices ("Music/…", "Voices/…"), and last a plain figure for an opponent
/// without a rig.
/// </summary>
public sealed class ContentStore
{
    private ContentStore(ContentStoreOptions options)
    {
        ContentRoot = options.ContentRoot ?? ResourceStore.FindContentFolder(AppContext.BaseDirectory);
        Resources = new ResourceStore(ContentRoot, options.Log);
        Art = options.Art ?? new ArtLibrary(new ArtLibraryOptions { CacheDirectory = options.CacheFolder is null ? null : Path.Combine(options.CacheFolder, "art") });
        AudioCache = options.CacheFolder is null ? null : new SongAudioCache(Path.Combine(options.CacheFolder, "audio"), options.Log);
        Music = new MusicClips(AudioCache);
        Songs = options.Songs ?? LoadSongs(ContentRoot, options.Log);
    }

    /// <summary>The store the engine reads.</summary>
    public ResourceStore Resources { get; }

    /// <summary>The content folder the store reads first; null when none was found.</summary>
    public string? ContentRoot { get; }

    public ArtLibrary Art { get; }

    /// <summary>The song descriptions; null when the content has none (the songs then have no audio).</summary>
    public SongLibrary? Songs { get; }

    /// <summary>Where rendered audio is kept; null when nothing is kept on disk.</summary>
    public SongAudioCache? AudioCache { get; }

    /// <summary>The menu, win and lose music, the count-in voices and the click.</summary>
    public MusicClips Music { get; }

    /// <summary>Composes the store; problems with the song descriptions are logged, and the songs then play silent.</summary>
    public static ContentStore Compose(ContentStoreOptions? options = null)
    {
        options ??= new ContentStoreOptions();
        var content = new ContentStore(options);
        var resources = content.Resources;
        var art = new ArtResources(content.Art);
        resources.AddProvider(new StoreProvider(art));
        resources.AddProvider(new RigPortraits(content.Art));
        resources.AddProvider(new CharacterTemplates(art));
        if (content.Songs is { } songs)
        {
            resources.AddProvider(options.SilentSongs ? new SilentSongAudio(songs) : new SongAudio(new SongSoundSource(songs, content.AudioCache)));
            resources.AddProvider(new SongForms(songs));
        }

        resources.AddProvider(new MusicAudio(content.Music));
        resources.AddProvider(GameContent.CharacterTemplates(name => resources.Load<Sprite>(MenuStyle.SpriteFolder + name)));
        return content;
    }

    private static SongLibrary? LoadSongs(string? contentRoot, DebugLog? log)
    {
        var folder = contentRoot is null ? null : ContentPaths.SongsFolder(contentRoot);
        if (folder is null || !Directory.Exists(folder))
        {
            log?.Error("Content: no songs folder was found beside the game; songs have no audio.");
            return null;
        }

        try
        {
            return SongLibrary.Load(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException)
        {
            log?.Error($"Content: the song descriptions in {folder} could not be read ({ex.Message}); songs have no audio.");
            return null;
        }
    }

    /// <summary>A store that answers only its own paths, asked as a provider.</summary>
    private sealed class StoreProvider(IResourceStore store) : IResourceProvider
    {
        public T? Load<T>(string path)
            where T : class => store.Load<T>(path);
    }

    /// <summary>"Sounds/&lt;song&gt;/Inst" and "/Voices", rendered from the song's description on first need.</summary>
    private sealed class SongAudio(SongSoundSource source) : IResourceProvider
    {
        public T? Load<T>(string path)
            where T : class => typeof(T) == typeof(AudioClip) ? source.Load(path) as T : null;
    }

    /// <summary>Silent tracks as long as each song's own (at its tempo): a match runs the same without rendering the music.</summary>
    private sealed class SilentSongAudio(SongLibrary songs) : IResourceProvider
    {
        public T? Load<T>(string path)
            where T : class
        {
            if (typeof(T) != typeof(AudioClip) || !TrackPath.TryParse(path, out var song, out var instrumental, out var percent)
                || !songs.TryGet(song, out var description))
            {
                return null;
            }

            var seconds = (float)songs.Score(description.SongName).AtTempo(percent / 100.0).LengthSeconds;
            return AudioClip.Silent(description.SongName + " " + (instrumental ? TrackPath.Instrumental : TrackPath.Vocals), seconds, 200) as T;
        }
    }

    /// <summary>"Songs/&lt;song&gt;/Form": the song's sections, with their times, from its score.</summary>
    private sealed class SongForms(SongLibrary songs) : IResourceProvider
    {
        public T? Load<T>(string path)
            where T : class
        {
            var parts = path.Split('/');
            if (typeof(T) != typeof(SongForm) || parts.Length != 3 || !parts[0].Equals("Songs", StringComparison.OrdinalIgnoreCase)
                || !parts[2].Equals("Form", StringComparison.OrdinalIgnoreCase) || !songs.TryGet(parts[1], out var description))
            {
                return null;
            }

            return FormOf(songs.Score(description.SongName)) as T;
        }
    }

    /// <summary>The sections of a score, bar by bar as it was composed, with their times at the song's own tempo.</summary>
    public static SongForm FormOf(SongScore score)
    {
        var sections = new List<SongFormSection>();
        var bars = score.Bars;
        for (var b = 0; b < bars.Count;)
        {
            var first = bars[b];
            var end = b;
            while (end < bars.Count && bars[end].Section == first.Section)
            {
                end++;
            }

            sections.Add(new SongFormSection(
                first.SectionName,
                first.Occurrence + 1,
                score.Clock.SecondsAt(b * MusicalClock.StepsPerBar),
                score.Clock.SecondsAt(end * MusicalClock.StepsPerBar)));
            b = end;
        }

        return new SongForm(sections, score.LengthSeconds);
    }

    /// <summary>The menu, win and lose music by <see cref="MainSceneContent.MusicPaths"/>, the count-in voices and the click by <see cref="MainSceneContent.VoicePaths"/>.</summary>
    private sealed class MusicAudio(MusicClips clips) : IResourceProvider
    {
        public T? Load<T>(string path)
            where T : class
        {
            if (typeof(T) != typeof(AudioClip))
            {
                return null;
            }

            var music = Array.FindIndex(MainSceneContent.MusicPaths, p => p.Equals(path, StringComparison.OrdinalIgnoreCase));
            if (music >= 0)
            {
                return clips.Background(music) as T;
            }

            var voice = Array.FindIndex(MainSceneContent.VoicePaths, p => p.Equals(path, StringComparison.OrdinalIgnoreCase));
            if (voice < 0)
            {
                return null;
            }

            return (voice == MusicClips.ClickIndex ? clips.Click() : clips.CountIn(voice)) as T;
        }
    }
}
