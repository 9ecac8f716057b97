namespace Beatrova.Benchmarks;

/// <summary>The benchmark's command line.</summary>
public sealed class BenchOptions
{
    public List<string> Figures { get; } = new();

    /// <summary>Caches (art, audio) and the runs' data folders; kept between runs.</summary>
    public string DataFolder { get; private set; } = Path.Combine(Path.GetTempPath(), "beatrova-bench");

    /// <summary>The X display the window figures use; one is started there when none answers.</summary>
    public string Display { get; private set; } = Environment.GetEnvironmentVariable("BEATROVA_BENCH_DISPLAY") ?? ":89";

    /// <summary>Set in a child process: which whole-process measurement it is.</summary>
    public string? Child { get; private set; }

    /// <summary>Arguments after the child's name.</summary>
    public List<string> ChildArgs { get; } = new();

    /// <summary>The week figure runs game time four times as fast, for a quick look.</summary>
    public bool FastWeek { get; private set; }

    /// <summary>Asked for the usage text.</summary>
    public bool Help { get; private set; }

    /// <summary>What was wrong with the command line, if anything.</summary>
    public string? Error { get; private set; }

    public const string Usage = """
        usage: Beatrova.Benchmarks [figure ...] [--display :N] [--data-dir DIR]
          figures: match dense charts song frames startup menu songstart drift week timing replays (all when none is named)
          --display :N    the X display of the window figures (Xvfb is started there when none runs)
          --data-dir DIR  where caches and scratch data are kept (default $TMPDIR/beatrova-bench)
          --fast-week     the week figure plays at four times the speed (a quick look; the goal is for real time)
        """;

    public static BenchOptions Parse(string[] args)
    {
        var o = new BenchOptions();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    o.Help = true;
                    return o;
                case "--data-dir" or "--display" when i + 1 >= args.Length:
                    o.Error = $"{args[i]} needs a value.";
                    return o;
                case "--fast-week":
                    o.FastWeek = true;
                    break;
                case "--data-dir":
                    o.DataFolder = Path.GetFullPath(args[++i]);
                    break;
                case "--display":
                    o.Display = args[++i];
                    break;
                case "--child":
                    o.Child = args[++i];
                    o.ChildArgs.AddRange(args[(i + 1)..]);
                    i = args.Length;
                    break;
                case var name when Array.IndexOf(Program.AllFigures, name) < 0:
                    o.Error = $"Unknown figure or option '{name}'.";
                    return o;
                default:
                    o.Figures.Add(args[i]);
                    break;
            }
        }

        if (o.Figures.Count == 0)
        {
            o.Figures.AddRange(Program.AllFigures);
        }

        Directory.CreateDirectory(o.DataFolder);
        return o;
    }
}
