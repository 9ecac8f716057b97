/*
 * Follows the start-up lines in the engine log from the first frame until the marks report done. A
 * returning player's start must log the popup line and then the menu line, while a first start
 * logs the song line in second place. Both tests attach the marks before stepping the host,
 * because the popup line is due on the very first frame.
 */
using Beatrova.Game.Screens;

namespace Beatrova.Tests.App;

public sealed class StartupMarksTests
{
    [Fact]
    public void A_returning_player_gets_the_popup_line_on_its_first_frame_then_the_menu_line_once_the_popup_is_gone()
    {
        using var f = new MenuFixture(MenuFixture.Returning());
        var marks = StartupMarks.Attach(f.Host.Engine);
        Assert.DoesNotContain(f.Host.Log.Lines, l => l.StartsWith("Start-up:", StringComparison.Ordinal));

        // One frame must be enough for the popup line, and the menu line must wait while the popup
        // is still active.
        f.Host.Step();
        Assert.True(PopupLoading.Instance is { IsActiveAndEnabled: true });
        Assert.Single(f.Host.Log.Lines, l => l.StartsWith(StartupMarks.PopupLine, StringComparison.Ordinal));
        Assert.DoesNotContain(f.Host.Log.Lines, l => l.StartsWith(StartupMarks.MenuLine, StringComparison.Ordinal));

        Assert.True(f.Host.StepUntil(() => marks.IsDone, 10), "no menu line");
        Assert.False(PopupLoading.Instance is { IsActiveAndEnabled: true });
        Assert.True(PanelMenu.Instance is { IsActiveAndEnabled: true });

        // The popup held its three seconds first, and each line is written once however long the menu stays.
        Assert.True(f.Host.Engine.Clock.UnscaledTime >= 3);
        f.Host.StepSeconds(2);
        var lines = f.Host.Log.Lines.Where(l => l.StartsWith("Start-up:", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.StartsWith(StartupMarks.PopupLine, lines[0], StringComparison.Ordinal);
        Assert.StartsWith(StartupMarks.MenuLine, lines[1], StringComparison.Ordinal);
        // Three decimals with a dot are required and a minus sign is allowed, so both 1.250 and
        // -0.004 would match.
        Assert.All(lines, l => Assert.Matches(@", -?\d+\.\d{3} s after the process started$", l));
    }

    [Fact]
    public void A_first_start_goes_into_the_tutorial_and_writes_the_song_line_instead_of_the_menu_line()
    {
        // With no returning-player data the fixture acts as a first start, which leads to the
        // tutorial instead of the menu.
        using var f = new MenuFixture();
        var marks = StartupMarks.Attach(f.Host.Engine);
        Assert.True(f.Host.StepUntil(() => marks.IsDone, 10), "no second line");
        Assert.True(f.Conductor.IsStartGame, "the tutorial did not start");
        // Stepping on after IsDone gives a repeated line the chance to appear before the count of
        // two is checked.
        f.Host.StepSeconds(3);

        var lines = f.Host.Log.Lines.Where(l => l.StartsWith("Start-up:", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.StartsWith(StartupMarks.PopupLine, lines[0], StringComparison.Ordinal);
        Assert.StartsWith(StartupMarks.SongLine, lines[1], StringComparison.Ordinal);
    }
}
