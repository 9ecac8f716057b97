using System.Diagnostics;
using System.Globalization;
using Beatrova.Game.Progress;
using Beatrova.Platform.Storage;

namespace Beatrova.Benchmarks;

/// <summary>
/// The app's start as a player meets it, for two builds in the same run: the JIT-compiled Release
/// build and the published release (self-contained, compiled ahead of time, as the README's
/// release command makes it). Each is launched as its own process and timed from the launch to
/// the log lines the game writes for the first frame of the loading popup and for the first frame
/// of the main scene in front: cold starts from a fresh data folder (no caches, a first launch,
/// which goes on into the tutorial), and warm starts of a returning player (caches made, a song
/// won: the main menu comes up). The two builds' starts alternate, so a change in the machine's
/// load falls on both alike.
/// </summary>
public static class StartupFigure
{
    public const double PopupGoal = 0.5;

    public const double MenuGoal = 3.5;

    public const double PublishedPopupGoal = 0.4;

    public const double PublishedMenuGoal = 3.4;

    public const int Starts = 3;

    public static IEnumerable<Figure> Run(BenchOptions options, Action<string> say)
    {
        var repo = RepoRoot();
        var builds = new[]
        {
            new Build("JIT build", JitApp(repo), Path.Combine(options.DataFolder, "startup-jit"), PopupGoal, MenuGoal),
            new Build("published build", Publish(repo, Path.Combine(options.DataFolder, "startup-published-app"), say), Path.Combine(options.DataFolder, "startup-published"), PublishedPopupGoal, PublishedMenuGoal),
        };

        using var x = XServer.Ensure(options.Display, say);
        for (var run = 1; run <= Starts; run++)
        {
            foreach (var build in builds)
            {
                var data = build.Data + "-cold";
                if (Directory.Exists(data))
                {
                    Directory.Delete(data, recursive: true);
                }

                var r = Start(build, data, x.Display);
                build.Cold.Add(r);
                say($"{build.Name}, cold start {run}: {r}");
            }
        }

        foreach (var build in builds)
        {
            // One start makes the caches, then the player has won a song: the menu comes up, not the tutorial.
            if (Directory.Exists(build.Data))
            {
                Directory.Delete(build.Data, recursive: true);
            }

            Start(build, build.Data, x.Display);
            using var store = SqlitePreferenceStore.Open(DataFolders.UnderDirectory(build.Data));
            store.SetInt(Keys.key_first_match_pass, 1);
        }

        for (var run = 1; run <= Starts; run++)
        {
            foreach (var build in builds)
            {
                var r = Start(build, build.Data, x.Display);
                build.Warm.Add(r);
                say($"{build.Name}, warm start {run}: {r}");
            }
        }

        foreach (var build in builds)
        {
            foreach (var (kind, starts) in new[] { ("cold (fresh data folder)", build.Cold), ("warm", build.Warm) })
            {
                yield return Median($"{build.Name}, {kind}: process start to the loading popup's first frame", [.. starts.Select(s => s.Popup)], build.PopupGoal, $"≤ {build.PopupGoal} s");
                yield return Median($"{build.Name}, {kind}: process start to the interactive main scene", [.. starts.Select(s => s.MainScene)], build.MenuGoal, $"≤ {build.MenuGoal} s (popup holds 3 s)");
            }
        }
    }

    private static Figure Median(string name, List<double> starts, double goal, string goalText)
    {
        var m = Stats.Median(starts);
        return new Figure(name, $"{m:0.000} s", goalText, m <= goal, $"median of {starts.Count} starts: {string.Join(", ", starts.Select(v => v.ToString("0.000", CultureInfo.InvariantCulture)))} s");
    }

    private static string Shown(double seconds) => double.IsNaN(seconds) ? "never" : $"{seconds:0.000} s";

    /// <summary>
    /// Launches the app on <paramref name="data"/> and timestamps its log lines as they arrive; the
    /// process is ended as soon as the main scene's line came.
    /// </summary>
    private static Marks Start(Build build, string data, string display)
    {
        var psi = new ProcessStartInfo(build.App)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "--data-dir", data, "--exit-after", "30" })
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var marks = new Marks();
        using var mainScene = new ManualResetEventSlim();
        var launched = BenchClock.Stamp();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("Could not start " + build.App);
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && marks.See(line, BenchClock.Since(launched)))
            {
                mainScene.Set();
            }
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        mainScene.Wait(TimeSpan.FromSeconds(40));
        if (!p.HasExited)
        {
            p.Kill(entireProcessTree: true);
        }

        if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            throw new TimeoutException($"{build.Name} did not end.");
        }

        p.WaitForExit();
        return marks;
    }

    /// <summary>The JIT-compiled Release build of the app, which building the benchmarks has just brought up to date.</summary>
    internal static string JitApp(string repo)
    {
#if DEBUG
        const string Configuration = "Debug";
#else
        const string Configuration = "Release";
#endif
        var app = Path.Combine(repo, "src", "Beatrova", "bin", Configuration, "net10.0", "linux-x64", "Beatrova");
        return File.Exists(app) ? app : throw new FileNotFoundException("The app's build is missing; build Beatrova.slnx -c " + Configuration, app);
    }

    /// <summary>The README's release command, into <paramref name="output"/>; answers the published executable.</summary>
    private static string Publish(string repo, string output, Action<string> say)
    {
        if (Directory.Exists(output))
        {
            Directory.Delete(output, recursive: true);
        }

        say("publishing the release build (dotnet publish src/Beatrova -c Release -r linux-x64 --self-contained)");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = repo,
        };
        foreach (var a in new[] { "publish", Path.Combine("src", "Beatrova"), "-c", "Release", "-r", "linux-x64", "--self-contained", "-o", output, "-nologo" })
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start.");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"dotnet publish failed ({p.ExitCode}):\n{stdout.Result}{stderr.Result}");
        }

        return Path.Combine(output, "Beatrova");
    }

    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Beatrova.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("No Beatrova.slnx above " + AppContext.BaseDirectory);
    }

    private sealed record Build(string Name, string App, string Data, double PopupGoal, double MenuGoal)
    {
        public List<Marks> Cold { get; } = new();

        public List<Marks> Warm { get; } = new();
    }

    /// <summary>Seconds from the launch to the first arrival of each line of interest.</summary>
    private sealed class Marks
    {
        private readonly object _gate = new();

        public double FirstOutput { get; private set; } = double.NaN;

        public double Window { get; private set; } = double.NaN;

        public double Popup { get; private set; } = double.NaN;

        public double SceneLoaded { get; private set; } = double.NaN;

        /// <summary>The main menu up, or the tutorial a first launch went into.</summary>
        public double MainScene { get; private set; } = double.NaN;

        /// <summary>Notes <paramref name="line"/>; true once the main scene is in front.</summary>
        public bool See(string line, double at)
        {
            lock (_gate)
            {
                FirstOutput = First(FirstOutput, at, true);
                Window = First(Window, at, line.StartsWith("Window ", StringComparison.Ordinal));
                Popup = First(Popup, at, line.StartsWith(StartupMarks.PopupLine, StringComparison.Ordinal));
                SceneLoaded = First(SceneLoaded, at, line == "Change Scene Success");
                MainScene = First(MainScene, at, line.StartsWith(StartupMarks.MenuLine, StringComparison.Ordinal) || line.StartsWith(StartupMarks.SongLine, StringComparison.Ordinal));
                return !double.IsNaN(MainScene);
            }
        }

        public override string ToString()
        {
            lock (_gate)
            {
                return $"first output {Shown(FirstOutput)}, window {Shown(Window)}, popup frame {Shown(Popup)}, main scene loaded {Shown(SceneLoaded)}, main scene in front {Shown(MainScene)}";
            }
        }

        private static double First(double seen, double at, bool matches) => double.IsNaN(seen) && matches ? at : seen;
    }
}
