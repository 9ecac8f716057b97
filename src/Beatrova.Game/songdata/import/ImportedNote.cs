namespace Beatrova.Game.SongData.Import;

/// <summary>One note of an imported chart: milliseconds from the start of the song's audio, and its lane (0 LEFT … 3 RIGHT).</summary>
public readonly record struct ImportedNote(double TimeMs, int Lane);
