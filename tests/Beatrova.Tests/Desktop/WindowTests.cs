/*
 * Starts the game as a child process and judges it from outside, by its exit code, its output text
 * and the screenshots it writes. One test needs a screen and compares two pictures taken at
 * different moments; the other two run without a display and check the exit codes and messages for
 * failed starts.
 */
using StbImageSharp;

namespace Beatrova.Tests.Desktop;

/// <summary>The real app in a real window (under Xvfb when there is no display).</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Process")]
public sealed class WindowTests(DisplayFixture display) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// A new folder for each test holds both the screenshots and the game's data, and goes away
    /// with them.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("beatrova-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void Runs_for_the_given_time_and_saves_each_screenshot_at_exactly_its_path()
    {
        var screen = display.Require();
        var first = Path.Combine(_dir, "first.png");
        // These folders do not exist yet, so the app has to create them to save the picture.
        var second = Path.Combine(_dir, "nested", "folder", "second.png");
        using var app = ChildProcess.Game(screen, "--exit-after", "5", "--screenshot-at", $"1:{first}", "--screenshot-at", $"4.5:{second}", "--data-dir", Path.Combine(_dir, "data"));

        Assert.True(app.ExitCodeWithin(Timeout) == 0, $"exit code not 0\nstdout:\n{app.OutputText}\nstderr:\n{app.ErrorText}");
        var a = LoadScreenshot(first);
        var b = LoadScreenshot(second);

        // Something moves between the two moments: the popup's dots, or the menu that replaced it. Far
        // enough apart that a slow machine, whose first frames lag the wall clock, still shows it.
        var differing = 0;
        // LoadScreenshot has checked both sizes and forced three bytes per pixel, so the arrays
        // are equally long and a step of 3 lands on each pixel's red.
        for (var i = 0; i < a.Data.Length; i += 3)
        {
            if (a.Data[i] != b.Data[i] || a.Data[i + 1] != b.Data[i + 1] || a.Data[i + 2] != b.Data[i + 2])
            {
                differing++;
            }
        }

        Assert.True(differing > 500, $"only {differing} pixels changed between the screenshots");
        Assert.DoesNotContain("Exception", app.OutputText + app.ErrorText, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_display_it_says_so_and_exits_with_1()
    {
        using var app = ChildProcess.Game(null, "--exit-after", "1");
        Assert.Equal(1, app.ExitCodeWithin(Timeout));
        Assert.Contains("needs a graphical display", app.ErrorText, StringComparison.Ordinal);
        // A single line of error text means that no stack trace was printed.
        Assert.Single(app.ErrorText.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_bad_option_exits_with_2_before_opening_anything()
    {
        // There is no display here either, so exit code 2 instead of 1 shows that the options are
        // checked before a window is tried.
        using var app = ChildProcess.Game(null, "--screenshot-at", "soon");
        Assert.Equal(2, app.ExitCodeWithin(Timeout));
        Assert.StartsWith("beatrova: ", app.ErrorText, StringComparison.Ordinal);
    }

    private static ImageResult LoadScreenshot(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        Assert.Equal(1280, image.Width);
        Assert.Equal(720, image.Height);
        // Counting distinct colours catches a blank or nearly blank frame, which would have the
        // right size. Counting stops at 1000, well above the 100 needed.
        var colours = new HashSet<int>();
        for (var i = 0; i < image.Data.Length && colours.Count < 1000; i += 3)
        {
            // Packs the three bytes into one number, so 255, 128, 0 becomes 0xFF8000.
            colours.Add((image.Data[i] << 16) | (image.Data[i + 1] << 8) | image.Data[i + 2]);
        }

        Assert.True(colours.Count > 100, $"{path} has only {colours.Count} colours");
        return image;
    }
}
