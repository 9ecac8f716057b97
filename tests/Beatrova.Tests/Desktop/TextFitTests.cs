using System.Numerics;
using Beatrova.Desktop.Graphics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Ui;

namespace Beatrova.Tests.Desktop;

/// <summary>A text shrunk to fit its box, laid out as the window lays it out, stays inside the box.</summary>
public sealed class TextFitTests
{
    // Every character advances 0.55 of the font size, a space a little less, as in a bold sans font.
    private sealed class Metrics : IGlyphMetrics
    {
        public float Advance(int codepoint) => codepoint == ' ' ? 0.3f : 0.55f;
    }

    /// <summary>Measures as the window's renderer does: one unwrapped layout, trailing spaces taking no room.</summary>
    private sealed class WindowMeasurer : ITextMeasurer
    {
        private readonly TextLayout _layout = new();

        public Vector2 Measure(string text, float fontSize)
        {
            _layout.Layout(text, fontSize, 1f, 0f, false, new Metrics());
            return new Vector2(_layout.Width, _layout.LineCount * fontSize);
        }
    }

    [Theory]
    // The settings notice in the toast's text box: three lines at full size, so it must shrink.
    [InlineData("settings.json: version: \"1\" is not a version number. Defaults are used for what could not be read; the old file is kept as settings.json.bad.", 720f, 52f, 23.4f)]
    [InlineData("Your saved progress is shown, but nothing can be saved right now (the data folder cannot be written). The game keeps trying.", 720f, 52f, 23.4f)]
    [InlineData("one two three four five six seven eight nine ten eleven twelve", 200f, 60f, 26f)]
    [InlineData("short", 200f, 60f, 26f)]
    public void The_fitted_size_keeps_every_wrapped_line_inside_the_box(string text, float width, float height, float max)
    {
        var measurer = new WindowMeasurer();
        var size = Text.ComputeFit(text, max, max * 0.6f, new Vector2(width, height), wrap: true, lineSpacing: 1f, measurer);

        var layout = new TextLayout();
        layout.Layout(text, size, 1f, width, true, new Metrics());
        Assert.True(layout.Height <= height + 0.01f, $"{layout.LineCount} lines at {size} are {layout.Height} high in a box {height} high");
        foreach (var line in layout.Lines)
        {
            Assert.True(line.Width <= width + 0.01f);
        }
    }
}
