/*
 * Builds an animation through chained calls and then serves as the data that Skeleton.Apply
 * samples. The shorthand methods turn bone and slot names into indices at once, so those bones and
 * slots must already be in the skeleton data. Rotation, translation, scale and colour keys are
 * packed into Vector4 values and become SkeletonTimeline objects, while sprite swaps, which cannot
 * be blended, go into one separate list sorted by time.
 */
using System.Numerics;
using Beatrova.Platform.Timing;

namespace Beatrova.Platform.Graphics;

/// <summary>A named animation of a skeleton: timelines of bones and slots, and sprite swaps of slots.</summary>
public sealed class SkeletonAnimation
{
    private readonly SkeletonData _data;
    private readonly List<SkeletonTimeline> _timelines = new();
    private readonly List<(int Slot, float Time, Sprite? Sprite)> _spriteKeys = new();
    /// <summary>
    /// Read when a shorthand timeline is added, so changing it leaves the timelines already added
    /// as they are.
    /// </summary>
    private Ease _ease = Ease.InOutSine;

    internal SkeletonAnimation(SkeletonData data, string name, float duration)
    {
        _data = data;
        Name = name;
        // A negative length becomes 0, which Skeleton.Apply samples at time 0.
        Duration = MathF.Max(0f, duration);
    }

    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Duration { get; }

    public IReadOnlyList<SkeletonTimeline> Timelines => _timelines;

    /// <summary>Sprite swaps: from its time on, the slot shows the sprite (null hides it).</summary>
    public IReadOnlyList<(int Slot, float Time, Sprite? Sprite)> SpriteKeys => _spriteKeys;

    /// <summary>The easing the following shorthand timelines use between their keys (smooth by default).</summary>
    public SkeletonAnimation Easing(Ease ease)
    {
        _ease = ease;
        return this;
    }

    /// <summary>
    /// Adds a finished timeline whose keys carry their own easing. Its target index is not checked
    /// here, and must be valid in this skeleton because Skeleton.Apply indexes its arrays with it.
    /// </summary>
    public SkeletonAnimation Timeline(SkeletonTimeline timeline)
    {
        _timelines.Add(timeline);
        return this;
    }

    /// <summary>
    /// Degrees are added to the bone's setup rotation, so 0 means the setup pose. Calling this
    /// without keys throws in the SkeletonTimeline constructor.
    /// </summary>
    public SkeletonAnimation Rotate(string bone, params (float Time, float Degrees)[] keys) =>
        Add(SkeletonTimelineKind.Rotate, BoneIndex(bone), keys.Select(k => new Vector4(k.Degrees, 0, 0, 0)), keys.Select(k => k.Time));

    public SkeletonAnimation Translate(string bone, params (float Time, Vector2 Offset)[] keys) =>
        Add(SkeletonTimelineKind.Translate, BoneIndex(bone), keys.Select(k => new Vector4(k.Offset, 0, 0)), keys.Select(k => k.Time));

    /// <summary>
    /// Factors multiply the setup scale, so (1, 1) leaves the bone as set up.
    /// </summary>
    public SkeletonAnimation Scale(string bone, params (float Time, Vector2 Factor)[] keys) =>
        Add(SkeletonTimelineKind.Scale, BoneIndex(bone), keys.Select(k => new Vector4(k.Factor, 0, 0)), keys.Select(k => k.Time));

    public SkeletonAnimation Color(string slot, params (float Time, Color Value)[] keys) =>
        Add(SkeletonTimelineKind.Color, SlotIndex(slot), keys.Select(k => new Vector4(k.Value.R, k.Value.G, k.Value.B, k.Value.A)), keys.Select(k => k.Time));

    public SkeletonAnimation Sprite(string slot, params (float Time, Sprite? Sprite)[] keys)
    {
        var index = SlotIndex(slot);
        foreach (var k in keys)
        {
            // Kept in time order so that the latest swap at or before a time wins.
            var at = _spriteKeys.FindIndex(e => e.Time > k.Time);
            // With swaps at 0 and 0.5, one at 0.25 goes to index 1. A swap with an equal time goes
            // after the existing ones, so for the same slot the one added last wins.
            _spriteKeys.Insert(at < 0 ? _spriteKeys.Count : at, (index, k.Time, k.Sprite));
        }

        return this;
    }

    private SkeletonAnimation Add(SkeletonTimelineKind kind, int target, IEnumerable<Vector4> values, IEnumerable<float> times)
    {
        var ease = _ease;
        // Times and values come from the same key array, so Zip pairs them one to one; the
        // timeline's constructor reads them immediately and sorts them.
        _timelines.Add(new SkeletonTimeline(kind, target, times.Zip(values, (t, v) => new SkeletonKey(t, v, ease))));
        return this;
    }

    private int BoneIndex(string name) =>
        _data.FindBone(name)?.Index ?? throw new ArgumentException($"Skeleton '{_data.Name}' has no bone '{name}'.", nameof(name));

    private int SlotIndex(string name) =>
        _data.FindSlot(name)?.Index ?? throw new ArgumentException($"Skeleton '{_data.Name}' has no slot '{name}'.", nameof(name));
}
