using System.Diagnostics;
using Beatrova.Desktop.Audio;
using Beatrova.Desktop.Graphics;
using Beatrova.Desktop.Input;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Input;
using Beatrova.Platform.Log;
using Beatrova.Platform.Timing;
using Raylib_cs;

namespace Beatrova.Desktop.Hosting;

/// <summary>
/// Runs the game in a desktop window: opens it, builds the engine on the raylib backends, and
/// drives one engine frame per window frame from its own real-time clock until the window is
/// closed, the game asks to quit, or the wall-time limit is reached. F11 toggles fullscreen,
/// F12 saves a screenshot to the screenshot folder and tells the game through <see cref="IDisplayControl"/>.
/// </summary>
public sealed class DesktopHost
{
    public const int ExitOk = 0;
    public const int ExitNoDisplay = 1;

    private readonly DesktopHostOptions _options;
    private readonly DebugLog _log;
    private string? _raylibCaptures;

    public DesktopHost(DesktopHostOptions options)
    {
        _options = options;
        _log = options.Log ?? ConsoleLog();
    }

    /// <summary>The line printed when there is no display to open a window on.</summary>
    public static string NoDisplayMessage =>
        "Beatrova needs a graphical display: neither DISPLAY nor WAYLAND_DISPLAY is set (run it in a desktop session, or under Xvfb).";

    /// <summary>Whether a window can be opened: raylib crashes the process when asked to without a display.</summary>
    public static bool HasDisplay(Func<string, string?> getEnvironmentVariable) =>
        !string.IsNullOrEmpty(getEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(getEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// The line printed when the only display named is an X server that does not answer (raylib
    /// would crash on it); null when the window can be tried.
    /// </summary>
    public static string? UnreachableDisplayMessage(Func<string, string?> getEnvironmentVariable, Func<string, bool?> canOpen)
    {
        var display = getEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display) || !string.IsNullOrEmpty(getEnvironmentVariable("WAYLAND_DISPLAY")) || canOpen(display) != false)
        {
            return null;
        }

        return $"Beatrova could not reach the X display \"{display}\" named by DISPLAY (run it in a desktop session, or under Xvfb).";
    }

    /// <summary>Opens the window, calls <paramref name="start"/> with the new engine (to load the first scene) and runs until the end; returns the exit code.</summary>
    public int Run(Action<Engine> start)
    {
        if (!HasDisplay(_options.GetEnvironmentVariable))
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return ExitNoDisplay;
        }

        X11DisplayProbe.Connection? probe = null;
        var fontCache = Path.Combine(_options.DataDirectory, "cache", "font");
        Task<PreparedFont?> font;
        bool opened;
        try
        {
            if (UnreachableDisplayMessage(_options.GetEnvironmentVariable, d => X11DisplayProbe.TryOpen(d, out probe)) is { } unreachable)
            {
                Console.Error.WriteLine(unreachable);
                return ExitNoDisplay;
            }

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

            // The font's distance field is made (or read from its cache) while the window opens.
            font = Task.Run(() => RaylibRenderBackend.PrepareFont(_log, fontCacheFolder: fontCache));
            opened = OpenWindow();
        }
        finally
        {
            probe?.Dispose();
        }

        if (!opened)
        {
            Console.Error.WriteLine("Beatrova could not open a window on this display.");
            return ExitNoDisplay;
        }

        var clock = new WallClock();
        Engine? engine = null;
        RaylibRenderBackend? renderer = null;
        RaylibInputSource? input = null;
        try
        {
            renderer = new RaylibRenderBackend(_log, fontCacheFolder: fontCache, preparedFont: font);
            renderer.LayersEnabled = _options.ReuseDrawing;
            renderer.SkipUnchangedFrames = _options.ReuseDrawing;
            var display = new RaylibDisplayControl(renderer, _options.VSync, _options.TargetFps);
            var r = renderer;
            input = new RaylibInputSource(() => r.Letterbox, _log, clock.TicksToSeconds, clock.Seconds, _options.GetEnvironmentVariable);
            var audio = new RaylibAudioBackend(() => engine?.Clock.UnscaledTime ?? 0, _log, _options.Audio);
            var engineOptions = new EngineOptions
            {
                RealTime = clock.Seconds,
                Log = _log,
                InputSource = input,
                Renderer = renderer,
                TextMeasurer = renderer,
                Audio = audio,
                BackgroundLoading = true,
            };
            if (_options.ConfigureEngine is not null)
            {
                engineOptions = _options.ConfigureEngine(engineOptions);
            }

            engine = new Engine(engineOptions);
            engine.SetService<IDisplayControl>(display);
            _log.Line($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, font: {renderer.FontSource}, mouse hook: {(input.HasMouseHook ? "on" : "off")}, sound: {(audio.IsDeviceAvailable ? "on" : "off")}");
            try
            {
                start(engine);
            }
            catch (Exception ex)
            {
                _log.Error($"The first scene failed to start: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }

            RunLoop(engine, renderer, display, clock, new AudioClockFollower(audio));
            return ExitOk;
        }
        finally
        {
            engine?.Dispose();
            input?.Dispose();
            renderer?.Dispose();
            Raylib.CloseWindow();
            RemoveRaylibCaptures();
        }
    }

    private static DebugLog ConsoleLog()
    {
        var log = new DebugLog();
        log.AddSink(new ConsoleLogSink());
        return log;
    }

    private bool OpenWindow()
    {
        var flags = ConfigFlags.ResizableWindow;
        if (_options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(_options.Multisampling ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady() && _options.Multisampling)
        {
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        }

        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        // Escape belongs to the game; closing is the window's own business.
        Raylib.SetExitKey(KeyboardKey.Null);
        RedirectRaylibCaptures();
        Raylib.SetWindowMinSize(320, 180);
        // The host paces its frames itself (RunLoop), so that frames it does not draw come at the same pace.
        Raylib.SetTargetFPS(0);
        if (_options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        return true;
    }

    /// <summary>
    /// raylib answers F12 itself with "screenshot000.png" in the folder the game was started from.
    /// It writes under the working directory it read when the window opened, kept in a buffer
    /// that reading the working directory again refills: reading it once from a private folder
    /// sends its files there, and the folder goes when the window closes.
    /// </summary>
    private unsafe void RedirectRaylibCaptures()
    {
        var cwd = Environment.CurrentDirectory;
        try
        {
            _raylibCaptures = Directory.CreateTempSubdirectory("beatrova-raylib-").FullName;
            Environment.CurrentDirectory = _raylibCaptures;
            _ = Raylib.GetWorkingDirectory();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Line($"raylib's own F12 screenshots stay in {cwd} ({ex.Message}).");
        }
        finally
        {
            Environment.CurrentDirectory = cwd;
        }
    }

    private void RemoveRaylibCaptures()
    {
        if (_raylibCaptures is null)
        {
            return;
        }

        try
        {
            Directory.Delete(_raylibCaptures, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Line($"Could not remove {_raylibCaptures}: {ex.Message}");
        }

        _raylibCaptures = null;
    }

    private void RunLoop(Engine engine, RaylibRenderBackend renderer, RaylibDisplayControl display, WallClock clock, AudioClockFollower follower)
    {
        var shots = _options.Screenshots.OrderBy(s => s.AtSeconds).ToArray();
        var nextShot = 0;
        var exitAfter = _options.ExitAfterSeconds;
        var last = clock.Seconds();
        var seenFocused = false;
        var frameStart = last;
        // Frames are paced here, after the picture and before the window's events are read.
        renderer.FrameEnding = () =>
        {
            var rest = display.FrameSeconds(renderer.LastFrameSkipped) - (clock.Seconds() - frameStart);
            if (rest > 0)
            {
                Raylib.WaitTime(rest);
            }
        };
        while (true)
        {
            var now = clock.Seconds();
            frameStart = now;
            // A window that never had the focus (a display without a window manager) was not left.
            var focused = Raylib.IsWindowFocused();
            seenFocused |= focused;
            display.Away = Raylib.IsWindowHidden() || Raylib.IsWindowMinimized() || (seenFocused && !focused);
            var delta = now - last;
            last = now;
            while (nextShot < shots.Length && now >= shots[nextShot].AtSeconds)
            {
                renderer.RequestScreenshot(shots[nextShot++].Path);
            }

            var presented = renderer.FramesPresented;
            var skipped = renderer.FramesSkipped;
            try
            {
                // While music plays, game time keeps pace with the sound device rather than the system clock.
                engine.RunFrame(follower.Next(delta));
            }
            catch (Exception ex)
            {
                _log.Error($"Frame {engine.Clock.FrameCount} failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }

            // A frame that failed before drawing still hands the window a frame, so it keeps taking events.
            var undrawn = renderer.FramesSkipped != skipped;
            if (renderer.FramesPresented == presented && !undrawn)
            {
                renderer.PresentBlank();
            }


            if (engine.QuitRequested)
            {
                break;
            }

            HandleHostKeys(engine.Input, renderer, display);
            // A screenshot due before the end is still taken when a slow frame carried the clock
            // past both: one more frame asks for it and draws it (for at most a second more).
            if (exitAfter is { } limit && clock.Seconds() is var t && t >= limit
                && ((!ShotDueBy(shots, nextShot, limit) && renderer.PendingScreenshotCount == 0) || t >= limit + 1))
            {
                break;
            }
        }

        for (var i = nextShot; i < shots.Length; i++)
        {
            _log.Error($"Screenshot at {shots[i].AtSeconds:0.###} s not taken: the game ended first ({shots[i].Path}).");
        }

        if (renderer.PendingScreenshotCount > 0)
        {
            _log.Error("A screenshot was requested but no frame was drawn after it.");
        }
    }

    private static bool ShotDueBy(ScheduledScreenshot[] shots, int next, double limit) =>
        next < shots.Length && shots[next].AtSeconds <= limit;

    private void HandleHostKeys(InputState input, RaylibRenderBackend renderer, RaylibDisplayControl display)
    {
        if (input.WentDown(Key.F11))
        {
            display.ToggleFullscreenByHost();
        }

        if (input.WentDown(Key.F12))
        {
            var folder = _options.ScreenshotFolder ?? Path.Combine(_options.DataDirectory, "screenshots");
            var path = ScreenshotPath(folder, WallClock.LocalTimestamp(), File.Exists);
            display.ExpectPlayerScreenshot(path);
            renderer.RequestScreenshot(path);
        }
    }

    /// <summary>"Beatrova 2025-03-01 18-30-05.png" in the folder, with " (2)" and up when that second already has one.</summary>
    public static string ScreenshotPath(string folder, string timestamp, Func<string, bool> exists)
    {
        var path = Path.Combine(folder, $"Beatrova {timestamp}.png");
        for (var n = 2; exists(path); n++)
        {
            path = Path.Combine(folder, $"Beatrova {timestamp} ({n}).png");
        }

        return path;
    }

#pragma warning disable RS0030 // The host is the one place that reads the real clock; the engine gets its time from here.
    private sealed class WallClock
    {
        private readonly long _start = Stopwatch.GetTimestamp();

        public double Seconds() => TicksToSeconds(Stopwatch.GetTimestamp());

        /// <summary>The clock's seconds at a monotonic timestamp (input events are stamped on the same clock).</summary>
        public double TicksToSeconds(long ticks) => (ticks - _start) / (double)Stopwatch.Frequency;

        public static string LocalTimestamp() => DateTime.Now.ToString("yyyy-MM-dd HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
    }
#pragma warning restore RS0030
}
