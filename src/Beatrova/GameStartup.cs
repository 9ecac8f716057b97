using Beatrova.Content;
using Beatrova.Desktop.Hosting;
using Beatrova.Game.Scenes;
using Beatrova.Game.Settings;
using Beatrova.Game.SongData.Import;
using Beatrova.Platform.Device;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Resources;
using Beatrova.Platform.Sdk;
using Beatrova.Platform.Storage;

namespace Beatrova;

/// <summary>
/// The game's start on the desktop, in the order each part needs the ones before it: the
/// installation's folders, the log (console and file), the preference store (with its notice
/// when saved data had to be reset), the device services, the resource store with the content
/// providers, then, once the engine exists, the local services, and last the boot scene.
/// </summary>
public sealed class GameStartup : IDisposable
{
    private readonly AppOptions m_Options;
    private FileLogSink? m_FileLog;
    private DataFolderLock? m_FolderLock;
    private SdkServices? m_Sdk;
    private FrameTimeLog? m_FrameLog;

    public GameStartup(AppOptions options)
    {
        m_Options = options;
        Log = new DebugLog();
        Log.AddSink(new ConsoleLogSink());
        Folders = DataFolders.ResolveUsable(options.IsDataDirectoryGiven ? options.DataDirectory : null, Log, out var folderNotice);
        if (folderNotice is not null)
        {
            Notices.Add(folderNotice);
        }
    }

    /// <summary>The exit code of a second copy started on a data folder a running game holds.</summary>
    public const int ExitAlreadyRunning = 3;

    public DebugLog Log { get; }

    public DataFolders Folders { get; }

    public IPreferenceStore? Preferences { get; private set; }

    /// <summary>The player's settings (settings.json in the config folder), read before the window opens.</summary>
    public SettingsStore Settings { get; private set; } = SettingsStore.InMemory();

    /// <summary>Lines for the player from the start-up (the preference store's notice).</summary>
    public List<string> Notices { get; } = new();

    /// <summary>Opens the window, calls <paramref name="start"/> with the new engine and runs until the end; returns the exit code.</summary>
    public int Run(Action<Engine> start)
    {
        // Before anything in the folder is written (the log's rotation first of all): a second
        // copy on the same folder would overwrite the first one's progress.
        switch (DataFolderLock.TryTake(Folders.DataFolder, out m_FolderLock, out var lockProblem))
        {
            case DataFolderLock.Outcome.HeldByAnother:
                Console.Error.WriteLine($"Beatrova is already running on the data folder {Folders.DataFolder}; close it first, or start this one with --data-dir DIR on another folder.");
                return ExitAlreadyRunning;
            case DataFolderLock.Outcome.Unavailable:
                Log.Error($"Storage: the data folder {Folders.DataFolder} cannot be locked ({lockProblem}); a second copy of the game would not be stopped.");
                break;
        }

        try
        {
            Folders.EnsureCreated();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Storage: the data folders could not be made ({ex.Message}).");
        }

        m_FileLog = FileLogSink.TryOpen(Folders.LogFolder, Log);
        if (m_FileLog is not null)
        {
            Log.AddSink(m_FileLog);
        }

        // Opening the store and setting up the content's libraries take a quarter of a second:
        // each is done on a worker of its own while the window opens, and waited for before the
        // engine is made.
        var opening = Task.Run(() =>
        {
            var store = SqlitePreferenceStore.OpenOrInMemory(Folders, Log, out var notice);
            return (store, notice);
        });
        var providing = Task.Run(() =>
        {
            var content = ContentStore.Compose(new ContentStoreOptions { CacheFolder = Folders.CacheFolder, Log = Log });

            // The loading popup's pictures are read from the art cache (or, on a first start,
            // drawn side by side) here, so its first frame does not wait for them; nothing else
            // asks for art before this is waited for.
            Parallel.ForEach(BootScene.Pictures, name => ArtSprite(content.Resources, name)?.Texture.Prefetch());

            return content.Resources;
        });
        IResourceStore? resources = null;

        // Read before the window opens, so it opens as the player left it.
        Settings = SettingsStore.Open(Folders.ConfigFolder, Log);
        if (Settings.TakeNotice() is { } settingsNotice)
        {
            Notices.Add(settingsNotice);
        }

        var (fullscreen, fps, vsync) = AppCommandLine.DisplayStart(m_Options, Settings.Current);
        var device = new DesktopDeviceServices(Folders, Log);
        void Prepared()
        {
            if (Preferences is not null)
            {
                return;
            }

            resources = providing.GetAwaiter().GetResult();
            var (store, notice) = opening.GetAwaiter().GetResult();
            Preferences = store;
            if (notice is not null)
            {
                // The store's notice is shown before the settings' one.
                Notices.Insert(0, notice);
            }
        }

        var host = new DesktopHost(new DesktopHostOptions
        {
            DataDirectory = Folders.DataFolder,
            ScreenshotFolder = AppCommandLine.ScreenshotFolder(Folders),
            ExitAfterSeconds = m_Options.ExitAfterSeconds,
            Screenshots = m_Options.Screenshots,
            Fullscreen = fullscreen,
            TargetFps = fps,
            VSync = vsync,
            Log = Log,
            ConfigureEngine = o =>
            {
                Prepared();
                return o with
                {
                    Preferences = Preferences,
                    Device = device,
                    Resources = resources,
                };
            },
        });
        try
        {
            return host.Run(start);
        }
        finally
        {
            // Without a window the engine was never made: the store opened for it is closed here.
            if (Preferences is null)
            {
                opening.GetAwaiter().GetResult().store.Dispose();
            }
        }
    }

    /// <summary>What runs once the engine exists: the services, then the boot scene.</summary>
    public void Start(Engine engine)
    {
        engine.SetService(Settings);

        // The player's own songs, read from the songs folder while the boot scene loads.
        var songs = new ImportedSongLibrary(ImportedSongLibrary.FolderIn(Folders.DataFolder), Path.Combine(Folders.CacheFolder, "audio"), Log);
        songs.ScanInBackground();
        engine.SetService(songs);
        try
        {
            m_Sdk = SdkServices.Create(SdkOptions.ForFolders(Folders, new DeviceWallClock(engine), Log));
            m_Sdk.Install(engine);
        }
        catch (Exception ex)
        {
            // The game runs without analytics, remote values and reminders rather than not at all.
            Log.Error($"Services: could not start ({ex.GetType().Name}: {ex.Message}); analytics, remote configuration and reminders are off.");
        }

        StartupMarks.Attach(engine);
        if (m_Options.StateDumpPath is { } dumpPath)
        {
            StateDump.Attach(engine, dumpPath);
        }

        if (m_Options.FrameLogPath is { } frameLogPath)
        {
            m_FrameLog = FrameTimeLog.Attach(engine, Log, frameLogPath);
        }

        var content = new MainSceneContent(engine.Resources, engine.Preferences, new MainSceneOptions
        {
            Song = m_Options.Song,
            SongMode = m_Options.SongMode,
            Replay = m_Options.Replay,
            AutoPlay = m_Options.AutoPlay,
            StartupNotices = Notices,
        });
        BootScene.Load(engine, content);

        // The main scene's content is got on workers once the popup's first frame is up (on a
        // first start, its art is drawn and its music rendered): the scene, loaded after the
        // popup's first second, then finds it at hand. Posted twice: the first post runs as the
        // first frame begins, the second as the next one does.
        engine.Post(() => engine.Post(content.StartLoading));
    }

    public void Dispose()
    {
        m_FrameLog?.Dispose();
        m_FrameLog = null;
        m_Sdk?.Dispose();
        m_Sdk = null;
        // Lines held back as repeats are counted in the file before it closes.
        Log.FlushRepeats();
        m_FileLog?.Dispose();
        m_FileLog = null;
        m_FolderLock?.Dispose();
        m_FolderLock = null;
    }

    /// <summary>The sprite of that art name, through the engine's resource store.</summary>
    internal static Sprite? ArtSprite(IResourceStore resources, string name) => resources.Load<Sprite>(MenuStyle.SpriteFolder + name);
}
