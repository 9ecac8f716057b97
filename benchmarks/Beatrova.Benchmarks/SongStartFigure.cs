using System.Globalization;
using Beatrova.Game.Progress;
using Beatrova.Game.Screens;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Storage;

namespace Beatrova.Benchmarks;

/// <summary>
/// Pressing Play on a song in free play, in the game as the app starts it (in a window under Xvfb,
/// with the frame-time log on): the longest frame from the press to the count-in's first step,
/// with the song's audio in the cache (warm) and with it to be rendered first (cold).
/// </summary>
public static class SongStartFigure
{
    public const string Child = "songstart";

    public const double GoalMs = 25;

    /// <summary>A song every player has open, so the press plays it at once.</summary>
    public static readonly string Song = WeekTable.Weeks[1].Songs[0];

    public static IEnumerable<Figure> Run(BenchOptions options, Action<string> say)
    {
        using var x = XServer.Ensure(options.Display, say);
        var env = new Dictionary<string, string> { ["DISPLAY"] = x.Display };
        var data = Path.Combine(options.DataFolder, "songstart");
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }

        // One start makes the caches (the song's audio among them); then the player has won a song, so the menu comes up.
        ChildProcess.RunSelf(options, Child, [data, "prepare"], _ => { }, env, timeoutSeconds: 120);
        using (var store = SqlitePreferenceStore.Open(DataFolders.UnderDirectory(data)))
        {
            store.SetInt(Keys.key_first_match_pass, 1);
        }

        var warm = Start(options, data, env, cold: false, say);
        var cold = Start(options, data, env, cold: true, say);
        foreach (var (kind, r) in new[] { ("warm cache", warm), ("cold cache (the song's audio rendered first)", cold) })
        {
            var longest = r.Number("longest_ms");
            yield return new Figure(
                $"longest frame from pressing Play to the count-in, {kind}",
                $"{longest:0.0} ms",
                $"≤ {GoalMs:0} ms",
                longest <= GoalMs,
                FormattableString.Invariant($"{Song}: {r.Number("frames"):0} frames over {r.Number("seconds"):0.00} s from the press to the count-in's first step (the count-in began {r.Number("wait"):0.00} s after the press); the longest at {r.Number("longest_at"):0.00} s, its main thread busy {r.Number("longest_cpu_ms"):0.0} ms, collections {r.Number("longest_gc_ms"):0.0} ms; {r.Number("over"):0} frames over {GoalMs:0} ms; the most the game's own work took in one frame {r.Number("busiest_ms"):0.0} ms (collections {r.Number("busiest_gc_ms"):0.0} ms)"));
        }
    }

    private static Dictionary<string, string> Start(BenchOptions options, string data, Dictionary<string, string> env, bool cold, Action<string> say)
    {
        if (cold)
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(data, "cache", "audio"), Song.ToLowerInvariant() + "-*"))
            {
                File.Delete(file);
            }
        }

        var log = Path.Combine(data, cold ? "frames-cold.log" : "frames-warm.log");
        var r = ChildProcess.RunSelf(options, Child, [data, log], say, env, timeoutSeconds: 180);
        var press = r.Number("press");
        var countIn = r.Number("count_in");
        var end = countIn + 1.2;
        var frames = FrameLogFile.Read(log).Where(f => f.At > press && f.At <= end).ToList();
        var longest = frames.MaxBy(f => f.PeriodMs);
        r["frames"] = frames.Count.ToString(CultureInfo.InvariantCulture);
        r["seconds"] = (end - press).ToString("R", CultureInfo.InvariantCulture);
        r["wait"] = (countIn - press).ToString("R", CultureInfo.InvariantCulture);
        r["longest_ms"] = (longest?.PeriodMs ?? double.NaN).ToString("R", CultureInfo.InvariantCulture);
        r["longest_at"] = ((longest?.At ?? press) - press).ToString("R", CultureInfo.InvariantCulture);
        r["longest_cpu_ms"] = (longest?.CpuMs ?? 0).ToString("R", CultureInfo.InvariantCulture);
        r["longest_gc_ms"] = (longest?.GcMs ?? 0).ToString("R", CultureInfo.InvariantCulture);

        // What the game itself spent in a frame (its main thread's processor time and collections'
        // pauses), apart from what a busy machine kept it waiting.
        var busiest = frames.MaxBy(f => f.CpuMs + f.GcMs);
        r["busiest_ms"] = ((busiest?.CpuMs ?? 0) + (busiest?.GcMs ?? 0)).ToString("R", CultureInfo.InvariantCulture);
        r["busiest_gc_ms"] = (busiest?.GcMs ?? 0).ToString("R", CultureInfo.InvariantCulture);
        r["over"] = frames.Count(f => f.PeriodMs > GoalMs).ToString(CultureInfo.InvariantCulture);
        return r;
    }

    /// <summary>In the child: the app's start, then free play, the song's card, and Play.</summary>
    public static int RunChild(string data, string frameLogOrPrepare)
    {
        var prepare = frameLogOrPrepare == "prepare";
        using var game = new GameStartup(new AppOptions { DataDirectory = data, IsDataDirectoryGiven = true, ExitAfterSeconds = 120, FrameLogPath = prepare ? null : frameLogOrPrepare });
        var phase = 0;
        var phaseAt = 0.0;
        var exit = game.Run(engine =>
        {
            game.Start(engine);
            engine.FrameUpdated += () =>
            {
                var now = engine.RealTime();
                var inMainScene = PopupLoading.Instance is not { IsActiveAndEnabled: true } && PanelMenu.Instance is not null;
                void Next()
                {
                    phase++;
                    phaseAt = now;
                }

                switch (phase)
                {
                    case 0 when prepare && inMainScene:
                        // The song's audio too goes into the cache, as a player's first play of it would put it there.
                        _ = engine.Resources.Load<Beatrova.Platform.Audio.AudioClip>("Sounds/" + Song + "/Inst");
                        engine.QuitRequested = true;
                        break;
                    case 0 when inMainScene && PanelMenu.Instance is { IsActiveAndEnabled: true }:
                        Next();
                        break;
                    case 1 when now - phaseAt >= 1:
                        PanelMenu.Instance!.OnOpenFreePlay();
                        Next();
                        break;
                    case 2 when now - phaseAt >= 1:
                        var card = PanelFreePlay.Instance!.m_UISongs.First(c => c.m_SongName == Song);
                        PanelFreePlay.Instance.OnOpenPanelPreStart(Song, card);
                        Next();
                        break;
                    case 3 when now - phaseAt >= 1:
                        ChildProcess.Result("press", engine.RealTime());
                        PanelFreePlay.Instance!.m_ButtonPlay!.Press();
                        Next();
                        break;
                    case 4 when SongGenerate.HasInstance && SongGenerate.Instance.IsStartGame:
                        ChildProcess.Result("count_in", now);
                        Next();
                        break;
                    case 5 when now - phaseAt >= 1.5:
                        engine.QuitRequested = true;
                        break;
                }
            };
        });

        return exit;
    }
}

/// <summary>The frames of a frame-time log file (--frame-log).</summary>
public static class FrameLogFile
{
    public sealed record Frame(long Number, double At, double PeriodMs, double CpuMs, double GcMs);

    public static List<Frame> Read(string path)
    {
        var frames = new List<Frame>();
        foreach (var line in File.ReadLines(path))
        {
            if (!line.StartsWith("F ", StringComparison.Ordinal))
            {
                continue;
            }

            var p = line.Split(' ');
            double D(int i) => double.Parse(p[i], CultureInfo.InvariantCulture);
            frames.Add(new Frame(long.Parse(p[1], CultureInfo.InvariantCulture), D(2), D(3), D(4), D(5)));
        }

        return frames;
    }
}
