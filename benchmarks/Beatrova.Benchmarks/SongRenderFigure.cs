using Beatrova.Content.Music;

namespace Beatrova.Benchmarks;

/// <summary>
/// Rendering the longest song's instrumental and vocals in a process held to 8 cores: the
/// render's speed against the song's length, and its peak resident memory above the process's
/// own before it started.
/// </summary>
public static class SongRenderFigure
{
    public const string Child = "render-song";

    public static IEnumerable<Figure> Run(BenchContent content, BenchOptions options, Action<string> say)
    {
        var song = content.Songs.Names.OrderByDescending(n => SongComposer.Compose(content.Songs.Get(n)).TotalFrames).First();
        var r = ChildProcess.RunSelf(options, Child, [song], say, cpus: "0-7");
        var seconds = r.Number("render_seconds");
        var length = r.Number("song_seconds");
        var above = r.Number("peak_above_baseline");
        var factor = length / seconds;
        var detail = $"{song}: {length:0.0} s of song rendered in {seconds:0.000} s on {r.Number("cores"):0} cores";
        yield return new Figure("rendering one song's instrumental and vocals", $"{factor:0} × real time", "≥ 100 × on 8 cores", factor >= 100, detail);
        yield return new Figure(
            "memory of that render above the process's baseline",
            $"{above / 1048576:0} MB",
            "≤ 256 MB",
            above <= 256 * 1048576.0,
            $"baseline {r.Number("baseline") / 1048576:0} MB resident, peak {r.Number("peak") / 1048576:0} MB");
    }

    /// <summary>In the child: composes the song (its description, not audio), then renders both tracks once.</summary>
    public static int RunChild(BenchContent content, string song)
    {
        var description = content.Songs.Get(song);

        // A first short render brings the code in (JIT), as a running game has by the time it renders a song.
        _ = SongAudioRenderer.RenderSong(MusicClips.Unused);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var baseline = ProcessMemory.Resident();
        ProcessMemory.ResetPeak();
        var t = BenchClock.Stamp();
        var tracks = SongAudioRenderer.RenderSong(description);
        var seconds = BenchClock.Since(t);
        var peak = ProcessMemory.Peak();
        ChildProcess.Result("render_seconds", seconds);
        ChildProcess.Result("song_seconds", tracks.Instrumental!.LengthAsDouble);
        ChildProcess.Result("baseline", baseline);
        ChildProcess.Result("peak", peak);
        ChildProcess.Result("peak_above_baseline", peak - baseline);
        ChildProcess.Result("cores", Environment.ProcessorCount);
        GC.KeepAlive(tracks);
        return 0;
    }
}
