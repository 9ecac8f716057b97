using Beatrova.Game.Core;
using Beatrova.Platform.Scene;

namespace Beatrova.Game.SongPlay;

/// <summary>The outcome side of the conductor: the end of a song and the miss-out.</summary>
public sealed partial class SongGenerate
{
    /// <summary>Ends the current song: the audio and the timeline stop, then the mode decides.</summary>
    public void EndGame()
    {
        StopSongAudio();

        // A song can end during its count-in (a miss-out); its audio must not start afterwards.
        StopCountIn();
        IsStartGame = false;
        IsStartCountTime = false;
        if (m_PlayMode == PlayMode.WEEK)
        {
            EndWeekMode();
        }
        else
        {
            EndSongMode();
        }
    }

    /// <summary>Ends a running match because the miss credits ran out; does nothing outside a match.</summary>
    public void LoseMiss()
    {
        if (!IsStartGame)
        {
            return;
        }

        ClearBeatNot();
        if (m_LoseMissText.IsAlive())
        {
            m_LoseMissText.SetActive(true);
        }

        m_MatchStats.IsLoseMiss = true;
        EndGame();
    }

    /// <summary>Outcome of a single song (win or lose sequence); built with the result screens.</summary>
    public void EndSongMode()
    {
    }

    /// <summary>Outcome of a week's song (next song, week win or lose sequence); built with the result screens.</summary>
    public void EndWeekMode()
    {
    }

    public void StopBGM() => m_AudioBGM?.Stop();
}
