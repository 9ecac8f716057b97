using Beatrova.Content.Music;
using Beatrova.Desktop.Hosting;
using Beatrova.Game.Core;
using Beatrova.Game.SongData;
using Beatrova.Platform.Hosting;

namespace Beatrova.Benchmarks;

/// <summary>
/// A whole story week (its three songs in a row, auto-played) in the desktop host with sound, from
/// cold caches as on a player's first week: the process's peak resident memory, the most resident
/// while a song plays, and how much it grew from one song to the next (taken at the middle of
/// each song, where a song holds what it needs and nothing of its start is left). It plays in real time, as a player hears it;
/// <c>--fast-week</c> runs game time four times as fast for a quick look (memory goes mostly with
/// what is loaded, but the collector sees fewer frames go by).
/// </summary>
public static class WeekFigure
{
    public const string Child = "week";

    public const float FastSpeed = 4f;

    public const double PeakGoalMb = 380;

    public const double MatchGoalMb = 340;

    /// <summary>Growth allowed between the middles of the week's songs: the songs differ a little in length (their tracks' buffers).</summary>
    public const double GrowthGoalMb = 10;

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
        var played = r.Number("songs") == 3;
        var how = $"week {week.Id} ({string.Join(", ", week.Songs)}), {r.Number("songs"):0} songs played from cold caches {(speed == 1f ? "in real time" : $"at {speed:0}× speed")}, sound {(r.Number("device") == 1 ? "on" : "off")}";
        yield return new Figure(
            "peak working set over a story week",
            $"{peak / 1048576:0} MB",
            $"≤ {PeakGoalMb:0} MB",
            peak <= PeakGoalMb * 1048576 && played,
            $"{how}; the most seen (four times a second) at {r.GetValueOrDefault("peak_while", "?")}; resident after each song start {r["after_starts"]} MB");

        var mostInSongs = Numbers(r.GetValueOrDefault("most_in_songs", ""));
        var most = mostInSongs.Count > 0 ? mostInSongs.Max() : double.NaN;
        yield return new Figure(
            "resident memory in a match (the most while a song of the week played)",
            $"{most:0} MB",
            $"≤ {MatchGoalMb:0} MB",
            most <= MatchGoalMb && played,
            $"the most while each song played (count-in to its end): {r.GetValueOrDefault("most_in_songs", "")} MB");

        var middles = Numbers(r.GetValueOrDefault("middles", ""));
        var growth = middles.Count > 1 ? middles.Skip(1).Select((m, i) => m - middles[i]).Max() : double.NaN;
        yield return new Figure(
            "growth of resident memory from one song of the week to the next",
            $"{growth:+0;-0;0} MB",
            $"≤ {GrowthGoalMb:0} MB",
            growth <= GrowthGoalMb && played,
            $"resident at the middle of each song: {r.GetValueOrDefault("middles", "")} MB (managed heap {r.GetValueOrDefault("middle_heaps", "")} MB)");
    }

    private static List<double> Numbers(string list) =>
        [.. list.Split(" / ", StringSplitOptions.RemoveEmptyEntries).Select(v => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture))];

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

        var songs = 0;
        var hasDevice = false;
        var afterStarts = new List<string>();
        var mostInSongs = new List<long>();
        var middles = new List<long>();
        var middleHeaps = new List<long>();
        var middleTaken = false;
        long mostSeen = 0;
        var mostSeenWhile = "";
        var exit = host.Run(engine =>
        {
            hasDevice = engine.Audio.IsDeviceAvailable;
            var conductor = MatchSession.Build(new MusicClips(content.AudioCache));
            var started = false;
            var wasPlaying = false;
            engine.FrameUpdated += () =>
            {
                if (engine.Clock.FrameCount < 2)
                {
                    return;
                }

                if (!started)
                {
                    // The week's first song; a won song leads on to the next by itself, as for a player.
                    started = true;
                    var week = ReadData.Instance.GetStoryWeekDatas().First(w => w.id == weekId);
                    engine.QuitRequested = !conductor.InitGame(week, SongMode.CRAZY);
                    return;
                }

                var playing = conductor.IsStartGame;
                if (engine.Clock.FrameCount % 15 == 0)
                {
                    // Where the peak comes: a song being got ready, its count-in, or its play.
                    var now = ProcessMemory.Resident() / 1048576;
                    if (now > mostSeen)
                    {
                        mostSeen = now;
                        var phase = conductor.IsLoadingSong ? "getting it ready" : !playing ? "after it" : conductor.IsStartCountTime ? FormattableString.Invariant($"{conductor.SongTime:0} s into it") : "its count-in";
                        mostSeenWhile = FormattableString.Invariant($"song {Math.Max(1, songs + (conductor.IsLoadingSong ? 1 : 0))}, {phase}");
                    }
                }

                if (playing && !wasPlaying)
                {
                    songs++;
                    engine.Clock.TimeScale = speed;
                    mostInSongs.Add(0);
                    middleTaken = false;
                    var info = GC.GetGCMemoryInfo();
                    afterStarts.Add(FormattableString.Invariant($"{ProcessMemory.Resident() / 1048576} (managed heap {info.HeapSizeBytes / 1048576}, committed {info.TotalCommittedBytes / 1048576})"));
                }

                wasPlaying = playing;
                if (playing)
                {
                    // Twice a second while the song plays: the most resident, and once at its middle.
                    if (conductor.IsStartCountTime && engine.Clock.FrameCount % 30 == 0)
                    {
                        var resident = ProcessMemory.Resident() / 1048576;
                        mostInSongs[^1] = Math.Max(mostInSongs[^1], resident);
                        if (!middleTaken && conductor.SongTime >= conductor.m_SongTime / 2)
                        {
                            middleTaken = true;
                            middles.Add(resident);
                            middleHeaps.Add(GC.GetGCMemoryInfo().HeapSizeBytes / 1048576);
                        }
                    }

                    return;
                }

                // Neither a song nor the next one getting ready: the week is won, lost or could not go on.
                if (!conductor.IsLoadingSong)
                {
                    engine.QuitRequested = true;
                }
            };
        });

        ChildProcess.Result("peak", ProcessMemory.Peak());
        ChildProcess.Result("songs", songs);
        ChildProcess.Result("device", hasDevice ? 1 : 0);
        ChildProcess.Result("after_starts", string.Join(" / ", afterStarts));
        ChildProcess.Result("most_in_songs", string.Join(" / ", mostInSongs));
        ChildProcess.Result("middles", string.Join(" / ", middles));
        ChildProcess.Result("middle_heaps", string.Join(" / ", middleHeaps));
        ChildProcess.Result("peak_while", mostSeenWhile.Length > 0 ? mostSeenWhile : "before the first song");
        return exit;
    }
}
