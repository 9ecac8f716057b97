using Beatrova.Platform.Log;
using Beatrova.Platform.Sdk.Analytics;
using Beatrova.Platform.Sdk.RemoteConfig;
using Microsoft.Data.Sqlite;

namespace Beatrova.Platform.Sdk.Core;

/// <summary>
/// The common core of analytics and remote configuration: the database they write to, the
/// clock, the log, and the dependency check that must answer <see cref="DependencyStatus.Available"/>
/// before either is used.
/// </summary>
public sealed class ServiceCore : IDisposable
{
    private readonly SdkDatabase _database;
    private readonly bool _enabled;
    private int _lastStatus = -1;

    public ServiceCore(SdkDatabase database, IWallClock clock, DebugLog? log = null, RemoteConfigSettings? settings = null, string? configFolder = null, bool enabled = true, ServiceWorkers? workers = null)
    {
        _database = database;
        _enabled = enabled;
        Workers = workers ?? ServiceWorkers.ThreadPool;
        Analytics = new AnalyticsService(database, clock);
        RemoteConfig = new RemoteConfigService(database, clock, log, settings ?? new RemoteConfigSettings(), configFolder, workers: Workers);
    }

    /// <summary>Where the check, the fetches and their completions run.</summary>
    public ServiceWorkers Workers { get; }

    public AnalyticsService Analytics { get; }

    public RemoteConfigService RemoteConfig { get; }

    /// <summary>The status of the last finished check, or null before one finished.</summary>
    public DependencyStatus? LastStatus
    {
        get
        {
            var s = Volatile.Read(ref _lastStatus);
            return s < 0 ? null : (DependencyStatus)s;
        }
    }

    /// <summary>
    /// Checks, on a worker thread, that the database can be opened and written, creating its
    /// folder and tables where they are missing. Continuations of the returned task belong on
    /// <see cref="Workers"/> too.
    /// </summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Workers.Run(() =>
    {
        var status = Check();
        Volatile.Write(ref _lastStatus, (int)status);
        return status;
    });

    private DependencyStatus Check()
    {
        if (!_enabled)
        {
            return DependencyStatus.Disabled;
        }

        try
        {
            _database.EnsureReady();
            _database.Run(static c =>
            {
                // A read-only file opens fine; only a write shows it.
                using var cmd = c.CreateCommand();
                cmd.CommandText = "INSERT INTO remote_config_state (name, value) VALUES ('dependency_check', '1') ON CONFLICT(name) DO UPDATE SET value = excluded.value";
                cmd.ExecuteNonQuery();
            });
            return DependencyStatus.Available;
        }
        catch (UnauthorizedAccessException)
        {
            return DependencyStatus.StoragePermissionDenied;
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is 8 or 3)
        {
            // SQLITE_READONLY, SQLITE_PERM
            return DependencyStatus.StoragePermissionDenied;
        }
        catch (SqliteException)
        {
            return DependencyStatus.StorageUnavailable;
        }
        catch (IOException)
        {
            return DependencyStatus.StorageUnavailable;
        }
        catch (DllNotFoundException)
        {
            return DependencyStatus.NativeLibraryMissing;
        }
        catch (TypeInitializationException)
        {
            return DependencyStatus.NativeLibraryMissing;
        }
        catch (Exception)
        {
            return DependencyStatus.UnavailableOther;
        }
    }

    public void Dispose() => RemoteConfig.Dispose();
}
