using Beatrova.Game.Core;
using Beatrova.Game.Runtime;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Sdk;
using Beatrova.Platform.Sdk.Analytics;
using Beatrova.Platform.Sdk.Core;
using Beatrova.Platform.Sdk.RemoteConfig;

namespace Beatrova.Game.Services;

/// <summary>
/// Starts analytics and remote configuration and is the one door to both: analytics calls are
/// dropped until the dependency check has passed, remote values are fetched once per run and
/// "UpdateRemoteConfigs" is raised after a successful fetch. The first instance stays; a later
/// one destroys itself.
/// <para>
/// The check's and the fetch's completions run on a worker thread. What they write here
/// (<see cref="IsLoaded"/>, <see cref="dependencyStatus"/>) is written and read atomically; the
/// event they raise is handed to the main thread first.
/// </para>
/// </summary>
public sealed class FirebaseManager : Behaviour
{
    private static FirebaseManager? m_Instance;

    public FirebaseAnalyticsManager? m_FirebaseAnalyticsManager;

    public FirebaseRemoteConfigManager? m_FirebaseRemoteConfigManager;

    private bool m_IsLoaded;
    private int m_DependencyStatus = (int)DependencyStatus.UnavailableOther;
    private Callback? m_FetchSuccessCallback;
    private DebugLog? m_Log;
    private Engine? m_Engine;

    static FirebaseManager() => Engine.RegisterStaticReset(() => m_Instance = null);

    /// <summary>The registered instance, or null.</summary>
    public static FirebaseManager? Instance => ProcessInstance.Live(m_Instance);

    /// <summary>True once the dependency check passed and start-up began; gates every analytics call.</summary>
    public bool IsLoaded => Volatile.Read(ref m_IsLoaded);

    /// <summary>The dependency check's answer; 0 is available, 7 until the check has answered.</summary>
    public int dependencyStatus => Volatile.Read(ref m_DependencyStatus);

    protected override void Awake()
    {
        if (!ProcessInstance.ClaimFirst(ref m_Instance, this))
        {
            return;
        }

        Init();
    }

    public void Init()
    {
        m_Instance = this;
        var engine = Engine;
        m_Engine = engine;
        m_Log = engine.Log;
        m_FirebaseAnalyticsManager ??= new FirebaseAnalyticsManager(engine);
        m_FirebaseRemoteConfigManager ??= new FirebaseRemoteConfigManager(engine);
        Debug.Log("Start Config");

        Task<DependencyStatus> check;
        var workers = engine.GetService<ServiceWorkers>() ?? ServiceWorkers.ThreadPool;
        try
        {
            check = engine.GetService<ServiceCore>()?.CheckAndFixDependenciesAsync() ?? Task.FromResult(DependencyStatus.UnavailableOther);
        }
        catch (Exception)
        {
            check = Task.FromResult(DependencyStatus.UnavailableOther);
        }

        _ = check.ContinueWith(OnDependenciesChecked, CancellationToken.None, TaskContinuationOptions.None, workers.Scheduler);
    }

    private void OnDependenciesChecked(Task<DependencyStatus> task)
    {
        var status = task.Status == TaskStatus.RanToCompletion ? task.Result : DependencyStatus.UnavailableOther;
        _ = task.Exception;
        Volatile.Write(ref m_DependencyStatus, (int)status);
        if (status == DependencyStatus.Available)
        {
            InitializeFirebase();
        }
        else
        {
            m_Log?.Error("Could not resolve all analytics and remote configuration dependencies: " + status);
        }
    }

    private void InitializeFirebase()
    {
        Volatile.Write(ref m_IsLoaded, true);
        var remote = m_FirebaseRemoteConfigManager!;
        remote.dependencyStatus = dependencyStatus;
        remote.SetupDefaultConfigs();
        m_FetchSuccessCallback ??= OnFetchSuccess;
        remote.FetchData(m_FetchSuccessCallback);
    }

    /// <summary>
    /// Runs on the fetch's worker thread: the raise is handed to the main thread of the engine this
    /// manager lives in, so the listeners run there, and only while this manager is still the instance.
    /// </summary>
    private void OnFetchSuccess() => m_Engine?.Post(() =>
    {
        if (ReferenceEquals(Instance, this))
        {
            EventManager.TriggerEvent(EventName.UpdateRemoteConfigs);
        }
    });

    public bool IsFirebaseReady() => IsLoaded;

    public void LogAnalyticsEvent(string eventName, string eventParamete, double eventValue)
    {
        if (IsLoaded)
        {
            m_FirebaseAnalyticsManager?.LogEvent(eventName, eventParamete, eventValue);
        }
    }

    public void LogAnalyticsEvent(string eventName, AnalyticsParameter[] paramss)
    {
        if (IsLoaded)
        {
            m_FirebaseAnalyticsManager?.LogEvent(eventName, paramss);
        }
    }

    public void LogAnalyticsEvent(string eventName)
    {
        if (IsLoaded)
        {
            m_FirebaseAnalyticsManager?.LogEvent(eventName);
        }
    }

    public void SetUserProperty(string propertyName, string property)
    {
        if (IsLoaded)
        {
            m_FirebaseAnalyticsManager?.SetUserProperty(propertyName, property);
        }
    }

    public void FetchData(Callback? successCallback) => m_FirebaseRemoteConfigManager?.FetchData(successCallback);

    /// <summary>The active value of a remote configuration key, read as a double by the caller. Not gated.</summary>
    public ConfigValue GetConfigValue(string key) =>
        m_FirebaseRemoteConfigManager?.GetValues(key) ?? new ConfigValue("", ConfigValueSource.Static);
}
