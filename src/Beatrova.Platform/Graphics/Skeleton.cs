/*
 * Holds the changing pose of one skeleton while SkeletonData keeps the shared setup pose. A frame
 * normally goes through SetToSetupPose, then one or more Apply calls, then UpdateWorld. The first
 * two write only local poses, slot colours and slot sprites; the bone matrices, and with them
 * GetSlotCorners and ComputeBounds, stay at the previous pose until UpdateWorld runs. The arrays
 * are indexed by bone or slot index and sized once in the constructor, so add all bones and slots
 * to the data before creating a Skeleton.
 */
using System.Numerics;
using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Graphics;

/// <summary>
/// One posed instance of a <see cref="SkeletonData"/>: every bone's local pose and matrix to
/// skeleton space, every slot's colour and sprite. Posing reuses its arrays and allocates nothing.
/// </summary>
public sealed class Skeleton
{
    private readonly Vector2[] _position;
    private readonly float[] _rotation;
    private readonly Vector2[] _scale;
    private readonly Matrix3x2[] _world;
    private readonly Color[] _slotColor;
    private readonly Sprite?[] _slotSprite;

    public Skeleton(SkeletonData data)
    {
        Data = data;
        var bones = data.Bones.Count;
        var slots = data.Slots.Count;
        _position = new Vector2[bones];
        _rotation = new float[bones];
        _scale = new Vector2[bones];
        _world = new Matrix3x2[bones];
        _slotColor = new Color[slots];
        _slotSprite = new Sprite?[slots];
        // The new arrays hold zeros, including zero scales, so the setup pose must be copied in
        // before the first matrices are computed.
        SetToSetupPose();
        UpdateWorld();
    }

    public SkeletonData Data { get; }

    /// <summary>
    /// Resets local values only; call UpdateWorld afterwards to bring the matrices in line.
    /// </summary>
    public void SetToSetupPose()
    {
        var bones = Data.Bones;
        for (var i = 0; i < bones.Count; i++)
        {
            _position[i] = bones[i].Position;
            _rotation[i] = bones[i].Rotation;
            _scale[i] = bones[i].Scale;
        }

        var slots = Data.Slots;
        for (var i = 0; i < slots.Count; i++)
        {
            _slotColor[i] = slots[i].Color;
            _slotSprite[i] = slots[i].Sprite;
        }
    }

    /// <summary>Poses an animation at a time (wrapped when looping, held at the end otherwise) over the current pose.</summary>
    public void Apply(SkeletonAnimation animation, float time, bool loop)
    {
        // A zero-length animation is sampled at 0. With a duration of 2, time 5 becomes 1 when
        // looping and 2 when not; a looping time of exactly 2 wraps to 0.
        var t = animation.Duration <= 0f ? 0f : loop ? time % animation.Duration : MathF.Min(time, animation.Duration);
        if (t < 0f)
        {
            // The remainder keeps the sign of time: looping at -0.5 with a duration of 2 leaves
            // -0.5, which becomes 1.5 here.
            t += animation.Duration;
        }

        var timelines = animation.Timelines;
        var bones = Data.Bones;
        for (var i = 0; i < timelines.Count; i++)
        {
            var tl = timelines[i];
            var v = tl.Evaluate(t);
            var b = tl.TargetIndex;
            // Bone keys are relative to the setup pose, not to the current one, so applying
            // repeatedly does not accumulate: a setup rotation of 30 with a key of 15 gives 45
            // each time. Colour keys replace the slot colour outright. Where two timelines drive
            // the same value, the later one wins; values without a timeline keep what they had.
            switch (tl.Kind)
            {
                case SkeletonTimelineKind.Rotate:
                    _rotation[b] = bones[b].Rotation + v.X;
                    break;
                case SkeletonTimelineKind.Translate:
                    _position[b] = bones[b].Position + new Vector2(v.X, v.Y);
                    break;
                case SkeletonTimelineKind.Scale:
                    _scale[b] = bones[b].Scale * new Vector2(v.X, v.Y);
                    break;
                case SkeletonTimelineKind.Color:
                    _slotColor[b] = new Color(v.X, v.Y, v.Z, v.W);
                    break;
            }
        }

        var sprites = animation.SpriteKeys;
        for (var i = 0; i < sprites.Count; i++)
        {
            var k = sprites[i];
            // Keys are in time order, so the last one due overwrites earlier ones for its slot. A
            // slot whose first key is still ahead keeps its current sprite; after a loop wraps,
            // SetToSetupPose is what restores the setup sprite.
            if (k.Time <= t)
            {
                _slotSprite[k.Slot] = k.Sprite;
            }
        }
    }

    /// <summary>Recomputes every bone's matrix to skeleton space from the local poses.</summary>
    public void UpdateWorld()
    {
        var bones = Data.Bones;
        for (var i = 0; i < bones.Count; i++)
        {
            // Vectors are multiplied from the left, so scale applies first, then rotation, then
            // translation into the parent's space.
            var local = Matrix3x2.CreateScale(_scale[i])
                * Matrix3x2.CreateRotation(_rotation[i] * (MathF.PI / 180f))
                * Matrix3x2.CreateTranslation(_position[i]);
            var parent = bones[i].Parent;
            // AddBone accepts only an existing bone as parent, so the parent has a lower index and
            // its matrix is already updated in this pass. A bone at (2, 0) under a parent turned
            // 90 degrees at the origin lands at (0, 2).
            _world[i] = parent is null ? local : local * _world[parent.Index];
        }
    }

    public Vector2 GetBonePosition(int bone) => _position[bone];

    public float GetBoneRotation(int bone) => _rotation[bone];

    public Vector2 GetBoneScale(int bone) => _scale[bone];

    /// <summary>The bone's matrix to skeleton space, as of the last <see cref="UpdateWorld"/>.</summary>
    public Matrix3x2 GetBoneWorld(int bone) => _world[bone];

    public Color GetSlotColor(int slot) => _slotColor[slot];

    public Sprite? GetSlotSprite(int slot) => _slotSprite[slot];

    /// <summary>The slot's sprite corners in skeleton space: lower-left, lower-right, upper-right, upper-left.</summary>
    public void GetSlotCorners(int slot, Span<Vector2> corners)
    {
        var s = Data.Slots[slot];
        var half = s.Size / 2f;
        // Turns the sprite about its own centre, moves it by the offset in bone space, then
        // follows the bone. Size, offset and rotation come from the slot data and are not
        // animated. The caller's span needs room for four corners.
        var m = Matrix3x2.CreateRotation(s.Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(s.Offset) * _world[s.Bone.Index];
        corners[0] = Vector2.Transform(new Vector2(-half.X, -half.Y), m);
        corners[1] = Vector2.Transform(new Vector2(half.X, -half.Y), m);
        corners[2] = Vector2.Transform(new Vector2(half.X, half.Y), m);
        corners[3] = Vector2.Transform(new Vector2(-half.X, half.Y), m);
    }

    /// <summary>Bounds of the slots' sprites in the current pose.</summary>
    public RectF ComputeBounds()
    {
        // Starts inverted so that the first corner replaces both ends; without slots it stays
        // inverted, and the method returns an empty rectangle. Slots count even when their sprite
        // is null or their colour transparent.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Span<Vector2> c = stackalloc Vector2[4];
        for (var i = 0; i < Data.Slots.Count; i++)
        {
            GetSlotCorners(i, c);
            for (var k = 0; k < 4; k++)
            {
                min = Vector2.Min(min, c[k]);
                max = Vector2.Max(max, c[k]);
            }
        }

        return min.X > max.X ? default : RectF.FromMinMax(min, max);
    }
}
