using Beatrova.Game.Core;
using Beatrova.Platform.Timing;

namespace Beatrova.Game.SongData;

/// <summary>One section of a chart: its events, all the player's or all the opponent's.</summary>
public sealed class Note
{
    /// <summary>Two player events on one lane closer than this (seconds) are too crowded to play.</summary>
    private const float CrowdingSeconds = 0.2f;

    /// <summary>The section's index in the chart, from 0.</summary>
    public int noteID;

    public int lengthInSteps;

    /// <summary>The section's own tempo; a whole number, unlike the song's.</summary>
    public int bpm;

    public bool changeBPM;

    /// <summary>True: every event is a player note; false: every event is an opponent note.</summary>
    public bool mustHitSection;

    /// <summary>The events in chart order; after <see cref="Init"/> only the playable ones.</summary>
    public List<SectionNote> sectionNotes = new();

    public int typeOfSection;

    /// <summary>Where due events go; set by the conductor before each match.</summary>
    public SpawnNoteCallback? spawnAction;

    public List<SectionNote> leftNotes = new();

    public List<SectionNote> rightNotes = new();

    public List<SectionNote> downNotes = new();

    public List<SectionNote> upNotes = new();

    /// <summary>
    /// Drops player events that crowd an earlier kept event of the same lane bucket. Opponent
    /// sections play every event, even stacked ones.
    /// </summary>
    public void Init()
    {
        // Starting from empty buckets keeps a second run from comparing events with themselves.
        leftNotes.Clear();
        rightNotes.Clear();
        downNotes.Clear();
        upNotes.Clear();
        if (!mustHitSection)
        {
            return;
        }

        // The kept events move down in place: a chart's sections are not copied to drop a few.
        // Charts list a lane's events in time order, so the last kept one is the nearest; an
        // event out of order switches that lane to an ordered set of its kept times, so even a
        // section of many thousands of shuffled events reads in a moment instead of minutes.
        var ordered = new SortedSet<double>?[4];
        var kept = 0;
        for (var i = 0; i < sectionNotes.Count; i++)
        {
            var note = sectionNotes[i];
            var lane = (int)SectionNote.LaneOf(note.noteID);
            var bucket = BucketOf(note.noteID);
            if (IsCrowded(bucket, ref ordered[lane], note.time))
            {
                continue;
            }

            bucket.Add(note);
            ordered[lane]?.Add(note.time);
            sectionNotes[kept++] = note;
        }

        sectionNotes.RemoveRange(kept, sectionNotes.Count - kept);
    }

    /// <summary>Re-arms every event: waiting, due at its chart time less <paramref name="delayTime"/>.</summary>
    public void SetDelayTime(float delayTime)
    {
        for (var i = 0; i < sectionNotes.Count; i++)
        {
            sectionNotes[i].Init(delayTime);
        }
    }

    /// <summary>
    /// Re-arms the section for a start at <paramref name="startSeconds"/> into the song: the events
    /// before it count as handed over, the others wait, due at their chart time less the start.
    /// An event within a millisecond of the start is the start's own (the chart writes its times
    /// to the microsecond of a millisecond).
    /// </summary>
    public void ArmFrom(double startSeconds)
    {
        for (var i = 0; i < sectionNotes.Count; i++)
        {
            var note = sectionNotes[i];
            note.Init(0);
            note.m_TimeToSpawn = (note.time / 1000) - startSeconds;
            note.IsSpawned = note.time < (startSeconds * 1000) - 1;
        }
    }

    /// <summary>The per-frame step on the game's scaled frame time, so a paused game holds the timeline.</summary>
    public void Update() => Update(Time.DeltaTime);

    /// <summary>Counts every waiting event down by <paramref name="deltaTime"/> and hands over the due ones in list order.</summary>
    public void Update(float deltaTime)
    {
        var noteType = mustHitSection ? NoteType.PLAYER : NoteType.ENEMY;
        for (var i = 0; i < sectionNotes.Count; i++)
        {
            var note = sectionNotes[i];
            if (note.IsSpawned)
            {
                continue;
            }

            note.m_TimeToSpawn -= deltaTime;
            if (note.m_TimeToSpawn > 0)
            {
                continue;
            }

            note.IsSpawned = true;

            // The conductor ignores the length of player notes; they get the chart's value too.
            spawnAction?.Invoke(noteType, SectionNote.LaneOf(note.noteID), note.pressTime / 1000f, note.time / 1000);
        }
    }

    private List<SectionNote> BucketOf(int code) => code switch
    {
        1 => downNotes,
        2 => upNotes,
        3 => rightNotes,
        _ => leftNotes,
    };

    /// <summary>
    /// Whether a kept time lies too close to <paramref name="time"/>. The test grows with the
    /// distance, so the nearest kept time on either side decides; kept times are at least the
    /// threshold apart, so the window around the time holds only a few.
    /// </summary>
    private static bool IsCrowded(List<SectionNote> bucket, ref SortedSet<double>? ordered, double time)
    {
        if (bucket.Count == 0)
        {
            return false;
        }

        if (ordered is null)
        {
            var last = bucket[^1].time;
            if (time >= last)
            {
                return Math.Abs(last - time) / 1000 < CrowdingSeconds;
            }

            ordered = new SortedSet<double>();
            foreach (var k in bucket)
            {
                ordered.Add(k.time);
            }
        }

        // Wider than the threshold in any rounding; the exact test runs on what falls inside.
        foreach (var other in ordered.GetViewBetween(time - 1000, time + 1000))
        {
            if (Math.Abs(other - time) / 1000 < CrowdingSeconds)
            {
                return true;
            }
        }

        return false;
    }
}
