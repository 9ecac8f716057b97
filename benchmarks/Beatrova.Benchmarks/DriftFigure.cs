using System.Globalization;
using Beatrova.Content.Music;
using Beatrova.Desktop.Hosting;
using Beatrova.Game.Core;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Hosting;

namespace Beatrova.Benchmarks;

/// <summary>
/// The song clock against what the sound server really played, over a whole song: the game (in
/// the desktop host at its usual 60 frames a second) plays through PulseAudio's null sink while
/// the sink's monitor is recorded. At moments near the start and near the end, the song's own
/// audio is found in the recording by correlation, which says when that point of the song was
/// heard; the song clock at that moment, less the point's place in the song, is the clock's lead.
/// The drift is how much that lead changed from the start to the end.
/// </summary>
public static class DriftFigure
{
    public const string Child = "drift";

    public const double Goal = 0.005;

    /// <summary>Seconds of song matched at each moment.</summary>
    private const double MatchSeconds = 0.5;

    /// <summary>How far the heard audio may lie from where the clock says, either way.</summary>
    private const double SearchSeconds = 0.3;

    public static IEnumerable<Figure> Run(BenchContent content, BenchOptions options, Action<string> say)
    {
        using var x = XServer.Ensure(options.Display, say);
        using var pulse = PulseServer.Start(say);
        var env = new Dictionary<string, string>(pulse.Environment) { ["DISPLAY"] = x.Display };
        var song = content.DensestCrazySong();
        var clockFile = Path.Combine(options.DataFolder, "drift-clock.txt");
        using var recording = MonitorRecording.Start(pulse);
        var r = ChildProcess.RunSelf(options, Child, [song, clockFile], say, env, timeoutSeconds: 900);
        recording.Stop();
        if (r.Number("device") == 0)
        {
            yield return Figure.Failed("drift of the song clock from the audio the sound server played", $"≤ {Goal * 1e3:0} ms", "the game found no audio device");
            yield break;
        }

        var clock = ReadClock(clockFile);
        var store = content.CreateStore();
        var inst = store.Load<AudioClip>("Sounds/" + song + "/Inst") ?? throw new InvalidOperationException("No instrumental for " + song);
        var voices = store.Load<AudioClip>("Sounds/" + song + "/Voices");
        var reference = Mix(inst, voices);
        var length = clock[^1].Clock;
        say($"recorded {recording.Samples.Length / (double)PulseServer.Rate:0.0} s of the sink's monitor in {recording.BlockCount} blocks; sink against the shared clock {((recording.Timing.FrameSeconds * PulseServer.Rate) - 1) * 1e6:0} ppm");

        var start = Leads(recording, reference, clock, Enumerable.Range(0, 10).Select(i => 4.0 + i), say);
        var end = Leads(recording, reference, clock, Enumerable.Range(0, 10).Select(i => length - 14.0 + i), say);
        if (start.Count < 5 || end.Count < 5)
        {
            yield return Figure.Failed("drift of the song clock from the audio the sound server played", $"≤ {Goal * 1e3:0} ms", $"the song was found in the recording at only {start.Count} moments near the start and {end.Count} near the end");
            yield break;
        }

        var leadStart = start.Average();
        var leadEnd = end.Average();
        var drift = leadEnd - leadStart;
        static string Ms(double s) => (s * 1e3).ToString("0.0", CultureInfo.InvariantCulture);
        yield return new Figure(
            "drift of the song clock from the audio the sound server played, over a whole song",
            $"{Ms(drift)} ms",
            $"≤ {Goal * 1e3:0} ms",
            Math.Abs(drift) <= Goal,
            $"{song}, {length:0.0} s: the clock led what was heard by {Ms(leadStart)} ms near the start ({start.Count} moments, {Ms(start.Min())} to {Ms(start.Max())}) and {Ms(leadEnd)} ms near the end ({end.Count} moments, {Ms(end.Min())} to {Ms(end.Max())}), recording latency included; against the playing position it follows: {Ms(r.Number("follow_drift"))} ms");

        var step = r.Number("max_step");
        var frame = r.Number("frame");
        yield return new Figure(
            "largest step of the song clock against the wall clock in one frame",
            $"{step * 1e3:0.00} ms",
            "< one frame, never backwards",
            step < frame && r.Number("backwards") == 0,
            $"frame {frame * 1e3:0.00} ms; backward steps {r.Number("backwards"):0}");
    }

    /// <summary>The clock's lead over what was heard, at each song time that could be found in the recording.</summary>
    private static List<double> Leads(MonitorRecording recording, short[] reference, List<(double Stamp, double Clock)> clock, IEnumerable<double> songTimes, Action<string> say)
    {
        var leads = new List<double>();
        var rate = PulseServer.Rate;
        foreach (var s in songTimes)
        {
            if (ClockTime(clock, s) is not { } when)
            {
                continue;
            }

            var guess = (int)Math.Round(recording.FrameAt(when));
            var found = AudioMatch.Find(recording.Samples, reference, (int)Math.Round(s * rate), (int)(MatchSeconds * rate), guess, (int)(SearchSeconds * rate));
            if (found is not { Correlation: > 0.6 } f)
            {
                say($"  {s:0.0} s of the song not found in the recording (correlation {found?.Correlation:0.00})");
                continue;
            }

            var heard = recording.TimeOf(f.Frame);
            var lead = ClockAt(clock, heard) - s;
            leads.Add(lead);
        }

        return leads;
    }

    /// <summary>When the clock passed <paramref name="songTime"/>, on the shared monotonic clock.</summary>
    private static double? ClockTime(List<(double Stamp, double Clock)> clock, double songTime)
    {
        for (var i = 1; i < clock.Count; i++)
        {
            if (clock[i].Clock >= songTime && clock[i - 1].Clock < songTime)
            {
                var (t0, c0) = clock[i - 1];
                var (t1, c1) = clock[i];
                return t0 + ((songTime - c0) / (c1 - c0) * (t1 - t0));
            }
        }

        return null;
    }

    /// <summary>The clock's value at a moment, between the frames that showed it.</summary>
    private static double ClockAt(List<(double Stamp, double Clock)> clock, double stamp)
    {
        var i = clock.FindIndex(p => p.Stamp >= stamp);
        if (i <= 0)
        {
            return i == 0 ? clock[0].Clock : clock[^1].Clock;
        }

        var (t0, c0) = clock[i - 1];
        var (t1, c1) = clock[i];
        return c0 + ((stamp - t0) / (t1 - t0) * (c1 - c0));
    }

    private static short[] Mix(AudioClip inst, AudioClip? voices)
    {
        var mono = new short[inst.SampleFrames];
        var a = inst.Samples;
        for (var i = 0; i < mono.Length; i++)
        {
            var sum = inst.Channels == 2 ? (a[2 * i] + a[(2 * i) + 1]) / 2 : a[i];
            if (voices is not null && i < voices.SampleFrames)
            {
                var v = voices.Samples;
                sum += voices.Channels == 2 ? (v[2 * i] + v[(2 * i) + 1]) / 2 : v[i];
            }

            mono[i] = (short)Math.Clamp(sum / 2, short.MinValue, short.MaxValue);
        }

        return mono;
    }

    private static List<(double Stamp, double Clock)> ReadClock(string path)
    {
        var list = new List<(double, double)>();
        foreach (var line in File.ReadLines(path))
        {
            var p = line.Split(' ');
            list.Add((double.Parse(p[0], CultureInfo.InvariantCulture), double.Parse(p[1], CultureInfo.InvariantCulture)));
        }

        return list;
    }

    /// <summary>In the child: the song played in the desktop host, its clock written frame by frame on the shared monotonic clock.</summary>
    public static int RunChild(BenchOptions options, string song, string clockFile)
    {
        var content = new BenchContent(options.DataFolder);
        var store = content.CreateStore();
        var host = new DesktopHost(new DesktopHostOptions
        {
            DataDirectory = Path.Combine(options.DataFolder, "drift"),
            ExitAfterSeconds = 900,
            ConfigureEngine = o => BenchContent.WithResources(o, store),
        });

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
                    if (engine.Clock.FrameCount >= 2)
                    {
                        session = MatchSession.Start(engine, conductor, song, SongMode.CRAZY);
                    }

                    return;
                }

                if (!session.IsPlaying)
                {
                    engine.QuitRequested = true;
                    return;
                }

                var inst = conductor.m_AudioInst!;
                if (conductor.IsStartCountTime && inst.IsPlaying)
                {
                    wall.Add(BenchClock.MonotonicSeconds());
                    clock.Add(conductor.m_PlayTime);
                    device.Add(inst.TimeAsDouble);
                }
            };
        });

        ChildProcess.Result("device", hasDevice ? 1 : 0);
        if (wall.Count < 100)
        {
            return 1;
        }

        using (var w = new StreamWriter(clockFile))
        {
            for (var i = 0; i < wall.Count; i++)
            {
                w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{wall[i]:R} {clock[i]:R}"));
            }
        }

        var n = wall.Count;
        var maxStep = 0.0;
        var backwards = 0;
        for (var i = 1; i < n; i++)
        {
            var d = clock[i] - clock[i - 1];
            backwards += d < 0 ? 1 : 0;
            maxStep = Math.Max(maxStep, Math.Abs(d - (wall[i] - wall[i - 1])));
        }

        // The old measure, kept beside the new: the clock against the playing position it is steered to.
        double Mean(int from, int to)
        {
            double sum = 0;
            for (var i = from; i < to; i++)
            {
                sum += clock[i] - device[i];
            }

            return sum / Math.Max(1, to - from);
        }

        var ends = Math.Min(180, n / 4);
        ChildProcess.Result("follow_drift", Mean(n - ends - 30, n - 30) - Mean(30, 30 + ends));
        ChildProcess.Result("max_step", maxStep);
        ChildProcess.Result("backwards", backwards);
        ChildProcess.Result("frame", 1.0 / 60);
        return exit;
    }
}
