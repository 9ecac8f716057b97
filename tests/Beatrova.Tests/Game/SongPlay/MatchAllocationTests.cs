using Beatrova.Game.Core;
using Beatrova.Game.Scenes;
using Beatrova.Game.Screens;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Audio;

namespace Beatrova.Tests.Game.SongPlay;

/// <summary>
/// The match loop allocates nothing once it runs: both sides' notes from their pools, hits with
/// their effects and judgements, misses, the score bar, the singers and the audio start, on the
/// real match scene over a shipped CRAZY chart.
/// </summary>
public sealed class MatchAllocationTests : IDisposable
{
    private const string SongName = "Daybreak";

    private readonly MatchFixture _match = new();

    public MatchAllocationTests()
    {
        var path = ReadData.GetChartPath(SongName, SongMode.CRAZY);
        _match.Resources.AddText(path, File.ReadAllText(Path.Combine(RepoContent.Folder, path + ".json")));
        _match.Resources.Add("Sounds/" + SongName + "/Inst", AudioClip.Silent("Inst", 120f, 1000));
        _match.Resources.Add("Sounds/" + SongName + "/Voices", AudioClip.Silent("Voices", 120f, 1000));
    }

    public void Dispose() => _match.Dispose();

    /// <summary>
    /// Bytes this thread allocated over <paramref name="frames"/> frames, counted from a clean start
    /// (see <see cref="ThreadAllocations"/>), and where: for each frame
    /// that allocated, how much of it came before a log line written in it and by the end of the
    /// once-a-frame calls and sequences, for the failure message.
    /// </summary>
    private (long Bytes, string Where) AllocatedOver(int frames)
    {
        var perFrame = new long[frames];
        var atLine = new long[frames];
        var atUpdated = new long[frames];
        var lines = new string?[frames];
        long frameStart = 0;
        var frame = 0;
        var sink = new Probe((line, _) =>
        {
            atLine[frame] = GC.GetAllocatedBytesForCurrentThread() - frameStart;
            lines[frame] = line;
        });
        void Updated() => atUpdated[frame] = GC.GetAllocatedBytesForCurrentThread() - frameStart;
        _match.Host.Engine.Log.AddSink(sink);
        _match.Host.Engine.FrameUpdated += Updated;
        long total = 0;
        ThreadAllocations.Start();
        for (frame = 0; frame < frames; frame++)
        {
            frameStart = GC.GetAllocatedBytesForCurrentThread();
            _match.Host.Frame();
            perFrame[frame] = GC.GetAllocatedBytesForCurrentThread() - frameStart;
            total += perFrame[frame];
        }

        frame = frames - 1;
        _match.Host.Engine.FrameUpdated -= Updated;
        _match.Host.Engine.Log.RemoveSink(sink);
        if (total == 0)
        {
            return (0, "");
        }

        var where = Enumerable.Range(0, frames).Where(i => perFrame[i] != 0).Take(20).Select(i =>
            $"frame {i}: {perFrame[i]} B ({atUpdated[i]} B by the end of the updates{(lines[i] is { } l ? $", {atLine[i]} B before the line \"{l}\"" : "")})");
        return (total, string.Join("; ", where));
    }

    /// <summary>A log sink that calls back on every line.</summary>
    private sealed class Probe(Action<string, bool> written) : Beatrova.Platform.Log.ILogSink
    {
        public void Write(string line, bool isError) => written(line, isError);
    }

    [Fact]
    public void An_auto_played_match_allocates_nothing_after_its_first_two_seconds()
    {
        _match.Conductor.IsActiveAutoPlay = true;
        Assert.True(_match.Start(SongName, SongMode.CRAZY));
        _match.Host.StepSeconds(2);

        // Through the audio start at 3 s and 28 s of the song's busiest stretch.
        var (allocated, where) = AllocatedOver(30 * 60);

        var stats = _match.Stats;
        Assert.True(stats.perfect > 20, $"only {stats.perfect} hits");
        Assert.True(_match.Conductor.IsStartCountTime);
        Assert.True(allocated == 0, $"{allocated} B allocated: {where}");
    }

    [Fact]
    public void Early_and_late_presses_at_a_slow_scroll_speed_with_the_whole_hud_allocate_nothing()
    {
        Assert.True(_match.Start(SongName, SongMode.CRAZY));
        _match.Conductor.m_ScrollSpeed = 0.5f;

        // Every player note pressed off its time, early and late by turns, up to 120 ms
        // (GREAT, COOL and BAD at CRAZY's speed): the combo, accuracy, ticks and EARLY/LATE
        // words all change. All queued before measuring, as a replay would.
        _match.Conductor.IsPlayerInput = false;
        var times = _match.Conductor.m_Song!.notes.Where(n => n.mustHitSection).SelectMany(n => n.sectionNotes).OrderBy(e => e.time).ToList();
        for (var i = 0; i < times.Count; i++)
        {
            var offset = (i % 2 == 0 ? -1 : 1) * (20 + (i * 37 % 100)) / 1000.0;
            var at = (times[i].time / 1000.0) + offset;
            _match.Conductor.QueuePress(new LanePress(times[i].GetNotePos(), true, at, PressSource.KEY));
            _match.Conductor.QueuePress(new LanePress(times[i].GetNotePos(), false, at + 0.04, PressSource.KEY));
        }

        _match.Host.StepSeconds(2);
        var hud = PanelIngame.Instance!.GetComponent<MatchHud>()!;
        // Looked at without making anything: this thread's allocations are what is measured.
        bool sawEarly = false, sawLate = false;
        var rings = 0;
        var notes = _match.Conductor.m_BeatNotes;
        var before = ThreadAllocations.Start();
        for (var i = 0; i < 30 * 60; i++)
        {
            _match.Host.Frame();
            for (var lane = 0; lane < hud.m_TimingWords.Length; lane++)
            {
                sawEarly |= ReferenceEquals(hud.m_TimingWords[lane]!.Value, MatchHud.EarlyWord);
                sawLate |= ReferenceEquals(hud.m_TimingWords[lane]!.Value, MatchHud.LateWord);
            }

            for (var n = 0; n < notes.Count; n++)
            {
                rings += notes[n].m_View?.IsRinged == true ? 1 : 0;
            }
        }

        var allocated = ThreadAllocations.Since(before);
        var feedback = _match.Conductor.m_Feedback;
        Assert.True(feedback.Match.Great > 5 && feedback.Match.Cool + feedback.Match.Bad > 5, $"{feedback.Match.Great} GREAT, {feedback.Match.Cool} COOL, {feedback.Match.Bad} BAD");
        Assert.True(sawEarly && sawLate, $"EARLY shown: {sawEarly}, LATE shown: {sawLate}");
        Assert.True(feedback.IsComboShown, "no combo was shown");
        Assert.True(rings > 0, "no overlapping notes were ringed");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Misses_and_presses_on_empty_lanes_allocate_nothing_either()
    {
        Assert.True(_match.Start(SongName, SongMode.CRAZY));
        _match.Host.StepSeconds(2);

        // Nobody plays: notes fall past their zones; now and then a lane is pressed with nothing in
        // it. Measured until shortly before the miss credits would run out and end the match.
        var lanes = MatchLayout.LaneKeys;
        var before = ThreadAllocations.Start();
        for (var i = 0; i < 30 * 60 && _match.Stats.missTime > 4; i++)
        {
            if (i % 45 == 0)
            {
                _match.Host.TapKey(lanes[(i / 45) % 4]);
            }

            _match.Host.Frame();
        }

        var allocated = ThreadAllocations.Since(before);
        Assert.True(_match.Stats.miss > 5, $"only {_match.Stats.miss} misses");
        Assert.False(_match.Stats.IsLoseMiss);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_chart_ten_times_as_dense_allocates_nothing_either_its_lists_and_pools_sized_at_set_up()
    {
        // The shipped chart's events ten times over: the opponent keeps them all, the player's
        // lanes as many as are not crowded; several times the notes on screen at once.
        var path = ReadData.GetChartPath(SongName, SongMode.CRAZY);
        _match.Resources.AddText(path, ChartText.Densified(File.ReadAllText(Path.Combine(RepoContent.Folder, path + ".json")), 10));
        _match.Conductor.IsActiveAutoPlay = true;
        Assert.True(_match.Start(SongName, SongMode.CRAZY));
        _match.Host.StepSeconds(2);

        var mostAlive = 0;
        void Count() => mostAlive = Math.Max(mostAlive, _match.Conductor.m_BeatNotes.Count);
        _match.Host.Engine.FrameUpdated += Count;
        var (allocated, where) = AllocatedOver(30 * 60);
        _match.Host.Engine.FrameUpdated -= Count;

        Assert.True(mostAlive > 100, $"only {mostAlive} notes at once");
        Assert.True(_match.Stats.perfect > 50, $"only {_match.Stats.perfect} hits");
        Assert.True(allocated == 0, $"{allocated} B allocated: {where}");
    }
}
