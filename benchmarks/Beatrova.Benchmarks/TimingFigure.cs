/*
 * Plays whole matches frame by frame on a virtual clock and turns what it observes into figures,
 * each with a goal and a verdict. Run plays one song twice through PlayWithPresses, first on an
 * exact device clock, then on one that steps and drifts, and PressFigures reads the Played that
 * comes back. StallingDevice is the yardstick: the audio backend gets its reported time, while
 * presses and note heights are checked against its true time. The first Played stays in s_last for
 * CountInAndCostFigures, which therefore has to run after a PressFigures. The figures are yielded
 * lazily, so matches are played while the caller enumerates.
 */
using Beatrova.Content.Music;
using Beatrova.Game.Core;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Device;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Input;

namespace Beatrova.Benchmarks;

/// <summary>
/// How exactly the match keeps time, headless, on uneven frames (7–33 ms, 3 % hitches of 50 ms):
/// the densest CRAZY chart pressed at known true times (uniform ±40 ms around every player note),
/// with one 0.6 s stall of the sound device and one 0.6 s stall of the game's own loop; every
/// flying note's height against the height the device's position gives; the count-in against
/// the audio start over 40 runs; and the match's allocations and logic time on those frames.
/// </summary>
public static class TimingFigure
{
    /// <summary>
    /// Half the width of the spread: a press falls anywhere from 40 ms before its note to 40 ms
    /// after it.
    /// </summary>
    public const double JitterSeconds = 0.040;
    /// <summary>
    /// Shared by both stalls: the device's clock stands still for this long, and later a single
    /// frame of the game lasts this long.
    /// </summary>
    public const double StallSeconds = 0.6;
    public const int CountInRuns = 40;

    /// <summary>
    /// Read once, when the type is initialised. Tracing builds strings and calls say, so it is kept
    /// off unless asked for.
    /// </summary>
    private static readonly bool Trace = Environment.GetEnvironmentVariable("BEATROVA_BENCH_TRACE") == "1";

    /// <summary>
    /// Indexed by lane number, so the order has to agree with the integer value of the note
    /// positions that PlannedPresses stores as Lane.
    /// </summary>
    private static readonly Key[] s_laneKeys = [Key.Left, Key.Down, Key.Up, Key.Right];

    /// <summary>A real device reports its position in steps of its mixing period and runs a little off the system clock.</summary>
    public const double SteppedReportSeconds = 0.010;
    /// <summary>
    /// A fraction, not seconds: at 300e-6 the device gains 30 ms over 100 s of real time. The label
    /// multiplies it by 1e6 and so shows +300 ppm.
    /// </summary>
    public const double SteppedRateError = 300e-6;

    public static IEnumerable<Figure> Run(BenchContent content, Action<string> say)
    {
        // Both devices and the count-ins use this one song, so their figures can be compared.
        var songName = content.DensestCrazySong();
        foreach (var figure in PressFigures(content, songName, new StallingDevice(0, 0), "", say))
        {
            yield return figure;
        }

        var stepped = $", device in {SteppedReportSeconds * 1000:0} ms steps {SteppedRateError * 1e6:+0} ppm";
        foreach (var figure in PressFigures(content, songName, new StallingDevice(SteppedReportSeconds, SteppedRateError), stepped, say))
        {
            yield return figure;
        }

        foreach (var figure in CountInAndCostFigures(content, songName))
        {
            yield return figure;
        }
    }

    /// <summary>
    /// An empty label marks the exact device: it selects the strict height figure, over all
    /// samples, and then ends. With a label, the height goal applies to calm samples only, and the
    /// error near the stalls is just told in the detail.
    /// </summary>
    private static IEnumerable<Figure> PressFigures(BenchContent content, string songName, StallingDevice device, string label, Action<string> say)
    {
        var played = PlayWithPresses(content, songName, device, say);
        // Only the first match played is kept; the stepped run that follows leaves it alone.
        s_last ??= played;
        var errors = played.PressErrorsMs.Select(Math.Abs).ToList();
        var median = Stats.Median(errors);
        var p99 = Stats.Percentile(errors, 0.99);
        // Max throws on an empty list of doubles, so a run without judged presses puts NaN in the
        // detail instead of ending the benchmark.
        var detail = $"{errors.Count} presses ({played.OnNote} on their notes, {played.WrongNote} on another), largest {errors.DefaultIfEmpty(double.NaN).Max():0.000} ms; device stalled {StallSeconds} s at {played.DeviceStallAt:0.0} s, game stalled {StallSeconds} s at {played.GameStallAt:0.0} s";
        yield return new Figure($"press judged minus true time, median |error| (headless{label})", $"{median:0.000} ms", "≤ 0.5 ms", errors.Count > 0 && median <= 0.5, detail);
        yield return new Figure($"press judged minus true time, 99th percentile |error| (headless{label})", $"{p99:0.000} ms", "≤ 2 ms", errors.Count > 0 && p99 <= 2);
        if (label.Length == 0)
        {
            // The error starts at 0 and only grows, so without the check on HeightSamples a run
            // that measured no note would pass.
            yield return new Figure(
                "note height against the device position, largest error (headless)",
                $"{played.HeightErrorMs:0.0000} ms of travel",
                "≤ 1 ms",
                played.HeightSamples > 0 && played.HeightErrorMs <= 1,
                $"{played.HeightSamples} note heights over {played.Frames} frames of {songName} CRAZY, the stalls included");
            yield break;
        }

        // A stalled device that reports in steps is told from one between steps only once its report is overdue.
        yield return new Figure(
            $"note height against the device position, largest error 2 s or more from a stall (headless{label})",
            $"{played.HeightErrorCalmMs:0.0000} ms of travel",
            "≤ 1 ms",
            played.HeightSamples > 0 && played.HeightErrorCalmMs <= 1,
            $"{played.HeightSamples} note heights over {played.Frames} frames; within 2 s of a stall up to {played.HeightErrorMs:0.00} ms");
    }

    // The first (exact device's) run: its allocations and logic time are the ones reported.
    private static Played? s_last;

    private static IEnumerable<Figure> CountInAndCostFigures(BenchContent content, string songName)
    {
        var (early, latestMs) = CountIns(content, songName);
        yield return new Figure(
            $"lanes on at or before the audio start, CRAZY, {CountInRuns} runs (headless)",
            $"{early} of {CountInRuns}",
            $"{CountInRuns} of {CountInRuns}",
            early == CountInRuns,
            $"latest lanes-on against the audio start {latestMs:+0.0;-0.0;0} ms (frame times)");

        // Not null here because Run has already enumerated PressFigures to its end.
        var played = s_last!;
        var bytes = played.FrameBytes;
        var total = bytes.Sum();
        // The sum of an empty list is 0, which would meet the goal, so at least one measured frame
        // is required as well.
        yield return new Figure(
            "managed bytes per frame, pressed match after 2 s (headless, uneven frames)",
            $"{(bytes.Count == 0 ? double.NaN : total / (double)bytes.Count):0.##} B/frame",
            "0",
            bytes.Count > 0 && total == 0,
            $"{total} B over {bytes.Count} frames, {bytes.Count(b => b > 0)} frames allocated");
        var logicMedian = Stats.Median(played.LogicSeconds);
        var logicP99 = Stats.Percentile(played.LogicSeconds, 0.99);
        // The goal is 1 % of a 60 Hz frame: 0.01 / 60 s is about 167 µs. The 99th percentile below
        // is allowed 5 %, about 833 µs.
        yield return new Figure(
            "game logic time per frame, median (headless, uneven frames)",
            $"{logicMedian * 1e6:0.0} µs",
            "≤ 167 µs (1 % of 60 Hz)",
            logicMedian <= 0.01 / 60,
            $"over {played.LogicSeconds.Count} frames; max {played.LogicSeconds.DefaultIfEmpty(0).Max() * 1e6:0} µs");
        yield return new Figure(
            "game logic time per frame, 99th percentile (headless, uneven frames)",
            $"{logicP99 * 1e6:0.0} µs",
            "≤ 833 µs (5 % of 60 Hz)",
            logicP99 <= 0.05 / 60);
    }

    /// <summary>
    /// Plays one match to its end, feeding timed key events before each frame and measuring after
    /// it. The seed is fixed and each frame draws its length before any stall replaces it, so both
    /// devices meet the same presses and the same sequence of drawn frame lengths.
    /// </summary>
    private static Played PlayWithPresses(BenchContent content, string songName, StallingDevice device, Action<string> say)
    {
        // The audio clock needs the host's time, but the host is still being constructed when the
        // lambda is made. The variable is filled straight afterwards, and the clock must not be
        // read before that.
        TestHost? hostRef = null;
        var store = content.CreateStore();
        using var host = new TestHost(1f / 60f, o => o with { Resources = store, Audio = new VirtualAudioBackend(() => device.Reported(hostRef!.Now)) });
        hostRef = host;
        // Wrapped so that the time spent filling the draw list can be subtracted from each frame's
        // time, which leaves the logic.
        var timed = new TimedSceneRenderer(host.Engine.SceneRenderer!);
        host.Engine.SceneRenderer = timed;
        var conductor = MatchSession.Build(new MusicClips(content.AudioCache));
        conductor.IsActiveAutoPlay = false;
        host.Step();
        var session = MatchSession.Start(host.Engine, conductor, songName, SongMode.CRAZY);
        var inst = conductor.m_AudioInst!;
        var random = new SeededRandom(0x7131_0D5E);
        var presses = PlannedPresses(session.Song, random);
        // One queue per lane, holding presses sent to the input and not yet judged. Presses are
        // queued in time order, so the oldest in a lane belongs to that lane's next key judgement.
        var pending = new Queue<Planned>[4];
        for (var i = 0; i < 4; i++)
        {
            pending[i] = new Queue<Planned>();
        }

        var played = new Played();
        conductor.m_Judgements.Judged += j =>
        {
            // Other sides and other sources have no planned press to compare with. The count check
            // keeps Dequeue from throwing on an empty queue.
            if (j.Side != NoteType.PLAYER || j.Source != PressSource.KEY || pending[(int)j.Lane].Count == 0)
            {
                return;
            }

            var press = pending[(int)j.Lane].Dequeue();
            // In milliseconds, positive when judged late: a press planned at 12.480 s and judged
            // at 12.481 s gives +1. PressFigures takes the absolute value.
            played.PressErrorsMs.Add((j.SongTime - press.SongTime) * 1000);
            if (Trace && Math.Abs(j.SongTime - press.SongTime) > 0.002)
            {
                say($"press on lane {j.Lane} at {press.SongTime:0.0000} (note {press.NoteTime:0.000}) judged at {j.SongTime:0.0000} {j.Judgement} on note {j.NoteTime:0.000}");
            }
            if (j.IsPressOnNote)
            {
                // Jitter can carry a press closer to a neighbouring note in its lane, so the
                // judged note is compared with the planned one. The tolerance absorbs rounding
                // between the two ways the time is computed.
                if (Math.Abs(j.NoteTime - press.NoteTime) < 1e-6)
                {
                    played.OnNote++;
                }
                else
                {
                    played.WrongNote++;
                }
            }
        };

        say($"timing: {songName} CRAZY, {session.SongSeconds:0.0} s of song, {presses.Count} presses at their notes' times ±{JitterSeconds * 1000:0} ms, frames 7–33 ms with 3 % of 50 ms");
        var events = new List<(Key Key, bool Down, double At)>();
        var next = 0;
        var startedAt = host.Now;
        var deviceStallDone = false;
        var gameStallDone = false;
        // Infinitely far from any real time, so frames before the game's stall count as calm.
        var gameStallEnd = double.NegativeInfinity;
        var measuring = false;
        // Distance per second of note travel; MeasureHeights uses it to place notes and to turn a
        // height error back into time.
        var speed = conductor.m_StartDistance / SongGenerate.GetDelayTime(SongMode.CRAZY);
        // The extra 30 s bound the loop should the match not end by itself.
        while (session.IsPlaying && host.Now - startedAt < session.SongSeconds + 30)
        {
            // Where the voice started on the device's clock: the true position is the device's true time since.
            var voiceStart = device.Reported(host.Now) - inst.TimeAsDouble;
            // NaN until the count starts. Comparisons with NaN are false, so neither stall can
            // begin before then.
            var songNow = conductor.IsStartCountTime ? inst.TimeAsDouble : double.NaN;
            // Once, past 40 % of the song. It is set before this frame's presses are scheduled, so
            // RealAt already moves the later ones behind the pause.
            if (!deviceStallDone && songNow > 0.4 * session.SongSeconds)
            {
                deviceStallDone = true;
                device.StallFrom(host.Now, StallSeconds);
                played.DeviceStallAt = songNow;
            }

            var dt = random.Value < 0.03 ? 0.05 : random.Range(0.007f, 0.033f);
            // Once, past 70 % of the song: the game's stall is one frame of 0.6 s in place of the
            // drawn length. It must come before frameEnd is computed, so that the presses falling
            // inside it are all delivered with their own times.
            if (!gameStallDone && songNow > 0.7 * session.SongSeconds)
            {
                gameStallDone = true;
                dt = StallSeconds;
                played.GameStallAt = songNow;
                gameStallEnd = host.Now + dt;
            }

            var frameEnd = host.Now + dt;

            // Each press at the real moment the device reaches its song time, released 30 ms
            // later; this frame's events go to the input in the order they happen.
            while (next < presses.Count && conductor.IsStartCountTime && device.RealAt(presses[next].SongTime + voiceStart) is var at && at <= frameEnd)
            {
                var press = presses[next++];
                pending[press.Lane].Enqueue(press);
                // A moment already past when the press is first reached is moved up to the
                // present, so no event is stamped before the frame begins.
                events.Add((s_laneKeys[press.Lane], true, Math.Max(at, host.Now)));
                events.Add((s_laneKeys[press.Lane], false, Math.Max(at, host.Now) + 0.03));
            }

            events.Sort((a, b) => a.At.CompareTo(b.At));
            var due = 0;
            // Sends what falls within the frame and keeps the rest. In a frame from 10.000 to
            // 10.016 s, a press at 10.010 goes out, while its release at 10.040 waits for a later
            // frame.
            for (; due < events.Count && events[due].At <= frameEnd; due++)
            {
                if (events[due].Down)
                {
                    host.KeyDown(events[due].Key, events[due].At);
                }
                else
                {
                    host.KeyUp(events[due].Key, events[due].At);
                }
            }

            events.RemoveRange(0, due);

            var warm = host.Now - startedAt >= HeadlessMatchFigures.WarmSeconds;
            if (warm && !measuring)
            {
                // As the match figure does: a collection, so another thread's cannot retire this
                // thread's allocation buffer into the count.
                measuring = true;
                HeadlessMatchFigures.CleanAllocationStart();
            }

            // Read right around the frame, so the harness's own work on events and traces outside
            // it is not counted.
            var a = GC.GetAllocatedBytesForCurrentThread();
            var t = BenchClock.Stamp();
            host.Frame(dt);
            var seconds = BenchClock.Since(t);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - a;
            // The frame in which the match ends is left out, since IsPlaying is read again after
            // it.
            if (warm && session.IsPlaying)
            {
                if (allocated > 0 && Trace)
                {
                    say($"frame of {dt * 1000:0.0} ms at song {inst.TimeAsDouble:0.000} s allocated {allocated} B");
                }

                played.FrameBytes.Add(allocated);
                played.LogicSeconds.Add(seconds - timed.LastSeconds);
            }

            played.Frames++;
            if (Trace && conductor.IsStartCountTime && inst.IsPlaying && Math.Abs(conductor.SongTime - (device.Time(host.Now) - voiceStart)) > 0.005)
            {
                say($"frame {played.Frames} dt {dt * 1000:0.0} ms: clock {conductor.SongTime:0.0000} true {device.Time(host.Now) - voiceStart:0.0000} reported {inst.TimeAsDouble:0.0000}");
            }

            // Calm means more than 2 s from the device stall's start and from the game stall's
            // end. StallStart is infinite until the stall is set, which also counts as calm.
            var calm = Math.Abs(host.Now - device.StallStart) > 2 && Math.Abs(host.Now - gameStallEnd) > 2;
            // All read after the frame: the reported time less the voice's position gives the
            // voice's start on the device clock, and the true time less that start gives the true
            // position, free of the reporting step.
            MeasureHeights(conductor, inst, device.Time(host.Now) - (device.Reported(host.Now) - inst.TimeAsDouble), speed, calm, played);
        }

        return played;
    }

    private static void MeasureHeights(SongGenerate conductor, AudioSource inst, double truePosition, float speed, bool calm, Played played)
    {
        if (!conductor.IsStartCountTime || !inst.IsPlaying)
        {
            return;
        }

        var song = truePosition - conductor.m_AudioOffset;
        foreach (var note in conductor.m_BeatNotes)
        {
            if (!note.IsFlying)
            {
                continue;
            }

            // Where the note belongs at the true song time: at a speed of 10 units/s, a note due
            // in 0.5 s should be 5 units above its level line.
            var ideal = note.m_LevelY + ((note.m_HitTime - song) * speed);
            // Dividing by the speed turns distance into time: 0.01 units off at 10 units/s is 1 ms
            // of travel.
            var errorMs = Math.Abs(note.Transform.Position.Y - ideal) / speed * 1000;
            played.HeightErrorMs = Math.Max(played.HeightErrorMs, errorMs);
            if (calm)
            {
                played.HeightErrorCalmMs = Math.Max(played.HeightErrorCalmMs, errorMs);
            }

            played.HeightSamples++;
        }
    }

    /// <summary>
    /// Makes one press for each note of the mustHitSection sections. Note times are in
    /// milliseconds: 12500 becomes 12.5 s, with a press somewhere from 12.46 to 12.54 s.
    /// </summary>
    private static List<Planned> PlannedPresses(Song song, SeededRandom random)
    {
        var presses = new List<Planned>();
        foreach (var section in song.notes)
        {
            if (!section.mustHitSection)
            {
                continue;
            }

            foreach (var ev in section.sectionNotes)
            {
                var t = ev.time / 1000;
                presses.Add(new Planned(t + random.Range(-(float)JitterSeconds, (float)JitterSeconds), t, (int)ev.GetNotePos()));
            }
        }

        // Jitter can swap close neighbours, and the scheduling loop stops at the first press not
        // yet due, so the list must be in press order.
        presses.Sort((a, b) => a.SongTime.CompareTo(b.SongTime));
        return presses;
    }

    /// <summary>Count-ins on uneven frames: in how many runs the lanes came on no later than the audio, and the latest lanes-on against the audio start.</summary>
    private static (int Early, double LatestMs) CountIns(BenchContent content, string songName)
    {
        var store = content.CreateStore();
        using var host = new TestHost(1f / 60f, o => o with { Resources = store });
        var conductor = MatchSession.Build(new MusicClips(content.AudioCache));
        host.Step();
        var early = 0;
        var latest = double.NegativeInfinity;
        for (var run = 0; run < CountInRuns; run++)
        {
            // A seed of its own for each run gives different frame patterns that still repeat from
            // one benchmark to the next.
            var random = new SeededRandom((ulong)(0xC0_0000 + run));
            MatchSession.Start(host.Engine, conductor, songName, SongMode.CRAZY);
            double? lanesOn = null;
            double? audioOn = null;
            var limit = host.Now + 10;
            while (audioOn is null && host.Now < limit)
            {
                host.Frame(random.Value < 0.03 ? 0.05 : random.Range(0.007f, 0.033f));
                // Keeps the first frame after which the left lane's button was active. Both
                // moments are frame ends, so lanes and audio coming on in the same frame differ by
                // 0.
                lanesOn ??= conductor.m_BeatButton_Left!.IsActive ? host.Now : null;
                audioOn = conductor.m_AudioInst!.IsPlaying ? host.Now : null;
            }

            // A run where the audio started before the lanes, or where nothing started within 10
            // s, leaves a value null. It is not counted as early and so fails the figure, but it
            // does not enter latest.
            if (lanesOn is { } l && audioOn is { } s)
            {
                early += l <= s ? 1 : 0;
                latest = Math.Max(latest, (l - s) * 1000);
            }
        }

        conductor.OnHome();
        return (early, latest);
    }

    /// <summary>
    /// Times are in song seconds: SongTime is when the key goes down, NoteTime the note it was
    /// aimed at.
    /// </summary>
    private readonly record struct Planned(double SongTime, double NoteTime, int Lane);

    private sealed class Played
    {
        // Sized for a whole song: they are filled inside the measured frames.
        public List<double> PressErrorsMs { get; } = new(16384);

        public int OnNote { get; set; }

        public int WrongNote { get; set; }

        public double HeightErrorMs { get; set; }

        public double HeightErrorCalmMs { get; set; }

        public long HeightSamples { get; set; }

        public int Frames { get; set; }

        public List<long> FrameBytes { get; } = new(16384);

        public List<double> LogicSeconds { get; } = new(16384);

        public double DeviceStallAt { get; set; }

        public double GameStallAt { get; set; }
    }

    /// <summary>
    /// A sound device's clock on the host's real time: it runs <paramref name="rateError"/> off,
    /// reports its time in steps of <paramref name="step"/> seconds (0: exactly), and can stall
    /// once: for a while it plays nothing, then plays on from where it stopped.
    /// </summary>
    private sealed class StallingDevice(double step, double rateError)
    {
        /// <summary>
        /// Infinity means no stall yet: the time since the stall clamps to 0, and RealAt takes its
        /// undelayed branch.
        /// </summary>
        private double _from = double.PositiveInfinity;
        private double _length;

        public double StallStart => _from;

        /// <summary>
        /// Holds a single stall. A second call would replace the first, and the clock would jump
        /// forward by the pause it forgot.
        /// </summary>
        public void StallFrom(double real, double seconds) => (_from, _length) = (real, seconds);

        /// <summary>Where the device truly is at real time <paramref name="real"/>.</summary>
        public double Time(double real) => (real - Math.Clamp(real - _from, 0, _length)) * (1 + rateError);

        /// <summary>What it reports then: its time at its last step.</summary>
        public double Reported(double real) => step > 0 ? Math.Floor(Time(real) / step) * step : Time(real);

        /// <summary>The real moment the device truly reaches <paramref name="deviceTime"/> (the stall's start for the moment it stalled at).</summary>
        public double RealAt(double deviceTime)
        {
            // The inverse of Time. With a rate error of 300e-6 and a stall of 0.6 s from 50 s,
            // device time 100 is first 99.97 s; that lies after the stall's start, so the answer
            // is 100.57 s.
            var plain = deviceTime / (1 + rateError);
            return plain <= _from ? plain : plain + _length;
        }
    }
}
