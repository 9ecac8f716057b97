using System.Globalization;
using Beatrova.Game.Progress;
using Beatrova.Game.Screens;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Storage;

namespace Beatrova.Benchmarks;

/// <summary>
/// A song's start in the game as the app starts it (in a window under Xvfb, with the frame-time
/// log on), three ways: Play on a song in free play; Next on the win panel after a song (played by
/// auto-play at eight times the speed, then the press in real time); and a week's second song,
/// which a won first song leads to by itself. The longest frame from the press (or the first
/// song's end) to the count-in's first step, with the song's audio in the cache (warm) and with it
/// to be rendered first (cold).
/// </summary>
public static class SongStartFigure
{
    public const string Child = "songstart";

    public const double GoalMs = 25;

    /// <summary>A song every player has open, so the press plays it at once.</summary>
    public static readonly string Song = WeekTable.Weeks[1].Songs[0];

    /// <summary>The ways into a song that are measured: the figure's words for each.</summary>
    public static readonly (string Way, string Words)[] Ways =
    [
        ("play", "pressing Play"),
        ("next", "pressing Next after a won song"),
        ("week", "a week's first song won to its second"),
    ];

    /// <summary>Game time runs this much faster while a first song is auto-played to its end.</summary>
    public const float FastSpeed = 8f;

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

            // The rate popup, due after a first win, would stand between Next and the song.
            store.SetInt(Keys.key_rate, PopupRate.RateStateDeclined);
        }

        foreach (var (way, words) in Ways)
        {
            foreach (var cold in new[] { false, true })
            {
                var kind = cold ? "cold cache (the song's audio rendered first)" : "warm cache";
                Dictionary<string, string>? r = null;
                string? failed = null;
                try
                {
                    r = Start(options, data, env, way, cold, say);
                }
                catch (Exception ex) when (ex is InvalidOperationException or TimeoutException)
                {
                    failed = ex.Message;
                }

                if (r is null)
                {
                    yield return Figure.Failed($"longest frame from {words} to the count-in, {kind}", $"≤ {GoalMs:0} ms", failed ?? "");
                    continue;
                }

                var longest = r.Number("longest_ms");
                yield return new Figure(
                    $"longest frame from {words} to the count-in, {kind}",
                    $"{longest:0.0} ms",
                    $"≤ {GoalMs:0} ms",
                    longest <= GoalMs,
                    FormattableString.Invariant($"{r.GetValueOrDefault("song", Song)}: {r.Number("frames"):0} frames over {r.Number("seconds"):0.00} s from the press to the count-in's first step (the count-in began {r.Number("wait"):0.00} s after the press); the longest at {r.Number("longest_at"):0.00} s, its main thread busy {r.Number("longest_cpu_ms"):0.0} ms, collections {r.Number("longest_gc_ms"):0.0} ms; {r.Number("over"):0} frames over {GoalMs:0} ms; the most the game's own work took in one frame {r.Number("busiest_ms"):0.0} ms (collections {r.Number("busiest_gc_ms"):0.0} ms)"));
            }
        }
    }

    private static Dictionary<string, string> Start(BenchOptions options, string data, Dictionary<string, string> env, string way, bool cold, Action<string> say)
    {
        var log = Path.Combine(data, $"frames-{way}-{(cold ? "cold" : "warm")}.log");
        var r = ChildProcess.RunSelf(options, Child, [data, log, way, cold ? "cold" : "warm"], say, env, timeoutSeconds: 240);
        if (!r.ContainsKey("count_in"))
        {
            throw new InvalidOperationException($"the song did not start ({r.GetValueOrDefault("why", "the game ended first")})");
        }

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

    /// <summary>
    /// In the child: the app's start, then free play, the song's card and Play; for Next, that
    /// song auto-played fast to its win and Next pressed; for a week, the opening week's Play and
    /// its first song auto-played fast to its end. A cold start deletes the measured song's audio
    /// from the cache first.
    /// </summary>
    public static int RunChild(string data, string frameLogOrPrepare, string way = "play", string cache = "warm")
    {
        var prepare = frameLogOrPrepare == "prepare";
        using var game = new GameStartup(new AppOptions { DataDirectory = data, IsDataDirectoryGiven = true, ExitAfterSeconds = 200, FrameLogPath = prepare ? null : frameLogOrPrepare });
        var phase = 0;
        var phaseAt = 0.0;
        string? measured = null;
        var exit = game.Run(engine =>
        {
            game.Start(engine);
            engine.FrameUpdated += () =>
            {
                var now = engine.RealTime();
                var inMainScene = PopupLoading.Instance is not { IsActiveAndEnabled: true } && PanelMenu.Instance is not null;
                var conductor = SongGenerate.HasInstance ? SongGenerate.Instance : null;
                void Next()
                {
                    phase++;
                    phaseAt = now;
                }

                void Measure(string song)
                {
                    measured = song;
                    ChildProcess.Result("song", song);
                    if (cache == "cold")
                    {
                        foreach (var file in Directory.EnumerateFiles(Path.Combine(data, "cache", "audio"), song.ToLowerInvariant() + "-*"))
                        {
                            File.Delete(file);
                        }
                    }
                }

                if (now > 120 && phase < 9)
                {
                    ChildProcess.Result("why", $"stuck in step {phase}");
                    engine.QuitRequested = true;
                    return;
                }

                switch (phase)
                {
                    case 0 when prepare && inMainScene:
                        // Songs' audio too goes into the cache, as a player's first plays put it there,
                        // and the week's songs are open, as they are once a player has won them.
                        foreach (var song in WeekTable.Weeks[1].Songs)
                        {
                            PlayerData.Instance.UnlockSong(song);
                            _ = engine.Resources.Load<Beatrova.Platform.Audio.AudioClip>("Sounds/" + song + "/Inst");
                        }

                        PlayerData.Instance.SaveUnlockSong();
                        engine.QuitRequested = true;
                        break;
                    case 0 when inMainScene && PanelMenu.Instance is { IsActiveAndEnabled: true }:
                        Next();
                        break;
                    case 1 when now - phaseAt >= 1 && way == "week":
                        PanelMenu.Instance!.OnOpenStoryMode();
                        Next();
                        break;
                    case 1 when now - phaseAt >= 1:
                        PanelMenu.Instance!.OnOpenFreePlay();
                        Next();
                        break;
                    case 2 when now - phaseAt >= 1 && way == "week":
                        var week = PanelStoryMode.Instance!.m_CurrentWeekData!;
                        Measure(week.songNames[1]);
                        PanelStoryMode.Instance.m_ButtonPlay!.Press();
                        Next();
                        break;
                    case 2 when now - phaseAt >= 1:
                        var card = PanelFreePlay.Instance!.m_UISongs.First(c => c.m_SongName == Song);
                        PanelFreePlay.Instance.OnOpenPanelPreStart(Song, card);
                        Next();
                        break;
                    case 3 when now - phaseAt >= 1 && way == "play":
                        Measure(Song);
                        ChildProcess.Result("press", engine.RealTime());
                        PanelFreePlay.Instance!.m_ButtonPlay!.Press();
                        phase = 8;
                        break;
                    case 3 when now - phaseAt >= 1 && way == "next":
                        PanelFreePlay.Instance!.m_ButtonPlay!.Press();
                        Next();
                        break;
                    case 3 when way == "week":
                        Next();
                        break;
                    case 4 when conductor is { IsStartGame: true }:
                        // The first song plays itself, fast, to its end.
                        conductor.IsActiveAutoPlay = true;
                        engine.Clock.TimeScale = FastSpeed;
                        Next();
                        break;
                    case 5 when conductor is { IsStartGame: true } && conductor.SongTime > conductor.m_SongTime - 3:
                        // Real time again before its end: the end and what follows are measured as a player meets them.
                        engine.Clock.TimeScale = 1;
                        Next();
                        break;
                    case 6 when way == "week" && conductor is { IsStartGame: false }:
                        Measure(conductor.m_WeekData!.songNames[1]);
                        ChildProcess.Result("press", engine.RealTime());
                        phase = 8;
                        break;
                    case 6 when way == "next" && PanelIngame.Instance?.m_PanelWin is { IsActiveAndEnabled: true } win && win.m_ButtonNext?.IsInteractable() == true:
                        Next();
                        break;
                    case 7 when now - phaseAt >= 1:
                        var row = ReadData.Instance.GetSongConfig(conductor!.m_CurrentSongID + 1);
                        Measure(row!.songName);
                        ChildProcess.Result("press", engine.RealTime());
                        PanelIngame.Instance!.m_PanelWin!.m_ButtonNext!.Press();
                        Next();
                        break;
                    case 8 when conductor is { IsStartGame: true } && conductor.m_Song?.songName == measured:
                        ChildProcess.Result("count_in", now);
                        phase = 9;
                        phaseAt = now;
                        break;
                    case 9 when now - phaseAt >= 1.5:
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
