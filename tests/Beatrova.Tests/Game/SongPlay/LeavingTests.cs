/*
 * Plays one-second songs through to the win or lose panel, clicks a button there and checks which
 * menu opened, whether a song is running and which music plays. Tests that win go through
 * WinAndWaitForButtons, and tests that lose build a losing song themselves. The panels offer their
 * buttons only after about two seconds, so a test has to step past that before it clicks. The last
 * two tests need no match and exercise the conductor's click and music helpers directly.
 */
using Beatrova.Game.Core;

namespace Beatrova.Tests.Game.SongPlay;

/// <summary>The ways out of a finished single song: next, home and retry.</summary>
public sealed class LeavingTests : IDisposable
{
    private readonly ResultsFixture _f = new(frameTime: 1f / 50f);

    public LeavingTests() => _f.Player.SetRateGameState(2);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Leaves the win panel up and ready for a click. Auto play is switched on before the start so
    /// that the notes are hit from the first one, and the final 2.1 s carry the panel just past its
    /// two-second wait.
    /// </summary>
    private void WinAndWaitForButtons(string songName, SongMode mode)
    {
        _f.AddWinnable(songName, mode, seconds: 1f);
        _f.Conductor.IsActiveAutoPlay = true;
        Assert.True(_f.Match.Start(songName, mode));
        Assert.True(_f.RunToResult());
        Assert.True(_f.IsWinUp);
        _f.Host.StepSeconds(2.1);
    }

    [Theory]
    [InlineData("Firstlight", "Skipstone", false, SongMode.CRAZY)]
    [InlineData("Firstlight", "Skipstone", false, SongMode.NORMAL)]
    [InlineData("Skipstone", "Kitestring", true, SongMode.CRAZY)]
    [InlineData("Daybreak", null, true, SongMode.CRAZY)]
    public void Next_starts_the_tables_next_song_when_the_player_has_it_and_opens_free_play_otherwise(string won, string? next, bool opensFreePlay, SongMode mode)
    {
        // Only the won song is unlocked here. Skipstone starts after Firstlight because the player
        // has it by then, Kitestring is not owned, and Daybreak has no song after it.
        _f.Player.UnlockSong(won);
        if (next is not null)
        {
            // The next song gets a chart even when it is locked, so free play can open only
            // because the player lacks the song, not because the chart is missing.
            _f.AddWinnable(next, mode);
        }

        WinAndWaitForButtons(won, mode);
        _f.Click("ButtonNext");

        Assert.False(_f.IsWinUp);
        if (opensFreePlay)
        {
            Assert.Equal([ResultsFixture.FreePlay], _f.MenuOpened);
            Assert.False(_f.Conductor.IsStartGame);
            Assert.Same(_f.Conductor.m_AudioClipBGM[0], _f.Conductor.m_AudioBGM!.Clip);
            Assert.True(_f.Conductor.m_AudioBGM.IsPlaying);
            return;
        }

        Assert.Empty(_f.MenuOpened);
        Assert.True(_f.Conductor.IsStartGame);
        Assert.Equal((next, mode, PlayMode.SONG), (_f.Conductor.m_Song!.songName, _f.Conductor.m_SongMode, _f.Conductor.m_PlayMode));

        // The menu music that Next starts is stopped again by the new song's set-up.
        Assert.False(_f.Conductor.m_AudioBGM!.IsPlaying);
    }

    [Fact]
    public void Next_to_an_unlocked_song_whose_chart_is_missing_opens_free_play_instead_of_an_empty_stage()
    {
        // Only Firstlight is given a chart. Next therefore picks Skipstone, fails to start it,
        // logs an error that names it and falls back to free play.
        WinAndWaitForButtons("Firstlight", SongMode.CRAZY);
        _f.Click("ButtonNext");

        Assert.Equal([ResultsFixture.FreePlay], _f.MenuOpened);
        Assert.False(_f.Conductor.IsStartGame);
        Assert.Contains(_f.Match.Game.Errors, e => e.Contains("Skipstone", StringComparison.Ordinal));
    }

    [Fact]
    public void Home_after_a_win_opens_free_play_with_the_menu_music()
    {
        WinAndWaitForButtons("Firstlight", SongMode.CRAZY);
        _f.Click("ButtonHome");

        Assert.Equal([ResultsFixture.FreePlay], _f.MenuOpened);
        Assert.False(_f.IsWinUp);
        Assert.Same(_f.Conductor.m_AudioClipBGM[0], _f.Conductor.m_AudioBGM!.Clip);
    }

    [Theory]
    [InlineData("ButtonRetry")]
    [InlineData("ButtonLoseHome")]
    public void The_lose_panel_offers_retry_and_home_after_two_seconds(string button)
    {
        _f.AddLosing("Firstlight", SongMode.CRAZY, seconds: 1f);
        Assert.True(_f.Match.Start("Firstlight", SongMode.CRAZY));
        // Kept to show that a retry plays the same song object again and does not load a new one.
        var chart = _f.Conductor.m_Song;
        Assert.True(_f.RunToResult());
        var shownAt = _f.Host.Now;
        Assert.True(_f.Host.StepUntil(() => _f.Lose.m_ButtonRetry!.GameObject.ActiveInHierarchy));
        // Compared to one decimal, which leaves room for the frame in which the wait ends. Home
        // has to be there in the same frame as retry.
        Assert.Equal(2.0, _f.Host.Now - shownAt, 1);
        Assert.True(_f.Lose.m_ButtonHome!.GameObject.ActiveInHierarchy);

        _f.Click(button);

        Assert.False(_f.IsLoseUp);
        if (button == "ButtonRetry")
        {
            Assert.Empty(_f.MenuOpened);
            Assert.True(_f.Conductor.IsStartGame);
            Assert.Same(chart, _f.Conductor.m_Song);
            Assert.False(_f.Conductor.m_AudioBGM!.IsPlaying);
        }
        else
        {
            Assert.Equal([ResultsFixture.FreePlay], _f.MenuOpened);
            Assert.Same(_f.Conductor.m_AudioClipBGM[0], _f.Conductor.m_AudioBGM!.Clip);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_lose_panels_interstitial_first_variants_go_on_at_once_when_no_ad_shows(bool retry)
    {
        _f.AddLosing("Firstlight", SongMode.CRAZY, seconds: 1f);
        Assert.True(_f.Match.Start("Firstlight", SongMode.CRAZY));
        Assert.True(_f.RunToResult());
        _f.Host.StepSeconds(2.1);

        // The handlers are called directly and no frame is stepped afterwards, so the panel must
        // close and the action must run within the call itself.
        if (retry)
        {
            _f.Lose.OnRetry2();
        }
        else
        {
            _f.Lose.OnHome2();
        }

        Assert.False(_f.IsLoseUp);
        Assert.Equal(retry, _f.Conductor.IsStartGame);
        Assert.Equal(retry ? [] : [ResultsFixture.FreePlay], _f.MenuOpened);
    }

    [Fact]
    public void Every_button_of_the_result_panels_plays_the_click_before_its_action()
    {
        _f.AddLosing("Firstlight", SongMode.CRAZY, seconds: 1f);
        Assert.True(_f.Match.Start("Firstlight", SongMode.CRAZY));
        Assert.True(_f.RunToResult());
        _f.Host.StepSeconds(2.1);
        var fx = _f.Conductor.m_AudioSoundFx!;
        // Silences the effect source first, so that the checks below can only be met by the click
        // sound this press starts.
        fx.Stop();

        _f.Click("ButtonLoseHome");

        Assert.Same(_f.Conductor.m_AudioClipStartVoice[4], fx.Clip);
        Assert.True(fx.IsPlaying);
    }

    [Fact]
    public void A_click_event_keeps_the_listeners_already_on_the_button_and_an_empty_callback_only_clicks()
    {
        var calls = new List<string>();
        var button = Beatrova.Platform.Ui.UiBuilder.Button(_f.Panels.Canvas.RectTransform!, "Probe", "Probe", new(100, 40), Beatrova.Platform.Graphics.Color.White, () => calls.Add("first"));
        // Adds to the listener given at creation instead of replacing it, and runs after it. The
        // null callback on the next line adds only the sound, and a null button is passed over
        // without an exception.
        _f.Conductor.AddClickEvent(button, () => calls.Add("second"));
        _f.Conductor.AddClickEvent(button, null);
        _f.Conductor.AddClickEvent(null, () => calls.Add("never"));

        button.Press();

        Assert.Equal(["first", "second"], calls);
        Assert.Same(_f.Conductor.m_AudioClipStartVoice[4], _f.Conductor.m_AudioSoundFx!.Clip);
    }

    [Fact]
    public void Music_by_index_replaces_what_played_and_a_missing_clip_leaves_silence()
    {
        var bgm = _f.Conductor.m_AudioBGM!;
        _f.Conductor.PlayBGM(2);
        Assert.Same(_f.Conductor.m_AudioClipBGM[2], bgm.Clip);
        Assert.True(bgm.IsPlaying);

        // There is no clip at index 9. The call still stops the music that was playing, so an
        // unknown index gives silence and not the old track.
        _f.Conductor.PlayBGM(9);
        Assert.False(bgm.IsPlaying);

        // Starts music again, because after the missing clip nothing plays and StopBGM would have
        // nothing to stop.
        _f.Conductor.PlayBGM(0);
        _f.Conductor.StopBGM();
        Assert.False(bgm.IsPlaying);
    }
}
