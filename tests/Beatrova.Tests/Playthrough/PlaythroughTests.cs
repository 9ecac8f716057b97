using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.Screens;
using Beatrova.Platform.Sdk.Ads;
using Xunit.Abstractions;

namespace Beatrova.Tests.Playthrough;

/// <summary>
/// The real game as a player uses it: the built app in a real window under Xvfb with real audio,
/// driven only by key presses and mouse clicks through the X server, checked by what the screen
/// shows, what the game reports of its state and what it stores. Each play-through starts the
/// game on a data folder of its own, holding the progress the play-through before it in a
/// player's life would have left: first start, free play, story mode, a restart, and the whole
/// journey by the keyboard alone.
/// </summary>
[Trait("Category", "Playthrough")]
public sealed partial class PlaythroughTests(PlaythroughSession session, ITestOutputHelper output) : IClassFixture<PlaythroughSession>
{
    private static readonly string[] s_trackLines = ["TextTrack1", "TextTrack2", "TextTrack3"];

    /// <summary>The song free play unlocks: Week 1's last, so that the week opens in story mode.</summary>
    private const string LockedSong = "Kitestring";

    private const string LockedCard = "Card04";

    /// <summary>2000 coins plus 500 for each place in the table (Kitestring's is 3).</summary>
    private const int UnlockCost = 3500;

    /// <summary>The mediation adapter's line when a rewarded video has loaded.</summary>
    private const string RewardedVideoReady = "Reward Video availabilityChange True";

    /// <summary>Game seconds between two interstitials before remote configuration says otherwise.</summary>
    private const double InterstitialCooldown = 15;

    private GameSession Game => _game ?? throw new InvalidOperationException("no game is running");

    private GameSession? _game;

    /// <summary>The last screenshot of a song being played: the look of its stage without a panel over it.</summary>
    private Shot? _playing;

    /// <summary>The tutorial won, and free play's unlock of <see cref="LockedSong"/> won at EASY; the rate popup declined.</summary>
    private static void AfterFreePlay(PlayerData player)
    {
        PreparedProgress.TutorialWon(player);
        player.UnlockSong(LockedSong);
        player.ConsumeCoin(UnlockCost);
        player.SetLevelStar(3, 1, SongMode.NORMAL);
        player.SetRateGameState(PopupRate.RateStateDeclined);
    }

    private void Run(string name, Action<PlayerData>? progress, Action body) =>
        session.Run(
            name,
            progress,
            game =>
            {
                _game = game;
                body();
            },
            output.WriteLine);

    [SkippableFact]
    public void First_start_shows_the_loading_popup_then_the_tutorial_which_is_won_and_the_rate_popup_is_put_off() =>
        Run("first-start", null, () =>
        {
            Game.Start();
            // A few frames in, so the window shows the popup and not its first, empty frame.
            var loading = Game.WaitFor(s => s.Screen == PopupLoading.ScreenName && s.Frame >= 5, 60, "the loading popup");
            Assert.True(loading.ShowsText("Loading"), "the loading popup has no Loading label");
            Assert.True(loading.ShowsText("Version "), "the loading popup shows no version");
            Look.At(Game.Screenshot("loading"))
                .Has("the loading screen", new PixelBox(0, 0, 1280, 720), Tone.Violet, 0.3)
                .HasLittle("the loading screen", new PixelBox(0, 0, 1280, 720), Tone.Green, 0.02)
                .Has("the Loading label", loading.Text("TextLoading")!.Box, Tone.White, 0.04)
                .Verify();

            var tutorial = Game.WaitFor(s => s.Screen == PanelIngame.MatchScreen && s.Song == "Tutorial" && s.MatchFlag("isStartGame"), 60, "the tutorial to start by itself");
            Assert.Equal("SONG", tutorial.MatchText("playMode"));
            Assert.Equal("NORMAL", tutorial.MatchText("songMode"));
            Assert.False(tutorial.IsUp(PanelMenu.ScreenName), "the menu is up over the tutorial");

            var won = PlaySong("Tutorial", "tutorial");
            Assert.Equal("TUTORIAL", won.Text("TextSongName")?.Text);

            Game.Click("PanelWin/Card/ButtonNext");
            Game.WaitFor(s => s.Screen == PopupRate.ScreenName && s.Button("ButtonLater") is { IsInteractable: true }, 10, "the rate popup after the first win");
            var rate = Game.Read()!;
            Look.At(Game.Screenshot("rate"))
                .IsDimmedBehind(_playing!)
                .HasButton(rate, "ButtonRate", Tone.Gold)
                .HasButton(rate, "ButtonLater", Tone.Grey)
                .Verify();
            Game.Click("ButtonLater");

            // Later goes on with the next song of the table, which a new player has.
            var next = Game.WaitFor(s => s.Screen == PanelIngame.MatchScreen && s.Song == "Firstlight", 20, "the next song after Later");
            Assert.Equal(0, next.Progress.GetProperty("rate").GetInt32());
            var saved = SavedProgress.Read(Game.DataDirectory);
            Assert.True(saved.Number("key_first_match") == 1, "the first win is not stored: " + saved);
            Assert.True(saved["key_star_0"] == "1,0,0", "the tutorial's EASY star is not stored: " + saved);
            Assert.True(saved.Number("key_rate") == 0, "Later stored a rate answer: " + saved);

            // The player leaves the song the tutorial led on to: a single song's Quit leads to free play.
            LeaveMatchByPause("firstlight");
            var list = Game.WaitForScreen(PanelFreePlay.ScreenName, 15, "the free-play list after quitting a single song");
            Assert.False(list.Card(LockedSong).GetProperty("isUnlocked").GetBoolean(), LockedSong + " is open on a new installation");
        });

    [SkippableFact]
    public void Free_play_unlocks_a_locked_song_by_rewarded_video_and_wins_it_at_easy_for_its_star() =>
        Run("free-play", PreparedProgress.TutorialWon, () =>
        {
            Game.Start();
            Game.WaitForScreen(PanelMenu.ScreenName, 60, "the main menu of a player who has won the tutorial");
            Game.Click("PanelMenu/ButtonFreePlay");
            var list = Game.WaitForScreen(PanelFreePlay.ScreenName, 15, "the free-play list");
            Assert.False(list.Card(LockedSong).GetProperty("isUnlocked").GetBoolean(), LockedSong + " is open before it was unlocked");

            var unlock = ScrollListTo(LockedCard + "/Content/ButtonUnlock");
            var locked = Game.Read()!;
            Assert.Empty(locked.Card(LockedSong).GetProperty("starBoxes").EnumerateArray());
            Look.At(Game.Screenshot("free-play-locked"))
                .HasButton(locked, LockedCard + "/Content/ButtonUnlock", Tone.Gold, 0.25)
                .HasButton(locked, "Card03/Content/ButtonPlay", Tone.Green)
                .Verify();
            // A player who presses Unlock before the first video has loaded is asked to try again
            // in a moment; this one waits for it.
            Game.WaitForLine(RewardedVideoReady, 60);
            Game.Input.Click(unlock.Box.CentreX, unlock.Box.CentreY);

            var video = Game.WaitForScreen(AdOverlay.OverlayScreen, 15, "the rewarded video");
            Assert.Equal("RewardedVideo", video.AdKind);
            Look.At(Game.Screenshot("video-playing")).HasLittle("the video's progress track", Look.AdProgressTrack, Tone.Pink, 0.5).Verify();
            var ended = Game.WaitFor(s => s.Ad is { } ad && ad.GetProperty("hasEnded").GetBoolean() && s.Button("AdClose")?.Text == "Close", 30, "the video to play to its end");
            Look.At(Game.Screenshot("video-ended"))
                .Has("the video's progress track", Look.AdProgressTrack, Tone.Pink, 0.95)
                .HasButton(ended, "AdClose", Tone.Pink, 0.6)
                .Verify();
            Game.Click("AdClose");

            var unlocked = Game.WaitFor(s => s.Screen == PanelFreePlay.ScreenName && s.Card(LockedSong).GetProperty("isUnlocked").GetBoolean(), 10, LockedSong + " to unlock after the video");
            Assert.Equal(-UnlockCost, unlocked.Progress.GetProperty("coins").GetInt32());
            var saved = SavedProgress.Read(Game.DataDirectory);
            Assert.True(saved["key_song"]?.Split(',').Contains(LockedSong) == true, LockedSong + " is not stored as unlocked: " + saved);
            Assert.True(saved.Number("key_coin") == -UnlockCost, "the unlock's cost is not stored: " + saved);

            var play = ScrollListTo(LockedCard + "/Content/ButtonPlay");
            Game.Input.Click(play.Box.CentreX, play.Box.CentreY);
            var preStart = Game.WaitFor(s => s.Screen == PanelFreePlay.PreStartScreen && s.Button("PanelPreStart/Dialog/ButtonPlay") is { IsInteractable: true }, 10, "the pre-start dialog of " + LockedSong);
            Assert.Equal(LockedSong.ToUpperInvariant(), preStart.Text("PanelPreStart/Dialog/TextSongName")?.Text);
            Assert.Equal("EASY", preStart.Text("PanelPreStart/Dialog/TextMode")?.Text);
            Look.At(Game.Screenshot("pre-start"))
                .Has("the EASY label", preStart.Text("PanelPreStart/Dialog/TextMode")!.Box, Tone.Green, 0.05)
                .HasButton(preStart, "PanelPreStart/Dialog/ButtonPlay", Tone.Green)
                .Verify();
            Game.Click("PanelPreStart/Dialog/ButtonPlay");

            var match = Game.WaitFor(s => s.Screen == PanelIngame.MatchScreen && s.Song == LockedSong && s.MatchFlag("isStartGame"), 20, LockedSong + " to start");
            Assert.Equal("NORMAL", match.MatchText("songMode"));
            var won = PlaySong(LockedSong, "kitestring");
            Assert.Equal(LockedSong.ToUpperInvariant(), won.Text("TextSongName")?.Text);
            Assert.Equal("EASY", won.Text("TextSongMode")?.Text);

            // This run's first win brings the rate popup; No, thanks is for good. The next song is
            // locked: then Next leads to the list.
            Game.Click("PanelWin/Card/ButtonNext");
            Game.WaitFor(s => s.Screen == PopupRate.ScreenName && s.Button("ButtonDeny") is { IsInteractable: true }, 10, "the rate popup after this run's first win");
            Game.Click("ButtonDeny");
            Game.WaitForScreen(PanelFreePlay.ScreenName, 15, "the free-play list after the win");
            ScrollListTo(LockedCard + "/Content/ButtonPlay");
            CheckStarOnCard("free-play-star");
            saved = SavedProgress.Read(Game.DataDirectory);
            Assert.True(saved["key_star_3"] == "1,0,0", LockedSong + "'s EASY star is not stored: " + saved);
            Assert.True(saved.Number("key_rate") == PopupRate.RateStateDeclined, "No, thanks is not stored: " + saved);
        });

    [SkippableFact]
    public void Story_mode_loses_week_1_without_a_press_retries_and_quits_through_an_interstitial() =>
        Run("story-mode", AfterFreePlay, () =>
        {
            Game.Start();
            Game.WaitForScreen(PanelMenu.ScreenName, 60, "the main menu");
            Game.Click("PanelMenu/ButtonStoryMode");
            // The list opens on the first week that can be played: Week 1, open now that all its songs are.
            var week1 = Game.WaitFor(s => s.Screen == PanelStoryMode.ScreenName && s.Story?.GetProperty("week").GetString() == "Week 1" && s.Button("PanelPlay/ButtonPlay") is not null, 10, "the story panel on Week 1");
            Assert.True(week1.Story!.Value.GetProperty("isUnlocked").GetBoolean(), "Week 1 is locked");
            var week1Look = Look.At(Game.Screenshot("story-week1")).HasButton(week1, "PanelPlay/ButtonPlay", Tone.Green);
            Game.Click("PanelStoryMode/ButtonNext");
            var opened = Game.WaitFor(s => s.Story?.GetProperty("week").GetString() == "Week 2", 10, "Week 2 by the next arrow");
            Assert.False(opened.Story!.Value.GetProperty("isUnlocked").GetBoolean(), "Week 2 is open on this installation");
            Assert.Null(opened.Button("PanelPlay/ButtonPlay"));
            var week2Look = Look.At(Game.Screenshot("story-week2-locked"));

            // An open song's track line is written in white; a locked one's at half opacity, grey on the dark panel.
            foreach (var line in s_trackLines)
            {
                week1Look.Has("Week 1's open " + line, week1.Text(line)!.Box, Tone.White, 0.03);
                week2Look.HasLittle("Week 2's locked " + line, opened.Text(line)!.Box, Tone.White, 0.01);
            }

            week1Look.Verify();
            week2Look.Verify();

            Game.Click("PanelStoryMode/ButtonPrevious");
            Game.WaitFor(s => s.Story?.GetProperty("week").GetString() == "Week 1" && s.Button("PanelPlay/ButtonPlay") is not null, 10, "Week 1 again by the previous arrow");
            Game.Click("PanelStoryMode/PanelPlay/ButtonPlay");

            var match = Game.WaitFor(s => s.Screen == PanelIngame.MatchScreen && s.MatchText("playMode") == "WEEK" && s.Song == "Firstlight" && s.MatchFlag("isStartGame"), 20, "Week 1's first song");
            Assert.Equal(1, match.MatchInt("week"));

            // No key is pressed: the song is lost, by points at its end or by running out of misses.
            Game.WaitFor(s => s.Screen == PanelIngame.MatchScreen && s.MatchFlag("isStartCountTime"), 20, "the song's audio");
            _playing = Game.Screenshot("week1-playing");
            var end = Game.WaitFor(s => s.Screen is AdOverlay.OverlayScreen or PanelWin.ScreenName || (s.Screen == PanelLose.ScreenName && s.Button("ButtonRetry") is { IsInteractable: true }), match.Match.GetProperty("songTime").GetDouble() + 40, "the end of the unplayed song");
            Assert.NotEqual(PanelWin.ScreenName, end.Screen);
            CloseInterstitialIfShown("lose");
            var lost = Game.WaitFor(s => s.Screen == PanelLose.ScreenName && s.Button("ButtonRetry") is { IsInteractable: true }, 10, "the lose panel's Retry");
            Assert.Equal(0, lost.Hits);
            Assert.True(lost.MatchInt("miss") > 0, "nothing was missed: " + lost.Summary());
            Assert.True(lost.IsUp(PanelLose.MissTooMuchScreen) == lost.MatchFlag("isLoseMiss"), "the lose panel's form does not match how the song was lost");
            Look.At(Game.Screenshot("lose"))
                .IsDimmedBehind(_playing!)
                .Has("the YOU LOSE title", lost.Text("PanelLose/Card/Title")!.Box, Tone.Red, 0.05)
                .HasButton(lost, "ButtonRetry", Tone.Gold)
                .HasButton(lost, "ButtonLoseHome", Tone.Violet)
                .Verify();

            var beforeRetry = FrameTimes.Mark(Game.FrameLogPath);
            Game.Click("ButtonRetry");
            var again = Game.WaitFor(s => s.Screen == PanelIngame.MatchScreen && s.Song == "Firstlight" && s.MatchInt("weekSong") == 0 && s.MatchFlag("isStartGame") && !s.MatchFlag("isStartCountTime"), 15, "the week to start again from its first song");
            Assert.Equal(0, again.MatchInt("miss"));

            // The song's audio is in the cache and its start's code has run once: no frame froze between Retry and the count-in.
            FrameTimes.AssertNoFrozenFrame(Game.FrameLogPath, "Firstlight", beforeRetry);

            // The quit's interstitial is due once the cooldown of the last one has run out.
            LeaveMatchByPause("retry", expectInterstitial: true);
            var back = Game.WaitForScreen(PanelStoryMode.ScreenName, 15, "the story panel after quitting the week");
            Assert.Equal("Week 1", back.Story!.Value.GetProperty("week").GetString());
            Assert.False(back.MatchFlag("isStartGame"), "the week still runs behind the story panel");
            Assert.Equal(1.0, back.TimeScale);
        });

    [SkippableFact]
    public void After_a_restart_the_progress_is_kept_and_the_tutorial_does_not_start_again() =>
        Run("restart", AfterFreePlay, () =>
        {
            Game.Start();
            Game.WaitForScreen(PanelMenu.ScreenName, 60, "the main menu");
            Game.Click("PanelMenu/ButtonQuit");
            Game.WaitForExit(30);
            var before = SavedProgress.Read(Game.DataDirectory);

            Game.Start();
            Game.WaitForScreen(PopupLoading.ScreenName, 60, "the loading popup");
            var menu = Game.WaitForScreen(PanelMenu.ScreenName, 60, "the main menu");
            Assert.False(menu.MatchFlag("isStartGame"), "a song started with the menu");

            // Give the tutorial every chance to start, as it would for a new player.
            Thread.Sleep(3000);
            var still = Game.WaitForScreen(PanelMenu.ScreenName, 1);
            Assert.False(still.MatchFlag("isStartGame"), "the tutorial started again");
            Assert.DoesNotContain(Beatrova.Game.SongPlay.SongGenerate.AudioStartedLine, Game.Output, StringComparison.Ordinal);
            Look.At(Game.Screenshot("menu-after-restart"))
                .HasButton(still, "PanelMenu/ButtonStoryMode", Tone.Pink)
                .HasButton(still, "PanelMenu/ButtonFreePlay", Tone.Blue)
                .HasLittle("the score bar's place", Look.ScoreBar, Tone.Green, 0.1)
                .Verify();
            Assert.True(still.ShowsText("-3,500"), "the menu does not show the coin balance");

            var progress = still.Progress;
            Assert.False(progress.GetProperty("isFirstMatch").GetBoolean(), "the first win was forgotten");
            Assert.Equal(-UnlockCost, progress.GetProperty("coins").GetInt32());
            Assert.Equal(PopupRate.RateStateDeclined, progress.GetProperty("rate").GetInt32());
            Assert.Contains(LockedSong, progress.GetProperty("unlocked").EnumerateArray().Select(e => e.GetString()));
            Assert.Equal([1, 0, 0], progress.GetProperty("stars").GetProperty("Tutorial").EnumerateArray().Select(e => e.GetInt32()));
            Assert.Equal([1, 0, 0], progress.GetProperty("stars").GetProperty(LockedSong).EnumerateArray().Select(e => e.GetInt32()));
            Assert.Equal(before.ToString(), SavedProgress.Read(Game.DataDirectory).ToString());

            Game.Click("PanelMenu/ButtonFreePlay");
            Game.WaitForScreen(PanelFreePlay.ScreenName, 10, "the free-play list");
            ScrollListTo(LockedCard + "/Content/ButtonPlay");
            CheckStarOnCard("free-play-after-restart");
            Game.Click("PanelFreePlay/ButtonBack");
            Game.WaitForScreen(PanelMenu.ScreenName, 10, "the main menu");
            Game.Click("PanelMenu/ButtonStoryMode");
            var week1 = Game.WaitFor(s => s.Screen == PanelStoryMode.ScreenName && s.Story?.GetProperty("week").GetString() == "Week 1", 10, "the story panel on Week 1, the first that can be played");
            Assert.True(week1.Story!.Value.GetProperty("isUnlocked").GetBoolean(), "Week 1 is locked again after the restart");
            Game.Click("PanelStoryMode/ButtonBack");
            Game.WaitForScreen(PanelMenu.ScreenName, 10, "the main menu");
            Game.Click("PanelMenu/ButtonQuit");
            Game.WaitForExit(30);
        });

    [SkippableFact]
    public void The_whole_journey_goes_by_the_keyboard_alone() =>
        Run("keyboard", null, () =>
        {
            Game.Start();

            // The tutorial starts by itself; once it plays, Escape pauses it.
            Game.WaitFor(s => s.Screen == PanelIngame.MatchScreen && s.Song == "Tutorial" && s.MatchFlag("isStartCountTime"), 90, "the tutorial's audio");
            Game.Input.Keys("Escape");
            var paused = Game.WaitForScreen(PanelPause.ScreenName, 10, "the pause panel by Escape");
            Assert.Equal(0.0, paused.TimeScale);

            // Down past Resume and Quit to the auto-play switch, Enter turns it on; up to Resume, Enter.
            Game.Input.Keys("Down", "Down", "Return");
            Game.WaitFor(s => s.MatchFlag("autoPlay"), 10, "auto-play to switch on from the pause panel");
            Game.Input.Keys("Up", "Up", "Return");
            var resumed = Game.WaitForScreen(PanelIngame.MatchScreen, 10, "the tutorial to resume");
            Assert.Equal(1.0, resumed.TimeScale);

            // Auto-play wins it. F12 keeps a screenshot of the win panel in the data folder.
            var won = Game.WaitFor(s => s.Screen is AdOverlay.OverlayScreen || (s.Screen == PanelWin.ScreenName && s.Button("ButtonNext") is { IsInteractable: true }), resumed.Match.GetProperty("songTime").GetDouble() + 30, "the tutorial's win panel");
            CloseInterstitialByEscape();
            won = Game.WaitFor(s => s.Screen == PanelWin.ScreenName && s.Button("ButtonNext") is { IsInteractable: true }, 10, "the win panel's buttons");
            Assert.True(SavedProgress.Read(Game.DataDirectory)["key_star_0"] == "1,0,0", "the tutorial's EASY star is not stored");
            CheckKeptScreenshot(TakeScreenshotByF12(), "the win panel");

            // The first arrow picks the panel's top control (the video offer when it is on), Down
            // reaches Next, Left Watch replay and Home; Enter. Home from a single song is free play.
            Game.Input.Keys("Down", "Down", "Left", "Left", "Return");
            var list = Game.WaitFor(s => s.Screen is PanelFreePlay.ScreenName or PopupRate.ScreenName, 15, "free play after the win panel's Home");
            Assert.Equal(PanelFreePlay.ScreenName, list.Screen);

            // Down to the fourth card, locked: its Unlock plays a video that pays by unlocking it.
            Game.WaitForLine(RewardedVideoReady, 60);
            Game.Input.Keys("Down", "Down", "Down", "Return");
            Game.WaitFor(s => s.Screen == AdOverlay.OverlayScreen && s.AdKind == "RewardedVideo", 15, "the rewarded video by Enter on " + LockedSong + "'s Unlock");
            Game.WaitFor(s => s.Ad is { } ad && ad.GetProperty("hasEnded").GetBoolean(), 30, "the video to play to its end");
            Game.Input.Keys("Escape");
            var unlocked = Game.WaitFor(s => s.Screen == PanelFreePlay.ScreenName && s.Card(LockedSong).GetProperty("isUnlocked").GetBoolean(), 10, "Escape to close the ended video and " + LockedSong + " to unlock");
            Assert.Equal(-UnlockCost, unlocked.Progress.GetProperty("coins").GetInt32());

            // Enter on its Play (where the Unlock was): the pre-start dialog at EASY; Enter: the song starts.
            Game.Input.Keys("Return");
            Game.WaitFor(s => s.Screen == PanelFreePlay.PreStartScreen && s.FreePlay?.GetProperty("preStartSong").GetString() == LockedSong, 10, "the pre-start dialog of " + LockedSong + " by Enter");
            Game.Input.Keys("Return");
            var match = Game.WaitFor(s => s.Screen == PanelIngame.MatchScreen && s.Song == LockedSong && s.MatchFlag("isStartCountTime"), 30, LockedSong + " to play");
            Assert.Equal("NORMAL", match.MatchText("songMode"));

            // Escape, Down to Quit, Enter: back to free play, past an interstitial when one is due.
            QuitByKeys(PanelFreePlay.ScreenName);

            // Escape to the menu, which has the free-play entry chosen (the way back in); Up to the
            // story entry above it, Enter.
            Game.Input.Keys("Escape");
            Game.WaitFor(s => s.Screen == PanelMenu.ScreenName && s.Selected?.Name == "ButtonFreePlay", 10, "the menu by Escape from free play, its free-play entry chosen");
            Game.Input.Keys("Up");
            Game.WaitFor(s => s.Selected?.Name == "ButtonStoryMode", 10, "Up to choose the story entry");
            Game.Input.Keys("Return");
            // Story mode opens on week 1, the first that can be played (all of its songs are open now), with Play chosen.
            var story = Game.WaitFor(s => s.Screen == PanelStoryMode.ScreenName && s.Story is not null, 10, "story mode by the keys");
            Assert.Equal("Week 1", story.Story!.Value.GetProperty("week").GetString());
            Assert.True(story.Story.Value.GetProperty("isUnlocked").GetBoolean(), "Week 1 is locked");

            // Left from Play to HARD, Enter; Right back to Play, Enter: the week begins at HARD.
            Game.Input.Keys("Left", "Return");
            Game.WaitFor(s => s.Story?.GetProperty("songMode").GetString() == "CRAZY", 10, "HARD to be chosen by the keys");
            Game.Input.Keys("Right", "Return");
            var week = Game.WaitFor(s => s.Screen == PanelIngame.MatchScreen && s.MatchText("playMode") == "WEEK" && s.Song == "Firstlight" && s.MatchFlag("isStartCountTime"), 30, "Week 1 to start at HARD");
            Assert.Equal("CRAZY", week.MatchText("songMode"));

            // Quit the week by the keys, back to the weeks; Escape to the menu, Escape onto Quit, Enter.
            QuitByKeys(PanelStoryMode.ScreenName);
            Game.Input.Keys("Escape");
            Game.WaitForScreen(PanelMenu.ScreenName, 10, "the menu by Escape from story mode");
            Game.Input.Keys("Escape", "Return");
            Game.WaitForExit(30);
            Assert.DoesNotContain("Exception", Game.Output + Game.Errors, StringComparison.Ordinal);
        });

    /// <summary>Escape pauses the song, Down and Enter take the pause panel's Quit; an interstitial on the way is closed by Escape.</summary>
    private void QuitByKeys(string back)
    {
        Game.Input.Keys("Escape");
        Game.WaitForScreen(PanelPause.ScreenName, 10, "the pause panel by Escape");
        Game.Input.Keys("Down", "Return");
        Game.WaitFor(s => s.Screen == AdOverlay.OverlayScreen || s.Screen == back, 15, "the way out of the paused song");
        CloseInterstitialByEscape();
        Game.WaitForScreen(back, 10);
    }

    /// <summary>An interstitial that came up is closed by Escape once its countdown allows (the ad takes the key from the screen it covers).</summary>
    private void CloseInterstitialByEscape()
    {
        if (Game.Read()?.Screen != AdOverlay.OverlayScreen)
        {
            return;
        }

        Game.WaitFor(s => s.Screen != AdOverlay.OverlayScreen || (s.Ad is { } ad && ad.GetProperty("canClose").GetBoolean()), 15, "the interstitial to let itself be closed");
        Game.Input.Keys("Escape");
        Game.WaitFor(s => s.Screen != AdOverlay.OverlayScreen, 10, "Escape to close the interstitial");
        Game.LastInterstitialAt = PlayClock.Now;
    }

    /// <summary>F12, and the new picture in the data folder's screenshots/.</summary>
    private string TakeScreenshotByF12()
    {
        var folder = Path.Combine(Game.DataDirectory, "screenshots");
        var before = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png").ToHashSet() : [];
        Game.Input.Keys("F12");
        string? made = null;
        Game.WaitFor(
            _ => Directory.Exists(folder) && (made = Directory.GetFiles(folder, "*.png").FirstOrDefault(f => !before.Contains(f) && new FileInfo(f).Length > 0)) is not null,
            10,
            "F12 to save a screenshot in " + folder);
        return made!;
    }

    /// <summary>A screenshot the game saved: the whole window, drawn.</summary>
    private static void CheckKeptScreenshot(string path, string what)
    {
        // Written by the game's next frame; read once it is whole.
        Shot? shot = null;
        for (var attempt = 0; attempt < 20 && shot is null; attempt++)
        {
            try
            {
                shot = new Shot(path);
            }
            catch (Exception ex) when (ex is IOException or InvalidOperationException or ArgumentException)
            {
                Thread.Sleep(100);
            }
        }

        Assert.True(shot is not null, "the screenshot of " + what + " cannot be read: " + path);
        Assert.Equal((1280, 720), (shot!.Width, shot.Height));
        Assert.True(shot.Colours(1000) > 100, $"the screenshot of {what} has only {shot.Colours(1000)} colours");
    }

    /// <summary>
    /// Plays the song that is counting in: waits for its audio, presses every note of its EASY
    /// chart on time, then waits for the win panel (closing an interstitial over it) and its Next.
    /// </summary>
    private GameState PlaySong(string song, string label)
    {
        var presses = ChartPresses.Read(ChartPresses.ChartPath(song, "-easy"));
        var start = Game.WaitForAudioStart(song, 30);
        var middle = presses[presses.Count / 2].TimeMs + 250;
        GameSession.PendingShot? midSong = null;
        var lateness = new LanePresser(Game.Input).Play(start.Logged, presses, [(middle, () => midSong = Game.BeginScreenshot(label + "-playing"))]);
        Assert.True(midSong is not null, "no screenshot was taken in the middle of " + song);
        _playing = Game.Collect(midSong!);
        Look.At(_playing)
            .Has("the score bar's opponent side", Look.ScoreBar, Tone.Green, 0.2)
            .Has("the score bar's player side", Look.ScoreBar, Tone.Pink, 0.05)
            .Verify();
        output.WriteLine($"{song}: {presses.Count} presses, sent {lateness.Average():0.00} ms late on average, {lateness.Max():0.00} ms at most; the audio line arrived {(start.Received - start.Logged) * 1000:0.0} ms after its time stamp");

        // Every press was sent on its note's beat, and how late it was sent is known: what the
        // game judged, press time less note time, may be off by a constant (the log's time stamp,
        // the device's latency) and may drift as far as the sound device's clock runs off the
        // system clock the presses were timed by (a few hundred parts per million), but about
        // that line it scatters only as far as the game's own timing does.
        var playing = Game.Read()!;
        var end = Game.WaitFor(s => s.Screen is AdOverlay.OverlayScreen or PanelLose.ScreenName || (s.Screen == PanelWin.ScreenName && s.Button("ButtonNext") is { IsInteractable: true }), playing.Match.GetProperty("songTime").GetDouble() + 20, "the end of " + song);
        var errors = end.Match.GetProperty("hitErrors").EnumerateArray().Select(e => e.GetDouble()).ToList();
        Assert.True(errors.Count >= Math.Min(presses.Count, 32), $"only {errors.Count} judged presses of {song} in the state");
        var last = presses.Skip(presses.Count - errors.Count).ToList();
        var sent = errors.Select((e, i) => e - lateness[presses.Count - errors.Count + i]).ToList();
        var spread = HitErrors.Spread(errors);
        var spreadSent = HitErrors.Spread(sent);
        var (drift, aboutLine) = HitErrors.AboutLine(last.Select(p => p.TimeMs / 1000).ToList(), sent);
        output.WriteLine($"{song}: hit errors of the last {errors.Count} presses: mean {errors.Average():0.0} ms, from {errors.Min():0.0} to {errors.Max():0.0} ms, spread (standard deviation) {spread:0.00} ms; less each press's sending delay {spreadSent:0.00} ms; about their line ({drift * 1e6:0} ppm) {aboutLine:0.00} ms");
        Assert.True(aboutLine <= 4, $"the hit errors of {song} spread {aboutLine:0.00} ms about their line (at most 4): {string.Join(", ", sent.Select(e => e.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))}");
        Assert.NotEqual(PanelLose.ScreenName, end.Screen);
        CloseInterstitialIfShown(label);
        var won = Game.WaitFor(s => s.Screen == PanelWin.ScreenName && s.Button("ButtonNext") is { IsInteractable: true }, 10, "the win panel's Next");
        output.WriteLine($"{song}: PERFECT {won.MatchInt("perfect")}, GREAT {won.MatchInt("great")}, COOL {won.MatchInt("cool")}, BAD {won.MatchInt("bad")}, MISS {won.MatchInt("miss")}");
        Assert.True(won.MatchInt("miss") == 0, $"{won.MatchInt("miss")} notes of {song} were missed: {won.Summary()}");
        Assert.True(won.Hits == presses.Count, $"{won.Hits} of {presses.Count} notes of {song} were hit: {won.Summary()}");
        Look.At(Game.Screenshot(label + "-win"))
            .IsDimmedBehind(_playing!)
            .Has("the YOU WIN title", won.Text("PanelWin/Card/Title")!.Box, Tone.Gold, 0.05)
            .HasButton(won, "PanelWin/Card/ButtonNext", Tone.Green)
            .HasButton(won, "PanelWin/Card/ButtonHome", Tone.Violet)
            .Verify();

        // The panel counts each judgement up to the match's figure.
        var perfect = won.MatchInt("perfect").ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Game.WaitFor(s => s.Text("TextGoalPerfect")?.Text == perfect && s.Text("TextGoalMiss")?.Text == "0", 5, "the win panel to count PERFECT up to " + perfect);
    }

    /// <summary>Pauses the running song with the pause button and quits it from the pause panel, closing the interstitial on the way.</summary>
    private void LeaveMatchByPause(string label, bool expectInterstitial = false)
    {
        Game.WaitFor(
            s => s.Screen == PanelIngame.MatchScreen && s.Button("ButtonPause") is { IsInteractable: true } && (!expectInterstitial || PlayClock.Now - Game.LastInterstitialAt > InterstitialCooldown + 1),
            60,
            "the pause button while the song plays" + (expectInterstitial ? ", the interstitial cooldown over" : ""));
        _playing = Game.Screenshot(label + "-playing");
        Game.Click("ButtonPause");
        var paused = Game.WaitFor(s => s.Screen == PanelPause.ScreenName && s.Button("PanelPause/Card/ButtonQuit") is { IsInteractable: true }, 10, "the pause panel");
        Assert.Equal(0.0, paused.TimeScale);
        Look.At(Game.Screenshot(label + "-pause"))
            .IsDimmedBehind(_playing!)
            .HasButton(paused, "PanelPause/Card/ButtonResume", Tone.Green)
            .HasButton(paused, "PanelPause/Card/ButtonQuit", Tone.Pink)
            .Verify();
        Game.Click("PanelPause/Card/ButtonQuit");
        var after = Game.WaitFor(s => s.Screen is AdOverlay.OverlayScreen or PanelStoryMode.ScreenName or PanelFreePlay.ScreenName, 15, "the way out of the paused song");
        if (expectInterstitial)
        {
            Assert.True(after.Screen == AdOverlay.OverlayScreen, "no interstitial on quitting: " + after.Summary());
        }

        CloseInterstitialIfShown(label + "-quit");
    }

    /// <summary>The won song's card shows one star, drawn gold where an unwon card's first star slot is not.</summary>
    private void CheckStarOnCard(string label)
    {
        var state = Game.Read()!;
        var card = state.Card(LockedSong);
        Assert.Equal(1, card.GetProperty("stars").GetInt32());
        var stars = card.GetProperty("starBoxes").EnumerateArray().ToList();
        Assert.Single(stars);
        var star = new PixelBox(stars[0].GetProperty("x").GetInt32(), stars[0].GetProperty("y").GetInt32(), stars[0].GetProperty("w").GetInt32(), stars[0].GetProperty("h").GetInt32());

        // The card above (Skipstone, never won) has its first star slot at the same place a card higher.
        var pitch = state.Text(LockedCard + "/Content/TextSongName")!.Box.Y - state.Text("Card03/Content/TextSongName")!.Box.Y;
        Look.At(Game.Screenshot(label))
            .Has("the won song's star", star, Tone.Gold, 0.12)
            .HasLittle("the first star slot of a song not won", star with { Y = star.Y - pitch }, Tone.Gold, 0.03)
            .Verify();
    }

    /// <summary>Turns the mouse wheel over the free-play list until the button is wholly in view.</summary>
    private GameState.Control ScrollListTo(string pathEnd, int notches = 30)
    {
        for (var notch = 0; notch < notches; notch++)
        {
            var state = Game.WaitFor(s => s.Screen == PanelFreePlay.ScreenName, 10, "the free-play list");
            if (state.Button(pathEnd) is { IsInteractable: true } button)
            {
                return button;
            }

            var list = state.Buttons.FirstOrDefault(b => b.Path.Contains("/SongList/", StringComparison.Ordinal));
            Assert.True(list is not null, "no card of the free-play list is in view");
            Game.Input.WheelDown(list!.Box.CentreX - 300, list.Box.CentreY);
            Thread.Sleep(150);
        }

        Assert.Fail($"{pathEnd} did not come into view: {Game.Last?.Summary()}");
        return null!;
    }

    /// <summary>Closes the interstitial that a result panel or a quit brought up, once it lets itself be closed.</summary>
    private bool CloseInterstitialIfShown(string label)
    {
        var state = Game.Read()!;
        if (state.Screen != AdOverlay.OverlayScreen)
        {
            return false;
        }

        Assert.Equal("Interstitial", state.AdKind);
        Game.LastInterstitialAt = PlayClock.Now;
        var closable = Game.WaitFor(s => s.Ad is { } ad && ad.GetProperty("canClose").GetBoolean() && s.Button("AdClose") is not null, 15, "the interstitial's Close");
        Look.At(Game.Screenshot(label + "-interstitial"))
            .HasButton(closable, "AdClose", Tone.Pink, 0.6)
            .HasLittle("the score bar's place", Look.ScoreBar, Tone.Green, 0.1)
            .Verify();
        Game.Click("AdClose");
        Game.WaitFor(s => s.Screen != AdOverlay.OverlayScreen, 10, "the interstitial to close");
        return true;
    }
}
