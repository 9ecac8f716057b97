using Beatrova.Platform.Hosting;

namespace Beatrova;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = AppCommandLine.Parse(args, Console.Out, Console.Error, out var exitCode);
        if (options?.ImportPath is { } path)
        {
            return ImportCommand.Run(options, path, Console.Out);
        }

        return options is null ? exitCode : Run(options);
    }

    /// <summary>Opens the window and runs the scene the options ask for; returns the exit code.</summary>
    public static int Run(AppOptions options)
    {
        using var game = new GameStartup(options);
        return game.Run(StartScene(options, game));
    }

    /// <summary>What runs in the window once the engine exists: the game's boot scene, with the progress stress when asked for.</summary>
    internal static Action<Engine> StartScene(AppOptions options, GameStartup game) =>
        options.StressProgress ? engine =>
        {
            game.Start(engine);
            Automation.ProgressStress.Attach();
        }
    : game.Start;
}
