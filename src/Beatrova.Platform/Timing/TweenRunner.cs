using Beatrova.Platform.Hosting;

namespace Beatrova.Platform.Timing;

/// <summary>Keeps the running tweens and advances them once a frame.</summary>
public sealed class TweenRunner
{
    private readonly Engine _engine;
    private readonly List<Tween> _tweens = new(32);

    internal TweenRunner(Engine engine) => _engine = engine;

    public int ActiveCount => _tweens.Count;

    /// <summary>Animates a float from <paramref name="getter"/>'s current value to <paramref name="target"/>.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float target, float duration)
    {
        var t = new Tween(getter(), target, duration, setter);
        _tweens.Add(t);
        return t;
    }

    /// <summary>Animates an int; intermediate values are rounded to the nearest whole number.</summary>
    public Tween To(Func<int> getter, Action<int> setter, int target, float duration)
    {
        var t = new Tween(getter(), target, duration, v => setter((int)Math.Round(v)));
        _tweens.Add(t);
        return t;
    }

    public void KillAll()
    {
        foreach (var t in _tweens)
        {
            t.Kill();
        }

        _tweens.Clear();
    }

    internal void Advance()
    {
        var dt = _engine.Clock.DeltaTime;
        var udt = _engine.Clock.UnscaledDeltaTime;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            try
            {
                t.Advance(dt, udt);
            }
            catch (Exception ex)
            {
                t.Kill();
                _engine.ReportException(null, ex);
            }
        }

        _tweens.RemoveAll(static t => !t.IsActive);
    }
}
