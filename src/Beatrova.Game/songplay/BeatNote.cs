using Beatrova.Game.Core;
using Beatrova.Platform.Physics;
using Beatrova.Platform.Scene;

namespace Beatrova.Game.SongPlay;

/// <summary>
/// A lane note. Its height comes from the song clock: it is level with its lane's button exactly
/// when the song is at <see cref="m_HitTime"/>, and <see cref="m_Speed"/> world units higher for
/// every second before. A player's note is judged by a press on its lane's zone or missed at the
/// miss line; an opponent's note finishes by itself when it is level with the lane's button.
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

    /// <summary>Song-clock seconds since the note was due to appear (its time less its travel time).</summary>
    public float m_FlyTime;

    /// <summary>Song-clock seconds at which the note is level with its button (its chart time); NaN for a note that is not launched.</summary>
    public double m_HitTime = double.NaN;

    /// <summary>The world height of its lane's button, where it is at <see cref="m_HitTime"/>.</summary>
    public float m_LevelY;

    /// <summary>The note's trigger area, which the hit zones test.</summary>
    public Collider2D? m_Trigger;

    /// <summary>How the note is drawn (the scroll speed, fading, overlaps); placed whenever the note moves.</summary>
    public NoteView? m_View;

    protected override void Awake()
    {
        m_Transform = Transform;
        m_Trigger = GetComponent<Collider2D>();
        m_View = GetComponent<NoteView>();
    }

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
    }

    /// <summary>Due level with the height <paramref name="levelY"/> at song time <paramref name="hitTime"/>; placed for the song's time now.</summary>
    public void Launch(double hitTime, float levelY, double songTime)
    {
        m_HitTime = hitTime;
        m_LevelY = levelY;
        Place(songTime);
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

    /// <summary>Whether the note moves with the song clock: launched, still flying and with a speed.</summary>
    public bool IsFlying => !IsDone && m_Speed != 0 && !double.IsNaN(m_HitTime);

    /// <summary>Where the note is (flying: was, or will be) at song time <paramref name="songTime"/>; a note that does not fly stays where it is.</summary>
    public float HeightAt(double songTime) =>
        IsFlying ? (float)(m_LevelY + ((m_HitTime - songTime) * m_Speed)) : m_Transform.Position.Y;

    // The late calls: by then this frame's song clock is read and the frame's presses are judged,
    // whichever object was made first.
    protected override void LateUpdate()
    {
        if (SongGenerate.InstanceOrNull is { } conductor)
        {
            Fly(conductor.SongTime);
        }
    }

    /// <summary>The note's flight at song time <paramref name="songTime"/>: its height, the miss line, and its time reached.</summary>
    internal void Fly(double songTime)
    {
        if (!IsFlying)
        {
            return;
        }

        Place(songTime);
        if (m_Transform.Position.Y <= MissLineY && m_Destroy is not null)
        {
            // Missed when it reached the line, which may have been a moment before this frame.
            var missedAt = m_HitTime + ((m_LevelY - MissLineY) / (double)m_Speed);
            SongGenerate.InstanceOrNull?.SendMiss(m_NotePos, PressSource.NONE, Math.Min(missedAt, songTime), m_HitTime);
            IsDone = true;
            m_GoalBeat = GoalBeat.MISS;
            m_Destroy(GoalBeat.MISS);
            return;
        }

        if (songTime < m_HitTime)
        {
            return;
        }

        if (m_NoteType == NoteType.ENEMY)
        {
            Finish();
        }
        else if (SongGenerate.InstanceOrNull is { IsActiveAutoPlay: true } conductor)
        {
            AutoPress(conductor);
        }
    }

    /// <summary>An opponent's note finishes level with its button: the conductor picks its judgement.</summary>
    internal void Finish()
    {
        StopAtButton();
        m_GoalBeat = GoalBeat.NONE;
        m_Destroy?.Invoke(GoalBeat.NONE);
    }

    /// <summary>Auto-play stops the note level with its button and presses its lane at the note's own time.</summary>
    internal void AutoPress(SongGenerate conductor)
    {
        var at = m_HitTime;
        StopAtButton();
        conductor.OnPressBeatButton(m_NotePos, at);
    }

    private void StopAtButton()
    {
        var position = m_Transform.Position;
        position.Y = m_LevelY;
        m_Transform.Position = position;
        m_FlyTime = m_TimeToPerfect;
        IsDone = true;
        m_View?.Follow();
    }

    private void Place(double songTime)
    {
        var position = m_Transform.Position;
        position.Y = HeightAt(songTime);
        m_Transform.Position = position;
        m_FlyTime = (float)(songTime - (m_HitTime - m_TimeToPerfect));
        m_View?.Follow();
    }
}
