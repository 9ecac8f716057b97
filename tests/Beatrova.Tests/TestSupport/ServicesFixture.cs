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
        Folder = new TempFolder();
        ConfigFolder = Path.Combine(Folder.Path, "config");
        Directory.CreateDirectory(ConfigFolder);
    }

    public TestHost Host { get; }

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
    /// Runs frames until the condition holds, letting worker threads finish between them. Bounded
    /// by a number of rounds, not by a clock.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int rounds = 2000)
    {
        for (var i = 0; i < rounds; i++)
        {
            if (condition())
            {
                return true;
            }

            Host.Frame();
            Thread.Sleep(5);
        }

        return condition();
    }

    /// <summary>A few more frames with pauses, so anything still to arrive has arrived.</summary>
    public void Settle(int rounds = 20)
    {
        for (var i = 0; i < rounds; i++)
        {
            Host.Frame();
            Thread.Sleep(5);
        }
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
        Settle(2);
        Host.Dispose();
        for (var i = _owned.Count - 1; i >= 0; i--)
        {
            _owned[i].Dispose();
        }

        Sdk?.Dispose();
        Folder.Dispose();
    }
}
