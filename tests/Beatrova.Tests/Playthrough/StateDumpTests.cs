/*
 * Drives the real main scene on a headless engine and checks the JSON state file that StateDump
 * writes about it. Each test builds a fixture, attaches a dump to its engine, brings the game to a
 * known moment, calls Write and parses the file through Read into a GameState. Assertions then
 * compare that snapshot with figures worked out by hand or taken from the running game. Write has
 * to come after the steps and before Read, since a snapshot doesn't follow the game once parsed.
 */
using Beatrova.Game.Screens;
using Beatrova.Platform.Input;

namespace Beatrova.Tests.Playthrough;

/// <summary>The state file a scripted player reads, written by the real main scene on a headless engine.</summary>
public sealed class StateDumpTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test has its own directory
    /// and the repeated name state.json can't collide.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("beatrova-state-").FullName;

    /// <summary>
    /// The delete is recursive because the directory holds the state file and, in one test, a
    /// subfolder. It runs after the test method has returned, when the fixture declared with using
    /// is already disposed.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Names_the_screen_in_front_and_places_buttons_in_window_pixels_with_y_down()
    {
        using var fixture = new MenuFixture(MenuFixture.Returning());
        // Nothing here creates the "nested" folder, so the first Read also shows that the dump
        // makes missing directories itself.
        var path = Path.Combine(_dir, "nested", "state.json");
        var dump = StateDump.Attach(fixture.Host.Engine, path);
        // One frame without a call to Write: the file read next exists because the attached dump
        // wrote it on its own.
        fixture.Host.Step();
        Assert.Equal("loading", Read(path).Screen);

        fixture.RunToMenu();
        dump.Write();
        var menu = Read(path);
        Assert.Equal("menu", menu.Screen);
        Assert.False(menu.MatchFlag("isStartGame"));

        // The story entry: 440×92, centred 10 canvas pixels below the middle of 1280×720 (y up).
        var story = menu.Button("PanelMenu/ButtonStoryMode");
        Assert.NotNull(story);
        // Worked out from the top left: x = (1280 − 440) / 2 = 420. The centre lies at 360 + 10 =
        // 370 from the top, so y = 370 − 92 / 2 = 324.
        Assert.Equal(new PixelBox(420, 324, 440, 92), story.Box);
        Assert.Equal("STORY MODE", story.Text);
        Assert.True(story.IsInteractable);

        fixture.OpenStory();
        dump.Write();
        var opened = Read(path);
        Assert.Equal("story", opened.Screen);
        Assert.True(opened.IsUp("menu"), "the menu stays up under the story panel");
        Assert.Equal("Week 1", opened.Story!.Value.GetProperty("week").GetString());
        Assert.Equal(["tutorial", "Firstlight", "Skipstone"], opened.Progress.GetProperty("unlocked").EnumerateArray().Select(e => e.GetString()));

        // What Enter would press: the menu chose its story entry when it opened; Escape from the
        // story panel hands the choice back to it.
        Assert.Equal("ButtonStoryMode", menu.Selected?.Name);
        // Both checks look at the snapshot parsed before the story was opened, so opening it can't
        // affect them.
        Assert.Single(menu.Buttons, b => b.IsSelected);
        fixture.Host.TapKey(Beatrova.Platform.Input.Key.Escape);
        fixture.Host.Step();
        dump.Write();
        var back = Read(path);
        Assert.Equal("menu", back.Screen);
        Assert.Equal("ButtonStoryMode", back.Selected?.Name);
    }

    [Fact]
    public void Lists_only_the_cards_wholly_inside_the_scrolled_list_and_an_ad_as_the_screen_in_front()
    {
        using var fixture = new MenuFixture(MenuFixture.Returning());
        var path = Path.Combine(_dir, "state.json");
        var dump = StateDump.Attach(fixture.Host.Engine, path);
        fixture.RunToMenu();
        fixture.OpenFreePlay();
        dump.Write();
        var list = Read(path);

        // The fourth card reaches past the list's lower edge: its Unlock is not offered to a click.
        Assert.Equal("freePlay", list.Screen);
        Assert.NotNull(list.Button("Card01/Content/ButtonPlay"));
        // The button lookup leaves out what the list clips, while the card data does not: the
        // locked card is still found by song name and the card count still equals the whole song
        // table.
        Assert.Null(list.Button("Card04/Content/ButtonUnlock"));
        Assert.False(list.Card("Kitestring").GetProperty("isUnlocked").GetBoolean());
        Assert.Equal(Beatrova.Game.SongData.WeekTable.SongNames.Length, list.FreePlay!.Value.GetProperty("cards").GetArrayLength());

        fixture.WaitForVideo();
        fixture.ClickInList(fixture.Card("Kitestring").m_ButtonUnlock!);
        Assert.True(fixture.Host.StepUntil(() => fixture.Network.Showing is not null, 5), "no video came up");
        dump.Write();
        var video = Read(path);
        Assert.Equal("ad", video.Screen);
        Assert.Equal("RewardedVideo", video.AdKind);
        // The same button was missing before the click and is listed now, although the ad is the
        // screen in front: the buttons of the screens beneath stay in the file.
        Assert.NotNull(video.Button("Card04/Content/ButtonUnlock"));
    }

    /// <summary>
    /// Two auto-played notes give offsets of 0.0, and a judgement published by hand gives one that
    /// is known exactly. The list must start empty and then hold all three in the order they were
    /// judged.
    /// </summary>
    [Fact]
    public void Gives_the_offsets_of_the_players_judged_presses_newest_last()
    {
        using var match = new MatchFixture(frameTime: 1f / 100f);
        match.AddSong("Firstlight", Beatrova.Game.Core.SongMode.CRAZY, 30, (true, ChartText.Lane(2, 500, 900)));
        var path = Path.Combine(_dir, "state.json");
        var dump = StateDump.Attach(match.Host.Engine, path);
        match.Start("Firstlight", Beatrova.Game.Core.SongMode.CRAZY);
        dump.Write();
        Assert.Equal(0, Read(path).Match.GetProperty("hitErrors").GetArrayLength());

        match.Conductor.IsActiveAutoPlay = true;
        // Waits for both notes at 500 and 900 ms to be judged, so that the judgement published
        // below is the newest.
        Assert.True(match.Host.StepUntil(() => match.Stats.perfect == 2, 6));
        var feed = match.Conductor.m_Judgements;
        // The last two arguments are the time of the press and the time of the note in seconds:
        // (2.0123 − 2.0) × 1000 = 12.3 ms, positive because the press is late.
        feed.Publish(new Beatrova.Game.SongPlay.HitJudgement(Beatrova.Game.Core.NoteType.PLAYER, Beatrova.Game.Core.NotePos.UP, Beatrova.Game.Core.GoalBeat.GREAT, Beatrova.Game.SongPlay.PressSource.KEY, 2.0123, 2.0));
        dump.Write();
        Assert.Equal([0.0, 0.0, 12.3], Read(path).Match.GetProperty("hitErrors").EnumerateArray().Select(e => e.GetDouble()));
    }

    /// <summary>
    /// Plays one short song with a known set of presses, reads the HUD's figures during play, then
    /// lets the song end and reads the win panel. The accuracy computed during play is used again
    /// for the panel, so a later judgement that changed the shown figure would fail the test.
    /// </summary>
    [Fact]
    public void Gives_the_huds_figures_and_the_result_panels_breakdown_with_their_rectangles()
    {
        using var results = new ResultsFixture(frameTime: 1f / 50f);
        var path = Path.Combine(_dir, "state.json");
        var dump = StateDump.Attach(results.Host.Engine, path);

        // Two notes pressed 30 ms late, then a press on an empty lane.
        results.AddWinnable("Firstlight", Beatrova.Game.Core.SongMode.HARD);
        Assert.True(results.Match.Start("Firstlight", Beatrova.Game.Core.SongMode.HARD));
        var conductor = results.Conductor;
        // With player input off, the presses queued below are the ones that decide the result.
        conductor.IsPlayerInput = false;
        // The notes are due at 0.4 and 0.9 s, so the first two presses are 0.03 s late. The press
        // at 1.6 s meets no note and counts as the miss awaited below. Each press is released 50
        // ms later, before the next one begins.
        foreach (var at in new[] { 0.43, 0.93, 1.6 })
        {
            conductor.QueuePress(new Beatrova.Game.SongPlay.LanePress(Beatrova.Game.Core.NotePos.LEFT, true, at, Beatrova.Game.SongPlay.PressSource.KEY));
            conductor.QueuePress(new Beatrova.Game.SongPlay.LanePress(Beatrova.Game.Core.NotePos.LEFT, false, at + 0.05, Beatrova.Game.SongPlay.PressSource.KEY));
        }

        Assert.True(results.Host.StepUntil(() => results.Stats.miss == 1, 10));
        dump.Write();
        var playing = Read(path);
        // Two hits raise the best combo to 2, then the miss resets the running combo to 0 and
        // leaves 19 miss credits.
        Assert.Equal((0, 2, 19), (playing.MatchInt("combo"), playing.MatchInt("maxCombo"), playing.MatchInt("missCredits")));
        // The expected value comes from the game's own formula, with the single miss as last
        // argument. What is checked is that the file carries it rounded to four places, not the
        // formula itself.
        var accuracy = Beatrova.Game.SongPlay.HitTally.AccuracyOf(results.Stats.perfect, results.Stats.great, results.Stats.cool, results.Stats.bad, 1);
        Assert.Equal(Math.Round(accuracy, 4), playing.Match.GetProperty("accuracy").GetDouble());
        // Only the two presses that hit a note enter the offset figures; the stray one adds
        // neither to the count nor to the mean.
        Assert.Equal((2, 30.0), (playing.Figures.GetProperty("presses").GetInt32(), Math.Round(playing.Figures.GetProperty("meanMs").GetDouble(), 1)));
        Assert.NotNull(playing.Box("MatchHud/HitErrorBar"));
        Assert.NotNull(playing.Box("MatchHud/MissGauge"));
        Assert.Equal("19", playing.Text("TextMissCredits")?.Text);

        Assert.True(results.RunToResult());
        results.Host.StepSeconds(1);
        dump.Write();
        var won = Read(path);
        Assert.Equal("win", won.Screen);
        var shown = won.Text("PanelWin/Card/Breakdown/TextAccuracy");
        Assert.Equal(Beatrova.Game.Screens.ResultBreakdown.AccuracyText(accuracy), shown?.Text);
        Assert.Equal("2", won.Text("Breakdown/RowMaxCombo/TextMaxCombo")?.Text);
        // Both offsets are 30 ms, so the mean is 30 and the spread zero.
        Assert.Equal("Mean +30.0 ms late · spread 0.0 ms", won.Text("Breakdown/TextOffsets")?.Text);
        Assert.Equal(Beatrova.Game.Screens.ResultBreakdown.NewBestText, won.Text("Breakdown/NewBest/TextNewBest")?.Text);
        var histogram = won.Box("Breakdown/HistogramAxis");
        Assert.NotNull(histogram);
        // The histogram's left edge must lie between 40 pixels left of the accuracy text and that
        // text's right edge, which ties the two rectangles to the same part of the card.
        Assert.InRange(histogram!.Box.X, shown!.Box.X - 40, shown.Box.X + shown.Box.W);
    }

    [Fact]
    public void Lists_every_screen_back_to_front_and_names_the_settings_and_the_calibration_when_in_front()
    {
        using var fixture = new MenuFixture(MenuFixture.Returning());
        var path = Path.Combine(_dir, "state.json");
        var dump = StateDump.Attach(fixture.Host.Engine, path);
        fixture.RunToMenu();
        dump.Write();
        // The comparison is exact in both content and order, so a screen added, removed or moved
        // in the scene's drawing order has to be changed here too.
        Assert.Equal(
            [
                PanelIngame.MatchScreen, PanelMenu.ScreenName, PanelFreePlay.ScreenName, PanelStoryMode.ScreenName,
                PanelSettings.ScreenName, PanelCalibration.ScreenName, PanelFreePlay.PreStartScreen, PanelFreePlay.AddCoinScreen,
                PanelPracticeSetup.ScreenName, PanelFreePlay.ImportScreen, PanelPause.ScreenName, PanelPractice.ScreenName, PanelLose.MissTooMuchScreen, PanelLose.ScreenName, PanelWin.ScreenName, PopupRate.ScreenName,
                PanelIngame.LoadingAdsScreen, PopupLoading.ScreenName,
            ],
            Read(path).Panels);

        var settings = fixture.Menu.m_PanelSettings!;
        fixture.Click(fixture.Menu.m_ButtonSettings!);
        dump.Write();
        var opened = Read(path);
        Assert.Equal("settings", opened.Screen);
        // Opening the settings takes the menu down, unlike the story panel, which leaves it up.
        // The calibration below in turn leaves the settings up.
        Assert.False(opened.IsUp("menu"));

        fixture.Click(settings.m_ButtonCalibrate!);
        dump.Write();
        var calibrating = Read(path);
        Assert.Equal("calibration", calibrating.Screen);
        Assert.True(calibrating.IsUp("settings"), "the settings stay up under the calibration");

        // Hides the calibration directly rather than through its own controls, and runs a frame so
        // that the settings are in front before Escape is pressed.
        settings.m_PanelCalibration!.GameObject.SetActive(false);
        fixture.Host.Step();

        // Escape reaches the settings, the screen in front, which closes back to the menu.
        fixture.Host.TapKey(Key.Escape);
        fixture.Host.Step(2);
        dump.Write();
        Assert.Equal("menu", Read(path).Screen);
    }

    /// <summary>
    /// Goes through practice, a full auto-played song and its replay on one conductor. The order
    /// matters: the replay exists only once the full song has ended, and the last check needs the
    /// earlier practice to show that it no longer appears.
    /// </summary>
    [Fact]
    public void Shows_a_practice_and_a_replay_with_the_replays_kept()
    {
        using var fixture = new MenuFixture(MenuFixture.Returning());
        var path = Path.Combine(_dir, "state.json");
        var dump = StateDump.Attach(fixture.Host.Engine, path);
        fixture.RunToMenu();
        var form = PracticeSongs.Add(fixture.Resources, "Firstlight", Beatrova.Game.Core.SongMode.NORMAL, 85);
        var conductor = fixture.Conductor;
        dump.Write();
        Assert.Null(Read(path).Practice);
        Assert.Equal(0, Read(path).Replay.GetProperty("kept").GetArrayLength());

        var chart = Beatrova.Game.SongData.ReadData.Instance.GetSongFromData("Firstlight", Beatrova.Game.Core.SongMode.NORMAL);
        Assert.True(conductor.InitPractice(chart, new Beatrova.Game.SongPlay.PracticePlan("Firstlight", Beatrova.Game.Core.SongMode.NORMAL, 2, form.Sections[2], 85, IsLoop: true)));
        fixture.Host.Step();
        dump.Write();
        var practice = Read(path).Practice!.Value;
        Assert.Equal(("Firstlight", "Chorus", 85, true), (practice.GetProperty("song").GetString(), practice.GetProperty("sectionName").GetString(), practice.GetProperty("tempo").GetInt32(), practice.GetProperty("loop").GetBoolean()));
        // Times are given as heard at the slowed tempo: at 85 percent a section starting at 17 s
        // in the song starts at 17 / 0.85 = 20 s.
        Assert.Equal(form.Sections[2].StartSeconds / 0.85, practice.GetProperty("start").GetDouble(), 3);

        conductor.IsActiveAutoPlay = true;
        Assert.True(conductor.InitGame(chart, Beatrova.Game.Core.SongMode.NORMAL));
        // The song has to run to its end before LastReplayId is used to watch it.
        Assert.True(fixture.Host.StepUntil(() => !conductor.IsStartGame, 200));
        Assert.True(conductor.WatchReplay(conductor.LastReplayId));
        // Stops as soon as at least one replayed press has left the queue, so the file shows a
        // replay under way with fewer presses left than it holds in total.
        Assert.True(fixture.Host.StepUntil(() => conductor.QueuedPresses < conductor.Replay!.Presses.Count, 30));
        dump.Write();
        var replay = Read(path).Replay;
        Assert.True(replay.GetProperty("isPlaying").GetBoolean());
        Assert.Equal(conductor.LastReplayId, replay.GetProperty("id").GetInt32());
        Assert.True(replay.GetProperty("presses").GetInt32() > replay.GetProperty("pressesLeft").GetInt32());
        Assert.Equal("Firstlight", replay.GetProperty("kept")[0].GetProperty("song").GetString());
        Assert.True(replay.GetProperty("kept")[0].GetProperty("autoPlayed").GetBoolean());
        Assert.Null(Read(path).Practice);
    }

    /// <summary>
    /// Parses the file anew on each call, so two snapshots can be held side by side and compared.
    /// </summary>
    private static GameState Read(string path) => new(File.ReadAllText(path));
}
