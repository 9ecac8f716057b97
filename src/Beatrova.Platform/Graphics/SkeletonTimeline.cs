/*
 * Samples a value over time from keys sorted once in the constructor. Evaluate holds the first
 * value before the first key and the last value after the last key, and between them blends two
 * neighbours with the earlier key's easing.
 */
using System.Numerics;
using Beatrova.Platform.Timing;

namespace Beatrova.Platform.Graphics;

/// <summary>Keys of one bone's rotation, position or scale, or one slot's colour, over an animation.</summary>
public sealed class SkeletonTimeline
{
    private readonly SkeletonKey[] _keys;

    public SkeletonTimeline(SkeletonTimelineKind kind, int targetIndex, IEnumerable<SkeletonKey> keys)
    {
        Kind = kind;
        TargetIndex = targetIndex;
        // The sort is stable, so keys with equal times keep the order they were given in.
        _keys = keys.OrderBy(k => k.Time).ToArray();
        if (_keys.Length == 0)
        {
            throw new ArgumentException("A timeline needs at least one key.", nameof(keys));
        }
    }

    public SkeletonTimelineKind Kind { get; }

    /// <summary>The bone index (rotate, translate, scale) or slot index (colour).</summary>
    public int TargetIndex { get; }

    public IReadOnlyList<SkeletonKey> Keys => _keys;

    public Vector4 Evaluate(float time)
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
        // Stops at last - 1 so that keys[i + 1] exists. With keys at 0, 1 and 3, time 2 gives i =
        // 1 and u = 0.5.
        while (i < last - 1 && keys[i + 1].Time <= time)
        {
            i++;
        }

        var a = keys[i];
        var b = keys[i + 1];
        var span = b.Time - a.Time;
        var u = span <= 0f ? 1f : (time - a.Time) / span;
        return Vector4.Lerp(a.Value, b.Value, Easing.Evaluate(a.Ease, u));
    }
}
