namespace Beatrova.Content.Music.Lyrics;

/// <summary>
/// One sung syllable: its spelling and its sounds, the consonants before the vowel, the vowel
/// (sung on the note) and the consonants after it. <see cref="Stressed"/>: the word's stressed
/// syllable, or a word that carries weight in its line, which the rhythm puts on strong beats.
/// </summary>
public sealed record SungSyllable(string Text, IReadOnlyList<Phone> Onset, Phone Nucleus, IReadOnlyList<Phone> Coda, bool WordEnd, bool Stressed = true)
{
    /// <summary>A syllable from its sounds written as phone names, e.g. "s t r", "AY", "p".</summary>
    public static SungSyllable Of(string text, string onset, string nucleus, string coda, bool wordEnd = true) =>
        new(text, ParseList(onset), Phones.Parse(nucleus), ParseList(coda), wordEnd);

    public override string ToString() =>
        string.Join(" ", Onset.Select(p => p.ToString().ToLowerInvariant()).Append(Nucleus.ToString()).Concat(Coda.Select(p => p.ToString().ToLowerInvariant())));

    private static Phone[] ParseList(string text) =>
        [.. text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Phones.Parse)];
}
