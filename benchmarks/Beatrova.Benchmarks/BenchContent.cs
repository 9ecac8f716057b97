using System.Text.Json;
using Beatrova.Content;
using Beatrova.Content.Art;
using Beatrova.Content.Music;
using Beatrova.Game.Scenes;
using Beatrova.Game.SongData;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Resources;

namespace Beatrova.Benchmarks;

/// <summary>
/// The game's real content for a benchmark: the content folder (charts, song descriptions,
/// configuration texts), the drawn art, the synthesised songs and the opponents' templates,
/// behind one resource store. Art and audio are cached in the benchmark's data folder so later
/// runs measure the game, not the first render.
/// </summary>
public sealed class BenchContent
{
    public BenchContent(string dataFolder)
    {
        DataFolder = dataFolder;
        ContentRoot = ContentPaths.FindContentRoot() ?? throw new InvalidOperationException("No content folder above " + AppContext.BaseDirectory);
        Songs = SongLibrary.Load(ContentPaths.SongsFolder(ContentRoot));
        AudioCache = new SongAudioCache(Path.Combine(dataFolder, "cache", "audio"));
        Art = new ArtLibrary(new ArtLibraryOptions { CacheDirectory = Path.Combine(dataFolder, "cache", "art") });
    }

    public string DataFolder { get; }

    public string ContentRoot { get; }

    public SongLibrary Songs { get; }

    public SongAudioCache AudioCache { get; }

    public ArtLibrary Art { get; }

    /// <summary>The game's resource store, composed as the game composes it, sharing this content's art and songs.</summary>
    public ResourceStore CreateStore(DebugLog? log = null)
    {
        return ContentStore.Compose(new ContentStoreOptions
        {
            ContentRoot = ContentRoot,
            CacheFolder = Path.Combine(DataFolder, "cache"),
            Log = log,
            Art = Art,
            Songs = Songs,
        }).Resources;
    }

    /// <summary>The desktop host's engine options with the benchmark's resource store in place of the app's.</summary>
    public static EngineOptions WithResources(EngineOptions o, IResourceStore store) => o with { Resources = store };

    /// <summary>The CRAZY chart with the most events per second of music.</summary>
    public string DensestCrazySong()
    {
        string? best = null;
        var bestRate = 0.0;
        foreach (var song in WeekTable.SongNames)
        {
            var file = Path.Combine(ContentRoot, ReadData.GetChartPath(song, Game.Core.SongMode.CRAZY) + ".json");
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var count = 0;
            var last = 0.0;
            foreach (var section in doc.RootElement.GetProperty("song").GetProperty("notes").EnumerateArray())
            {
                foreach (var ev in section.GetProperty("sectionNotes").EnumerateArray())
                {
                    count++;
                    last = Math.Max(last, ev[0].GetDouble());
                }
            }

            var rate = count / Math.Max(last / 1000, 1);
            if (rate > bestRate)
            {
                bestRate = rate;
                best = song;
            }
        }

        return best ?? throw new InvalidOperationException("No CRAZY chart found.");
    }

    /// <summary>Every chart's path and text, in catalogue order and difficulty order.</summary>
    public List<(string Path, string Text)> AllChartTexts()
    {
        var list = new List<(string, string)>();
        foreach (var song in WeekTable.SongNames.Prepend(WeekTable.TutorialSong).Distinct())
        {
            foreach (var mode in new[] { Game.Core.SongMode.NORMAL, Game.Core.SongMode.HARD, Game.Core.SongMode.CRAZY })
            {
                var path = ReadData.GetChartPath(song, mode);
                list.Add((path, File.ReadAllText(Path.Combine(ContentRoot, path + ".json"))));
            }
        }

        return list;
    }
}
