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
        ScoreParts parts,
        double tempo = 1)
    {
        Description = description;
        Clock = new MusicalClock(description.Bpm, description.Groove.ClockFeel, description.Groove.Swing, tempo);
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

    /// <summary>How fast this score plays against the song's own tempo (1 as written).</summary>
    public double Tempo => Clock.Tempo;

    /// <summary>
    /// The same score played at <paramref name="tempo"/> times the song's tempo: the same notes on
    /// a clock that runs that much faster, and the tail to ring out as long as before.
    /// </summary>
    public SongScore AtTempo(double tempo) =>
        tempo == Tempo ? this : new SongScore(Description, Bars, VocalNotes, Phrases, Parts, tempo);

    internal ScoreParts Parts { get; }
}
