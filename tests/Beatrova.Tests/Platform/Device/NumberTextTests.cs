/*
 * Runs NumberText's parsing and writing under a German culture, where comma and period swap roles,
 * to show that the current locale has no influence. The constructor switches the culture before
 * each test and Dispose puts the old one back.
 */
using System.Globalization;
using Beatrova.Platform.Device;

namespace Beatrova.Tests.Platform.Device;

public sealed class NumberTextTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    // Commas for decimals, periods for thousands: the reverse of what data files hold.
    public NumberTextTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");

    public void Dispose() => CultureInfo.CurrentCulture = _culture;

    /// <summary>
    /// Exponents and surrounding blanks are accepted too. The float result must equal the double
    /// narrowed to float.
    /// </summary>
    [Theory]
    [InlineData("62.5", 62.5)]
    [InlineData("-0.25", -0.25)]
    [InlineData("1e3", 1000.0)]
    [InlineData(" 7 ", 7.0)]
    [InlineData("12345.678", 12345.678)]
    [InlineData("0.20000000298023224", 0.20000000298023224)]
    public void Decimals_are_read_with_a_period_whatever_the_locale(string text, double expected)
    {
        Assert.True(NumberText.TryParseDouble(text, out var d));
        Assert.Equal(expected, d);
        Assert.Equal(expected, NumberText.ParseDouble(text));
        Assert.True(NumberText.TryParseFloat(text, out var f));
        Assert.Equal((float)expected, f);
    }

    [Theory]
    [InlineData("62,5")]
    [InlineData("1.000,5")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("abc")]
    [InlineData("1.2.3")]
    public void Text_that_is_not_an_en_us_number_is_refused(string? text)
    {
        Assert.False(NumberText.TryParseDouble(text, out _));
        Assert.False(NumberText.TryParseFloat(text, out _));
        // Null is tried with the Try methods alone; the throwing form is checked for real text.
        if (text is not null)
        {
            Assert.Throws<FormatException>(() => NumberText.ParseDouble(text));
        }
    }

    /// <summary>
    /// A refused text leaves 0 in the out value. "1.000" would be one thousand under German rules,
    /// and 99999999999 is beyond the int range.
    /// </summary>
    [Theory]
    [InlineData("42", true, 42)]
    [InlineData("-7", true, -7)]
    [InlineData("2.0", false, 0)]
    [InlineData("2.5", false, 0)]
    [InlineData("1.000", false, 0)]
    [InlineData("99999999999", false, 0)]
    public void Whole_numbers(string text, bool ok, int expected)
    {
        Assert.Equal(ok, NumberText.TryParseInt(text, out var v));
        Assert.Equal(expected, v);
        if (!ok)
        {
            Assert.Throws<FormatException>(() => NumberText.ParseInt(text));
        }
    }

    [Fact]
    public void Numbers_are_written_the_same_way_and_read_back_exactly()
    {
        Assert.Equal("62.5", NumberText.ToText(62.5));
        // The float is written as the shortest text for a float; widened to double first, it would
        // show extra digits.
        Assert.Equal("0.1", NumberText.ToText(0.1f));
        Assert.Equal("-1234567", NumberText.ToText(-1234567));
        foreach (var v in new[] { 0.1, 1.0 / 3.0, 123456.789, -2.5e-7 })
        {
            Assert.Equal(v, NumberText.ParseDouble(NumberText.ToText(v)));
        }

        // The test really runs under a comma locale.
        Assert.Equal("62,5", 62.5.ToString(CultureInfo.CurrentCulture));
    }
}
