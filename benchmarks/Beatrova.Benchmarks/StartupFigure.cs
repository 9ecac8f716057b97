using Beatrova.Game.Progress;
using Beatrova.Game.Screens;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Storage;

namespace Beatrova.Benchmarks;

/// <summary>
/// The game started as the app starts it (its start-up, the boot scene with the loading popup,
/// then the main scene), timed from the moment the process is launched to the first frame
/// showing the popup and to the first frame of the interactive main scene: cold starts from a
/// fresh data folder (no caches, a first launch, which goes on into the tutorial), and warm starts
/// of a returning player (caches made, a song won: the main menu comes up).
/// </summary>
public static class StartupFigure
{
    public const string Child = "startup";

    public const double PopupGoal = 0.5;

    public const double MenuGoal = 3.5;

    public const int Starts = 3;

    public static IEnumerable<Figure> Run(BenchOptions options, Action<string> say)
    {
        using var x = XServer.Ensure(options.Display, say);
        var env = new Dictionary<string, string> { ["DISPLAY"] = x.Display };
        var cold = Measure(options, "startup-cold", fresh: true, env, say);
        var warm = Measure(options, "startup", fresh: false, env, say);
        foreach (var f in Figures("cold (fresh data folder)", cold))
        {
            yield return f;
        }

        foreach (var f in Figures("warm", warm))
        {
            yield return f;
        }
    }

    private static IEnumerable<Figure> Figures(string kind, (List<double> Popup, List<double> Menu) starts)
    {
        var p = Stats.Median(starts.Popup);
        var m = Stats.Median(starts.Menu);
        static string List(List<double> v) => string.Join(", ", v.Select(t => t.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)));
        yield return new Figure($"process start to the loading popup's first frame, {kind}", $"{p:0.000} s", $"≤ {PopupGoal} s", p <= PopupGoal, $"median of {starts.Popup.Count} starts: {List(starts.Popup)} s");
        yield return new Figure($"process start to the interactive main scene, {kind}", $"{m:0.000} s", $"≤ {MenuGoal} s (popup holds 3 s)", m <= MenuGoal, $"median of {starts.Menu.Count} starts: {List(starts.Menu)} s");
    }

    /// <summary>
    /// <see cref="Starts"/> starts in one data folder: each from a fresh folder when
    /// <paramref name="fresh"/>, else after one start that makes the caches and a won song.
    /// </summary>
    private static (List<double> Popup, List<double> Menu) Measure(BenchOptions options, string folder, bool fresh, Dictionary<string, string> env, Action<string> say)
    {
        var data = Path.Combine(options.DataFolder, folder);
        var popup = new List<double>();
        var menu = new List<double>();
        if (!fresh)
        {
            ChildProcess.RunSelf(options, Child, [data], say, env, timeoutSeconds: 120);

            // A returning player who has won a song: the menu comes up, not the tutorial.
            using var store = SqlitePreferenceStore.Open(DataFolders.UnderDirectory(data));
            store.SetInt(Keys.key_first_match_pass, 1);
        }

        for (var run = 0; run < Starts; run++)
        {
            if (fresh && Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }

            var launched = BenchClock.UnixSeconds();
            var r = ChildProcess.RunSelf(options, Child, [data], _ => { }, env, timeoutSeconds: 120);
            popup.Add(r.Number("popup_frame") - launched);
            menu.Add(r.Number("menu_frame") - launched);
            say($"{(fresh ? "cold" : "warm")} start {run + 1}: main {r.Number("main") - launched:0.000} s, window and engine {r.Number("engine") - launched:0.000} s, boot scene loaded {r.Number("started") - launched:0.000} s, popup frame {r.Number("popup_frame") - launched:0.000} s, main scene {r.Number("menu_frame") - launched:0.000} s");
        }

        return (popup, menu);
    }

    /// <summary>In the child: the app's own start-up, watched frame by frame.</summary>
    public static int RunChild(string data)
    {
        ChildProcess.Result("main", BenchClock.UnixSeconds());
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

                if (menuFrame is null && popupFrame is not null && PopupLoading.Instance is not { IsActiveAndEnabled: true } && InMainScene())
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

    /// <summary>The main menu is up, or (on a first launch) the tutorial it started.</summary>
    private static bool InMainScene() =>
        PanelMenu.Instance is { IsActiveAndEnabled: true } || (SongGenerate.HasInstance && SongGenerate.Instance.IsStartGame);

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
