using Beatrova.Content.Art;
using Beatrova.Content.Music;
using Beatrova.Game.Core;
using Beatrova.Game.Scenes;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Resources;
using Beatrova.Platform.Storage;

namespace Beatrova.Match;

/// <summary>
/// Starts one song straight from the command line: the content (charts, synthesised music and
/// voices), the player's saved progress, the match scene, then the song. A song that cannot be
/// started leaves the stage up with a message saying what was missing.
/// </summary>
public static class SongLaunch
{
    public static Action<Engine> For(AppOptions options) => engine => Load(engine, options);

    public static void Load(Engine engine, AppOptions options)
    {
        var folders = DataFolders.UnderDirectory(options.DataDirectory);
        folders.EnsureCreated();
        engine.Preferences = SqlitePreferenceStore.OpenOrInMemory(folders, engine.Log, out var notice);
        if (notice is not null)
        {
            engine.Log.Line(notice);
        }

        var store = ResourceStore.ForApplication(engine.Log);
        var clips = AddContent(store, folders);
        engine.Resources = store;

        MatchScene.BuildManagers();
        var conductor = MatchScene.BuildMatch();

        // Nobody has been to the menu: no first-launch check, and no ad before the song.
        conductor.IsFirstMatch = true;
        conductor.IsActiveAutoPlay = options.AutoPlay;
        conductor.m_AudioClipStartVoice.AddRange(clips.StartVoices());

        Start(conductor, options.Song ?? "", options.SongMode);
    }

    /// <summary>Reads the song's chart and starts it; false, with the reason logged and shown, when it cannot be.</summary>
    public static bool Start(SongGenerate conductor, string songName, SongMode mode)
    {
        // The catalogue spells the name; the command line may not.
        var name = ReadData.Instance.GetSongConfig(songName)?.songName ?? songName;
        Song song;
        try
        {
            song = ReadData.Instance.GetSongFromData(name, mode);
        }
        catch (ChartReadException ex)
        {
            conductor.ShowSetupError(ex.Message);
            return false;
        }

        return conductor.InitGame(song, mode);
    }

    private static MusicClips AddContent(ResourceStore store, DataFolders folders)
    {
        var art = new ArtResources(new ArtLibrary(new ArtLibraryOptions { CacheDirectory = Path.Combine(folders.CacheFolder, "art") }));
        store.AddProvider(new StoreProvider(art));
        store.AddProvider(new CharacterTemplates(art));

        var cache = new SongAudioCache(Path.Combine(folders.CacheFolder, "audio"));
        if (store.ContentRoot is { } root && Directory.Exists(ContentPaths.SongsFolder(root)))
        {
            store.AddProvider(new SongSounds(new SongSoundSource(SongLibrary.Load(ContentPaths.SongsFolder(root)), cache)));
        }

        return new MusicClips(cache);
    }

    /// <summary>Another store's resources (the art) asked after the content folder.</summary>
    private sealed class StoreProvider(IResourceStore store) : IResourceProvider
    {
        public T? Load<T>(string path)
            where T : class => store.Load<T>(path);
    }

    /// <summary>The synthesised song tracks as resources.</summary>
    private sealed class SongSounds(SongSoundSource source) : IResourceProvider
    {
        public T? Load<T>(string path)
            where T : class => typeof(T) == typeof(AudioClip) ? source.Load(path) as T : null;
    }
}
