/*
 * Plays week 1 through a ResultsFixture, with a short chart registered for each of its three
 * songs. After InitGame the conductor goes from a won song to the next by itself and carries the
 * judgement counts along, so the tests just step the host and watch m_Song and
 * m_CurrentWeekSongID. A panel comes up after the last song or after a lost one, and its buttons
 * lead to a retry or back to the menus.
 */
using Beatrova.Game.Core;

namespace Beatrova.Tests.Game.SongPlay;

public sealed class WeekOutcomeTests : IDisposable
{
    /// <summary>
    /// Listed in playing order, because the songs seen during the week are compared with this
    /// array.
    /// </summary>
    private static readonly string[] s_week1 = ["Firstlight", "Skipstone", "Kitestring"];

    private readonly ResultsFixture _f = new(frameTime: 1f / 50f);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_week_won_song_after_song_shows_one_panel_after_the_third_with_the_judgements_of_all_three_and_stores_no_star()
    {
        foreach (var name in s_week1)
        {
            _f.AddWinnable(name, SongMode.HARD);
        }

        _f.Conductor.IsActiveAutoPlay = true;
        Assert.True(_f.Conductor.InitGame(_f.Week(1), SongMode.HARD));

        var songsSeen = new List<string>();
        var panelsBeforeTheLast = 0;
        // Ends at the first panel of either kind. The limit of 90 s of host time makes a stuck
        // week fail the asserts below rather than loop forever.
        while (!_f.IsWinUp && !_f.IsLoseUp && _f.Host.Now < 90)
        {
            // A changed song name marks the start of the next song. Ids count from zero, so the
            // second name seen must come with id 1.
            if (songsSeen.Count == 0 || songsSeen[^1] != _f.Conductor.m_Song!.songName)
            {
                songsSeen.Add(_f.Conductor.m_Song!.songName!);
                Assert.Equal(songsSeen.Count - 1, _f.Conductor.m_CurrentWeekSongID);
            }

            // Checked on each frame, so a panel that flashed up for a single step between songs
            // would be counted.
            if (_f.Ingame.IsShowingPanel && songsSeen.Count < 3)
            {
                panelsBeforeTheLast++;
            }

            _f.Host.Step();
        }

        Assert.Equal(s_week1, songsSeen);
        Assert.Equal(0, panelsBeforeTheLast);
        Assert.True(_f.IsWinUp);

        // Two notes a song, all pressed by auto-play: the counts ran on across the week.
        Assert.Equal(6, _f.Win.m_PerfectTime);
        Assert.Equal(0, _f.Win.m_MissTime);
        Assert.Equal("WEEK 1", _f.Win.m_TextSongName!.Value);
        // The goal text is read only after this wait, while the field already held the total when
        // the panel came up.
        _f.Host.StepSeconds(4.2);
        Assert.Equal("6", _f.Win.m_TextGoalPerfect!.Value);

        for (var id = 1; id <= 3; id++)
        {
            Assert.Equal([0, 0, 0], _f.Player.GetLevelStars(id));
        }

        // Unlike a single-song win, a week win leaves the first-match flag set.
        Assert.True(_f.Player.IsFirstMatch());
    }

    [Fact]
    public void With_background_loading_a_won_song_of_a_week_leads_to_the_next_once_it_is_ready_and_the_stage_waits_meanwhile()
    {
        foreach (var name in s_week1)
        {
            _f.AddWinnable(name, SongMode.HARD);
        }

        _f.Host.Engine.BackgroundLoading = true;
        _f.Conductor.IsActiveAutoPlay = true;
        Assert.True(_f.Conductor.InitGame(_f.Week(1), SongMode.HARD));
        Assert.True(_f.Host.StepUntil(() => !_f.Conductor.IsStartGame, 60), "the first song never ended");

        // Won: the next song is got ready while the stage stays, then starts with the week's counts carried on.
        Assert.True(_f.Conductor.IsLoadingSong || _f.Conductor.IsStartGame);
        Assert.False(_f.Ingame.IsShowingPanel);
        Assert.True(_f.Host.StepUntil(() => _f.Conductor.IsStartGame, 5), "the second song never started");
        Assert.Equal("Skipstone", _f.Conductor.m_Song!.songName);
        Assert.Equal(1, _f.Conductor.m_CurrentWeekSongID);
        // Both hits come from the first song; the second has only just started and must not have
        // reset them.
        Assert.Equal(2, _f.Conductor.m_MatchStats.perfect);
    }

    [Fact]
    public void Losing_the_second_song_and_retrying_starts_the_week_again_at_its_first_song()
    {
        _f.AddWinnable("Firstlight", SongMode.HARD);
        _f.AddLosing("Skipstone", SongMode.HARD);
        _f.AddWinnable("Kitestring", SongMode.HARD);
        _f.Conductor.IsActiveAutoPlay = true;
        Assert.True(_f.Conductor.InitGame(_f.Week(1), SongMode.HARD));

        Assert.True(_f.RunToResult(60));
        Assert.True(_f.IsLoseUp);
        Assert.Equal(("Skipstone", 1), (_f.Conductor.m_Song!.songName, _f.Conductor.m_CurrentWeekSongID));
        // The two hits of the won first song still count. The losing chart adds none, even with
        // auto-play on.
        Assert.Equal(2, _f.Stats.perfect);

        _f.Host.StepSeconds(2.1);
        _f.Click("ButtonRetry");

        Assert.False(_f.IsLoseUp);
        Assert.True(_f.Conductor.IsStartGame);
        Assert.Equal(PlayMode.WEEK, _f.Conductor.m_PlayMode);
        // Retry goes back to the start of the week, not to the song that was lost, and the counts
        // start from zero with it.
        Assert.Equal(("Firstlight", 0), (_f.Conductor.m_Song!.songName, _f.Conductor.m_CurrentWeekSongID));
        Assert.Equal(0, _f.Stats.perfect);
        Assert.False(_f.Conductor.m_AudioBGM!.IsPlaying);
        Assert.Empty(_f.MenuOpened);
    }

    [Theory]
    [InlineData("ButtonNext", ResultsFixture.StoryMode)]
    [InlineData("ButtonHome", ResultsFixture.StoryMode)]
    public void After_a_week_win_both_ways_out_lead_to_the_weeks(string button, string menu)
    {
        foreach (var name in s_week1)
        {
            _f.AddWinnable(name, SongMode.CRAZY, seconds: 1f);
        }

        _f.Player.SetRateGameState(2);
        _f.Conductor.IsActiveAutoPlay = true;
        Assert.True(_f.Conductor.InitGame(_f.Week(1), SongMode.CRAZY));
        Assert.True(_f.RunToResult(60));
        _f.Host.StepSeconds(2.1);
        _f.Click(button);

        Assert.Equal([menu], _f.MenuOpened);
        Assert.False(_f.IsWinUp);
        // Leaving the panel puts background clip 0 back in place of the win music.
        Assert.Same(_f.Conductor.m_AudioClipBGM[0], _f.Conductor.m_AudioBGM!.Clip);
    }
}
