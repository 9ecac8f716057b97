namespace Beatrova.Content.Music;

/// <summary>
/// One sung syllable. <see cref="Step"/> is the sixteenth, counted from the song's start, on which
/// its vowel begins; its consonant leads in just before, as a singer places it.
/// </summary>
public readonly record struct VocalNote(
    int Step,
    int Length,
    int Midi,
    VocalSide Side,
    char Consonant,
    char Vowel,
    bool Legato,
    int Phrase);
