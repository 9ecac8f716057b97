/*
 * Checks LogText.Outside, which makes a value fit for one log line by escaping characters that
 * would break or disguise it and by cutting long values.
 */
using Beatrova.Platform.Log;

namespace Beatrova.Tests.Platform.Log;

public sealed class LogTextTests
{
    [Theory]
    [InlineData("Firstlight", "Firstlight")]
    [InlineData("a\\b", "a\\b")]
    [InlineData("two\nlines", "two\\nlines")]
    [InlineData("cr\rlf\r\n", "cr\\rlf\\r\\n")]
    [InlineData("tab\there", "tab\\there")]
    [InlineData("\u001b[31mred", "\\u001b[31mred")]
    [InlineData("nul\0", "nul\\u0000")]
    [InlineData("bidi\u202Eevil", "bidi\\u202eevil")]
    [InlineData("line\u2028sep", "line\\u2028sep")]
    [InlineData("slash\\n and\nnewline", "slash\\\\n and\\nnewline")]
    [InlineData("emoji 😀 whole", "emoji 😀 whole")]
    public void Outside_values_are_escaped_so_they_stay_on_one_readable_line(string value, string shown)
    {
        Assert.Equal(shown, LogText.Outside(value));
    }

    [Theory]
    [InlineData(199)]
    [InlineData(200)]
    [InlineData(201)]
    [InlineData(40_000_000)]
    public void Outside_values_are_cut_to_a_few_hundred_characters_and_say_how_long_they_were(int length)
    {
        var value = new string('7', length);

        var shown = LogText.Outside(value);

        if (length <= LogText.DefaultMaxLength)
        {
            Assert.Equal(value, shown);
            return;
        }

        Assert.StartsWith(new string('7', LogText.DefaultMaxLength) + "…", shown, StringComparison.Ordinal);
        Assert.EndsWith($"({length} characters)", shown, StringComparison.Ordinal);
        // The longest case adds "…" and "(40000000 characters)", 22 characters plus any spacing,
        // well under 40.
        Assert.True(shown.Length < LogText.DefaultMaxLength + 40);
    }

    [Fact]
    public void A_cut_never_splits_a_character_in_two()
    {
        // An emoji takes two chars, so the limit falls between its halves; the cut must step back
        // and leave only the a's.
        var value = new string('a', LogText.DefaultMaxLength - 1) + "😀😀";

        var shown = LogText.Outside(value);

        Assert.StartsWith(new string('a', LogText.DefaultMaxLength - 1) + "…", shown, StringComparison.Ordinal);
        Assert.Equal("(null)", LogText.Outside(null));

        // Half a character from a damaged value is shown by its code.
        Assert.Equal("lone \\ud800 half", LogText.Outside("lone " + (char)0xD800 + " half"));
    }
}
