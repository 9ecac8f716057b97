/*
 * Turns the consonant letters on either side of a syllable's vowel into phones. Consonants reads
 * the letters before the vowel and CodaConsonants those after it; both scan left to right, try the
 * multi-letter spellings first and hand what is left to Letter, one character at a time. Longer
 * spellings must stay ahead of the shorter ones they begin with, such as "chr" before "ch" and
 * "nge" before "ng". Input has to be lowercase, since the matching is ordinal and Letter throws a
 * FormatException on anything it does not list.
 */
namespace Beatrova.Content.Music.Lyrics;

// The consonants around a syllable's vowel: onsets, codas and what single letters sound like.
public static partial class Pronunciation
{
    /// <summary>The consonants of an onset, letters [from, to) of <paramref name="s"/>, with the usual digraphs.</summary>
    private static List<Phone> Consonants(string s, int from, int to, bool atStart, bool voicedTh)
    {
        // An empty range (from equal to to) gives an empty list, so a syllable may start on its
        // vowel.
        var result = new List<Phone>();
        var i = from;
        if (atStart && to - from >= 2)
        {
            // These pairs lose a letter only at the start; elsewhere "gn" goes through Letter as
            // G, N.
            var pair = s.Substring(from, 2);
            Phone? silent = pair switch { "kn" or "gn" => Phone.N, "wr" => Phone.R, "ps" => Phone.S, _ => null };
            if (silent is { } p)
            {
                result.Add(p);
                // Both letters are used up, so "kn" gives a single N and the loop carries on
                // behind it.
                i += 2;
            }
        }

        while (i < to)
        {
            // A spelling must lie wholly before to, so "qu" and "gu" match only when the caller
            // counts the u among the consonants.
            var rest = s[i..to];
            // This looks past to on purpose: the last consonant must see the vowel that follows,
            // so that c is S in "ce" but K in "ca". The space stands for the end of the string and
            // softens nothing.
            var after = i + 1 < s.Length ? s[i + 1] : ' ';
            if (rest.StartsWith("sch", StringComparison.Ordinal))
            {
                result.AddRange([Phone.S, Phone.K]);
                i += 3;
            }
            else if (rest.StartsWith("th", StringComparison.Ordinal))
            {
                // "fa-ther", "to-ge-ther": th between the vowels of one word is voiced.
                result.Add(voicedTh ? Phone.DH : Phone.TH);
                i += 2;
            }
            else if (rest.StartsWith("sh", StringComparison.Ordinal))
            {
                result.Add(Phone.SH);
                i += 2;
            }
            else if (rest.StartsWith("chr", StringComparison.Ordinal))
            {
                result.Add(Phone.K);
                // Only "ch" is consumed; the r is read on the next pass, so "chr" gives K, R.
                i += 2;
            }
            else if (rest.StartsWith("ch", StringComparison.Ordinal))
            {
                result.Add(Phone.CH);
                i += 2;
            }
            else if (rest.StartsWith("ph", StringComparison.Ordinal))
            {
                result.Add(Phone.F);
                i += 2;
            }
            else if (rest.StartsWith("wh", StringComparison.Ordinal))
            {
                result.Add(Phone.W);
                i += 2;
            }
            else if (rest.StartsWith("qu", StringComparison.Ordinal))
            {
                result.AddRange([Phone.K, Phone.W]);
                i += 2;
            }
            else if (rest.StartsWith("gu", StringComparison.Ordinal))
            {
                result.Add(Phone.G);
                i += 2;
            }
            else if (rest.StartsWith("gh", StringComparison.Ordinal))
            {
                result.Add(Phone.G);
                i += 2;
            }
            else
            {
                result.AddRange(Letter(s[i], after));
                i++;
            }
        }

        return result;
    }

    /// <summary>
    /// One letter can give two phones, as x does. The next letter matters only for c and g, which
    /// turn soft before e, i or y. Vowel letters throw, so callers must pass or skip them
    /// beforehand.
    /// </summary>
    private static Phone[] Letter(char c, char after) => c switch
    {
        'b' => [Phone.B],
        'c' => [after is 'e' or 'i' or 'y' ? Phone.S : Phone.K],
        'd' => [Phone.D],
        'f' => [Phone.F],
        'g' => [after is 'e' or 'i' or 'y' ? Phone.JH : Phone.G],
        'h' => [Phone.HH],
        'j' => [Phone.JH],
        'k' => [Phone.K],
        'l' => [Phone.L],
        'm' => [Phone.M],
        'n' => [Phone.N],
        'p' => [Phone.P],
        'q' => [Phone.K],
        'r' => [Phone.R],
        's' => [Phone.S],
        't' => [Phone.T],
        'v' => [Phone.V],
        'w' => [Phone.W],
        'x' => [Phone.K, Phone.S],
        'y' => [Phone.Y],
        'z' => [Phone.Z],
        _ => throw new FormatException($"'{c}' is not a consonant letter."),
    };

    /// <summary>
    /// The consonants after the vowel, letters from <paramref name="from"/> on; <paramref name="silentE"/>
    /// is the index of a silent final e, or negative. <paramref name="shortVowel"/>: one vowel letter, not lengthened.
    /// </summary>
    private static List<Phone> CodaConsonants(string s, int from, int silentE, Phone nucleus, bool shortVowel)
    {
        var result = new List<Phone>();
        var i = from;
        while (i < s.Length)
        {
            // The i > from test keeps the first coda letter from being compared with the vowel
            // letter before it. Skipping the second of a pair leaves the first to decide the
            // sound: in "kiss" the first s is not last, so it goes to Letter and stays S.
            if (i == silentE || s[i] is 'e' or 'h' or 'w' || (i > from && s[i - 1] == s[i]))
            {
                // A silent e, an h or w left among consonants ("oh"), the second of a double letter.
                i++;
                continue;
            }

            var rest = s[i..];
            var after = i + 1 < s.Length ? s[i + 1] : ' ';
            var lastSound = i + 1 == s.Length || (i + 2 == s.Length && i + 1 == silentE);
            // With no coda phone yet the vowel itself counts as the sound before, and since vowels
            // are voiced, a final s right after a long one becomes Z.
            Phone Before() => result.Count > 0 ? result[^1] : nucleus;
            if (rest.StartsWith("tch", StringComparison.Ordinal))
            {
                result.Add(Phone.CH);
                i += 3;
            }
            else if (rest.StartsWith("dge", StringComparison.Ordinal))
            {
                result.Add(Phone.JH);
                // The e stays behind and is dropped by the skip at the top of the loop; "nge"
                // relies on the same.
                i += 2;
            }
            else if (rest.StartsWith("th", StringComparison.Ordinal))
            {
                // In "bathe" the th is at 2 and the silent e at 4, so it is voiced; "bath" has no
                // such e and gets TH.
                result.Add(silentE == i + 2 ? Phone.DH : Phone.TH);
                i += 2;
            }
            else if (rest.StartsWith("sh", StringComparison.Ordinal) || rest.StartsWith("ch", StringComparison.Ordinal))
            {
                result.Add(rest[0] == 's' ? Phone.SH : Phone.CH);
                i += 2;
            }
            else if (rest.StartsWith("ck", StringComparison.Ordinal))
            {
                result.Add(Phone.K);
                i += 2;
            }
            else if (rest.StartsWith("ph", StringComparison.Ordinal))
            {
                result.Add(Phone.F);
                i += 2;
            }
            else if (rest.StartsWith("gh", StringComparison.Ordinal))
            {
                // Silent here, unlike in an onset: "night" ends in T alone.
                i += 2;
            }
            else if (rest.StartsWith("nge", StringComparison.Ordinal))
            {
                result.AddRange([Phone.N, Phone.JH]);
                i += 2;
            }
            else if (rest.StartsWith("ng", StringComparison.Ordinal))
            {
                result.Add(Phone.NG);
                i += 2;
            }
            else if (rest.StartsWith("nk", StringComparison.Ordinal))
            {
                result.AddRange([Phone.NG, Phone.K]);
                i += 2;
            }
            else if (rest.StartsWith("lk", StringComparison.Ordinal) && nucleus == Phone.AO)
            {
                // "walk", "talk": the l is silent.
                result.Add(Phone.K);
                // Other vowels keep the l: "milk" falls through to Letter and gives L, K.
                i += 2;
            }
            else if (rest is "mb" or "mbs" or "mn" or "mns")
            {
                result.Add(Phone.M);
                // The match is on the whole remainder, so the b or n is silent only at the end of
                // the word. In "thumbs" the s is left over and becomes Z after the M.
                i += 2;
            }
            else if (s[i] == 's' && i + 1 == silentE)
            {
                // "rise", "those", "cause" sound a z; "house", "case", "horse" an s.
                result.Add(VowelLetters.Contains(s[i - 1]) && nucleus is not (Phone.AW or Phone.EY) ? Phone.Z : Phone.S);
                i++;
            }
            else if (s[i] == 's' && lastSound)
            {
                // A plural or verb s is voiced after a voiced sound; "yes", "bus" keep theirs.
                result.Add(Phones.IsVoiced(Before()) && !(result.Count == 0 && shortVowel) ? Phone.Z : Phone.S);
                // "cats" gives S after T and "runs" gives Z after N; in "bus" the coda is still
                // empty and the vowel short, so the s stays S.
                i++;
            }
            else if (s[i] == 'd' && i == s.Length - 1 && i - 1 == silentE && silentE > from)
            {
                // "-ed" after a consonant: t after a voiceless one, d otherwise.
                result.Add(Phones.IsVoiced(Before()) ? Phone.D : Phone.T);
                // In "jumped" from is 2 and the silent e is at 4, so the d follows P and becomes
                // T; "rained" has N before it and keeps D.
                i++;
            }
            else
            {
                // The next letter counts even when it is a silent e, which is what makes the c of
                // "face" an S and the g of "page" a JH.
                result.AddRange(Letter(s[i], after));
                i++;
            }
        }

        // The list is empty when nothing after the vowel sounds, as in "oh" or "high".
        return result;
    }
}
