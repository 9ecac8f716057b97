/*
 * Measures what the game's own frame work costs in a window and turns it into pass or fail
 * figures. Run stays in the parent process and starts four children one after another through
 * RunSelf: a short match, a bare loop, the full match and a second bare loop. RunMatch is the body
 * of a match child: it times frames from inside the engine's FrameUpdated event and saves the draw
 * list of one frame as a geometry file. RunBare loads that file and redraws its quads. The
 * processes share nothing but that file and the numbers sent through ChildProcess.Result, so a
 * match has to finish before a bare loop can start.
 */
using Beatrova.Content.Music;
using Beatrova.Desktop.Hosting;
using Beatrova.Game.Core;
using Beatrova.Platform.Hosting;
using Raylib_cs;

namespace Beatrova.Benchmarks;

/// <summary>
/// The densest CRAZY match drawn in a 1280×720 window under Xvfb with the frame rate unlimited,
/// against a bare raylib loop drawing the same textured quads in the same kind of window, both
/// in this run.
/// </summary>
public static class WindowFigures
{
    public const string MatchChild = "window-match";
    public const string BareChild = "bare-loop";

    // For trying a change: the match child stops after this many seconds.
    private static readonly double QuickSeconds = double.TryParse(Environment.GetEnvironmentVariable("BEATROVA_BENCH_SECONDS"), System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : double.PositiveInfinity;

    /// <summary>
    /// As an iterator, this does nothing until the caller enumerates it. All four children run
    /// before the first figure is yielded, and the X server is disposed when the enumeration ends
    /// or is abandoned.
    /// </summary>
    public static IEnumerable<Figure> Run(BenchContent content, BenchOptions options, Action<string> say)
    {
        using var x = XServer.Ensure(options.Display, say);
        var env = new Dictionary<string, string> { ["DISPLAY"] = x.Display };
        var song = content.DensestCrazySong();
        var geometry = Path.Combine(options.DataFolder, "frame-geometry.txt");
        // The bare loop needs the match's geometry: a short match makes it; then the bare loop runs
        // right before and right after the measured match, so both see the machine alike.
        ChildProcess.RunSelf(options, MatchChild, [song, geometry, "20"], say, env, timeoutSeconds: 300);
        var before = ChildProcess.RunSelf(options, BareChild, [geometry, "15"], say, env, timeoutSeconds: 120);
        // The full match saves its geometry under another name, so the second bare loop still
        // draws the quads the first one drew and their two medians can be averaged.
        var m = ChildProcess.RunSelf(options, MatchChild, [song, geometry + ".full"], say, env, timeoutSeconds: 900);
        var after = ChildProcess.RunSelf(options, BareChild, [geometry, "15"], say, env, timeoutSeconds: 120);
        var b = after;

        // Both times are median seconds per frame. With a match at 3.5 ms and bare loops at 2 ms
        // and 3 ms, bare is 2.5 ms, the ratio 1.4 passes the 1.5 limit, and fps is 1 / 0.0035,
        // about 286.
        var match = m.Number("median_frame");
        var bare = (before.Number("median_frame") + after.Number("median_frame")) / 2;
        var ratio = match / bare;
        var fps = 1 / match;
        var quads = m.Number("median_quads");
        yield return new Figure(
            "rendered frame time of the match vs a bare raylib loop (Xvfb)",
            $"{ratio:0.00} ×",
            "≤ 1.5 ×",
            ratio <= 1.5,
            $"match {match * 1e3:0.00} ms median (99th percentile {m.Number("p99_frame") * 1e3:0.00} ms; filling the draw list {m.Number("median_build") * 1e3:0.00} ms, drawing and presenting {m.Number("median_render") * 1e3:0.00} ms) over {m.Number("frames"):0} frames; bare loop {bare * 1e3:0.00} ms ({before.Number("median_frame") * 1e3:0.00} before, {after.Number("median_frame") * 1e3:0.00} after) drawing the same {b.Number("quads"):0} quads ({quads:0} median per match frame)");
        // The limits come from the budget file and are held against the largest count of each
        // kind, so a single crowded frame can fail the figure even when the medians are low. The
        // three maxima may come from different frames.
        var budget = FrameBudget.Load();
        var (maxQuads, maxTextures, maxTexts) = (m.Number("max_quads"), m.Number("max_textures"), m.Number("max_texts"));
        yield return new Figure(
            "most drawn in one frame of the match: quads / textures / text runs",
            $"{maxQuads:0} / {maxTextures:0} / {maxTexts:0}",
            $"≤ {budget.Quads} / {budget.Textures} / {budget.TextRuns} ({FrameBudget.FileName})",
            maxQuads <= budget.Quads && maxTextures <= budget.Textures && maxTexts <= budget.TextRuns,
            $"medians per frame {quads:0} / {m.Number("median_textures"):0} / {m.Number("median_texts"):0}");
        yield return new Figure(
            "frames per second of the match at 1280×720 (Xvfb)",
            $"{fps:0} fps",
            "≥ 120 fps",
            fps >= 120,
            $"window {m.Number("width"):0}×{m.Number("height"):0}; the bare loop ran at {1 / bare:0} fps");
        // The goal is exactly zero: one allocation between two measured frames is enough to fail
        // it.
        yield return new Figure(
            "managed bytes per frame, match after 2 s (window)",
            $"{m.Number("bytes_per_frame"):0.##} B/frame",
            "0",
            m.Number("bytes_per_frame") == 0,
            $"{m.Number("bytes"):0} B over {m.Number("frames"):0} frames on the main thread, gen0 GCs {m.Number("gcs"):0}");
    }

    /// <summary>In the child: the match in the real desktop host, timed frame to frame.</summary>
    public static int RunMatch(BenchOptions options, string song, string geometryPath, double seconds)
    {
        var content = new BenchContent(options.DataFolder);
        var store = content.CreateStore();
        // No frame cap, vertical sync or sound, so the time between frames reflects work and not
        // waiting. The host's 600 second limit lies below the parent's 900 second timeout for the
        // full match, which lets the child end by itself and still report.
        var host = new DesktopHost(new DesktopHostOptions
        {
            DataDirectory = Path.Combine(options.DataFolder, "window"),
            TargetFps = 0,
            VSync = false,
            Audio = false,
            ExitAfterSeconds = 600,
            ConfigureEngine = o => BenchContent.WithResources(o, store),
        });

        // Room for 60000 frames is reserved up front so that the lists do not grow and copy
        // themselves while frames are being timed; that is 500 s at 120 fps.
        var frames = new List<double>(60000);
        var quads = new List<double>(60000);
        var textures = new List<double>(60000);
        var texts = new List<double>(60000);
        var seen = new HashSet<int>();
        var builds = new List<double>(60000);
        var renders = new List<double>(60000);
        long bytes = 0;
        var gcs = 0;
        MatchSession? session = null;
        var startedAt = 0.0;
        var last = 0.0;
        long lastAllocated = 0;
        var saved = false;
        var exit = host.Run(engine =>
        {
            var conductor = MatchSession.Build(new MusicClips(content.AudioCache));
            // The engine's own renderers are wrapped in timing ones before the first update, so
            // that each frame's handler can read how long the last build and the last render took.
            var build = new TimedSceneRenderer(engine.SceneRenderer!);
            var render = new TimedRenderBackend(engine.Renderer);
            engine.SceneRenderer = build;
            engine.Renderer = render;
            // Runs once per update and moves through stages: wait for the second frame and start
            // the match, let it warm up, measure, then ask to quit when the song ends or the time
            // limit passes. The quitting frame is not recorded.
            engine.FrameUpdated += () =>
            {
                var now = BenchClock.Seconds();
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                if (session is null)
                {
                    if (engine.Clock.FrameCount >= 2)
                    {
                        session = MatchSession.Start(engine, conductor, song, SongMode.CRAZY);
                        startedAt = now;
                    }
                }
                else if (!session.IsPlaying || now - startedAt > Math.Min(seconds, QuickSeconds))
                {
                    engine.QuitRequested = true;
                }
                else if (now - startedAt >= HeadlessMatchFigures.WarmSeconds)
                {
                    if (frames.Count == 0)
                    {
                        // The first measured frame sets the baselines. The collection count is
                        // read after the clean-up so that collections it causes are left out, and
                        // this frame adds no bytes because its allocation reading was taken before
                        // the clean-up.
                        HeadlessMatchFigures.CleanAllocationStart();
                        gcs = GC.CollectionCount(0);
                        now = BenchClock.Seconds();
                    }
                    else
                    {
                        // Counts what the main thread allocated from the end of the previous
                        // handler to the start of this one. What the handler itself allocates,
                        // traces and the geometry capture included, stays out.
                        bytes += allocated - lastAllocated;
                        if (allocated != lastAllocated && Environment.GetEnvironmentVariable("BEATROVA_BENCH_TRACE") == "1")
                        {
                            var r = engine.Renderer as Beatrova.Desktop.Graphics.RaylibRenderBackend;
                            Console.WriteLine($"frame at {now - startedAt:0.000} s allocated {allocated - lastAllocated} B, took {(now - last) * 1e3:0.0} ms, textures {r?.CachedTextureCount}");
                        }
                    }

                    frames.Add(now - last);
                    builds.Add(build.LastSeconds);
                    renders.Add(render.LastSeconds);
                    if (now - last > 0.03 && Environment.GetEnvironmentVariable("BEATROVA_BENCH_TRACE") == "1")
                    {
                        var r = engine.Renderer as Beatrova.Desktop.Graphics.RaylibRenderBackend;
                        Console.WriteLine($"slow frame at {now - startedAt:0.000} s took {(now - last) * 1e3:0.0} ms, textures {r?.CachedTextureCount}");
                    }

                    var (q, t, x) = FrameBudget.Count(engine.DrawList, seen);
                    quads.Add(q);
                    textures.Add(t);
                    texts.Add(x);
                    // Saves one frame, from mid-song or one second before the limit, whichever
                    // comes first. For a 120 s song, a 20 s run saves at 19 s, since the handler
                    // would quit before the middle at 60 s.
                    if (!saved && now - startedAt >= Math.Min(session.SongSeconds / 2, seconds - 1))
                    {
                        FrameGeometry.Capture(engine.DrawList).Save(geometryPath);
                        saved = true;
                    }
                }

                // The time was read before the handler's work, so that work counts towards the
                // next frame's time. The allocation counter is read again here, as the last step,
                // to keep the same work out of the next frame's bytes.
                last = now;
                lastAllocated = GC.GetAllocatedBytesForCurrentThread();
            };
        });

        ChildProcess.Result("median_frame", Stats.Median(frames));
        ChildProcess.Result("p99_frame", Stats.Percentile(frames, 0.99));
        ChildProcess.Result("frames", frames.Count);
        ChildProcess.Result("median_build", Stats.Median(builds));
        ChildProcess.Result("median_render", Stats.Median(renders));
        ChildProcess.Result("median_quads", Stats.Median(quads));
        // Max throws on an empty list, so a run that ended before measuring reports NaN.
        ChildProcess.Result("max_quads", quads.Count > 0 ? quads.Max() : double.NaN);
        ChildProcess.Result("median_textures", Stats.Median(textures));
        ChildProcess.Result("max_textures", textures.Count > 0 ? textures.Max() : double.NaN);
        ChildProcess.Result("median_texts", Stats.Median(texts));
        ChildProcess.Result("max_texts", texts.Count > 0 ? texts.Max() : double.NaN);
        ChildProcess.Result("bytes", bytes);
        // The first measured frame has no byte count, so 601 frames give 600 gaps, and 1200 bytes
        // make 2 B/frame. Without the guard, a run with no frames would divide 0 by -1 and pass as
        // zero.
        ChildProcess.Result("bytes_per_frame", frames.Count > 1 ? bytes / (double)(frames.Count - 1) : double.NaN);
        ChildProcess.Result("gcs", GC.CollectionCount(0) - gcs);
        ChildProcess.Result("width", 1280);
        ChildProcess.Result("height", 720);
        return exit;
    }

    /// <summary>In the child: the same quads drawn by plain raylib calls in the same kind of window.</summary>
    public static int RunBare(string geometryPath, double seconds)
    {
        var g = FrameGeometry.Load(geometryPath);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The window the game opens: resizable, multisampled only if the game's host asks for it.
        var multisampled = new DesktopHostOptions { DataDirectory = "" }.Multisampling;
        // The flags have to be set before InitWindow, because multisampling is chosen when the
        // window is created.
        Raylib.SetConfigFlags(multisampled ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "bare loop");
        Raylib.SetTargetFPS(0);
        var textures = new List<Texture2D>();
        // One texture per recorded size, in the file's order, because the quads refer to them by
        // index. The pixels are a plain checkerboard; the sizes are what is kept from the match.
        // Uploading needs the open window, and the image in main memory can go once the texture
        // exists.
        foreach (var (w, h) in g.Textures)
        {
            var image = Raylib.GenImageChecked(w, h, 32, 32, Color.White, Color.LightGray);
            textures.Add(Raylib.LoadTextureFromImage(image));
            Raylib.UnloadImage(image);
        }

        var fontImage = Raylib.GenImageColor(512, 512, Color.White);
        var font = Raylib.LoadTextureFromImage(fontImage);
        Raylib.UnloadImage(fontImage);
        var flatImage = Raylib.GenImageColor(1, 1, Color.White);
        var flat = Raylib.LoadTextureFromImage(flatImage);
        Raylib.UnloadImage(flatImage);

        var frames = new List<double>(20000);
        var start = BenchClock.Seconds();
        var last = start;
        while (BenchClock.Seconds() - start < seconds)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            foreach (var q in g.Quads)
            {
                // Negative numbers stand for the two textures made above, -1 for the single white
                // pixel and -2 for the 512×512 sheet; the rest index the list.
                var t = q.Texture switch
                {
                    -1 => flat,
                    -2 => font,
                    var i => textures[i],
                };
                // Texture coordinates are fractions, while DrawTexturePro wants pixels: U from
                // 0.25 to 0.75 on a texture 256 wide gives x 64 and width 128.
                var source = new Rectangle(q.U0 * t.Width, q.V0 * t.Height, (q.U1 - q.U0) * t.Width, (q.V1 - q.V0) * t.Height);
                Raylib.DrawTexturePro(t, source, new Rectangle(q.X0, q.Y0, q.X1 - q.X0, q.Y1 - q.Y0), System.Numerics.Vector2.Zero, 0f, Color.White);
            }

            Raylib.EndBlendMode();
            Raylib.EndDrawing();
            var now = BenchClock.Seconds();
            // The first two seconds are dropped as warm-up, leaving about 13 of the 15 seconds
            // asked for. The last time still moves on during them, so the first recorded value
            // spans a single frame.
            if (now - start > 2)
            {
                frames.Add(now - last);
            }

            last = now;
        }

        // Textures are released while the window is still open, since CloseWindow destroys the
        // graphics context they belong to.
        foreach (var t in textures)
        {
            Raylib.UnloadTexture(t);
        }

        Raylib.UnloadTexture(font);
        Raylib.UnloadTexture(flat);
        Raylib.CloseWindow();
        ChildProcess.Result("median_frame", Stats.Median(frames));
        ChildProcess.Result("quads", g.Quads.Count);
        return 0;
    }
}
