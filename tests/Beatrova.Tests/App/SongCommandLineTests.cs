/*
 * Checks how the command line turns --song, --mode and --autoplay into options. Parse captures the
 * error text and exit code beside the options, so each test can check all three; a usage error
 * yields null options.
 */
using Beatrova.Game.Core;

namespace Beatrova.Tests.App;

public sealed class SongCommandLineTests
{
    /// <summary>
    /// The player's names sit one step below the enum's: easy gives NORMAL, normal gives HARD and
    /// hard gives CRAZY. Leaving out --mode gives HARD, the same as normal. Case and the order of
    /// the switches do not matter.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--song", "Firstlight" }, SongMode.HARD, false)]
    [InlineData(new[] { "--song", "Firstlight", "--mode", "easy" }, SongMode.NORMAL, false)]
    [InlineData(new[] { "--song", "Firstlight", "--mode", "normal", "--autoplay" }, SongMode.HARD, true)]
    [InlineData(new[] { "--mode", "HARD", "--song", "Firstlight" }, SongMode.CRAZY, false)]
    public void A_song_starts_at_the_players_difficulty_name(string[] args, SongMode mode, bool autoPlay)
    {
        var (options, code, err) = Parse(args);

        Assert.Equal((0, ""), (code, err));
        Assert.NotNull(options);
        Assert.Equal("Firstlight", options.Song);
        Assert.Equal(mode, options.SongMode);
        Assert.Equal(autoPlay, options.AutoPlay);
    }

    [Fact]
    public void Without_a_song_the_normal_start_runs()
    {
        var (options, _, _) = Parse();
        Assert.Null(options!.Song);
        Assert.False(options.AutoPlay);
    }

    /// <summary>
    /// In turn: an enum name that is no player's name, a mode without its value, a blank song, and
    /// --mode or --autoplay without the song they need.
    /// </summary>
    [Theory]
    [InlineData("--song", "Firstlight", "--mode", "crazy")]
    [InlineData("--song", "Firstlight", "--mode")]
    [InlineData("--song", " ")]
    [InlineData("--mode", "easy")]
    [InlineData("--autoplay")]
    public void A_wrong_song_line_is_a_usage_error_with_one_line(params string[] args)
    {
        var (options, code, err) = Parse(args);

        Assert.Null(options);
        Assert.Equal(Beatrova.AppCommandLine.ExitUsage, code);
        Assert.Single(err.TrimEnd().Split('\n'));
        Assert.StartsWith("beatrova: ", err, StringComparison.Ordinal);
    }

    private static (Beatrova.AppOptions? Options, int Code, string Err) Parse(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var options = Beatrova.AppCommandLine.Parse(args, output, error, out var code);
        return (options, code, error.ToString());
    }
}
