/*
 * Runs matches on stepped fixtures and checks the replay that a play leaves behind: watched from
 * the win panel, from the lose panel, from a free-play card, or asked for by id in the scene
 * options. The panel tests go through ResultsFixture and step past the panel's ButtonsDelay before
 * they read or click its buttons. The menu tests go through MenuFixture and share Record, which
 * plays a song on auto-play and returns the id it was kept under. Ids above zero mean that a
 * replay was kept, and comparing them shows which recording a later step plays.
 */
using Beatrova.Game.Core;
using Beatrova.Game.Scenes;
using Beatrova.Game.Screens;
using Beatrova.Game.SongData;
using Beatrova.Platform.Storage;
using Beatrova.Platform.Ui;

namespace Beatrova.Tests.Game.Screens;

/// <summary>Watch replay on the result panels and the free-play cards, and --replay at the start.</summary>
public sealed class ReplayScreensTests
{
    [Fact]
    public void The_win_panel_watches_the_song_again_and_after_the_replay_offers_it_again_but_no_next_song()
    {
        using var f = new ResultsFixture();
        f.AddWinnable("Firstlight", SongMode.HARD);
        // Auto-play wins the match without presses. It is also the setting that the replay must
        // switch off while it runs and that going home must bring back.
        f.Conductor.IsActiveAutoPlay = true;
        Assert.True(f.Match.Start("Firstlight", SongMode.HARD));
        Assert.True(f.RunToResult());
        // The extra 0.1 s puts the checks past the delay, when the buttons are up.
        f.Host.StepSeconds(PanelWin.ButtonsDelay + 0.1);
        var watch = f.Win.m_ButtonWatchReplay!;
        Assert.True(watch.GameObject.ActiveInHierarchy);
        Assert.True(f.Win.m_ButtonNext!.GameObject.ActiveInHierarchy);
        // Remembered to show further down that watching the replay keeps no second replay:
        // LastReplayId must still be this id after the second result.
        var kept = f.Conductor.LastReplayId;
        Assert.True(kept > 0);

        f.Click(watch.Name);
        Assert.False(f.IsWinUp);
        Assert.True(f.Conductor.IsReplay);
        Assert.False(f.Conductor.IsActiveAutoPlay);
        Assert.False(f.Conductor.IsPlayerInput);
        // Cut to the six letters of the word, so the test does not depend on the text that follows
        // it.
        Assert.Equal("REPLAY", f.Ingame.m_TextPractice!.Value[..6]);
        Assert.True(f.RunToResult());
        Assert.True(f.Conductor.IsReplayMatched);
        f.Host.StepSeconds(PanelWin.ButtonsDelay + 0.1);

        // The replay's result: the replay again and home, no next song and no coins to triple.
        Assert.True(watch.GameObject.ActiveInHierarchy);
        Assert.False(f.Win.m_ButtonNext.GameObject.ActiveInHierarchy);
        Assert.False(f.Win.m_ButtonWatchX3!.GameObject.ActiveInHierarchy);
        Assert.Equal(kept, f.Conductor.ReplayToWatch);
        Assert.Equal(kept, f.Conductor.LastReplayId);

        // Home ends the replay. Player input comes back, and auto-play returns to the value set
        // before the match although it read false during the replay.
        f.Click(f.Win.m_ButtonHome!.Name);
        Assert.Equal([ResultsFixture.FreePlay], f.MenuOpened);
        Assert.False(f.Conductor.IsReplay);
        Assert.True(f.Conductor.IsPlayerInput);
        Assert.True(f.Conductor.IsActiveAutoPlay, "auto-play as the player had it");
    }

    [Fact]
    public void The_lose_panel_watches_the_song_again_and_retry_after_it_plays_for_real()
    {
        using var f = new ResultsFixture();
        f.AddLosing("Skipstone", SongMode.HARD);
        Assert.True(f.Match.Start("Skipstone", SongMode.HARD));
        Assert.True(f.RunToResult());
        f.Host.StepSeconds(PanelLose.ButtonsDelay + 0.1);
        f.Click(f.Lose.m_ButtonWatchReplay!.Name);
        Assert.True(f.Conductor.IsReplay);
        Assert.True(f.RunToResult());
        Assert.True(f.IsLoseUp);
        f.Host.StepSeconds(PanelLose.ButtonsDelay + 0.1);
        Assert.True(f.Lose.m_ButtonWatchReplay.GameObject.ActiveInHierarchy);

        // Counted after the replay has run to its result, so the one extra entry at the end can
        // come only from the retried match.
        var replays = f.Player.m_Replays.Entries().Count;
        f.Click(f.Lose.m_ButtonRetry!.Name);
        Assert.False(f.Conductor.IsReplay);
        Assert.True(f.Conductor.IsStartGame);
        Assert.True(f.RunToEnd());
        Assert.Equal(replays + 1, f.Player.m_Replays.Entries().Count);
    }

    [Fact]
    public void A_card_with_a_replay_offers_it_and_watching_hides_the_menus()
    {
        using var fixture = new MenuFixture(MenuFixture.Returning());
        fixture.RunToMenu();
        // Four seconds of song keep the recording short, well inside the 30 seconds Record allows
        // for it.
        fixture.AddSong("Skipstone", SongMode.NORMAL, seconds: 4f);
        var id = Record(fixture, "Skipstone", SongMode.NORMAL);

        // Home from the match is free play, its cards set up anew.
        Assert.True(fixture.FreePlay.GameObject.ActiveInHierarchy);
        var card = fixture.Card("Skipstone");
        Assert.Equal(id, card.m_ReplayId);
        Assert.True(card.m_ButtonReplay!.GameObject.ActiveSelf);
        // These two songs were not played here, so their cards carry the button switched off.
        Assert.False(fixture.Card("Firstlight").m_ButtonReplay!.GameObject.ActiveSelf);
        Assert.False(fixture.Card("Rivets").m_ButtonReplay!.GameObject.ActiveSelf);

        fixture.ClickInList(card.m_ButtonReplay);
        Assert.True(fixture.Conductor.IsReplay);
        Assert.Equal(id, fixture.Conductor.Replay!.Id);
        // The menus are looked at one step after the click, once the change of screen has taken
        // place.
        fixture.Host.Step();
        Assert.False(fixture.FreePlay.GameObject.ActiveInHierarchy);
        Assert.Equal(PanelIngame.MatchScreen, ScreenRegistry.For(fixture.Host.Engine).Front?.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_command_lines_replay_plays_at_the_start_or_the_menu_says_why_not(bool isKept)
    {
        MemoryPreferenceStore store;
        int id;
        // The first fixture plays the part of an earlier run: it is disposed before the second is
        // built, and only its preference store and the replay's id are carried over.
        using (var first = new MenuFixture(MenuFixture.Returning()))
        {
            first.RunToMenu();
            first.AddSong("Skipstone", SongMode.NORMAL, seconds: 4f);
            id = Record(first, "Skipstone", SongMode.NORMAL);
            store = first.Preferences;
        }

        // With a kept id of 1, the refused case would ask for replay 6, which the store does not
        // hold.
        using var fixture = new MenuFixture(store, new MainSceneOptions { Replay = isKept ? id : id + 5 });
        // The song goes in before RunToMenu, because in the kept case the replay is already
        // running when that call returns.
        fixture.AddSong("Skipstone", SongMode.NORMAL, seconds: 4f);
        fixture.RunToMenu();
        Assert.Equal(isKept, fixture.Conductor.IsReplay);
        Assert.Equal(!isKept, fixture.Menu.GameObject.ActiveInHierarchy);
        if (!isKept)
        {
            Assert.Equal($"Replay {id + 5} can't be played: there is no replay {id + 5}.", fixture.Conductor.LastReplayRefusal);
        }
    }

    /// <summary>Plays the song through with auto-play; answers the replay it kept.</summary>
    private static int Record(MenuFixture fixture, string song, SongMode mode)
    {
        var conductor = fixture.Conductor;
        conductor.IsActiveAutoPlay = true;
        Assert.True(conductor.InitGame(ReadData.Instance.GetSongFromData(song, mode), mode));
        // Steps until the match has ended; false after 30 seconds fails the test instead of
        // letting it hang.
        Assert.True(fixture.Host.StepUntil(() => !conductor.IsStartGame, 30));
        // Switched off before going home, so a replay started later in the same fixture does not
        // begin with auto-play on.
        conductor.IsActiveAutoPlay = false;
        Assert.True(conductor.LastReplayId > 0);
        // Going home takes a step to reach the menu. LastReplayId is read after that, so it has to
        // outlast the match.
        conductor.OnHome();
        fixture.Host.Step();
        return conductor.LastReplayId;
    }
}
