/*
 * Entry point of the benchmark program: parses the arguments, then takes one of three paths. Help
 * or bad arguments print the usage; a child name hands the process to Children.Run; otherwise Main
 * passes each requested name to RunFigure in order and gathers the results. The report is printed
 * once, after the last figure, and the exit code tells a script whether the goals were met.
 */
using System.Globalization;

namespace Beatrova.Benchmarks;

/// <summary>
/// Measures the game against its performance goals and prints each figure beside its goal.
/// <c>dotnet run -c Release --project benchmarks/Beatrova.Benchmarks [-- figure ...]</c>; the
/// figures are match, dense, charts, song, frames, startup, menu, songstart, drift, week, timing, replays (all by default). Figures that
/// time a whole process run this program again with <c>--child NAME</c>.
/// </summary>
public static class Program
{
    /// <summary>
    /// Each name here needs an arm in RunFigure's switch, which throws on a name it does not know.
    /// </summary>
    public static readonly string[] AllFigures = ["match", "dense", "charts", "song", "frames", "startup", "menu", "songstart", "drift", "week", "timing", "replays"];

    public static int Main(string[] args)
    {
        // The default covers threads started later and the next line this one, so numbers are
        // formatted alike whatever the machine's locale.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var options = BenchOptions.Parse(args);
        if (options.Help || options.Error is not null)
        {
            if (options.Error is { } error)
            {
                Console.Error.WriteLine("Beatrova.Benchmarks: " + error);
            }

            (options.Help ? Console.Out : Console.Error).WriteLine(BenchOptions.Usage);
            // Help wins over an error: with both, the error still goes to standard error, but the
            // usage goes to standard output and the exit code is 0.
            return options.Help ? 0 : 2;
        }

        if (options.Child is { } child)
        {
            return Children.Run(child, options);
        }

        var content = new BenchContent(options.DataFolder);
        var figures = new List<Figure>();
        foreach (var name in options.Figures)
        {
            Console.WriteLine($"== {name}");
            try
            {
                // An exception costs this name the figures it had already yielded, since the list
                // is added only when complete; the names after it still run.
                figures.AddRange(RunFigure(name, content, options));
            }
            catch (Exception ex)
            {
                Console.WriteLine($"   failed: {ex}");
                figures.Add(Figure.Failed(name, "", ex.GetType().Name + ": " + ex.Message));
            }
        }

        Report.Print(figures, Console.Out);
        return figures.All(f => f.Met) ? 0 : 1;
    }

    private static List<Figure> RunFigure(string name, BenchContent content, BenchOptions options)
    {
        void Say(string line) => Console.WriteLine("   " + line);
        // The spreads run the lazy iterators to their end here, so their exceptions surface inside
        // Main's try.
        return name switch
        {
            "match" => [.. HeadlessMatchFigures.Run(content, Say)],
            "dense" => [.. HeadlessMatchFigures.RunDense(content, Say)],
            "charts" => [.. ChartFigure.Run(Say)],
            "song" => [.. SongRenderFigure.Run(content, options, Say)],
            "frames" => [.. WindowFigures.Run(content, options, Say)],
            "drift" => [.. DriftFigure.Run(content, options, Say)],
            "startup" => [.. StartupFigure.Run(options, Say)],
            "menu" => [.. MenuRestFigure.Run(options, Say)],
            "songstart" => [.. SongStartFigure.Run(options, Say)],
            "week" => [.. WeekFigure.Run(content, options, Say)],
            "timing" => [.. TimingFigure.Run(content, Say)],
            "replays" => [.. ReplaySizeFigure.Run(content, Say)],
            _ => throw new ArgumentException($"Unknown figure '{name}'; the figures are {string.Join(", ", AllFigures)}."),
        };
    }
}
