using System.Text;

namespace Beatrova.Content.Music.Lyrics;

/// <summary>
/// Reads English words as our singers say them. Lyrics mark syllables with hyphens the way a
/// dictionary does ("riv-er", "ti-ger"), so a syllable is open (ends on its vowel, which is then
/// long) or closed; spelling rules give the sounds, and a table holds the words the rules get
/// wrong. American English, as sung: unstressed endings weaken, r after a vowel is sounded.
/// </summary>
public static class Pronunciation
{
    private const string VowelLetters = "aeiouy";

    /// <summary>Syllables whose ow is the long o of "glow", not the ow of "down".</summary>
    private static readonly HashSet<string> s_LongOw = new(StringComparer.Ordinal)
    {
        "low", "slow", "show", "glow", "grow", "flow", "blow", "snow", "throw", "know", "own", "row", "bowl", "tow", "mow", "crow", "stow", "owe", "sow", "lows", "slows", "shows", "glows", "grows", "flows", "blows", "throws", "knows", "owns", "rows", "bowls",
    };

    /// <summary>Words the rules misread: syllables separated by '.', phones by spaces.</summary>
    private static readonly Dictionary<string, string> s_Words = new(StringComparer.Ordinal)
    {
        ["a"] = "ax",
        ["the"] = "dh ax",
        ["to"] = "t uw",
        ["do"] = "d uw",
        ["who"] = "hh uw",
        ["two"] = "t uw",
        ["too"] = "t uw",
        ["of"] = "ah v",
        ["off"] = "ao f",
        ["you"] = "y uw",
        ["your"] = "y ao r",
        ["you're"] = "y ao r",
        ["you've"] = "y uw v",
        ["you'll"] = "y uw l",
        ["i"] = "ay",
        ["i'm"] = "ay m",
        ["i've"] = "ay v",
        ["i'll"] = "ay l",
        ["i'd"] = "ay d",
        ["we're"] = "w iy r",
        ["we've"] = "w iy v",
        ["we'll"] = "w iy l",
        ["they're"] = "dh eh r",
        ["they"] = "dh ey",
        ["them"] = "dh eh m",
        ["this"] = "dh ih s",
        ["that"] = "dh ae t",
        ["that's"] = "dh ae t s",
        ["these"] = "dh iy z",
        ["those"] = "dh ow z",
        ["than"] = "dh ae n",
        ["then"] = "dh eh n",
        ["there"] = "dh eh r",
        ["there's"] = "dh eh r z",
        ["their"] = "dh eh r",
        ["though"] = "dh ow",
        ["thus"] = "dh ah s",
        ["with"] = "w ih dh",
        ["where"] = "w eh r",
        ["were"] = "w er",
        ["here"] = "hh iy r",
        ["what"] = "w ah t",
        ["what's"] = "w ah t s",
        ["was"] = "w ah z",
        ["is"] = "ih z",
        ["it's"] = "ih t s",
        ["his"] = "hh ih z",
        ["as"] = "ae z",
        ["has"] = "hh ae z",
        ["are"] = "aa r",
        ["does"] = "d ah z",
        ["done"] = "d ah n",
        ["one"] = "w ah n",
        ["once"] = "w ah n s",
        ["none"] = "n ah n",
        ["come"] = "k ah m",
        ["comes"] = "k ah m z",
        ["some"] = "s ah m",
        ["love"] = "l ah v",
        ["loves"] = "l ah v z",
        ["glove"] = "g l ah v",
        ["dove"] = "d ah v",
        ["above"] = "ax . b ah v",
        ["gone"] = "g ao n",
        ["give"] = "g ih v",
        ["live"] = "l ih v",
        ["have"] = "hh ae v",
        ["move"] = "m uw v",
        ["moves"] = "m uw v z",
        ["moved"] = "m uw v d",
        ["prove"] = "p r uw v",
        ["lose"] = "l uw z",
        ["whose"] = "hh uw z",
        ["said"] = "s eh d",
        ["says"] = "s eh z",
        ["been"] = "b ih n",
        ["again"] = "ax . g eh n",
        ["against"] = "ax . g eh n s t",
        ["both"] = "b ow th",
        ["only"] = "ow n . l iy",
        ["every"] = "eh v . r iy",
        ["very"] = "v eh . r iy",
        ["many"] = "m eh . n iy",
        ["any"] = "eh . n iy",
        ["eye"] = "ay",
        ["eyes"] = "ay z",
        ["bye"] = "b ay",
        ["heart"] = "hh aa r t",
        ["hearts"] = "hh aa r t s",
        ["our"] = "aw r",
        ["hour"] = "aw r",
        ["four"] = "f ao r",
        ["pour"] = "p ao r",
        ["from"] = "f r ah m",
        ["through"] = "th r uw",
        ["thought"] = "th ao t",
        ["enough"] = "ih . n ah f",
        ["rough"] = "r ah f",
        ["tough"] = "t ah f",
        ["laugh"] = "l ae f",
        ["could"] = "k uh d",
        ["would"] = "w uh d",
        ["should"] = "sh uh d",
        ["good"] = "g uh d",
        ["wood"] = "w uh d",
        ["stood"] = "s t uh d",
        ["hood"] = "hh uh d",
        ["foot"] = "f uh t",
        ["put"] = "p uh t",
        ["push"] = "p uh sh",
        ["pull"] = "p uh l",
        ["full"] = "f uh l",
        ["sure"] = "sh uh r",
        ["pure"] = "p y uh r",
        ["know"] = "n ow",
        ["knew"] = "n uw",
        ["known"] = "n ow n",
        ["own"] = "ow n",
        ["shown"] = "sh ow n",
        ["grown"] = "g r ow n",
        ["blown"] = "b l ow n",
        ["low"] = "l ow",
        ["slow"] = "s l ow",
        ["show"] = "sh ow",
        ["glow"] = "g l ow",
        ["grow"] = "g r ow",
        ["flow"] = "f l ow",
        ["blow"] = "b l ow",
        ["snow"] = "s n ow",
        ["throw"] = "th r ow",
        ["row"] = "r ow",
        ["bowl"] = "b ow l",
        ["friend"] = "f r eh n d",
        ["friends"] = "f r eh n d z",
        ["build"] = "b ih l d",
        ["guess"] = "g eh s",
        ["guitar"] = "g ih . t aa r",
        ["head"] = "hh eh d",
        ["dead"] = "d eh d",
        ["bread"] = "b r eh d",
        ["spread"] = "s p r eh d",
        ["thread"] = "th r eh d",
        ["breath"] = "b r eh th",
        ["ready"] = "r eh . d iy",
        ["heavy"] = "hh eh . v iy",
        ["heaven"] = "hh eh . v ax n",
        ["weather"] = "w eh . dh er",
        ["feather"] = "f eh . dh er",
        ["instead"] = "ih n . s t eh d",
        ["break"] = "b r ey k",
        ["great"] = "g r ey t",
        ["wear"] = "w eh r",
        ["bear"] = "b eh r",
        ["tear"] = "t eh r",
        ["learn"] = "l er n",
        ["earth"] = "er th",
        ["early"] = "er . l iy",
        ["heard"] = "hh er d",
        ["search"] = "s er ch",
        ["world"] = "w er l d",
        ["word"] = "w er d",
        ["words"] = "w er d z",
        ["work"] = "w er k",
        ["worth"] = "w er th",
        ["war"] = "w ao r",
        ["warm"] = "w ao r m",
        ["water"] = "w ao . t er",
        ["want"] = "w aa n t",
        ["watch"] = "w aa ch",
        ["wash"] = "w aa sh",
        ["oh"] = "ow",
        ["ooh"] = "uw",
        ["whoa"] = "w ow",
        ["yeah"] = "y eh",
        ["hey"] = "hh ey",
        ["la"] = "l aa",
        ["na"] = "n aa",
        ["ah"] = "aa",
        ["don't"] = "d ow n t",
        ["won't"] = "w ow n t",
        ["can't"] = "k ae n t",
        ["ain't"] = "ey n t",
        ["let's"] = "l eh t s",
        ["nothing"] = "n ah . th ih ng",
        ["something"] = "s ah m . th ih ng",
        ["other"] = "ah . dh er",
        ["another"] = "ax . n ah . dh er",
        ["mother"] = "m ah . dh er",
        ["brother"] = "b r ah . dh er",
        ["wonder"] = "w ah n . d er",
        ["money"] = "m ah . n iy",
        ["honey"] = "hh ah . n iy",
        ["color"] = "k ah . l er",
        ["colors"] = "k ah . l er z",
        ["young"] = "y ah ng",
        ["touch"] = "t ah ch",
        ["country"] = "k ah n . t r iy",
        ["double"] = "d ah . b ax l",
        ["trouble"] = "t r ah . b ax l",
        ["mountain"] = "m aw n . t ax n",
        ["fountain"] = "f aw n . t ax n",
        ["captain"] = "k ae p . t ax n",
        ["certain"] = "s er . t ax n",
        ["curtain"] = "k er . t ax n",
        ["people"] = "p iy . p ax l",
        ["ocean"] = "ow . sh ax n",
        ["most"] = "m ow s t",
        ["post"] = "p ow s t",
        ["ghost"] = "g ow s t",
        ["host"] = "hh ow s t",
        ["get"] = "g eh t",
        ["gets"] = "g eh t s",
        ["girl"] = "g er l",
        ["gift"] = "g ih f t",
        ["begin"] = "b ih . g ih n",
        ["forget"] = "f er . g eh t",
        ["together"] = "t ax . g eh . dh er",
        ["tonight"] = "t ax . n ay t",
        ["today"] = "t ax . d ey",
        ["tomorrow"] = "t ax . m aa . r ow",
        ["because"] = "b ih . k ah z",
        ["key"] = "k iy",
        ["keys"] = "k iy z",
        ["shoe"] = "sh uw",
        ["shoes"] = "sh uw z",
        ["door"] = "d ao r",
        ["floor"] = "f l ao r",
        ["poor"] = "p uh r",
        ["soul"] = "s ow l",
        ["shoulder"] = "sh ow l . d er",
        ["buy"] = "b ay",
        ["guy"] = "g ay",
        ["lie"] = "l ay",
        ["die"] = "d ay",
        ["tie"] = "t ay",
        ["pie"] = "p ay",
        ["rhythm"] = "r ih . dh ax m",
        ["island"] = "ay . l ax n d",
        ["listen"] = "l ih . s ax n",
        ["often"] = "ao . f ax n",
        ["whisper"] = "w ih s . p er",
        ["walk"] = "w ao k",
        ["talk"] = "t ao k",
        ["chalk"] = "ch ao k",
        ["half"] = "hh ae f",
        ["calm"] = "k aa m",
        ["palm"] = "p aa m",
        ["climb"] = "k l ay m",
        ["lamb"] = "l ae m",
        ["autumn"] = "ao . t ax m",
        ["choir"] = "k w ay r",
        ["iron"] = "ay . er n",
        ["fire"] = "f ay r",
        ["fires"] = "f ay r z",
        ["wire"] = "w ay r",
        ["wires"] = "w ay r z",
        ["tired"] = "t ay r d",
        ["quiet"] = "k w ay . ax t",
        ["violin"] = "v ay . ax . l ih n",
        ["piano"] = "p iy . ae . n ow",
        ["radio"] = "r ey . d iy . ow",
        ["idea"] = "ay . d iy . ax",
        ["lion"] = "l ay . ax n",
        ["area"] = "eh . r iy . ax",
        ["video"] = "v ih . d iy . ow",
        ["create"] = "k r iy . ey t",
        ["neon"] = "n iy . aa n",
        ["being"] = "b iy . ih ng",
        ["seeing"] = "s iy . ih ng",
        ["going"] = "g ow . ih ng",
        ["doing"] = "d uw . ih ng",
        ["ruin"] = "r uw . ih n",
        ["science"] = "s ay . ax n s",
        ["diamond"] = "d ay . m ax n d",
        ["diamonds"] = "d ay . m ax n d z",
        ["meadow"] = "m eh . d ow",
        ["shadow"] = "sh ae . d ow",
        ["shadows"] = "sh ae . d ow z",
        ["window"] = "w ih n . d ow",
        ["windows"] = "w ih n . d ow z",
        ["tower"] = "t aw . er",
        ["flower"] = "f l aw . er",
        ["flowers"] = "f l aw . er z",
        ["power"] = "p aw . er",
        ["shower"] = "sh aw . er",
        ["lower"] = "l ow . er",
        ["over"] = "ow . v er",
        ["ever"] = "eh . v er",
        ["never"] = "n eh . v er",
        ["forever"] = "f er . eh . v er",
        ["river"] = "r ih . v er",
        ["silver"] = "s ih l . v er",
        ["clever"] = "k l eh . v er",
        ["sugar"] = "sh uh . g er",
        ["lantern"] = "l ae n . t er n",
        ["lanterns"] = "l ae n . t er n z",
        ["dancer"] = "d ae n . s er",
        ["answer"] = "ae n . s er",
        ["father"] = "f aa . dh er",
        ["machine"] = "m ax . sh iy n",
        ["engine"] = "eh n . jh ax n",
        ["circuit"] = "s er . k ax t",
        ["circuits"] = "s er . k ax t s",
        ["minute"] = "m ih . n ax t",
        ["signal"] = "s ih g . n ax l",
        ["signals"] = "s ih g . n ax l z",
        ["alive"] = "ax . l ay v",
        ["arrive"] = "ax . r ay v",
        ["believe"] = "b ih . l iy v",
        ["receive"] = "r ih . s iy v",
        ["sleeve"] = "s l iy v",
        ["dove's"] = "d ah v z",
        ["drumline"] = "d r ah m . l ay n",
        ["afterglow"] = "ae f . t er . g l ow",
        ["daybreak"] = "d ey . b r ey k",
        ["firstlight"] = "f er s t . l ay t",
        ["everything"] = "eh v . r iy . th ih ng",
        ["everyone"] = "eh v . r iy . w ah n",
        ["anyone"] = "eh . n iy . w ah n",
        ["someone"] = "s ah m . w ah n",
        ["somewhere"] = "s ah m . w eh r",
        ["everywhere"] = "eh v . r iy . w eh r",
        ["nowhere"] = "n ow . w eh r",
        ["into"] = "ih n . t uw",
        ["onto"] = "aa n . t uw",
        ["ago"] = "ax . g ow",
        ["alone"] = "ax . l ow n",
        ["along"] = "ax . l ao ng",
        ["around"] = "ax . r aw n d",
        ["away"] = "ax . w ey",
        ["awake"] = "ax . w ey k",
        ["across"] = "ax . k r ao s",
        ["about"] = "ax . b aw t",
        ["until"] = "ah n . t ih l",
        ["without"] = "w ih dh . aw t",
        ["tiger"] = "t ay . g er",
        ["finger"] = "f ih ng . g er",
        ["anger"] = "ae ng . g er",
        ["hunger"] = "hh ah ng . g er",
        ["linger"] = "l ih ng . g er",
        ["design"] = "d ih . z ay n",
        ["sign"] = "s ay n",
        ["doubt"] = "d aw t",
        ["pulling"] = "p uh . l ih ng",
        ["coming"] = "k ah . m ih ng",
        ["moving"] = "m uw . v ih ng",
        ["steady"] = "s t eh . d iy",
        ["colored"] = "k ah . l er d",
        ["built"] = "b ih l t",
        ["who's"] = "hh uw z",
        ["ahead"] = "ax . hh eh d",
        ["echo"] = "eh . k ow",
        ["answering"] = "ae n . s er . ih ng",
        ["lingers"] = "l ih ng . g er z",
        ["fingers"] = "f ih ng . g er z",
        ["getting"] = "g eh . t ih ng",
        ["everybody"] = "eh v . r iy . b aa . d iy",
        ["chorus"] = "k ao . r ax s",
        ["ceiling"] = "s iy . l ih ng",
        ["unsaid"] = "ah n . s eh d",
        ["sweater"] = "s w eh . t er",
        ["wind"] = "w ih n d",
        ["living"] = "l ih . v ih ng",
        ["giving"] = "g ih . v ih ng",
        ["hesitate"] = "hh eh . z ih . t ey t",
        ["lampposts"] = "l ae m p . p ow s t s",
        ["melody"] = "m eh . l ax . d iy",
        ["telephone"] = "t eh . l ax . f ow n",
        ["tubas"] = "t uw . b ax z",
        ["uniforms"] = "y uw . n ih . f ao r m z",
        ["whatever"] = "w ah t . eh . v er",
        ["listening"] = "l ih . s ax . n ih ng",
        ["wanna"] = "w aa . n ax",
        ["gonna"] = "g ah . n ax",
        ["gotta"] = "g aa . t ax",
    };

    /// <summary>Little words that lean on the words around them and are sung light.</summary>
    private static readonly HashSet<string> s_Light = new(StringComparer.Ordinal)
    {
        "a", "an", "the", "to", "of", "and", "or", "but", "in", "on", "at", "for", "from", "by", "with", "as", "if", "than",
        "is", "are", "was", "were", "be", "been", "am", "it", "its", "it's", "i", "i'm", "i'll", "i've", "i'd", "you", "you're",
        "your", "we", "we're", "me", "my", "he", "she", "she's", "her", "his", "they", "them", "their", "that", "this", "can",
        "will", "do", "does", "has", "have", "had", "there", "there's", "what", "when", "where", "who", "so", "up", "let",
    };

    /// <summary>First syllables that leave the stress to the next: "a-way", "be-fore", "to-night", "con-fet-ti".</summary>
    private static readonly HashSet<string> s_LightPrefixes = new(StringComparer.Ordinal) { "a", "be", "re", "de", "to", "con", "ex", "un" };

    /// <summary>The syllables of one written word; hyphens in it mark the syllables.</summary>
    public static IReadOnlyList<SungSyllable> Word(string written)
    {
        var syllables = Sounds(written);
        var chunks = Clean(written).Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (syllables.Count == 1)
        {
            return [syllables[0] with { Stressed = !s_Light.Contains(chunks[0]) }];
        }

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
        var key = string.Concat(chunks);
        if (s_Words.TryGetValue(key, out var listed))
        {
            var parts = listed.Split('.');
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
            var before = syllable.Coda.Count > 0 ? syllable.Coda[^1] : syllable.Nucleus;
            syllable = syllable with { Coda = [.. syllable.Coda, Phones.IsVoiced(before) ? Phone.Z : Phone.S] };
        }

        return syllable;
    }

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
        var magic = false;
        {
            // Only the last syllable takes an -es or -ed; any may end in a silent e ("kite-string").
            var m = System.Text.RegularExpressions.Regex.Match(coda, last ? "^([^aeiouy]{1,3})e([sd]?)$" : "^([^aeiouy]{1,3})e()$");
            if (m.Success && !(m.Groups[2].Value == "d" && m.Groups[1].Value is "t" or "d"))
            {
                silentE = m.Groups[1].Length;
                var consonants = m.Groups[1].Value;
                magic = group.Length == 1 && (consonants.Length == 1 || consonants is "th" or "st" or "ng" or "ch");
            }
        }

        // One vowel and one consonant before a vowel ending: the stem's e was dropped, the vowel stays long.
        if (!last && beforeSuffix && onsetEnd > 0 && group.Length == 1 && group != "y" && coda.Length == 1 && coda[0] is not ('r' or 'x' or 'w'))
        {
            magic = true;
        }

        var onset = Consonants(s, 0, onsetLetters.Length, atStart: true, voicedTh: !first && s.StartsWith("ther", StringComparison.Ordinal));
        var (nucleus, r) = group == "ow" && s_LongOw.Contains(s) ? (Phone.OW, RColour.None) : Nucleus(group, coda, onsetLetters, magic, first, last, single);
        var codaPhones = new List<Phone>();
        var from = i;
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

        var shortVowel = group.Length == 1 && !magic && r == RColour.None;
        codaPhones.AddRange(CodaConsonants(s, from, silentE < 0 ? -1 : i + silentE, codaPhones.Count > 0 ? codaPhones[^1] : nucleus, shortVowel));
        return new SungSyllable(chunk, onset, nucleus, codaPhones, last);
    }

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
        if (le.Success)
        {
            var tail = le.Groups[2].Value switch { "s" => " z", "d" => " d", _ => "" };
            return (Names(Consonants(s, 0, le.Groups[1].Length, atStart: true, voicedTh: false)) + " ax l" + tail).Trim();
        }

        var m = System.Text.RegularExpressions.Regex.Match(s, "^([^aeiouy]*)(en|el|on|om|um|em|us|or|ar|ed|es|est|al|ant|ent|ance|ence|age)(s?)$");
        if (!m.Success || (m.Groups[1].Length == 0 && m.Groups[2].Value is not ("ed" or "es" or "est" or "or" or "ar" or "age")))
        {
            return null;
        }

        var onset = Names(Consonants(s, 0, m.Groups[1].Length, atStart: true, voicedTh: false));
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
        var plural = m.Groups[3].Length == 0 ? "" : rest.EndsWith(" t", StringComparison.Ordinal) ? " s" : " z";
        return (onset + " " + rest + plural).Trim();
    }

    private static (Phone Nucleus, RColour R) Nucleus(string g, string coda, string onset, bool magic, bool first, bool last, bool single)
    {
        var r = coda.StartsWith('r') && !coda.StartsWith("rr", StringComparison.Ordinal) || coda == "rr";
        var open = coda.Length == 0;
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

                if (onset.EndsWith('w') && !open && !"gkx".Contains(coda[0]))
                {
                    return (Phone.AA, RColour.None);
                }

                if (open)
                {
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
                return ((open || coda.StartsWith('s')) && !first ? Phone.OW : Phone.AW, r ? RColour.Sounded : RColour.None);
            case "au" or "aw":
                return (Phone.AO, r ? RColour.Sounded : RColour.None);
            case "ew" or "ue" or "ui" or "eu":
                return (Phone.UW, r ? RColour.Sounded : RColour.None);
            default:
                // Vowel letters that meet across a missing hyphen: read the first one.
                return Nucleus(g[..1], coda, onset, magic, first, last, single);
        }
    }

    /// <summary>The consonants of an onset, letters [from, to) of <paramref name="s"/>, with the usual digraphs.</summary>
    private static List<Phone> Consonants(string s, int from, int to, bool atStart, bool voicedTh)
    {
        var result = new List<Phone>();
        var i = from;
        if (atStart && to - from >= 2)
        {
            var pair = s.Substring(from, 2);
            Phone? silent = pair switch { "kn" or "gn" => Phone.N, "wr" => Phone.R, "ps" => Phone.S, _ => null };
            if (silent is { } p)
            {
                result.Add(p);
                i += 2;
            }
        }

        while (i < to)
        {
            var rest = s[i..to];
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
            if (i == silentE || s[i] is 'e' or 'h' or 'w' || (i > from && s[i - 1] == s[i]))
            {
                // A silent e, an h or w left among consonants ("oh"), the second of a double letter.
                i++;
                continue;
            }

            var rest = s[i..];
            var after = i + 1 < s.Length ? s[i + 1] : ' ';
            var lastSound = i + 1 == s.Length || (i + 2 == s.Length && i + 1 == silentE);
            Phone Before() => result.Count > 0 ? result[^1] : nucleus;
            if (rest.StartsWith("tch", StringComparison.Ordinal))
            {
                result.Add(Phone.CH);
                i += 3;
            }
            else if (rest.StartsWith("dge", StringComparison.Ordinal))
            {
                result.Add(Phone.JH);
                i += 2;
            }
            else if (rest.StartsWith("th", StringComparison.Ordinal))
            {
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
                i += 2;
            }
            else if (rest is "mb" or "mbs" or "mn" or "mns")
            {
                result.Add(Phone.M);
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
                i++;
            }
            else if (s[i] == 'd' && i == s.Length - 1 && i - 1 == silentE && silentE > from)
            {
                // "-ed" after a consonant: t after a voiceless one, d otherwise.
                result.Add(Phones.IsVoiced(Before()) ? Phone.D : Phone.T);
                i++;
            }
            else
            {
                result.AddRange(Letter(s[i], after));
                i++;
            }
        }

        return result;
    }
}
