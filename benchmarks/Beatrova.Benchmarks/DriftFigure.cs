/*
 * Measures how far the song clock moves away from the audio device while one whole chart plays.
 * Run, in the parent, starts an X display and a PulseAudio server, launches the child with both in
 * its environment, and turns the reported numbers into two figures. RunChild plays the song in the
 * desktop host, samples three clocks once per frame, and works out the statistics only after the
 * host has stopped.
 */
using Beatrova.Content.Music;
using Beatrova.Desktop.Hosting;
using Beatrova.Game.Core;
using Beatrova.Platform.Hosting;

namespace Beatrova.Benchmarks;

/// <summary>
/// The song clock (the conductor's summed frame times) against the audio device's playing
/// position over a whole song, in the desktop host at its usual 60 frames a second, playing
/// through PulseAudio's null sink.
/// </summary>
public static class DriftFigure
{
    public const string Child = "drift";

    /// <summary>Seconds of samples averaged at each end: the device position moves in steps of a period.</summary>
    public const double Window = 3;

    public static IEnumerable<Figure> Run(BenchContent content, BenchOptions options, Action<string> say)
    {
        using var x = XServer.Ensure(options.Display, say);
        using var pulse = PulseServer.Start("/tmp/xdg-run-bench", say);
        var env = new Dictionary<string, string> { ["DISPLAY"] = x.Display, ["XDG_RUNTIME_DIR"] = pulse.RuntimeDir };
        var song = content.DensestCrazySong();
        var r = ChildProcess.RunSelf(options, Child, [song], say, env, timeoutSeconds: 900);
        // Checked before any other key, because a child without enough samples reports nothing but
        // "device".
        if (r.Number("device") == 0)
        {
            yield return Figure.Failed("drift between song clock and audio device", "≤ 5 ms at the end", "the game found no audio device");
            yield break;
        }

        var drift = r.Number("drift");
        var step = r.Number("max_step");
        var frame = r.Number("frame");
        yield return new Figure(
            "drift of the song clock from the audio device over a whole song",
            $"{drift * 1e3:0.0} ms",
            "≤ 5 ms at the end",
            Math.Abs(drift) <= 0.005,
            $"{song}, {r.Number("seconds"):0.0} s of audio: song clock minus device position {r.Number("start_offset") * 1e3:0.0} ms after the start, {r.Number("end_offset") * 1e3:0.0} ms at the end ({Window:0} s means); device against wall clock {r.Number("device_ppm"):0} ppm");
        // Two conditions apply: the largest deviation stays under one 60 Hz frame (16.67 ms), and
        // the clock never decreases between samples.
        yield return new Figure(
            "largest step of the song clock against the wall clock in one frame",
            $"{step * 1e3:0.00} ms",
            "< one frame, never backwards",
            step < frame && r.Number("backwards") == 0,
            $"frame {frame * 1e3:0.00} ms; backward steps {r.Number("backwards"):0}");
    }

    public static int RunChild(BenchOptions options, string song)
    {
        var content = new BenchContent(options.DataFolder);
        var store = content.CreateStore();
        var host = new DesktopHost(new DesktopHostOptions
        {
            DataDirectory = Path.Combine(options.DataFolder, "drift"),
            ExitAfterSeconds = 900,
            ConfigureEngine = o => BenchContent.WithResources(o, store),
        });

        // Parallel lists: index i is the same frame in all three, so they must be appended
        // together. 20000 entries hold about 333 s at 60 frames a second before they grow.
        var wall = new List<double>(20000);
        var clock = new List<double>(20000);
        var device = new List<double>(20000);
        MatchSession? session = null;
        var hasDevice = false;
        var exit = host.Run(engine =>
        {
            hasDevice = engine.Audio.IsDeviceAvailable;
            var conductor = MatchSession.Build(new MusicClips(content.AudioCache));
            engine.FrameUpdated += () =>
            {
                if (session is null)
                {
                    // The session starts from inside the frame callback once two frames have been
                    // counted; later calls then take the sampling path.
                    if (engine.Clock.FrameCount >= 2)
                    {
                        session = MatchSession.Start(engine, conductor, song, SongMode.CRAZY);
                    }

                    return;
                }

                if (!session.IsPlaying)
                {
                    // The end of the song ends the host's loop, which lets Run return and the
                    // evaluation begin.
                    engine.QuitRequested = true;
                    return;
                }

                var inst = conductor.m_AudioInst!;
                // Samples count only while the song clock runs and the instance plays, which
                // leaves out the lead-in and the tail, where the two can't be compared.
                if (conductor.IsStartCountTime && inst.IsPlaying)
                {
                    wall.Add(BenchClock.Seconds());
                    clock.Add(conductor.m_PlayTime);
                    device.Add(inst.TimeAsDouble);
                }
            };
        });

        ChildProcess.Result("device", hasDevice ? 1 : 0);
        // Too few samples for the windows below; "device" has already been printed, so the parent
        // can still tell a missing device apart.
        if (wall.Count < 100)
        {
            return 1;
        }

        var n = wall.Count;
        var t0 = wall[0];
        var t1 = wall[n - 1];
        // Averages f over the samples whose wall time since the first lies in [from, to); an empty
        // window gives 0 rather than a division by zero.
        double Mean(Func<int, double> f, double from, double to)
        {
            double sum = 0;
            var count = 0;
            for (var i = 0; i < n; i++)
            {
                var t = wall[i] - t0;
                if (t >= from && t < to)
                {
                    sum += f(i);
                    count++;
                }
            }

            return sum / Math.Max(count, 1);
        }

        var length = t1 - t0;
        // Half a second is skipped at each end. For 120 s of samples the windows are 0.5 to 3.5 s
        // and 116.5 to 119.5 s.
        var start = Mean(i => clock[i] - device[i], 0.5, 0.5 + Window);
        var end = Mean(i => clock[i] - device[i], length - Window - 0.5, length - 0.5);
        var maxStep = 0.0;
        var backwards = 0;
        for (var i = 1; i < n; i++)
        {
            var d = clock[i] - clock[i - 1];
            backwards += d < 0 ? 1 : 0;
            // Compares the clock's advance with real time, so a late frame alone is no error: 20
            // ms of clock over 17 ms of wall time counts as 3 ms.
            maxStep = Math.Max(maxStep, Math.Abs(d - (wall[i] - wall[i - 1])));
        }

        // Slope between the two window means: device seconds per wall second. A rate of 1.00002 is
        // reported as 20 ppm.
        var deviceRate = (Mean(i => device[i], length - Window - 0.5, length - 0.5) - Mean(i => device[i], 0.5, 0.5 + Window)) /
                         (Mean(i => wall[i] - t0, length - Window - 0.5, length - 0.5) - Mean(i => wall[i] - t0, 0.5, 0.5 + Window));
        ChildProcess.Result("seconds", device[n - 1]);
        ChildProcess.Result("start_offset", start);
        ChildProcess.Result("end_offset", end);
        // Subtracting the starting offset removes constant latency: 12 ms at the start and 14 ms
        // at the end is 2 ms of drift.
        ChildProcess.Result("drift", end - start);
        ChildProcess.Result("max_step", maxStep);
        ChildProcess.Result("backwards", backwards);
        ChildProcess.Result("frame", 1.0 / 60);
        ChildProcess.Result("device_ppm", (deviceRate - 1) * 1e6);
        return exit;
    }
}
