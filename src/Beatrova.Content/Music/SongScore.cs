using Beatrova.Content.Music.Composition;

namespace Beatrova.Content.Music;

/// <summary>
/// A composed song: the form bar by bar, both singers' melodies, and the band's parts. Charts
/// and audio are both made from one score, so they cannot drift apart.
/// </summary>
public sealed class SongScore
{
    internal SongScore(
        SongDescription description,
        IReadOnlyList<SongBar> bars,
        IReadOnlyList<VocalNote> vocalNotes,
        IReadOnlyList<VocalPhrase> phrases,
        ScoreParts parts)
    {
        Description = description;
        Clock = new MusicalClock(description.Bpm, description.Groove.ClockFeel, description.Groove.Swing);
        Bars = bars;
        VocalNotes = vocalNotes;
        Phrases = phrases;
        Parts = parts;
        LengthSeconds = (bars.Count * Clock.BarSeconds) + description.TailSeconds;
        TotalFrames = MusicalClock.FramesOf(LengthSeconds);
    }

    public SongDescription Description { get; }

    public MusicalClock Clock { get; }

    public IReadOnlyList<SongBar> Bars { get; }

    /// <summary>Every sung syllable of both sides, in time order.</summary>
    public IReadOnlyList<VocalNote> VocalNotes { get; }

    public IReadOnlyList<VocalPhrase> Phrases { get; }

    /// <summary>Length of the instrumental and of the vocals.</summary>
    public double LengthSeconds { get; }

    public long TotalFrames { get; }

    public int TotalSteps => Bars.Count * MusicalClock.StepsPerBar;

    internal ScoreParts Parts { get; }
}
