using Beatrova.Content.Music;

namespace Beatrova.ContentTool.Measure;

/// <summary>
/// Renders every song (or the ones named) once and measures it against its bounds: prints each
/// figure beside its bound and answers 1 when any figure misses.
/// </summary>
internal static class MeasureCommand
{
    /// <summary>Every figure set, in the order they print; a new set is one more line here.</summary>
    private static IFigureSet[] Sets() =>
    [
        new MixFigures(),
        new BarTwinFigures(),
        new SpectrumFigures(),
        new VocalFigures(),
        new ChartDifficultyFigures(),
    ];

    public static int Run(SongLibrary library, IReadOnlyList<string> only, TextWriter output)
    {
        var names = only.Count == 0 ? library.Names : [.. only.Select(n => library.Get(n).SongName)];
        var sets = Sets();
        var figures = new List<MeasuredFigure>();
        foreach (var song in names)
        {
            var description = library.Get(song);
            var tracks = SongAudioRenderer.RenderSong(description);
            var take = new SongTake(description, library.Score(song), tracks.Instrumental!, tracks.Voices!);
            foreach (var set in sets)
            {
                foreach (var f in set.Song(take))
                {
                    Print(f, output);
                    figures.Add(f);
                }
            }

            GC.Collect();
        }

        foreach (var set in sets)
        {
            foreach (var f in set.Catalogue())
            {
                Print(f, output);
                figures.Add(f);
            }
        }

        var bounded = figures.Where(f => f.HasBound).ToList();
        var missed = bounded.Where(f => !f.Passes).ToList();
        output.WriteLine();
        output.WriteLine($"{bounded.Count - missed.Count} of {bounded.Count} bounded figures within their bounds");
        foreach (var f in missed)
        {
            output.WriteLine($"  missed: {f.Scope} {f.Name} {f.ValueText} (bound {f.BoundText})");
        }

        return missed.Count == 0 ? 0 : 1;
    }

    private static void Print(MeasuredFigure f, TextWriter output)
    {
        var verdict = !f.HasBound ? "" : f.Passes ? "ok" : "MISSED";
        var detail = f.Detail.Length > 0 ? "  " + f.Detail : "";
        output.WriteLine($"{f.Scope,-12} {f.Name,-38} {f.ValueText,12}  {f.BoundText,-18} {verdict,-6}{detail}");
    }
}
