namespace Beatrova.ContentTool;

/// <summary>The tool's own wall clock, for reporting how long a render took.</summary>
internal static class WallClock
{
#pragma warning disable RS0030 // The content tool is not the game: it measures render speed with its own clock.
    public static double Seconds() => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
#pragma warning restore RS0030
}
