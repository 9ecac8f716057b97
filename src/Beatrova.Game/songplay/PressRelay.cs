using Beatrova.Game.Core;
using Beatrova.Platform.Hosting;

namespace Beatrova.Game.SongPlay;

/// <summary>
/// The match's presses and misses. Once a frame (<see cref="RunFrame"/>) it gathers the lanes'
/// key presses and releases and the mouse's on the lane controls, each at its own time turned
/// into song time, or in their place the presses a replay queued (<see cref="Queue"/>), and hands
/// them to the lane buttons in the order they happened, so each is judged by the notes' heights
/// at its own moment. A miss (a press on an empty lane, or a player's note gone by) is published,
/// shown on its lane and counted; auto-play presses its lane at the note's time.
/// </summary>
internal sealed class PressRelay(SongGenerate owner)
{
    private const int FrameCapacity = 64;

    // This frame's presses, sorted by time; the mouse's, waiting for this frame's song clock; a replay's, waiting for their time.
    private readonly LanePress[] m_Frame = new LanePress[FrameCapacity];
    private readonly List<(NotePos Lane, bool IsDown, double RealTime)> m_Mouse = new(16);
    private readonly List<LanePress> m_Queued = new(256);
    private int m_FrameCount;

    /// <summary>Every press handed to an active lane, in time order (a replay recorder listens here).</summary>
    public event Action<LanePress>? Relayed;

    /// <summary>Whether the keys and the mouse press the lanes; off while a replay presses them.</summary>
    public bool IsPlayerInput { get; set; } = true;

    /// <summary>
    /// A press to hand over once the song clock has reached its time (a replay's). While the keys
    /// and the mouse are off (a replay), queued presses go in the order they were queued, each only
    /// once its lane takes presses: as the play they were recorded from handed them over.
    /// </summary>
    public void Queue(in LanePress press) => m_Queued.Add(press);

    /// <summary>Presses queued and not handed over yet.</summary>
    public int QueuedCount => m_Queued.Count;

    /// <summary>Forgets queued presses (a new match).</summary>
    public void Clear()
    {
        m_Queued.Clear();
        m_Mouse.Clear();
    }

    /// <summary>A lane control went down or up at <paramref name="realTime"/> (the engine's real-time clock).</summary>
    public void QueueMouse(NotePos lane, bool isDown, double realTime)
    {
        if (IsPlayerInput)
        {
            m_Mouse.Add((lane, isDown, realTime));
        }
    }

    /// <summary>
    /// Hands over this frame's presses in time order, those up to <paramref name="endTime"/>: a
    /// press after the song's end is not taken. Stops when the match ends on the way.
    /// </summary>
    public void RunFrame(double endTime)
    {
        m_FrameCount = 0;
        if (IsPlayerInput)
        {
            GatherKeys();
            GatherMouse();
        }

        m_Mouse.Clear();
        if (IsPlayerInput)
        {
            GatherQueued(owner.SongTime);
            SortFrame();
        }
        else
        {
            GatherQueuedInOrder(owner.SongTime);
        }

        for (var i = 0; i < m_FrameCount && owner.IsStartGame; i++)
        {
            var press = m_Frame[i];
            if (press.SongTime <= endTime)
            {
                Hand(press);
            }
        }
    }

    /// <summary>A press of the lane by <paramref name="source"/> at <paramref name="songTime"/>, judged by the lane's zone.</summary>
    public void Press(NotePos notePos, PressSource source, double songTime) => owner.GetGoalNote(notePos)?.OnPress(source, songTime);

    /// <summary>A miss at <paramref name="songTime"/>: published, then MISS on the lane, the points, one credit; out of credits ends the match.</summary>
    public void Miss(NotePos notePos, PressSource source, double songTime, double noteTime)
    {
        owner.GetGoalNote(notePos)?.ActiveGoalText(GoalBeat.MISS);
        var stats = owner.m_MatchStats;
        stats.SendGoalPointPlayer1(GoalBeat.MISS);
        stats.SendPlayerMiss(songTime);
        owner.m_Judgements.Publish(new HitJudgement(NoteType.PLAYER, notePos, GoalBeat.MISS, source, songTime, noteTime));
        if (stats.missTime <= 0)
        {
            owner.LoseMiss();
        }
    }

    /// <summary>Auto-play presses the lane at <paramref name="songTime"/>, the note's own time (now, for a note without one).</summary>
    public void AutoPress(NotePos notePos, double songTime)
    {
        var at = double.IsNaN(songTime) ? owner.SongTime : songTime;
        if (owner.GetBeatButton(notePos) is { } button)
        {
            if (button.IsActive)
            {
                Relayed?.Invoke(new LanePress(notePos, true, at, PressSource.AUTO));
            }

            button.OnAutoPress(at);
        }
    }

    private void Hand(in LanePress press)
    {
        if (owner.GetBeatButton(press.Lane) is not { } button)
        {
            return;
        }

        if (button.IsActive)
        {
            Relayed?.Invoke(press);
        }

        if (press.IsDown)
        {
            button.PressDown(press.Source, press.SongTime);
        }
        else
        {
            button.OnPressBeatUp();
        }
    }

    private void GatherKeys()
    {
        var edges = Engine.Current.Input.KeyEdges;
        for (var i = 0; i < edges.Count; i++)
        {
            var e = edges[i];
            for (var lane = NotePos.LEFT; lane <= NotePos.RIGHT; lane++)
            {
                if (owner.GetBeatButton(lane) is { } button && button.IsLaneKey(e.Key))
                {
                    Add(new LanePress(lane, e.Down, ToMicrosecond(owner.SongTimeAt(e.Time)), PressSource.KEY));
                }
            }
        }
    }

    private void GatherMouse()
    {
        for (var i = 0; i < m_Mouse.Count; i++)
        {
            var (lane, isDown, realTime) = m_Mouse[i];
            Add(new LanePress(lane, isDown, ToMicrosecond(owner.SongTimeAt(realTime)), PressSource.MOUSE));
        }
    }

    private void GatherQueued(double now)
    {
        var kept = 0;
        for (var i = 0; i < m_Queued.Count; i++)
        {
            var press = m_Queued[i];
            if (press.SongTime <= now && m_FrameCount < FrameCapacity)
            {
                Add(press);
            }
            else
            {
                m_Queued[kept++] = press;
            }
        }

        m_Queued.RemoveRange(kept, m_Queued.Count - kept);
    }

    private void GatherQueuedInOrder(double now)
    {
        var taken = 0;
        while (taken < m_Queued.Count && m_FrameCount < FrameCapacity)
        {
            var press = m_Queued[taken];
            if (press.SongTime > now || owner.GetBeatButton(press.Lane) is not { IsActive: true })
            {
                break;
            }

            Add(press);
            taken++;
        }

        m_Queued.RemoveRange(0, taken);
    }

    // A press's time as a replay keeps it, so that the replay judges it at the very same time.
    private static double ToMicrosecond(double songTime) => Math.Round(songTime * 1e6) / 1e6;

    private void Add(in LanePress press)
    {
        // More than a frame's worth of presses for four lanes is no player's: the rest are dropped.
        if (m_FrameCount < FrameCapacity)
        {
            m_Frame[m_FrameCount++] = press;
        }
    }

    // By time, keeping the order of equal times (insertion: a frame holds a few presses).
    private void SortFrame()
    {
        for (var i = 1; i < m_FrameCount; i++)
        {
            var press = m_Frame[i];
            var j = i - 1;
            while (j >= 0 && m_Frame[j].SongTime > press.SongTime)
            {
                m_Frame[j + 1] = m_Frame[j];
                j--;
            }

            m_Frame[j + 1] = press;
        }
    }
}
