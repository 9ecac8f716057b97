/*
 * Covers the way from description text to score: faulty texts are refused with a message naming
 * the fault, a good one survives being written and read back, and the composed score keeps to the
 * sections and lyrics. All of it starts from the short song, either its text with one fragment
 * replaced or its parsed description.
 */
using Beatrova.Content.Music;

namespace Beatrova.Tests.Content.Music;

// No engine and no process-wide instance: runs beside the other tests.
[Collection(nameof(SongDescriptionTests))]
public sealed class SongDescriptionTests
{
    /// <summary>
    /// Each row gives the fragment to find, its faulty replacement and a word the message must
    /// contain. The second kick row is well formed but has 12 steps instead of 16. Six bars do not
    /// fit because a call and its answer take two bars each, so a section needs a multiple of four.
    /// The last row keeps the proper tempo beside the misspelt one, so only the unknown name is at
    /// fault.
    /// </summary>
    [Theory]
    [InlineData("\"bpm\": 150", "\"bpm\": 20", "Tempo")]
    [InlineData("\"key\": \"E\"", "\"key\": \"H\"", "key")]
    [InlineData("\"scale\": \"minor\"", "\"scale\": \"blues\"", "scale")]
    [InlineData("\"bVI\"", "\"bXI\"", "chord")]
    [InlineData("\"kick\": \"x...x...x...x...\"", "\"kick\": \"x...o...x...x...\"", "drums.kick")]
    [InlineData("\"kick\": \"x...x...x...x...\"", "\"kick\": \"x...x...x...\"", "drums.kick")]
    [InlineData("\"bass\": \"x..x..x.x..x..x.\"", "\"bass\": \"x..x..x.x..x..y.\"", "bass")]
    [InlineData("\"pad\": \"bright\"", "\"pad\": \"harp\"", "pad")]
    [InlineData("\"bars\": 8, \"vocal\": \"call\"", "\"bars\": 6, \"vocal\": \"call\"", "does not fit")]
    [InlineData("\"energy\": 3", "\"energy\": 5", "energy")]
    [InlineData("\"bpm\": 150", "\"bmp\": 150, \"bpm\": 150", "bmp")]
    public void AFaultyDescriptionIsRefusedNamingTheFault(string find, string replace, string expected)
    {
        // A fragment that is not found would leave the text valid, and the missing exception would
        // then be blamed on the reader.
        Assert.Contains(find, ShortSong.Json);
        var e = Assert.Throws<FormatException>(() => SongDescriptionJson.Read(ShortSong.Json.Replace(find, replace)));
        Assert.Contains(expected, e.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void WritingAndReadingBackKeepsTheDescriptionAndItsKey()
    {
        var d = ShortSong.Description;
        var back = SongDescriptionJson.Read(SongDescriptionJson.Write(d));
        // The two descriptions are compared through their written text, so every value the writer
        // puts out takes part.
        Assert.Equal(SongDescriptionJson.Write(d), SongDescriptionJson.Write(back));
        Assert.Equal(SongDescriptionJson.ContentKey(d, "v"), SongDescriptionJson.ContentKey(back, "v"));
        // The key must change with the content and also with the second argument, even when the
        // description stays the same.
        Assert.NotEqual(SongDescriptionJson.ContentKey(d, "v"), SongDescriptionJson.ContentKey(d with { Bpm = 151 }, "v"));
        Assert.NotEqual(SongDescriptionJson.ContentKey(d, "v"), SongDescriptionJson.ContentKey(d, "w"));
    }

    [Fact]
    public void AScoreFollowsTheFormAndTakesTurns()
    {
        var score = SongComposer.Compose(ShortSong.Description);
        Assert.Equal(10, score.Bars.Count);
        // The intro and outro have no vocals and so no side; the eight verse bars alternate in
        // phrases of two.
        Assert.Equal(
            [null, VocalSide.Opponent, VocalSide.Opponent, VocalSide.Player, VocalSide.Player, VocalSide.Opponent, VocalSide.Opponent, VocalSide.Player, VocalSide.Player, null],
            score.Bars.Select(b => b.Side));
        // A sixteenth at 150 BPM lasts 60 / 150 / 4 = 0.1 s, so ten bars take 16 s and the tail
        // adds one more.
        Assert.Equal(16 * 10 * 0.1 + 1.0, score.LengthSeconds, 9);
        foreach (var phrase in score.Phrases)
        {
            // A phrase holds no notes itself, only the index of its first one and a count into the
            // score's list.
            var notes = score.VocalNotes.Skip(phrase.FirstNote).Take(phrase.NoteCount).ToList();
            Assert.All(notes, n => Assert.Equal(phrase.Side, n.Side));
            // Whole-number division turns a step into its bar: step 37 lies in bar 2.
            Assert.All(notes, n => Assert.InRange(n.Step / 16, phrase.StartBar, phrase.StartBar + phrase.Bars - 1));
            Assert.True(notes.Zip(notes.Skip(1)).All(p => p.First.Step + p.First.Length <= p.Second.Step), "syllables of a phrase never overlap");
        }

        // Each phrase sings its own line of the words, one syllable a note; the player answers lower.
        var lines = new[] { "Turn the di-al", "I can hear you", "Count the beats", "Watch me land" };
        for (var p = 0; p < lines.Length; p++)
        {
            var sung = score.VocalNotes.Where(n => n.Phrase == p).Select(n => n.Syllable.Text).ToList();
            var expected = lines[p].Split(' ').SelectMany(w => w.Split('-')).ToList();
            // Only the opening words of each line are listed above, so the sung syllables are cut
            // to the same number.
            Assert.Equal(expected, sung.Take(expected.Count));
        }

        var call = score.VocalNotes.Where(n => n.Phrase == 0).ToList();
        var answer = score.VocalNotes.Where(n => n.Phrase == 1).ToList();
        // The answer must lie more than six semitones, half an octave, below the call on average.
        Assert.True(answer.Average(n => n.Midi) < call.Average(n => n.Midi) - 6);
    }
}
