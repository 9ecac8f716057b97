using System.Numerics;

namespace Beatrova.Platform.Graphics;

/// <summary>A bone of a skeleton in its setup pose, relative to its parent bone (y up, degrees counter-clockwise).</summary>
public sealed class BoneData
{
    internal BoneData(int index, string name, BoneData? parent, Vector2 position, float rotation, Vector2 scale)
    {
        Index = index;
        Name = name;
        Parent = parent;
        Position = position;
        Rotation = rotation;
        Scale = scale;
    }

    public int Index { get; }

    public string Name { get; }

    public BoneData? Parent { get; }

    public Vector2 Position { get; }

    public float Rotation { get; }

    public Vector2 Scale { get; }
}
