using Beatrova.Content.Music;
using Beatrova.Game.Core;
using Beatrova.Platform.Hosting;

namespace Beatrova.Benchmarks;

/// <summary>
/// The densest CRAZY chart played headless on the stepped 60 Hz clock: the managed bytes each
/// frame allocates after the first two seconds, and each frame's logic time (the frame less the
/// filling of the draw list).
/// </summary>
public static class HeadlessMatchFigures
{
    public const double WarmSeconds = 2.0;
    public const double FrameBudget = 1.0 / 60;

    private static readonly bool Trace = Environment.GetEnvironmentVariable("BEATROVA_BENCH_TRACE") == "1";

    public static IEnumerable<Figure> Run(BenchContent content, Action<string> say) =>
        Measure(content, content.CreateStore(), "", 0.01 * FrameBudget, say);


    /// <summary>
    /// The same over the densest CRAZY chart made <see cref="DenseChart.Factor"/> times as dense:
    /// the notes' lists and pools are sized from the chart at set-up, so it allocates nothing
    /// either, and its logic stays within a millisecond.
    /// </summary>
    public static IEnumerable<Figure> RunDense(BenchContent content, Action<string> say)
    {
        var songName = content.DensestCrazySong();
        var path = Game.SongData.ReadData.GetChartPath(songName, SongMode.CRAZY);
        var text = File.ReadAllText(Path.Combine(content.ContentRoot, path + ".json"));
        var dense = DenseChart.Make(text, DenseChart.Bpm(text));
        say($"dense chart: {songName} CRAZY made {DenseChart.Factor} times as dense ({text.Length / 1024} KiB -> {dense.Length / 1024} KiB of chart)");
        return Measure(content, new ChartOverride(content.CreateStore(), path, dense), $", {DenseChart.Factor}× denser chart", 0.001, say, p99Goal: 0.001);
    }

    private static IEnumerable<Figure> Measure(BenchContent content, Platform.Resources.IResourceStore store, string label, double medianGoal, Action<string> say, double p99Goal = 0.05 * FrameBudget)
    {
        var songName = content.DensestCrazySong();
        using var host = new TestHost(1f / 60f, o => o with { Resources = store });
        var timed = new TimedSceneRenderer(host.Engine.SceneRenderer!);
        host.Engine.SceneRenderer = timed;
        var conductor = MatchSession.Build(new MusicClips(content.AudioCache));
        host.Step();
        var session = MatchSession.Start(host.Engine, conductor, songName, SongMode.CRAZY);
        if (Environment.GetEnvironmentVariable("BEATROVA_BENCH_TWICE") == "1")
        {
            host.StepUntil(() => !session.IsPlaying, session.SongSeconds + 10);
            host.StepSeconds(5);
            session = MatchSession.Start(host.Engine, conductor, songName, SongMode.CRAZY);
        }

        say($"match: {songName} CRAZY, {session.SongSeconds:0.0} s of song, auto-play, headless at 60 Hz");

        var startedAt = host.Now;
        long updatedAt = 0;
        host.Engine.FrameUpdated += () => updatedAt = GC.GetAllocatedBytesForCurrentThread();
        var logic = new List<double>(8192);
        var bytes = new List<long>(8192);
        long totalBytes = 0;
        var gcBefore = GC.CollectionCount(0);
        var maxNotes = 0;
        var measuring = false;
        while (session.IsPlaying && host.Now - startedAt < session.SongSeconds + 10)
        {
            var warm = host.Now - startedAt >= WarmSeconds;
            if (warm && !measuring)
            {
                // The thread's allocation counter also counts the unused rest of its allocation
                // buffer when another thread's collection retires it; a collection here leaves none.
                measuring = true;
                CleanAllocationStart();
                gcBefore = GC.CollectionCount(0);
            }

            var a = GC.GetAllocatedBytesForCurrentThread();
            var t = BenchClock.Stamp();
            host.Frame();
            var frame = BenchClock.Since(t);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - a;
            // The frame in which the song ends runs the outcome (panels, analytics): not a match frame.
            if (warm && session.IsPlaying)
            {
                logic.Add(frame - timed.LastSeconds);
                bytes.Add(allocated);
                totalBytes += allocated;
                if (allocated > 0 && Trace)
                {
                    say($"frame at {host.Now - startedAt:0.000} s allocated {allocated} B (updates {updatedAt - a}, audio {timed.AllocatedAtStart - updatedAt}, build {timed.AllocatedAtEnd - timed.AllocatedAtStart}, rest {a + allocated - timed.AllocatedAtEnd}), logic {(frame - timed.LastSeconds) * 1e6:0} µs, notes {conductor.m_BeatNotes.Count}");
                }
                maxNotes = Math.Max(maxNotes, conductor.m_BeatNotes.Count);
            }
        }

        var gcs = GC.CollectionCount(0) - gcBefore;
        var stats = conductor.m_MatchStats;
        var frames = bytes.Count;
        var allocFrames = bytes.Count(b => b > 0);
        var perFrame = frames == 0 ? double.NaN : totalBytes / (double)frames;
        yield return new Figure(
            $"managed bytes per frame, match after 2 s (headless{label})",
            $"{perFrame:0.##} B/frame",
            "0",
            frames > 0 && totalBytes == 0,
            $"{totalBytes} B over {frames} frames, {allocFrames} frames allocated, gen0 GCs {gcs}; up to {maxNotes} notes alive; player {stats.perfect} perfect, {stats.miss} missed");

        var median = Stats.Median(logic);
        var p99 = Stats.Percentile(logic, 0.99);
        yield return new Figure(
            $"game logic time per frame, median (headless{label})",
            $"{median * 1e6:0.0} µs ({median / FrameBudget:0.00 %} of a frame)",
            $"≤ {medianGoal * 1e6:0} µs",
            median <= medianGoal,
            $"over {logic.Count} frames; max {logic.Max() * 1e6:0} µs");
        yield return new Figure(
            $"game logic time per frame, 99th percentile (headless{label})",
            $"{p99 * 1e6:0.0} µs ({p99 / FrameBudget:0.00 %} of a frame)",
            $"≤ {p99Goal * 1e6:0} µs",
            p99 <= p99Goal);
    }

    /// <summary>A store that answers one chart path with a text of its own, and everything else from the store it wraps.</summary>
    private sealed class ChartOverride(Platform.Resources.IResourceStore inner, string chartPath, string text) : Platform.Resources.IResourceStore
    {
        private readonly Platform.Resources.TextAsset _chart = new(Path.GetFileName(chartPath), text);

        public T? Load<T>(string path)
            where T : class =>
            typeof(T) == typeof(Platform.Resources.TextAsset) && string.Equals(path, chartPath, StringComparison.OrdinalIgnoreCase) ? _chart as T : inner.Load<T>(path);
    }

    /// <summary>A blocking collection, so the thread's allocation counter counts only what the thread allocates from here on.</summary>
    public static void CleanAllocationStart()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
