/*
 * Converts between DateTime values and the fixed-width text kept in the tables, with the invariant
 * culture so that the machine's regional settings never change the digits or separators.
 */
using System.Globalization;

namespace Beatrova.Platform.Sdk;

/// <summary>How the services write and read times in their tables.</summary>
internal static class SdkTime
{
    /// <summary>
    /// The quoted Z is a plain character to the parser, so reading needs AssumeUniversal to get
    /// UTC. Digits past the millisecond are cut, not rounded: 1.2349 s becomes 01.234.
    /// </summary>
    private const string UtcFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";
    private const string LocalFormat = "yyyy-MM-dd'T'HH:mm:ss.fff";

    public static string ToText(DateTime utc) =>
        AsUtc(utc).ToString(UtcFormat, CultureInfo.InvariantCulture);

    public static string ToLocalText(DateTime local) => local.ToString(LocalFormat, CultureInfo.InvariantCulture);

    public static DateTime FromText(string text) =>
        DateTime.ParseExact(text, UtcFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    /// <summary>
    /// Null or text in another shape gives false, where FromText throws.
    /// </summary>
    public static bool TryFromText(string? text, out DateTime utc) =>
        DateTime.TryParseExact(text, UtcFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out utc);

    /// <summary>Times without a kind are taken as UTC here; local ones are converted.</summary>
    public static DateTime AsUtc(DateTime t) => t.Kind switch
    {
        DateTimeKind.Utc => t,
        DateTimeKind.Local => t.ToUniversalTime(),
        _ => DateTime.SpecifyKind(t, DateTimeKind.Utc),
    };
}
