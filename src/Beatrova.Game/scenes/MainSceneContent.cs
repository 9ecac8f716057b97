using Beatrova.Game.Ads;
using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.Runtime;
using Beatrova.Game.SongData;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Log;
using Beatrova.Platform.Resources;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Storage;

namespace Beatrova.Game.Scenes;

/// <summary>
/// Everything the main scene is made of that takes time to get: the song configuration texts,
/// the pictures of the menus, the in-game templates and their filled pools, the opponents'
/// character templates and portraits, the music and the voices, and (on a first start) the
/// tutorial's chart and audio. <see cref="Preload"/> gets them one step at a time while the
/// loading popup is up, so the scene itself is built from what is already at hand.
/// </summary>
public sealed class MainSceneContent
{
    /// <summary>Music by index: 0 menu, 1 a spare pad, 2 win, 3 lose.</summary>
    public static readonly string[] MusicPaths = ["Music/Menu", "Music/Pad", "Music/Win", "Music/Lose"];

    /// <summary>The count-in voices "three", "two", "one", "go", then the button click at 4.</summary>
    public static readonly string[] VoicePaths = ["Voices/Count3", "Voices/Count2", "Voices/Count1", "Voices/CountGo", "Voices/Click"];

    /// <summary>The menus' pictures, got ahead so no screen waits for the art when it first opens.</summary>
    public static readonly string[] MenuSprites =
    [
        "MenuBackground", "Logo", "StarFull", "StarEmpty", "Lock", "Coin",
        "Avatar_" + WeekTable.PlayerKey, "Avatar_" + WeekTable.CompanionKey,
    ];

    private readonly IResourceStore m_Resources;
    private readonly IPreferenceStore m_Preferences;

    public MainSceneContent(IResourceStore resources, IPreferenceStore preferences, MainSceneOptions? options = null)
    {
        m_Resources = resources;
        m_Preferences = preferences;
        Options = options ?? new MainSceneOptions();
        Shapes = new MenuArt();
        Style = new MenuStyle(resources, Shapes);
    }

    public MainSceneOptions Options { get; }

    public MenuArt Shapes { get; }

    public MenuStyle Style { get; }

    public List<TextAsset> ConfigTexts { get; private set; } = new();

    /// <summary>The in-game templates, handed to the template registry.</summary>
    public Template?[] Templates { get; private set; } = [];

    public List<BossData> BossRecords { get; private set; } = new();

    public List<AudioClip?> Music { get; } = new();

    public List<AudioClip?> Voices { get; } = new();

    public bool IsPreloaded { get; private set; }

    /// <summary>Steps done and steps in all, for the loading screen and tests.</summary>
    public int StepsDone { get; private set; }

    public int StepCount { get; private set; }

    /// <summary>A loading step that asks to be resumed at the next frame.</summary>
    private const float WaitForNextFrame = -1f;

    private int m_WorkerSteps;

    private Task? m_Work;

    private List<List<Action>>? m_Chains;

    private List<Action>? m_OnMain;

    private double m_LoadStarted;

    /// <summary>Workers the loading work runs on at most (fewer on a machine with fewer cores).</summary>
    public const int MaxLoadingWorkers = 6;

    private float Progress(int done) => StepCount == 0 ? 0f : done / (StepCount + 1f);

    /// <summary>The art's picture by name, or null.</summary>
    public Sprite? Sprite(string name) => Style.Art(name);

    /// <summary>
    /// Starts the loading work of the worker threads now, ahead of <see cref="Preload"/>, which then
    /// waits for this same work: the app starts it as soon as the engine exists, so a first start
    /// draws its art and renders its music while the popup's first second passes. Nothing of the
    /// scene is made before <see cref="Preload"/> runs.
    /// </summary>
    public void StartLoading()
    {
        if (m_Work is not null)
        {
            return;
        }

        (m_Chains, m_OnMain) = Steps();
        m_LoadStarted = Platform.Hosting.Engine.Current.RealTime();
        var chains = m_Chains;
        m_Work = Task.Run(() => RunChains(chains));
    }

    /// <summary>
    /// The loading work, with its progress from 0 to 1. Drawing, composing and reading happen on
    /// worker threads, several steps at once, while the popup keeps animating; the steps that
    /// make scene objects (the filled pools) follow on the main thread. The whole of the progress
    /// is reached only at the end, so a load with work left never looks finished.
    /// </summary>
    public IEnumerable<float> Preload()
    {
        StartLoading();
        var (chains, onMain, worker) = (m_Chains!, m_OnMain!, m_Work!);
        var workSteps = chains.Sum(c => c.Count);
        StepCount = workSteps + onMain.Count;
        StepsDone = 0;
        var engine = Platform.Hosting.Engine.Current;
        // Each frame gives the workers the engine's loading budget of real time before drawing.
        var budget = TimeSpan.FromSeconds(Math.Max(0.001, engine.LoadBudgetSeconds));
        while (!Finished(worker, budget))
        {
            yield return Progress(Volatile.Read(ref m_WorkerSteps));
            yield return WaitForNextFrame;
        }

        // The next load, if there is one, does the work again.
        m_Work = null;
        var loaded = engine.RealTime();
        StepsDone = workSteps;
        foreach (var step in onMain)
        {
            step();
            StepsDone++;
            yield return Progress(StepsDone);
        }

        foreach (var wait in Options.ExtraLoading?.Invoke() ?? [])
        {
            yield return Math.Min(wait, Progress(StepsDone));
        }

        IsPreloaded = true;

        // Reading and drawing the content left its scratch on the heap, and nothing in the menus
        // allocates enough to collect it: it is given back now, while the popup still stands.
        if (engine.BackgroundLoading)
        {
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }

        Debug.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Main scene content loaded in {engine.RealTime() - m_LoadStarted:0.00} s ({workSteps} steps on workers in {loaded - m_LoadStarted:0.00} s, {onMain.Count} on the main thread)"));
        yield return 1f;
    }

    /// <summary>
    /// Runs the chains of steps on several workers at once (each chain's steps in order): drawing
    /// the art, making the singers and rendering the music on a first start take seconds on one
    /// thread, and the popup holds only three.
    /// </summary>
    private void RunChains(List<List<Action>> chains)
    {
        var workers = Math.Clamp(Environment.ProcessorCount - 1, 1, MaxLoadingWorkers);
        Parallel.ForEach(
            System.Collections.Concurrent.Partitioner.Create(chains, System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering),
            new ParallelOptions { MaxDegreeOfParallelism = workers },
            chain =>
            {
                foreach (var step in chain)
                {
                    step();
                    Interlocked.Increment(ref m_WorkerSteps);
                }
            });
    }

    /// <summary>Waits up to <paramref name="budget"/> for the worker; its failure is the load's, as it was thrown.</summary>
    private static bool Finished(Task worker, TimeSpan budget)
    {
        try
        {
            return worker.Wait(budget);
        }
        catch (AggregateException ex) when (ex.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex.InnerException);
            throw;
        }
    }

    /// <summary>Does the loading work at once (a scene built without the popup).</summary>
    public void PreloadNow()
    {
        if (IsPreloaded)
        {
            return;
        }

        foreach (var _ in Preload())
        {
        }
    }

    /// <summary>
    /// The work of the worker threads, in chains that may run side by side (the steps of one chain
    /// run in order: the opponents' portraits need their records), the longest first; then the
    /// steps of the main thread.
    /// </summary>
    private (List<List<Action>> Chains, List<Action> OnMain) Steps()
    {
        Music.Clear();
        Voices.Clear();
        Music.AddRange(new AudioClip?[MusicPaths.Length]);
        Voices.AddRange(new AudioClip?[VoicePaths.Length]);
        m_WorkerSteps = 0;
        var onMain = new List<Action>();
        var chains = new List<List<Action>>();
        void Chain(params Action[] steps) => chains.Add([.. steps]);

        // A player who has never won a single song starts in the tutorial: its chart and audio are
        // got now rather than after the popup has gone.
        if (m_Preferences.GetInt(Keys.key_first_match_pass, 0) == 0)
        {
            Chain(() => m_Resources.Load<AudioClip>("Sounds/" + WeekTable.TutorialSong + "/Inst"),
                () => m_Resources.Load<AudioClip>("Sounds/" + WeekTable.TutorialSong + "/Voices"));
            Chain(() => m_Resources.Load<TextAsset>(ReadData.GetChartPath(WeekTable.TutorialSong, SongMode.NORMAL)));
        }

        for (var i = 0; i < MusicPaths.Length; i++)
        {
            var (index, path) = (i, MusicPaths[i]);
            Chain(() => Music[index] = m_Resources.Load<AudioClip>(path));
        }

        for (var i = 0; i < VoicePaths.Length; i++)
        {
            var (index, path) = (i, VoicePaths[i]);
            Chain(() => Voices[index] = m_Resources.Load<AudioClip>(path));
        }

        // The singers (they share one sheet of the art), then the opponents' records and portraits.
        foreach (var key in new[] { WeekTable.PlayerKey, WeekTable.CompanionKey })
        {
            Chain(() => m_Resources.Load<Template>(PrefabManager.CharacterFolder + key));
        }

        foreach (var key in WeekTable.AllOpponentKeys)
        {
            var opponent = key;
            Chain(() => m_Resources.Load<Template>(PrefabManager.CharacterFolder + opponent));

            // Each stage is a picture of its own: drawn side by side before the records ask for them.
            Chain(() => Sprite("Stage_" + opponent));
        }

        var records = new List<Action> { () => BossRecords = OpponentRecords.Build(Sprite) };
        foreach (var key in WeekTable.AllOpponentKeys.Append(WeekTable.CompanionKey))
        {
            var opponent = key;
            records.Add(() => Portrait(opponent));
        }

        chains.Add(records);

        Chain(() => ConfigTexts = ReadData.LoadSongConfigTexts(m_Resources));
        Chain(() =>
        {
            foreach (var _ in Shapes.All())
            {
            }
        });

        // The menus' pictures are read back into memory too: the first frame of each screen draws them.
        foreach (var name in MenuSprites)
        {
            Chain(() => Sprite(name)?.Texture.Prefetch());
        }

        foreach (var week in WeekTable.Weeks)
        {
            var id = week.Id;
            Chain(() => (Sprite("Week" + id) ?? Shapes.WeekCard("Week" + id, Color.FromRgba(WeekTable.WeekColors[id]))).Texture.Prefetch());
        }

        // The ads' pictures, which the ad network reads when the scene starts: the banners are on
        // screen from the menu on; a full-window ad is read back when it is about to show.
        foreach (var week in WeekTable.Weeks.Where(w => w.Id != 0))
        {
            var id = week.Id;
            Chain(() => m_Resources.Load<Sprite>(HouseAdCatalogue.PicturePath(id)));
            Chain(() => m_Resources.Load<Sprite>(HouseAdCatalogue.BannerPath(id))?.Texture.Prefetch());
        }

        // The match's pictures: the lanes' sheet, then the count-in.
        Chain(() => Sprite(MatchArt.PlayerNotes[0]));
        foreach (var name in MatchArt.CountIn)
        {
            Chain(() => Sprite(name));
        }

        onMain.Add(() => Templates = MatchTemplates.All(Sprite));
        foreach (var (name, amount) in PrefabManager.StandardPools)
        {
            // The pools are filled here, while the popup is up; the registry then finds them full.
            onMain.Add(() => SimplePool.Preload(Array.Find(Templates, t => t?.Name == name), amount, name));
        }

        return (chains, onMain);
    }

    /// <summary>The art's animated portrait of the opponent, or one made on its avatar.</summary>
    private void Portrait(string key)
    {
        var record = BossRecords.Find(r => r.name == key);
        if (record is null)
        {
            return;
        }

        record.skeletonData = m_Resources.Load<SkeletonData>("Portraits/" + key)
            ?? PortraitSkeletons.Build(key, record.bossAvatar, Shapes);
    }
}
