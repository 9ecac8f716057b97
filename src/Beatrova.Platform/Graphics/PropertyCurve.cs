using Beatrova.Platform.Timing;

namespace Beatrova.Platform.Graphics;

/// <summary>
/// Keys of one property of one object (the animator's own object for an empty path, else a child
/// found by a slash-separated path). A relative curve adds its value to the property's rest value.
/// </summary>
public sealed class PropertyCurve
{
    private readonly AnimationKey[] _keys;

    public PropertyCurve(string path, AnimatedProperty property, IEnumerable<AnimationKey> keys, bool relative = false)
    {
        Path = path;
        Property = property;
        Relative = relative;
        _keys = keys.OrderBy(k => k.Time).ToArray();
        if (_keys.Length == 0)
        {
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        }
    }

    public string Path { get; }

    public AnimatedProperty Property { get; }

    public bool Relative { get; }

    public IReadOnlyList<AnimationKey> Keys => _keys;

    public float Duration => _keys[^1].Time;

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        var last = keys.Length - 1;
        if (time >= keys[last].Time)
        {
            return keys[last].Value;
        }

        var i = 0;
        while (i < last - 1 && keys[i + 1].Time <= time)
        {
            i++;
        }

        var a = keys[i];
        var b = keys[i + 1];
        var span = b.Time - a.Time;
        var u = span <= 0f ? 1f : (time - a.Time) / span;
        return a.Value + ((b.Value - a.Value) * Easing.Evaluate(a.Ease, u));
    }
}
