/*
 * Turns the canvas hierarchy into a flat, ordered node list for drawing or for pointer tests.
 * Build sorts the live root canvases, then Visit goes down each one depth first, handing matrices,
 * alpha, raycast blocking and the clip to the children, while Next supplies the slot for each
 * node. Nodes, Count and CanvasCount describe the latest Build only, and a node's CanvasIndex is a
 * position in that sorted canvas list. The walk also changes the scene: it places root canvases
 * and applies layout groups before it reads the rectangles that depend on them.
 */
using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Ui;

/// <summary>
/// Walks the root canvases in draw order and flattens what they show into nodes, applying
/// layout groups, canvas groups and masks on the way. For drawing it follows the visual
/// placement (press feedback included) and leaves out what is invisible; for pointer tests it
/// follows the layout and keeps only raycast targets that groups let through. Buffers are
/// reused, so a walk allocates nothing once warm.
/// </summary>
internal sealed class UiWalker
{
    // A cached comparison: sorting through an IComparer would wrap it in a new delegate every call.
    private static readonly Comparison<Canvas> s_canvasOrder = CompareCanvases;
    private static readonly Vector4 s_screen = new(0f, 0f, DrawList.DesignWidth, DrawList.DesignHeight);

    private UiNode[] _nodes = new UiNode[256];
    private Canvas[] _canvases = new Canvas[8];
    private bool _forDrawing;
    private Selectable? _highlight;

    public int Count { get; private set; }

    public int CanvasCount { get; private set; }

    /// <summary>
    /// Take this after Build and drop it before the next one, which overwrites the same buffer or
    /// moves to a larger one.
    /// </summary>
    public ReadOnlySpan<UiNode> Nodes => _nodes.AsSpan(0, Count);

    public Canvas GetCanvas(int index) => _canvases[index];

    public int IndexOfCanvas(Canvas canvas)
    {
        for (var i = 0; i < CanvasCount; i++)
        {
            if (_canvases[i] == canvas)
            {
                return i;
            }
        }

        return -1;
    }

    public void Build(RenderRegistry registry, bool forDrawing, Selectable? highlight)
    {
        _forDrawing = forDrawing;
        _highlight = highlight;
        Count = 0;
        SortCanvases(registry);
        for (var i = 0; i < CanvasCount; i++)
        {
            var canvas = _canvases[i];
            var rt = canvas.RectTransform;
            if (rt is null || canvas.IsDestroyed || !canvas.IsActiveAndEnabled)
            {
                continue;
            }

            // Must come before the matrix is read, since the whole canvas is measured from that
            // matrix.
            canvas.PlaceRoot();
            var world = rt.LocalToWorldMatrix;
            var alpha = 1f;
            var blocks = true;
            // A canvas with its own sorting is skipped when its parent is visited, so the groups
            // above it have to be evaluated here or their alpha and blocking would be lost.
            if (canvas.OverrideSorting && rt.Parent is not null)
            {
                CanvasGroup.Evaluate(rt.Parent, out alpha, out _, out blocks);
            }

            Visit(canvas.GameObject, world, world, alpha, blocks, s_screen, isRoot: true, i);
        }

        _highlight = null;
    }

    private void SortCanvases(RenderRegistry registry)
    {
        var list = registry.Canvases;
        if (_canvases.Length < list.Count)
        {
            // Starting from 8 slots, 9 registered canvases give 16 and 20 give 20.
            Array.Resize(ref _canvases, Math.Max(list.Count, _canvases.Length * 2));
        }

        var n = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsDestroyed && c.IsRootCanvas)
            {
                _canvases[n++] = c;
            }
        }

        // Clears the tail so that canvases from an earlier, longer list are not kept alive by the
        // buffer.
        Array.Clear(_canvases, n, _canvases.Length - n);
        CanvasCount = n;
        _canvases.AsSpan(0, n).Sort(s_canvasOrder);
    }

    /// <summary>
    /// Emits the element's own graphics, then its clip push, its children, the clip pop and the
    /// highlight. Alpha, blocks and clip are passed by value, so what one branch does to them never
    /// reaches its siblings.
    /// </summary>
    private void Visit(GameObject go, in Matrix4x4 parentLayout, in Matrix4x4 parentVisual, float alpha, bool blocks, Vector4 clip, bool isRoot, int canvasIndex)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }

        var t = go.Transform;
        var rt = t as RectTransform;
        Matrix4x4 layout;
        Matrix4x4 visual;
        if (isRoot)
        {
            // Build already passes the root's full matrix; multiplying by the local one again
            // would place the canvas twice.
            layout = parentLayout;
            visual = parentVisual;
        }
        else
        {
            var local = t.LocalMatrix;
            layout = local * parentLayout;
            visual = _forDrawing ? local * parentVisual : layout;
        }

        var comps = go.ComponentList;
        var mask = false;
        var highlight = false;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            switch (c)
            {
                case Canvas canvas when !isRoot && canvas.Enabled && canvas.OverrideSorting:
                    // Drawn on its own at its own sort order.
                    return;
                case CanvasGroup group when group.Enabled:
                    if (group.IgnoreParentGroups)
                    {
                        alpha = group.Alpha;
                        blocks = group.BlocksRaycasts;
                    }
                    else
                    {
                        // Under a parent alpha of 0.5, a group of 0.8 gives 0.4 here, but 0.8 when
                        // it ignores its parents.
                        alpha *= group.Alpha;
                        blocks &= group.BlocksRaycasts;
                    }

                    break;
                case LayoutGroup layoutGroup when layoutGroup.Enabled:
                    // Has to run before the recursion below, which reads the children's matrices
                    // and rectangles.
                    layoutGroup.ApplyLayout();
                    break;
                case RectMask2D m when m.Enabled:
                    mask = true;
                    break;
                case Selectable s when s.Enabled:
                    if (_forDrawing && rt is not null && s.VisualScale != 1f)
                    {
                        var centre = rt.Rect.Center;
                        // Scales about the rectangle's centre before the element's own matrix:
                        // with the centre at x 50 and a scale of 0.9, an edge at 100 moves to 95.
                        // The layout matrix stays as it was, so a pressed control keeps its full
                        // pointer area.
                        visual = Matrix4x4.CreateScale(s.VisualScale, s.VisualScale, 1f, new Vector3(centre, 0f)) * visual;
                    }

                    highlight |= s == _highlight;
                    break;
            }
        }

        if (rt is not null)
        {
            var rect = rt.Rect;
            // A second pass, because a group or selectable may stand after the graphic in the
            // component list and must still affect it.
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || g.IsDestroyed || !g.Enabled)
                {
                    continue;
                }

                if (_forDrawing ? alpha > 0f : g.RaycastTarget && blocks)
                {
                    ref var node = ref Next();
                    node.Kind = UiNodeKind.Graphic;
                    node.Graphic = g;
                    node.World = visual;
                    node.Rect = rect;
                    node.Clip = clip;
                    node.Alpha = alpha;
                    node.CanvasIndex = canvasIndex;
                }
            }
        }

        // Nothing below is visited for drawing at zero alpha; a pointer walk goes on, as alpha
        // plays no part in its test.
        if (_forDrawing && alpha <= 0f)
        {
            return;
        }

        var childClip = clip;
        if (mask && rt is not null)
        {
            childClip = Intersect(clip, Bounds(rt.Rect, _forDrawing ? visual : layout));
            // An empty clip ends the branch before the push is written, so no push is left without
            // its pop.
            if (_forDrawing && (childClip.Z <= childClip.X || childClip.W <= childClip.Y))
            {
                return;
            }

            ref var push = ref Next();
            push.Kind = UiNodeKind.PushClip;
            push.Clip = childClip;
            push.CanvasIndex = canvasIndex;
        }

        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i].GameObject, layout, visual, alpha, blocks, childClip, isRoot: false, canvasIndex);
        }

        // The condition must match the one for the push. The node carries the outer clip, which is
        // in force again from here.
        if (mask && rt is not null)
        {
            ref var pop = ref Next();
            pop.Kind = UiNodeKind.PopClip;
            pop.Clip = clip;
            pop.CanvasIndex = canvasIndex;
        }

        // Comes after the children and the pop, so the frame lies over the content and is not cut
        // by the element's own mask.
        if (highlight && rt is not null)
        {
            ref var frame = ref Next();
            frame.Kind = UiNodeKind.Highlight;
            frame.Selectable = _highlight;
            frame.World = visual;
            frame.Rect = rt.Rect;
            frame.Clip = clip;
            frame.Alpha = alpha;
            frame.CanvasIndex = canvasIndex;
        }
    }

    private ref UiNode Next()
    {
        // Doubling replaces the array, so a reference from an earlier call must be filled in
        // before the next call.
        if (Count == _nodes.Length)
        {
            Array.Resize(ref _nodes, _nodes.Length * 2);
        }

        ref var node = ref _nodes[Count++];
        // Slots are reused between walks; without the reset, a clip node could still show an old
        // graphic.
        node = default;
        return ref node;
    }

    /// <summary>Canvas-space bounds (x min, y min, x max, y max) of a local rectangle.</summary>
    internal static Vector4 Bounds(RectF r, in Matrix4x4 m)
    {
        // All four corners are needed because a rotated rectangle's extremes need not lie at its
        // min and max.
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        var c = Vector2.Transform(r.Max, m);
        var d = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        return new Vector4(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)),
            MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)),
            MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    /// <summary>
    /// Areas that do not meet give a maximum below the minimum: x 0 to 10 with x 20 to 30 gives 20
    /// to 10, which Visit takes as empty.
    /// </summary>
    internal static Vector4 Intersect(Vector4 a, Vector4 b) =>
        new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Min(a.Z, b.Z), MathF.Min(a.W, b.W));

    internal static bool ClipContains(Vector4 clip, Vector2 p) => p.X >= clip.X && p.X <= clip.Z && p.Y >= clip.Y && p.Y <= clip.W;

    /// <summary>Sort order, then creation.</summary>
    private static int CompareCanvases(Canvas x, Canvas y)
    {
        var c = x.SortOrder.CompareTo(y.SortOrder);
        // The id settles equal sort orders, since the span sort does not keep the order of ties.
        return c != 0 ? c : x.InstanceId.CompareTo(y.InstanceId);
    }
}
