using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Sdk;
using Beatrova.Platform.Sdk.Core;
using Beatrova.Platform.Sdk.RemoteConfig;

namespace Beatrova.Game.Services;

/// <summary>
/// Installs the default configuration, fetches the remote values once and tells the debug log
/// how that went. Fetch completions run on a worker thread. Whatever the service throws is
/// swallowed here.
/// </summary>
public sealed class FirebaseRemoteConfigManager
{
    /// <summary>Seconds between two interstitials until remote configuration says otherwise.</summary>
    public const int DefaultRemoteInterstitialTime = 20;

    /// <summary>Invoked once after a successful fetch; may be null.</summary>
    public Callback? m_FetchSuccessCallback;

    /// <summary>Kept from the service's start-up; nothing reads it.</summary>
    public int dependencyStatus = (int)DependencyStatus.UnavailableOther;

    private readonly RemoteConfigService? m_RemoteConfig;
    private readonly DebugLog m_Log;
    private readonly ServiceWorkers m_Workers;

    public FirebaseRemoteConfigManager()
        : this(Engine.Current)
    {
    }

    public FirebaseRemoteConfigManager(Engine engine)
    {
        var core = engine.GetService<ServiceCore>();
        m_RemoteConfig = core?.RemoteConfig;
        m_Workers = core?.Workers ?? engine.GetService<ServiceWorkers>() ?? ServiceWorkers.ThreadPool;
        m_Log = engine.Log;
    }

    private RemoteConfigService Sdk => m_RemoteConfig ?? throw new InvalidOperationException("No remote configuration service is installed.");

    public void SetupDefaultConfigs()
    {
        var defaults = new Dictionary<string, object>
        {
            [Keys.key_remote_interstitial_time] = DefaultRemoteInterstitialTime,
        };
        SetupDefaultConfigs(defaults);
    }

    public void SetupDefaultConfigs(Dictionary<string, object>? defaults)
    {
        if (defaults is null)
        {
            return;
        }

        try
        {
            var sdk = Sdk;
            _ = sdk.SetDefaultsAsync(defaults);
            var settings = sdk.Settings;
            _ = sdk.SetSettingsAsync(settings);
        }
        catch (Exception)
        {
        }
    }

    public void FetchData(Callback? fetchSuccessCallback)
    {
        m_FetchSuccessCallback = fetchSuccessCallback;
        try
        {
            // Zero: every fetch goes to the source, no cached result is taken.
            _ = Sdk.FetchAsync(TimeSpan.Zero).ContinueWith(FetchComplete, CancellationToken.None, TaskContinuationOptions.None, m_Workers.Scheduler);
        }
        catch (Exception)
        {
        }
    }

    public void FetchComplete(Task fetchTask)
    {
        try
        {
            if (fetchTask.IsCanceled)
            {
                m_Log.Line("Fetch canceled.");
            }
            else if (fetchTask.IsFaulted)
            {
                _ = fetchTask.Exception;
                m_Log.Line("Fetch encountered an error.");
            }
            else if (fetchTask.IsCompleted)
            {
                m_Log.Line("Fetch completed successfully!");
            }

            var sdk = Sdk;
            var info = sdk.Info;
            switch (info.LastFetchStatus)
            {
                case LastFetchStatus.Success:
                    var activation = sdk.FetchAndActivateAsync();
                    m_Log.Line($"Remote data loaded and ready (last fetch time {info.FetchTime.ToLocalTime()}).");

                    // Listeners read the values once the fetched ones are active, not those of an earlier run.
                    var callback = m_FetchSuccessCallback;
                    _ = activation.ContinueWith(
                        t =>
                        {
                            _ = t.Exception;
                            try
                            {
                                callback?.Invoke();
                            }
                            catch (Exception)
                            {
                            }
                        },
                        CancellationToken.None,
                        TaskContinuationOptions.None,
                        m_Workers.Scheduler);
                    break;
                case LastFetchStatus.Failure:
                    switch (info.LastFetchFailureReason)
                    {
                        case FetchFailureReason.Throttled:
                            m_Log.Line("Fetch throttled until " + info.ThrottledEndTime.ToLocalTime());
                            break;
                        case FetchFailureReason.Error:
                            m_Log.Line("Fetch failed for unknown reason");
                            break;
                    }

                    break;
                case LastFetchStatus.Pending:
                    m_Log.Line("Latest Fetch call still pending.");
                    break;
            }
        }
        catch (Exception)
        {
        }
    }

    /// <summary>The active value of the key (read it as a double); an empty value when the service is missing.</summary>
    public ConfigValue GetValues(string key)
    {
        try
        {
            return Sdk.GetValue(key);
        }
        catch (Exception)
        {
            return new ConfigValue("", ConfigValueSource.Static);
        }
    }
}
