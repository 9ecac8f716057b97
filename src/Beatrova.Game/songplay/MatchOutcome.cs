using System.Collections;
using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.Runtime;
using Beatrova.Game.Screens;
using Beatrova.Game.Services;
using Beatrova.Game.SongData;
using Beatrova.Platform.Log;
using Beatrova.Platform.Scene;

namespace Beatrova.Game.SongPlay;

/// <summary>
/// How a match ends and where it leads: the end of a song and the miss-out, a week moving on to
/// its next song, what a win records, the win and lose sequences that lead to the result panels,
/// and the ways out of a match (home, next, retry).
/// </summary>
internal sealed class MatchOutcome(SongGenerate owner)
{
    /// <summary>The player wins on more points left than the opponent, and never by a miss-out.</summary>
    public bool IsPlayerWin() => owner.m_MatchStats.IsGoodToWin() && !owner.m_MatchStats.IsLoseMiss;

    // ---- the end of a song ----------------------------------------------------------------

    /// <summary>Ends the current song: the audio and the timeline stop, then the mode decides.</summary>
    public void EndGame()
    {
        owner.Audio.StopSong();

        // A song can end during its count-in (a miss-out); its audio must not start afterwards.
        owner.StopCountIn();
        owner.IsStartGame = false;
        owner.IsStartCountTime = false;

        // Nothing is left to pause, and presses after the end must not add misses to the result.
        PanelIngame.Instance?.ActivePauseButton(false);
        owner.ActiveBeatButton(false);
        if (owner.m_PlayMode == PlayMode.WEEK)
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
        // A practice plays on through any number of misses.
        if (!owner.IsStartGame || owner.IsPractice)
        {
            return;
        }

        owner.ClearBeatNot();
        if (owner.m_LoseMissText.IsAlive())
        {
            owner.m_LoseMissText.SetActive(true);
        }

        owner.m_MatchStats.IsLoseMiss = true;
        EndGame();
    }

    /// <summary>Outcome of a single song: the win, or the lose sequence.</summary>
    public void EndSongMode()
    {
        if (owner.IsPractice)
        {
            // Nothing of a practice is recorded or reported; its panel comes up again to go on.
            owner.StartCoroutine(coPracticeDone());
            return;
        }

        if (owner.IsReplay)
        {
            // A replay changes no progress and reports nothing: it is checked against its play and shown as it ended.
            var won = IsPlayerWin();
            owner.EndReplay(won);
            owner.StartCoroutine(won ? coWin() : coLose());
            return;
        }

        var level = GetLevel();
        if (IsPlayerWin())
        {
            WinSongMode();
            return;
        }

        RecordSong(won: false, null);

        owner.StartCoroutine(owner.coLoseSongMode());
        if (!IsImported)
        {
            AnalysticManager.Instance.LogLoseLevel(level);
        }
    }

    /// <summary>A single song won: the first win is stored, and a star for this difficulty.</summary>
    public void WinSongMode()
    {
        if (IsImported)
        {
            // Not part of the week table: its score row only, no first win, star or level event.
            RecordSong(won: true, null);
            owner.StartCoroutine(owner.coWinSongMode());
            return;
        }

        // The star and the song's score row reach the disk together or not at all.
        RecordSong(won: true, () =>
        {
            if (PlayerData.HasInstance)
            {
                PlayerData.Instance.SetFirstMatchPass();
                PlayerData.Instance.SetLevelStar(owner.m_CurrentSongID, 1, owner.m_SongMode);
            }
        });

        owner.StartCoroutine(owner.coWinSongMode());
        AnalysticManager.Instance.LogWinLevel(GetLevel());
    }

    /// <summary>Outcome of a week's song: straight on to the next song, the week's win, or the lose sequence.</summary>
    public void EndWeekMode()
    {
        var week = owner.m_WeekData;
        RecordSong(IsPlayerWin(), null);
        if (!IsPlayerWin())
        {
            AnalysticManager.Instance.LogLoseArenaMode(week?.id ?? 0);
            owner.StartCoroutine(owner.coLoseWeekMode());
            return;
        }

        if (week is null || owner.m_CurrentWeekSongID + 1 >= week.SongCount)
        {
            WinWeekMode();
            return;
        }

        owner.m_CurrentWeekSongID++;

        // The stage stays as it is while the next song is got ready.
        owner.LoadThen(week.songNames[owner.m_CurrentWeekSongID], owner.m_SongMode, _ =>
        {
            if (!owner.InitWeekSong())
            {
                // The set-up said what is missing; the player goes back to the weeks rather than an empty stage.
                owner.PlayBGM(SongGenerate.BgmMenu);
                OpenStoryMode();
            }
        });
    }

    /// <summary>The last song of a week won. A week stores no star and does not count as the first win.</summary>
    public void WinWeekMode()
    {
        owner.StartCoroutine(owner.coWinWeekMode());
        AnalysticManager.Instance.LogWinArenaMode(owner.m_WeekData?.id ?? 0);
    }

    public IEnumerator coWin()
    {
        SetTrigger(owner.m_Player1, Character.TriggerWin);
        SetTrigger(owner.m_Player2, Character.TriggerLose);
        yield return Yielders.Get(SongGenerate.ResultDelay);
        PanelIngame.Instance?.ShowWin(0, owner.m_MatchStats);
    }

    /// <summary>The end of a practice that does not loop: the singers react, then the practice panel offers a restart, another tempo or the way out.</summary>
    public IEnumerator coPracticeDone()
    {
        var won = IsPlayerWin();
        SetTrigger(owner.m_Player1, won ? Character.TriggerWin : Character.TriggerLose);
        SetTrigger(owner.m_Player2, won ? Character.TriggerLose : Character.TriggerWin);
        yield return Yielders.Get(SongGenerate.ResultDelay);
        PanelIngame.Instance?.ShowPracticeDone();
    }

    public IEnumerator coLose()
    {
        SetTrigger(owner.m_Player1, Character.TriggerLose);
        SetTrigger(owner.m_Player2, Character.TriggerWin);
        yield return Yielders.Get(SongGenerate.ResultDelay);

        // The side that sang against the player: the companion in the tutorial.
        var row = owner.m_SongConfig;
        var portrait = PrefabManager.HasInstance ? PrefabManager.Instance.GetBossAvatar(WeekTable.PortraitKey(row?.songName, row?.bossName)) : null;
        var panel = PanelIngame.Instance;
        var stats = owner.m_MatchStats;
        if (stats.IsLoseMiss)
        {
            panel?.ShowLoseMiss();
            yield break;
        }

        // What each side took from the other.
        var a = stats.maxPlayer2Point - stats.player2Point;
        var b = stats.maxPlayer1Point - stats.player1Point;
        panel?.ShowLose(0, stats.miss, stats.GetPointProgress(), Math.Max(a, 0), Math.Max(b, 0), portrait);
    }

    // ---- ways out of a match --------------------------------------------------------------

    /// <summary>Leaves a lost or running match for the menu of its mode.</summary>
    public void OnHome()
    {
        owner.IsStartGame = false;
        owner.LeaveModes();

        // Count-in, audio start and result sequences alike.
        owner.StopAllCoroutines();
        owner.ForgetCountIn();
        owner.Pause.Forget();
        PanelIngame.Instance?.ActivePauseButton(false);
        owner.ActiveBeatButton(false);
        owner.PlayBGM(SongGenerate.BgmMenu);
        owner.ClearBeatNot();
        HideLoseMissText();
        OpenMenuOfMode();
    }

    /// <summary>Leaves after a win for the menu of its mode.</summary>
    public void OnEndHome()
    {
        owner.LeaveModes();
        owner.PlayBGM(SongGenerate.BgmMenu);
        owner.ClearBeatNot();
        OpenMenuOfMode();
    }

    /// <summary>
    /// Continues after a win: a week goes back to the weeks; a single song goes on to the next
    /// song of the table at the same difficulty when the player has it, else to free play (also
    /// after the table's last song, and when the next song cannot be started).
    /// </summary>
    public void Next()
    {
        owner.PlayBGM(SongGenerate.BgmMenu);
        owner.ClearBeatNot();
        if (owner.m_PlayMode == PlayMode.WEEK)
        {
            OpenStoryMode();
            return;
        }

        // An imported song has no next song in the table: back to the list it came from.
        var row = ReadData.HasInstance && !IsImported ? ReadData.Instance.GetSongConfig(owner.m_CurrentSongID + 1) : null;
        if (row is null || !PlayerData.HasInstance || !PlayerData.Instance.IsUnlockSong(row.songName))
        {
            OpenFreePlay();
            return;
        }

        // The stage stays as it is while the next song is got ready.
        var (songName, songMode) = (row.songName, owner.m_SongMode);
        owner.LoadThen(songName, songMode, _ => StartNext(songName, songMode));
    }

    private void StartNext(string songName, SongMode songMode)
    {
        Song chart;
        try
        {
            chart = ReadData.Instance.GetSongFromData(songName, songMode);
        }
        catch (ChartReadException ex)
        {
            // Told like any song that cannot start: one short line for the player, the details in the log.
            owner.ShowSetupError(SongGenerate.ChartProblem(ex), ex.Message);
            OpenFreePlay();
            return;
        }

        if (!owner.InitGame(chart, songMode))
        {
            OpenFreePlay();
        }
    }

    /// <summary>Plays again: the same chart, or the week from its first song, at the same difficulty.</summary>
    public void OnRetry()
    {
        owner.IsStartGame = false;
        owner.StopBGM();
        owner.ClearBeatNot();
        var (mode, week, song) = (owner.m_PlayMode, owner.m_WeekData, owner.m_Song);
        var first = mode == PlayMode.WEEK ? (week is { SongCount: > 0 } ? week.songNames[0] : "") : song?.songName ?? "";

        // The stage stays as it is while the song is got ready.
        owner.LoadThen(first, owner.m_SongMode, _ =>
        {
            var started = mode == PlayMode.WEEK
                ? week is not null && owner.InitGame(week, owner.m_SongMode)
                : song is not null && owner.InitGame(song, owner.m_SongMode);
            if (!started)
            {
                owner.PlayBGM(SongGenerate.BgmMenu);
                OpenMenuOfMode();
            }
        });
    }

    // ---- internals ------------------------------------------------------------------------

    /// <summary>The song playing (or just played) is one of the player's imported charts.</summary>
    private bool IsImported => owner.m_Song?.m_Import is not null;

    /// <summary>
    /// The finished song's score row and its replay, in one write with <paramref name="together"/>
    /// (a win's star). A song auto-play pressed, or one the conductor keeps no scores for, keeps no
    /// score row (its replay is kept all the same). A single song's new best is told to the results.
    /// </summary>
    private void RecordSong(bool won, Action? together)
    {
        var feedback = owner.m_Feedback;
        feedback.IsNewBest = false;
        var song = owner.m_Feedback.Song;
        var key = owner.ScoreKey;
        var replay = owner.FinishReplay(won);
        owner.LastReplayId = 0;
        var isScoreKept = PlayerData.HasInstance && owner.IsScoreKept && song.AutoPresses == 0 && key is not null;
        if (!PlayerData.HasInstance || (!isScoreKept && replay is null))
        {
            together?.Invoke();
            return;
        }

        var player = PlayerData.Instance;
        var entry = isScoreKept ? new ScoreEntry(key!, owner.m_SongMode, song.Accuracy, song.MaxCombo, song.Perfect, song.Great, song.Cool, song.Bad, song.Miss, won) : default;
        var isNewBest = false;
        var replayId = 0;
        owner.Engine.Preferences.SetTogether(() =>
        {
            together?.Invoke();
            if (isScoreKept)
            {
                isNewBest = player.m_Scores.Record(entry, owner.Engine.Device.UtcNow);
            }

            // The song's presses, for its Watch replay.
            if (replay is not null)
            {
                replayId = player.m_Replays.Save(replay);
            }
        });
        owner.LastReplayId = replayId;
        feedback.IsNewBest = isNewBest && owner.m_PlayMode == PlayMode.SONG;
    }

    private int GetLevel() => PlayerData.HasInstance ? PlayerData.Instance.GetUnlockSongID(owner.m_Song?.songName) : 0;

    // The miss-out message belongs to the match it ended; the menus must not show it.
    private void HideLoseMissText()
    {
        if (owner.m_LoseMissText.IsAlive())
        {
            owner.m_LoseMissText.SetActive(false);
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
        if (owner.m_PlayMode == PlayMode.WEEK)
        {
            OpenStoryMode();
        }
        else
        {
            OpenFreePlay();
        }
    }

    private void OpenStoryMode() => OpenMenu(owner.m_OnOpenStoryMode, "story mode");

    private void OpenFreePlay() => OpenMenu(owner.m_OnOpenFreePlay, "free play");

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
