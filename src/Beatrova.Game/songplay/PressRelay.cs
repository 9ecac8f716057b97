using Beatrova.Game.Core;

namespace Beatrova.Game.SongPlay;

/// <summary>
/// The match's presses and misses: a lane press goes to the lane's zone to be judged, a miss
/// (a press on an empty lane, or a player's note gone by) is published, shown on its lane and
/// counted, and auto-play presses its lane's button at the note's time.
/// </summary>
internal sealed class PressRelay(SongGenerate owner)
{
    /// <summary>A press of the lane by <paramref name="source"/> at <paramref name="songTime"/>, judged by the lane's zone.</summary>
    public void Press(NotePos notePos, PressSource source, double songTime) => owner.GetGoalNote(notePos)?.OnPress(source, songTime);

    /// <summary>A miss at <paramref name="songTime"/>: published, then MISS on the lane, the points, one credit; out of credits ends the match.</summary>
    public void Miss(NotePos notePos, PressSource source, double songTime, double noteTime)
    {
        owner.GetGoalNote(notePos)?.ActiveGoalText(GoalBeat.MISS);
        var stats = owner.m_MatchStats;
        stats.SendGoalPointPlayer1(GoalBeat.MISS);
        stats.SendPlayerMiss();
        owner.m_Judgements.Publish(new HitJudgement(NoteType.PLAYER, notePos, GoalBeat.MISS, source, songTime, noteTime));
        if (stats.missTime <= 0)
        {
            owner.LoseMiss();
        }
    }

    /// <summary>Auto-play presses the lane at <paramref name="songTime"/>, the note's own time (now, for a note without one).</summary>
    public void AutoPress(NotePos notePos, double songTime) =>
        owner.GetBeatButton(notePos)?.OnAutoPress(double.IsNaN(songTime) ? owner.SongTime : songTime);
}
