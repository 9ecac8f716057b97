namespace Beatrova.Content.Music.Composition;

/// <summary>A note of a phrase before it is placed: step within the phrase and scale degree.</summary>
internal readonly record struct PhraseNote(int Step, int Length, int Degree, char Consonant, char Vowel);
