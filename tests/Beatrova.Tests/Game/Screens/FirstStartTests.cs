/*
 * Boots the main scene through MenuFixture and checks what the first frame of the menu leads to. A
 * fixture is one start of the game, and handing the same MemoryPreferenceStore to two of them
 * plays two starts on the same saved data. Whatever affects the start, such as stored keys,
 * options and charts, has to be in place before RunToMenu, because the choice between tutorial,
 * given song and menu falls there.
 */
using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.Scenes;
using Beatrova.Game.Screens;
using Beatrova.Game.SongData;
using Beatrova.Platform.Storage;

namespace Beatrova.Tests.Game.Screens;

/// <summary>The main menu's first frame: the tutorial for a player who has never won a single song, the menu music for everyone else.</summary>
public sealed class FirstStartTests
{
    [Fact]
    public void A_first_start_goes_straight_into_the_tutorial_with_the_menu_hidden_and_no_menu_music()
    {
        // With no store passed in, the player has no win on record.
        using var fixture = new MenuFixture();
        fixture.RunToMenu();

        var conductor = fixture.Conductor;
        Assert.True(conductor.IsStartGame);
        Assert.Equal(WeekTable.TutorialSong, conductor.m_Song!.songName);
        Assert.Equal(SongMode.NORMAL, conductor.m_SongMode);
        Assert.Equal(PlayMode.SONG, conductor.m_PlayMode);
        Assert.True(conductor.IsFirstMatch);
        Assert.True(fixture.Menu.IsTutorialStarted);
        Assert.False(fixture.Menu.GameObject.ActiveSelf);
        Assert.False(conductor.m_AudioBGM!.IsPlaying);
        Assert.Equal(-1, fixture.Host.Engine.Device.SleepTimeout);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_tutorial_comes_back_at_every_start_until_a_single_song_has_been_won(int firstMatchPass, bool tutorial)
    {
        var store = new MemoryPreferenceStore();

        // Two starts in a row on the same saved data, as the player would see them.
        for (var run = 0; run < 2; run++)
        {
            // Written before the game starts, and only for the value 1: in the other case the key
            // stays absent and reads as its default of 0.
            if (firstMatchPass == 1)
            {
                store.SetInt(Keys.key_first_match_pass, 1);
            }

            // Declared inside the loop, so this start is disposed before the next one opens on the
            // same store.
            using var fixture = new MenuFixture(store);
            fixture.RunToMenu();

            Assert.Equal(tutorial, fixture.Conductor.IsStartGame);
            Assert.Equal(!tutorial, fixture.Menu.GameObject.ActiveSelf);
            Assert.Equal(!tutorial, fixture.IsMenuMusicPlaying);
            Assert.Equal(tutorial, fixture.Conductor.IsFirstMatch);

            // The tutorial abandoned: nothing is stored, so the next start offers it again.
            Assert.Equal(firstMatchPass, store.GetInt(Keys.key_first_match_pass, 0));
        }
    }

    [Fact]
    public void After_the_tutorial_is_won_the_next_start_opens_on_the_menu()
    {
        var store = new MemoryPreferenceStore();
        // The block ends the first start before the second begins. Auto play wins the song without
        // any input.
        using (var first = new MenuFixture(store, new MainSceneOptions { AutoPlay = true }))
        {
            first.RunToMenu();
            // Makes sure that the tutorial is running; otherwise the wait below would prove
            // nothing about it.
            Assert.True(first.Conductor.IsStartGame);

            // The tutorial plays to its end and is won: the first win is stored.
            Assert.True(first.Host.StepUntil(() => !first.Player.IsFirstMatch(), 60), "the tutorial was not won");
            Assert.Equal(1, store.GetInt(Keys.key_first_match_pass, 0));
        }

        using var second = new MenuFixture(store);
        second.RunToMenu();
        Assert.False(second.Conductor.IsStartGame);
        Assert.True(second.Menu.GameObject.ActiveSelf);
        Assert.True(second.IsMenuMusicPlaying);
        Assert.False(second.Conductor.IsFirstMatch);
    }

    [Fact]
    public void A_tutorial_that_cannot_start_leaves_the_menu_with_its_music_and_says_why()
    {
        using var fixture = new MenuFixture();
        // The chart has to go before the menu runs, since the tutorial is started there.
        fixture.Resources.Remove(ReadData.GetChartPath(WeekTable.TutorialSong, SongMode.NORMAL));
        fixture.RunToMenu();

        Assert.False(fixture.Conductor.IsStartGame);
        Assert.True(fixture.Menu.GameObject.ActiveSelf);
        Assert.True(fixture.IsMenuMusicPlaying);
        Assert.Contains("Tutorial", PopupToast.Instance!.CurrentMessage, StringComparison.Ordinal);
    }

    [Fact]
    public void A_song_given_at_start_plays_instead_of_the_tutorial_with_auto_play_on()
    {
        // This player has no win either, so without the given song the tutorial would start.
        using var fixture = new MenuFixture(options: new MainSceneOptions { Song = "Firstlight", SongMode = SongMode.CRAZY, AutoPlay = true });
        fixture.AddSong("Firstlight", SongMode.CRAZY);
        fixture.RunToMenu();

        Assert.True(fixture.Conductor.IsStartGame);
        Assert.Equal("Firstlight", fixture.Conductor.m_Song!.songName);
        Assert.Equal(SongMode.CRAZY, fixture.Conductor.m_SongMode);
        Assert.True(fixture.Conductor.IsActiveAutoPlay);
        Assert.False(fixture.Menu.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_managers_come_up_in_their_order_and_the_start_writes_no_error()
    {
        // A returning player gets the menu, which keeps the tutorial out of this start.
        using var fixture = new MenuFixture(MenuFixture.Returning());
        fixture.RunToMenu();

        var kept = fixture.Host.Engine.Scenes.PersistentScene.RootObjects.Select(o => o.Name).ToList();
        string[] order = ["EventManager", "ReadData", "PlayerData", "PrefabManager", "SongGenerate", "AdsManager", "FirebaseManager", "PushNotificationManager"];
        var positions = order.Select(name => kept.IndexOf(name)).ToList();
        // Checked apart from the order, because IndexOf gives −1 for a missing name and a list
        // such as −1, 2, 5 is still sorted: a missing first manager would pass.
        Assert.DoesNotContain(-1, positions);
        // Compares the positions with their sorted copy, so other objects may stand between the
        // managers.
        Assert.Equal(positions.Order().ToList(), positions);

        // The only complaint is the fixture's: it installs no analytics service.
        Assert.All(fixture.Host.Log.Errors, e => Assert.StartsWith("Could not resolve all analytics", e, StringComparison.Ordinal));
        Assert.Contains("Init Data success", fixture.Host.Log.Lines);
    }
}
