/*
 * Plays short made-up songs through a ResultsFixture and checks which panel follows, what it shows
 * and what the player's record keeps. A test registers its charts first, starts the match, then
 * moves on in stages: RunToAudio, RunToEnd for the end of the song, and RunToResult for the panel.
 * Some tests overwrite the stats in between to force a score or call the end-of-match methods
 * directly. The test framework makes a new instance for each case, so a fixture is not shared
 * between cases.
 */
using Beatrova.Game.Core;
using Beatrova.Game.Runtime;
using Beatrova.Game.SongData;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Input;

namespace Beatrova.Tests.Game.SongPlay;

public sealed class SongOutcomeTests : IDisposable
{
    private readonly ResultsFixture _f = new(frameTime: 1f / 50f);

    public void Dispose() => _f.Dispose();

    public static TheoryData<string, bool> Outcomes => new()
    {
        { "player ahead", true },
        { "equal points", false },
        { "opponent ahead", false },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_song_ends_in_the_panel_its_points_give_three_seconds_after_the_end_and_pays_no_coin(string points, bool isWin)
    {
        // Only the first case turns on auto-play; in the other two nobody presses anything and the
        // chart alone decides the points. Even points count as a loss, which is why that case
        // expects false.
        switch (points)
        {
            case "player ahead":
                _f.AddWinnable("Firstlight", SongMode.HARD);
                _f.Conductor.IsActiveAutoPlay = true;
                break;
            case "equal points":
                _f.AddEven("Firstlight", SongMode.HARD);
                break;
            default:
                _f.AddLosing("Firstlight", SongMode.HARD);
                break;
        }

        var coins = _f.Player.GetCoin();
        Assert.True(_f.Match.Start("Firstlight", SongMode.HARD));
        Assert.True(_f.RunToEnd());
        var endedAt = _f.Host.Now;
        // The verdict and the silent song are checked at the end itself, before the wait for the
        // panel.
        Assert.Equal(isWin, _f.Stats.IsGoodToWin());
        Assert.False(_f.Conductor.m_AudioInst!.IsPlaying);

        Assert.True(_f.RunToResult());
        // Compared to one decimal place, so a wait that lands a frame of 0.02 s late, such as
        // 3.02, still passes as 3.0.
        Assert.Equal(3.0, _f.Host.Now - endedAt, 1);
        Assert.Equal((isWin, !isWin), (_f.IsWinUp, _f.IsLoseUp));
        // Index 2 of the background clips is the win music and index 3 the lose music.
        Assert.Same(_f.Conductor.m_AudioClipBGM[isWin ? 2 : 3], _f.Conductor.m_AudioBGM!.Clip);
        Assert.True(_f.Conductor.m_AudioBGM.IsPlaying);
        Assert.Equal(0f, isWin ? _f.Win.m_Coin : _f.Lose.m_Coin);
        Assert.Equal(coins, _f.Player.GetCoin());
        // A single-song win clears the first-match flag and a loss leaves it set.
        Assert.Equal(isWin, !_f.Player.IsFirstMatch());
    }

    [Theory]
    [InlineData(SongMode.NORMAL)]
    [InlineData(SongMode.HARD)]
    [InlineData(SongMode.CRAZY)]
    public void A_single_song_win_stores_one_star_for_its_difficulty_only(SongMode mode)
    {
        _f.AddWinnable("Firstlight", mode);
        // A star is stored beforehand under another difficulty, so a win that cleared or overwrote
        // its neighbours would show. NORMAL runs use CRAZY for this, the other two use NORMAL.
        _f.Player.SetLevelStar(1, 1, mode == SongMode.NORMAL ? SongMode.CRAZY : SongMode.NORMAL);
        var before = _f.Player.GetLevelStars(1);
        _f.Conductor.IsActiveAutoPlay = true;

        Assert.True(_f.Match.Start("Firstlight", mode));
        Assert.True(_f.RunToResult());

        var expected = before.ToList();
        // The numeric value of the mode is its index in the star list, so just this entry may
        // differ from the state before the match.
        expected[(int)mode] = 1;
        Assert.True(_f.IsWinUp);
        Assert.Equal(expected, _f.Player.GetLevelStars(1));
        // The sum over the difficulties: the star stored beforehand plus the one just won.
        Assert.Equal(2, _f.Player.GetLevelStar(1));
    }

    [Fact]
    public void The_lose_panel_gets_what_each_side_took_from_the_other_and_the_opponents_share()
    {
        _f.AddEven("Firstlight", SongMode.HARD, seconds: 4f);
        Assert.True(_f.Match.Start("Firstlight", SongMode.HARD));
        Assert.True(_f.RunToAudio());
        var s = _f.Stats;
        // Both sides are measured against 200, and what one side has lost is what the other took:
        // 200 - 170 = 30 and 200 - 110 = 90.
        s.maxPlayer1Point = s.maxPlayer2Point = 200;

        // The player took 30 from the opponent, the opponent 90 from the player.
        s.player2Point = 170;
        s.player1Point = 110;

        Assert.True(_f.RunToResult());
        Assert.True(_f.IsLoseUp);
        Assert.Equal((30, 90), (_f.Lose.m_PlayerPoint1, _f.Lose.m_PlayerPoint2));
        // The opponent's share of all points taken is 90 / (30 + 90) = 0.75, which leaves 30 / 120
        // = 0.25 for the player.
        Assert.Equal(0.75f, _f.Lose.m_SliderPoint!.Value, 5);
        Assert.Equal(0.25f, _f.Lose.m_PlayerProgress1, 5);
        Assert.Equal(0.75f, _f.Lose.m_PlayerProgress2, 5);
        // The fields above already hold the final numbers when the panel comes up; the texts and
        // bars are read only after this wait.
        _f.Host.StepSeconds(1.6);
        Assert.Equal(("30", "90"), (_f.Lose.m_TextPlayerPoint1!.Value, _f.Lose.m_TextPlayerPoint2!.Value));
        Assert.Equal((0.25f, 0.75f), (_f.Lose.m_ImagePlayerPoint1!.FillAmount, _f.Lose.m_ImagePlayerPoint2!.FillAmount));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_lose_panel_shows_the_opponents_portrait_and_none_when_the_record_has_none(bool hasPortrait)
    {
        var portrait = new Sprite("Vela portrait", Texture2D.CreateWhite());
        // Set on the shared boss record before the match starts. Without a portrait the icon must
        // be switched off as well, not just left without a sprite.
        PrefabManager.Instance.GetBossData("Vela")!.bossAvatar = hasPortrait ? portrait : null;
        _f.AddLosing("Firstlight", SongMode.HARD);

        Assert.True(_f.Match.Start("Firstlight", SongMode.HARD));
        Assert.True(_f.RunToResult());

        var icon = _f.Lose.m_ImagePlayerIcon2!;
        Assert.True(_f.IsLoseUp);
        Assert.Equal(hasPortrait ? portrait : null, icon.Sprite);
        Assert.Equal(hasPortrait, icon.IsActiveAndEnabled);
        Assert.True(_f.Lose.m_PanelPlayerScore!.ActiveInHierarchy);
    }

    [Fact]
    public void The_tutorials_lose_panel_shows_the_companion_who_sang_it_not_the_coach()
    {
        var kessa = new Sprite("Kessa portrait", Texture2D.CreateWhite());
        PrefabManager.Instance.GetBossData(WeekTable.CompanionKey)!.bossAvatar = kessa;
        // The coach gets a portrait too, so a panel that picked the wrong record would show
        // another sprite and fail the identity check.
        PrefabManager.Instance.GetBossData(WeekTable.TutorialOpponentKey)!.bossAvatar = new Sprite("Tock portrait", Texture2D.CreateWhite());
        _f.AddLosing(WeekTable.TutorialSong, SongMode.NORMAL);

        Assert.True(_f.Match.Start(WeekTable.TutorialSong, SongMode.NORMAL));
        Assert.True(_f.RunToResult());

        Assert.True(_f.IsLoseUp);
        Assert.Same(kessa, _f.Lose.m_ImagePlayerIcon2!.Sprite);
    }

    [Theory]
    [InlineData(PlayMode.SONG, false)]
    [InlineData(PlayMode.SONG, true)]
    [InlineData(PlayMode.WEEK, true)]
    public void Running_out_of_miss_credits_is_a_loss_in_its_miss_form_even_when_leading_on_points(PlayMode playMode, bool whilePlaying)
    {
        foreach (var name in new[] { "Firstlight", "Skipstone" })
        {
            // The note sits at 15000 ms of a 20 s song, so the early presses find an empty lane
            // and each costs a miss. Skipstone is there so that a week has a second song it could
            // wrongly go on to.
            _f.Match.AddSong(name, SongMode.HARD, 20f, (true, ChartText.Lane(0, 15000)));
        }

        Assert.True(playMode == PlayMode.WEEK ? _f.Conductor.InitGame(_f.Week(1), SongMode.HARD) : _f.Match.Start("Firstlight", SongMode.HARD));
        if (whilePlaying)
        {
            Assert.True(_f.RunToAudio());
            // Puts the player far ahead on points, so the loss can only come from the misses.
            _f.Stats.player2Point -= 1000;
        }
        else
        {
            // The buttons come on with the count-in's last step, a second before the audio.
            Assert.True(_f.Host.StepUntil(() => _f.Match.Button(NotePos.LEFT).IsActive));
        }

        // Each tap is one miss and the twentieth ends the match, so the bound is just enough.
        // Stopping sooner would fail the count of 20 below.
        for (var i = 0; i < 20 && _f.Conductor.IsStartGame; i++)
        {
            _f.Host.TapKey(Key.Left);
            _f.Host.Step();
        }

        Assert.False(_f.Conductor.IsStartGame);
        Assert.Equal(20, _f.Stats.miss);
        Assert.True(_f.Stats.IsLoseMiss);
        // Only the runs that reached the audio had points moved in the player's favour, so only
        // they read as a win on points.
        Assert.Equal(whilePlaying, _f.Stats.IsGoodToWin());
        Assert.True(_f.Conductor.m_LoseMissText!.ActiveSelf);

        Assert.True(_f.RunToResult());
        Assert.True(_f.IsLoseUp);
        Assert.True(_f.Lose.m_PanelMissTooMuch!.ActiveInHierarchy);
        Assert.False(_f.Lose.m_PanelPlayerScore!.ActiveInHierarchy);

        // A miss-out in the count-in never lets the audio start; a week ends at the song it was lost in.
        Assert.False(_f.Conductor.m_AudioInst!.IsPlaying);
        Assert.Equal(whilePlaying, _f.Conductor.m_PlayTime > 0);
        Assert.Equal(0, _f.Conductor.m_CurrentWeekSongID);

        // Home goes to the list of the mode and takes the miss-out message away with the match.
        _f.Host.StepSeconds(2.1);
        _f.Click("ButtonLoseHome");
        Assert.Equal([playMode == PlayMode.WEEK ? ResultsFixture.StoryMode : ResultsFixture.FreePlay], _f.MenuOpened);
        Assert.False(_f.Conductor.m_LoseMissText.ActiveSelf);
    }

    [Fact]
    public void A_miss_out_straight_after_a_points_loss_shows_the_message_and_keeps_the_earlier_figures_hidden()
    {
        // Called directly with no match played. The share fits the figures: 360 / (120 + 360) =
        // 0.75.
        _f.Ingame.ShowLose(0, 4, 0.75f, 120, 360, null);
        _f.Host.StepSeconds(2);
        _f.Ingame.ShowLoseMiss();
        _f.Host.StepSeconds(2);

        Assert.True(_f.Lose.m_PanelMissTooMuch!.ActiveInHierarchy);
        Assert.False(_f.Lose.m_PanelPlayerScore!.ActiveInHierarchy);
        Assert.Equal(("120", "360"), (_f.Lose.m_TextPlayerPoint1!.Value, _f.Lose.m_TextPlayerPoint2!.Value));
    }

    [Fact]
    public void Notes_that_resolve_after_the_end_cannot_end_the_match_again_and_presses_after_it_add_no_misses()
    {
        _f.AddLosing("Firstlight", SongMode.HARD);
        Assert.True(_f.Match.Start("Firstlight", SongMode.HARD));
        Assert.True(_f.RunToEnd());
        var misses = _f.Stats.miss;

        // Plays the part of a late note that runs out the miss credits once the match is over; the
        // flag checked below must stay unset.
        _f.Conductor.LoseMiss();
        for (var i = 0; i < 5; i++)
        {
            _f.Host.TapKey(Key.Left);
            _f.Host.Step();
        }

        Assert.False(_f.Stats.IsLoseMiss);
        Assert.Equal(misses, _f.Stats.miss);
        Assert.False(_f.Ingame.CanPause);
        Assert.True(_f.RunToResult());
        Assert.False(_f.Lose.m_PanelMissTooMuch!.ActiveInHierarchy);
    }
}
