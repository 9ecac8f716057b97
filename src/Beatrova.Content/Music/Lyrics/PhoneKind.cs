namespace Beatrova.Content.Music.Lyrics;

/// <summary>How a sound is made, which decides how it is synthesised and how long it lasts.</summary>
public enum PhoneKind : byte
{
    Vowel,
    Diphthong,
    Stop,
    Fricative,
    Affricate,
    Nasal,
    Approximant,
    Aspirate,
}
