using System.Globalization;
using Beatrova.Game.SongPlay;
using Beatrova.Tooling;

namespace Beatrova.Tests.Playthrough;

/// <summary>
/// The real app, started as its own process in the play-throughs' X server with real audio, and
/// the scripted player in front of it: it reads the game's state file, clicks what it sees,
/// presses keys, takes screenshots of the X screen, and reads the game's log.
/// </summary>
public sealed class GameSession : IDisposable
{
    /// <summary>Wall seconds after which a started game quits by itself, should the test runner die.</summary>
    private const int SafetyExitSeconds = 900;

    private readonly PlaythroughEnvironment _env;
    private RunningProcess? _process;
    private int _shots;
    private int _audioStartsUsed;
    private GameState? _last;

    public GameSession(PlaythroughEnvironment env, string dataDirectory, string artifactsDirectory)
    {
        _env = env;
        DataDirectory = dataDirectory;
        Artifacts = artifactsDirectory;
        Directory.CreateDirectory(Artifacts);
    }

    public string DataDirectory { get; }

    /// <summary>Where this run's screenshots, logs and state files go.</summary>
    public string Artifacts { get; }

    public string StatePath => Path.Combine(DataDirectory, "state.json");

    /// <summary>The game's frame-time log (--frame-log), rewritten at every start.</summary>
    public string FrameLogPath => Path.Combine(DataDirectory, "frames.log");

    public XInput Input { get; private set; } = null!;

    public bool IsRunning => _process is { HasExited: false };

    /// <summary>The game's standard output so far (of its latest start).</summary>
    public string Output => _process?.OutputText ?? "";

    public string Errors => _process?.ErrorText ?? "";

    /// <summary>When this start of the game began (a <see cref="PlayClock"/> moment): the interstitial cooldown starts with it.</summary>
    public double StartedAt { get; private set; }

    /// <summary>When the script last saw an interstitial come up (a <see cref="PlayClock"/> moment), or the start.</summary>
    public double LastInterstitialAt { get; set; }

    /// <summary>The last state read.</summary>
    public GameState? Last => _last;

    /// <summary>Starts the game on the session's folders, with <paramref name="extra"/> arguments after its own, and waits for its window.</summary>
    public void Start(params string[] extra)
    {
        Assert.False(IsRunning, "the game is already running");
        Kill();
        _audioStartsUsed = 0;
        _last = null;
        File.Delete(StatePath);
        StartedAt = PlayClock.Now;
        LastInterstitialAt = StartedAt;
        var environment = new Dictionary<string, string?>
        {
            ["PULSE_SERVER"] = null,
            ["XDG_RUNTIME_DIR"] = _env.RuntimeDirectory!,
        };
        _process = ChildProcess.Game(
            _env.Display!,
            environment,
            ["--data-dir", DataDirectory, "--state-dump", StatePath, "--frame-log", FrameLogPath, "--windowed", "--exit-after", SafetyExitSeconds.ToString(CultureInfo.InvariantCulture), .. extra]);

        var window = WaitForLine("Window ", 60);
        Assert.True(window.Contains("sound: on", StringComparison.Ordinal), "the game found no sound device, so its audio would not really play: " + window);
        Assert.True(window.Contains("mouse hook: on", StringComparison.Ordinal), "the game reads no pointer events of its own: " + window);
        Input?.Dispose();
        Input = new XInput(_env.XDoTool!, _env.Display!);
        Input.AttachTo(_process.Id, TimeSpan.FromSeconds(20));
    }

    /// <summary>Reads the state file (the game replaces it whole ten times a second); null before the first.</summary>
    public GameState? Read()
    {
        for (var attempt = 0; attempt < 5; attempt++)
        {
            try
            {
                if (!File.Exists(StatePath))
                {
                    return null;
                }

                _last = new GameState(File.ReadAllText(StatePath));
                return _last;
            }
            catch (Exception ex) when (ex is IOException or System.Text.Json.JsonException)
            {
                Thread.Sleep(10);
            }
        }

        return null;
    }

    /// <summary>Waits until the game's state satisfies <paramref name="condition"/>; fails, with a screenshot, after <paramref name="seconds"/>.</summary>
    public GameState WaitFor(Func<GameState, bool> condition, double seconds, string what)
    {
        var until = PlayClock.Now + seconds;
        while (true)
        {
            AssertAlive(what);
            if (Read() is { } state && condition(state))
            {
                return state;
            }

            if (PlayClock.Now > until)
            {
                TryScreenshot("timeout");
                Assert.Fail($"Waited {seconds:0} s for {what}; last state: {_last?.Summary() ?? "none"}");
            }

            Thread.Sleep(40);
        }
    }

    public GameState WaitForScreen(string screen, double seconds, string? what = null) =>
        WaitFor(s => s.Screen == screen, seconds, what ?? "the " + screen + " screen");

    /// <summary>Waits for a visible, interactable button whose path ends with <paramref name="pathEnd"/> and clicks its centre.</summary>
    public GameState.Control Click(string pathEnd, double seconds = 10)
    {
        GameState.Control? button = null;
        WaitFor(s => (button = s.Button(pathEnd)) is { IsInteractable: true }, seconds, "the button " + pathEnd);
        Input.Click(button!.Box.CentreX, button.Box.CentreY);
        return button;
    }

    /// <summary>
    /// Takes a screenshot of the X screen (the window fills it) and keeps it with this run's
    /// artifacts. Taken from outside: the game's own screenshot key would put its "saved" notice
    /// over the next few.
    /// </summary>
    public Shot Screenshot(string name)
    {
        // The state is written before its frame is drawn: a few frames later the window shows what it said.
        // A game that stopped drawing is shot as it is (a failure's screenshot must not wait on itself).
        if (Read() is { } seen)
        {
            var until = PlayClock.Now + 5;
            while (IsRunning && PlayClock.Now < until && (Read()?.Frame ?? long.MaxValue) < seen.Frame + 3)
            {
                Thread.Sleep(20);
            }
        }

        return Collect(BeginScreenshot(name));
    }

    /// <summary>Starts a screenshot and returns at once: for one taken while the lanes are being pressed.</summary>
    public PendingShot BeginScreenshot(string name)
    {
        var path = Path.Combine(Artifacts, $"{++_shots:00}-{name}.png");
        return new PendingShot(path, RunningProcess.Start(_env.Import!, ["-display", _env.Display!, "-window", "root", "png24:" + path]));
    }

    /// <summary>Waits for the screenshot and reads it; the game's state beside it says what it showed.</summary>
    public Shot Collect(PendingShot pending)
    {
        using var p = pending.Process;
        if (!p.WaitForExit(TimeSpan.FromSeconds(15)))
        {
            Assert.Fail($"the screenshot {Path.GetFileName(pending.Path)} took more than 15 s");
        }

        Assert.True(p.ExitCode == 0 && File.Exists(pending.Path), $"the screenshot {Path.GetFileName(pending.Path)} failed ({p.ExitCode}): {p.ErrorText}");
        if (Read() is { } state)
        {
            File.WriteAllText(Path.ChangeExtension(pending.Path, ".json"), state.Json);
        }

        var shot = new Shot(pending.Path);
        Assert.True(shot.Width == 1280 && shot.Height == 720, $"{pending.Path} is {shot.Width}x{shot.Height}, not the window's 1280x720");
        return shot;
    }

    /// <summary>
    /// Waits for the game's next "audio started" line for <paramref name="song"/> and answers the
    /// moment it was written, on <see cref="PlayClock"/>: its time stamp in the game's log file.
    /// </summary>
    public AudioStart WaitForAudioStart(string song, double seconds)
    {
        // Songs the script let play without timing them (a song it quits) are passed over.
        var line = SongGenerate.AudioStartedLine + song;
        int index;
        (double At, string Line) seen;
        do
        {
            index = _audioStartsUsed;
            seen = WaitForLineAt(SongGenerate.AudioStartedLine, seconds, ref _audioStartsUsed);
        }
        while (!seen.Line.EndsWith(line, StringComparison.Ordinal));

        // The log file's copy of the same line carries the time it was written.
        var logged = File.ReadLines(LogFile, System.Text.Encoding.UTF8)
            .Where(l => l.Contains(SongGenerate.AudioStartedLine, StringComparison.Ordinal))
            .ElementAtOrDefault(index);
        Assert.True(logged is not null, $"the log file has no line {index + 1} \"{SongGenerate.AudioStartedLine}\"");
        var stamp = DateTime.ParseExact(logged![..23], "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        return new AudioStart(PlayClock.FromLocalWallClock(stamp), seen.At);
    }

    /// <summary>Waits for the game to exit by itself, cleanly.</summary>
    public void WaitForExit(double seconds)
    {
        Assert.True(_process!.WaitForExit(TimeSpan.FromSeconds(seconds)), $"the game did not exit within {seconds:0} s");
        Assert.True(_process.ExitCode == 0, $"the game exited with {_process.ExitCode}\n{Errors}");
    }

    public string LogFile => Path.Combine(DataDirectory, "Beatrova.log");

    /// <summary>A screenshot for the artifacts that never fails the test itself.</summary>
    public void TryScreenshot(string name)
    {
        try
        {
            if (IsRunning && Input is not null)
            {
                Screenshot(name);
            }
        }
        catch (Exception)
        {
            // The failure being reported matters more.
        }
    }

    /// <summary>Copies the game's logs and last state next to the screenshots.</summary>
    public void SaveLogs(string label)
    {
        File.WriteAllText(Path.Combine(Artifacts, label + "-stdout.txt"), Output + "\n--- stderr ---\n" + Errors);
        foreach (var file in new[] { StatePath, LogFile, FrameLogPath, Path.Combine(DataDirectory, "prefs.db") })
        {
            if (File.Exists(file))
            {
                File.Copy(file, Path.Combine(Artifacts, label + "-" + Path.GetFileName(file)), overwrite: true);
            }
        }
    }

    public void Kill()
    {
        _process?.Dispose();
        _process = null;
    }

    public void Dispose()
    {
        Kill();
        Input?.Dispose();
    }

    /// <summary>The first line of output containing <paramref name="text"/>.</summary>
    public string WaitForLine(string text, double seconds)
    {
        var none = 0;
        return WaitForLine(text, seconds, ref none);
    }

    private string WaitForLine(string text, double seconds, ref int used) => WaitForLineAt(text, seconds, ref used).Line;

    /// <summary>The next line containing <paramref name="text"/> after the <paramref name="used"/> already taken.</summary>
    private (double At, string Line) WaitForLineAt(string text, double seconds, ref int used)
    {
        AssertAlive("a line \"" + text + "\"");
        var line = _process!.WaitForLine(l => l.Contains(text, StringComparison.Ordinal), TimeSpan.FromSeconds(seconds), skip: used);
        if (line is not { } found)
        {
            AssertAlive("a line \"" + text + "\"");
            Assert.Fail($"Waited {seconds:0} s for the game to write \"{text}\"; last state: {_last?.Summary() ?? "none"}");
            return default;
        }

        used++;
        return (found.At, found.Text);
    }

    private void AssertAlive(string what)
    {
        if (_process is null || _process.HasExited)
        {
            Assert.Fail($"The game is not running (exit code {(_process is { HasExited: true } p ? p.ExitCode : -1)}) while waiting for {what}.\n{Errors}");
        }
    }

    /// <summary>When a song's audio started: from the log file's time stamp, and when its line reached this process.</summary>
    public readonly record struct AudioStart(double Logged, double Received);

    /// <summary>A screenshot being taken: where it goes and the process taking it.</summary>
    public sealed record PendingShot(string Path, RunningProcess Process);
}
