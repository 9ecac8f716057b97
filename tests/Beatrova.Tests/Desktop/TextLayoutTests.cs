/*
 * Tests the line breaking, measuring and alignment of TextLayout with a fake font whose characters
 * are all equally wide, so expected widths can be worked out by hand. Layout fills the object's
 * lines and its total width and height; the tests read them back and cut the source text by each
 * line's offsets.
 */
using Beatrova.Desktop.Graphics;
using Beatrova.Platform.Graphics;

namespace Beatrova.Tests.Desktop;

public sealed class TextLayoutTests
{
    // Every character advances half its font size: at size 20, ten pixels a character.
    private sealed class HalfEm : IGlyphMetrics
    {
        public float Advance(int codepoint) => 0.5f;
    }

    private readonly TextLayout _layout = new();

    /// <summary>
    /// At ten pixels a character, 75 pixels hold seven characters: "one two" takes 70 and fits,
    /// while "three" has to go to the next line.
    /// </summary>
    [Theory]
    [InlineData("one two three", 1000f, true, new[] { "one two three" })]
    [InlineData("one two three", 75f, true, new[] { "one two", "three" })] // break at the last space that fits
    [InlineData("one two three", 50f, true, new[] { "one", "two", "three" })]
    [InlineData("abcdefghij", 45f, true, new[] { "abcd", "efgh", "ij" })] // a word wider than the box breaks between characters
    [InlineData("one two three", 40f, false, new[] { "one two three" })] // no wrapping: one line however narrow
    [InlineData("first\nsecond line", 1000f, true, new[] { "first", "second line" })]
    [InlineData("a\n\nb", 1000f, true, new[] { "a", "", "b" })]
    [InlineData("trailing   ", 1000f, true, new[] { "trailing" })]
    [InlineData("", 100f, true, new[] { "" })]
    public void Lines_break_at_line_feeds_and_at_spaces_in_the_width(string text, float width, bool wrap, string[] expected)
    {
        _layout.Layout(text, 20f, 1f, width, wrap, new HalfEm());
        // A line is a start and an exclusive end in the source text, so a trailing space left in
        // it would show up here.
        var lines = _layout.Lines.ToArray().Select(l => text[l.Start..l.End]).ToArray();
        Assert.Equal(expected, lines);
        foreach (var l in _layout.Lines)
        {
            Assert.Equal(text[l.Start..l.End].Length * 10f, l.Width);
            // A line needs at least one character, so a line of a single one may be wider than the
            // box.
            Assert.True(!wrap || l.Width <= width || l.End - l.Start == 1, "a wrapped line fits its box");
        }
    }

    [Fact]
    public void Surrogate_pairs_count_as_one_character()
    {
        // The string has four UTF-16 units but three characters: 3 × 10 = 30, where counting units
        // would give 40.
        _layout.Layout("a\U0001F3B5b", 20f, 1f, 0f, false, new HalfEm());
        Assert.Equal(30f, _layout.Width);
    }

    /// <summary>
    /// The box leaves 400 - 100 = 300 pixels free across and 210 - 50 = 160 down. Left and upper
    /// use none of it, middle and centre half (150 and 80), right and lower all of it.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.UpperLeft, 100f, 50f)]
    [InlineData(TextAlign.MiddleCenter, 100f + 150f, 50f + 80f)]
    [InlineData(TextAlign.LowerRight, 100f + 300f, 50f + 160f)]
    [InlineData(TextAlign.MiddleLeft, 100f, 50f + 80f)]
    [InlineData(TextAlign.UpperRight, 100f + 300f, 50f)]
    public void Alignment_places_the_block_in_its_box(TextAlign align, float left, float top)
    {
        // Two lines of 100 px at size 20 with 1.5 spacing: 30 + 20 = 50 px high, in a 400×210 box at (100, 50).
        _layout.Layout("aaaaaaaaaa\nbbbbbbbbbb", 20f, 1.5f, 400f, true, new HalfEm());
        Assert.Equal(50f, _layout.Height);
        Assert.Equal(top, _layout.BlockTop(50f, 210f, align));
        Assert.Equal(left, TextLayout.LineLeft(100f, 400f, _layout.Lines[0].Width, align));
    }
}
