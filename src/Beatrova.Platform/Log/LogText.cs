using System.Globalization;
using System.Text;

namespace Beatrova.Platform.Log;

/// <summary>
/// Values from outside the game (file contents, names from a settings file, stored strings) as a
/// log line may hold them: cut to a few hundred characters, so a damaged value of megabytes does
/// not make a line of megabytes, and with every control or formatting character escaped, so a
/// value can neither start a forged line nor reorder the line's text.
/// </summary>
public static class LogText
{
    /// <summary>The longest part of an outside value a line shows.</summary>
    public const int DefaultMaxLength = 200;

    public static string Outside(string? value, int maxLength = DefaultMaxLength)
    {
        if (value is null)
        {
            return "(null)";
        }

        var escapes = false;
        for (var i = 0; i < value.Length && !escapes; i++)
        {
            escapes = NeedsEscape(value, i);
        }

        if (!escapes && value.Length <= maxLength)
        {
            return value;
        }

        var text = new StringBuilder(Math.Min(value.Length, maxLength) + 32);
        var shown = Math.Min(value.Length, maxLength);
        if (shown < value.Length && shown > 0 && char.IsHighSurrogate(value[shown - 1]))
        {
            // Never half a character at the cut.
            shown--;
        }
        for (var i = 0; i < shown; i++)
        {
            var c = value[i];

            // Beside escapes a backslash is doubled, so "\\n" in the value is not read as a new line.
            if (!NeedsEscape(value, i) && !(escapes && c == '\\'))
            {
                text.Append(c);
                continue;
            }

            text.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\\' => "\\\\",
                _ => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
            });
        }

        if (value.Length > maxLength)
        {
            text.Append("… (").Append(value.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        }

        return text.ToString();
    }

    private static bool NeedsEscape(string value, int i)
    {
        var c = value[i];
        if (char.IsHighSurrogate(c))
        {
            return i + 1 >= value.Length || !char.IsLowSurrogate(value[i + 1]);
        }

        if (char.IsLowSurrogate(c))
        {
            return i == 0 || !char.IsHighSurrogate(value[i - 1]);
        }

        return char.IsControl(c)
            || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
    }
}
