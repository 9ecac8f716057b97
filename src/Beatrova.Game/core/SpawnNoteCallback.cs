namespace Beatrova.Game.Core;

/// <summary>
/// Where a chart section hands over a due event: whose note, its lane, its hold length in
/// seconds and its chart time in seconds from the start of the audio.
/// </summary>
public delegate void SpawnNoteCallback(NoteType noteType, NotePos notePos, float length, double time);
