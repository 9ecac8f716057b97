using System.Collections;
using System.Numerics;
using Beatrova.Game.Core;
using Beatrova.Game.Runtime;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.SongPlay;

// The match's operations on notes, presses, the outcome and the sound, as the rest of the game
// calls them; each hands the work to the collaborator that does it.
public sealed partial class SongGenerate
{
    /// <summary>A due chart event becomes a note <see cref="m_StartDistance"/> above its lane's button, due at <paramref name="time"/> in the audio.</summary>
    public void SpawBeatNote(NoteType noteType, NotePos notePos, float length, double time) => m_Spawner.Spawn(noteType, notePos, time);

    /// <summary>Forgets one note and returns it to its pool.</summary>
    public void DestroyBeat(BeatNote beatNote) => m_Spawner.Destroy(beatNote);

    /// <summary>Returns every note alive to its pool.</summary>
    public void ClearBeatNot() => m_Spawner.Clear();

    public void ActiveBeatButton(bool isActive)
    {
        m_BeatButton_Left?.Active(isActive);
        m_BeatButton_Down?.Active(isActive);
        m_BeatButton_Up?.Active(isActive);
        m_BeatButton_Right?.Active(isActive);
    }

    // ---- relays ---------------------------------------------------------------------------

    public void SendBeatPressInput(NotePos notePos) => GetGoalNote(notePos)?.OnPress();

    /// <summary>A press of the lane by <paramref name="source"/> at <paramref name="songTime"/>, judged by the lane's zone.</summary>
    public void SendBeatPressInput(NotePos notePos, PressSource source, double songTime) => m_Presses.Press(notePos, source, songTime);

    /// <summary>A miss of the player: MISS on the lane, the points, one credit; out of credits ends the match.</summary>
    public void SendMiss(NotePos notePos) => m_Presses.Miss(notePos, PressSource.NONE, SongTime, double.NaN);

    /// <summary>A note at <paramref name="noteTime"/> that went by (source NONE), or a press on an empty lane (note time NaN), now.</summary>
    public void SendMiss(NotePos notePos, PressSource source, double noteTime) => m_Presses.Miss(notePos, source, SongTime, noteTime);

    /// <summary>A miss at <paramref name="songTime"/>: published, then MISS on the lane, the points, one credit; out of credits ends the match.</summary>
    public void SendMiss(NotePos notePos, PressSource source, double songTime, double noteTime) => m_Presses.Miss(notePos, source, songTime, noteTime);

    public void OnPressBeatButton(NotePos notePos) => GetBeatButton(notePos)?.OnAutoPress();

    /// <summary>Auto-play's press of the lane at <paramref name="songTime"/>, the note's own time.</summary>
    public void OnPressBeatButton(NotePos notePos, double songTime) => m_Presses.AutoPress(notePos, songTime);

    public void SendGoatBeatPlayer1(GoalBeat goal) => m_MatchStats.SendGoalPointPlayer1(goal);

    public void SendGoatBeatPlayer2(GoalBeat goal) => m_MatchStats.SendGoalPointPlayer2(goal);

    public void SendCharacterInput(PlayerType playerType, InputType inputType, NotePos notePos)
    {
        var character = playerType switch
        {
            PlayerType.PLAYER_1 => m_Player1,
            PlayerType.PLAYER_2 => m_Player2,
            _ => null,
        };
        if (character.IsAlive())
        {
            character.SendInput(inputType, notePos);
        }
    }

    public void SendHitEffect(NoteType noteType) => _ = noteType;

    public void SpawnHitEffect(Vector3 pos)
    {
        if (PrefabManager.HasInstance)
        {
            PrefabManager.Instance.SpawnPool("Hit", pos);
        }
    }

    // ---- lanes ----------------------------------------------------------------------------

    public BeatButton? GetBeatButton(NotePos notePos) => notePos switch
    {
        NotePos.LEFT => m_BeatButton_Left,
        NotePos.DOWN => m_BeatButton_Down,
        NotePos.UP => m_BeatButton_Up,
        NotePos.RIGHT => m_BeatButton_Right,
        _ => null,
    };

    public GoalNote? GetGoalNote(NotePos notePos) => notePos switch
    {
        NotePos.LEFT => m_GoalNote_Left,
        NotePos.DOWN => m_GoalNote_Down,
        NotePos.UP => m_GoalNote_Up,
        NotePos.RIGHT => m_GoalNote_Right,
        _ => null,
    };

    public List<BeatNote>? GetLaneNotes(NotePos notePos) => notePos switch
    {
        NotePos.LEFT => m_LeftBeatNotes,
        NotePos.DOWN => m_DownBeatNotes,
        NotePos.UP => m_UpBeatNotes,
        NotePos.RIGHT => m_RightBeatNotes,
        _ => null,
    };

    // ---- outcome and navigation -----------------------------------------------------------

    /// <summary>The player wins on more points left than the opponent, and never by a miss-out.</summary>
    public bool IsPlayerWin() => m_Outcome.IsPlayerWin();

    /// <summary>Ends the current song: the audio and the timeline stop, then the mode decides.</summary>
    public void EndGame() => m_Outcome.EndGame();

    /// <summary>Ends a running match because the miss credits ran out; does nothing outside a match.</summary>
    public void LoseMiss() => m_Outcome.LoseMiss();

    /// <summary>Outcome of a single song: the win, or the lose sequence.</summary>
    public void EndSongMode() => m_Outcome.EndSongMode();

    /// <summary>A single song won: the first win is stored, and a star for this difficulty.</summary>
    public void WinSongMode() => m_Outcome.WinSongMode();

    /// <summary>Outcome of a week's song: straight on to the next song, the week's win, or the lose sequence.</summary>
    public void EndWeekMode() => m_Outcome.EndWeekMode();

    /// <summary>The last song of a week won. A week stores no star and does not count as the first win.</summary>
    public void WinWeekMode() => m_Outcome.WinWeekMode();

    public IEnumerator coWinSongMode() => m_Outcome.coWin();

    public IEnumerator coWinWeekMode() => m_Outcome.coWin();

    public IEnumerator coLoseSongMode() => m_Outcome.coLose();

    public IEnumerator coLoseWeekMode() => m_Outcome.coLose();

    /// <summary>Leaves a lost or running match for the menu of its mode.</summary>
    public void OnHome() => m_Outcome.OnHome();

    /// <summary>Leaves after a win for the menu of its mode.</summary>
    public void OnEndHome() => m_Outcome.OnEndHome();

    /// <summary>Continues after a win: the next song of the table, or back to the list (see <see cref="MatchOutcome.Next"/>).</summary>
    public void Next() => m_Outcome.Next();

    /// <summary>Plays again: the same chart, or the week from its first song, at the same difficulty.</summary>
    public void OnRetry() => m_Outcome.OnRetry();

    /// <summary>Stops game time; the lanes stop taking presses until the match resumes.</summary>
    public void OnPause() => Pause.Pause();

    /// <summary>Restarts game time and the song's audio.</summary>
    public void OnResume() => Pause.Resume();

    /// <summary>Plays the instrumental and the vocals on from where they were paused.</summary>
    public void ResumeSound() => Audio.ResumeSong();

    /// <summary>Pauses the instrumental and the vocals.</summary>
    public void StopIngameMusic() => Audio.PauseSong();

    /// <summary>
    /// Tells the log and the player that a song cannot be started because of <paramref name="what"/>;
    /// the player gets that one short line, the log also <paramref name="detail"/>.
    /// </summary>
    public void ShowSetupError(string what, string? detail = null) => m_SetupFinder.Fail(what, detail);

    // ---- sounds ---------------------------------------------------------------------------

    /// <summary>Plays music <paramref name="id"/> in place of whatever music played; a missing clip leaves silence.</summary>
    public void PlayBGM(int id) => Audio.PlayBgm(id);

    public void StopBGM() => Audio.StopBgm();

    public void PlayClickButton() => Audio.PlayClick();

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

    // ---- internals ------------------------------------------------------------------------
}
