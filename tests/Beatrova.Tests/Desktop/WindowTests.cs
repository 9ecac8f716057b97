using StbImageSharp;

namespace Beatrova.Tests.Desktop;

/// <summary>The real app in a real window (under Xvfb when there is no display).</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests(DisplayFixture display) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly string _dir = Directory.CreateTempSubdirectory("beatrova-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void Runs_for_the_given_time_and_saves_each_screenshot_at_exactly_its_path()
    {
        var screen = display.Require();
        var first = Path.Combine(_dir, "first.png");
        var second = Path.Combine(_dir, "nested", "folder", "second.png");
        using var app = AppProcess.Start(screen, "--exit-after", "3", "--screenshot-at", $"1:{first}", "--screenshot-at", $"2.2:{second}", "--data-dir", Path.Combine(_dir, "data"));

        Assert.True(app.WaitForExit(Timeout) == 0, $"exit code not 0\nstdout:\n{app.Output}\nstderr:\n{app.Error}");
        var a = LoadScreenshot(first);
        var b = LoadScreenshot(second);

        // Something moves between the two moments.
        var differing = 0;
        for (var i = 0; i < a.Data.Length; i += 3)
        {
            if (a.Data[i] != b.Data[i] || a.Data[i + 1] != b.Data[i + 1] || a.Data[i + 2] != b.Data[i + 2])
            {
                differing++;
            }
        }

        Assert.True(differing > 500, $"only {differing} pixels changed between the screenshots");
        Assert.DoesNotContain("Exception", app.Output + app.Error, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void Clicks_and_key_taps_shorter_than_a_frame_reach_the_game_and_Escape_quits()
    {
        var screen = display.Require();
        var xdotool = DisplayFixture.FindOnPath("xdotool");
        Skip.If(xdotool is null, "xdotool is not installed (apt-get install xdotool).");

        using var app = AppProcess.Start(screen, "--demo", "--exit-after", "30", "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(app.WaitForOutput("Window ", Timeout), $"no window\nstdout:\n{app.Output}\nstderr:\n{app.Error}");
        var window = XDoTool(xdotool!, screen, "search", "--sync", "--onlyvisible", "--pid", app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Trim().Split('\n')[0];

        // The demo's button sits at the window's centre, 20 pixels up; xdotool's click and key
        // press and release at once, well within one frame.
        XDoTool(xdotool!, screen, "mousemove", "--window", window, "640", "340");
        Thread.Sleep(300);
        XDoTool(xdotool!, screen, "click", "1");
        Assert.True(app.WaitForOutput("Demo button clicked by mouse (1)", TimeSpan.FromSeconds(10)), app.Output);
        XDoTool(xdotool!, screen, "key", "d", "Right");
        Assert.True(app.WaitForOutput("Lane LaneRight pressed (1)", TimeSpan.FromSeconds(10)), app.Output);
        Assert.Contains("Lane LaneLeft pressed (1)", app.Output, StringComparison.Ordinal);
        XDoTool(xdotool!, screen, "key", "Escape");

        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(15)));
        Assert.Contains("mouse hook: on", app.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_display_it_says_so_and_exits_with_1()
    {
        using var app = AppProcess.Start(null, "--exit-after", "1");
        Assert.Equal(1, app.WaitForExit(Timeout));
        Assert.Contains("needs a graphical display", app.Error, StringComparison.Ordinal);
        Assert.Single(app.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_bad_option_exits_with_2_before_opening_anything()
    {
        using var app = AppProcess.Start(null, "--screenshot-at", "soon");
        Assert.Equal(2, app.WaitForExit(Timeout));
        Assert.StartsWith("beatrova: ", app.Error, StringComparison.Ordinal);
    }

    private static ImageResult LoadScreenshot(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        Assert.Equal(1280, image.Width);
        Assert.Equal(720, image.Height);
        var colours = new HashSet<int>();
        for (var i = 0; i < image.Data.Length && colours.Count < 1000; i += 3)
        {
            colours.Add((image.Data[i] << 16) | (image.Data[i + 1] << 8) | image.Data[i + 2]);
        }

        Assert.True(colours.Count > 100, $"{path} has only {colours.Count} colours");
        return image;
    }

    private static string XDoTool(string xdotool, string screen, params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo(xdotool)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["DISPLAY"] = screen;
        using var p = System.Diagnostics.Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(15000), $"xdotool {string.Join(' ', args)} hung");
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
        return output;
    }
}
