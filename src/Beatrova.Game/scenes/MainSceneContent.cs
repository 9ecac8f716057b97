using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.Runtime;
using Beatrova.Game.SongData;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Graphics;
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

    private float Progress(int done) => StepCount == 0 ? 0f : done / (StepCount + 1f);

    /// <summary>The art's picture by name, or null.</summary>
    public Sprite? Sprite(string name) => Style.Art(name);

    /// <summary>
    /// The loading work, with its progress from 0 to 1. Drawing, composing and reading happen on
    /// a worker thread, one step after another, while the popup keeps animating; the steps that
    /// make scene objects (the filled pools) follow on the main thread. The whole of the progress
    /// is reached only at the end, so a load with work left never looks finished.
    /// </summary>
    public IEnumerable<float> Preload()
    {
        var (work, onMain) = Steps();
        StepCount = work.Count + onMain.Count;
        StepsDone = 0;
        var worker = Task.Run(() =>
        {
            foreach (var step in work)
            {
                step();
                Interlocked.Increment(ref m_WorkerSteps);
            }
        });
        // Each frame gives the worker the engine's loading budget of real time before drawing.
        var budget = TimeSpan.FromSeconds(Math.Max(0.001, Platform.Hosting.Engine.Current.LoadBudgetSeconds));
        while (!Finished(worker, budget))
        {
            yield return Progress(Volatile.Read(ref m_WorkerSteps));
            yield return WaitForNextFrame;
        }


        StepsDone = work.Count;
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
        yield return 1f;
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

    /// <summary>The steps of the worker thread, then those of the main thread.</summary>
    private (List<Action> Work, List<Action> OnMain) Steps()
    {
        Music.Clear();
        Voices.Clear();
        m_WorkerSteps = 0;
        var onMain = new List<Action>();
        var steps = new List<Action>
        {
            () => ConfigTexts = ReadData.LoadSongConfigTexts(m_Resources),
            () =>
            {
                foreach (var _ in Shapes.All())
                {
                }
            },
        };

        foreach (var name in MenuSprites)
        {
            steps.Add(() => Sprite(name));
        }

        foreach (var week in WeekTable.Weeks)
        {
            var id = week.Id;
            steps.Add(() => _ = Sprite("Week" + id) ?? Shapes.WeekCard("Week" + id, Color.FromRgba(WeekTable.WeekColors[id])));
        }

        // The match's pictures: the lanes' sheet, then each stage.
        steps.Add(() => Sprite(MatchArt.PlayerNotes[0]));
        foreach (var name in MatchArt.CountIn)
        {
            steps.Add(() => Sprite(name));
        }

        onMain.Add(() => Templates = MatchTemplates.All(Sprite));
        foreach (var (name, amount) in PrefabManager.StandardPools)
        {
            // The pools are filled here, while the popup is up; the registry then finds them full.
            onMain.Add(() => SimplePool.Preload(Array.Find(Templates, t => t?.Name == name), amount, name));
        }

        steps.Add(() => BossRecords = OpponentRecords.Build(Sprite));
        foreach (var key in new[] { WeekTable.PlayerKey, WeekTable.CompanionKey })
        {
            steps.Add(() => m_Resources.Load<Template>(PrefabManager.CharacterFolder + key));
        }

        foreach (var key in WeekTable.AllOpponentKeys)
        {
            var opponent = key;
            steps.Add(() => m_Resources.Load<Template>(PrefabManager.CharacterFolder + opponent));
            steps.Add(() => Portrait(opponent));
        }

        steps.Add(() => Portrait(WeekTable.CompanionKey));

        foreach (var path in MusicPaths)
        {
            steps.Add(() => Music.Add(m_Resources.Load<AudioClip>(path)));
        }

        foreach (var path in VoicePaths)
        {
            steps.Add(() => Voices.Add(m_Resources.Load<AudioClip>(path)));
        }

        // A player who has never won a single song starts in the tutorial: its chart and audio are
        // got now rather than after the popup has gone.
        if (m_Preferences.GetInt(Keys.key_first_match_pass, 0) == 0)
        {
            steps.Add(() => m_Resources.Load<TextAsset>(ReadData.GetChartPath(WeekTable.TutorialSong, SongMode.NORMAL)));
            steps.Add(() => m_Resources.Load<AudioClip>("Sounds/" + WeekTable.TutorialSong + "/Inst"));
            steps.Add(() => m_Resources.Load<AudioClip>("Sounds/" + WeekTable.TutorialSong + "/Voices"));
        }

        return (steps, onMain);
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
