namespace Beatrova.Content.Music.Lyrics;

/// <summary>One phrase of a song's words: who sings it, as written, and its syllables.</summary>
public sealed record LyricLine(VocalSide Side, string Text, IReadOnlyList<SungSyllable> Syllables);
