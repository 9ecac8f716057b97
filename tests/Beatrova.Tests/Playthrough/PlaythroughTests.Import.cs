using System.Text.Json;
using Beatrova.Game.Screens;
using Beatrova.Game.SongData.Import;
using Beatrova.Platform.Sdk.Ads;
using Microsoft.Data.Sqlite;

namespace Beatrova.Tests.Playthrough;

/// <summary>
/// A player's own songs: a chart of each community format written for the test, with audio our
/// code renders (a tone with a click on every note) encoded by oggenc and lame, imported from a
/// path (one on the command line, the rest typed into free play's Import dialog), listed under
/// "Your songs", played to a result by key presses and with auto-play, and the key-pressed play
/// watched again from its card's replay.
/// </summary>
public sealed partial class PlaythroughTests
{
    private const int ImportedNotes = 12;

    [SkippableFact]
    public void Songs_of_the_three_formats_are_imported_from_a_path_listed_and_played_to_a_result_by_keys_and_by_auto_play() =>
        Run("import", PreparedProgress.TutorialWon, () =>
        {
            var pack = Path.Combine(Game.DataDirectory, "..", Path.GetFileName(Game.DataDirectory) + "-pack");
            WriteEncodedPack(pack);
            try
            {
                PlayImportedSongs(pack);
            }
            finally
            {
                Directory.Delete(pack, recursive: true);
            }
        });

    private void PlayImportedSongs(string pack)
    {
        // The command line imports the step chart without a window.
        using (var cli = ChildProcess.Game(null, "--data-dir", Game.DataDirectory, "--import", Path.Combine(pack, "Steps")))
        {
            Assert.Equal(0, cli.ExitCodeWithin(TimeSpan.FromSeconds(60)));
            var lines = cli.Lines();
            output.WriteLine("--import: " + string.Join(" | ", lines));
            Assert.Contains($"Tone Steps / Hard: {ImportedNotes} notes", lines);
            Assert.Contains("steps.sm / Medium: refused: a 8-key chart (dance-double): only four-key charts are played", lines);
        }

        // The rest through free play's Import dialog, the whole pack typed as a player would.
        Game.Start();
        Game.WaitForScreen(PanelMenu.ScreenName, 60, "the main menu");
        Game.Click("PanelMenu/ButtonFreePlay");
        Game.WaitForScreen(PanelFreePlay.ScreenName, 15, "the free-play list");
        Game.Click("PanelFreePlay/ButtonImport");
        Game.WaitFor(s => s.Screen == PanelFreePlay.ImportScreen, 10, "the Import dialog");
        Game.Input.Type(pack);
        Game.Input.Tap("Return");
        var imported = Game.WaitFor(s => ImportState(s) is { } i && !i.GetProperty("isImporting").GetBoolean() && i.GetProperty("result").GetString()!.Contains("imported", StringComparison.Ordinal), 60, "the import to finish");
        var result = ImportState(imported)!.Value.GetProperty("result").GetString()!;
        output.WriteLine("Import dialog: " + result.Replace('\n', '|'));
        Assert.StartsWith("3 charts imported; 1 refused.", result, StringComparison.Ordinal);
        Assert.Contains($"+ Tone Keys / Normal: {ImportedNotes} notes", result, StringComparison.Ordinal);
        Assert.Contains($"+ Tone Lanes / Easy: {ImportedNotes} notes", result, StringComparison.Ordinal);
        Game.Screenshot("import-dialog");
        Game.Click("PanelImport/Dialog/ButtonClose");

        // Listed after the built-in songs: one card per chart, with its note count.
        // Below the built-in songs: further down than the list's own songs need.
        ScrollListTo("YourSong03/Content/ButtonPlay", notches: 120);
        var listed = Game.Read()!;
        var songs = YourSongs(listed);
        Assert.Equal(["Tone Keys", "Tone Lanes", "Tone Steps"], songs.Select(s => s.GetProperty("title").GetString()));
        Assert.All(songs, s => Assert.Equal(ImportedNotes, s.GetProperty("notes").GetInt32()));
        Game.Screenshot("your-songs");

        // The MP3 song by key presses on its notes, from its card and the pre-start dialog.
        var before = Progress(SavedProgress.Read(Game.DataDirectory));
        var keysCard = listed.Button("YourSong01/Content/ButtonPlay")!;
        Game.Input.Click(keysCard.Box.CentreX, keysCard.Box.CentreY);
        var preStart = Game.WaitFor(s => s.Screen == PanelFreePlay.PreStartScreen && s.Button("PanelPreStart/Dialog/ButtonPlay") is { IsInteractable: true }, 10, "the pre-start dialog of Tone Keys");
        Assert.Equal("FAST", preStart.Text("PanelPreStart/Dialog/TextMode")?.Text);
        Game.Screenshot("imported-pre-start");
        Game.Click("PanelPreStart/Dialog/ButtonPlay");
        Game.WaitFor(s => s.Screen == PanelIngame.MatchScreen && s.Song == "Tone Keys" && s.MatchFlag("isStartGame"), 20, "Tone Keys to start");
        var start = Game.WaitForAudioStart("Tone Keys", 30);
        var presses = ImportFixtures.NoteTimes(ImportedNotes).Select((t, i) => new ChartPresses.Press(t, i % 4)).ToList();
        GameSession.PendingShot? midSong = null;
        new LanePresser(Game.Input).Play(start.Logged, presses, [(presses[ImportedNotes / 2].TimeMs + 150, () => midSong = Game.BeginScreenshot("tone-keys-playing"))]);
        _playing = Game.Collect(midSong!);
        var won = WinOf("Tone Keys");
        Assert.Equal((ImportedNotes, 0), (won.Hits, won.MatchInt("miss")));
        Assert.Null(won.Button("ButtonWatchX3"));
        var errors = won.Match.GetProperty("hitErrors").EnumerateArray().Select(e => e.GetDouble()).ToList();
        output.WriteLine($"Tone Keys (MP3): {won.Summary()}; hit errors mean {errors.Average():0.0} ms, from {errors.Min():0.0} to {errors.Max():0.0}");
        Game.Screenshot("tone-keys-win");
        var key = songs.First(s => s.GetProperty("title").GetString() == "Tone Keys").GetProperty("key").GetString()!;
        Assert.Equal([(key, 1L)], ScoreRows(Game.DataDirectory));
        Assert.Equal(before, Progress(SavedProgress.Read(Game.DataDirectory)));

        // Next leads back to free play, where the card shows the best and offers the play's replay.
        var replayId = won.Replay.GetProperty("lastKept").GetInt32();
        Assert.True(replayId > 0, "the play kept no replay");
        // The first win asks for a rating on the way (Later stores nothing).
        Game.Click("ButtonNext");
        if (Game.WaitFor(s => s.Screen is PanelFreePlay.ScreenName or PopupRate.ScreenName, 15, "free play after the win panel's Next").Screen == PopupRate.ScreenName)
        {
            Game.Click("ButtonLater");
        }

        Game.WaitForScreen(PanelFreePlay.ScreenName, 15, "free play after the win panel's Next");
        var watch = ScrollListTo("YourSong01/Content/ButtonReplay", notches: 120);
        var card = YourSongs(Game.Read()!).Single(s => s.GetProperty("title").GetString() == "Tone Keys");
        Assert.Equal((100.0, replayId), (card.GetProperty("best").GetDouble(), card.GetProperty("replay").GetInt32()));
        Game.Screenshot("your-songs-best-and-replay");

        // The replay plays the chart again to the same judgements, and keeps no score.
        Game.Input.Click(watch.Box.CentreX, watch.Box.CentreY);
        Game.WaitFor(s => s.Screen == PanelIngame.MatchScreen && s.Song == "Tone Keys" && s.Replay.GetProperty("isPlaying").GetBoolean(), 30, "the replay of Tone Keys to start");
        var replayed = Game.WaitFor(s => s.Screen is AdOverlay.OverlayScreen or PanelWin.ScreenName or PanelLose.ScreenName && s.Replay.GetProperty("matched").ValueKind != JsonValueKind.Null, 60, "the end of the replay");
        var outcome = replayed.Replay.GetProperty("outcome").GetString();
        output.WriteLine($"Replay {replayId} of Tone Keys: {outcome}");
        Assert.True(replayed.Replay.GetProperty("matched").GetBoolean(), "the replay came to another outcome: " + outcome);
        CloseInterstitialIfShown("Tone Keys replay");
        var replayWin = Game.WaitFor(s => s.Screen == PanelWin.ScreenName && s.Button("ButtonHome") is { IsInteractable: true }, 15, "the win panel of the replay");
        Assert.Equal((ImportedNotes, 0), (replayWin.Hits, replayWin.MatchInt("miss")));
        Game.Screenshot("tone-keys-replay-win");
        Assert.Equal([(key, 1L)], ScoreRows(Game.DataDirectory));
        Game.Kill();

        // The Ogg and WAV songs started from the command line, played by auto-play.
        foreach (var (title, difficulty) in new[] { ("Tone Steps", "Hard"), ("Tone Lanes", "Easy") })
        {
            Game.Start("--song", $"{ImportedSongLibrary.ListName}/{title}/{difficulty}", "--autoplay");
            Game.WaitFor(s => s.Screen == PanelIngame.MatchScreen && s.Song == title && s.MatchFlag("isStartGame"), 60, title + " to start");
            Game.WaitForAudioStart(title, 30);
            var auto = WinOf(title);
            Assert.Equal((ImportedNotes, 0), (auto.MatchInt("perfect"), auto.MatchInt("miss")));
            Assert.Null(auto.Button("ButtonWatchX3"));
            output.WriteLine($"{title} (auto-play): {auto.Summary()}");
            Game.Screenshot(title.Replace(' ', '-').ToLowerInvariant() + "-auto-win");
            Game.Kill();
        }

        // Auto-played songs keep no score; the MP3 song's row is still the only one.
        Assert.Single(ScoreRows(Game.DataDirectory));
    }

    /// <summary>What a song of the week table changes when it is won: stars, the first win, coins.</summary>
    private static string Progress(SavedProgress saved) =>
        string.Join(", ", saved.ToString().Split(", ").Where(kv => kv.StartsWith("key_star_", StringComparison.Ordinal) || kv.StartsWith("key_first_match", StringComparison.Ordinal) || kv.StartsWith("key_coin", StringComparison.Ordinal)));

    /// <summary>Plays on to the win panel (past the interstitial) and returns its state.</summary>
    private GameState WinOf(string title)
    {
        var end = Game.WaitFor(s => s.Screen is AdOverlay.OverlayScreen or PanelLose.ScreenName || (s.Screen == PanelWin.ScreenName && s.Button("ButtonNext") is { IsInteractable: true }), 60, "the end of " + title);
        Assert.NotEqual(PanelLose.ScreenName, end.Screen);
        CloseInterstitialIfShown(title);
        return Game.WaitFor(s => s.Screen == PanelWin.ScreenName && s.Button("ButtonNext") is { IsInteractable: true }, 15, "the win panel of " + title);
    }

    private static JsonElement? ImportState(GameState s) =>
        s.FreePlay is { } f && f.GetProperty("import") is { ValueKind: JsonValueKind.Object } i && i.GetProperty("isOpen").GetBoolean() ? i : null;

    private static List<JsonElement> YourSongs(GameState s) => [.. s.FreePlay!.Value.GetProperty("yourSongs").EnumerateArray()];

    /// <summary>The rows of prefs.db's scores table: song key and whether it was won.</summary>
    private static List<(string Song, long Won)> ScoreRows(string dataDirectory)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dataDirectory, SavedProgress.FileName), Pooling = false }.ToString());
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT song, won FROM scores ORDER BY rowid";
        using var reader = cmd.ExecuteReader();
        var rows = new List<(string, long)>();
        while (reader.Read())
        {
            rows.Add((reader.GetString(0), reader.GetInt64(1)));
        }

        return rows;
    }

    /// <summary>The three songs, each with audio of its own kind: .sm with Ogg Vorbis, .osu with MP3, .qua with WAV.</summary>
    private static void WriteEncodedPack(string pack)
    {
        var seconds = 1.0 + (ImportedNotes * 0.5) + 1.5;
        var wav = ImportFixtures.ToneWav(seconds, ImportFixtures.NoteTimes(ImportedNotes));
        Directory.CreateDirectory(pack);
        var source = Path.Combine(pack, "source.wav");
        File.WriteAllBytes(source, wav);
        foreach (var (dir, chart, text, audio) in new[]
        {
            ("Steps", "steps.sm", ImportFixtures.Sm("Tone Steps", "tone.ogg", ImportedNotes), "tone.ogg"),
            ("Keys", "keys.osu", ImportFixtures.Osu("Tone Keys", "tone.mp3", ImportedNotes), "tone.mp3"),
            ("Lanes", "lanes.qua", ImportFixtures.Qua("Tone Lanes", "tone.wav", ImportedNotes), "tone.wav"),
        })
        {
            var folder = Path.Combine(pack, dir);
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, chart), text);
            if (audio.EndsWith(".wav", StringComparison.Ordinal))
            {
                File.Copy(source, Path.Combine(folder, audio));
            }
            else
            {
                ImportFixtures.Encode(source, Path.Combine(folder, audio));
            }
        }

        File.Delete(source);
    }
}
