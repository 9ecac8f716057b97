using System.Diagnostics;
using System.Globalization;
using Beatrova.Game.Scenes;
using StbImageSharp;

namespace Beatrova.Tests.Desktop;

/// <summary>
/// The whole game in a real window, from a fresh data folder, driven by the keyboard and the
/// mouse as a player would: the loading popup, the tutorial starting by itself and won with
/// auto-play, free play, a song unlocked by a rewarded video and played, story mode stepped
/// through weeks and difficulties, a week played, and the menu's Quit. The app's log lines
/// say where it is; screenshots of each screen are checked and, when BEATROVA_WINDOW_SHOTS
/// names a folder, kept there.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Process")]
public sealed class PlayThroughTests(DisplayFixture display) : IDisposable
{
    private static readonly TimeSpan Step = TimeSpan.FromSeconds(20);

    private readonly string _dir = Directory.CreateTempSubdirectory("beatrova-play-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void A_first_start_plays_the_tutorial_then_free_play_and_story_mode_by_keys_and_mouse()
    {
        var screen = display.Require();
        var xdotool = DisplayFixture.FindOnPath("xdotool");
        Skip.If(xdotool is null, "xdotool is not installed (apt-get install xdotool).");
        var data = Path.Combine(_dir, "data");
        var loading = Path.Combine(_dir, "loading.png");
        using var app = AppProcess.Start(screen, "--data-dir", data, "--exit-after", "600", "--screenshot-at", $"1.5:{loading}");
        var player = new Player(app, xdotool!, screen);

        // Loading, then the tutorial on its own: a new player has never won a song.
        player.Await("Window ", TimeSpan.FromSeconds(30));
        player.Await("Change Scene Success", TimeSpan.FromSeconds(90));
        player.Await("First start: the tutorial begins", Step);
        player.Await("Log Play Level 0", Step);
        Keep(loading, "loading");
        Assert.DoesNotContain("Main menu", app.Output, StringComparison.Ordinal);

        // Once the song plays: pause, down past Resume and Quit to the auto-play switch, switch it
        // on, back up to Resume.
        Thread.Sleep(9000);
        player.Keys("Escape");
        Thread.Sleep(700);
        player.Keys("Down", "Down", "Return");
        Thread.Sleep(400);
        player.Keys("Up", "Up", "Return");

        // Won: the tutorial's easy star is stored; the win panel's interstitial, if any, is closed.
        var ads = player.Interstitials;
        player.Await("SaveData 0=1,0,0", TimeSpan.FromSeconds(120));
        player.CloseInterstitialIfShown(ads);
        // The win panel's buttons come after two seconds. The first arrow picks its top control
        // (the video offer, when it is on), Down reaches Next, Left Home; Enter.
        Thread.Sleep(2600);
        player.Keys("Down", "Down", "Left", "Return");
        player.Await("Open free play", Step);
        Thread.Sleep(800);
        Keep(player.Screenshot(data), "free-play");

        // Kitestring (the fourth card) is locked: its Unlock plays a video that pays by unlocking it.
        player.Keys("Down", "Down", "Down");
        Thread.Sleep(300);
        player.Keys("Return");
        player.Await("I got RewardedVideoAdOpenedEvent", Step);
        player.Await("I got RewardedVideoAdEndedEvent", TimeSpan.FromSeconds(30));
        Thread.Sleep(300);
        player.Keys("Escape");
        player.Await("Unlocked Kitestring for 3500 coins", Step);

        // Its Play, the pre-start dialog at EASY, Play: the song starts.
        Thread.Sleep(500);
        player.Keys("Return");
        player.Await("Pre-start: Kitestring at EASY", Step);
        Thread.Sleep(300);
        player.Keys("Return");
        player.Await("Song Name Kitestring", Step);
        player.Await("Log Play Level 3", Step);

        // Leave it from the pause panel: Quit (its interstitial, if any, closed), back to free play.
        Thread.Sleep(9000);
        player.Keys("Escape");
        Thread.Sleep(700);
        ads = player.Interstitials;
        player.Keys("Down", "Return");
        player.CloseInterstitialIfShown(ads);
        player.AwaitCount("Open free play", 2, Step);

        // Back to the menu, and into story mode: a new installation opens at week 2, locked.
        Thread.Sleep(500);
        player.Keys("Escape");
        Thread.Sleep(800);
        Keep(player.Screenshot(data), "menu");
        player.Click(MenuLayout.StoryEntry);
        player.Await("Open story mode", Step);
        player.Await("Story: Week 2 locked", Step);
        Thread.Sleep(600);
        Keep(player.Screenshot(data), "story");

        // Left onto the previous arrow, Enter: week 1, all three of its songs open now.
        player.Keys("Left", "Return");
        player.Await("Story: Week 1 unlocked", Step);

        // Down to Play, Left to HARD, Enter; then Right back to Play, Enter: the week begins.
        Thread.Sleep(300);
        player.Keys("Down", "Left", "Return");
        player.Await("Story difficulty: HARD", Step);
        Thread.Sleep(300);
        player.Keys("Right", "Return");
        player.AwaitLine("Week 1", Step);
        player.Await("Song Name Firstlight", Step);

        // Quit from the pause panel back to the weeks, Escape to the menu, Escape onto Quit, Enter.
        Thread.Sleep(9000);
        player.Keys("Escape");
        Thread.Sleep(700);
        ads = player.Interstitials;
        player.Keys("Down", "Return");
        player.CloseInterstitialIfShown(ads);
        player.AwaitCount("Open story mode", 2, Step);
        Thread.Sleep(500);
        player.Keys("Escape");
        Thread.Sleep(500);
        player.Keys("Escape");
        Thread.Sleep(300);
        player.Keys("Return");

        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(20)));
        Assert.Contains("mouse hook: on", app.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", app.Output + app.Error, StringComparison.Ordinal);
    }

    /// <summary>Checks a screenshot is a whole, drawn frame and keeps it when asked to.</summary>
    private static void Keep(string path, string name)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var colours = new HashSet<int>();
        for (var i = 0; i < image.Data.Length && colours.Count < 1000; i += 3)
        {
            colours.Add((image.Data[i] << 16) | (image.Data[i + 1] << 8) | image.Data[i + 2]);
        }

        Assert.True(colours.Count > 100, $"{name} has only {colours.Count} colours");
        if (Environment.GetEnvironmentVariable("BEATROVA_WINDOW_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, name + ".png"), overwrite: true);
        }
    }

    /// <summary>The player's hands: keys and clicks through xdotool, eyes on the app's log.</summary>
    private sealed class Player(AppProcess app, string xdotool, string screen)
    {
        private string? _window;

        public void Await(string line, TimeSpan timeout) =>
            Assert.True(app.WaitForOutput(line, timeout), $"no \"{line}\" within {timeout.TotalSeconds} s\nstdout:\n{app.Output}\nstderr:\n{app.Error}");

        /// <summary>Waits for a line that reads exactly <paramref name="line"/>.</summary>
        public void AwaitLine(string line, TimeSpan timeout)
        {
            var until = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
            while (!HasLine(line) && Environment.TickCount64 < until)
            {
                Thread.Sleep(100);
            }

            Assert.True(HasLine(line), $"no line \"{line}\" within {timeout.TotalSeconds} s\nstdout:\n{app.Output}");
        }

        public void AwaitCount(string line, int count, TimeSpan timeout)
        {
            var until = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
            while (Count(line) < count && Environment.TickCount64 < until)
            {
                Thread.Sleep(100);
            }

            Assert.True(Count(line) >= count, $"\"{line}\" seen {Count(line)} times, not {count}\nstdout:\n{app.Output}");
        }

        public void Keys(params string[] keys)
        {
            foreach (var key in keys)
            {
                Run("key", "--window", Window(), key);
                Thread.Sleep(150);
            }
        }

        /// <summary>Clicks a point given as the layouts give it: an offset from the screen's centre, y up.</summary>
        public void Click(System.Numerics.Vector2 fromCentre) => Click(640 + (int)fromCentre.X, 360 - (int)fromCentre.Y);

        public void Click(int x, int y)
        {
            Run("mousemove", "--window", Window(), x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(200);
            Run("click", "1");
            Thread.Sleep(200);
        }

        /// <summary>An interstitial may come up (it is paced by a cooldown); when it does, it is closed as soon as it can be.</summary>
        /// <summary>Interstitials opened so far; taken before the step that may show one.</summary>
        public int Interstitials => Count("I got InterstitialAdOpenedEvent");

        public void CloseInterstitialIfShown(int opened)
        {
            var closed = Count("I got InterstitialAdClosedEvent");
            var until = Environment.TickCount64 + 4000;
            while (Count("I got InterstitialAdOpenedEvent") == opened && Environment.TickCount64 < until)
            {
                Thread.Sleep(100);
            }

            if (Count("I got InterstitialAdOpenedEvent") == opened)
            {
                return;
            }

            // Escape closes it once its countdown is over (the ad takes the key from the screen it covers).
            until = Environment.TickCount64 + 15000;
            while (Count("I got InterstitialAdClosedEvent") == closed && Environment.TickCount64 < until)
            {
                Keys("Escape");
                Thread.Sleep(500);
            }

            Assert.True(Count("I got InterstitialAdClosedEvent") > closed, "the interstitial did not close");
        }

        /// <summary>F12, then the new file in the data folder's screenshots.</summary>
        public string Screenshot(string data)
        {
            var folder = Path.Combine(data, "screenshots");
            var before = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png").ToHashSet() : [];
            Keys("F12");
            var until = Environment.TickCount64 + 10000;
            while (Environment.TickCount64 < until)
            {
                if (Directory.Exists(folder) && Directory.GetFiles(folder, "*.png").FirstOrDefault(f => !before.Contains(f)) is { } made)
                {
                    // The file is written by the app's next frame; give it a moment to be whole.
                    Thread.Sleep(300);
                    return made;
                }

                Thread.Sleep(100);
            }

            Assert.Fail("F12 saved no screenshot");
            return "";
        }

        private bool HasLine(string line) => app.Output.Split('\n').Any(l => l.TrimEnd('\r') == line);

        private int Count(string line)
        {
            var text = app.Output;
            var n = 0;
            for (var i = text.IndexOf(line, StringComparison.Ordinal); i >= 0; i = text.IndexOf(line, i + line.Length, StringComparison.Ordinal))
            {
                n++;
            }

            return n;
        }

        private string Window() => _window ??= Run("search", "--sync", "--onlyvisible", "--pid", app.Id.ToString(CultureInfo.InvariantCulture)).Trim().Split('\n')[0];

        private string Run(params string[] args)
        {
            var psi = new ProcessStartInfo(xdotool)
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
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(15000), $"xdotool {string.Join(' ', args)} hung");
            Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
            return output;
        }
    }
}
