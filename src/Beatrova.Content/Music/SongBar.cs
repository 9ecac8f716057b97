namespace Beatrova.Content.Music;

/// <summary>
/// One bar of a composed song: its section, energy and who sings in it (null: nobody).
/// <see cref="Transpose"/> is the key lift in semitones the band and the singers play it in;
/// <see cref="Occurrence"/> counts the earlier sections of the same name, so a chorus that comes
/// back knows it is not the first.
/// </summary>
public sealed record SongBar(int Index, int Section, string SectionName, int Energy, VocalSide? Side, string Chord, int Transpose = 0, int Occurrence = 0);
