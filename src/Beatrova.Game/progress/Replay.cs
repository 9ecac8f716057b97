using Beatrova.Game.Core;
using Beatrova.Game.SongPlay;

namespace Beatrova.Game.Progress;

/// <summary>
/// A finished song's play as the replay book keeps it: every press the lanes took (lane, down or
/// up, its time on the song clock, key, mouse or auto-play), what the play needs to run again the
/// same (the chart it was played on, the opponent's seed, the miss credits it began with) and what
/// it came to, so a replay can be checked against it.
/// </summary>
public sealed record Replay
{
    /// <summary>The book's number for it; 0 before it is kept.</summary>
    public int Id { get; init; }

    /// <summary>
    /// The song as its scores are kept (<c>SongGenerate.ScoreKey</c>): a built-in song's name, an
    /// imported chart's key, so the replay finds the very chart again.
    /// </summary>
    public required string Song { get; init; }

    /// <summary>The song's name as the player sees it; the key itself when none was kept.</summary>
    public string Title { get => m_Title.Length > 0 ? m_Title : Song; init => m_Title = value ?? ""; }

    /// <summary>The name as it was kept: empty when the song's key is its name.</summary>
    internal string KeptTitle => m_Title;

    private readonly string m_Title = "";

    public SongMode Mode { get; init; }

    /// <summary>A single song, or a song of a story week (then <see cref="Week"/> is its week).</summary>
    public PlayMode PlayMode { get; init; } = PlayMode.SONG;

    public int Week { get; init; } = -1;

    /// <summary>The fingerprint of the chart as it was played (<see cref="ReplayCodec.ChartHash"/>).</summary>
    public required string ChartHash { get; init; }

    /// <summary>The game's version that recorded it.</summary>
    public required string Version { get; init; }

    /// <summary>The player's audio offset then, in ms: it moved the sound against the song clock, on which the presses are kept.</summary>
    public int AudioOffsetMs { get; init; }

    /// <summary>The seed of the opponent's judgements.</summary>
    public ulong Seed { get; init; }

    /// <summary>Miss credits and the refill's seconds left when the song began (a week's later songs carry them on).</summary>
    public int StartMissTime { get; init; } = 20;

    public float StartMissRefill { get; init; } = MatchStats.MissRefillSeconds;

    public required IReadOnlyList<LanePress> Presses { get; init; }

    public int Perfect { get; init; }

    public int Great { get; init; }

    public int Cool { get; init; }

    public int Bad { get; init; }

    public int Miss { get; init; }

    public int Player1Point { get; init; }

    public int Player2Point { get; init; }

    public bool Won { get; init; }

    public bool IsLoseMiss { get; init; }

    /// <summary>Percent, as the scores keep it.</summary>
    public double Accuracy { get; init; }

    /// <summary>Presses auto-play made; a play with any is not a player's best.</summary>
    public int AutoPresses { get; init; }

    /// <summary>UTC, "yyyy-MM-ddTHH:mm:ssZ".</summary>
    public string PlayedAt { get; init; } = "";

    /// <summary>The counts, points and outcome in one line, for the log and for comparing a replay with its play.</summary>
    public string Outcome =>
        $"{Perfect}/{Great}/{Cool}/{Bad}/{Miss}, points {Player1Point}:{Player2Point}, {(Won ? "won" : IsLoseMiss ? "missed out" : "lost")}";
}
