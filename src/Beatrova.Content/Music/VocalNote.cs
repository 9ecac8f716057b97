using Beatrova.Content.Music.Lyrics;

namespace Beatrova.Content.Music;

/// <summary>
/// One sung syllable. <see cref="Step"/> is the sixteenth, counted from the song's start, on which
/// its vowel begins; its consonants lead in just before, as a singer places them.
/// <see cref="Legato"/>: it follows the syllable before without a rest.
/// </summary>
public readonly record struct VocalNote(
    int Step,
    int Length,
    int Midi,
    VocalSide Side,
    SungSyllable Syllable,
    bool Legato,
    int Phrase);
