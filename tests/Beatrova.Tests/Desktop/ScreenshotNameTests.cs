/*
 * Checks that DesktopHost.ScreenshotPath asks its callback whether a name is taken and counts up
 * from (2) until one is free.
 */
using Beatrova.Desktop.Hosting;

namespace Beatrova.Tests.Desktop;

public sealed class ScreenshotNameTests
{
    [Fact]
    public void A_screenshot_is_named_by_its_time_and_a_second_one_in_the_same_second_gets_a_number()
    {
        var taken = new List<string>();
        var folder = Path.Combine("/home/p/Pictures", "Beatrova");
        for (var i = 0; i < 3; i++)
        {
            // The list plays the disk: each returned path counts as taken on the next turn.
            taken.Add(DesktopHost.ScreenshotPath(folder, "2025-03-01 18-30-05", taken.Contains));
        }

        Assert.Equal(
            ["Beatrova 2025-03-01 18-30-05.png", "Beatrova 2025-03-01 18-30-05 (2).png", "Beatrova 2025-03-01 18-30-05 (3).png"],
            taken.Select(Path.GetFileName));
        Assert.All(taken, p => Assert.Equal(folder, Path.GetDirectoryName(p)));
    }
}
