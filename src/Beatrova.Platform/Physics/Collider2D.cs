using System.Numerics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Physics;

/// <summary>
/// A 2D area in world space. Two overlapping areas, at least one a trigger, notify every
/// behaviour of both objects with OnTriggerEnter2D, and OnTriggerExit2D when they part — also
/// when one of them is deactivated, disabled, destroyed or returned to a pool.
/// </summary>
public abstract class Collider2D : Behaviour
{
    public bool IsTrigger { get; set; } = true;

    /// <summary>Centre offset in the object's own space.</summary>
    public Vector2 Offset { get; set; }

    internal int PhysicsSlot { get; set; } = -1;

    /// <summary>World-space bounds (min, max).</summary>
    public abstract (Vector2 Min, Vector2 Max) Bounds { get; }

    protected internal override void OnEnable() => Engine.Physics.Add(this);

    protected internal override void OnDisable() => Engine.Physics.Remove(this);

    protected Vector2 WorldCenter(out Vector2 scale)
    {
        var m = Transform.LocalToWorldMatrix;
        var c = Vector3.Transform(new Vector3(Offset, 0), m);
        var s = Transform.LossyScale;
        scale = new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        return new Vector2(c.X, c.Y);
    }
}

/// <summary>An axis-aligned box (rotation is ignored), scaled with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    public override (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var c = WorldCenter(out var scale);
            var half = Size * scale * 0.5f;
            return (c - half, c + half);
        }
    }
}

/// <summary>A circle, scaled by the larger of its object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    public Vector2 WorldCenterPoint => WorldCenter(out _);

    public float WorldRadius
    {
        get
        {
            WorldCenter(out var s);
            return Radius * MathF.Max(s.X, s.Y);
        }
    }

    public override (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var c = WorldCenter(out var s);
            var r = Radius * MathF.Max(s.X, s.Y);
            return (c - new Vector2(r), c + new Vector2(r));
        }
    }
}
