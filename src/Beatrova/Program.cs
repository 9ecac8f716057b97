using Beatrova.Demo;
using Beatrova.Desktop.Hosting;
using Beatrova.Platform.Hosting;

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
        var host = new DesktopHost(new DesktopHostOptions
        {
            DataDirectory = options.DataDirectory,
            ExitAfterSeconds = options.ExitAfterSeconds,
            Screenshots = options.Screenshots,
            Fullscreen = options.Fullscreen,
            TargetFps = options.Fps,
            VSync = options.VSync,
        });
        return host.Run(StartScene(options));
    }

    /// <summary>What runs in the window once the engine exists.</summary>
    internal static Action<Engine> StartScene(AppOptions options) =>
        options.Song is not null ? Match.SongLaunch.For(options) : DemoScene.Load;
}
