using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Beatrova.Platform.Device;

/// <summary>
/// Numbers in data files are written the en-US way (a period before the decimals), whatever the
/// player's locale. Every number read from or written to content goes through here.
/// </summary>
public static class NumberText
{
    // No thousands separators: "1,5" written by a comma-decimal hand must fail, not read as 15.
    private const NumberStyles FloatStyle = NumberStyles.Float;

    /// <summary>The culture data files are written in.</summary>
    public static CultureInfo Culture { get; } = CultureInfo.GetCultureInfo("en-US");

    public static bool TryParseDouble([NotNullWhen(true)] string? text, out double value) =>
        double.TryParse(text, FloatStyle, Culture, out value);

    public static bool TryParseFloat([NotNullWhen(true)] string? text, out float value) =>
        float.TryParse(text, FloatStyle, Culture, out value);

    /// <summary>A whole number; "2.5" and "2.0" are not whole numbers here.</summary>
    public static bool TryParseInt([NotNullWhen(true)] string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, Culture, out value);

    /// <exception cref="FormatException">The text is not a number.</exception>
    public static double ParseDouble(string text) =>
        TryParseDouble(text, out var v) ? v : throw new FormatException($"'{text}' is not a number.");

    /// <exception cref="FormatException">The text is not a number.</exception>
    public static float ParseFloat(string text) =>
        TryParseFloat(text, out var v) ? v : throw new FormatException($"'{text}' is not a number.");

    /// <exception cref="FormatException">The text is not a whole number.</exception>
    public static int ParseInt(string text) =>
        TryParseInt(text, out var v) ? v : throw new FormatException($"'{text}' is not a whole number.");

    /// <summary>The shortest text that reads back as the same value.</summary>
    public static string ToText(double value) => value.ToString("R", Culture);

    public static string ToText(float value) => value.ToString("R", Culture);

    public static string ToText(int value) => value.ToString(Culture);
}
