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

    /// <summary>The zone's trigger area.</summary>
    public Collider2D? m_Trigger;

    /// <summary>The judgement of a press at vertical distance <paramref name="distance"/> from a note in the zone; never MISS.</summary>
    public static GoalBeat Judge(float distance) =>
        distance < PerfectDistance ? GoalBeat.PERFECT
        : distance < GreatDistance ? GoalBeat.GREAT
        : distance < CoolDistance ? GoalBeat.COOL
        : GoalBeat.BAD;

    /// <summary>A press on this lane now: judges the note that entered first, or counts a miss on an empty zone.</summary>
    public void OnPress() => OnPress(PressSource.KEY, SongGenerate.InstanceOrNull?.SongTime ?? 0);

    /// <summary>
    /// A press by <paramref name="source"/> at <paramref name="songTime"/>: judges, by its distance
    /// at that moment, the note that entered the zone first of those inside it then, or counts a
    /// miss on an empty zone.
    /// </summary>
    public void OnPress(PressSource source, double songTime)
    {
        var conductor = SongGenerate.InstanceOrNull;
        var note = FirstInsideAt(songTime, conductor);
        if (note is null)
        {
            conductor?.SendMiss(m_NotePos, source, songTime, double.NaN);
            return;
        }

        var distance = MathF.Abs(Transform.Position.Y - note.HeightAt(songTime));
        var goalBeat = Judge(distance);
        var noteTime = note.m_HitTime;
        m_CurrentBeatNotes.Remove(note);
        note.IsDone = true;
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

    /// <summary>
    /// The note to judge at <paramref name="songTime"/>: of the notes inside the zone at that moment,
    /// the one that entered first. The zone's list says who entered when the physics last looked;
    /// a note that has come in since (its lane's notes fall in time order) entered after them.
    /// </summary>
    private BeatNote? FirstInsideAt(double songTime, SongGenerate? conductor)
    {
        for (var i = 0; i < m_CurrentBeatNotes.Count; i++)
        {
            var note = m_CurrentBeatNotes[i];
            if (IsInsideAt(note, songTime))
            {
                return note;
            }
        }

        var lane = conductor?.GetLaneNotes(m_NotePos);
        if (lane is null)
        {
            return null;
        }

        BeatNote? first = null;
        for (var i = 0; i < lane.Count; i++)
        {
            var note = lane[i];
            if (note.IsFlying && note.CompareTag(BeatNoteTag) && !m_CurrentBeatNotes.Contains(note) && IsInsideAt(note, songTime)
                && (first is null || note.m_HitTime < first.m_HitTime))
            {
                first = note;
            }
        }

        return first;
    }

    /// <summary>Whether the note's trigger area overlaps the zone's (touching counts, as in the physics) at <paramref name="songTime"/>.</summary>
    private bool IsInsideAt(BeatNote note, double songTime)
    {
        if (m_Trigger is null || note.m_Trigger is not { IsActiveAndEnabled: true } trigger)
        {
            // Without areas to compare, the physics' word stands.
            return m_CurrentBeatNotes.Contains(note);
        }

        var (zoneMin, zoneMax) = m_Trigger.Bounds;
        var (min, max) = trigger.Bounds;
        var dy = note.HeightAt(songTime) - note.m_Transform.Position.Y;
        return max.X >= zoneMin.X && zoneMax.X >= min.X && max.Y + dy >= zoneMin.Y && zoneMax.Y >= min.Y + dy;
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

    protected override void Awake() => m_Trigger = GetComponent<Collider2D>();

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
