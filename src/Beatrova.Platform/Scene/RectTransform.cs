using System.Numerics;

namespace Beatrova.Platform.Scene;

/// <summary>An axis-aligned rectangle (x, y is the lower-left corner in y-up spaces).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMin => X;

    public float YMin => Y;

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    public Vector2 Size => new(Width, Height);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors on its parent's rectangle, in
/// the canvas's design units (1280×720, y up). The local position follows from the anchors, the
/// pivot and <see cref="AnchoredPosition"/>; a root rect transform (the canvas) is placed freely
/// and its size is <see cref="SizeDelta"/>.
/// </summary>
public sealed class RectTransform : Transform
{
    private float _z;
    private Vector2 _rootPosition;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    private RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>The rectangle in this element's own space, relative to its pivot.</summary>
    public RectF Rect
    {
        get
        {
            var size = Size;
            return new RectF(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height after anchoring.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentRect;
            if (parent is null)
            {
                return SizeDelta;
            }

            var pr = parent.Rect;
            var span = (AnchorMax - AnchorMin) * pr.Size;
            return span + SizeDelta;
        }

        set
        {
            var parent = ParentRect;
            if (parent is null)
            {
                SizeDelta = value;
                return;
            }

            var span = (AnchorMax - AnchorMin) * parent.Rect.Size;
            SizeDelta = value - span;
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            var parent = ParentRect;
            if (parent is null)
            {
                return new Vector3(_rootPosition, _z);
            }

            return new Vector3(AnchorReference(parent) + AnchoredPosition, _z);
        }

        set
        {
            _z = value.Z;
            var parent = ParentRect;
            if (parent is null)
            {
                _rootPosition = new Vector2(value.X, value.Y);
                return;
            }

            AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference(parent);
        }
    }

    /// <summary>Sets anchors, pivot, position and size in one call.</summary>
    public RectTransform Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = pivot;
        AnchoredPosition = anchoredPosition;
        SizeDelta = sizeDelta;
        return this;
    }

    /// <summary>Stretches over the parent with the given margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        return this;
    }

    /// <summary>The four corners in world (canvas) space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Project(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Project(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Project(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Project(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>Axis-aligned bounds of the element in canvas space.</summary>
    public RectF WorldRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return RectF.FromMinMax(min, max);
        }
    }

    /// <summary>Whether a canvas-space point lies inside the element's rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 point)
    {
        var inv = WorldToLocalMatrix;
        var local = Vector3.Transform(new Vector3(point, 0), inv);
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    private Vector2 AnchorReference(RectTransform parent)
    {
        var pr = parent.Rect;
        var aMin = pr.Min + (AnchorMin * pr.Size);
        var aMax = pr.Min + (AnchorMax * pr.Size);
        return aMin + ((aMax - aMin) * Pivot);
    }

    private static Vector2 Project(Vector2 p, Matrix4x4 m)
    {
        var v = Vector3.Transform(new Vector3(p, 0), m);
        return new Vector2(v.X, v.Y);
    }
}
