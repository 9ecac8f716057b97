namespace Beatrova.Content.Music;

/// <summary>One bar of a composed song: its section, energy and who sings in it (null: nobody).</summary>
public sealed record SongBar(int Index, int Section, string SectionName, int Energy, VocalSide? Side, string Chord);
