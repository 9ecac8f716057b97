using Beatrova.Content.Music.Lyrics;

namespace Beatrova.Content.Music.Composition;

/// <summary>A sung note of a phrase before it is placed: step within the phrase, length, scale degree and syllable.</summary>
internal readonly record struct SungNote(int Step, int Length, int Degree, SungSyllable Syllable);
