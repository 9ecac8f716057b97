/*
 * Turns the live object tree into the draw list's entries for a frame. Build sets the clear
 * colour, then passes the root objects of the loaded scenes, and after them those of the
 * persistent scene, to Visit. Visit adds an object's clip, quad and text before it recurses into
 * the children, so a parent's entries precede those of its subtree and its clip encloses them.
 */
using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;

namespace Beatrova.Demo;

/// <summary>
/// Draws the demo's shapes, labels and clips, walking every loaded scene's objects in
/// hierarchy order (parents under their children). Canvas space is y up; the draw list is y down.
/// </summary>
internal sealed class DemoSceneRenderer(Engine engine) : ISceneRenderer
{
    private const float H = DrawList.DesignHeight;

    public Color Background { get; set; } = Color.FromRgb(0x141428);

    public void Build(DrawList list)
    {
        list.ClearColor = Background;
        var scenes = engine.Scenes.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (var i = 0; i < roots.Count; i++)
            {
                Visit(roots[i], list);
            }
        }

        var kept = engine.Scenes.PersistentScene.RootObjects;
        for (var i = 0; i < kept.Count; i++)
        {
            Visit(kept[i], list);
        }
    }

    /// <summary>
    /// Flips y against the design height and drops z: canvas y 0 becomes H, and canvas y H becomes
    /// 0.
    /// </summary>
    private static Vector2 ToDesign(Vector3 canvas) => new(canvas.X, H - canvas.Y);

    private static void Visit(GameObject go, DrawList list)
    {
        // Returning here skips the whole subtree, before any clip has been pushed.
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        var t = go.Transform;
        var clip = go.GetComponent<DemoClip>();
        // Remembered so that the pop after the children matches the push made before them.
        var clipped = clip is not null && clip.Enabled;
        if (clipped)
        {
            var c = ToDesign(t.Position);
            list.PushClip(c.X - (clip!.Size.X / 2f), c.Y - (clip.Size.Y / 2f), clip.Size.X, clip.Size.Y);
        }

        if (go.GetComponent<DemoShape>() is { Enabled: true } shape)
        {
            var m = t.LocalToWorldMatrix;
            var hx = shape.Size.X / 2f;
            var hy = shape.Size.Y / 2f;
            // Corners go through the matrix in canvas space, where +hy is the top, and are flipped
            // only afterwards.
            var tl = ToDesign(Vector3.Transform(new Vector3(-hx, hy, 0f), m));
            var tr = ToDesign(Vector3.Transform(new Vector3(hx, hy, 0f), m));
            var br = ToDesign(Vector3.Transform(new Vector3(hx, -hy, 0f), m));
            var bl = ToDesign(Vector3.Transform(new Vector3(-hx, -hy, 0f), m));
            list.AddQuad(shape.Texture, tl, tr, br, bl, Vector2.Zero, Vector2.One, shape.Color);
        }

        if (go.GetComponent<DemoLabel>() is { Enabled: true } label && label.Text.Length > 0)
        {
            // Only the position is used, so the text box ignores the object's rotation and scale.
            var c = ToDesign(t.Position);
            var box = new Vector4(c.X - (label.BoxSize.X / 2f), c.Y - (label.BoxSize.Y / 2f), label.BoxSize.X, label.BoxSize.Y);
            list.AddText(label.Text, box, label.FontSize, label.Color, label.Align, label.Wrap, label.OutlineColor, label.OutlineWidth, label.LineSpacing);
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i].GameObject, list);
        }

        if (clipped)
        {
            list.PopClip();
        }
    }
}
