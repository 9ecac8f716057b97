using Beatrova.Game.Core;
using Beatrova.Game.Scenes;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Input;

namespace Beatrova.Tests.Game.SongPlay;

/// <summary>
/// The match keeps time by the song: notes are placed from the song clock, presses are judged at
/// their own moments, the device's stalls and the pause are followed, the count-in keeps to its
/// plan and the end settles every note. All on uneven frames that divide none of the times.
/// </summary>
public sealed class MatchTimingTests : IDisposable
{
    // Frame lengths in seconds: none divides a chart time, one is a 50 ms hitch.
    private static readonly double[] s_uneven = [0.0071, 0.0213, 0.0331, 0.0117, 0.0269, 0.05, 0.0093, 0.0187];

    private readonly MatchFixture _match = new();
    private readonly List<HitJudgement> _judged = new();
    private int _frame;

    public MatchTimingTests() => _match.Conductor.m_Judgements.Judged += _judged.Add;

    public void Dispose() => _match.Dispose();

    private SongGenerate Conductor => _match.Conductor;

    private static float Speed(SongMode mode) => MatchLayout.StartDistance / SongGenerate.GetDelayTime(mode);

    [Theory]
    [InlineData(-40.0)]
    [InlineData(-17.3)]
    [InlineData(0.0)]
    [InlineData(8.9)]
    [InlineData(33.3)]
    public void A_moving_note_pressed_x_ms_off_its_time_is_judged_x_ms_off_whatever_the_frames(double x)
    {
        double[] times = [1.0, 1.45, 2.2, 2.9, 3.35, 4.1, 4.7, 5.3];
        _match.AddSong("Firstlight", SongMode.CRAZY, 30, (true, [.. times.Select((t, i) => (t * 1000, i % 4, 0.0))]));
        _match.Start("Firstlight", SongMode.CRAZY);

        var presses = times.Select((t, i) => (t + (x / 1000), MatchLayout.LaneKeys[i % 4])).ToList();
        RunUntil(() => _judged.Count == times.Length, 12, presses);

        Assert.All(_judged, j => Assert.Equal(PressSource.KEY, j.Source));
        Assert.Equal(times, _judged.Select(j => Math.Round(j.NoteTime, 9)));
        Assert.All(_judged, j => Assert.Equal(x, j.OffsetMs, 3));
        Assert.All(_judged, j => Assert.Equal(GoalNote.Judge((float)(Math.Abs(x) / 1000 * Speed(SongMode.CRAZY))), j.Judgement));
    }

    [Fact]
    public void A_press_between_two_frames_is_judged_at_its_own_time_not_at_the_next_frame()
    {
        _match.AddSong("Firstlight", SongMode.HARD, 30, (true, ChartText.Lane(1, 2000)));
        _match.Start("Firstlight", SongMode.HARD);
        RunUntil(() => Conductor.SongTime > 1.95, 10, []);

        // The press lands on the note's time, 2 s, 80 ms before the end of its frame.
        var pressAt = _match.Host.Now + (2.0 - Conductor.SongTime);
        _match.Host.KeyDown(Key.Down, pressAt);
        _match.Host.KeyUp(Key.Down, pressAt + 0.001);
        _match.Host.Frame(pressAt + 0.08 - _match.Host.Now);

        var hit = Assert.Single(_judged);
        Assert.Equal(2.08, Conductor.SongTime, 6);
        Assert.Equal((GoalBeat.PERFECT, 0.0), (hit.Judgement, Math.Round(hit.OffsetMs, 3)));
        Assert.Equal(2.0, hit.SongTime, 6);
    }

    [Fact]
    public void A_click_on_a_lane_control_is_judged_at_its_own_time_too()
    {
        _match.AddSong("Firstlight", SongMode.CRAZY, 30, (true, ChartText.Lane(2, 2000)));
        _match.Start("Firstlight", SongMode.CRAZY);
        RunUntil(() => Conductor.SongTime > 1.95, 10, []);

        var pad = _match.Button(NotePos.UP).m_ImageButton!.RectTransform!.WorldRect.Center;
        var at = _match.Host.Now + (2.012 - Conductor.SongTime);
        _match.Host.Input.PointerDown(pad, at);
        _match.Host.Input.PointerUp(pad, at + 0.002);
        _match.Host.Frame(at + 0.03 - _match.Host.Now);

        var hit = Assert.Single(_judged);
        Assert.Equal((PressSource.MOUSE, GoalBeat.PERFECT, 12.0), (hit.Source, hit.Judgement, Math.Round(hit.OffsetMs, 3)));
    }

    [Fact]
    public void Two_taps_of_a_key_in_one_frame_are_two_presses_each_at_its_time()
    {
        _match.AddSong("Firstlight", SongMode.CRAZY, 30, (true, ChartText.Lane(3, 2000, 2250)));
        _match.Start("Firstlight", SongMode.CRAZY);
        RunUntil(() => Conductor.SongTime > 2.0, 10, []);

        var now = _match.Host.Now - Conductor.SongTime;
        _match.Host.KeyDown(Key.Right, now + 2.01);
        _match.Host.KeyUp(Key.Right, now + 2.05);
        _match.Host.KeyDown(Key.Right, now + 2.24);
        _match.Host.KeyUp(Key.Right, now + 2.27);
        _match.Host.Frame(2.3 - Conductor.SongTime);
        Assert.Equal(2.3, Conductor.SongTime, 6);

        Assert.Equal([10.0, -10.0], _judged.Select(j => Math.Round(j.OffsetMs, 3)));
        Assert.Equal(2, _match.Stats.perfect);
    }

    [Fact]
    public void A_stalled_device_holds_the_song_clock_which_then_follows_it_exactly()
    {
        _match.AddSong("Firstlight", SongMode.CRAZY, 60, (true, ChartText.Lane(0, 9000)));
        _match.Start("Firstlight", SongMode.CRAZY);
        RunUntil(() => Conductor.SongTime > 6, 12, []);
        var device = (VirtualAudioBackend)_match.Host.Engine.Audio;
        var inst = Conductor.m_AudioInst!;

        device.Stall(0.6);
        var seen = new List<double>();
        var (realAt, songAt) = (_match.Host.Now, Conductor.SongTime);
        Assert.Equal(inst.TimeAsDouble, songAt, 9);
        var until = _match.Host.Now + 1.5;
        while (_match.Host.Now < until)
        {
            NextFrame();
            Assert.True(seen.Count == 0 || Conductor.SongTime >= seen[^1], "the song clock went back");
            seen.Add(Conductor.SongTime);
            Assert.Equal(inst.TimeAsDouble, Conductor.SongTime, 6);
        }

        // The device lost 0.6 s; the song clock lost the same and no more.
        Assert.Equal(0.6, (_match.Host.Now - realAt) - (Conductor.SongTime - songAt), 6);

        var note = Conductor.m_LeftBeatNotes.Single();
        Assert.Equal(MatchLayout.LaneY + (float)((9.0 - Conductor.SongTime) * Speed(SongMode.CRAZY)), note.Transform.Position.Y, 4);
        RunUntil(() => _judged.Count == 1, 5, [(9.0, Key.Left)]);
        Assert.Equal((GoalBeat.PERFECT, 0.0), (_judged[0].Judgement, Math.Round(_judged[0].OffsetMs, 3)));
    }

    [Fact]
    public void A_resume_continues_from_exactly_where_the_pause_stopped()
    {
        _match.AddSong("Firstlight", SongMode.CRAZY, 60, (true, ChartText.Lane(2, 7000)));
        _match.Start("Firstlight", SongMode.CRAZY);
        RunUntil(() => Conductor.SongTime > 5, 10, []);
        var note = Conductor.m_UpBeatNotes.Single();

        Conductor.OnPause();
        Conductor.StopIngameMusic();
        var pausedAt = Conductor.m_AudioInst!.TimeAsDouble;
        var height = note.Transform.Position.Y;
        for (var i = 0; i < 100; i++)
        {
            NextFrame();
        }

        Assert.Equal(pausedAt, Conductor.SongTime, 9);
        Assert.Equal(height, note.Transform.Position.Y);

        Conductor.OnResume();
        var before = _match.Host.Now;
        NextFrame();
        Assert.Equal(pausedAt + (_match.Host.Now - before), Conductor.SongTime, 6);
        Assert.Equal(MatchLayout.LaneY + (float)((7.0 - Conductor.SongTime) * Speed(SongMode.CRAZY)), note.Transform.Position.Y, 4);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void On_crazy_the_lanes_are_on_no_later_than_the_audio_starts(int phase)
    {
        _match.AddSong("Firstlight", SongMode.CRAZY, 30, (true, ChartText.Lane(0, 20000)));
        _frame = phase;
        _match.Start("Firstlight", SongMode.CRAZY);
        long? lanesOn = null;
        long? audioOn = null;
        while (audioOn is null)
        {
            NextFrame();
            lanesOn ??= _match.Button(NotePos.LEFT).IsActive ? _match.Host.Engine.Clock.FrameCount : null;
            audioOn = Conductor.m_AudioInst!.IsPlaying ? _match.Host.Engine.Clock.FrameCount : null;
        }

        Assert.NotNull(lanesOn);
        Assert.True(lanesOn <= audioOn, $"lanes on in frame {lanesOn}, audio in {audioOn}");

        // The steps keep to their plan: the last is the frame that reached 3 s, not later.
        Assert.InRange(Conductor.CountInTime, 3.0, 3.0 + s_uneven.Max());
    }

    [Fact]
    public void An_event_at_0_ms_is_placed_on_time_from_the_first_frame_and_meets_its_button_as_the_audio_starts()
    {
        _match.AddSong("Firstlight", SongMode.CRAZY, 30, (true, ChartText.Lane(1, 0)));
        _match.Start("Firstlight", SongMode.CRAZY);
        NextFrame();
        var note = Conductor.m_DownBeatNotes.Single();
        var speed = Speed(SongMode.CRAZY);
        while (!Conductor.IsStartCountTime)
        {
            Assert.Equal(MatchLayout.LaneY + (float)(-Conductor.SongTime * speed), note.Transform.Position.Y, 4);
            Assert.Equal(_match.Elapsed - 3.0, Conductor.SongTime, 5);
            NextFrame();
        }

        Assert.Equal(0.0, Conductor.SongTime, 9);
        Assert.Equal(MatchLayout.LaneY, note.Transform.Position.Y, 4);
    }

    [Fact]
    public void Nothing_is_judged_after_the_outcome_and_a_press_in_the_last_frame_counts()
    {
        // A 10 s song: a note pressed in its last frame, one left unpressed just before the end,
        // an opponent note due with the end and one that would come after it.
        _match.AddSong("Firstlight", SongMode.CRAZY, 10, (true, ChartText.Lane(0, 9940)), (true, ChartText.Lane(1, 9990)), (true, ChartText.Lane(2, 10400)), (false, ChartText.Lane(3, 9995, 10200)));
        _match.Start("Firstlight", SongMode.CRAZY);
        var afterEnd = new List<HitJudgement>();
        Conductor.m_Judgements.Judged += j =>
        {
            if (!Conductor.IsStartGame)
            {
                afterEnd.Add(j);
            }
        };
        RunUntil(() => Conductor.SongTime > 9.9, 20, []);

        // The press at 9.945 s arrives in the frame that carries the clock past the end.
        _match.Host.KeyDown(Key.Left, _match.Host.Now + (9.945 - Conductor.SongTime));
        _match.Host.Frame(10.05 - Conductor.SongTime);
        Assert.False(Conductor.IsStartGame);

        var player = _judged.Where(j => j.Side == NoteType.PLAYER).ToList();
        Assert.Equal([(GoalBeat.PERFECT, 9.94), (GoalBeat.MISS, 9.99)], player.Select(j => (j.Judgement, Math.Round(j.NoteTime, 6))));
        Assert.Equal(5.0, player[0].OffsetMs, 3);
        Assert.Equal(9.995, Assert.Single(_judged, j => j.Side == NoteType.ENEMY).NoteTime, 6);
        Assert.All(_judged, j => Assert.True(j.SongTime <= Conductor.m_SongTime, $"judged at {j.SongTime}"));
        Assert.Empty(Conductor.m_BeatNotes);

        var counts = (_match.Stats.perfect, _match.Stats.miss, _match.Stats.player1Point, _match.Stats.player2Point);
        for (var i = 0; i < 200; i++)
        {
            NextFrame();
        }

        Assert.Empty(afterEnd);
        Assert.Equal(counts, (_match.Stats.perfect, _match.Stats.miss, _match.Stats.player1Point, _match.Stats.player2Point));
    }

    [Fact]
    public void A_device_that_reports_in_steps_is_followed_within_a_fraction_of_a_step()
    {
        // A device whose reports move in 10 ms steps, on the host's own clock.
        TestHost? host = null;
        double Device() => Math.Floor(host!.Now / 0.01) * 0.01;
        using var match = new MatchFixture(configure: o => o with { Audio = new VirtualAudioBackend(Device) });
        host = match.Host;
        match.AddSong("Firstlight", SongMode.CRAZY, 30, (true, ChartText.Lane(0, 20000)));
        match.Start("Firstlight", SongMode.CRAZY);
        var conductor = match.Conductor;
        var inst = conductor.m_AudioInst!;
        var last = double.NegativeInfinity;
        var worst = 0.0;
        var frame = 0;
        while (conductor.SongTime < 10)
        {
            host.Frame(s_uneven[frame++ % s_uneven.Length]);
            Assert.True(conductor.SongTime >= last, "the song clock went back");
            last = conductor.SongTime;
            if (conductor.SongTime > 3)
            {
                // Where the device truly is: its report plus the time since that report's step.
                var truth = inst.TimeAsDouble + (host.Now - Device());
                worst = Math.Max(worst, Math.Abs(conductor.SongTime - truth));
            }
        }

        Assert.InRange(worst, 0, 0.002);
    }

    [Theory]
    [MemberData(nameof(StallCases))]
    public void A_device_that_reports_in_steps_and_stalls_is_held_within_a_few_steps_and_followed_again_at_once(int phase, double seconds)
    {
        // As a sound server's stream reports: 10 ms steps. It starves at 5 s of the song, at one
        // of the frames of the uneven cycle.
        TestHost? host = null;
        double Device() => Math.Floor(host!.Now / 0.01) * 0.01;
        var device = new VirtualAudioBackend(Device);
        using var match = new MatchFixture(configure: o => o with { Audio = device });
        host = match.Host;
        match.AddSong("Firstlight", SongMode.CRAZY, 30, (true, ChartText.Lane(0, 20000)));
        match.Start("Firstlight", SongMode.CRAZY);
        var conductor = match.Conductor;
        var inst = conductor.m_AudioInst!;
        var frame = 0;
        while (conductor.SongTime < 5 || frame % s_uneven.Length != phase)
        {
            host.Frame(s_uneven[frame++ % s_uneven.Length]);
        }

        var stallEnd = host.Now + seconds;
        device.Stall(seconds);
        var (during, after) = (0.0, 0.0);
        var last = conductor.SongTime;
        while (host.Now < stallEnd + 1.5)
        {
            host.Frame(s_uneven[frame++ % s_uneven.Length]);
            Assert.True(conductor.SongTime >= last, "the song clock went back");
            last = conductor.SongTime;

            // Where the device truly is: held while it starves, else its report plus the time since its step.
            var stalled = host.Now < stallEnd;
            var truth = inst.TimeAsDouble + (stalled ? 0 : host.Now - Device());
            var error = Math.Abs(conductor.SongTime - truth);
            if (stalled)
            {
                during = Math.Max(during, error);
            }
            else if (host.Now > stallEnd + 0.25)
            {
                after = Math.Max(after, error);
            }
        }

        // Ahead of a starved device by a few of its steps at most, and on it again soon after.
        Assert.InRange(during, 0, 0.05);
        Assert.InRange(after, 0, 0.002);
    }

    // Every phase of the frame cycle; a short stall and one longer than the clock's window of reports.
    public static TheoryData<int, double> StallCases()
    {
        var cases = new TheoryData<int, double>();
        foreach (var seconds in (double[])[0.6, 3.0])
        {
            for (var phase = 0; phase < s_uneven.Length; phase++)
            {
                cases.Add(phase, seconds);
            }
        }

        return cases;
    }

    private void NextFrame() => _match.Host.Frame(s_uneven[_frame++ % s_uneven.Length]);

    /// <summary>Runs uneven frames until <paramref name="done"/>, pressing each key at its song time (a tap of 30 ms).</summary>
    private void RunUntil(Func<bool> done, double maxSeconds, List<(double SongTime, Key Key)> presses)
    {
        var next = 0;
        var limit = _match.Host.Now + maxSeconds;
        while (!done())
        {
            Assert.True(_match.Host.Now < limit, "not done in time");
            var dt = s_uneven[_frame++ % s_uneven.Length];
            var frameEnd = _match.Host.Now + dt;

            // The song moves with real time from the last frame's song clock.
            while (next < presses.Count && Conductor.IsStartGame && _match.Host.Now + (presses[next].SongTime - Conductor.SongTime) <= frameEnd)
            {
                var at = _match.Host.Now + (presses[next].SongTime - Conductor.SongTime);
                _match.Host.KeyDown(presses[next].Key, at);
                _match.Host.KeyUp(presses[next].Key, Math.Min(at + 0.03, frameEnd));
                next++;
            }

            _match.Host.Frame(dt);
        }
    }
}
