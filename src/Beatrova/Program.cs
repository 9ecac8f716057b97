using Beatrova.Demo;
using Beatrova.Desktop.Hosting;
using Beatrova.Game.Settings;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;

namespace Beatrova;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = AppCommandLine.Parse(args, Console.Out, Console.Error, out var exitCode);
        return options is null ? exitCode : Run(options);
    }

    /// <summary>Opens the window and runs the scene the options ask for; returns the exit code.</summary>
    public static int Run(AppOptions options)
    {
        var folders = options.Folders;
        var log = new DebugLog();
        log.AddSink(new ConsoleLogSink());
        using var logFile = FileLogSink.TryOpen(folders.LogFolder, log);
        if (logFile is not null)
        {
            log.AddSink(logFile);
        }

        // Read before the window opens, so it opens as the player left it.
        var settings = SettingsStore.Open(folders.ConfigFolder, log);
        var (fullscreen, fps, vsync) = AppCommandLine.DisplayStart(options, settings.Current);
        var host = new DesktopHost(new DesktopHostOptions
        {
            DataDirectory = options.DataDirectory,
            ScreenshotFolder = AppCommandLine.ScreenshotFolder(folders),
            ExitAfterSeconds = options.ExitAfterSeconds,
            Screenshots = options.Screenshots,
            Fullscreen = fullscreen,
            TargetFps = fps,
            VSync = vsync,
            Log = log,
        });
        var start = StartScene(options);
        return host.Run(engine =>
        {
            engine.SetService(folders);
            engine.SetService(settings);
            start(engine);
        });
    }

    /// <summary>What runs in the window once the engine exists.</summary>
    internal static Action<Engine> StartScene(AppOptions options) =>
        options.Song is not null ? Match.SongLaunch.For(options) : DemoScene.Load;
}
