namespace Beatrova.Benchmarks;

/// <summary>The whole-process measurements, each run in a process of its own.</summary>
public static class Children
{
    public static int Run(string name, BenchOptions options) => name switch
    {
        SongRenderFigure.Child => SongRenderFigure.RunChild(new BenchContent(options.DataFolder), options.ChildArgs[0]),
        _ => throw new ArgumentException("Unknown child " + name),
    };
}
