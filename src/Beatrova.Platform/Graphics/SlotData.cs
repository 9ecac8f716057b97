using System.Numerics;

namespace Beatrova.Platform.Graphics;

/// <summary>
/// A place on a bone where a sprite is drawn: the sprite's centre sits at <see cref="Offset"/> in
/// the bone's space, turned by <see cref="Rotation"/>, sized <see cref="Size"/> skeleton units.
/// Slots draw in the order they were added.
/// </summary>
public sealed class SlotData
{
    internal SlotData(int index, string name, BoneData bone, Sprite? sprite, Vector2 size, Vector2 offset, float rotation, Color color)
    {
        Index = index;
        Name = name;
        Bone = bone;
        Sprite = sprite;
        Size = size;
        Offset = offset;
        Rotation = rotation;
        Color = color;
    }

    public int Index { get; }

    public string Name { get; }

    public BoneData Bone { get; }

    public Sprite? Sprite { get; }

    public Vector2 Size { get; }

    public Vector2 Offset { get; }

    public float Rotation { get; }

    public Color Color { get; }
}
