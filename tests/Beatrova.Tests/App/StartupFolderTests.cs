/*
 * Blocks folders the game needs by putting plain files in their place, starts the real game and
 * reads its output to see which fallback it took. The three tests block the cache, the data folder
 * given on the command line and the home folder. Each waits for lines proving that the game is
 * running, kills it, and then checks the messages or the files left behind.
 */
namespace Beatrova.Tests.App;

/// <summary>
/// The real game started where its folders cannot be made: it never fails to start; it falls
/// back (the cache into memory, the data folder to another one) and tells the player when the
/// progress cannot be kept.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Process")]
public sealed class StartupFolderTests(DisplayFixture display) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [SkippableTheory]
    [InlineData("a file named cache")]
    [InlineData("an audio cache under a file")]
    public void A_cache_that_cannot_be_made_leaves_the_songs_playing_from_memory(string how)
    {
        var screen = display.Require();
        var data = Directory.CreateDirectory(_folder.File("data")).FullName;
        // The two cases fail at different depths: in the first the cache folder itself cannot be
        // made, in the second it exists but its audio subfolder cannot.
        if (how == "a file named cache")
        {
            File.WriteAllText(Path.Combine(data, "cache"), "not a folder");
        }
        else
        {
            Directory.CreateDirectory(Path.Combine(data, "cache"));
            File.WriteAllText(Path.Combine(data, "cache", "audio"), "not a folder");
        }

        using var game = ChildProcess.Game(screen, "--data-dir", data, "--song", "Firstlight", "--mode", "easy", "--autoplay");

        // Playback is the proof that matters, so the wait is for the audio to start and not just
        // for the game to come up. On a timeout the last twenty lines go into the failure message.
        Assert.True(game.WaitFor(l => l.Any(s => s.Contains("Song audio started: ", StringComparison.Ordinal)), Timeout), string.Join("\n", game.Lines().TakeLast(20)) + game.ErrorText);
        game.KillHard();
        Assert.Contains(game.ErrorText.Split('\n'), l => l.Contains("cannot be made", StringComparison.Ordinal) && l.Contains("kept in memory", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Lines(), l => l.Contains("no instrumental", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_data_folder_under_a_file_starts_the_game_and_says_progress_cannot_be_kept()
    {
        var screen = display.Require();
        File.WriteAllText(_folder.File("a-file"), "x");

        using var game = ChildProcess.Game(screen, "--data-dir", Path.Combine(_folder.File("a-file"), "data"), "--stress-progress");

        Assert.True(game.WaitFor(l => l.Any(s => s.StartsWith("ready ", StringComparison.Ordinal)), Timeout), game.ErrorText);
        Assert.True(game.WaitFor(l => l.Any(s => s.StartsWith("toast Your progress can't be saved", StringComparison.Ordinal)), Timeout), string.Join("\n", game.Lines().Where(s => s.StartsWith("toast", StringComparison.Ordinal))));
        game.KillHard();
        // The blocking file must come through untouched: the game may not delete or overwrite it
        // to make room for its folder.
        Assert.Equal("x", File.ReadAllText(_folder.File("a-file")));
    }

    [SkippableFact]
    public void A_home_where_nothing_can_be_made_starts_the_game_in_the_fallback_folder()
    {
        var screen = display.Require();
        var home = _folder.File("home");
        File.WriteAllText(home, "a file, not a folder");
        var besideGame = Path.Combine(AppContext.BaseDirectory, "userdata");
        // The fallback folder lies beside the test binaries, outside the temporary folder, so
        // Dispose does not remove it. Whether it was there beforehand decides if the cleanup may
        // delete it.
        var existedBefore = Directory.Exists(besideGame);
        try
        {
            // HOME points at a file, and the two XDG variables are given no value so that a
            // setting from the machine running the tests cannot offer the game a usable folder.
            using var game = ChildProcess.Game(screen, new Dictionary<string, string?>
            {
                ["HOME"] = home,
                ["XDG_DATA_HOME"] = null,
                ["XDG_CONFIG_HOME"] = null,
            }, "--stress-progress");

            Assert.True(game.WaitFor(l => l.Any(s => s.StartsWith("ready ", StringComparison.Ordinal)), Timeout), game.ErrorText);
            // Being ready is not enough here: several finished writes show that progress is really
            // being stored in the fallback folder.
            Assert.True(game.WaitFor(l => l.Count(s => s.StartsWith("done ", StringComparison.Ordinal)) > 3, Timeout), game.ErrorText);
            game.KillHard();
            Assert.Contains(game.ErrorText.Split('\n'), l => l.Contains("using " + besideGame, StringComparison.Ordinal));
            Assert.True(File.Exists(Path.Combine(besideGame, "prefs.db")));
        }
        finally
        {
            // The game is declared inside the try block, so it is disposed before this runs and
            // before its folder is deleted. A folder that existed earlier is kept, with whatever
            // it holds.
            if (!existedBefore && Directory.Exists(besideGame))
            {
                Directory.Delete(besideGame, recursive: true);
            }
        }
    }
}
