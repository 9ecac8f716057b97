using Beatrova.Platform.Hosting;
using Beatrova.Platform.Sdk.Core;
using Beatrova.Platform.Sdk.Notifications;
using Beatrova.Platform.Sdk.Social;

namespace Beatrova.Platform.Sdk;

/// <summary>
/// The local services of one game, on one database: analytics and remote configuration (one
/// core), social and local notifications. <see cref="Install"/> makes them the engine's services,
/// where the game's wrappers look them up.
/// </summary>
public sealed class SdkServices : IDisposable
{
    private SdkServices(SdkOptions options)
    {
        Database = SdkDatabase.OpenFile(options.DatabasePath);
        Core = new ServiceCore(Database, options.Clock, options.Log, options.RemoteConfig, options.ConfigFolder, options.ServicesEnabled, options.Workers);
        Social = new SocialService(Database, options.Clock, options.ConfigFolder, options.Log);
        Notifications = new NotificationService(Database, options.Clock, options.Log, options.DesktopPresenter);
    }

    public SdkDatabase Database { get; }

    public ServiceCore Core { get; }

    public SocialService Social { get; }

    public NotificationService Notifications { get; }

    /// <summary>Where the services' background work and its completions run.</summary>
    public ServiceWorkers Workers => Core.Workers;

    public static SdkServices Create(SdkOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return new SdkServices(options);
    }

    /// <summary>Registers the services (and their workers) with the engine and lets notifications be delivered while it runs.</summary>
    public void Install(Engine engine)
    {
        engine.SetService(Workers);
        engine.SetService(Core);
        engine.SetService(Social);
        engine.SetService(Notifications);
        Notifications.AttachTo(engine);
    }

    public void Dispose()
    {
        Notifications.Dispose();
        Core.Dispose();
        Database.Dispose();
    }
}
