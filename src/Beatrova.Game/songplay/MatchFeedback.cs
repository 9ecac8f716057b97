using Beatrova.Game.Core;

namespace Beatrova.Game.SongPlay;

/// <summary>
/// What the player is told about their own play, worked out from the match's judgements: the
/// combo, the figures of the song and of the whole match (a story week's songs run on, like the
/// match's counts), the latest presses for the hit-error bar with their running mean, and the
/// audio offset their presses suggest. It listens to the conductor's <see cref="JudgementFeed"/>
/// and allocates nothing once made.
/// </summary>
public sealed class MatchFeedback
{
    /// <summary>The combo is shown from this many on.</summary>
    public const int ComboShownFrom = 5;

    /// <summary>Presses kept for the hit-error bar.</summary>
    public const int KeptTicks = 32;

    /// <summary>The running mean is of this many latest presses.</summary>
    public const int MeanOfLatest = 20;

    /// <summary>An offset is suggested only from this many judged presses on...</summary>
    public const int SuggestFromPresses = 20;

    /// <summary>...and only when their mean lies further than this from 0 ms.</summary>
    public const double SuggestBeyondMs = 10;

    /// <summary>
    /// How far from its zone's centre a note can still be pressed, in world units: the zone's half
    /// height and the note's (0.85 + 0.25). The hit-error bar and the histogram span that distance
    /// in time at the difficulty's speed.
    /// </summary>
    public const float ReachUnits = 1.1f;

    private readonly double[] m_TickOffsets = new double[KeptTicks];
    private readonly double[] m_TickTimes = new double[KeptTicks];
    private readonly GoalBeat[] m_TickJudgements = new GoalBeat[KeptTicks];
    private int m_TickNext;

    public MatchFeedback(JudgementFeed feed)
    {
        ArgumentNullException.ThrowIfNull(feed);
        feed.Judged += OnJudged;
    }

    /// <summary>Judged presses in a row without a MISS.</summary>
    public int Combo { get; private set; }

    /// <summary>The whole match: a single song, or a story week so far.</summary>
    public HitTally Match { get; } = new();

    /// <summary>The song being played (a week's current song).</summary>
    public HitTally Song { get; } = new();

    /// <summary>How many presses the hit-error bar has kept, at most <see cref="KeptTicks"/>.</summary>
    public int TickCount { get; private set; }

    /// <summary>The press offsets the bar and the histogram span, ± in ms.</summary>
    public double RangeMs { get; private set; } = 200;

    /// <summary>Mean offset in ms of the latest <see cref="MeanOfLatest"/> presses; 0 before any.</summary>
    public double RunningMeanMs
    {
        get
        {
            var n = Math.Min(TickCount, MeanOfLatest);
            if (n == 0)
            {
                return 0;
            }

            var sum = 0.0;
            for (var i = 0; i < n; i++)
            {
                sum += m_TickOffsets[(m_TickNext - 1 - i + KeptTicks) % KeptTicks];
            }

            return sum / n;
        }
    }

    /// <summary>The single song just finished set a new best (told by the outcome).</summary>
    public bool IsNewBest { get; set; }

    /// <summary>Whether the combo is shown at all.</summary>
    public bool IsComboShown => Combo >= ComboShownFrom;

    /// <summary>A combo worth a pop: 10, 25, 50, 100, then every 100.</summary>
    public static bool IsMilestone(int combo) => combo is 10 or 25 or 50 || (combo > 0 && combo % 100 == 0);

    /// <summary>The press offsets a difficulty's notes can be pressed at, ± in ms: <see cref="ReachUnits"/> at its speed.</summary>
    public static double ReachMs(float travelSeconds, float startDistance) =>
        startDistance > 0 && travelSeconds > 0 ? ReachUnits * travelSeconds / startDistance * 1000.0 : 200;

    /// <summary>
    /// The change of the audio offset the presses of <paramref name="tally"/> ask for, in whole
    /// ms: their mean (late presses ask for a higher offset, which puts the song's clock that much
    /// back), once there are <see cref="SuggestFromPresses"/> of them and their mean is beyond
    /// ±<see cref="SuggestBeyondMs"/>; 0 otherwise. Auto-play's presses ask for nothing.
    /// </summary>
    public static int SuggestedOffsetChange(HitTally tally)
    {
        ArgumentNullException.ThrowIfNull(tally);
        var presses = tally.Presses - tally.AutoPresses;
        if (tally.AutoPresses > 0 || presses < SuggestFromPresses || Math.Abs(tally.MeanMs) <= SuggestBeyondMs)
        {
            return 0;
        }

        return (int)Math.Round(tally.MeanMs, MidpointRounding.AwayFromZero);
    }

    /// <summary>A new match (a single song, or a week from its first song).</summary>
    public void BeginMatch(double rangeMs)
    {
        RangeMs = rangeMs;
        Combo = 0;
        IsNewBest = false;
        Match.Reset(rangeMs);
        BeginSong(rangeMs);
    }

    /// <summary>A new song of the match: its own figures and an empty bar; the combo runs on.</summary>
    public void BeginSong(double rangeMs)
    {
        RangeMs = rangeMs;
        Song.Reset(rangeMs);
        TickCount = 0;
        m_TickNext = 0;
    }

    /// <summary>The <paramref name="age"/>-th latest press (0 the latest): its offset, judgement and song time.</summary>
    public (double OffsetMs, GoalBeat Judgement, double SongTime) Tick(int age)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(age);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(age, TickCount);
        var i = (m_TickNext - 1 - age + KeptTicks) % KeptTicks;
        return (m_TickOffsets[i], m_TickJudgements[i], m_TickTimes[i]);
    }

    private void OnJudged(HitJudgement judgement)
    {
        if (judgement.Side != NoteType.PLAYER || judgement.Judgement is < GoalBeat.MISS or > GoalBeat.PERFECT)
        {
            return;
        }

        Combo = judgement.Judgement == GoalBeat.MISS ? 0 : Combo + 1;
        Match.Add(judgement, Combo);
        Song.Add(judgement, Combo);
        if (judgement.IsPressOnNote)
        {
            m_TickOffsets[m_TickNext] = judgement.OffsetMs;
            m_TickJudgements[m_TickNext] = judgement.Judgement;
            m_TickTimes[m_TickNext] = judgement.SongTime;
            m_TickNext = (m_TickNext + 1) % KeptTicks;
            TickCount = Math.Min(TickCount + 1, KeptTicks);
        }
    }
}
