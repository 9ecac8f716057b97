/*
 * Checks the reading of lyric sheets and their fit to a song. LyricSheet.Parse turns text into
 * named blocks of lines, and Lines looks up the words for a section's first, second or later
 * appearance. SongDescriptionJson.Validate then compares the words with the song's phrases. Both
 * report faults as a FormatException whose message the tests search.
 */
using Beatrova.Content.Music;
using Beatrova.Content.Music.Lyrics;

namespace Beatrova.Tests.Content.Music.Lyrics;

public sealed class LyricSheetTests
{
    /// <summary>
    /// A heading in brackets opens a block, &lt; marks the opponent's line and &gt; the player's,
    /// and a hyphen divides a word into syllables.
    /// </summary>
    private const string Sheet = """
        # a comment
        [verse]
        < Turn the di-al
        > I can hear you

        [verse 2]
        < Count the beats
        > Watch me land
        """;

    [Fact]
    public void LinesAreReadWithTheirSingerAndSyllables()
    {
        var sheet = LyricSheet.Parse(Sheet);
        Assert.Equal(["verse", "verse 2"], sheet.Blocks);
        var first = sheet.Lines("verse", 1)!;
        Assert.Equal([VocalSide.Opponent, VocalSide.Player], first.Select(l => l.Side));
        Assert.Equal(["Turn", "the", "di", "al"], first[0].Syllables.Select(s => s.Text));
        // Only "di" is false, because the hyphen in "di-al" means that its word goes on in the
        // next syllable.
        Assert.Equal([true, true, false, true], first[0].Syllables.Select(s => s.WordEnd));
    }

    [Fact]
    public void ASectionSungAgainTakesItsNumberedWordsOrElseItsFirst()
    {
        var sheet = LyricSheet.Parse(Sheet);
        Assert.Equal("Count the beats", sheet.Lines("verse", 2)![0].Text);
        // There is no "verse 3", so the lookup falls back to the first verse, not to the latest
        // one. A section without any block gives null.
        Assert.Equal("Turn the di-al", sheet.Lines("verse", 3)![0].Text);
        Assert.Null(sheet.Lines("chorus", 1));
    }

    [Theory]
    [InlineData("< words before a heading", "before the first")]
    [InlineData("[verse]\nno side marker", "starts with <")]
    [InlineData("[verse]\n< one\n[verse]\n> two", "written twice")]
    [InlineData("[verse\n< one", "heading")]
    [InlineData("[verse]\n< ...", "nothing to sing")]
    public void AFaultySheetIsRefusedNamingTheLine(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => LyricSheet.Parse(text));
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData("[verse]", "[chorus]", "'verse' is sung but has no words")]
    [InlineData("< Count", "> Count", "line 3 is sung by the opponent")]
    [InlineData("back to you\n", "back to you\n> Watch me land\n", "has 5 lines for 4 phrases")]
    [InlineData("< Count the beats and keep the time, do not miss the cue", "< la la la la la la la la la la la la la la la la la la la la la la la la la la la la la la la", "more than a phrase holds")]
    [InlineData("back to you\n", "back to you\n[bridge]\n< la\n", "[bridge] is not a sung section")]
    public void WordsThatDoNotFitTheSongAreRefused(string find, string replace, string expected)
    {
        var lyrics = ShortSong.Description.Lyrics!;
        // Replace returns the text unchanged when nothing matches, so this makes sure that the
        // fault is really put in.
        Assert.Contains(find, lyrics);
        // The with expression makes a changed copy, leaving the shared description intact for the
        // other cases.
        var e = Assert.Throws<FormatException>(() => SongDescriptionJson.Validate(ShortSong.Description with { Lyrics = lyrics.Replace(find, replace) }));
        Assert.Contains(expected, e.Message);
    }
}
