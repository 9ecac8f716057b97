using System.Diagnostics;
using System.Globalization;
using Beatrova.Game.Progress;
using Beatrova.Platform.Storage;

namespace Beatrova.Benchmarks;

/// <summary>
/// The app (its JIT-compiled Release build, launched as a player launches it) resting in the main
/// menu under Xvfb and the software renderer, watched from outside: the processor time the whole
/// process takes while nothing happens, with its window focused and then left (the focus moved
/// away), and its resident memory there, split into the process's own memory and mapped files.
/// </summary>
public static class MenuRestFigure
{
    public const double FocusedGoal = 0.5;

    public const double UnfocusedGoal = 0.2;

    public const double ResidentGoalMb = 300;

    /// <summary>Seconds of each measurement, after <see cref="Settle"/> seconds of rest.</summary>
    public const double Window = 10;

    public const double Settle = 3;

    public static IEnumerable<Figure> Run(BenchOptions options, Action<string> say)
    {
        var app = StartupFigure.JitApp(StartupFigure.RepoRoot());
        using var x = XServer.Ensure(options.Display, say);
        var data = Path.Combine(options.DataFolder, "menu-rest");

        // A first start makes the caches; then the player has won a song, so the menu comes up.
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }

        using (var first = AppProcess.Start(app, data, x.Display))
        {
            first.WaitForLine(l => l.StartsWith(StartupMarks.SongLine, StringComparison.Ordinal) || l.StartsWith(StartupMarks.MenuLine, StringComparison.Ordinal), 60);
        }

        using (var store = SqlitePreferenceStore.Open(DataFolders.UnderDirectory(data)))
        {
            store.SetInt(Keys.key_first_match_pass, 1);
        }

        using var game = AppProcess.Start(app, data, x.Display);
        if (!game.WaitForLine(l => l.StartsWith(StartupMarks.MenuLine, StringComparison.Ordinal), 60))
        {
            yield return Figure.Failed("the game at rest in the main menu", "", "the main menu did not come up");
            yield break;
        }

        Thread.Sleep(TimeSpan.FromSeconds(Settle));
        var window = FindWindow(x.Display);
        XFocus.FocusWindow(x.Display, window);
        Thread.Sleep(TimeSpan.FromSeconds(1));
        var hadFocus = window != 0 && XFocus.Focused(x.Display) == window;
        var focused = game.CoresOver(Window);
        var memory = ProcessMemory.Breakdown(game.Id);
        XFocus.FocusNothing(x.Display);
        Thread.Sleep(TimeSpan.FromSeconds(Settle));
        var lostFocus = XFocus.Focused(x.Display) != window;
        var away = game.CoresOver(Window);
        say($"resident in the menu: {memory}");

        yield return new Figure(
            "processor time of the whole game at rest in the main menu, focused",
            $"{focused:0.00} cores",
            $"≤ {FocusedGoal} core",
            focused <= FocusedGoal && hadFocus,
            $"over {Window:0} s after {Settle:0} s of rest; the window had the focus: {(hadFocus ? "yes" : "no")}");
        yield return new Figure(
            "processor time of the whole game at rest in the main menu, window left",
            $"{away:0.00} cores",
            $"≤ {UnfocusedGoal} core",
            away <= UnfocusedGoal && lostFocus,
            $"over {Window:0} s with the focus moved away; the window lost the focus: {(lostFocus ? "yes" : "no")}");
        yield return new Figure(
            "resident memory in the main menu",
            $"{memory.Resident / 1048576.0:0} MB",
            $"≤ {ResidentGoalMb:0} MB",
            memory.Resident <= ResidentGoalMb * 1048576,
            memory.ToString());
    }

    /// <summary>The game window's X id, by its title.</summary>
    private static nint FindWindow(string display)
    {
        var psi = new ProcessStartInfo("xdotool", "search --name ^Beatrova$") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var first = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        p.WaitForExit();
        return long.TryParse(first, CultureInfo.InvariantCulture, out var id) ? (nint)id : 0;
    }
}
