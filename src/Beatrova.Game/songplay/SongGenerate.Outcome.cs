using System.Collections;
using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.Runtime;
using Beatrova.Game.Screens;
using Beatrova.Game.Services;
using Beatrova.Game.SongData;
using Beatrova.Platform.Log;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.SongPlay;

/// <summary>
/// The outcome side of the conductor: the end of a song and the miss-out, a week moving on to
/// its next song, what a win records, the win and lose sequences that lead to the result panels,
/// the ways out of a match (home, next, retry), pause and resume, and the music and click sounds
/// the screens use.
/// </summary>
public sealed partial class SongGenerate
{
    /// <summary>Music indexes of <see cref="m_AudioClipBGM"/>.</summary>
    public const int BgmMenu = 0;

    public const int BgmWin = 2;

    public const int BgmLose = 3;

    /// <summary>Entry of <see cref="m_AudioClipStartVoice"/> that is the button click.</summary>
    public const int ClickSoundIndex = 4;

    /// <summary>Game seconds between the end of a song and its result panel.</summary>
    public const float ResultDelay = 3f;

    /// <summary>The main menu's "open the story mode screen"; set in the scene.</summary>
    public Callback? m_OnOpenStoryMode;

    /// <summary>The main menu's "open the free play screen"; set in the scene.</summary>
    public Callback? m_OnOpenFreePlay;

    // Pause takes the lanes away from the keys (the pause panel uses the arrows); resume gives
    // back what they had.
    private bool m_IsLaneHeldByPause;

    private bool m_LaneActiveBeforePause;

    /// <summary>The player wins on more points left than the opponent, and never by a miss-out.</summary>
    public bool IsPlayerWin() => m_MatchStats.IsGoodToWin() && !m_MatchStats.IsLoseMiss;

    // ---- the end of a song ----------------------------------------------------------------

    /// <summary>Ends the current song: the audio and the timeline stop, then the mode decides.</summary>
    public void EndGame()
    {
        StopSongAudio();

        // A song can end during its count-in (a miss-out); its audio must not start afterwards.
        StopCountIn();
        IsStartGame = false;
        IsStartCountTime = false;

        // Nothing is left to pause, and presses after the end must not add misses to the result.
        PanelIngame.Instance?.ActivePauseButton(false);
        ActiveBeatButton(false);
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

    /// <summary>Outcome of a single song: the win, or the lose sequence.</summary>
    public void EndSongMode()
    {
        var level = GetLevel();
        if (IsPlayerWin())
        {
            WinSongMode();
            return;
        }

        StartCoroutine(coLoseSongMode());
        AnalysticManager.Instance.LogLoseLevel(level);
    }

    /// <summary>A single song won: the first win is stored, and a star for this difficulty.</summary>
    public void WinSongMode()
    {
        if (PlayerData.HasInstance)
        {
            PlayerData.Instance.SetFirstMatchPass();
            PlayerData.Instance.SetLevelStar(m_CurrentSongID, 1, m_SongMode);
        }

        StartCoroutine(coWinSongMode());
        AnalysticManager.Instance.LogWinLevel(GetLevel());
    }

    /// <summary>Outcome of a week's song: straight on to the next song, the week's win, or the lose sequence.</summary>
    public void EndWeekMode()
    {
        if (!IsPlayerWin())
        {
            AnalysticManager.Instance.LogLoseArenaMode(m_WeekData?.id ?? 0);
            StartCoroutine(coLoseWeekMode());
            return;
        }

        if (m_WeekData is null || m_CurrentWeekSongID + 1 >= m_WeekData.SongCount)
        {
            WinWeekMode();
            return;
        }

        m_CurrentWeekSongID++;
        if (!InitWeekSong())
        {
            // The set-up said what is missing; the player goes back to the weeks rather than an empty stage.
            PlayBGM(BgmMenu);
            OpenStoryMode();
        }
    }

    /// <summary>The last song of a week won. A week stores no star and does not count as the first win.</summary>
    public void WinWeekMode()
    {
        StartCoroutine(coWinWeekMode());
        AnalysticManager.Instance.LogWinArenaMode(m_WeekData?.id ?? 0);
    }

    public IEnumerator coWinSongMode() => coWin();

    public IEnumerator coWinWeekMode() => coWin();

    public IEnumerator coLoseSongMode() => coLose();

    public IEnumerator coLoseWeekMode() => coLose();

    // ---- ways out of a match --------------------------------------------------------------

    /// <summary>Leaves a lost or running match for the menu of its mode.</summary>
    public void OnHome()
    {
        IsStartGame = false;

        // Count-in, audio start and result sequences alike.
        StopAllCoroutines();
        m_PreStartRoutine = null;
        m_StartingSongRoutine = null;
        m_IsLaneHeldByPause = false;
        PanelIngame.Instance?.ActivePauseButton(false);
        ActiveBeatButton(false);
        PlayBGM(BgmMenu);
        ClearBeatNot();
        HideLoseMissText();
        OpenMenuOfMode();
    }

    /// <summary>Leaves after a win for the menu of its mode.</summary>
    public void OnEndHome()
    {
        PlayBGM(BgmMenu);
        ClearBeatNot();
        OpenMenuOfMode();
    }

    /// <summary>
    /// Continues after a win: a week goes back to the weeks; a single song goes on to the next
    /// song of the table at the same difficulty when the player has it, else to free play (also
    /// after the table's last song, and when the next song cannot be started).
    /// </summary>
    public void Next()
    {
        PlayBGM(BgmMenu);
        ClearBeatNot();
        if (m_PlayMode == PlayMode.WEEK)
        {
            OpenStoryMode();
            return;
        }

        var row = ReadData.HasInstance ? ReadData.Instance.GetSongConfig(m_CurrentSongID + 1) : null;
        if (row is null || !PlayerData.HasInstance || !PlayerData.Instance.IsUnlockSong(row.songName))
        {
            OpenFreePlay();
            return;
        }

        Song chart;
        try
        {
            chart = ReadData.Instance.GetSongFromData(row.songName, m_SongMode);
        }
        catch (ChartReadException ex)
        {
            // Told like any song that cannot start: one short line for the player, the details in the log.
            ShowSetupError(ChartProblem(ex), ex.Message);
            OpenFreePlay();
            return;
        }

        if (!InitGame(chart, m_SongMode))
        {
            OpenFreePlay();
        }
    }

    /// <summary>Plays again: the same chart, or the week from its first song, at the same difficulty.</summary>
    public void OnRetry()
    {
        IsStartGame = false;
        StopBGM();
        ClearBeatNot();
        var started = m_PlayMode == PlayMode.WEEK
            ? m_WeekData is not null && InitGame(m_WeekData, m_SongMode)
            : m_Song is not null && InitGame(m_Song, m_SongMode);
        if (!started)
        {
            PlayBGM(BgmMenu);
            OpenMenuOfMode();
        }
    }

    // ---- pause ----------------------------------------------------------------------------

    /// <summary>Stops game time; the lanes stop taking presses until the match resumes.</summary>
    public void OnPause()
    {
        Time.TimeScale = 0f;
        if (!m_IsLaneHeldByPause)
        {
            m_IsLaneHeldByPause = true;
            m_LaneActiveBeforePause = m_BeatButton_Left.IsAlive() && m_BeatButton_Left.IsActive;
            ActiveBeatButton(false);
        }
    }

    /// <summary>Restarts game time and the song's audio.</summary>
    public void OnResume()
    {
        Time.TimeScale = 1f;
        if (m_IsLaneHeldByPause)
        {
            m_IsLaneHeldByPause = false;
            if (IsStartGame && m_LaneActiveBeforePause)
            {
                ActiveBeatButton(true);
            }
        }

        ResumeSound();
    }

    /// <summary>Plays the instrumental and the vocals on from where they were paused.</summary>
    public void ResumeSound()
    {
        // A track that is not paused (the song is over, or it never started) must not start over.
        if (m_AudioInst.IsAlive() && m_AudioInst.IsPaused)
        {
            m_AudioInst.Resume();
        }

        if (m_AudioVoice.IsAlive() && m_AudioVoice.IsPaused)
        {
            m_AudioVoice.Resume();
        }
    }

    /// <summary>Pauses the instrumental and the vocals.</summary>
    public void StopIngameMusic()
    {
        m_AudioInst?.Pause();
        m_AudioVoice?.Pause();
    }

    // ---- sounds ---------------------------------------------------------------------------

    /// <summary>Plays music <paramref name="id"/> in place of whatever music played; a missing clip leaves silence.</summary>
    public void PlayBGM(int id)
    {
        if (!m_AudioBGM.IsAlive())
        {
            return;
        }

        var clip = id >= 0 && id < m_AudioClipBGM.Count ? m_AudioClipBGM[id] : null;
        if (clip is null)
        {
            m_AudioBGM.Stop();
            return;
        }

        m_AudioBGM.Clip = clip;
        m_AudioBGM.Play();
    }

    public void StopBGM() => m_AudioBGM?.Stop();

    public void PlayClickButton()
    {
        if (!m_AudioSoundFx.IsAlive() || m_AudioClipStartVoice.Count <= ClickSoundIndex)
        {
            return;
        }

        m_AudioSoundFx.Clip = m_AudioClipStartVoice[ClickSoundIndex];
        m_AudioSoundFx.Play();
    }

    /// <summary>Adds a click listener to the button: the click sound, then <paramref name="_callback"/>. Listeners already there stay.</summary>
    public void AddClickEvent(Button? _bt, Callback? _callback)
    {
        if (_bt is null)
        {
            return;
        }

        _bt.OnClick.AddListener(() =>
        {
            PlayClickButton();
            _callback?.Invoke();
        });
    }

    /// <summary>
    /// Wires a panel's button through the live conductor. A panel made before the conductor
    /// still gets its action; the click sound then comes from whichever conductor is live at the click.
    /// </summary>
    public static void AddClick(Button? button, Callback callback)
    {
        if (InstanceOrNull is { } conductor)
        {
            conductor.AddClickEvent(button, callback);
            return;
        }

        button?.OnClick.AddListener(() =>
        {
            InstanceOrNull?.PlayClickButton();
            callback();
        });
    }

    // ---- internals ------------------------------------------------------------------------

    private int GetLevel() => PlayerData.HasInstance ? PlayerData.Instance.GetUnlockSongID(m_Song?.songName) : 0;

    private IEnumerator coWin()
    {
        SetTrigger(m_Player1, Character.TriggerWin);
        SetTrigger(m_Player2, Character.TriggerLose);
        yield return Yielders.Get(ResultDelay);
        PanelIngame.Instance?.ShowWin(0, m_MatchStats);
    }

    private IEnumerator coLose()
    {
        SetTrigger(m_Player1, Character.TriggerLose);
        SetTrigger(m_Player2, Character.TriggerWin);
        yield return Yielders.Get(ResultDelay);
        // The side that sang against the player: the companion in the tutorial.
        var portrait = PrefabManager.HasInstance ? PrefabManager.Instance.GetBossAvatar(WeekTable.PortraitKey(m_SongConfig?.songName, m_SongConfig?.bossName)) : null;
        var panel = PanelIngame.Instance;
        if (m_MatchStats.IsLoseMiss)
        {
            panel?.ShowLoseMiss();
            yield break;
        }

        // What each side took from the other.
        var a = m_MatchStats.maxPlayer2Point - m_MatchStats.player2Point;
        var b = m_MatchStats.maxPlayer1Point - m_MatchStats.player1Point;
        panel?.ShowLose(0, m_MatchStats.miss, m_MatchStats.GetPointProgress(), Math.Max(a, 0), Math.Max(b, 0), portrait);
    }

    // The miss-out message belongs to the match it ended; the menus must not show it.
    private void HideLoseMissText()
    {
        if (m_LoseMissText.IsAlive())
        {
            m_LoseMissText.SetActive(false);
        }
    }

    private static void SetTrigger(Character? character, string trigger)
    {
        if (character.IsAlive())
        {
            character.SetAnimatorTrigger(trigger);
        }
    }

    private void OpenMenuOfMode()
    {
        if (m_PlayMode == PlayMode.WEEK)
        {
            OpenStoryMode();
        }
        else
        {
            OpenFreePlay();
        }
    }

    private void OpenStoryMode() => OpenMenu(m_OnOpenStoryMode, "story mode");

    private void OpenFreePlay() => OpenMenu(m_OnOpenFreePlay, "free play");

    private static void OpenMenu(Callback? open, string screen)
    {
        if (open is null)
        {
            Debug.LogError("There is no " + screen + " screen to open.");
            return;
        }

        open();
    }
}
