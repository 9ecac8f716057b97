/*
 * Stores each object's placement relative to its parent and forms the tree that the scene code
 * walks. World values are not cached: getters combine the local values up the Parent chain on each
 * read, and setters convert back into the parent's space, so cost grows with depth. SetParent is
 * the central operation, as it must keep the child lists, the scene's root list, the Scene
 * references and the activation callbacks in step. Matrices use row vectors, so a child's matrix
 * stands left of its parent's, while in quaternion products the right factor turns first.
 */
using System.Numerics;
using Beatrova.Platform.Hosting;

namespace Beatrova.Platform.Scene;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. World space is y-up; the
/// renderer looks along +z and ignores depth except for ordering.
/// </summary>
public class Transform : Component
{
    /// <summary>
    /// Order matters: it is the sibling index and the order in which searches and activation walks
    /// visit children.
    /// </summary>
    private readonly List<Transform> _children = new(2);
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    /// <summary>
    /// Other members read the position through this property and not the field, so an override also
    /// affects the matrices and Position.
    /// </summary>
    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => _localRotation = value;
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Local rotation as Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => QuaternionToEuler(_localRotation);
        set => _localRotation = EulerToQuaternion(value);
    }

    /// <summary>
    /// Scale applies first, then rotation, then translation. With scale 2 and position (10, 0, 0),
    /// the local point (1, 0, 0) maps to (12, 0, 0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>Matrix from this object's space to world space (row vectors: v * M).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                m *= p.LocalMatrix;
            }

            return m;
        }
    }

    /// <summary>
    /// A zero scale anywhere up the chain makes the matrix impossible to invert; identity is
    /// returned then, so the Position setter stores the world value unchanged as the local one.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        // Only the parent's matrix is needed, as an object's own rotation and scale do not move
        // its origin.
        get => Parent is null ? LocalPosition : Vector3.Transform(LocalPosition, Parent.LocalToWorldMatrix);
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get
        {
            var r = _localRotation;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                r = p._localRotation * r;
            }

            return Quaternion.Normalize(r);
        }

        // Removes the parent's turn from the wanted one: under a parent turned 90 degrees about y,
        // a world rotation of 120 about y is stored as 30.
        set => _localRotation = Parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    public Vector3 EulerAngles
    {
        get => QuaternionToEuler(Rotation);
        set => Rotation = EulerToQuaternion(value);
    }

    /// <summary>Scale in world space, ignoring rotation.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                // Multiplied per axis: a local X scale of 3 under a parent with 2 gives 6.
                s *= p._localScale;
            }

            return s;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// The delta is in world units along world axes; it is not turned by the object's rotation.
    /// </summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Turns the object by Euler degrees about its own axes (<paramref name="world"/> false) or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, bool world = false)
    {
        var q = EulerToQuaternion(eulerDegrees);
        if (world)
        {
            // Multiplying on the left applies the turn after the current world rotation, thus
            // about world axes. The other branch multiplies on the right, which turns about the
            // object's own axes.
            Rotation = Quaternion.Normalize(q * Rotation);
        }
        else
        {
            _localRotation = Quaternion.Normalize(_localRotation * q);
        }
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// An object without a parent has its order kept by the scene's root list.
    /// </summary>
    public int GetSiblingIndex() => Parent is null ? GameObject.Scene.RootIndexOf(GameObject) : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            GameObject.Scene.SetRootIndex(GameObject, index);
            return;
        }

        Parent._children.Remove(this);
        // The index counts positions after the removal: in A, B, C, moving A to 1 gives B, A, C.
        // Clamping to the shortened list is what lets int.MaxValue mean last and a negative index
        // mean first.
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash-separated path of child names ("Panel/Button").</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current._children)
            {
                if (c.GameObject.Name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Depth-first search of the whole subtree by object name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name)
            {
                return c;
            }

            var found = c.FindDeep(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Also true for the object itself, which makes SetParent reject an object as its own parent.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Re-parents the object; with <paramref name="worldPositionStays"/> it keeps its world placement.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException("An object cannot become a child of its own descendant.");
        }

        // Activity and world placement are computed through Parent, so they must be read before
        // the links change.
        var wasActive = GameObject.ActiveInHierarchy;
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        if (Parent is null)
        {
            GameObject.Scene.RemoveRoot(GameObject);
        }
        else
        {
            Parent._children.Remove(this);
        }

        Parent = parent;
        if (parent is null)
        {
            // An object that loses its parent joins the scene being built, or else the active
            // scene, which need not be the one it was in.
            var scene = Engine.Scenes.SceneForNewObjects;
            scene.AddRoot(GameObject);
            SetSceneRecursive(scene);
        }
        else
        {
            parent._children.Add(this);
            SetSceneRecursive(parent.GameObject.Scene);
        }

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            // Divides out the new parent's scale: a world scale of 6 under a parent of 2 becomes
            // 3. On an axis where the parent's scale is 0, the world scale is kept to avoid
            // dividing by zero. With worldPositionStays false the local values stay and the object
            // may move.
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                ps.X == 0 ? worldScale.X : worldScale.X / ps.X,
                ps.Y == 0 ? worldScale.Y : worldScale.Y / ps.Y,
                ps.Z == 0 ? worldScale.Z : worldScale.Z / ps.Z);
        }

        // Done last, so callbacks such as OnEnable and OnDisable see the finished hierarchy and
        // placement. Moving between two active parents triggers no callbacks.
        var isActive = GameObject.ActiveInHierarchy;
        if (wasActive != isActive)
        {
            if (isActive)
            {
                Engine.Scenes.PropagateActivation(GameObject);
            }
            else
            {
                Engine.Scenes.PropagateDeactivation(GameObject);
            }
        }
    }

    /// <summary>
    /// Only cuts the link to the parent: the object is not added to a root list, its Scene stays,
    /// and no activation callbacks run.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent = null;
        }
    }

    internal List<Transform> ChildList => _children;

    private void SetSceneRecursive(GameScene scene)
    {
        GameObject.Scene = scene;
        foreach (var c in _children)
        {
            c.SetSceneRecursive(scene);
        }
    }

    public static Quaternion EulerToQuaternion(Vector3 degrees)
    {
        const float d2r = MathF.PI / 180f;
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * d2r);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * d2r);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * d2r);
        // The rightmost factor acts first, giving the order z, x, y that QuaternionToEuler relies
        // on.
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Vector3 QuaternionToEuler(Quaternion q)
    {
        // Inverse of EulerToQuaternion (y * x * z order), in degrees within [0, 360).
        const float r2d = 180f / MathF.PI;
        var sinX = 2f * ((q.W * q.X) - (q.Y * q.Z));
        float x;
        float y;
        float z;
        // With x near 90 or -90 degrees, y and z turn about the same axis and cannot be told
        // apart. z is set to 0 and y takes the combined turn: (90, 50, 20) reads back as about
        // (90, 30, 0).
        if (MathF.Abs(sinX) >= 0.9999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = 2f * MathF.Atan2(q.Y, q.W);
            z = 0f;
        }
        else
        {
            // Asin limits x to -90 to 90 before wrapping, so angles may read back as a different
            // but equal triple: (100, 0, 0) returns about (80, 180, 180).
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * ((q.W * q.Y) + (q.X * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
            z = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        }

        // The remainder keeps the sign of its input, hence the added 360: -30 gives 330, while 30
        // becomes 390 and the second remainder brings it back to 30.
        static float Wrap(float deg) => ((deg % 360f) + 360f) % 360f;
        return new Vector3(Wrap(x * r2d), Wrap(y * r2d), Wrap(z * r2d));
    }
}
