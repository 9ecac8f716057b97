/*
 * Checks how Pronunciation.Word turns a written word into sung syllables. The expected strings
 * list the sounds of a syllable separated by spaces, and the tests join syllables with a bar.
 * Hyphens in the spelling say where a word divides, and their number must agree with the syllables
 * that are sung.
 */
using Beatrova.Content.Music.Lyrics;

namespace Beatrova.Tests.Content.Music.Lyrics;

public sealed class PronunciationTests
{
    /// <summary>
    /// Several cases form pairs in which an ending follows the sound before it: "dreams" ends in z
    /// but "lights" in s, and "named" ends in d but "danced" in t.
    /// </summary>
    [Theory]
    [InlineData("night", "n AY t")]
    [InlineData("light", "l AY t")]
    [InlineData("dreams", "d r IY m z")]
    [InlineData("lights", "l AY t s")]
    [InlineData("yes", "y EH s")]
    [InlineData("danced", "d AE n s t")]
    [InlineData("named", "n EY m d")]
    [InlineData("strong", "s t r AO ng")]
    [InlineData("think", "th IH ng k")]
    [InlineData("change", "ch EY n jh")]
    [InlineData("edge", "EH jh")]
    [InlineData("house", "hh AW s")]
    [InlineData("rise", "r AY z")]
    [InlineData("horse", "hh AO r s")]
    [InlineData("care", "k EH r")]
    [InlineData("fire", "f AY r")]
    [InlineData("queen", "k w IY n")]
    [InlineData("knight", "n AY t")]
    [InlineData("walk", "w AO k")]
    [InlineData("wind", "w IH n d")]
    [InlineData("the", "dh AX")]
    [InlineData("she's", "sh IY z")]
    public void OneSyllableWordsAreSaidAsSpelledOrAsListed(string word, string expected)
    {
        // Assert.Single fails on more than one syllable as well as on none, and hands back the one
        // it finds.
        var syllables = Pronunciation.Word(word);
        Assert.Equal(expected, Assert.Single(syllables).ToString());
    }

    /// <summary>
    /// A consonant written on both sides of the hyphen is sung once, as in "tug-ging", while
    /// "mak-ing" keeps its k in the first syllable, where the hyphen leaves it.
    /// </summary>
    [Theory]
    [InlineData("mor-ning", "m AO r|n IH ng")]
    [InlineData("ti-ger", "t AY|g ER")]
    [InlineData("riv-er", "r IH|v ER")]
    [InlineData("fa-ther", "f AA|dh ER")]
    [InlineData("lit-tle", "l IH|t AX l")]
    [InlineData("tug-ging", "t AH|g IH ng")]
    [InlineData("kite-string", "k AY t|s t r IH ng")]
    [InlineData("mak-ing", "m EY k|IH ng")]
    [InlineData("re-ply", "r IH|p l AY")]
    [InlineData("ba-by", "b EY|b IY")]
    [InlineData("mo-tion", "m OW|sh AX n")]
    [InlineData("ap-ples", "AE|p AX l z")]
    [InlineData("o-pen", "OW|p AX n")]
    [InlineData("blow-ing", "b l OW|IH ng")]
    [InlineData("stream-ers", "s t r IY m|ER z")]
    [InlineData("ev-ery", "EH v|r IY")]
    public void HyphensSplitWordsIntoSyllablesLikeADictionary(string word, string expected)
    {
        Assert.Equal(expected, string.Join("|", Pronunciation.Word(word)));
    }

    /// <summary>
    /// The count is checked in both directions: "ev-er-y" is divided too often, though "ev-ery" is
    /// accepted above, and "rhythm" lacks a hyphen for its second syllable.
    /// </summary>
    [Theory]
    [InlineData("ev-er-y", "written with 3 syllables but sung with 2")]
    [InlineData("rhythm", "written with 1 syllables but sung with 2")]
    [InlineData("42", "not a word")]
    public void AWordThatCannotBeSungIsRefusedNamingIt(string word, string expected)
    {
        var e = Assert.Throws<FormatException>(() => Pronunciation.Word(word));
        Assert.Contains(expected, e.Message);
    }
}
