/*
 * Checks when an X display that cannot be reached stops the start. The theory gives
 * DesktopHost.UnreachableDisplayMessage a made-up environment and probe answer, so it needs no
 * real display; the other tests point the real probe and the whole game at :1999, where no server
 * is expected.
 */
using Beatrova.Desktop.Hosting;

namespace Beatrova.Tests.Desktop;

public sealed class DisplayProbeTests
{
    [Theory]
    [InlineData(":7", null, false, true)]
    [InlineData(":7", null, true, false)]
    [InlineData(":7", null, null, false)] // cannot tell: the window is tried
    [InlineData(":7", "wayland-0", false, false)] // the window may come up on Wayland
    [InlineData(null, "wayland-0", false, false)]
    [InlineData("", null, false, false)]
    public void Only_an_x_display_that_does_not_answer_and_nothing_else_to_try_stops_the_start(string? display, string? wayland, bool? answers, bool stops)
    {
        var asked = new List<string>();
        // Both keys are present even when their value is null; the lookup below gives null for an
        // unset variable too, so the two read alike.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var message = DesktopHost.UnreachableDisplayMessage(name => env.GetValueOrDefault(name), d =>
        {
            asked.Add(d);
            return answers;
        });

        Assert.Equal(stops, message is not null);
        if (stops)
        {
            // The probe is asked exactly once, with the name as DISPLAY gives it. Rows that do not
            // stop leave the number of questions unchecked.
            Assert.Equal([":7"], asked);
            Assert.Contains("\":7\"", message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_display_with_no_server_behind_it_is_told_apart_from_a_running_one()
    {
        Assert.False(X11DisplayProbe.CanOpen(":1999"));
    }

    [Fact]
    [Trait("Category", "Process")]
    public void The_game_on_a_display_that_is_gone_says_so_and_exits_with_1_instead_of_crashing()
    {
        using var app = ChildProcess.Game(":1999", "--exit-after", "5");
        Assert.Equal(DesktopHost.ExitNoDisplay, app.ExitCodeWithin(TimeSpan.FromSeconds(60)));
        Assert.Contains("could not reach the X display \":1999\"", app.ErrorText, StringComparison.Ordinal);
    }
}
