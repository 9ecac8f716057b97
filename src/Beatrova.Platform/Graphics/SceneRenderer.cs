using System.Numerics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Platform.Graphics;

/// <summary>
/// Fills the frame's draw list: first the world as the main camera sees it (sprite renderers by
/// sorting layer, order and hierarchy), then every root canvas by sort order, each element in
/// hierarchy order, with the keyboard selection framed. Inactive, disabled, transparent and
/// off-screen things are skipped. The walk reuses its buffers and allocates nothing once warm.
/// </summary>
public sealed class SceneRenderer : ISceneRenderer
{
    // A cached comparison: sorting through an IComparer would wrap it in a new delegate every call.
    private static readonly Comparison<SpriteEntry> s_spriteOrder = CompareSprites;

    private readonly Engine _engine;
    private readonly UiWalker _ui = new();
    private SpriteEntry[] _sprites = new SpriteEntry[256];
    private int _spriteCount;
    private HashSet<Graphic>? _failed;

    public SceneRenderer(Engine engine) => _engine = engine;

    /// <summary>Sprite renderers drawn in the last frame.</summary>
    public int SpritesDrawn { get; private set; }

    /// <summary>UI graphics drawn in the last frame.</summary>
    public int GraphicsDrawn { get; private set; }

    /// <summary>Sprite renderers the walk has room for without growing.</summary>
    public int SpriteCapacity => _sprites.Length;

    public void Build(DrawList list)
    {
        // Room asked for ahead (a match with many notes), made here rather than in the frame that needs it.
        if (_engine.ReservedSprites > _sprites.Length)
        {
            Array.Resize(ref _sprites, _engine.ReservedSprites);
        }

        var registry = RenderRegistry.Of(_engine);
        var camera = Camera.FindMain(registry);
        list.ClearColor = camera?.BackgroundColor ?? Color.Black;
        SpritesDrawn = 0;
        GraphicsDrawn = 0;
        if (camera is not null)
        {
            DrawWorld(list, camera);
        }

        DrawCanvases(list, registry);
    }

    private void DrawWorld(DrawList list, Camera camera)
    {
        _spriteCount = 0;
        var scenes = _engine.Scenes.LoadedScenes;
        var sequence = 0;
        for (var s = 0; s < scenes.Count; s++)
        {
            CollectScene(scenes[s], ref sequence);
        }

        CollectScene(_engine.Scenes.PersistentScene, ref sequence);
        _sprites.AsSpan(0, _spriteCount).Sort(s_spriteOrder);

        var toCanvas = camera.WorldToCanvasMatrix;
        for (var i = 0; i < _spriteCount; i++)
        {
            ref var e = ref _sprites[i];
            var m = e.World * toCanvas;
            var before = list.VertexCount;
            e.Renderer.Draw(list, m);
            if (list.VertexCount != before)
            {
                SpritesDrawn++;
            }
        }

        // Keep no references to renderers between frames.
        Array.Clear(_sprites, 0, _spriteCount);
    }

    private void CollectScene(GameScene scene, ref int sequence)
    {
        var roots = scene.RootList;
        for (var i = 0; i < roots.Count; i++)
        {
            Collect(roots[i], Matrix4x4.Identity, ref sequence);
        }
    }

    private void Collect(GameObject go, in Matrix4x4 parentWorld, ref int sequence)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }

        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            // UI lives in canvases, drawn after the world.
            if (comps[i] is Canvas { Enabled: true, IsDestroyed: false })
            {
                return;
            }
        }

        var world = go.Transform.LocalMatrix * parentWorld;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is SpriteRenderer { Enabled: true, IsDestroyed: false } r && r.Sprite is not null && r.Color.A > 0f)
            {
                if (_spriteCount == _sprites.Length)
                {
                    Array.Resize(ref _sprites, _sprites.Length * 2);
                }

                _sprites[_spriteCount++] = new SpriteEntry(r, world, r.SortingLayer, r.SortingOrder, sequence++);
            }
        }

        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i].GameObject, world, ref sequence);
        }
    }

    private void DrawCanvases(DrawList list, RenderRegistry registry)
    {
        var events = _engine.UiEvents as EventSystem;
        _ui.Build(registry, forDrawing: true, events?.HighlightedSelectable);
        var nodes = _ui.Nodes;
        for (var i = 0; i < nodes.Length; i++)
        {
            ref readonly var node = ref nodes[i];
            switch (node.Kind)
            {
                case UiNodeKind.Graphic:
                    DrawGraphic(list, node);
                    break;
                case UiNodeKind.PushClip:
                    {
                        var c = node.Clip;
                        list.PushClip(c.X, DrawList.DesignHeight - c.W, c.Z - c.X, c.W - c.Y);
                        break;
                    }

                case UiNodeKind.PopClip:
                    list.PopClip();
                    break;
                case UiNodeKind.Highlight when events is not null:
                    {
                        var ctx = new UiDrawContext(list, node.World, node.Rect, node.Alpha, node.Clip);
                        var color = events.HighlightColor;
                        ctx.AddFrame(node.Rect, events.HighlightWidth, color with { A = color.A * node.Alpha });
                        break;
                    }
            }
        }
    }

    private void DrawGraphic(DrawList list, in UiNode node)
    {
        var g = node.Graphic!;
        var ctx = new UiDrawContext(list, node.World, node.Rect, node.Alpha, node.Clip);
        if (!ctx.Overlaps(node.Rect))
        {
            return;
        }

        var commandsBefore = list.CommandCount;
        var verticesBefore = list.VertexCount;
        try
        {
            g.PopulateDraw(ctx);
        }
        catch (Exception ex)
        {
            // Reported once per graphic; a broken element must not take the rest of the frame with it.
            _failed ??= new HashSet<Graphic>();
            if (_failed.Add(g))
            {
                _engine.ReportException(g, ex);
            }
        }

        if (list.CommandCount != commandsBefore || list.VertexCount != verticesBefore)
        {
            GraphicsDrawn++;
        }
    }

    private readonly record struct SpriteEntry(SpriteRenderer Renderer, Matrix4x4 World, int Layer, int Order, int Sequence);

    private static int CompareSprites(SpriteEntry x, SpriteEntry y)
    {
        var c = x.Layer.CompareTo(y.Layer);
        if (c != 0)
        {
            return c;
        }

        c = x.Order.CompareTo(y.Order);
        return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
    }
}
