/*
 * Tests the free play list on the main scene, mostly through Open, which brings a returning player
 * to the list. From there a test clicks a card's Play to reach the pre-start dialog, or its Unlock
 * to watch a video that pays for the song. Playing hands the chosen song and difficulty to the
 * conductor and hides the menus, and the background loading tests hold the worker's reads back to
 * look at the time in between. The rest move the list by wheel, drag or arrow keys and check which
 * cards are drawn or selected.
 */
using System.Numerics;
using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.Scenes;
using Beatrova.Game.Screens;
using Beatrova.Game.SongData;
using Beatrova.Platform.Input;
using Beatrova.Platform.Ui;

namespace Beatrova.Tests.Game.Screens;

/// <summary>Free play on the real main scene: the cards, the pre-start dialog's earned difficulties, unlocking by video, the list's scrolling and culling.</summary>
public sealed class FreePlayTests
{
    [Fact]
    public void Every_song_of_the_table_has_a_card_in_table_order_with_its_week_and_lock_state()
    {
        using var fixture = Open();
        var cards = fixture.FreePlay.m_UISongs;

        Assert.Equal(WeekTable.SongNames, cards.Select(c => c.m_SongName));
        // A card's ID is its place in the table, which the star and log numbers in other tests
        // rely on.
        Assert.Equal(Enumerable.Range(0, WeekTable.SongNames.Length), cards.Select(c => c.m_SongID));
        Assert.Equal([WeekTable.TutorialSong, "Firstlight", "Skipstone"], cards.Where(c => c.IsUnlocked).Select(c => c.m_SongName));
        var rivets = fixture.Card("Rivets");
        Assert.Equal("WEEK 2", rivets.m_TextArena!.Value);
        // The colours are indexed by week number, so entry 2 belongs to week 2.
        Assert.Equal(Color(WeekTable.WeekColors[2]), rivets.m_TextArena.Color);
        Assert.Equal("Brassjaw", rivets.m_BossName);
        Assert.True(rivets.m_ImageLock!.ActiveSelf);
        Assert.True(rivets.m_ButtonUnlock!.GameObject.ActiveSelf);
        Assert.False(rivets.m_ButtonPlay!.GameObject.ActiveSelf);
        Assert.False(rivets.m_UIStar!.GameObject.ActiveSelf);
        Assert.Equal("4,000", rivets.m_TextCost!.Value);
        Assert.True(rivets.m_CharacterSpine!.IsValid);
    }

    [Fact]
    public void A_card_shows_the_best_won_accuracy_of_each_difficulty_and_nothing_before_a_win()
    {
        using var fixture = Open();
        var scores = fixture.Player.m_Scores;
        var at = new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        scores.Record(new ScoreEntry("Firstlight", SongMode.NORMAL, 88.5, 40, 30, 5, 3, 2, 1, Won: true), at);
        scores.Record(new ScoreEntry("Firstlight", SongMode.NORMAL, 93.5, 40, 35, 3, 1, 1, 0, Won: true), at);
        scores.Record(new ScoreEntry("Firstlight", SongMode.CRAZY, 71.25, 12, 20, 5, 5, 5, 5, Won: true), at);
        // A lost run with the highest accuracy of all: it must not appear on the card.
        scores.Record(new ScoreEntry("Firstlight", SongMode.HARD, 99, 60, 60, 0, 0, 0, 0, Won: false), at);
        // Closing and opening the list again lets the cards take up the scores just recorded.
        fixture.Click(fixture.FreePlay.m_ButtonBack!);
        fixture.OpenFreePlay();

        // The better of 88.5 and 93.5 stands for the first difficulty. The labels differ from the
        // enum names: SongMode.NORMAL is shown as EASY and SongMode.CRAZY as HARD.
        Assert.Equal("BEST  EASY 93.50%   HARD 71.25%", fixture.Card("Firstlight").m_TextBest!.Value);
        Assert.Equal("", fixture.Card("Skipstone").m_TextBest!.Value);
    }

    [Fact]
    public void A_card_beyond_the_songs_of_the_catalogue_stays_out_of_the_list()
    {
        using var fixture = Open();
        var spare = new Beatrova.Platform.Scene.GameObject("Spare", active: true, rectTransform: true).AddComponent<UISong>();
        // The spare card comes after the last song, so its index has no entry in the catalogue;
        // opening the list must hide it and leave the others on.
        fixture.FreePlay.m_UISongs.Add(spare);
        fixture.Menu.OnOpenFreePlay();

        Assert.False(spare.GameObject.ActiveSelf);
        Assert.Equal(WeekTable.SongNames.Length, fixture.FreePlay.m_UISongs.Count(c => c.GameObject.ActiveSelf));
    }

    [Fact]
    public void GetBossAvatar_answers_the_registry_portrait_of_an_opponent_by_name_in_any_case_and_null_for_none()
    {
        using var fixture = Open();
        var registry = Beatrova.Game.Runtime.PrefabManager.Instance;
        foreach (var opponent in WeekTable.AllOpponentKeys)
        {
            // The fixture draws no art: each record gets a portrait of its own.
            var portrait = new Beatrova.Platform.Graphics.Sprite(opponent + " portrait", Beatrova.Platform.Graphics.Texture2D.CreateWhite());
            registry.GetBossData(opponent)!.bossAvatar = portrait;
            Assert.Same(portrait, fixture.FreePlay.GetBossAvatar(opponent));
            // The registry key is matched without regard to case.
            Assert.Same(portrait, fixture.FreePlay.GetBossAvatar(opponent.ToUpperInvariant()));
        }

        // An unknown, an empty and a null name are all answered with null and not with an
        // exception.
        Assert.Null(fixture.FreePlay.GetBossAvatar("Nobody"));
        Assert.Null(fixture.FreePlay.GetBossAvatar(""));
        Assert.Null(fixture.FreePlay.GetBossAvatar(null));
    }

    [Fact]
    public void A_song_of_week_0_shows_no_week_label_on_its_card_and_an_empty_one_in_the_dialog()
    {
        using var fixture = Open();
        var tutorial = fixture.Card(WeekTable.TutorialSong);
        Assert.False(tutorial.m_TextArena!.GameObject.ActiveSelf);

        // The companion sings the tutorial against the player: her portrait, not the coach's.
        var companion = Beatrova.Game.Runtime.PrefabManager.Instance.GetBossSkeletonData(WeekTable.CompanionKey);
        Assert.NotNull(companion);
        // Both records exist and differ, so the check below can tell the companion from the coach.
        Assert.NotSame(companion, Beatrova.Game.Runtime.PrefabManager.Instance.GetBossSkeletonData(WeekTable.TutorialOpponentKey));
        Assert.Same(companion, tutorial.m_CharacterSpine!.SkeletonData);
        Assert.Same(Beatrova.Game.Runtime.PrefabManager.Instance.GetBossSkeletonData("Vela"), fixture.Card("Firstlight").m_CharacterSpine!.SkeletonData);

        fixture.ClickInList(tutorial.m_ButtonPlay!);
        Assert.True(fixture.FreePlay.IsPreStartOpen);
        Assert.Equal("", fixture.FreePlay.m_TextArena!.Value);
        Assert.Equal("TUTORIAL", fixture.FreePlay.m_TextSongName!.Value);
        Assert.Same(companion, fixture.FreePlay.m_CharacterSpine!.SkeletonData);
    }

    /// <summary>
    /// The rows give the difficulties won, the expected index and label, and whether the two arrows
    /// show. No win opens at 0, one win at 1, and two or three wins at 2, which is the last index.
    /// The row without NORMAL shows that the first difficulty need not be among those won.
    /// </summary>
    [Theory]
    [InlineData(new SongMode[0], 0, "EASY", false, true)]
    [InlineData(new[] { SongMode.NORMAL }, 1, "NORMAL", true, true)]
    [InlineData(new[] { SongMode.NORMAL, SongMode.HARD }, 2, "HARD", true, false)]
    [InlineData(new[] { SongMode.HARD, SongMode.CRAZY }, 2, "HARD", true, false)]
    [InlineData(new[] { SongMode.NORMAL, SongMode.HARD, SongMode.CRAZY }, 2, "HARD", true, false)]
    public void The_dialog_opens_at_the_top_difficulty_earned(SongMode[] won, int mode, string label, bool previous, bool next)
    {
        using var fixture = Open(player =>
        {
            foreach (var m in won)
            {
                // The first argument is the song's place in the table, where Firstlight is 1.
                player.SetLevelStar(1, 1, m);
            }
        });
        var card = fixture.Card("Firstlight");
        Assert.Equal(won.Length, card.m_UIStar!.m_Star);
        fixture.ClickInList(card.m_ButtonPlay!);

        var panel = fixture.FreePlay;
        Assert.Equal(mode, panel.m_SongMode);
        Assert.Equal(label, panel.m_TextMode!.Value);
        Assert.Equal(MenuStyle.ModeColors[mode], panel.m_TextMode.Color);
        // An arrow is hidden where there is nothing further that way: the previous one at index 0,
        // the next one at index 2.
        Assert.Equal(previous, panel.m_ButtonPrevious!.GameObject.ActiveSelf);
        Assert.Equal(next, panel.m_ButtonNext!.GameObject.ActiveSelf);
        Assert.True(panel.m_ButtonPlay!.Interactable);
        Assert.False(panel.m_ModeRequire!.ActiveSelf);
        Assert.Equal(won.Length, panel.m_UIStar!.m_Star);
        Assert.Equal(Math.Min(3, won.Length), panel.m_UIStar.m_Stars.Count(s => s!.ActiveSelf));
    }

    [Fact]
    public void Raising_a_song_without_stars_to_normal_disables_play_and_shows_the_requirement()
    {
        using var fixture = Open();
        fixture.ClickInList(fixture.Card("Firstlight").m_ButtonPlay!);
        var panel = fixture.FreePlay;
        Assert.Equal("EASY", panel.m_TextMode!.Value);

        // The dialog lets the player look at a difficulty that is not earned yet, but not start
        // it.
        fixture.Click(panel.m_ButtonNext!);
        Assert.Equal("NORMAL", panel.m_TextMode.Value);
        Assert.False(panel.m_ButtonPlay!.Interactable);
        Assert.True(panel.m_ModeRequire!.ActiveSelf);

        // A disabled Play does nothing when clicked.
        fixture.Click(panel.m_ButtonPlay);
        Assert.False(fixture.Conductor.IsStartGame);

        // Back at the first difficulty, which needs no star, Play must work again and the
        // requirement must go.
        fixture.Click(panel.m_ButtonPrevious!);
        Assert.True(panel.m_ButtonPlay.Interactable);
        Assert.False(panel.m_ModeRequire.ActiveSelf);
        Assert.False(panel.m_ButtonPrevious!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Play_starts_the_chosen_song_at_the_chosen_difficulty_and_hides_the_menus()
    {
        // One star on song 2 makes the dialog open at its second difficulty, which the conductor
        // knows as SongMode.HARD.
        using var fixture = Open(player => player.SetLevelStar(2, 1, SongMode.NORMAL));
        // The chart has to be for that same mode, or the start would fail for want of it.
        fixture.AddSong("Skipstone", SongMode.HARD);
        fixture.ClickInList(fixture.Card("Skipstone").m_ButtonPlay!);
        fixture.Click(fixture.FreePlay.m_ButtonPlay!);

        var conductor = fixture.Conductor;
        Assert.True(conductor.IsStartGame);
        Assert.Equal(PlayMode.SONG, conductor.m_PlayMode);
        Assert.Equal("Skipstone", conductor.m_Song!.songName);
        Assert.Equal(SongMode.HARD, conductor.m_SongMode);
        Assert.False(fixture.FreePlay.GameObject.ActiveSelf);
        Assert.False(fixture.Menu.GameObject.ActiveSelf);

        // Leaving the match: the list, with the dialog closed and the menu still hidden.
        conductor.OnHome();
        Assert.False(fixture.Menu.GameObject.ActiveSelf);
        Assert.True(fixture.FreePlay.GameObject.ActiveSelf);
        Assert.False(fixture.FreePlay.IsPreStartOpen);
    }

    [Fact]
    public void Every_press_clicks_once_also_where_the_press_opens_a_list_or_starts_a_song()
    {
        using var fixture = new MenuFixture(MenuFixture.Returning());
        fixture.AddSong("Firstlight", SongMode.NORMAL);
        fixture.RunToMenu();

        // Taken after the start, so clicks heard before the list opens do not enter the count.
        var before = fixture.Clicks;
        fixture.OpenFreePlay();
        Assert.Equal(before + 1, fixture.Clicks);

        fixture.ClickInList(fixture.Card("Firstlight").m_ButtonPlay!);
        Assert.Equal(before + 2, fixture.Clicks);
        fixture.Click(fixture.FreePlay.m_ButtonPlay!);
        Assert.True(fixture.Conductor.IsStartGame);
        Assert.Equal(before + 3, fixture.Clicks);

        // The way back from the match is a button of the match's own; the list it opens adds no click.
        fixture.Conductor.OnHome();
        Assert.Equal(before + 3, fixture.Clicks);

        fixture.Click(fixture.FreePlay.m_ButtonTutorial!);
        Assert.Equal(before + 4, fixture.Clicks);
        Assert.Equal(WeekTable.TutorialSong, fixture.Conductor.m_Song!.songName);
    }

    [Fact]
    public void A_song_whose_chart_is_missing_stays_in_the_dialog_and_says_so()
    {
        using var fixture = Open();
        fixture.ClickInList(fixture.Card("Firstlight").m_ButtonPlay!);
        // No chart was added for this song, so the press finds nothing to start.
        fixture.Click(fixture.FreePlay.m_ButtonPlay!);

        Assert.False(fixture.Conductor.IsStartGame);
        Assert.True(fixture.FreePlay.IsPreStartOpen);
        Assert.Contains("Firstlight", PopupToast.Instance!.CurrentMessage, StringComparison.Ordinal);
    }

    [Fact]
    public void Unlocking_song_4_by_video_takes_4000_coins_even_below_zero_and_turns_only_that_card()
    {
        using var fixture = Open();
        // Less than the price of 4,000: 1,500 − 4,000 = −2,500, the balance expected below.
        fixture.Player.SetCoin(1500);
        // The state of all cards beforehand, to show afterwards that the others did not change.
        var before = fixture.FreePlay.m_UISongs.ToDictionary(c => c.m_SongName, c => c.IsUnlocked);
        var rivets = fixture.Card("Rivets");
        Assert.Equal(4, rivets.m_SongID);
        // The video must be loaded first, or Unlock would only tell the player that there is none.
        fixture.WaitForVideo();

        fixture.ClickInList(rivets.m_ButtonUnlock!);
        fixture.WatchShowingVideo();

        Assert.Equal(-2500, fixture.Player.GetCoin());

        // The keyboard's place moved from the Unlock that went to the Play that came.
        Assert.Equal(rivets.m_ButtonPlay!.GameObject, EventSystem.Current!.CurrentSelected);
        Assert.True(fixture.Player.IsUnlockSong("Rivets"));
        Assert.True(rivets.IsUnlocked);
        Assert.True(rivets.m_ButtonPlay!.GameObject.ActiveSelf);
        Assert.False(rivets.m_ButtonUnlock!.GameObject.ActiveSelf);
        Assert.True(rivets.m_UIStar!.GameObject.ActiveSelf);
        Assert.False(rivets.m_ImageLock!.ActiveSelf);
        foreach (var card in fixture.FreePlay.m_UISongs.Where(c => c != rivets))
        {
            Assert.Equal(before[card.m_SongName], card.IsUnlocked);
            // A card shows either Play or Unlock, never both, according to its lock state.
            Assert.Equal(card.IsUnlocked, card.m_ButtonPlay!.GameObject.ActiveSelf);
            Assert.Equal(!card.IsUnlocked, card.m_ButtonUnlock!.GameObject.ActiveSelf);
        }

        // The list's own balance follows, in the colour of a debt.
        var coins = fixture.FreePlay.GetComponentInChildren<UICoin>()!;
        Assert.Equal("-2,500", coins.m_TextCoin!.Value);
        Assert.Equal(coins.m_DebtColor, coins.m_TextCoin.Color);
    }

    [Fact]
    public void Escape_during_a_video_belongs_to_the_video_not_to_the_list_under_it()
    {
        var fixture = new MenuFixture(MenuFixture.Returning(), windowAds: true);
        // Ties the fixture to the end of the test, so it is disposed even when an assertion fails.
        using var _ = fixture;
        fixture.RunToMenu();
        fixture.OpenFreePlay();
        fixture.WaitForVideo();
        var rivets = fixture.Card("Rivets");
        fixture.ClickInList(rivets.m_ButtonUnlock!);
        // The video comes up some frames after the click, so the host is stepped until it shows,
        // for at most 5 s.
        Assert.True(fixture.Host.StepUntil(() => fixture.Network.Showing is not null, 5));

        // While it plays, Escape neither closes the list nor the video (that would lose the reward).
        fixture.Host.TapKey(Key.Escape);
        fixture.Host.Frame();
        Assert.True(fixture.FreePlay.GameObject.ActiveSelf);
        Assert.NotNull(fixture.Network.Showing);

        // Once it has ended, Escape closes it, and the song is paid for.
        Assert.True(fixture.Host.StepUntil(() => fixture.Network.Showing is { HasEnded: true }, 10));
        fixture.Host.TapKey(Key.Escape);
        // A few frames let the closing and its reward get through to the card.
        fixture.Host.Step(3);
        Assert.Null(fixture.Network.Showing);
        Assert.True(fixture.FreePlay.GameObject.ActiveSelf);
        Assert.True(rivets.IsUnlocked);
    }

    [Fact]
    public void Without_a_loaded_video_the_card_stays_locked_and_the_player_is_told()
    {
        using var fixture = Open();
        // Makes the loading of a rewarded video fail, so the Unlock below has nothing to show.
        fixture.Settings.RewardedLoadError = Beatrova.Platform.Sdk.Ads.AdErrorCode.Error(Beatrova.Platform.Sdk.Ads.AdErrorCode.NoFill);
        var rivets = fixture.Card("Rivets");
        fixture.ClickInList(rivets.m_ButtonUnlock!);
        fixture.Host.StepSeconds(1);

        Assert.False(rivets.IsUnlocked);
        Assert.True(rivets.m_ButtonUnlock!.GameObject.ActiveSelf);
        Assert.Equal(0, fixture.Player.GetCoin());
        // The fallback to an empty text turns a missing message into a plain failed assertion.
        Assert.Contains("video", PopupToast.Instance!.CurrentMessage ?? "", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The first value is the distance past a limit: on the limit itself or 0.5 inside it the
    /// content shows, 0.5 outside it does not.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, false)]
    [InlineData(-0.5f, true)]
    public void A_card_on_the_bands_limits_shows_its_content(float beyond, bool shows)
    {
        using var fixture = Open();
        var panel = fixture.FreePlay;
        var card = fixture.Card("Lampwick");
        // The parent shared by the cards; moving it moves the whole list.
        var content = panel.m_UISongs[0].Transform.Parent as Beatrova.Platform.Scene.RectTransform;

        foreach (var limit in new[] { panel.m_Top!, panel.m_Bottom! })
        {
            // Outside means upwards at the top limit and downwards at the bottom one.
            var outward = limit == panel.m_Top ? 1f : -1f;
            var target = limit.Position.Y + (outward * beyond);
            // Shifts the list by what the card still lacks: a card at y = 300 with a target of
            // 420.5 moves it up by 120.5.
            content!.AnchoredPosition += new Vector2(0f, target - card.Transform.Position.Y);
            // Called directly, so no frame runs in between that could move the list again.
            panel.CullCards();

            // Confirms that the card really reached the target before its visibility is judged.
            Assert.Equal(target, card.Transform.Position.Y, 3);
            Assert.Equal(shows, card.m_Content!.ActiveSelf);
        }
    }

    [Fact]
    public void Only_the_cards_near_the_view_are_drawn_and_scrolling_brings_others_in()
    {
        using var fixture = Open();
        var cards = fixture.FreePlay.m_UISongs;
        var shown = cards.Where(c => c.m_Content!.ActiveSelf).Select(c => c.m_SongName).ToList();
        Assert.InRange(shown.Count, 4, 6);
        Assert.Equal(WeekTable.TutorialSong, shown[0]);

        var list = fixture.FreePlay.GetComponentInChildren<ScrollRect>()!;
        // The wheel goes to what lies under the pointer, so the pointer must be over the list.
        fixture.Host.Input.PointerPosition = list.GameObject.RectTransform!.WorldRect.Center;
        for (var i = 0; i < 60; i++)
        {
            // One notch per frame, sixty in all, meant to be more than the list needs to reach its
            // end.
            fixture.Host.Input.Scroll(-1f);
            fixture.Host.Frame();
        }

        Assert.True(cards[^1].m_Content!.ActiveSelf);
        Assert.False(cards[0].m_Content!.ActiveSelf);
        // A normalized position of 0 is the bottom of the list.
        Assert.Equal(0f, list.VerticalNormalizedPosition, 2);
    }

    [Fact]
    public void Dragging_the_list_moves_it_under_the_pointer()
    {
        using var fixture = Open();
        var list = fixture.FreePlay.GetComponentInChildren<ScrollRect>()!;
        var content = list.Content!;
        var start = content.AnchoredPosition.Y;
        var from = list.GameObject.RectTransform!.WorldRect.Center;

        fixture.Host.Input.PointerDown(from);
        fixture.Host.Frame();
        for (var i = 1; i <= 10; i++)
        {
            // Ten moves of 20 px, one per frame, add up to 200 px.
            fixture.Host.Input.PointerPosition = from + new Vector2(0f, i * 20f);
            fixture.Host.Frame();
        }

        fixture.Host.Input.PointerUp(from + new Vector2(0f, 200f));
        fixture.Host.Frame();
        // About the 200 px of the drag, with some room for the list to run further than the
        // pointer.
        Assert.InRange(content.AnchoredPosition.Y - start, 190f, 260f);
        // The drag begins on top of the cards, and its release must not count as a click on one of
        // them.
        Assert.False(fixture.FreePlay.IsPreStartOpen);
    }

    [Fact]
    public void The_arrow_keys_walk_the_list_keeping_the_selected_card_in_view_and_Escape_closes_dialog_then_list()
    {
        using var fixture = Open();
        var cards = fixture.FreePlay.m_UISongs;
        var list = fixture.FreePlay.GetComponentInChildren<ScrollRect>()!;
        // Taken once, because the view stays in place while the content moves behind it.
        var view = list.GameObject.RectTransform!.WorldRect;
        // With the highlight already on, the first Down moves from card 0 to card 1, as the loop
        // below expects.
        EventSystem.Current!.IsHighlightShowing = true;
        Assert.Equal(cards[0].m_ButtonPlay!.GameObject, EventSystem.Current.CurrentSelected);

        for (var i = 1; i < cards.Count; i++)
        {
            fixture.Host.TapKey(Key.Down);
            fixture.Host.Frame();
            var selected = EventSystem.Current.CurrentSelected;
            // The selection lands on whichever of the two buttons the card is showing.
            var expected = cards[i].IsUnlocked ? cards[i].m_ButtonPlay! : cards[i].m_ButtonUnlock!;
            Assert.Equal(expected.GameObject, selected);
            var r = selected!.RectTransform!.WorldRect;
            // Half a pixel of slack for the rounding of the scroll position.
            Assert.True(r.YMin >= view.YMin - 0.5f && r.YMax <= view.YMax + 0.5f, $"card {i} is out of view");
        }

        fixture.Host.TapKey(Key.Up);
        fixture.Host.Frame();
        // One step up from the last card is the last but one, which is locked and so offers
        // Unlock.
        Assert.Equal(cards[^2].m_ButtonUnlock!.GameObject, EventSystem.Current.CurrentSelected);

        // The dialog of an unlocked song, by keys alone.
        for (var i = 0; i < 40 && EventSystem.Current.CurrentSelected != cards[1].m_ButtonPlay!.GameObject; i++)
        {
            // The limit of 40 presses ends the walk if the card is never reached, and the
            // assertions below then fail.
            fixture.Host.TapKey(Key.Up);
            fixture.Host.Frame();
        }

        fixture.Host.TapKey(Key.Enter);
        fixture.Host.Frame();
        Assert.True(fixture.FreePlay.IsPreStartOpen);
        Assert.Equal(fixture.FreePlay.m_ButtonPlay!.GameObject, EventSystem.Current.CurrentSelected);

        fixture.Host.TapKey(Key.Escape);
        fixture.Host.Frame();
        Assert.False(fixture.FreePlay.IsPreStartOpen);
        // Closing the dialog gives the selection back to the card that opened it, so the keyboard
        // user keeps his place.
        Assert.Equal(cards[1].m_ButtonPlay!.GameObject, EventSystem.Current.CurrentSelected);

        // The second Escape finds no dialog open and so closes the list.
        fixture.Host.TapKey(Key.Escape);
        fixture.Host.Frame();
        Assert.False(fixture.FreePlay.GameObject.ActiveSelf);
        Assert.True(fixture.Menu.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_coin_video_adds_its_coins()
    {
        using var fixture = Open();
        fixture.WaitForVideo();
        fixture.Click(fixture.FreePlay.m_ButtonAddCoin!);
        Assert.True(fixture.FreePlay.m_PanelAddCoin!.ActiveSelf);
        fixture.Click(fixture.FreePlay.m_ButtonWatchCoin!);
        fixture.WatchShowingVideo();

        Assert.Equal(PanelFreePlay.VideoCoins, fixture.Player.GetCoin());
        // The coin panel stays up after the reward until the player closes it.
        fixture.Click(fixture.FreePlay.m_ButtonCloseAddCoin!);
        Assert.False(fixture.FreePlay.m_PanelAddCoin.ActiveSelf);
    }

    [Fact]
    public void With_background_loading_Play_keeps_the_dialog_up_while_the_song_is_got_ready_then_starts_it_and_hides_the_menus()
    {
        using var fixture = Open();
        fixture.AddSong("Skipstone", SongMode.NORMAL);
        // Switched on after the menu has come up, so it bears on the song's loading and not on the
        // start.
        fixture.Host.Engine.BackgroundLoading = true;
        fixture.ClickInList(fixture.Card("Skipstone").m_ButtonPlay!);
        var conductor = fixture.Conductor;

        // The worker's reads wait meanwhile, so it cannot be done within the press's own frame.
        using (fixture.Resources.HoldOtherThreads())
        {
            // Clicked while other threads' reads are held; leaving the block releases them and
            // lets the worker finish.
            fixture.Click(fixture.FreePlay.m_ButtonPlay!);

            // The press only asks: the dialog stays and frames go on while a worker gets the song.
            Assert.False(conductor.IsStartGame);
            Assert.True(conductor.IsLoadingSong);
            Assert.True(fixture.FreePlay.IsPreStartOpen);

            // Another press meanwhile starts nothing more.
            fixture.Click(fixture.FreePlay.m_ButtonPlay!);
        }

        Assert.True(fixture.Host.StepUntil(() => conductor.IsStartGame, 5), "the song never started");
        Assert.Equal("Skipstone", conductor.m_Song!.songName);
        // Exactly one log line, which shows that the second press did not start the song again.
        // The 2 is Skipstone's place in the table.
        Assert.Single(fixture.Host.Log.Lines, l => l == "Log Play Level 2");

        // The frame that set the song up still showed the dialog; the next one shows the stage.
        Assert.True(fixture.FreePlay.GameObject.ActiveSelf);
        fixture.Host.Step();
        Assert.False(fixture.FreePlay.GameObject.ActiveSelf);
        Assert.False(fixture.Menu.GameObject.ActiveSelf);
        Assert.False(conductor.IsLoadingSong);
    }

    [Fact]
    public void With_background_loading_leaving_the_list_before_the_song_is_ready_starts_nothing()
    {
        using var fixture = Open();
        fixture.AddSong("Skipstone", SongMode.NORMAL);
        fixture.Host.Engine.BackgroundLoading = true;
        fixture.ClickInList(fixture.Card("Skipstone").m_ButtonPlay!);

        // The worker's reads wait until the list is gone: a worker done within the press's own
        // frame would otherwise start the song before the test could leave.
        using (fixture.Resources.HoldOtherThreads())
        {
            fixture.Click(fixture.FreePlay.m_ButtonPlay!);
            Assert.True(fixture.Conductor.IsLoadingSong);
            // Leaves the list while the worker is still held, so the song can only become ready
            // afterwards.
            fixture.FreePlay.GameObject.SetActive(false);
        }

        Assert.True(fixture.Host.StepUntil(() => !fixture.Conductor.IsLoadingSong, 5));
        // Half a second more, so that a start arriving late would still be caught.
        fixture.Host.StepSeconds(0.5);
        Assert.False(fixture.Conductor.IsStartGame);
    }

    [Fact]
    public void With_background_loading_a_song_whose_chart_is_missing_is_still_told_and_the_dialog_stays()
    {
        using var fixture = Open();
        fixture.Host.Engine.BackgroundLoading = true;
        fixture.ClickInList(fixture.Card("Firstlight").m_ButtonPlay!);
        fixture.Click(fixture.FreePlay.m_ButtonPlay!);

        // The missing chart is noticed by the load and not by the press, so the test waits for the
        // load to end.
        Assert.True(fixture.Host.StepUntil(() => !fixture.Conductor.IsLoadingSong, 5));
        // One more frame for the result to reach the dialog and the message.
        fixture.Host.Step();
        Assert.False(fixture.Conductor.IsStartGame);
        Assert.True(fixture.FreePlay.IsPreStartOpen);
        Assert.Contains("Firstlight", PopupToast.Instance!.CurrentMessage, StringComparison.Ordinal);
    }

    /// <summary>
    /// Brings a returning player, whose start skips the tutorial, to the open list. The optional
    /// progress is applied to the player's data between the menu and the list.
    /// </summary>
    private static MenuFixture Open(Action<PlayerData>? progress = null)
    {
        var fixture = new MenuFixture(MenuFixture.Returning());
        fixture.RunToMenu();
        // Must come before the list opens, since the cards take up stars and locks at that moment.
        progress?.Invoke(fixture.Player);
        fixture.OpenFreePlay();
        return fixture;
    }

    /// <summary>
    /// Turns a packed colour from the week table into the type that the texts use, so the two can
    /// be compared.
    /// </summary>
    private static Beatrova.Platform.Graphics.Color Color(uint rgba) => Beatrova.Platform.Graphics.Color.FromRgba(rgba);
}
