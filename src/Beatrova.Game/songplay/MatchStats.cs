using Beatrova.Game.Core;
using Beatrova.Game.Screens;
using Beatrova.Platform.Timing;

namespace Beatrova.Game.SongPlay;

/// <summary>
/// The numbers of one match. Points work like health: every judgement lowers one side's points,
/// and each side's score is what it has taken from the other. Miss credits run out after
/// <see cref="maxMissTime"/> quick misses and come back one every two seconds without a miss.
/// </summary>
public sealed class MatchStats
{
    /// <summary>Seconds without a miss after which one miss credit comes back.</summary>
    public const float MissRefillSeconds = 2f;

    public int perfect;

    public int great;

    public int cool;

    public int bad;

    public int miss;

    /// <summary>The player's remaining points; may go below 0.</summary>
    public int player1Point;

    /// <summary>The opponent's remaining points; may go below 0.</summary>
    public int player2Point;

    public int maxPlayer1Point;

    public int maxPlayer2Point;

    /// <summary>Miss credits left.</summary>
    public int missTime;

    public int maxMissTime;

    /// <summary>Seconds until the next miss credit comes back.</summary>
    public float missFullfillTime;

    /// <summary>The match ended because the miss credits ran out.</summary>
    public bool IsLoseMiss;

    // The refill on the song clock: the song time it has been counted up to (NaN until the song's
    // clock is first read) and when the next credit comes back.
    private double m_RefillClock = double.NaN;
    private double m_RefillAt;

    public MatchStats(int maxMissTime) => this.maxMissTime = maxMissTime;

    /// <summary>Both sides start from <paramref name="player1"/>; the second value is not used, so a match always starts even.</summary>
    public void InitPlayerPoint(int player1, int player2)
    {
        _ = player2;
        player1Point = player1;
        player2Point = player1;
        maxPlayer1Point = player1;
        maxPlayer2Point = player1;
    }

    /// <summary>A new match: counts and points 0, full credits. The starting points stay as they were.</summary>
    public void Reset()
    {
        perfect = 0;
        great = 0;
        cool = 0;
        bad = 0;
        miss = 0;
        player1Point = 0;
        player2Point = 0;
        missFullfillTime = MissRefillSeconds;
        missTime = maxMissTime;
        IsLoseMiss = false;
        m_RefillClock = double.NaN;
    }

    /// <summary>The song's clock starts over (a song, a week's next song, a practice's restart): the refill's seconds left carry on from its next reading.</summary>
    public void RestartRefillClock() => m_RefillClock = double.NaN;

    /// <summary>
    /// The refill of miss credits on the song clock, up to <paramref name="songTime"/>: a credit
    /// comes back two seconds after the last miss and one more every further two seconds, at
    /// those very moments, so the credits are the same whatever the frames were (a replay's).
    /// Never backwards; nothing runs while the credits are full.
    /// </summary>
    public void RefillTo(double songTime)
    {
        if (double.IsNaN(m_RefillClock))
        {
            m_RefillClock = songTime;
            m_RefillAt = songTime + missFullfillTime;
            return;
        }

        if (!(songTime > m_RefillClock))
        {
            return;
        }

        m_RefillClock = songTime;
        if (missTime >= maxMissTime)
        {
            m_RefillAt = songTime + missFullfillTime;
            return;
        }

        while (missTime < maxMissTime && m_RefillAt <= songTime)
        {
            missTime++;
            m_RefillAt += MissRefillSeconds;
        }

        missFullfillTime = missTime >= maxMissTime ? MissRefillSeconds : (float)(m_RefillAt - songTime);
    }

    /// <summary>One miss credit used at <paramref name="songTime"/>; the refill waits two seconds from then.</summary>
    public void SendPlayerMiss(double songTime)
    {
        RefillTo(songTime);
        missTime--;
        missFullfillTime = MissRefillSeconds;

        // Two seconds after the latest miss: one of this frame at a later time may have been counted first.
        m_RefillAt = Math.Max(m_RefillAt, songTime + MissRefillSeconds);
    }

    /// <summary>A judgement of the player's press or miss.</summary>
    public void SendGoalPointPlayer1(GoalBeat goalBeat)
    {
        switch (goalBeat)
        {
            case GoalBeat.PERFECT:
                perfect++;
                player2Point -= 30;
                break;
            case GoalBeat.GREAT:
                great++;
                player2Point -= 25;
                break;
            case GoalBeat.COOL:
                cool++;
                player2Point -= 20;
                break;
            case GoalBeat.BAD:
                bad++;
                player2Point -= 15;
                break;
            case GoalBeat.MISS:
                miss++;
                player1Point -= 15;
                break;
        }

        UpdateScoreBar();
    }

    /// <summary>A judgement of the opponent's note; it counts points only.</summary>
    public void SendGoalPointPlayer2(GoalBeat goalBeat)
    {
        switch (goalBeat)
        {
            case GoalBeat.PERFECT:
                player1Point -= 20;
                break;
            case GoalBeat.GREAT:
                player1Point -= 15;
                break;
            case GoalBeat.COOL:
                player1Point -= 12;
                break;
            case GoalBeat.BAD:
                player1Point -= 8;
                break;
            case GoalBeat.MISS:
                player2Point -= 15;
                break;
        }

        UpdateScoreBar();
    }

    /// <summary>
    /// The score bar: the share of all points taken that the opponent took. 0.5 is even, towards
    /// 0 the player leads, towards 1 the opponent leads.
    /// </summary>
    public float GetPointProgress()
    {
        // Long sums: two very long charts' worth of points cannot overflow.
        var d1 = (long)maxPlayer1Point - player1Point;
        var d2 = (long)maxPlayer2Point - player2Point;
        var sum = d1 + d2;
        return sum == 0 ? 0.5f : (float)((double)d1 / sum);
    }

    /// <summary>The player's score: what was taken from the opponent, never below 0.</summary>
    public int GetPlayer1Point() => Math.Max(maxPlayer2Point - player2Point, 0);

    /// <summary>The opponent's score: what was taken from the player, never below 0.</summary>
    public int GetPlayer2Point() => Math.Max(maxPlayer1Point - player1Point, 0);

    public bool IsGoodToWin() => player1Point > player2Point;

    public bool IsGoodToLose() => missTime <= 0;

    /// <summary>One miss credit used; the refill waits two seconds from now.</summary>
    public void SendPlayerMiss()
    {
        missTime--;
        missFullfillTime = MissRefillSeconds;
    }

    /// <summary>The refill of miss credits, once a frame on game time.</summary>
    public void Update() => Update(Time.DeltaTime);

    public void Update(float deltaTime)
    {
        if (missTime >= maxMissTime)
        {
            return;
        }

        missFullfillTime -= deltaTime;
        if (missFullfillTime <= 0)
        {
            missFullfillTime = MissRefillSeconds;
            missTime++;
        }
    }

    private void UpdateScoreBar() => PanelIngame.Instance?.UpdateSlider(GetPointProgress());
}
