using Beatrova.Game.Core;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Scene;

namespace Beatrova.Game.SongPlay;

/// <summary>A singer on stage: turns lane judgements into its animator's triggers.</summary>
public class Character : Behaviour
{
    public const string TriggerGetHit = "GetHit";

    public const string TriggerIdle = "Idle";

    public const string TriggerWin = "Win";

    public const string TriggerLose = "Lose";

    /// <summary>The opponent's key, written by the conductor; the companion's is "Kessa".</summary>
    public string m_BossName = "";

    public string m_LeftTrigger = "Left";

    public string m_RightTrigger = "Right";

    public string m_UpTrigger = "Up";

    public string m_DownTrigger = "Down";

    /// <summary>The character's animation state machine; set by its template.</summary>
    public Animator? m_Animator;

    /// <summary>Sings the lane: fires its trigger; another lane value fires nothing.</summary>
    public void Attack(NotePos notePos)
    {
        switch (notePos)
        {
            case NotePos.LEFT:
                SetAnimatorTrigger(m_LeftTrigger);
                break;
            case NotePos.DOWN:
                SetAnimatorTrigger(m_DownTrigger);
                break;
            case NotePos.UP:
                SetAnimatorTrigger(m_UpTrigger);
                break;
            case NotePos.RIGHT:
                SetAnimatorTrigger(m_RightTrigger);
                break;
        }
    }

    public void OnHit() => SetAnimatorTrigger(TriggerGetHit);

    public void SendInput(InputType inputType, NotePos notePos)
    {
        switch (inputType)
        {
            case InputType.ATTACK:
                Attack(notePos);
                break;
            case InputType.HIT:
                OnHit();
                break;
        }
    }

    public void SetAnimatorTrigger(string triggerName)
    {
        if (m_Animator.IsAlive())
        {
            m_Animator.SetTrigger(triggerName);
        }
    }
}
