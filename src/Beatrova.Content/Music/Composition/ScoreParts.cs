namespace Beatrova.Content.Music.Composition;

/// <summary>The band's parts of a score, each in time order.</summary>
internal sealed record ScoreParts(
    int Tonic,
    int[] ScaleIntervals,
    ChordShape[] BarChords,
    IReadOnlyList<DrumHit> Drums,
    IReadOnlyList<ToneNote> Bass,
    IReadOnlyList<ChordStrike> Pads,
    IReadOnlyList<ToneNote> Arp,
    IReadOnlyList<ToneNote> Lead);
