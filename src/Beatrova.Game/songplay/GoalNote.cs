using System.Numerics;
using Beatrova.Game.Core;
using Beatrova.Game.Runtime;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Physics;
using Beatrova.Platform.Scene;

namespace Beatrova.Game.SongPlay;

/// <summary>
/// A lane's hit zone: a trigger area that keeps the player's notes inside it in order of entry
/// and judges a press by the vertical distance of the note that entered first.
/// </summary>
public sealed class GoalNote : Behaviour
{
    /// <summary>The tag a note needs for the zone to take it in.</summary>
    public const string BeatNoteTag = "BeatNote";

    /// <summary>Distance limits (world units), all strict: closer than the first is PERFECT, then GREAT, then COOL; further is BAD.</summary>
    public const float PerfectDistance = 0.33f;

    public const float GreatDistance = 0.5f;

    public const float CoolDistance = 0.8f;

    /// <summary>How far above the zone the music-note effect appears.</summary>
    public const float MusicNoteEffectHeight = 0.5f;

    public const string TriggerBlink = "Blink";

    public const string TriggerStart = "Start";

    private static readonly string[] s_arrowEffects = ["EffectArrow_Left", "EffectArrow_Down", "EffectArrow_Up", "EffectArrow_Right"];

    private static readonly string[] s_musicNoteEffects = ["EffectMusicNote_Left", "EffectMusicNote_Down", "EffectMusicNote_Up", "EffectMusicNote_Right"];

    // An explicit type initialiser runs when the first hit zone is made, at set-up; without it the
    // effect name tables would be made at the first hit of the first match.
    static GoalNote()
    {
    }

    public NotePos m_NotePos;

    /// <summary>Flash of the zone on a judged press.</summary>
    public Animator? m_AnimatorBlink;

    /// <summary>Animation of the judgement picture.</summary>
    public Animator? m_AnimatorTextResult;

    /// <summary>Shows the judgement picture.</summary>
    public SpriteRenderer? m_ImageTextResult;

    /// <summary>Judgement pictures by judgement value: MISS, BAD, COOL, GREAT, PERFECT.</summary>
    public List<Sprite?> m_ResultSprites = new(5);

    /// <summary>The notes inside the zone, in order of entry.</summary>
    public List<BeatNote> m_CurrentBeatNotes = new(8);

    /// <summary>The judgement of a press at vertical distance <paramref name="distance"/> from a note in the zone; never MISS.</summary>
    public static GoalBeat Judge(float distance) =>
        distance < PerfectDistance ? GoalBeat.PERFECT
        : distance < GreatDistance ? GoalBeat.GREAT
        : distance < CoolDistance ? GoalBeat.COOL
        : GoalBeat.BAD;

    /// <summary>A press on this lane now: judges the note that entered first, or counts a miss on an empty zone.</summary>
    public void OnPress() => OnPress(PressSource.KEY, SongGenerate.InstanceOrNull?.SongTime ?? 0);

    /// <summary>A press by <paramref name="source"/> at <paramref name="songTime"/>: judges the note that entered first, or counts a miss on an empty zone.</summary>
    public void OnPress(PressSource source, double songTime)
    {
        var conductor = SongGenerate.InstanceOrNull;
        if (m_CurrentBeatNotes.Count == 0)
        {
            conductor?.SendMiss(m_NotePos, source, songTime, double.NaN);
            return;
        }

        var note = m_CurrentBeatNotes[0];
        var distance = MathF.Abs(Transform.Position.Y - note.Transform.Position.Y);
        var goalBeat = Judge(distance);
        var noteTime = note.m_HitTime;
        m_CurrentBeatNotes.RemoveAt(0);
        note.m_GoalBeat = goalBeat;
        note.m_Destroy?.Invoke(goalBeat);

        if (conductor is not null)
        {
            conductor.m_MatchStats.SendGoalPointPlayer1(goalBeat);
            conductor.m_Judgements.Publish(new HitJudgement(NoteType.PLAYER, m_NotePos, goalBeat, source, songTime, noteTime));
            if (conductor.m_Player1.IsAlive())
            {
                conductor.m_Player1.Attack(m_NotePos);
            }
        }

        SpawnEffect(m_NotePos);
        if (m_AnimatorBlink.IsAlive())
        {
            m_AnimatorBlink.SetTrigger(TriggerBlink);
        }

        ActiveGoalText(goalBeat);
    }

    /// <summary>Shows the judgement picture and starts its animation.</summary>
    public void ActiveGoalText(GoalBeat goalBeat)
    {
        if (m_ImageTextResult.IsAlive())
        {
            m_ImageTextResult.Sprite = GetGoalSprite(goalBeat);
        }

        if (m_AnimatorTextResult.IsAlive())
        {
            m_AnimatorTextResult.SetTrigger(TriggerStart);
        }
    }

    public Sprite? GetGoalSprite(GoalBeat goalBeat)
    {
        var index = (int)goalBeat;
        return index >= (int)GoalBeat.MISS && index <= (int)GoalBeat.PERFECT && index < m_ResultSprites.Count ? m_ResultSprites[index] : null;
    }

    /// <summary>The lane's arrow effect at the zone and its music-note effect just above.</summary>
    public void SpawnEffect(NotePos notePos)
    {
        var lane = (int)notePos;
        if (lane < 0 || lane >= s_arrowEffects.Length || !PrefabManager.HasInstance)
        {
            return;
        }

        var registry = PrefabManager.Instance;
        var p = Transform.Position;
        registry.SpawnPool(s_arrowEffects[lane], p);
        registry.SpawnPool(s_musicNoteEffects[lane], p + new Vector3(0, MusicNoteEffectHeight, 0));
    }

    public void RemoveBeatNote(BeatNote beatNote) => m_CurrentBeatNotes.Remove(beatNote);

    public void ResetGoal() => m_CurrentBeatNotes.Clear();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(BeatNoteTag) && other.GetComponent<BeatNote>() is { } note)
        {
            m_CurrentBeatNotes.Add(note);
        }
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.CompareTag(BeatNoteTag) && other.GetComponent<BeatNote>() is { } note)
        {
            m_CurrentBeatNotes.Remove(note);
        }
    }
}
