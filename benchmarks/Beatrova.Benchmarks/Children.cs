/*
 * Maps the name given after "--child" to the measurement to run in this process, and returns that
 * measurement's int result.
 */
namespace Beatrova.Benchmarks;

/// <summary>The whole-process measurements, each run in a process of its own.</summary>
public static class Children
{
    /// <summary>
    /// Arguments are taken by position, so their order must match what the parent figure passes;
    /// drift, for one, expects the song and then the clock file. Trailing ones tested by count may
    /// be left out: a match then gets an infinite third value, and a song start gets "play" and
    /// "warm". Numbers are parsed in the invariant culture.
    /// </summary>
    public static int Run(string name, BenchOptions options) => name switch
    {
        SongRenderFigure.Child => SongRenderFigure.RunChild(new BenchContent(options.DataFolder), options.ChildArgs[0]),
        WindowFigures.MatchChild => WindowFigures.RunMatch(options, options.ChildArgs[0], options.ChildArgs[1], options.ChildArgs.Count > 2 ? double.Parse(options.ChildArgs[2], System.Globalization.CultureInfo.InvariantCulture) : double.PositiveInfinity),
        WindowFigures.BareChild => WindowFigures.RunBare(options.ChildArgs[0], double.Parse(options.ChildArgs[1], System.Globalization.CultureInfo.InvariantCulture)),
        SongStartFigure.Child => SongStartFigure.RunChild(options.ChildArgs[0], options.ChildArgs[1], options.ChildArgs.Count > 2 ? options.ChildArgs[2] : "play", options.ChildArgs.Count > 3 ? options.ChildArgs[3] : "warm"),
        DriftFigure.Child => DriftFigure.RunChild(options, options.ChildArgs[0], options.ChildArgs[1]),
        WeekFigure.Child => WeekFigure.RunChild(int.Parse(options.ChildArgs[0], System.Globalization.CultureInfo.InvariantCulture), options.ChildArgs[1], float.Parse(options.ChildArgs[2], System.Globalization.CultureInfo.InvariantCulture)),
        _ => throw new ArgumentException("Unknown child " + name),
    };
}
