using System.Globalization;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Screens;

/// <summary>
/// A counting number's text: a whole number nearest to the value (halves to even, as "F0"
/// rounds), without grouping. The text is written only when that number changes, so a panel
/// that shows the same figure frame after frame makes no new strings.
/// </summary>
internal sealed class ShownNumber
{
    private Text? m_Text;

    private double m_Shown = double.NaN;

    /// <summary>The text a value shows: "F0" of it, except that a value rounding to zero never shows as "-0".</summary>
    public static string Format(double value)
    {
        var whole = Math.Round(value, MidpointRounding.ToEven);
        if (whole == 0)
        {
            return "0";
        }

        return Math.Abs(whole) < 1e15
            ? ((long)whole).ToString(CultureInfo.InvariantCulture)
            : value.ToString("F0", CultureInfo.InvariantCulture);
    }

    public void Show(Text? text, double value)
    {
        if (!text.IsAlive())
        {
            return;
        }

        var whole = double.IsFinite(value) ? Math.Round(value, MidpointRounding.ToEven) : value;
        if (ReferenceEquals(text, m_Text) && whole.Equals(m_Shown))
        {
            return;
        }

        m_Text = text;
        m_Shown = whole;
        text.Value = Format(value);
    }
}
