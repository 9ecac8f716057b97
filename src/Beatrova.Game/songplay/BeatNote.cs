using Beatrova.Game.Core;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;

namespace Beatrova.Game.SongPlay;

/// <summary>
/// A lane note. It falls at <see cref="m_Speed"/> from where the conductor placed it; a player's
/// note is judged by a press on its lane's zone or missed at the miss line, an opponent's note
/// finishes by itself when it is level with the lane's button.
/// </summary>
public sealed class BeatNote : Behaviour
{
    /// <summary>World height at or below which a falling note is missed; under the view's bottom edge.</summary>
    public const float MissLineY = -11.5f;

    public Transform m_Transform = null!;

    /// <summary>The hold line behind the note; kept at zero height, holds are not played.</summary>
    public Transform? m_Line;

    /// <summary>World units per second, downwards.</summary>
    public float m_Speed;

    public float m_Length;

    /// <summary>Seconds from set-up until the note is level with its lane's button.</summary>
    public float m_TimeToPerfect;

    public bool IsChecked;

    public NoteType m_NoteType;

    public NotePos m_NotePos;

    public GoalBeat m_GoalBeat = GoalBeat.NONE;

    /// <summary>Set by the conductor at every spawn; called when the note is judged, missed or done.</summary>
    public Callback<GoalBeat>? m_Destroy;

    /// <summary>Finished: no longer moves or checks anything.</summary>
    public bool IsDone;

    /// <summary>Seconds since set-up, summed from frame times.</summary>
    public float m_FlyTime;

    /// <summary>Song-clock seconds at which the note is level with its button (its chart time); NaN for a note placed by hand.</summary>
    public double m_HitTime = double.NaN;

    // The frame of the last set-up. A note spawned during the frame's calls starts to fall in the
    // next frame whatever its place in the call order, so every note flies exactly its time.
    private long m_SetupFrame = -1;

    protected override void Awake() => m_Transform = Transform;

    /// <summary>Arms the note for a new flight; a pooled note forgets everything of its last one.</summary>
    public void Setup(NoteType noteType, NotePos notePos, float speed, float length)
    {
        m_NoteType = noteType;
        m_NotePos = notePos;
        m_Speed = speed;
        m_Length = length;
        SetLine(length);
        m_FlyTime = 0;
        IsDone = false;
        m_GoalBeat = GoalBeat.NONE;
        m_HitTime = double.NaN;
        m_SetupFrame = Time.FrameCount;
    }

    public void SetLine(float length)
    {
        _ = length;
        if (m_Line is not null)
        {
            m_Line.LocalScale = new System.Numerics.Vector3(1, 0, 1);
        }
    }

    public void SetGoalBeat(GoalBeat goalBeat) => m_GoalBeat = goalBeat;

    public void Check(bool isChecked) => IsChecked = isChecked;

    public void DestroyBeat() => m_Destroy?.Invoke(m_GoalBeat);

    protected override void Update()
    {
        if (Time.FrameCount != m_SetupFrame)
        {
            Fly(Time.DeltaTime);
        }
    }

    /// <summary>One frame of flight.</summary>
    internal void Fly(float deltaTime)
    {
        if (IsDone || m_Speed == 0)
        {
            return;
        }

        var position = m_Transform.Position;
        position.Y -= deltaTime * m_Speed;
        m_Transform.Position = position;

        if (position.Y <= MissLineY && m_Destroy is not null)
        {
            SongGenerate.InstanceOrNull?.SendMiss(m_NotePos, PressSource.NONE, m_HitTime);
            IsDone = true;
            m_GoalBeat = GoalBeat.MISS;
            m_Destroy(GoalBeat.MISS);
            return;
        }

        m_FlyTime += deltaTime;
        if (m_FlyTime < m_TimeToPerfect)
        {
            return;
        }

        if (m_NoteType == NoteType.ENEMY)
        {
            m_GoalBeat = GoalBeat.NONE;
            IsDone = true;
            m_Destroy?.Invoke(GoalBeat.NONE);
        }
        else if (SongGenerate.InstanceOrNull is { IsActiveAutoPlay: true } conductor)
        {
            // Stop here and press: the press judges the first note in the zone, normally this one.
            IsDone = true;
            conductor.OnPressBeatButton(m_NotePos, m_HitTime);
        }
    }
}
