using Beatrova.Game.Core;
using Beatrova.Game.Scenes;
using Beatrova.Game.SongData;
using Beatrova.Platform.Audio;
using Beatrova.Tests.SongData;
using Beatrova.Tests.SongPlay;

namespace Beatrova.Tests.Performance;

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

    /// <summary>Bytes this thread allocated over <paramref name="frames"/> frames.</summary>
    private long AllocatedOver(int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            _match.Host.Frame();
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void An_auto_played_match_allocates_nothing_after_its_first_two_seconds()
    {
        _match.Conductor.IsActiveAutoPlay = true;
        Assert.True(_match.Start(SongName, SongMode.CRAZY));
        _match.Host.StepSeconds(2);

        // Through the audio start at 3 s and 28 s of the song's busiest stretch.
        var allocated = AllocatedOver(30 * 60);

        var stats = _match.Stats;
        Assert.True(stats.perfect > 20, $"only {stats.perfect} hits");
        Assert.True(_match.Conductor.IsStartCountTime);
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
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30 * 60 && _match.Stats.missTime > 4; i++)
        {
            if (i % 45 == 0)
            {
                _match.Host.TapKey(lanes[(i / 45) % 4]);
            }

            _match.Host.Frame();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(_match.Stats.miss > 5, $"only {_match.Stats.miss} misses");
        Assert.False(_match.Stats.IsLoseMiss);
        Assert.Equal(0, allocated);
    }
}
