namespace Beatrova.Content.Music;

/// <summary>One chart event: time in milliseconds from the start of the audio, lane 0..3, hold length.</summary>
public readonly record struct ChartEvent(double TimeMs, int Lane, double HoldMs);
