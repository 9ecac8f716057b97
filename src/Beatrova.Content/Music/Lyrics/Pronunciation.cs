/*
 * Turns one hyphenated English word into sung syllables, each split into the consonants before its
 * vowel, the vowel and the consonants after it. Word is the way in: Sounds looks the whole word up
 * in s_Words, whose phone strings FromPhones cuts around the vowel. An unlisted word goes syllable
 * by syllable through Chunk and Letters, which take a weak last syllable whole from WeakEnding or
 * else ask Nucleus for the vowel. Sounds then merges consonants doubled across a hyphen, and Word
 * sets the stress last. Spelling that cannot be read throws FormatException.
 */
using System.Text;

namespace Beatrova.Content.Music.Lyrics;

/// <summary>
/// Reads English words as our singers say them. Lyrics mark syllables with hyphens the way a
/// dictionary does ("riv-er", "ti-ger"), so a syllable is open (ends on its vowel, which is then
/// long) or closed; spelling rules give the sounds, and a table holds the words the rules get
/// wrong. American English, as sung: unstressed endings weaken, r after a vowel is sounded.
/// </summary>
public static partial class Pronunciation
{
    /// <summary>
    /// Counts y as a vowel wherever it stands, unlike IsVowelLetter; Sounds uses it to keep vowels
    /// out of the doubled-letter test.
    /// </summary>
    private const string VowelLetters = "aeiouy";

    /// <summary>The syllables of one written word; hyphens in it mark the syllables.</summary>
    public static IReadOnlyList<SungSyllable> Word(string written)
    {
        var syllables = Sounds(written);
        // Sounds has already thrown for a word without letters and returns one syllable per chunk,
        // so chunks[0] exists here, and chunks[1] does too once there is more than one syllable.
        var chunks = Clean(written).Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (syllables.Count == 1)
        {
            return [syllables[0] with { Stressed = !s_Light.Contains(chunks[0]) }];
        }

        // Stress falls on the first syllable, or on the second after a light prefix. "un-der" is
        // the exception: its "un" is no prefix, so "un-der-stand" gets index 0.
        var stressed = s_LightPrefixes.Contains(chunks[0]) && !(chunks[0] == "un" && chunks[1].StartsWith("der", StringComparison.Ordinal)) ? 1 : 0;
        return [.. syllables.Select((s, i) => s with { Stressed = i == stressed })];
    }

    private static List<SungSyllable> Sounds(string written)
    {
        var word = Clean(written);
        if (word.Replace("-", "").Replace("'", "").Length == 0)
        {
            throw new FormatException($"'{written}' is not a word.");
        }

        var chunks = word.Split('-', StringSplitOptions.RemoveEmptyEntries);

        // The syllables keep their letters as written, capitals and all.
        var shown = Clean(written, lower: false).Split('-', StringSplitOptions.RemoveEmptyEntries);
        // Table keys carry no hyphens but keep inner apostrophes, so where the hyphens stand does
        // not affect the lookup, only the count check below.
        var key = string.Concat(chunks);
        if (s_Words.TryGetValue(key, out var listed))
        {
            var parts = listed.Split('.');
            // The table's syllables are paired with the written ones by index, so a word
            // hyphenated differently from its entry is refused rather than sung on the wrong
            // notes.
            if (parts.Length != chunks.Length)
            {
                throw new FormatException($"'{written}' is written with {chunks.Length} syllables but sung with {parts.Length}.");
            }

            return [.. parts.Select((p, i) => FromPhones(shown[i], p, i == parts.Length - 1))];
        }

        var result = new List<SungSyllable>(chunks.Length);
        for (var i = 0; i < chunks.Length; i++)
        {
            var syllable = Chunk(chunks[i], i == 0, i == chunks.Length - 1, chunks.Length == 1, i + 1 < chunks.Length ? chunks[i + 1] : "");

            // A doubled letter split by the hyphen ("lit-tle", "tug-ging") is one consonant, sung with the later syllable as the earlier one says it.
            if (i > 0 && result[^1].Coda.Count > 0 && syllable.Onset.Count > 0
                && (result[^1].Coda[^1] == syllable.Onset[0] || (chunks[i - 1][^1] == chunks[i][0] && !VowelLetters.Contains(chunks[i][0]))))
            {
                // The earlier syllable's sound wins because the same letter may be read
                // differently at the start of the later one. "lit-tle" comes in as L IH T and T AX
                // L and leaves as L IH and T AX L, with a single T.
                var sound = result[^1].Coda[^1];
                result[^1] = result[^1] with { Coda = [.. result[^1].Coda.Take(result[^1].Coda.Count - 1)] };
                syllable = syllable with { Onset = [sound, .. syllable.Onset.Skip(1)] };
            }

            result.Add(syllable with { Text = shown[i] });
        }

        return result;
    }

    /// <summary>Whether the table holds the word (so its sounds are not guessed from its spelling).</summary>
    public static bool IsListed(string written) => s_Words.ContainsKey(string.Concat(Clean(written).Split('-')));

    /// <summary>
    /// Drops everything but ASCII letters, hyphens and apostrophes, so a space inside joins its
    /// neighbours. Apostrophes and hyphens at either end go too: "'Cause," becomes "cause".
    /// </summary>
    private static string Clean(string written, bool lower = true)
    {
        var sb = new StringBuilder(written.Length);
        foreach (var c in lower ? written.ToLowerInvariant() : written)
        {
            if (c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or '-' or '\'')
            {
                sb.Append(c);
            }
            else if (c == '\u2019')
            {
                sb.Append('\'');
            }
        }

        return sb.ToString().Trim('-', '\'');
    }

    /// <summary>
    /// Cuts a phone string at its one vowel: "s t r ay p" gives onset S T R, nucleus AY, coda P.
    /// FindIndex accepts a start equal to the count, so a syllable that ends on its vowel passes
    /// the check.
    /// </summary>
    private static SungSyllable FromPhones(string text, string phones, bool wordEnd)
    {
        var list = phones.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Phones.Parse).ToList();
        var v = list.FindIndex(Phones.IsVowel);
        if (v < 0 || list.FindIndex(v + 1, Phones.IsVowel) >= 0)
        {
            throw new FormatException($"'{text}' ({phones}) needs exactly one vowel.");
        }

        return new SungSyllable(text, list[..v], list[v], list[(v + 1)..], wordEnd);
    }

    /// <summary>
    /// Writes phones back in the form FromPhones parses, so that WeakEnding can join them to its
    /// fixed endings.
    /// </summary>
    private static string Names(IEnumerable<Phone> phones) => string.Join(" ", phones.Select(p => p.ToString().ToLowerInvariant()));

    private static bool IsVowelLetter(string s, int i)
    {
        var c = s[i];
        if (c == 'y')
        {
            // y starts a syllable as a consonant (yes, yel-low) and is a vowel after one (sky, ba-by).
            return !(i == 0 && i + 1 < s.Length && "aeiou".Contains(s[i + 1]));
        }

        return "aeiou".Contains(c);
    }

    /// <summary>Endings that follow a stem whose silent e was dropped: "mak-ing", "clos-er", "fad-ed".</summary>
    private static readonly HashSet<string> s_Suffixes = new(StringComparer.Ordinal) { "ing", "er", "ers", "ed", "est" };

    /// <summary>
    /// Takes the possessive off before the stem is read and puts its sound back afterwards. Read as
    /// "hes", "he's" would be closed and get EH; read as "he" it is open and gets IY.
    /// </summary>
    private static SungSyllable Chunk(string chunk, bool first, bool last, bool single, string next)
    {
        var s = chunk.Replace("'", "");
        var possessive = chunk.EndsWith("'s", StringComparison.Ordinal) && s.Length > 1;
        if (possessive)
        {
            s = s[..^1];
        }

        var syllable = Letters(chunk, s, first, last, single, s_Suffixes.Contains(next));
        if (possessive)
        {
            // Without a coda the vowel itself decides between Z and S. "cat's" ends on T and so
            // gets S.
            var before = syllable.Coda.Count > 0 ? syllable.Coda[^1] : syllable.Nucleus;
            syllable = syllable with { Coda = [.. syllable.Coda, Phones.IsVoiced(before) ? Phone.Z : Phone.S] };
        }

        return syllable;
    }

    /// <summary>
    /// Reads s, the letters without apostrophes, while chunk only supplies the text and the error
    /// message. The text is replaced and the stress settled by the callers.
    /// </summary>
    private static SungSyllable Letters(string chunk, string s, bool first, bool last, bool single, bool beforeSuffix)
    {
        // Weak endings of longer words, sung as they are spoken.
        if (last && !single && WeakEnding(s) is { } weak)
        {
            return FromPhones(chunk, weak, true);
        }

        var i = 0;
        while (i < s.Length && !IsVowelLetter(s, i))
        {
            i++;
        }

        if (i == s.Length)
        {
            throw new FormatException($"'{chunk}' has no vowel.");
        }

        var onsetEnd = i;
        var v = i;
        // The y test cannot stop the loop at its first letter, so the group holds at least one
        // letter. The s[i - 1] reads below and g[..1] in Nucleus depend on that.
        while (i < s.Length && IsVowelLetter(s, i) && !(i > v && s[i] == 'y' && i + 1 < s.Length && IsVowelLetter(s, i + 1)))
        {
            i++;
        }

        // aw, ew, ow and the gh of igh, eigh, ough, augh belong to the vowel.
        if (i < s.Length && s[i] == 'w' && (i + 1 == s.Length || !IsVowelLetter(s, i + 1)) && "aeo".Contains(s[i - 1]))
        {
            i++;
        }

        if (i + 1 < s.Length && s[i] == 'g' && s[i + 1] == 'h' && (s[i - 1] == 'i' || s[i - 1] == 'u'))
        {
            i += 2;
        }

        var group = s[v..i];
        var onsetLetters = s[..onsetEnd];

        // qu and gu before another vowel: the u belongs to the consonant.
        if (onsetLetters.EndsWith('q') && group.Length > 1 && group[0] == 'u')
        {
            // "queen" splits as "q" + "uee" and becomes "qu" + "ee". onsetLetters stays a prefix
            // of s, since its length is later used as the end of the onset.
            group = group[1..];
            onsetLetters += "u";
        }
        else if (onsetLetters.EndsWith('g') && group.Length > 1 && group[0] == 'u' && "aeiy".Contains(group[1]))
        {
            group = group[1..];
            onsetLetters += "u";
        }

        var coda = s[i..];

        // A final e after consonants is silent; after one vowel letter and one consonant it makes the vowel long.
        var silentE = -1;
        // Set when the spelling makes a single vowel letter long. Nucleus looks at r before it, so
        // "care" is decided by magicR instead.
        var magic = false;
        {
            // Only the last syllable takes an -es or -ed; any may end in a silent e ("kite-string").
            var m = System.Text.RegularExpressions.Regex.Match(coda, last ? "^([^aeiouy]{1,3})e([sd]?)$" : "^([^aeiouy]{1,3})e()$");
            // After t or d the ending -ed is a sound of its own, so its e is not silent.
            if (m.Success && !(m.Groups[2].Value == "d" && m.Groups[1].Value is "t" or "d"))
            {
                // Counted from the start of the coda. In "name" the coda is "me" and silentE is 1;
                // "dance" has a silent e at 2, but "nc" is not among the pairs that lengthen, so
                // its a stays short.
                silentE = m.Groups[1].Length;
                var consonants = m.Groups[1].Value;
                magic = group.Length == 1 && (consonants.Length == 1 || consonants is "th" or "st" or "ng" or "ch");
            }
        }

        // One vowel and one consonant before a vowel ending: the stem's e was dropped, the vowel stays long.
        if (!last && beforeSuffix && onsetEnd > 0 && group.Length == 1 && group != "y" && coda.Length == 1 && coda[0] is not ('r' or 'x' or 'w'))
        {
            // "mak-ing" gets EY this way. "run-ning" does not come here, because its next chunk is
            // "ning" and not a bare suffix, and "mix-ing" stays short because x is excluded.
            magic = true;
        }

        // A later syllable that starts with "ther", as in "fa-ther", asks for the voiced th.
        var onset = Consonants(s, 0, onsetLetters.Length, atStart: true, voicedTh: !first && s.StartsWith("ther", StringComparison.Ordinal));
        var (nucleus, r) = group == "ow" && s_LongOw.Contains(s) ? (Phone.OW, RColour.None) : Nucleus(group, coda, onsetLetters, magic, first, last, single);
        var codaPhones = new List<Phone>();
        var from = i;
        // The r letters are skipped for both colours, so they are not read again as consonants.
        // "car" gets AA and an added R; "bird" gets ER alone, then D.
        if (r != RColour.None)
        {
            if (r == RColour.Sounded)
            {
                codaPhones.Add(Phone.R);
            }

            while (from < s.Length && s[from] == 'r')
            {
                from++;
            }
        }

        // Judged by the letters, not the sound: the o of "old" counts as short here although
        // Nucleus gives it OW.
        var shortVowel = group.Length == 1 && !magic && r == RColour.None;
        codaPhones.AddRange(CodaConsonants(s, from, silentE < 0 ? -1 : i + silentE, codaPhones.Count > 0 ? codaPhones[^1] : nucleus, shortVowel));
        return new SungSyllable(chunk, onset, nucleus, codaPhones, last);
    }

    /// <summary>
    /// Tells Letters what to do with the r after the vowel; None leaves it to CodaConsonants.
    /// </summary>
    private enum RColour
    {
        None,

        /// <summary>The r is part of the vowel (ER).</summary>
        Absorbed,

        /// <summary>The vowel is followed by an r sound.</summary>
        Sounded,
    }

    /// <summary>Unstressed last syllables that spelling alone would read as stressed.</summary>
    private static string? WeakEnding(string s)
    {
        // Whole endings must be tried before the patterns below, which would take "less" for l +
        // "es" + a plural s. A null result sends the syllable through the ordinary rules.
        switch (s)
        {
            case "tion": return "sh ax n";
            case "tions": return "sh ax n z";
            case "sion": return "zh ax n";
            case "ture": return "ch er";
            case "tures": return "ch er z";
            case "sure": return "zh er";
            case "ous": return "ax s";
            case "ful": return "f ax l";
            case "ness": return "n ax s";
            case "less": return "l ax s";
            case "ment": return "m ax n t";
            case "ments": return "m ax n t s";
            case "ly": return "l iy";
            case "ty": return "t iy";
            case "dom": return "d ax m";
        }

        // Consonants and -le, -les, -led: "ta-ble", "lit-tle", "crack-le", "ap-ples", "tan-gled".
        var le = System.Text.RegularExpressions.Regex.Match(s, "^([^aeiouy]*)le([sd]?)$");
        // This has to come before the next pattern, which would read "ples" as "pl" + "es" and
        // lose the weak vowel before the l.
        if (le.Success)
        {
            var tail = le.Groups[2].Value switch { "s" => " z", "d" => " d", _ => "" };
            return (Names(Consonants(s, 0, le.Groups[1].Length, atStart: true, voicedTh: false)) + " ax l" + tail).Trim();
        }

        var m = System.Text.RegularExpressions.Regex.Match(s, "^([^aeiouy]*)(en|el|on|om|um|em|us|or|ar|ed|es|est|al|ant|ent|ance|ence|age)(s?)$");
        // Most endings need a consonant of their own in the syllable; the six listed may stand
        // alone, as in "wait-ed". "er" is absent because Nucleus already reads e + r as ER.
        if (!m.Success || (m.Groups[1].Length == 0 && m.Groups[2].Value is not ("ed" or "es" or "est" or "or" or "ar" or "age")))
        {
            return null;
        }

        var onset = Names(Consonants(s, 0, m.Groups[1].Length, atStart: true, voicedTh: false));
        // Each ending in the pattern needs an arm here, or the word throws
        // InvalidOperationException.
        var rest = m.Groups[2].Value switch
        {
            "en" or "on" => "ax n",
            "el" or "al" => "ax l",
            "om" or "um" or "em" => "ax m",
            "us" => "ax s",
            "or" or "ar" => "er",
            "ed" => "ih d",
            "es" => "ih z",
            "est" => "ih s t",
            "ant" or "ent" => "ax n t",
            "ance" or "ence" => "ax n s",
            "age" => "ih jh",
            _ => throw new InvalidOperationException(),
        };
        // "par-ents" ends on T and adds S; "gar-dens" adds Z.
        var plural = m.Groups[3].Length == 0 ? "" : rest.EndsWith(" t", StringComparison.Ordinal) ? " s" : " z";
        return (onset + " " + rest + plural).Trim();
    }

    /// <summary>
    /// Picks the vowel from its letters and the raw coda letters, a silent e included. The order of
    /// tests in each case matters: r first, then magic, then special codas, then open or closed.
    /// </summary>
    private static (Phone Nucleus, RColour R) Nucleus(string g, string coda, string onset, bool magic, bool first, bool last, bool single)
    {
        // True for one r, or for a coda that is just "rr" ("purr"); an rr with more letters after
        // it leaves the vowel uncoloured.
        var r = coda.StartsWith('r') && !coda.StartsWith("rr", StringComparison.Ordinal) || coda == "rr";
        var open = coda.Length == 0;
        // An r followed by a silent e: "care" gets EH where "car" gets AA, and "cared" follows
        // "care" in a last syllable.
        var magicR = r && (coda == "re" || (last && coda is "res" or "red" && g != "e"));
        switch (g)
        {
            case "a":
                if (r)
                {
                    return (magicR ? Phone.EH : Phone.AA, RColour.Sounded);
                }

                if (magic)
                {
                    return (Phone.EY, RColour.None);
                }

                if (coda.StartsWith("ll", StringComparison.Ordinal) || coda.StartsWith("lk", StringComparison.Ordinal) || coda.StartsWith("lt", StringComparison.Ordinal))
                {
                    return (Phone.AO, RColour.None);
                }

                // A w rounds the a in "want" and "swan", but not before g, k or x ("wag", "wax").
                // The open test guards coda[0].
                if (onset.EndsWith('w') && !open && !"gkx".Contains(coda[0]))
                {
                    return (Phone.AA, RColour.None);
                }

                if (open)
                {
                    // "a-way" starts on AX, "ba-by" on EY; "ma" alone gets AA, and a later open a,
                    // as in "so-fa", weakens to AX.
                    return (first && !last ? (onset.Length == 0 ? Phone.AX : Phone.EY) : single ? Phone.AA : Phone.AX, RColour.None);
                }

                return (Phone.AE, RColour.None);
            case "e":
                if (r)
                {
                    return magicR ? (Phone.IY, RColour.Sounded) : (Phone.ER, RColour.Absorbed);
                }

                if (magic)
                {
                    return (Phone.IY, RColour.None);
                }

                if (open)
                {
                    // Light openings such as "be-gin" and "re-turn" get IH; "me" and "e-ven" keep
                    // IY.
                    return (first && !last && onset is "b" or "d" or "r" or "pr" ? Phone.IH : Phone.IY, RColour.None);
                }

                return (Phone.EH, RColour.None);
            case "i":
                if (r)
                {
                    return magicR ? (Phone.AY, RColour.Sounded) : (Phone.ER, RColour.Absorbed);
                }

                if (magic || coda is "nd" or "ld" or "nds" or "lds")
                {
                    return (Phone.AY, RColour.None);
                }

                if (open)
                {
                    return (last && !single ? Phone.IY : Phone.AY, RColour.None);
                }

                return (Phone.IH, RColour.None);
            case "o":
                if (r)
                {
                    // "word" gets ER, while "wore" keeps AO and its R.
                    return onset.EndsWith('w') && !magicR ? (Phone.ER, RColour.Absorbed) : (Phone.AO, RColour.Sounded);
                }

                if (magic || coda.StartsWith("ld", StringComparison.Ordinal) || coda.StartsWith("lt", StringComparison.Ordinal) || coda.StartsWith("ll", StringComparison.Ordinal))
                {
                    return (Phone.OW, RColour.None);
                }

                if (coda.StartsWith("ng", StringComparison.Ordinal) || coda.StartsWith("ff", StringComparison.Ordinal) || coda.StartsWith("ss", StringComparison.Ordinal)
                    || coda.StartsWith("ft", StringComparison.Ordinal) || coda.StartsWith("st", StringComparison.Ordinal) || coda.StartsWith("th", StringComparison.Ordinal))
                {
                    return (Phone.AO, RColour.None);
                }

                return (open ? Phone.OW : Phone.AA, RColour.None);
            case "u":
                if (r)
                {
                    return magicR ? (Phone.UH, RColour.Sounded) : (Phone.ER, RColour.Absorbed);
                }

                return (magic || open ? Phone.UW : Phone.AH, RColour.None);
            case "y":
                if (magic)
                {
                    return (Phone.AY, RColour.None);
                }

                if (open)
                {
                    // "sky", "re-ply" against "ba-by", "hap-py".
                    return (single || (first && !last) || onset.Length >= 2 ? Phone.AY : Phone.IY, RColour.None);
                }

                return (Phone.IH, RColour.None);
            case "ai" or "ay" or "ei":
                return r ? (Phone.EH, RColour.Sounded) : (Phone.EY, RColour.None);
            case "eigh":
                return (Phone.EY, RColour.None);
            case "aye" or "ye" or "uy" or "igh":
                return (Phone.AY, RColour.None);
            case "ey":
                return (last && !single ? Phone.IY : Phone.EY, RColour.None);
            case "ough" or "augh":
                return (Phone.AO, RColour.None);
            case "ee" or "ea":
                return (Phone.IY, r ? RColour.Sounded : RColour.None);
            case "ie":
                // "lies", "flies", "tried" against "ba-bies", "mov-ies".
                return (single || onset.Length >= 2) && (open || coda is "d" or "s") ? (Phone.AY, RColour.None) : (Phone.IY, r ? RColour.Sounded : RColour.None);
            case "oa":
                return r ? (Phone.AO, RColour.Sounded) : (Phone.OW, RColour.None);
            case "oe":
                return (Phone.OW, RColour.None);
            case "oi" or "oy":
                return (Phone.OY, RColour.None);
            case "oo":
                return r ? (Phone.AO, RColour.Sounded) : (coda.StartsWith('k') ? Phone.UH : Phone.UW, RColour.None);
            case "ou":
                return r ? (Phone.AW, RColour.Sounded) : (coda.StartsWith('l') ? Phone.OW : Phone.AW, RColour.None);
            case "ow":
                // "yel-low" and "win-dows" end on OW; a first syllable, as in "flow-er", gets AW
                // unless s_LongOw caught it in Letters.
                return ((open || coda.StartsWith('s')) && !first ? Phone.OW : Phone.AW, r ? RColour.Sounded : RColour.None);
            case "au" or "aw":
                return (Phone.AO, r ? RColour.Sounded : RColour.None);
            case "ew" or "ue" or "ui" or "eu":
                return (Phone.UW, r ? RColour.Sounded : RColour.None);
            // The recursion ends after one step, since each single vowel letter has a case above.
            default:
                // Vowel letters that meet across a missing hyphen: read the first one.
                return Nucleus(g[..1], coda, onset, magic, first, last, single);
        }
    }
}
