/*
 * Shows the win panel through a ResultsFixture and follows its count-ups, delayed buttons, title,
 * video offer and the way on to the next match. Tests call ShowWin with coins and match counts,
 * step the host's clock and then read the panel; the figures start half a second apart, so the
 * number of seconds stepped decides what is visible. One test instead plays whole matches to reach
 * the panel.
 */
using Beatrova.Game.Ads;
using Beatrova.Game.Core;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;

namespace Beatrova.Tests.Game.Screens;

/// <summary>
/// xUnit creates a new instance of the class for each test case, so each gets its own fixture, and
/// Dispose releases it afterwards.
/// </summary>
public sealed class WinPanelTests : IDisposable
{
    /// <summary>
    /// Frames of a hundredth of a second are fine enough for the measured times to be rounded to a
    /// tenth.
    /// </summary>
    private readonly ResultsFixture _f = new(frameTime: 1f / 100f);

    public void Dispose() => _f.Dispose();

    private static MatchStats Counts(int perfect, int great, int cool, int bad, int miss) =>
        new(20) { perfect = perfect, great = great, cool = cool, bad = bad, miss = miss };

    /// <summary>
    /// The order is perfect, great, cool, bad, miss, coin. Texts and the target arrays in the tests
    /// use the same order, so a change here has to be made there too.
    /// </summary>
    private float[] Shown() =>
        [_f.Win.m_CuPerfectTime, _f.Win.m_CuGreatTime, _f.Win.m_CuCoolTime, _f.Win.m_CuBadTime, _f.Win.m_CuMissTime, _f.Win.m_CuCoin];

    private string[] Texts() =>
        [.. new[] { _f.Win.m_TextGoalPerfect, _f.Win.m_TextGoalGreat, _f.Win.m_TextGoalCool, _f.Win.m_TextGoalBad, _f.Win.m_TextGoalMiss, _f.Win.m_TextCoin }.Select(t => t!.Value)];

    [Fact]
    public void The_figures_count_up_one_after_another_and_the_buttons_come_at_two_seconds()
    {
        _f.Ingame.ShowWin(10, Counts(40, 30, 20, 10, 5));
        var shownAt = _f.Host.Now;
        var started = new double?[6];
        var finished = new double?[6];
        double? buttons = null;
        var targets = new float[] { 40, 30, 20, 10, 5, 10 };
        while (_f.Host.Now - shownAt < 4.3)
        {
            _f.Host.Step();
            var t = _f.Host.Now - shownAt;
            var shown = Shown();
            for (var i = 0; i < 6; i++)
            {
                // The ??= keeps the first frame at which the condition held; until then the entry
                // stays null and is tried again. The finish is compared exactly, so a count-up has
                // to land on its target and not merely near it.
                started[i] ??= shown[i] > 0 ? t : null;
                finished[i] ??= shown[i] == targets[i] ? t : null;
            }

            buttons ??= _f.Win.m_ButtonNext!.GameObject.ActiveInHierarchy ? t : null;
            Assert.Equal(buttons is not null, _f.Win.m_ButtonHome!.GameObject.ActiveInHierarchy);
        }

        // Figure i starts at 0.5 + 0.5 × i seconds and runs for one second. The coins, at index 5,
        // therefore run from 3.0 to 4.0, which is why the loop watches for 4.3 seconds.
        Assert.Equal([0.5, 1.0, 1.5, 2.0, 2.5, 3.0], started.Select(s => Math.Round(s!.Value, 1)));
        Assert.Equal([1.5, 2.0, 2.5, 3.0, 3.5, 4.0], finished.Select(s => Math.Round(s!.Value, 1)));
        Assert.Equal(2.0, buttons!.Value, 1);
        Assert.Equal(["40", "30", "20", "10", "5", "10"], Texts());
    }

    [Fact]
    public void The_texts_show_the_nearest_whole_number_while_counting()
    {
        _f.Ingame.ShowWin(0, Counts(333, 0, 0, 0, 0));
        // The perfect count runs from 0.5 to 1.5 seconds, so at 0.8 it is part of the way to 333.
        _f.Host.StepSeconds(0.8);

        var value = _f.Win.m_CuPerfectTime;
        Assert.InRange(value, 1f, 332f);
        // Halves go to the even neighbour, so 2.5 would read "2". The expected text has to round
        // in the same way as the panel.
        Assert.Equal(Math.Round(value, MidpointRounding.ToEven).ToString(System.Globalization.CultureInfo.InvariantCulture), _f.Win.m_TextGoalPerfect!.Value);
    }

    [Fact]
    public void Next_at_two_seconds_and_a_tenth_hides_the_panel_before_the_miss_and_coin_count_ups_and_the_next_showing_starts_from_zero()
    {
        _f.Player.SetRateGameState(2);
        _f.Ingame.ShowWin(10, Counts(4, 3, 2, 1, 5));
        // At 2.1 seconds the first four figures have started, the fourth at 2.0, while miss would
        // start at 2.5 and coins at 3.0. The 2.5 seconds stepped after the press are enough for
        // the fourth to finish and for both later starts to pass.
        _f.Host.StepSeconds(2.1);
        _f.Click("ButtonNext");
        Assert.False(_f.IsWinUp);

        _f.Host.StepSeconds(2.5);

        // Started count-ups run to their end on the hidden panel; the later ones never start.
        Assert.Equal([4f, 3f, 2f, 1f, 0f, 0f], Shown());

        _f.Ingame.ShowWin(10, Counts(4, 3, 2, 1, 5));
        Assert.Equal([0f, 0f, 0f, 0f, 0f, 0f], Shown());
        Assert.Equal(["0", "0", "0", "0", "0", "0"], Texts());
        Assert.False(_f.Win.m_ButtonNext!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_panel_shown_again_within_two_seconds_keeps_its_buttons_for_the_full_delay()
    {
        _f.Ingame.ShowWin(0, Counts(1, 0, 0, 0, 0));
        _f.Host.StepSeconds(1.5);
        _f.Win.GameObject.SetActive(false);
        _f.Ingame.ShowWin(0, Counts(1, 0, 0, 0, 0));
        // That makes 2.5 seconds since the first showing but only 1 since the second, so a delay
        // left over from the first would already have revealed the buttons. The next step brings
        // the second showing to 2.05.
        _f.Host.StepSeconds(1);

        Assert.False(_f.Win.m_ButtonNext!.GameObject.ActiveInHierarchy);
        _f.Host.StepSeconds(1.05);
        Assert.True(_f.Win.m_ButtonNext.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The labels run one step behind the enum names: NORMAL reads EASY, HARD reads NORMAL and
    /// CRAZY reads HARD. In week mode the title is the number of the week that holds the song, so
    /// Lullabend gives WEEK 3.
    /// </summary>
    public static TheoryData<PlayMode, string, SongMode, string, string> Titles => new()
    {
        { PlayMode.SONG, "Firstlight", SongMode.NORMAL, "FIRSTLIGHT", "EASY" },
        { PlayMode.SONG, "Lullabend", SongMode.HARD, "LULLABEND", "NORMAL" },
        { PlayMode.WEEK, "Lullabend", SongMode.CRAZY, "WEEK 3", "HARD" },
    };

    [Theory]
    [MemberData(nameof(Titles))]
    public void The_title_names_the_song_or_the_week_and_the_difficulty_shows_in_its_colour(PlayMode playMode, string songName, SongMode mode, string title, string label)
    {
        _f.Conductor.m_PlayMode = playMode;
        _f.Conductor.m_SongMode = mode;
        _f.Conductor.m_SongConfig = ReadData.Instance.GetSongConfig(songName);

        _f.Ingame.ShowWin(0, Counts(0, 0, 0, 0, 0));

        Assert.Equal(title, _f.Win.m_TextSongName!.Value);
        Assert.Equal(label, _f.Win.m_TextSongMode!.Value);
        Assert.Equal(_f.Win.m_ModeColors[(int)mode], _f.Win.m_TextSongMode.Color);
        Assert.Equal(3, _f.Win.m_ModeColors.Distinct().Count());
    }

    [Theory]
    [InlineData(0, 0, "0")]
    [InlineData(10, 20, "30")]
    [InlineData(333, 666, "999")]
    public void Watching_the_video_adds_twice_the_coins_counts_the_text_to_three_times_and_the_offer_stays_used_for_this_showing(int coin, int added, string shown)
    {
        // The ads run on the panel's own host, so one clock moves both.
        using var ads = new AdsFixture(host: _f.Host);
        ads.StartLoaded();
        var before = _f.Player.GetCoin();
        _f.Ingame.ShowWin(coin, Counts(1, 1, 1, 1, 1));
        // The coin count-up ends at 4.0 seconds, so the text has settled before the video is
        // offered.
        _f.Host.StepSeconds(4.1);
        Assert.True(_f.Win.m_ButtonWatchX3!.IsInteractable());

        _f.Click("ButtonWatchX3");
        ads.WatchToEnd();
        ads.CloseShowing();
        Assert.True(_f.Host.StepUntil(() => _f.Win.IsWatchedAds, 2));
        Assert.False(_f.Win.m_ButtonWatchX3.IsInteractable());

        _f.Host.StepSeconds(1.1);
        // The balance grows by twice the coins while the text shows three times as many: 333 adds
        // 666 and reads 999. ShowWin itself credits nothing, so the difference is the reward
        // alone.
        Assert.Equal(before + added, _f.Player.GetCoin());
        Assert.Equal(shown, _f.Win.m_TextCoin!.Value);
        Assert.False(_f.Win.m_ButtonWatchX3.IsInteractable());

        _f.Win.GameObject.SetActive(false);
        _f.Ingame.ShowWin(coin, Counts(1, 1, 1, 1, 1));
        _f.Host.Step();
        Assert.True(_f.Win.m_ButtonWatchX3.IsInteractable());
    }

    [Fact]
    public void Without_a_video_the_offer_does_nothing_and_stays_available()
    {
        _f.Ingame.ShowWin(10, Counts(1, 1, 1, 1, 1));
        _f.Host.StepSeconds(4.1);

        _f.Click("ButtonWatchX3");
        _f.Host.StepSeconds(1);

        Assert.False(_f.Win.IsWatchedAds);
        Assert.Equal(0, _f.Player.GetCoin());
        Assert.Equal("10", _f.Win.m_TextCoin!.Value);
        Assert.True(_f.Win.m_ButtonWatchX3!.IsInteractable());
    }

    [Fact]
    public void A_running_reward_cooldown_disables_the_offer_until_it_runs_out()
    {
        // The cooldown is running before the panel is shown, so the offer is disabled from the
        // first frame; 3.1 seconds take it just past its end.
        RewardAdsManager.Instance.Setup(3);
        _f.Ingame.ShowWin(10, Counts(1, 1, 1, 1, 1));
        _f.Host.Step();
        Assert.False(_f.Win.m_ButtonWatchX3!.IsInteractable());

        _f.Host.StepSeconds(3.1);
        Assert.True(_f.Win.m_ButtonWatchX3.IsInteractable());
    }

    [Fact]
    public void The_first_next_of_a_run_asks_for_a_rating_and_the_match_goes_on_only_once_it_is_answered()
    {
        _f.AddWinnable("Firstlight", SongMode.CRAZY, seconds: 1f);
        _f.AddWinnable("Skipstone", SongMode.CRAZY, seconds: 1f);
        // Auto play lets the matches reach their result without input, and the one-second songs
        // keep the run short.
        _f.Conductor.IsActiveAutoPlay = true;
        Assert.True(_f.Match.Start("Firstlight", SongMode.CRAZY));
        Assert.True(_f.RunToResult());
        _f.Host.StepSeconds(2.1);

        // The press comes at 2.1 seconds because the button appears only at 2.0. While the rating
        // popup is open, the finished song stays the current one.
        _f.Click("ButtonNext");
        Assert.True(_f.Rate.GameObject.ActiveInHierarchy);
        Assert.False(_f.Conductor.IsStartGame);
        _f.Host.StepSeconds(1);
        Assert.Equal("Firstlight", _f.Conductor.m_Song!.songName);

        _f.Click("ButtonLater");
        Assert.False(_f.Rate.GameObject.ActiveInHierarchy);
        Assert.True(_f.Conductor.IsStartGame);
        Assert.Equal("Skipstone", _f.Conductor.m_Song!.songName);

        // A later win in the same run goes straight on.
        Assert.True(_f.RunToResult());
        _f.Host.StepSeconds(2.1);
        _f.Click("ButtonNext");
        Assert.False(_f.Rate.GameObject.ActiveInHierarchy);
        // The second win goes past the popup and opens the free play menu, exactly once in the
        // whole run.
        Assert.Equal([ResultsFixture.FreePlay], _f.MenuOpened);
    }

    [Fact]
    public void Next_with_an_interstitial_first_decides_on_the_rate_popup_at_the_press()
    {
        _f.Ingame.ShowWin(0, Counts(1, 1, 1, 1, 1));
        _f.Host.StepSeconds(2.1);

        // Next2 is called directly, not through the button, and no frame is stepped before the
        // checks. Hiding the panel and opening the popup must therefore both happen within the
        // call.
        _f.Win.Next2();

        Assert.False(_f.IsWinUp);
        Assert.True(_f.Rate.GameObject.ActiveInHierarchy);
    }
}
