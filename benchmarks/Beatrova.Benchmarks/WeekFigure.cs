using Beatrova.Content.Music;
using Beatrova.Desktop.Hosting;
using Beatrova.Game.Core;
using Beatrova.Game.SongData;
using Beatrova.Platform.Hosting;

namespace Beatrova.Benchmarks;

/// <summary>
/// A whole story week (its three songs in a row, auto-played) in the desktop host with sound, from
/// cold caches as on a player's first week: the process's peak resident memory, and how much
/// it grew from one song to the next. It plays in real time, as a player hears it;
/// <c>--fast-week</c> runs game time four times as fast for a quick look (memory goes mostly with
/// what is loaded, but the collector sees fewer frames go by).
/// </summary>
public static class WeekFigure
{
    public const string Child = "week";

    public const float FastSpeed = 4f;

    public static IEnumerable<Figure> Run(BenchContent content, BenchOptions options, Action<string> say)
    {
        using var x = XServer.Ensure(options.Display, say);
        using var pulse = PulseServer.Start(say);
        var env = new Dictionary<string, string>(pulse.Environment) { ["DISPLAY"] = x.Display };
        var speed = options.FastWeek ? FastSpeed : 1f;

        // The week whose songs are longest together.
        var week = WeekTable.Weeks.Where(w => w.Songs.Length == 3)
            .OrderByDescending(w => w.Songs.Sum(s => SongComposer.Compose(content.Songs.Get(s)).TotalFrames)).First();
        var cold = Path.Combine(options.DataFolder, "week-cold");
        if (Directory.Exists(cold) && Environment.GetEnvironmentVariable("BEATROVA_BENCH_WARM_WEEK") != "1")
        {
            Directory.Delete(cold, recursive: true);
        }

        var r = ChildProcess.RunSelf(options, Child, [week.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), cold, speed.ToString(System.Globalization.CultureInfo.InvariantCulture)], say, env, timeoutSeconds: 1200);
        var peak = r.Number("peak");
        yield return new Figure(
            "peak working set over a story week",
            $"{peak / 1048576:0} MB",
            "≤ 400 MB",
            peak <= 400 * 1048576.0 && r.Number("songs") == 3,
            $"week {week.Id} ({string.Join(", ", week.Songs)}), {r.Number("songs"):0} songs played from cold caches {(speed == 1f ? "in real time" : $"at {speed:0}× speed")}, sound {(r.Number("device") == 1 ? "on" : "off")}; resident after each song start {r["after_starts"]} MB");
    }

    public static int RunChild(int weekId, string dataFolder, float speed)
    {
        var content = new BenchContent(dataFolder);
        var store = content.CreateStore();
        var host = new DesktopHost(new DesktopHostOptions
        {
            DataDirectory = dataFolder,
            ExitAfterSeconds = 1100,
            ConfigureEngine = o => BenchContent.WithResources(o, store),
        });

        var song = -1;
        var hasDevice = false;
        var afterStarts = new List<string>();
        var exit = host.Run(engine =>
        {
            hasDevice = engine.Audio.IsDeviceAvailable;
            var conductor = MatchSession.Build(new MusicClips(content.AudioCache));
            WeekData? week = null;
            engine.FrameUpdated += () =>
            {
                if (engine.Clock.FrameCount < 2 || conductor.IsStartGame)
                {
                    return;
                }

                week ??= ReadData.Instance.GetStoryWeekDatas().First(w => w.id == weekId);
                song++;
                if (song >= week.SongCount)
                {
                    engine.QuitRequested = true;
                    return;
                }

                // The next song of the week, as the outcome of a won song leads there.
                var started = song == 0 ? conductor.InitGame(week, SongMode.CRAZY) : StartNext(conductor, song);
                engine.Clock.TimeScale = speed;
                var info = GC.GetGCMemoryInfo();
                afterStarts.Add(FormattableString.Invariant($"{ProcessMemory.Resident() / 1048576} (managed heap {info.HeapSizeBytes / 1048576}, committed {info.TotalCommittedBytes / 1048576})"));
                if (!started)
                {
                    engine.QuitRequested = true;
                }
            };
        });

        ChildProcess.Result("peak", ProcessMemory.Peak());
        ChildProcess.Result("songs", Math.Min(song, 3));
        ChildProcess.Result("device", hasDevice ? 1 : 0);
        ChildProcess.Result("after_starts", string.Join(" / ", afterStarts));
        return exit;
    }

    private static bool StartNext(Game.SongPlay.SongGenerate conductor, int index)
    {
        conductor.m_CurrentWeekSongID = index;
        return conductor.InitWeekSong();
    }
}
