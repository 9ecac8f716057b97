namespace Beatrova.Platform.Log;

/// <summary>
/// Keys and identifiers as a log line may show them: the last four characters, enough to tell
/// two apart when reading a log the player sent, never enough to use one.
/// </summary>
public static class LogRedaction
{
    public static string Mask(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return "(none)";
        }

        return value.Length <= 8 ? "****" : "****" + value[^4..];
    }
}
