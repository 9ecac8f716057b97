using Beatrova.Game.Progress;

namespace Beatrova.Tests.Playthrough;

/// <summary>
/// What the play-throughs share: the X server and sound server they run the game in, and the
/// run's artifacts folder. Each play-through gets a data folder of its own, prepared with the
/// progress it starts from, and a game of its own: one failing does not fail the others. The
/// artifacts of a failed one (screenshots, logs, state files) are kept in the test output folder.
/// </summary>
public sealed class PlaythroughSession : IDisposable
{
    private readonly string _runName = "run-" + Guid.NewGuid().ToString("N")[..8];
    private readonly List<string> _failed = new();

    public PlaythroughSession() => Environment = new PlaythroughEnvironment();

    public PlaythroughEnvironment Environment { get; }

    /// <summary>
    /// Runs a play-through on a new data folder holding <paramref name="progress"/> (nothing for a
    /// first start), with the game it starts. A failure keeps that play-through's artifacts.
    /// </summary>
    public void Run(string name, Action<PlayerData>? progress, Action<GameSession> body, Action<string> note)
    {
        Environment.Require();
        var data = Directory.CreateTempSubdirectory("beatrova-playthrough-").FullName;
        var artifacts = Path.Combine(AppContext.BaseDirectory, "playthrough-artifacts", _runName, name);
        var passed = false;
        var started = PlayClock.Now;
        try
        {
            if (progress is not null)
            {
                PreparedProgress.Write(data, progress);
            }

            using var game = new GameSession(Environment, data, artifacts);
            try
            {
                body(game);
                passed = true;
            }
            catch (Exception ex) when (ex is not Xunit.SkipException)
            {
                lock (_failed)
                {
                    _failed.Add(name);
                }

                game.TryScreenshot("failure");
                game.SaveLogs(name);
                throw new Xunit.Sdk.XunitException($"{ex.Message}\n(screenshots, logs and state of this play-through are in {artifacts})\n{ex.StackTrace}");
            }
        }
        finally
        {
            note($"play-through {name} took {PlayClock.Now - started:0.0} s");

            // BEATROVA_KEEP_PLAYTHROUGH=1 keeps the artifacts of a passing run too, to look at them.
            var keep = System.Environment.GetEnvironmentVariable("BEATROVA_KEEP_PLAYTHROUGH") == "1";
            if (passed && !keep && Directory.Exists(artifacts))
            {
                Directory.Delete(artifacts, recursive: true);
            }

            TryDelete(data);
        }
    }

    public void Dispose()
    {
        Environment.Dispose();
        if (_failed.Count > 0)
        {
            Console.Error.WriteLine($"Play-through artifacts of {string.Join(", ", _failed)} kept in {Path.Combine(AppContext.BaseDirectory, "playthrough-artifacts", _runName)}");
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // Left in /tmp.
        }
    }
}
