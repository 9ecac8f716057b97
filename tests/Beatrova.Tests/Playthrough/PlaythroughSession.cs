namespace Beatrova.Tests.Playthrough;

/// <summary>
/// One player's sessions with the game, shared by the play-throughs in order: one data folder
/// from the first start on, the game kept running from one play-through to the next, and the
/// artifacts of the run (screenshots, logs, state files), kept in the test output folder when
/// anything failed and removed when all passed.
/// </summary>
public sealed class PlaythroughSession : IDisposable
{
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("beatrova-playthrough-").FullName;
    private int _passed;
    private string? _failed;

    public PlaythroughSession()
    {
        Environment = new PlaythroughEnvironment();
        var runName = "run-" + Path.GetFileName(_dataDirectory);
        Game = new GameSession(Environment, _dataDirectory, Path.Combine(AppContext.BaseDirectory, "playthrough-artifacts", runName));
    }

    public PlaythroughEnvironment Environment { get; }

    public GameSession Game { get; }

    /// <summary>When the script last saw an interstitial come up (a <see cref="PlayClock"/> moment).</summary>
    public double LastInterstitialAt { get; set; } = double.NegativeInfinity;

    /// <summary>Lines for the test output: timings and what each play-through saw.</summary>
    public List<string> Notes { get; } = new();

    /// <summary>
    /// Runs play-through <paramref name="stage"/>, which continues where the one before it left the
    /// game. A failure keeps every artifact of the run and stops the play-throughs after it.
    /// </summary>
    public void Run(int stage, string name, Action body)
    {
        Environment.Require();
        Assert.True(_failed is null, $"Play-through {stage} continues the earlier ones, and {_failed} failed.");
        Assert.True(_passed == stage - 1, $"Play-through {stage} continues play-through {stage - 1}, which has not run.");
        var started = PlayClock.Now;
        try
        {
            body();
        }
        catch (Exception ex) when (ex is not Xunit.SkipException)
        {
            _failed = $"play-through {stage} ({name})";
            Game.TryScreenshot($"stage{stage}-failure");
            Game.SaveLogs($"stage{stage}");
            throw new Xunit.Sdk.XunitException($"{ex.Message}\n(screenshots, logs and state of this run are in {Game.Artifacts})\n{ex.StackTrace}");
        }

        _passed = stage;
        Notes.Add($"play-through {stage} ({name}) took {PlayClock.Now - started:0.0} s");
    }

    public void Dispose()
    {
        Game.Dispose();
        Environment.Dispose();
        // BEATROVA_KEEP_PLAYTHROUGH=1 keeps the artifacts of a passing run too, to look at them.
        var keep = System.Environment.GetEnvironmentVariable("BEATROVA_KEEP_PLAYTHROUGH") == "1";
        if (_failed is null && !keep && Directory.Exists(Game.Artifacts))
        {
            Directory.Delete(Game.Artifacts, recursive: true);
        }
        else if (Directory.Exists(Game.Artifacts))
        {
            Game.SaveLogs("end");
            Console.Error.WriteLine($"Play-through artifacts kept in {Game.Artifacts}");
        }

        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // Left in /tmp.
        }
    }
}
