using System.Numerics;
using Beatrova.Game.Core;
using Beatrova.Game.Runtime;
using Beatrova.Game.SongData;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Scene;

namespace Beatrova.Game.SongPlay;

/// <summary>
/// Turns the conductor's due chart events into lane notes taken from the pools, keeps the
/// conductor's lists of notes alive, returns notes to their pools, and fills the pools before a
/// match so that the match itself creates nothing.
/// </summary>
internal sealed class NoteSpawner(SongGenerate owner)
{
    /// <summary>The pool templates of the player's notes by lane, LEFT, DOWN, UP, RIGHT.</summary>
    public static readonly string[] PlayerNoteTemplates = ["BeatLeft", "BeatDown", "BeatUp", "BeatRight"];

    public const string EnemyNoteTemplate = "EnemyBeat";

    // A note lives from its spawn, one travel time before its chart time, until it is hit or
    // falls past the miss line; half a travel time more is a safe bound for the second part.
    private const float NoteLifeInTravelTimes = 1.5f;

    // One pair of destroy callbacks per note object, made the first time that object is spawned.
    private readonly Dictionary<BeatNote, NoteCallbacks> m_NoteCallbacks = new();

    private readonly List<double> m_WarmTimes = new(256);

    private readonly List<GameObject> m_WarmNotes = new(64);

    private readonly List<BeatNote> m_Resolving = new(64);

    // Sprite renderers of one note object (its picture, and any trail): counted at the first warm-up.
    private int m_SpritesPerNote;

    // Made once: sorting with a lambda would make one at the end of every song.
    private static readonly Comparison<BeatNote> s_byHitTime = static (a, b) => a.m_HitTime.CompareTo(b.m_HitTime);

    /// <summary>A due event becomes a note <see cref="SongGenerate.m_StartDistance"/> above its lane's button.</summary>
    public void Spawn(NoteType noteType, NotePos notePos, double time)
    {
        var button = owner.GetBeatButton(notePos);
        var lane = owner.GetLaneNotes(notePos);
        if (button is null || lane is null || !PrefabManager.HasInstance)
        {
            return;
        }

        var p = button.Transform.Position;
        var delay = SongGenerate.GetDelayTime(owner.m_SongMode);
        var template = noteType == NoteType.ENEMY ? EnemyNoteTemplate : PlayerNoteTemplates[(int)notePos];
        var go = PrefabManager.Instance.SpawnPool(template, new Vector3(p.X, p.Y + owner.m_StartDistance, p.Z));
        if (go is null)
        {
            return;
        }

        var note = go.GetComponent<BeatNote>();
        if (note is null)
        {
            Debug.LogError("Template " + template + " has no BeatNote");
            PrefabManager.Instance.DespawnPool(go);
            return;
        }

        note.Setup(noteType, notePos, owner.m_StartDistance / delay, 0);
        note.m_TimeToPerfect = delay;

        // Placed for the song's time now: a note handed over late in a long frame starts that much lower.
        note.Launch(time, p.Y, owner.SongTime);
        note.m_Destroy = noteType == NoteType.ENEMY ? CallbacksOf(note).Enemy : CallbacksOf(note).Player;
        lane.Add(note);
        owner.m_BeatNotes.Add(note);
    }

    /// <summary>Forgets one note and returns it to its pool.</summary>
    public void Destroy(BeatNote beatNote)
    {
        owner.m_BeatNotes.Remove(beatNote);
        owner.GetLaneNotes(beatNote.m_NotePos)?.Remove(beatNote);
        if (PrefabManager.HasInstance)
        {
            PrefabManager.Instance.DespawnPool(beatNote.GameObject);
        }
        else
        {
            SimplePool.Despawn(beatNote.GameObject);
        }
    }

    /// <summary>Returns every note alive to its pool.</summary>
    public void Clear()
    {
        var notes = owner.m_BeatNotes;
        while (notes.Count > 0)
        {
            var note = notes[0];
            notes.RemoveAt(0);
            SimplePool.Despawn(note.GameObject);
        }

        ClearLanes();
    }

    /// <summary>Empties the four per-lane lists; the notes themselves stay where they are.</summary>
    public void ClearLanes()
    {
        owner.m_LeftBeatNotes.Clear();
        owner.m_DownBeatNotes.Clear();
        owner.m_UpBeatNotes.Clear();
        owner.m_RightBeatNotes.Clear();
    }

    /// <summary>Moves the times of the notes alive by <paramref name="seconds"/>: the song clock started over under them.</summary>
    public void Shift(double seconds)
    {
        foreach (var note in owner.m_BeatNotes)
        {
            note.m_HitTime += seconds;
        }
    }

    /// <summary>
    /// The song is over at <paramref name="endTime"/>: every note still alive is settled before the
    /// outcome, in the order of their times, so nothing is judged after it. A note due by the end
    /// gets what it would have had: an opponent's note finishes, auto-play presses, a player's
    /// note not pressed is missed. A note due after the end never came into play and goes back
    /// to its pool unjudged. Stops when a miss ends the match on the way.
    /// </summary>
    public void ResolveAtEnd(double endTime)
    {
        m_Resolving.Clear();
        m_Resolving.AddRange(owner.m_BeatNotes);
        m_Resolving.Sort(s_byHitTime);
        for (var i = 0; i < m_Resolving.Count && owner.IsStartGame; i++)
        {
            var note = m_Resolving[i];
            if (!note.GameObject.ActiveSelf || !owner.m_BeatNotes.Contains(note))
            {
                continue;
            }

            if (note.IsDone || !(note.m_HitTime <= endTime))
            {
                Destroy(note);
            }
            else if (note.m_NoteType == NoteType.ENEMY)
            {
                note.Finish();
            }
            else if (owner.IsActiveAutoPlay)
            {
                note.AutoPress(owner);
            }
            else
            {
                // Back to its pool first: a miss that ends the match clears every note.
                note.IsDone = true;
                note.m_GoalBeat = GoalBeat.MISS;
                note.m_Destroy?.Invoke(GoalBeat.MISS);
                owner.SendMiss(note.m_NotePos, PressSource.NONE, endTime, note.m_HitTime);
            }
        }

        m_Resolving.Clear();
    }

    /// <summary>
    /// Fills each lane note pool with as many copies as this chart ever has alive at once, each
    /// with its destroy callbacks, so the match itself creates nothing. Runs at set-up.
    /// </summary>
    public void WarmUp(Song song)
    {
        if (!PrefabManager.HasInstance)
        {
            return;
        }

        var window = SongGenerate.GetDelayTime(owner.m_SongMode) * NoteLifeInTravelTimes * 1000;
        Span<int> perLane = stackalloc int[4];
        var player = 0;
        for (var lane = 0; lane < 4; lane++)
        {
            perLane[lane] = WarmPool(song, PlayerNoteTemplates[lane], true, lane, window);
            player += perLane[lane];
        }

        var enemy = WarmPool(song, EnemyNoteTemplate, false, -1, window);

        // The lists that hold the notes alive (a lane's holds both sides' notes), the hit zones'
        // lists, the trigger areas' contacts and the frame's drawing have room for as many as this
        // chart ever has at once: a dense chart grows nothing in the match.
        for (var lane = 0; lane < 4; lane++)
        {
            owner.GetLaneNotes((NotePos)lane)?.EnsureCapacity(perLane[lane] + enemy);
            owner.GetGoalNote((NotePos)lane)?.m_CurrentBeatNotes.EnsureCapacity(perLane[lane]);
        }

        var alive = player + enemy;
        owner.m_BeatNotes.EnsureCapacity(alive);
        m_Resolving.EnsureCapacity(alive);
        var engine = Engine.Current;
        engine.ReserveDrawing(alive * m_SpritesPerNote);
        engine.Physics.Reserve(player);
    }

    /// <summary>The opponent's note reached its time: a random judgement, its points, its singer sings.</summary>
    private void OnEnemyNoteDone(BeatNote note)
    {
        var goal = owner.DrawOpponentJudgement(note.m_NotePos, note.m_HitTime);
        owner.m_MatchStats.SendGoalPointPlayer2(goal);
        var at = double.IsNaN(note.m_HitTime) ? owner.SongTime : note.m_HitTime;
        owner.m_Judgements.Publish(new HitJudgement(NoteType.ENEMY, note.m_NotePos, goal, PressSource.NONE, at, note.m_HitTime));
        if (owner.m_Player2.IsAlive())
        {
            owner.m_Player2.Attack(note.m_NotePos);
        }

        Destroy(note);
    }

    private NoteCallbacks CallbacksOf(BeatNote note)
    {
        if (!m_NoteCallbacks.TryGetValue(note, out var callbacks))
        {
            callbacks = new NoteCallbacks(this, note);
            m_NoteCallbacks.Add(note, callbacks);
        }

        return callbacks;
    }

    /// <summary>Fills one pool for the chart; answers how many of its notes are alive at most at once.</summary>
    private int WarmPool(Song song, string template, bool player, int lane, float windowMs)
    {
        m_WarmTimes.Clear();
        foreach (var section in song.notes)
        {
            if (section.mustHitSection != player)
            {
                continue;
            }

            foreach (var ev in section.sectionNotes)
            {
                if (!player || (int)SectionNote.LaneOf(ev.noteID) == lane)
                {
                    m_WarmTimes.Add(ev.time);
                }
            }
        }

        m_WarmTimes.Sort();
        var need = 0;
        for (int first = 0, last = 0; last < m_WarmTimes.Count; last++)
        {
            while (m_WarmTimes[last] - m_WarmTimes[first] >= windowMs)
            {
                first++;
            }

            need = Math.Max(need, last - first + 1);
        }

        m_WarmNotes.Clear();
        for (var i = 0; i < need; i++)
        {
            if (PrefabManager.Instance.SpawnPool(template, new Vector3(0, -1000, 0)) is not { } go)
            {
                break;
            }

            m_WarmNotes.Add(go);
            if (go.GetComponent<BeatNote>() is { } note)
            {
                CallbacksOf(note);
            }
        }

        if (m_WarmNotes.Count > 0 && m_SpritesPerNote == 0)
        {
            m_SpritesPerNote = Math.Max(1, m_WarmNotes[0].GetComponentsInChildren<SpriteRenderer>(includeInactive: true).Count);
        }

        foreach (var go in m_WarmNotes)
        {
            PrefabManager.Instance.DespawnPool(go);
        }

        m_WarmNotes.Clear();
        return need;
    }

    /// <summary>The two destroy callbacks of one note object, made once and reused at every spawn.</summary>
    private sealed class NoteCallbacks
    {
        public NoteCallbacks(NoteSpawner spawner, BeatNote note)
        {
            // The judgement handed over is ignored: the hit zone reports the player's, the
            // spawner draws the opponent's.
            Player = _ => spawner.Destroy(note);
            Enemy = _ => spawner.OnEnemyNoteDone(note);
        }

        public Callback<GoalBeat> Player { get; }

        public Callback<GoalBeat> Enemy { get; }
    }
}
