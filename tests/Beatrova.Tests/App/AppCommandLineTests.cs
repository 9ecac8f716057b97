/*
 * Feeds argument lists to the command-line parser and checks the options, the exit code and the
 * two text streams that come back. The tests reach the parser through Parse, which keeps both
 * streams in memory, so a refusal can be read as text. The folder tests go on to build a
 * GameStartup from the parsed options and look at the folders it settled on, and the display test
 * merges the options with saved settings. Null options mean there is nothing to start, and the
 * exit code then tells help from a refusal.
 */
using Beatrova.Game.Settings;
using Beatrova.Platform.Storage;

namespace Beatrova.Tests.App;

public sealed class AppCommandLineTests
{
    /// <summary>
    /// The rows cover a missing or blank value, a repeated option, a name in the wrong case, a
    /// value outside its range and options that exclude each other. The row with --help and --bogus
    /// shows that asking for help does not hide an unknown option, and the \0 row that a file name
    /// with a NUL character is refused.
    /// </summary>
    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "  ")]
    [InlineData("--data-dir", "a", "--data-dir", "b")]
    [InlineData("--fps", "60", "--fps", "120")]
    [InlineData("--fps", "1.5")]
    [InlineData("--song")]
    [InlineData("--song", "Firstlight", "--mode", "extreme")]
    [InlineData("--song", "Firstlight", "--mode", "")]
    [InlineData("--Song", "Firstlight")]
    [InlineData("-x")]
    [InlineData("--fullscreen=yes")]
    [InlineData("--autoplay=maybe", "--song", "Firstlight")]
    [InlineData("--windowed", "--fullscreen")]
    [InlineData("--screenshot-at", "1:a\0b.png")]
    [InlineData("--help", "--bogus")]
    [InlineData("--import")]
    [InlineData("--import", " ")]
    [InlineData("--import", "pack", "--song", "Firstlight")]
    [InlineData("--replay")]
    [InlineData("--replay", "0")]
    [InlineData("--replay", "-3")]
    [InlineData("--replay", "two")]
    [InlineData("--replay", "3", "--song", "Firstlight")]
    public void Unknown_options_and_bad_values_give_one_line_and_exit_code_2(params string[] args)
    {
        var (options, code, output, error) = Parse(args);

        Assert.Null(options);
        Assert.Equal(Beatrova.AppCommandLine.ExitUsage, code);
        Assert.Equal("", output);
        // The message ends with a line break, which would leave an empty last piece; dropping
        // empty pieces lets Single count only real lines.
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("beatrova: ", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("(see --help)", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_replay_number_is_read()
    {
        var (options, code, _, error) = Parse("--replay", "12");
        // Comparing code and error text as one pair makes a failure show the message along with
        // the code.
        Assert.Equal((0, ""), (code, error));
        Assert.Equal(12, options!.Replay);
        // Without the option the value is null, not 0, so "no replay asked for" stays distinct
        // from a number; 0 itself is refused by a row above.
        Assert.Null(Parse("--windowed").Options!.Replay);
    }

    [Fact]
    public void A_data_dir_that_is_a_file_is_refused()
    {
        using var folder = new TempFolder();
        var file = folder.File("not-a-folder");
        File.WriteAllText(file, "");

        // The file has to exist at this point: the refusal depends on what the path holds on disk,
        // not on how it is spelled.
        var (options, code, _, error) = Parse("--data-dir", file);

        Assert.Null(options);
        // The literal pins the number a calling script sees, while the first test compares with
        // the ExitUsage constant.
        Assert.Equal(2, code);
        Assert.Contains("is a file, not a folder", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_names_every_option_of_the_game()
    {
        var (options, code, output, _) = Parse("--help");
        // Help returns null options just as a refusal does; only code 0 against 2 separates them.
        Assert.Null(options);
        Assert.Equal(0, code);
        // This list is kept by hand, so a new option is checked only once its name is added here.
        foreach (var name in new[] { "--help", "--version", "--data-dir", "--windowed", "--fullscreen", "--song", "--mode", "--autoplay", "--fps", "--vsync", "--exit-after", "--screenshot-at", "--replay" })
        {
            Assert.Contains(name, output, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_data_dir_holds_the_config_folder_with_settings_json_and_the_screenshots()
    {
        using var folder = new TempFolder();
        var folders = FoldersOf(Parse("--data-dir", folder.Path).Options!);

        Assert.True(folders.IsOverride);
        Assert.Equal(Path.Combine(folder.Path, "config"), folders.ConfigFolder);
        Assert.Equal(Path.Combine(folder.Path, "screenshots"), Beatrova.AppCommandLine.ScreenshotFolder(folders));
    }

    [Fact]
    public void Without_a_data_dir_settings_go_to_the_users_config_folder_and_screenshots_to_Pictures()
    {
        using var home = new TempFolder();
        // ScreenshotFolder chooses by whether this folder exists, so it must be there before the
        // first check.
        Directory.CreateDirectory(Path.Combine(home.Path, "Pictures"));
        // The variables must be set before FoldersOf runs, because the folders are worked out from
        // them.
        using var env = new EnvironmentScope()
            .Set("HOME", home.Path)
            .Set("XDG_CONFIG_HOME", Path.Combine(home.Path, "cfg"))
            .Set("XDG_DATA_HOME", Path.Combine(home.Path, "data"));

        var folders = FoldersOf(Parse().Options!);

        Assert.Equal(Path.Combine(home.Path, "cfg", DataFolders.AppFolderName), folders.ConfigFolder);
        Assert.Equal(Path.Combine(home.Path, "Pictures", "Beatrova"), Beatrova.AppCommandLine.ScreenshotFolder(folders));

        // Without a Pictures folder the data folder keeps them.
        Directory.Delete(Path.Combine(home.Path, "Pictures"));
        // The same folders object now gives another answer, which shows that the Pictures folder
        // is looked for at each call and not remembered.
        Assert.Equal(Path.Combine(folders.DataFolder, "screenshots"), Beatrova.AppCommandLine.ScreenshotFolder(folders));
    }

    /// <summary>
    /// Each row holds the arguments, the saved fullscreen, cap and vsync, then the three expected
    /// values. With --fullscreen --fps 30 over a saved windowed 240, the result is fullscreen at 30
    /// with vsync still off: an option replaces only its own setting. A saved cap of 0 passes
    /// through unchanged.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, 60, false, false, 60, false)]
    [InlineData(new string[0], true, 144, true, true, 144, true)]
    [InlineData(new[] { "--windowed" }, true, 0, false, false, 0, false)]
    [InlineData(new[] { "--fullscreen", "--fps", "30" }, false, 240, false, true, 30, false)]
    [InlineData(new[] { "--fps", "60" }, false, 0, false, false, 60, false)]
    [InlineData(new[] { "--vsync" }, false, 120, false, false, 120, true)]
    public void The_command_line_wins_over_the_saved_display_settings_for_this_run(
        string[] args, bool savedFullscreen, int savedCap, bool savedVSync, bool fullscreen, int fps, bool vsync)
    {
        var saved = new GameSettings { Fullscreen = savedFullscreen, FrameCap = savedCap, VSync = savedVSync };
        var (options, _, _, _) = Parse(args);

        Assert.Equal((fullscreen, fps, vsync), Beatrova.AppCommandLine.DisplayStart(options!, saved));
    }

    /// <summary>The folders the game starts on with these options.</summary>
    private static DataFolders FoldersOf(Beatrova.AppOptions options)
    {
        // The startup is disposed before the caller sees the folders, so tests should use them
        // only for their paths.
        using var startup = new Beatrova.GameStartup(options);
        return startup.Folders;
    }

    /// <summary>
    /// Returns all four results as one tuple so a test can discard those it does not need. The
    /// writers are turned into strings after the parser has returned, so they hold the complete
    /// text.
    /// </summary>
    private static (Beatrova.AppOptions? Options, int Code, string Out, string Err) Parse(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var options = Beatrova.AppCommandLine.Parse(args, output, error, out var code);
        return (options, code, output.ToString(), error.ToString());
    }
}
