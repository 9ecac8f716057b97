using Beatrova.Game.Progress;
using Beatrova.Game.Screens;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Storage;
using Raylib_cs;

namespace Beatrova.Benchmarks;

/// <summary>
/// The game as the app starts it, for a returning player, resting in the main menu under Xvfb
/// and the software renderer: the processor time the whole process takes while nothing happens,
/// with the window focused and then left for another (the focus moved away), and its resident
/// memory in the menu.
/// </summary>
public static class MenuRestFigure
{
    public const string Child = "menu";

    public const double FocusedGoal = 0.5;

    public const double UnfocusedGoal = 0.2;

    public const double ResidentGoalMb = 300;

    /// <summary>Seconds of each measurement, after <see cref="Settle"/> seconds of rest.</summary>
    public const double Window = 10;

    public const double Settle = 3;

    /// <summary>The child's second argument for a start that only makes the caches and ends in the main scene.</summary>
    public const string PrepareOnly = "prepare";

    public static IEnumerable<Figure> Run(BenchOptions options, Action<string> say)
    {
        using var x = XServer.Ensure(options.Display, say);
        var env = new Dictionary<string, string> { ["DISPLAY"] = x.Display };
        var data = Path.Combine(options.DataFolder, "menu-rest");

        // A first start makes the caches; then the player has won a song, so the menu comes up.
        ChildProcess.RunSelf(options, Child, [data, PrepareOnly], _ => { }, env, timeoutSeconds: 120);
        using (var store = SqlitePreferenceStore.Open(DataFolders.UnderDirectory(data)))
        {
            store.SetInt(Keys.key_first_match_pass, 1);
        }

        var r = ChildProcess.RunSelf(options, Child, [data], say, env, timeoutSeconds: 180);
        var focused = r.Number("focused_cores");
        var away = r.Number("away_cores");
        var resident = r.Number("resident") / 1048576;
        yield return new Figure(
            "processor time of the whole game at rest in the main menu, focused",
            $"{focused:0.00} cores",
            $"≤ {FocusedGoal} core",
            focused <= FocusedGoal,
            $"over {Window:0} s after {Settle:0} s of rest; {r.Number("focused_frames"):0} frames, {r.Number("focused_drawn"):0} of them drawn; the window had the focus: {(r.Number("had_focus") == 1 ? "yes" : "no")}");
        yield return new Figure(
            "processor time of the whole game at rest in the main menu, window left",
            $"{away:0.00} cores",
            $"≤ {UnfocusedGoal} core",
            away <= UnfocusedGoal && r.Number("lost_focus") == 1,
            $"over {Window:0} s with the focus moved away; {r.Number("away_frames"):0} frames, {r.Number("away_drawn"):0} of them drawn; the window lost the focus: {(r.Number("lost_focus") == 1 ? "yes" : "no")}");
        yield return new Figure(
            "resident memory in the main menu",
            $"{resident:0} MB",
            $"≤ {ResidentGoalMb:0} MB",
            resident <= ResidentGoalMb,
            $"managed heap {r.Number("heap") / 1048576:0} MB; peak since start {r.Number("peak") / 1048576:0} MB");
    }

    /// <summary>The game window's X id (raylib hands out its own handle, not the X window's).</summary>
    private static nint WindowHandle()
    {
        var psi = new System.Diagnostics.ProcessStartInfo("xdotool", "search --name ^Beatrova$") { RedirectStandardOutput = true, UseShellExecute = false };
        using var p = System.Diagnostics.Process.Start(psi)!;
        var first = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        p.WaitForExit();
        return long.TryParse(first, System.Globalization.CultureInfo.InvariantCulture, out var id) ? (nint)id : 0;
    }

    /// <summary>In the child: the app's start, then the measured rest in the menu.</summary>
    public static int RunChild(string data, bool prepareOnly)
    {
        using var game = new GameStartup(new AppOptions { DataDirectory = data, IsDataDirectoryGiven = true, ExitAfterSeconds = 120 });
        var phase = 0;
        double phaseStart = 0, cpuStart = 0;
        long framesStart = 0, presentedStart = 0;
        var hadFocus = false;
        var lostFocus = false;
        var exit = game.Run(engine =>
        {
            game.Start(engine);
            var renderer = (Beatrova.Desktop.Graphics.RaylibRenderBackend)engine.Renderer;
            engine.FrameUpdated += () =>
            {
                var now = BenchClock.Seconds();
                var inMenu = PopupLoading.Instance is not { IsActiveAndEnabled: true } && PanelMenu.Instance is { IsActiveAndEnabled: true };
                void Next()
                {
                    phase++;
                    phaseStart = now;
                    cpuStart = ProcessMemory.CpuSeconds();
                    framesStart = engine.Clock.FrameCount;
                    presentedStart = renderer.FramesPresented;
                }

                void Report(string prefix)
                {
                    var seconds = now - phaseStart;
                    ChildProcess.Result(prefix + "_cores", (ProcessMemory.CpuSeconds() - cpuStart) / seconds);
                    ChildProcess.Result(prefix + "_frames", engine.Clock.FrameCount - framesStart);
                    ChildProcess.Result(prefix + "_drawn", renderer.FramesPresented - presentedStart);
                }

                var inMainScene = PopupLoading.Instance is not { IsActiveAndEnabled: true } && PanelMenu.Instance is not null;
                switch (phase)
                {
                    case 0 when prepareOnly && inMainScene:
                        engine.QuitRequested = true;
                        break;
                    case 0 when inMenu:
                        Next();
                        break;
                    case 1 when now - phaseStart >= Settle:
                        // The player clicks into the window: it has the focus, as on a desktop.
                        if (WindowHandle() is var window and not 0)
                        {
                            XFocus.FocusWindow(window);
                        }

                        Next();
                        break;
                    case 2 when now - phaseStart >= 1:
                        hadFocus = Raylib.IsWindowFocused();
                        Next();
                        break;
                    case 3 when now - phaseStart >= Window:
                        Report("focused");
                        var info = GC.GetGCMemoryInfo();
                        ChildProcess.Result("resident", ProcessMemory.Resident());
                        ChildProcess.Result("peak", ProcessMemory.Peak());
                        ChildProcess.Result("heap", info.HeapSizeBytes);
                        XFocus.FocusNothing();
                        Next();
                        break;
                    case 4 when now - phaseStart >= Settle:
                        lostFocus = !Raylib.IsWindowFocused();
                        Next();
                        break;
                    case 5 when now - phaseStart >= Window:
                        Report("away");
                        engine.QuitRequested = true;
                        break;
                }
            };
        });

        ChildProcess.Result("had_focus", hadFocus ? 1 : 0);
        ChildProcess.Result("lost_focus", lostFocus ? 1 : 0);
        return exit;
    }
}
