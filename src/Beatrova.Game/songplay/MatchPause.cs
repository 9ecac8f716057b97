using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;

namespace Beatrova.Game.SongPlay;

/// <summary>
/// Pausing and resuming a match: game time stops and starts, and the lanes stop taking presses
/// while paused (the pause panel uses the arrow keys) and get back what they had on resume.
/// </summary>
internal sealed class MatchPause(SongGenerate owner)
{
    private bool m_IsLaneHeld;

    private bool m_LaneActiveBefore;

    public void Pause()
    {
        Time.TimeScale = 0f;
        if (!m_IsLaneHeld)
        {
            m_IsLaneHeld = true;
            var left = owner.m_BeatButton_Left;
            m_LaneActiveBefore = left.IsAlive() && left.IsActive;
            owner.ActiveBeatButton(false);
        }
    }

    public void Resume()
    {
        Time.TimeScale = 1f;
        if (m_IsLaneHeld)
        {
            m_IsLaneHeld = false;
            if (owner.IsStartGame && m_LaneActiveBefore)
            {
                owner.ActiveBeatButton(true);
            }
        }

        owner.ResumeSound();
    }

    /// <summary>The match was left while paused: nothing is given back later.</summary>
    public void Forget() => m_IsLaneHeld = false;
}
