namespace Beatrova.Content.Music.Composition;

/// <summary>A chord played by the pad: all its notes start and stop together.</summary>
internal readonly record struct ChordStrike(int Step, int Length, int[] Midis, float Velocity, int Energy);
