/*
 * Exercises the scoring rules of MatchStats on their own, with plain calls and no running match.
 * Judgements take points from one side or the other, and the bar, the scores and the win check are
 * all derived from how far each side has fallen below its starting points. Miss credits are a
 * separate tally: SendPlayerMiss spends them and Update gives them back over time.
 */
using Beatrova.Game.Core;
using Beatrova.Game.SongPlay;

namespace Beatrova.Tests.Game.SongPlay;

// No engine and no process-wide instance: runs beside the other tests.
[Collection(nameof(MatchStatsTests))]
public sealed class MatchStatsTests
{
    /// <summary>
    /// Reset must come before InitPlayerPoint, because it sets both sides' current points to zero.
    /// The 999 is deliberately different from the start value: both sides take the first argument,
    /// so it must not show up anywhere.
    /// </summary>
    private static MatchStats Started(int startPoints)
    {
        var stats = new MatchStats(SongGenerate.MaxMissTime);
        stats.Reset();
        stats.InitPlayerPoint(startPoints, 999);
        return stats;
    }

    /// <summary>
    /// A hit takes points from the opponent and a MISS takes 15 from the player. NONE and values
    /// outside the enum change nothing.
    /// </summary>
    [Theory]
    [InlineData(GoalBeat.PERFECT, 0, -30, 1, 0, 0, 0, 0)]
    [InlineData(GoalBeat.GREAT, 0, -25, 0, 1, 0, 0, 0)]
    [InlineData(GoalBeat.COOL, 0, -20, 0, 0, 1, 0, 0)]
    [InlineData(GoalBeat.BAD, 0, -15, 0, 0, 0, 1, 0)]
    [InlineData(GoalBeat.MISS, -15, 0, 0, 0, 0, 0, 1)]
    [InlineData(GoalBeat.NONE, 0, 0, 0, 0, 0, 0, 0)]
    [InlineData((GoalBeat)9, 0, 0, 0, 0, 0, 0, 0)]
    public void A_player_judgement_takes_its_points_and_counts_once(GoalBeat goal, int dPlayer, int dOpponent, int perfect, int great, int cool, int bad, int miss)
    {
        var stats = Started(1000);

        stats.SendGoalPointPlayer1(goal);

        Assert.Equal((1000 + dPlayer, 1000 + dOpponent), (stats.player1Point, stats.player2Point));
        Assert.Equal((perfect, great, cool, bad, miss), (stats.perfect, stats.great, stats.cool, stats.bad, stats.miss));
        // Even a MISS leaves the credits full here; they are spent by SendPlayerMiss, which is a
        // separate call.
        Assert.Equal(20, stats.missTime);
    }

    /// <summary>
    /// The opponent's hits cost the player less than the player's own cost the opponent, 20 against
    /// 30 for a PERFECT, but a MISS costs either side the same 15.
    /// </summary>
    [Theory]
    [InlineData(GoalBeat.PERFECT, -20, 0)]
    [InlineData(GoalBeat.GREAT, -15, 0)]
    [InlineData(GoalBeat.COOL, -12, 0)]
    [InlineData(GoalBeat.BAD, -8, 0)]
    [InlineData(GoalBeat.MISS, 0, -15)]
    [InlineData(GoalBeat.NONE, 0, 0)]
    public void An_opponent_judgement_takes_points_but_counts_nothing(GoalBeat goal, int dPlayer, int dOpponent)
    {
        var stats = Started(1000);

        stats.SendGoalPointPlayer2(goal);

        Assert.Equal((1000 + dPlayer, 1000 + dOpponent), (stats.player1Point, stats.player2Point));
        Assert.Equal(0, stats.perfect + stats.great + stats.cool + stats.bad + stats.miss);
    }

    [Fact]
    public void Both_sides_start_even_from_the_first_value_and_a_reset_keeps_the_start_points()
    {
        var stats = Started(2000);
        Assert.Equal((2000, 2000, 2000, 2000), (stats.player1Point, stats.player2Point, stats.maxPlayer1Point, stats.maxPlayer2Point));
        Assert.Equal(0.5f, stats.GetPointProgress());

        stats.SendGoalPointPlayer1(GoalBeat.MISS);
        stats.SendPlayerMiss();
        stats.IsLoseMiss = true;
        // Reset clears the current points but keeps the maximums, so InitPlayerPoint has to run
        // again before the points mean anything. Credits, refill timer, miss count and the lose
        // flag all return to their starting values.
        stats.Reset();

        Assert.Equal((0, 0, 2000, 2000), (stats.player1Point, stats.player2Point, stats.maxPlayer1Point, stats.maxPlayer2Point));
        Assert.Equal((0, 20, 2f, false), (stats.miss, stats.missTime, stats.missFullfillTime, stats.IsLoseMiss));
    }

    /// <summary>
    /// The bar is the player's loss divided by both losses together, or 0.5 when nobody has lost
    /// anything. In the last row the opponent loses 20 + 20 + 15 = 55 and the player loses 8,
    /// giving 8 / 63.
    /// </summary>
    public static TheoryData<GoalBeat[], GoalBeat[], float, int, int> BarCases => new()
    {
        { [], [], 0.5f, 0, 0 },
        { [GoalBeat.MISS], [], 1f, 0, 15 },
        { [GoalBeat.PERFECT], [GoalBeat.GREAT], 1f / 3f, 30, 15 },
        { [GoalBeat.NONE], [GoalBeat.NONE], 0.5f, 0, 0 },
        { [GoalBeat.COOL, GoalBeat.COOL, GoalBeat.BAD], [GoalBeat.BAD], 8f / 63f, 55, 8 },
    };

    [Theory]
    [MemberData(nameof(BarCases))]
    public void The_bar_is_the_share_of_points_the_opponent_took(GoalBeat[] player, GoalBeat[] opponent, float bar, int playerScore, int opponentScore)
    {
        var stats = Started(600);
        foreach (var g in player)
        {
            stats.SendGoalPointPlayer1(g);
        }

        foreach (var g in opponent)
        {
            stats.SendGoalPointPlayer2(g);
        }

        Assert.Equal(bar, stats.GetPointProgress(), 6);
        Assert.Equal((playerScore, opponentScore), (stats.GetPlayer1Point(), stats.GetPlayer2Point()));
    }

    [Fact]
    public void A_hundred_perfect_presses_take_the_opponent_below_zero_and_the_scores_never_go_negative()
    {
        var stats = Started(2000);
        for (var i = 0; i < 100; i++)
        {
            stats.SendGoalPointPlayer1(GoalBeat.PERFECT);
        }

        // 2000 - 100 × 30 = -1000: the points have no floor. The player's score is the opponent's
        // total loss, 2000 - (-1000) = 3000.
        Assert.Equal(-1000, stats.player2Point);
        Assert.Equal(3000, stats.GetPlayer1Point());
        Assert.Equal(0, stats.GetPlayer2Point());
        Assert.True(stats.IsGoodToWin());

        // The opponent's MISS row raises the player's score, the opponent's can only be 0 or more.
        stats.InitPlayerPoint(100, 100);
        // Lifts the player above the starting 100, so the opponent's score would be 100 - 130 =
        // -30 if it were not held at 0.
        stats.player1Point = 130;
        Assert.Equal(0, stats.GetPlayer2Point());
    }

    [Fact]
    public void Equal_points_are_not_a_win()
    {
        var stats = Started(500);
        // Each call takes 15 from the other side, leaving both at 485. Winning needs strictly more
        // points than the opponent.
        stats.SendGoalPointPlayer1(GoalBeat.BAD);
        stats.SendGoalPointPlayer2(GoalBeat.GREAT);

        Assert.Equal(stats.player1Point, stats.player2Point);
        Assert.False(stats.IsGoodToWin());
    }

    [Fact]
    public void A_credit_comes_back_two_seconds_after_the_last_miss_and_then_every_two_seconds_up_to_the_most()
    {
        var stats = Started(500);
        stats.SendPlayerMiss();
        stats.SendPlayerMiss();
        stats.SendPlayerMiss();
        Assert.Equal(17, stats.missTime);

        // Quarter seconds add up exactly.
        var refills = new List<float>();
        var t = 0f;
        // Forty quarter seconds cover 10 s. The miss at 1.25 s drops the credits to 16 and
        // restarts the two-second wait, so they return at 3.25, 5.25, 7.25 and 9.25 s, which
        // brings them back to 20.
        for (var i = 0; i < 40; i++)
        {
            t += 0.25f;
            var before = stats.missTime;
            stats.Update(0.25f);
            if (stats.missTime > before)
            {
                refills.Add(t);
            }

            if (i == 4)
            {
                // A miss 1.25 s in starts the wait again.
                stats.SendPlayerMiss();
            }
        }

        Assert.Equal([3.25f, 5.25f, 7.25f, 9.25f], refills);
        Assert.Equal(20, stats.missTime);
        Assert.Equal(2f, stats.missFullfillTime);
    }

    [Fact]
    public void The_refill_waits_while_the_credits_are_full()
    {
        var stats = Started(500);
        // With full credits the timer stands still: 5 s pass and the 0.5 s remains, instead of
        // running out or banking a refill for later.
        stats.missFullfillTime = 0.5f;
        stats.Update(5f);

        Assert.Equal((20, 0.5f), (stats.missTime, stats.missFullfillTime));
        Assert.False(stats.IsGoodToLose());
        stats.missTime = 0;
        Assert.True(stats.IsGoodToLose());
    }
}
