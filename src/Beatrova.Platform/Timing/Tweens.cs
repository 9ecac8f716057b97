/*
 * Forwards to the tween runner of whichever engine is current at the moment of the call, so an
 * engine must be current before a tween is made.
 */
using Beatrova.Platform.Hosting;

namespace Beatrova.Platform.Timing;

/// <summary>Game code's entry to the current engine's tweens.</summary>
public static class Tweens
{
    public static Tween To(Func<float> getter, Action<float> setter, float target, float duration) =>
        Engine.Current.Tweens.To(getter, setter, target, duration);

    public static Tween To(Func<int> getter, Action<int> setter, int target, float duration) =>
        Engine.Current.Tweens.To(getter, setter, target, duration);
}
