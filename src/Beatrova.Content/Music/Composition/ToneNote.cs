namespace Beatrova.Content.Music.Composition;

/// <summary>A pitched note of the band (bass, arpeggio, lead).</summary>
internal readonly record struct ToneNote(int Step, int Length, int Midi, float Velocity);
