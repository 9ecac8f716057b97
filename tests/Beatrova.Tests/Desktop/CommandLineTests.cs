/*
 * Checks how command-line arguments turn into either options for a run or an exit code with text
 * to print. Each test goes through the Parse helper, which hands the parser two string writers and
 * returns the options, the code and both texts together. Non-null options mean the app should
 * start; null options mean it should stop with the code, 0 after help or version and 2 after an
 * error.
 */
using Beatrova.Desktop.Hosting;

namespace Beatrova.Tests.Desktop;

public sealed class CommandLineTests
{
    [Fact]
    public void No_arguments_run_windowed_at_60_fps_in_the_users_data_folder()
    {
        var (options, code, _, err) = Parse();
        Assert.NotNull(options);
        Assert.Equal(0, code);
        Assert.Equal("", err);
        Assert.Equal(60, options.Fps);
        Assert.False(options.Fullscreen);
        Assert.False(options.VSync);
        Assert.Null(options.ExitAfterSeconds);
        Assert.Empty(options.Screenshots);
        Assert.Equal(Beatrova.AppCommandLine.DefaultDataDirectory(), options.DataDirectory);
        // The line above compares the parser with the same method that supplies its default, so
        // this check on the ending is what pins the folder name.
        Assert.EndsWith("Beatrova", options.DataDirectory, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_option_is_read_and_screenshots_repeat_in_order()
    {
        var dir = Path.Combine(Path.GetTempPath(), "beatrova data");
        var (options, code, _, _) = Parse(
            "--data-dir", dir, "--exit-after", "2.5", "--fps", "0", "--fullscreen", "--vsync",
            "--screenshot-at", "1:first.png", "--screenshot-at", "0.25:/tmp/shots/second.png", "--screenshot-at", "2:C:weird:name.png");
        Assert.Equal(0, code);
        Assert.NotNull(options);
        Assert.Equal(Path.GetFullPath(dir), options.DataDirectory);
        Assert.Equal(2.5, options.ExitAfterSeconds);
        Assert.Equal(0, options.Fps);
        Assert.True(options.Fullscreen);
        Assert.True(options.VSync);
        // Only the first colon separates time from path, so "2:C:weird:name.png" gives 2 and
        // "C:weird:name.png". Relative paths are made absolute, and the list keeps argument order,
        // not time order: 1, 0.25, 2.
        Assert.Equal(
            [
                new ScheduledScreenshot(1, Path.GetFullPath("first.png")),
                new ScheduledScreenshot(0.25, "/tmp/shots/second.png"),
                new ScheduledScreenshot(2, Path.GetFullPath("C:weird:name.png")),
            ],
            options.Screenshots);
    }

    /// <summary>
    /// The cases cover unknown names, missing values, unparsable or out-of-range numbers,
    /// conflicting switches and stray words. One bad repeat spoils the whole line: "1:a.png" is
    /// valid, yet "later:b.png" after it still leaves no options.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--fps", "fast")]
    [InlineData("--fps", "-1")]
    [InlineData("--fps", "5000")]
    [InlineData("--exit-after", "-3")]
    [InlineData("--exit-after", "soon")]
    [InlineData("--exit-after")]
    [InlineData("--screenshot-at", "shot.png")]
    [InlineData("--screenshot-at", "x:shot.png")]
    [InlineData("--screenshot-at", "-1:shot.png")]
    [InlineData("--screenshot-at", "2:")]
    [InlineData("--screenshot-at", "1:a.png", "--screenshot-at", "later:b.png")]
    [InlineData("--windowed", "--fullscreen")]
    [InlineData("stray")]
    public void A_bad_command_line_prints_one_error_line_and_exits_with_2(params string[] args)
    {
        var (options, code, output, err) = Parse(args);
        Assert.Null(options);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        // Dropping empty entries keeps the newline that ends the message from counting as a second
        // line.
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("beatrova: ", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_the_options_and_runs_nothing()
    {
        var (options, code, output, _) = Parse("--help");
        Assert.Null(options);
        Assert.Equal(0, code);
        foreach (var name in new[] { "--data-dir", "--exit-after", "--screenshot-at", "--windowed", "--fullscreen", "--fps", "--version" })
        {
            Assert.Contains(name, output, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Version_prints_the_version_and_runs_nothing()
    {
        var (options, code, output, _) = Parse("--version");
        Assert.Null(options);
        Assert.Equal(0, code);
        // A prefix match lets a suffix follow the version number.
        Assert.StartsWith("1.0.0", output.Trim(), StringComparison.Ordinal);
    }

    private static (Beatrova.AppOptions? Options, int Code, string Out, string Err) Parse(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var options = Beatrova.AppCommandLine.Parse(args, output, error, out var code);
        return (options, code, output.ToString(), error.ToString());
    }
}
