using Beatrova.Content.Art;
using Beatrova.Content.Music;
using Beatrova.Game.Scenes;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Log;
using Beatrova.Platform.Resources;
using Beatrova.Platform.Storage;

namespace Beatrova;

/// <summary>
/// The code-made content behind the resource store. The content folder (configurations, charts,
/// song descriptions, and any recording dropped in) is read first; what it does not hold is asked
/// of these, in order: the art ("Art/…", "Rigs/…"), the animated portraits ("Portraits/…"), the
/// songs' audio ("Sounds/&lt;song&gt;/Inst|Voices"), the other music and voices ("Music/…",
/// "Voices/…"), and the opponents' character templates ("Characters/…"). Rendered pictures and
/// audio are kept in the installation's cache folder.
/// </summary>
public static class ContentProviders
{
    public static void AddTo(ResourceStore resources, DataFolders folders, DebugLog log)
    {
        var art = new ArtLibrary(new ArtLibraryOptions { CacheDirectory = Path.Combine(folders.CacheFolder, "art") });
        var artResources = new ArtResources(art);
        resources.AddProvider(new StoreProvider(artResources));
        resources.AddProvider(new RigPortraits(art));

        // The singers on stage from the art's rigs; anyone without a rig gets a plain figure.
        resources.AddProvider(new Match.CharacterTemplates(artResources));

        var audioCache = new SongAudioCache(Path.Combine(folders.CacheFolder, "audio"));
        var songsFolder = ContentPaths.FindContentRoot() is { } root ? ContentPaths.SongsFolder(root) : null;
        if (songsFolder is not null)
        {
            try
            {
                resources.AddProvider(new SongAudio(new SongSoundSource(SongLibrary.Load(songsFolder), audioCache)));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException)
            {
                log.Error($"Content: the song descriptions in {songsFolder} could not be read ({ex.Message}); songs have no audio.");
            }
        }
        else
        {
            log.Error("Content: no songs folder was found beside the game; songs have no audio.");
        }

        resources.AddProvider(new MusicAudio(new MusicClips(audioCache)));
        resources.AddProvider(GameContent.CharacterTemplates(name => GameStartup.ArtSprite(resources, name)));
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
