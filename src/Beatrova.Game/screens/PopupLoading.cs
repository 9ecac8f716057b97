using System.Collections;
using Beatrova.Game.Core;
using Beatrova.Game.Runtime;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Screens;

/// <summary>
/// The first screen: the version, a "Loading" label that gains a dot every second, and the main
/// scene loading additively behind it. The scene is let in once it has loaded and the popup has
/// been up for at least <see cref="MinimumSeconds"/>; the popup hides when it has arrived.
/// </summary>
public sealed class PopupLoading : Behaviour
{
    /// <summary>The name and order of the loading popup among the screens.</summary>
    public const string ScreenName = "loading";

    public const int ScreenOrder = ScreenBands.Loading;

    public const string MainSceneName = "MainScene";

    /// <summary>The popup stays up at least this long, the first second of which passes before the load starts.</summary>
    public const float MinimumSeconds = 3f;

    public const float LoadStartDelay = 1f;

    /// <summary>Progress of a background load while it holds for activation.</summary>
    public const float LoadedProgress = 0.9f;

    private static PopupLoading? m_PopupLoading;

    /// <summary>The "Loading" label with its dots; set in the scene.</summary>
    public Text? m_TextLoading;

    /// <summary>The version label; set in the scene.</summary>
    public Text? m_TextVersion;

    /// <summary>Optional: a bar that shows how far the main scene has loaded; set in the scene.</summary>
    public Image? m_ProgressFill;

    /// <summary>Seconds since the popup became active.</summary>
    public float m_Time;

    /// <summary>The main scene's load in progress.</summary>
    public SceneLoadOperation? asyncLoad;

    // The label is rebuilt only when its number of dots changes.
    private int m_ShownDots = -1;
    private bool m_IsSubscribed;
    private bool m_IsFailed;

    static PopupLoading() => Engine.RegisterStaticReset(() => m_PopupLoading = null);

    public static PopupLoading? Instance => ProcessInstance.Live(m_PopupLoading);

    /// <summary>Whether the main scene has been let in.</summary>
    public bool IsActivationAllowed => asyncLoad?.AllowSceneActivation == true;

    protected override void Awake()
    {
        ProcessInstance.ClaimLatest(ref m_PopupLoading, this);
        if (m_TextVersion.IsAlive())
        {
            m_TextVersion.Value = "Version " + Engine.Device.ApplicationVersion;
        }
    }

    protected override void OnEnable()
    {
        m_Time = 0;
        m_ShownDots = -1;
    }

    protected override void Start()
    {
        Engine.Scenes.SceneLoaded += SceneManager_activeSceneChanged;
        m_IsSubscribed = true;
        StartCoroutine(OnLoadingMainMenu(MainSceneName));
    }

    protected override void Update()
    {
        m_Time += Platform.Timing.Time.DeltaTime;
        if (m_IsFailed)
        {
            return;
        }

        var dots = (int)m_Time;
        if (dots != m_ShownDots && m_TextLoading.IsAlive())
        {
            m_ShownDots = dots;
            m_TextLoading.Value = LoadingText(dots);
        }

        if (m_ProgressFill.IsAlive())
        {
            m_ProgressFill.FillAmount = asyncLoad is null ? 0f : Math.Min(1f, asyncLoad.Progress / LoadedProgress);
        }
    }

    protected override void OnDestroy()
    {
        // The scene manager outlives the popup; a later load must not reach a destroyed one.
        if (m_IsSubscribed && Engine.HasCurrent)
        {
            Engine.Scenes.SceneLoaded -= SceneManager_activeSceneChanged;
            m_IsSubscribed = false;
        }
    }

    /// <summary>"Loading" followed by one full stop per whole second, without an upper bound.</summary>
    public static string LoadingText(int dots) => "Loading" + new string('.', Math.Max(0, dots));

    /// <summary>Waits a second, loads the scene in the background and lets it in at the later of loaded and <see cref="MinimumSeconds"/>.</summary>
    public IEnumerator OnLoadingMainMenu(string sceneName)
    {
        yield return Yielders.Get(LoadStartDelay);
        try
        {
            asyncLoad = Engine.Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
        }
        catch (InvalidOperationException ex)
        {
            Fail(ex.Message);
            yield break;
        }

        asyncLoad.AllowSceneActivation = false;
        yield return Yielders.EndOfFrame;
        while (asyncLoad.Progress < LoadedProgress)
        {
            // A load that failed never gets there; saying so beats counting dots for ever.
            if (asyncLoad.Error is { } error)
            {
                Fail(error.Message);
                yield break;
            }

            yield return Yielders.EndOfFrame;
        }

        while (m_Time < MinimumSeconds)
        {
            yield return Yielders.EndOfFrame;
        }

        asyncLoad.AllowSceneActivation = true;

        // Building the scene can fail too; the player is told rather than left at a full bar.
        while (!asyncLoad.IsDone)
        {
            yield return Yielders.EndOfFrame;
        }

        if (asyncLoad.Error is { } buildError)
        {
            Fail(buildError.Message);
        }
    }

    /// <summary>A scene has finished loading.</summary>
    public void SceneManager_activeSceneChanged(GameScene scene, LoadSceneMode mode)
    {
        if (asyncLoad is null || scene.Name != asyncLoad.SceneName)
        {
            // Only the scene this popup waits for takes it away.
            return;
        }

        Debug.Log("Change Scene Success");
        GameObject.SetActive(false);
    }

    /// <summary>The hook for the end of a disappearing animation.</summary>
    public void OnDisappearAnimationDone() => Destroy(GameObject);

    private void Fail(string reason)
    {
        m_IsFailed = true;
        Debug.LogError("Loading the game failed: " + reason);
        if (m_TextLoading.IsAlive())
        {
            m_TextLoading.Value = "The game could not be loaded. Please reinstall it.";
        }
    }
}
