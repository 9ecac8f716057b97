using System.Globalization;

namespace Beatrova.Game.Screens;

/// <summary>
/// The texts of the numbers the match shows, made once: a combo or a count changing in the
/// middle of a song then makes no new string.
/// </summary>
internal static class NumberTexts
{
    /// <summary>Whole numbers up to this have a text made in advance.</summary>
    public const int MadeUpTo = 4000;

    private static readonly string[] s_whole = MakeWhole();

    // ".00%" to ".99%": the hundredths of a percentage.
    private static readonly string[] s_hundredths = [.. Enumerable.Range(0, 100).Select(i => "." + i.ToString("00", CultureInfo.InvariantCulture) + "%")];

    /// <summary>The decimal text of <paramref name="value"/>; made now only beyond <see cref="MadeUpTo"/> or below 0.</summary>
    public static string Whole(int value) =>
        value >= 0 && value <= MadeUpTo ? s_whole[value] : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The hundredths of a percentage with its sign: ".07%".</summary>
    public static string Hundredths(int hundredths) => s_hundredths[Math.Clamp(hundredths, 0, 99)];

    /// <summary>Splits a percentage, rounded to hundredths, into its whole part and its hundredths.</summary>
    public static (int Whole, int Hundredths) Percent(double percent)
    {
        var v = (int)Math.Round(Math.Clamp(percent, 0, 100) * 100, MidpointRounding.AwayFromZero);
        return (v / 100, v % 100);
    }

    private static string[] MakeWhole()
    {
        var texts = new string[MadeUpTo + 1];
        for (var i = 0; i <= MadeUpTo; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }
}
