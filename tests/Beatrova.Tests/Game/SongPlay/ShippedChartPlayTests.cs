/*
 * Makes one theory case per song and mode, then plays each chart from the repository's content
 * folder through a MatchFixture until the conductor reports the match over. The chart text and the
 * instrumental are registered under the paths they are loaded by before InitGame runs. The
 * expected hit count comes from the same parsed chart, so no figures per song are kept here.
 */
using Beatrova.Game.Core;
using Beatrova.Game.SongData;
using Beatrova.Platform.Audio;

namespace Beatrova.Tests.Game.SongPlay;

/// <summary>Shipped charts played through the real match scene with auto-play, on silent audio that ends 5 s after the last event, as the songs do.</summary>
public sealed class ShippedChartPlayTests
{
    public static TheoryData<string, SongMode> Charts()
    {
        var data = new TheoryData<string, SongMode>();
        foreach (var song in WeekTable.SongNames)
        {
            data.Add(song, SongMode.CRAZY);
        }

        data.Add("Tutorial", SongMode.NORMAL);
        data.Add("Daybreak", SongMode.HARD);
        return data;
    }

    [Theory]
    [MemberData(nameof(Charts))]
    public void Auto_play_hits_every_player_note_of_a_shipped_chart_perfectly_and_wins(string songName, SongMode mode)
    {
        using var match = new MatchFixture(frameTime: 1f / 30f);
        var path = ReadData.GetChartPath(songName, mode);
        var file = Path.Combine(RepoContent.Folder, path + ".json");
        match.Resources.AddText(path, File.ReadAllText(file));
        var song = match.Chart(songName, mode);
        var playerNotes = song.notes.Where(n => n.mustHitSection).Sum(n => n.sectionNotes.Count);
        // Note times are in milliseconds, while the clip length and the step limit below are in
        // seconds.
        var last = song.notes.SelectMany(n => n.sectionNotes).Max(n => n.time) / 1000;
        match.Resources.Add("Sounds/" + songName + "/Inst", AudioClip.Silent("Inst", (float)last + 5f, 200));
        match.Conductor.IsActiveAutoPlay = true;

        Assert.True(match.Conductor.InitGame(song, mode));
        Assert.True(match.Host.StepUntil(() => !match.Conductor.IsStartGame, last + 15));

        var stats = match.Stats;
        // Guards the equality below, which a chart parsed to no player notes could meet with
        // nothing hit.
        Assert.True(playerNotes > 20);
        Assert.Equal((playerNotes, 0, 0, 0, 0), (stats.perfect, stats.great, stats.cool, stats.bad, stats.miss));
        Assert.True(stats.IsGoodToWin());
        Assert.False(stats.IsLoseMiss);
    }
}
