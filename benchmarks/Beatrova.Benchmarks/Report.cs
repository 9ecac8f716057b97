/*
 * Prints figures as an aligned table, each column as wide as its longest cell or its heading, then
 * a count of goals met. It needs at least one figure, since Max throws on an empty list.
 */
namespace Beatrova.Benchmarks;

/// <summary>The table of figures and goals at the end of a run.</summary>
public static class Report
{
    public static void Print(IReadOnlyList<Figure> figures, TextWriter to)
    {
        var nameWidth = Math.Max(6, figures.Max(f => f.Name.Length));
        var measuredWidth = Math.Max(8, figures.Max(f => f.Measured.Length));
        var goalWidth = Math.Max(4, figures.Max(f => f.Goal.Length));
        to.WriteLine();
        to.WriteLine($"{"figure".PadRight(nameWidth)}  {"measured".PadRight(measuredWidth)}  {"goal".PadRight(goalWidth)}  met");
        // The 9 is three two-space gaps plus "met"; at the minimum widths the rule is 6 + 8 + 4 +
        // 9 = 27 dashes.
        to.WriteLine(new string('-', nameWidth + measuredWidth + goalWidth + 9));
        foreach (var f in figures)
        {
            to.WriteLine($"{f.Name.PadRight(nameWidth)}  {f.Measured.PadRight(measuredWidth)}  {f.Goal.PadRight(goalWidth)}  {(f.Met ? "yes" : "NO")}");
            if (f.Detail.Length > 0)
            {
                to.WriteLine($"{"".PadRight(nameWidth)}    {f.Detail}");
            }
        }

        to.WriteLine();
        to.WriteLine($"{figures.Count(f => f.Met)} of {figures.Count} figures within their goals.");
    }
}
