namespace Beatrova.Game.Settings;

/// <summary>
/// The audio offset: a device with output latency plays each sound late, so the song's audio
/// starts that much earlier relative to the count-in and a note still meets its zone as its
/// sound is heard. Positive values start the audio earlier, negative ones later.
/// </summary>
public static class AudioOffset
{
    public const int MaxMs = 300;

    public static int Clamp(int ms) => Math.Clamp(ms, -MaxMs, MaxMs);

    public static bool InRange(int ms) => ms >= -MaxMs && ms <= MaxMs;

    /// <summary>The offset in seconds, as the conductor takes it.</summary>
    public static float ToSeconds(int ms) => Clamp(ms) / 1000f;

    /// <summary>
    /// Seconds from the count-in's start to the audio's start for a travel time and an offset.
    /// An offset of 0 gives the travel time itself, to the last bit.
    /// </summary>
    public static float AudioStart(float travelTime, float offsetSeconds) => MathF.Max(0f, travelTime - offsetSeconds);

    /// <summary>Signed text for the screen: "+40 ms", "0 ms", "-25 ms".</summary>
    public static string Describe(int ms) => ms > 0 ? $"+{ms} ms" : $"{ms} ms";
}
