using Beatrova.Game.Progress;
using Beatrova.Game.Screens;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Storage;

namespace Beatrova.Benchmarks;

/// <summary>
/// The game started as the app starts it (its start-up on a fresh data folder, the boot scene with
/// the loading popup, then the main scene), timed from the moment the process is launched to the
/// first frame showing the popup and to the first frame of an interactive main menu.
/// </summary>
public static class StartupFigure
{
    public const string Child = "startup";

    public static IEnumerable<Figure> Run(BenchOptions options, Action<string> say)
    {
        using var x = XServer.Ensure(options.Display, say);
        var env = new Dictionary<string, string> { ["DISPLAY"] = x.Display };
        var popup = new List<double>();
        var menu = new List<double>();

        // The first start makes the data folder and its caches, as a player's first start does; the later ones are measured.
        for (var run = 0; run < 4; run++)
        {
            if (run == 1)
            {
                // From now on a returning player who has won a song: the menu comes up, not the tutorial.
                using var store = SqlitePreferenceStore.Open(DataFolders.UnderDirectory(Path.Combine(options.DataFolder, "startup")));
                store.SetInt(Keys.key_first_match_pass, 1);
            }

            var launched = BenchClock.UnixSeconds();
            var r = ChildProcess.RunSelf(options, Child, [], run == 0 ? say : _ => { }, env, timeoutSeconds: 120);
            if (run > 0)
            {
                popup.Add(r.Number("popup_frame") - launched);
                say($"start {run}: main {r.Number("main") - launched:0.000} s, window and engine {r.Number("engine") - launched:0.000} s, boot scene loaded {r.Number("started") - launched:0.000} s, popup frame {r.Number("popup_frame") - launched:0.000} s, menu {r.Number("menu_frame") - launched:0.000} s");
                menu.Add(r.Number("menu_frame") - launched);
            }
        }

        var p = Stats.Median(popup);
        var m = Stats.Median(menu);
        yield return new Figure("process start to the first frame of the loading popup", $"{p:0.000} s", "≤ 0.5 s", p <= 0.5, $"median of {popup.Count} starts: {string.Join(", ", popup.Select(v => v.ToString("0.000")))} s");
        yield return new Figure("process start to an interactive main menu", $"{m:0.000} s", "≤ 3.2 s (popup holds 3 s)", m <= 3.2, $"median of {menu.Count} starts: {string.Join(", ", menu.Select(v => v.ToString("0.000")))} s");
    }

    /// <summary>In the child: the app's own start-up, watched frame by frame.</summary>
    public static int RunChild(BenchOptions options)
    {
        ChildProcess.Result("main", BenchClock.UnixSeconds());
        var data = Path.Combine(options.DataFolder, "startup");
        using var game = new GameStartup(new AppOptions { DataDirectory = data, IsDataDirectoryGiven = true, ExitAfterSeconds = 30 });
        double? popupFrame = null, menuFrame = null;
        var exit = game.Run(engine =>
        {
            ChildProcess.Result("engine", BenchClock.UnixSeconds());
            game.Start(engine);
            ChildProcess.Result("started", BenchClock.UnixSeconds());
            var watched = new WatchedRenderer(engine.Renderer, () =>
            {
                if (popupFrame is null && PopupLoading.Instance is { IsActiveAndEnabled: true })
                {
                    popupFrame = BenchClock.UnixSeconds();
                }

                if (menuFrame is null && popupFrame is not null && PopupLoading.Instance is not { IsActiveAndEnabled: true } && PanelMenu.Instance is { IsActiveAndEnabled: true })
                {
                    menuFrame = BenchClock.UnixSeconds();
                    engine.QuitRequested = true;
                }
            });
            engine.Renderer = watched;
        });

        ChildProcess.Result("popup_frame", popupFrame ?? double.NaN);
        ChildProcess.Result("menu_frame", menuFrame ?? double.NaN);
        return exit;
    }

    /// <summary>Calls back after each frame has been handed to the window.</summary>
    private sealed class WatchedRenderer(IRenderBackend inner, Action presented) : IRenderBackend
    {
        public void Render(DrawList list)
        {
            inner.Render(list);
            presented();
        }
    }
}
