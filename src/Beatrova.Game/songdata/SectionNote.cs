using Beatrova.Game.Core;
using Beatrova.Platform.Timing;

namespace Beatrova.Game.SongData;

/// <summary>One note event of a chart section, with its countdown for the current match.</summary>
public sealed class SectionNote
{
    /// <summary>Milliseconds from the start of the audio.</summary>
    public double time;

    /// <summary>Lane code from the chart: 0 LEFT, 1 DOWN, 2 UP, 3 RIGHT; anything else plays as LEFT.</summary>
    public int noteID;

    /// <summary>The chart's hold length in milliseconds.</summary>
    public float pressTime;

    /// <summary>Handed over in the current match.</summary>
    public bool IsSpawned;

    /// <summary>Seconds left until the event is handed over.</summary>
    public double m_TimeToSpawn;

    public void Init(float delayTime)
    {
        IsSpawned = false;
        m_TimeToSpawn = (time / 1000) - delayTime;
    }

    public void Update() => m_TimeToSpawn -= Time.DeltaTime;

    public bool IsReadySpawn() => m_TimeToSpawn <= 0;

    public NotePos GetNotePos() => LaneOf(noteID);

    /// <summary>Codes 1, 2 and 3 are DOWN, UP and RIGHT; every other code is LEFT.</summary>
    internal static NotePos LaneOf(int code) => code switch
    {
        1 => NotePos.DOWN,
        2 => NotePos.UP,
        3 => NotePos.RIGHT,
        _ => NotePos.LEFT,
    };
}
