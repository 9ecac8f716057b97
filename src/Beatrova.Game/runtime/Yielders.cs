using Beatrova.Platform.Hosting;
using Beatrova.Platform.Timing;

namespace Beatrova.Game.Runtime;

/// <summary>The waits that timed sequences yield, made once per distinct length and shared.</summary>
public static class Yielders
{
    private static readonly Dictionary<float, WaitForSeconds> _timeInterval = new(100);

    private static readonly WaitForEndOfFrame _endOfFrame = new();

    private static readonly WaitForFixedUpdate _fixedUpdate = new();

    static Yielders() => Engine.RegisterStaticReset(_timeInterval.Clear);

    /// <summary>The step of an explosion's animation.</summary>
    public static readonly WaitForSeconds ExplosionStep = new(0.05f);

    public static WaitForEndOfFrame EndOfFrame => _endOfFrame;

    public static WaitForFixedUpdate FixedUpdate => _fixedUpdate;

    /// <summary>The shared wait of exactly this many seconds.</summary>
    public static WaitForSeconds Get(float seconds)
    {
        if (!_timeInterval.TryGetValue(seconds, out var wait))
        {
            wait = new WaitForSeconds(seconds);
            _timeInterval.Add(seconds, wait);
        }

        return wait;
    }
}
