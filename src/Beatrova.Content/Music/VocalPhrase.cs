namespace Beatrova.Content.Music;

/// <summary>A run of bars sung by one side; <see cref="FirstNote"/> indexes <see cref="SongScore.VocalNotes"/>.</summary>
public sealed record VocalPhrase(int Index, VocalSide Side, int StartBar, int Bars, int FirstNote, int NoteCount);
