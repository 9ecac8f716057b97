using System.Numerics;
using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Graphics;

/// <summary>
/// A skeleton asset: bones in a tree (parents before children) with their setup pose, slots
/// holding sprites on bones in draw order, and named animations. Skeleton space is y up, in
/// arbitrary units; a view scales the setup pose's bounds into its rectangle.
/// </summary>
public sealed class SkeletonData
{
    private readonly List<BoneData> _bones = new();
    private readonly List<SlotData> _slots = new();
    private readonly List<SkeletonAnimation> _animations = new();
    private readonly List<string> _animationNames = new();

    public SkeletonData(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<BoneData> Bones => _bones;

    public IReadOnlyList<SlotData> Slots => _slots;

    public IReadOnlyList<SkeletonAnimation> Animations => _animations;

    public IReadOnlyList<string> AnimationNames => _animationNames;

    /// <summary>Adds a bone; the first bone is the root and has no parent.</summary>
    public SkeletonData AddBone(string name, string? parent, Vector2 position, float rotation = 0f, Vector2? scale = null)
    {
        if (FindBone(name) is not null)
        {
            throw new InvalidOperationException($"Skeleton '{Name}' already has a bone '{name}'.");
        }

        BoneData? parentBone = null;
        if (parent is not null)
        {
            parentBone = FindBone(parent) ?? throw new ArgumentException($"Skeleton '{Name}' has no bone '{parent}'.", nameof(parent));
        }
        else if (_bones.Count > 0)
        {
            throw new InvalidOperationException($"Skeleton '{Name}' already has a root bone.");
        }

        _bones.Add(new BoneData(_bones.Count, name, parentBone, position, rotation, scale ?? Vector2.One));
        return this;
    }

    /// <summary>Adds a slot (drawn after the slots added before it) with a sprite on a bone.</summary>
    public SkeletonData AddSlot(string name, string bone, Sprite? sprite, Vector2 size, Vector2 offset = default, float rotation = 0f, Color? color = null)
    {
        if (FindSlot(name) is not null)
        {
            throw new InvalidOperationException($"Skeleton '{Name}' already has a slot '{name}'.");
        }

        var b = FindBone(bone) ?? throw new ArgumentException($"Skeleton '{Name}' has no bone '{bone}'.", nameof(bone));
        _slots.Add(new SlotData(_slots.Count, name, b, sprite, size, offset, rotation, color ?? Color.White));
        return this;
    }

    public SkeletonAnimation AddAnimation(string name, float duration)
    {
        if (FindAnimation(name) is not null)
        {
            throw new InvalidOperationException($"Skeleton '{Name}' already has an animation '{name}'.");
        }

        var a = new SkeletonAnimation(this, name, duration);
        _animations.Add(a);
        _animationNames.Add(name);
        return a;
    }

    public BoneData? FindBone(string name) => _bones.Find(b => b.Name == name);

    public SlotData? FindSlot(string name) => _slots.Find(s => s.Name == name);

    public SkeletonAnimation? FindAnimation(string name)
    {
        for (var i = 0; i < _animations.Count; i++)
        {
            if (string.Equals(_animations[i].Name, name, StringComparison.Ordinal))
            {
                return _animations[i];
            }
        }

        return null;
    }

    /// <summary>Bounds of every slot's sprite in the setup pose, in skeleton space.</summary>
    public RectF SetupBounds
    {
        get
        {
            var skeleton = new Skeleton(this);
            return skeleton.ComputeBounds();
        }
    }
}
