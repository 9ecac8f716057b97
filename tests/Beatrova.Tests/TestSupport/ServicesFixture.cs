using Beatrova.Game.Runtime;
using Beatrova.Game.Services;
using Beatrova.Platform.Device;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Sdk;
using Beatrova.Platform.Sdk.RemoteConfig;
using Microsoft.Data.Sqlite;

namespace Beatrova.Tests.TestSupport;

/// <summary>
/// A headless game with the real local services on a database in a temp folder, the way the
/// app installs them, and builders for the service managers as the main scene creates them.
/// </summary>
public sealed class ServicesFixture : IDisposable
{
    private readonly List<IDisposable> _owned = new();

    public ServicesFixture()
    {
        Host = new TestHost();
        // Even without installed services the game's managers find the stepped workers.
        Host.Engine.SetService(Workers.Workers);
        Folder = new TempFolder();
        ConfigFolder = Path.Combine(Folder.Path, "config");
        Directory.CreateDirectory(ConfigFolder);
    }

    public TestHost Host { get; }

    /// <summary>Where the services' work and completions wait until the test runs them.</summary>
    public SteppedWorkers Workers { get; } = new();

    public TempFolder Folder { get; }

    public string ConfigFolder { get; }

    public string DatabasePath => Path.Combine(Folder.Path, SdkOptions.DatabaseFileName);

    public FixedDeviceServices Device => (FixedDeviceServices)Host.Engine.Device;

    public SdkServices? Sdk { get; private set; }

    public IReadOnlyList<string> Lines => Host.Log.Lines;

    public IReadOnlyList<string> Errors => Host.Log.Errors;

    /// <summary>Installs the services; <paramref name="settings"/> may point remote configuration at a server.</summary>
    public SdkServices Install(RemoteConfigSettings? settings = null, bool enabled = true)
    {
        Sdk = SdkServices.Create(new SdkOptions
        {
            DatabasePath = DatabasePath,
            ConfigFolder = ConfigFolder,
            Clock = new DeviceWallClock(Host.Engine),
            Log = Host.Engine.Log,
            RemoteConfig = settings ?? new RemoteConfigSettings(),
            ServicesEnabled = enabled,
            Workers = Workers.Workers,
        });
        Sdk.Install(Host.Engine);
        return Sdk;
    }

    public TinyHttpServer Serve(string body)
    {
        var server = new TinyHttpServer(body);
        _owned.Add(server);
        return server;
    }

    public static T Create<T>(string name, Action<T>? setup = null)
        where T : Behaviour, new()
    {
        var go = new GameObject(name, active: false);
        var component = go.AddComponent<T>();
        setup?.Invoke(component);
        go.SetActive(true);
        return component;
    }

    public EventManager CreateEventManager() => Create<EventManager>("EventManager");

    public FirebaseManager CreateFirebaseManager() => Create<FirebaseManager>("FirebaseManager");

    /// <summary>
    /// Runs frames (game time goes on: ads load, cooldowns run) and the services' queued work
    /// until the condition holds. Bounded by a number of frames, not by a clock.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int frames = 2000)
    {
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>
    /// Runs frames and the services' queued work until nothing is left to happen: nothing queued
    /// or in flight on the workers, nothing posted to the main thread, nothing on the event bus's
    /// next-frame queue. What a test then sees is all there will be.
    /// </summary>
    public void RunUntilIdle()
    {
        for (var round = 0; round < MaxRounds; round++)
        {
            if (!Step())
            {
                return;
            }
        }

        throw new InvalidOperationException($"The services were still busy after {MaxRounds} rounds.");
    }

    private const int MaxRounds = 10_000;

    /// <summary>One frame and the work it leads to; false when it found nothing left to do.</summary>
    private bool Step()
    {
        Host.Frame();
        if (Workers.RunQueued() > 0)
        {
            return true;
        }

        if (Workers.Workers.InFlight > 0)
        {
            Workers.WaitForInFlight();
            return true;
        }

        return Host.Engine.PostedCount > 0 || (EventManager.Instance?.PendingCount ?? 0) > 0;
    }

    public bool LineSeen(string prefix) => RunUntil(() => Lines.Any(l => l.StartsWith(prefix, StringComparison.Ordinal)));

    /// <summary>The analytics table as any SQLite tool reads it.</summary>
    public List<(string Name, string Parameters)> AnalyticsRows()
    {
        if (!File.Exists(DatabasePath))
        {
            return [];
        }

        using var c = new SqliteConnection($"Data Source={DatabasePath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name, parameters FROM analytics_events ORDER BY id";
        using var r = cmd.ExecuteReader();
        var rows = new List<(string, string)>();
        while (r.Read())
        {
            rows.Add((r.GetString(0), r.GetString(1)));
        }

        return rows;
    }

    public void Dispose()
    {
        // Completions still running must not outlive the services they use.
        RunUntilIdle();
        Host.Dispose();
        for (var i = _owned.Count - 1; i >= 0; i--)
        {
            _owned[i].Dispose();
        }

        Sdk?.Dispose();
        Folder.Dispose();
    }
}
