/*
 * Runs the real menu against a library of imported songs kept in a temporary folder. A test writes
 * chart folders, imports them through the library or the dialog, opens free play and reads the
 * cards back as text. Most imports come before free play is opened, while the dialog test imports
 * with the list already on screen. Controls are reached by keyboard through one helper, so
 * selection and scrolling are tested along with the press. Matches started from a card are then
 * checked on the conductor that the fixture shares.
 */
using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.Screens;
using Beatrova.Game.SongData.Import;
using Beatrova.Platform.Input;
using Beatrova.Platform.Ui;

namespace Beatrova.Tests.Game.Screens;

/// <summary>Free play's "Your songs": the cards after the built-in songs, their order, the Import dialog and starting an imported chart.</summary>
public sealed class YourSongsTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly MenuFixture _f = new(MenuFixture.Returning());
    /// <summary>
    /// Built in the constructor because both of its folders lie under the temporary folder. Tests
    /// call it directly to import without going through the dialog.
    /// </summary>
    private readonly ImportedSongLibrary _library;

    public YourSongsTests()
    {
        _library = new ImportedSongLibrary(_temp.File("songs"), _temp.File("cache"));
        // The library is registered before the menu runs, so it is already there when the free
        // play panel comes up.
        _f.Host.Engine.SetService(_library);
        _f.RunToMenu();
    }

    public void Dispose()
    {
        // The game goes down before the folder that its library works in is deleted.
        _f.Dispose();
        _temp.Dispose();
    }

    private PanelFreePlay Panel => _f.FreePlay;

    /// <summary>
    /// Turns the cards into "title | difficulty | best" lines in the order of the panel's card
    /// list. Inactive cards are left out, so an empty result means no card is showing, not that no
    /// card object exists.
    /// </summary>
    private List<string> Shown() =>
        [.. Panel.m_ImportedCards.Where(c => c.GameObject.ActiveSelf).Select(c => $"{c.m_TextTitle!.Value} | {c.m_TextDifficulty!.Value} | {c.m_TextBest!.Value}")];

    /// <summary>Presses a control of the list as a keyboard player would reach it: selected, the list scrolls to it.</summary>
    private void Press(Button button)
    {
        EventSystem.Current!.SetSelected(button.GameObject);
        // Scrolling follows the selection over the next frames, so the key must wait for it.
        _f.Host.Step(2);
        // Stops here with the button's name if it or a parent is inactive; otherwise the key would
        // do nothing and a later assertion would fail for no visible reason.
        Assert.True(button.GameObject.ActiveInHierarchy, button.Name + " is not on screen");
        _f.Host.TapKey(Key.Enter);
        // One more frame lets the game act on the key before the caller looks at the result.
        _f.Host.Step();
    }

    private void WriteDense()
    {
        // A second song whose chart is denser than the pack's: four notes a second.
        var dir = _temp.File("dense/Dense");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "tone.wav"), ImportFixtures.ToneWav(6));
        // Sixteen notes from 1000 to 4750 in steps of 250, with lanes going round 1 to 4: i = 5
        // gives StartTime 2250 in lane 2. Each entry ends its own line, so the joined text can
        // follow HitObjects as it is.
        var notes = string.Concat(Enumerable.Range(0, 16).Select(i => $"- StartTime: {1000 + (i * 250)}\n  Lane: {(i % 4) + 1}\n"));
        File.WriteAllText(Path.Combine(dir, "a.qua"), $"AudioFile: tone.wav\nMode: Keys4\nTitle: A Dense One\nArtist: Us\nDifficultyName: Insane\nHitObjects:\n{notes}");
    }

    /// <summary>
    /// "A Dense One" comes first by title and last by difficulty, so its place alone tells the two
    /// orders apart. The list opens sorted by title, before any sort button is pressed.
    /// </summary>
    [Fact]
    public void The_list_shows_each_imported_chart_after_the_built_in_songs_sorted_by_title_or_by_difficulty()
    {
        ImportFixtures.WritePack(_temp.File("pack"), count: 8);
        _library.Import(_temp.File("pack"));
        WriteDense();
        _library.Import(_temp.File("dense"));
        _f.OpenFreePlay();

        Assert.Equal(
            [
                "A Dense One | Insane  ·  16 notes | NOT WON YET",
                "Tone Keys | Normal  ·  8 notes | NOT WON YET",
                "Tone Lanes | Easy  ·  8 notes | NOT WON YET",
                "Tone Steps | Hard  ·  8 notes | NOT WON YET",
            ],
            Shown());
        Assert.False(Panel.m_TextYourSongsEmpty!.GameObject.ActiveSelf);
        var lastBuiltIn = Panel.m_UISongs[^1].Transform.Position.Y;
        // Y grows upwards here: a smaller value means further down the list than the last built-in
        // song.
        Assert.All(Panel.m_ImportedCards, c => Assert.True(c.Transform.Position.Y < lastBuiltIn));

        Press(Panel.m_ButtonSortDifficulty!);
        Assert.True(Panel.IsSortedByDifficulty);
        Assert.Equal("A Dense One | Insane  ·  16 notes | NOT WON YET", Shown()[^1]);

        Press(Panel.m_ButtonSortTitle!);
        Assert.StartsWith("A Dense One", Shown()[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// Nothing is imported, so the library is registered but empty, and the hint takes the place of
    /// the cards.
    /// </summary>
    [Fact]
    public void Without_songs_of_ones_own_the_list_says_how_to_get_some()
    {
        _f.OpenFreePlay();

        Assert.Empty(Shown());
        Assert.True(Panel.m_TextYourSongsEmpty!.GameObject.ActiveSelf);
        Assert.Equal(PanelFreePlay.EmptyYourSongsText, Panel.m_TextYourSongsEmpty.Value);
    }

    /// <summary>
    /// Follows the whole dialog from the keyboard: type a path, press Enter, wait for the import,
    /// read the report, then leave with Escape.
    /// </summary>
    [Fact]
    public void A_path_typed_into_the_import_dialog_imports_its_songs_shows_each_line_and_lists_them()
    {
        ImportFixtures.WritePack(_temp.File("pack"), count: 8);
        _f.OpenFreePlay();

        _f.Host.Click("ButtonImport");
        Assert.Equal(PanelFreePlay.ImportScreen, ScreenRegistry.For(_f.Host.Engine).Front?.Name);
        Assert.False(Panel.m_TextRecent!.GameObject.ActiveSelf, "a heading over no recent paths");
        // The text is typed without first clicking the field, so this also needs the dialog to
        // give it the focus on opening.
        _f.Host.Type(_temp.File("pack"));
        _f.Host.Step();
        _f.Host.TapKey(Key.Enter);
        _f.Host.Step();
        // The import goes on over several frames, so the test steps until the panel reports that
        // it is done. The frame after that lets the list and the report settle.
        Assert.True(_f.Host.StepUntil(() => !Panel.IsImporting, 20), "the import did not finish");
        _f.Host.Step();

        // The pack holds four charts: three get a "+" line and a card, the eight-key one gets a
        // "-" line with its reason. One refused chart does not stop those after it.
        Assert.Equal(
            "3 charts imported; 1 refused.\n+ Tone Keys / Normal: 8 notes\n+ Tone Lanes / Easy: 8 notes\n- steps.sm / Medium: refused: a 8-key chart (dance-double): only four-key charts are played\n+ Tone Steps / Hard: 8 notes",
            Panel.m_TextImportResult!.Value);
        Assert.Equal(3, Shown().Count);
        Assert.True(Panel.m_TextRecent.GameObject.ActiveSelf);
        // One path has been imported, so the first recent button shows and the second stays
        // hidden.
        Assert.True(Panel.m_RecentButtons[0].GameObject.ActiveSelf);
        Assert.False(Panel.m_RecentButtons[1].GameObject.ActiveSelf);

        // A recent path goes back into the field; Escape closes the dialog, then the list.
        _f.Host.Type("x");
        _f.Host.Step();
        Panel.m_RecentButtons[0].Press();
        // The "x" typed before made the field differ from the path, so equality here proves that
        // the button replaced the text.
        Assert.Equal(_temp.File("pack"), Panel.m_InputPath!.Value);
        _f.Host.TapKey(Key.Escape);
        _f.Host.Step();
        // A single Escape takes away the dialog alone; the song list is the front screen again.
        Assert.False(Panel.IsImportOpen);
        Assert.Equal(PanelFreePlay.ScreenName, ScreenRegistry.For(_f.Host.Engine).Front?.Name);
    }

    [Fact]
    public void An_imported_cards_play_opens_the_pre_start_at_the_fastest_speed_with_every_speed_open_and_starts_that_chart()
    {
        ImportFixtures.WritePack(_temp.File("pack"), count: 8);
        _library.Import(_temp.File("pack"));
        _f.OpenFreePlay();
        var card = Panel.m_ImportedCards.First(c => c.m_Song?.Title == "Tone Lanes");

        Press(card.m_ButtonPlay!);

        Assert.Equal(PanelFreePlay.PreStartScreen, ScreenRegistry.For(_f.Host.Engine).Front?.Name);
        Assert.Equal(("TONE LANES", "Easy  ·  8 notes", "NOTE SPEED", "FAST"), (Panel.m_TextSongName!.Value, Panel.m_TextArena!.Value, Panel.m_TextModeHeading!.Value, Panel.m_TextMode!.Value));
        // Stars and practice are hidden for an imported chart, though the same pre-start shows
        // them for built-in songs.
        Assert.False(Panel.m_UIStar!.GameObject.ActiveSelf);
        Assert.False(Panel.m_ButtonPractice!.GameObject.ActiveSelf);
        Panel.OnPreviousMode();
        Panel.OnPreviousMode();
        // Two steps back from FAST reach SLOW, and Play can still be pressed there although
        // nothing has been won.
        Assert.Equal("SLOW", Panel.m_TextMode.Value);
        Assert.True(Panel.m_ButtonPlay!.Interactable);

        Press(Panel.m_ButtonPlay);

        Assert.Equal(card.m_Chart, _f.Conductor.m_Song?.m_Import);
        // SLOW on the pre-start is SongMode.NORMAL in the match, so the speed chosen last is the
        // one that starts.
        Assert.Equal(SongMode.NORMAL, _f.Conductor.m_SongMode);
        Assert.False(Panel.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Imported and built-in songs share one pre-start, so whatever the imported chart changed or
    /// hid must be set back when a built-in song opens it.
    /// </summary>
    [Fact]
    public void Closing_an_imported_pre_start_gives_the_next_built_in_song_its_stars_and_difficulty_back()
    {
        ImportFixtures.WritePack(_temp.File("pack"), count: 8);
        _library.Import(_temp.File("pack"));
        _f.OpenFreePlay();
        Press(Panel.m_ImportedCards[0].m_ButtonPlay!);
        Assert.True(Panel.IsPreStartOpen);
        _f.Host.TapKey(Key.Escape);
        _f.Host.Step();
        Assert.False(Panel.IsPreStartOpen);
        // The selection returns to the Play button that opened the pre-start, so a keyboard player
        // goes on from the same card.
        Assert.Equal(Panel.m_ImportedCards[0].m_ButtonPlay!.GameObject, EventSystem.Current!.CurrentSelected);

        Press(_f.Card("Firstlight").m_ButtonPlay!);

        Assert.Equal(("DIFFICULTY", "EASY"), (Panel.m_TextModeHeading!.Value, Panel.m_TextMode!.Value));
        Assert.True(Panel.m_UIStar!.GameObject.ActiveSelf);
        Assert.True(Panel.m_ButtonPractice!.GameObject.ActiveSelf);
        Assert.Null(Panel.m_ImportedChart);
    }

    [Fact]
    public void An_imported_chart_played_offers_its_replay_on_its_card_alone_and_the_card_plays_it()
    {
        ImportFixtures.WritePack(_temp.File("pack"), count: 8);
        _library.Import(_temp.File("pack"));
        var (_, chart) = _library.Find("Tone Lanes", "Easy")!.Value;
        var conductor = _f.Conductor;
        // Auto-play carries the match to its end without key presses, which leaves a finished run
        // to replay.
        conductor.IsActiveAutoPlay = true;
        Assert.True(conductor.InitGame(_library.SongFor(chart, SongMode.HARD), SongMode.HARD));
        Assert.True(_f.Host.StepUntil(() => !conductor.IsStartGame, 30));
        conductor.IsActiveAutoPlay = false;
        var id = conductor.LastReplayId;
        Assert.True(id > 0);

        // Home from the match is free play, its cards set up anew.
        conductor.OnHome();
        _f.Host.Step();
        Assert.True(Panel.GameObject.ActiveInHierarchy);
        // The card is looked up by its chart only after the return home, because the cards are set
        // up again then.
        var card = Panel.m_ImportedCards.Single(c => c.m_Chart == chart);
        Assert.Equal(id, card.m_ReplayId);
        Assert.True(card.m_ButtonReplay!.GameObject.ActiveSelf);
        Assert.All(Panel.m_ImportedCards.Where(c => c != card && c.GameObject.ActiveSelf), c => Assert.False(c.m_ButtonReplay!.GameObject.ActiveSelf));

        // The best moves up over Watch replay; the others' stay beside Play's middle.
        Assert.Equal(UIImportedSong.BestAboveReplayY, card.m_TextBest!.GameObject.RectTransform!.AnchoredPosition.Y);
        Assert.All(Panel.m_ImportedCards.Where(c => c != card && c.GameObject.ActiveSelf), c => Assert.Equal(0f, c.m_TextBest!.GameObject.RectTransform!.AnchoredPosition.Y));

        Press(card.m_ButtonReplay);
        Assert.True(conductor.IsReplay);
        Assert.Equal((id, chart.ScoreKey), (conductor.Replay!.Id, conductor.Replay.Song));
        // The replay must run on the very chart object the library gave out, not on an equal one.
        Assert.Same(chart, conductor.m_Song?.m_Import);
        _f.Host.Step();
        Assert.False(Panel.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Scores are kept per chart key and speed, and the card takes the highest accuracy among the
    /// won ones: 97.5 beats 91.25.
    /// </summary>
    [Fact]
    public void A_card_shows_the_best_won_accuracy_over_every_speed()
    {
        ImportFixtures.WritePack(_temp.File("pack"), count: 8);
        _library.Import(_temp.File("pack"));
        var key = _library.Find("Tone Keys", "Normal")!.Value.Chart.ScoreKey;
        _f.Player.m_Scores.Record(new ScoreEntry(key, SongMode.NORMAL, 91.25, 8, 6, 2, 0, 0, 0, true), DateTime.UnixEpoch);
        _f.Player.m_Scores.Record(new ScoreEntry(key, SongMode.CRAZY, 97.5, 8, 7, 1, 0, 0, 0, true), DateTime.UnixEpoch);
        // The highest accuracy, 99.9, belongs to a run that was not won (the last argument), so it
        // must not reach the card.
        _f.Player.m_Scores.Record(new ScoreEntry(key, SongMode.HARD, 99.9, 8, 8, 0, 0, 0, 0, false), DateTime.UnixEpoch);

        _f.OpenFreePlay();

        Assert.Contains("Tone Keys | Normal  ·  8 notes | BEST 97.5%", Shown());
    }
}
