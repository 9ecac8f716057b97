/*
 * Numbers the drum sounds; Humanizer compares its voice argument with Snare's value.
 */
namespace Beatrova.Content.Music.Composition;

internal enum DrumVoice
{
    Kick,
    Snare,
    Clap,
    ClosedHat,
    OpenHat,
    Crash,
    Ride,
    TomLow,
    TomMid,
    TomHigh,
}
