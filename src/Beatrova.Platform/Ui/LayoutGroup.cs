using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Ui;

/// <summary>
/// Places the active children of its element one after another, with padding and spacing, and
/// optionally sizes them. The layout is applied before every draw and pointer test, and on
/// demand by <see cref="ApplyLayout"/>.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public Padding Padding { get; set; }

    public float Spacing { get; set; }

    /// <summary>Where the children sit when they do not fill the group.</summary>
    public TextAlign ChildAlignment { get; set; } = TextAlign.UpperLeft;

    public bool ControlChildWidth { get; set; }

    public bool ControlChildHeight { get; set; }

    /// <summary>With the size along the layout controlled, shares out the free space among the children.</summary>
    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    /// <summary>Resizes the group along its layout direction to hold exactly its children (a scroll list's content).</summary>
    public bool FitToContent { get; set; }

    protected abstract bool IsVertical { get; }

    public void ApplyLayout()
    {
        if (GameObject.RectTransform is not { } rt || IsDestroyed)
        {
            return;
        }

        var vertical = IsVertical;
        var children = rt.ChildList;
        var pad = Padding;
        var padMain = vertical ? pad.Top + pad.Bottom : pad.Left + pad.Right;
        var controlMain = vertical ? ControlChildHeight : ControlChildWidth;
        var controlCross = vertical ? ControlChildWidth : ControlChildHeight;
        var expandMain = vertical ? ChildForceExpandHeight : ChildForceExpandWidth;

        var count = 0;
        var total = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            if (Included(children[i], out var child))
            {
                total += MainSize(child, vertical, controlMain);
                count++;
            }
        }

        if (count > 1)
        {
            total += Spacing * (count - 1);
        }

        var size = rt.Size;
        if (FitToContent)
        {
            var want = total + padMain;
            var current = vertical ? size.Y : size.X;
            if (MathF.Abs(want - current) > 0.001f)
            {
                size = vertical ? new Vector2(size.X, want) : new Vector2(want, size.Y);
                rt.Size = size;
            }
        }

        var innerMain = (vertical ? size.Y : size.X) - padMain;
        var innerCross = vertical ? size.X - pad.Left - pad.Right : size.Y - pad.Top - pad.Bottom;
        var extra = controlMain && expandMain && count > 0 && total < innerMain ? (innerMain - total) / count : 0f;
        var used = total + (extra * count);

        AlignmentFactors(ChildAlignment, out var alignX, out var alignYFromTop);
        var mainAlign = vertical ? alignYFromTop : alignX;
        var crossAlign = vertical ? alignX : alignYFromTop;
        var cursor = MathF.Max(0f, innerMain - used) * mainAlign;

        for (var i = 0; i < children.Count; i++)
        {
            if (!Included(children[i], out var child))
            {
                continue;
            }

            var main = MainSize(child, vertical, controlMain) + extra;
            var cross = controlCross ? innerCross : CrossSize(child, vertical);
            var crossOffset = (innerCross - cross) * crossAlign;
            float x, yFromTop, w, h;
            if (vertical)
            {
                x = pad.Left + crossOffset;
                yFromTop = pad.Top + cursor;
                w = cross;
                h = main;
            }
            else
            {
                x = pad.Left + cursor;
                yFromTop = pad.Top + crossOffset;
                w = main;
                h = cross;
            }

            Place(child, x, yFromTop, w, h);
            cursor += main + Spacing;
        }
    }

    private static bool Included(Transform t, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out RectTransform? rect)
    {
        rect = t as RectTransform;
        if (rect is null || !t.GameObject.ActiveSelf)
        {
            return false;
        }

        var le = t.GameObject.GetComponent<LayoutElement>();
        return le is null || !le.Enabled || !le.IgnoreLayout;
    }

    /// <summary>
    /// A child's size along the layout. When the group sizes its children it starts from their
    /// preferred size (a layout element's, a text's, an image's sprite, else nothing) rather than
    /// the size it gave them last time, so shared-out space does not pile up.
    /// </summary>
    private static float MainSize(RectTransform child, bool vertical, bool controlled)
    {
        var go = child.GameObject;
        var le = go.GetComponent<LayoutElement>();
        var preferred = le is { Enabled: true } ? (vertical ? le.PreferredHeight : le.PreferredWidth) : -1f;
        if (preferred >= 0f)
        {
            return preferred;
        }

        if (!controlled)
        {
            return vertical ? child.Size.Y : child.Size.X;
        }

        if (go.GetComponent<Text>() is { Enabled: true } text)
        {
            var size = text.PreferredSize;
            return vertical ? size.Y : size.X;
        }

        if (go.GetComponent<Image>() is { Enabled: true, Sprite: { } sprite })
        {
            return vertical ? sprite.Rect.Height : sprite.Rect.Width;
        }

        return 0f;
    }

    private static float CrossSize(RectTransform child, bool vertical)
    {
        var le = child.GameObject.GetComponent<LayoutElement>();
        var preferred = le is { Enabled: true } ? (vertical ? le.PreferredWidth : le.PreferredHeight) : -1f;
        return preferred >= 0f ? preferred : (vertical ? child.Size.X : child.Size.Y);
    }

    private static void Place(RectTransform child, float x, float yFromTop, float w, float h)
    {
        // Anchored to the group's top-left corner, keeping the child's own pivot.
        var corner = new Vector2(0f, 1f);
        if (child.AnchorMin != corner)
        {
            child.AnchorMin = corner;
        }

        if (child.AnchorMax != corner)
        {
            child.AnchorMax = corner;
        }

        var size = new Vector2(w, h);
        if (child.SizeDelta != size)
        {
            child.SizeDelta = size;
        }

        var p = child.Pivot;
        var pos = new Vector2(x + (p.X * w), -yFromTop - ((1f - p.Y) * h));
        if (child.AnchoredPosition != pos)
        {
            child.AnchoredPosition = pos;
        }
    }

    internal static void AlignmentFactors(TextAlign align, out float x, out float yFromTop)
    {
        x = align switch
        {
            TextAlign.UpperCenter or TextAlign.MiddleCenter or TextAlign.LowerCenter => 0.5f,
            TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => 1f,
            _ => 0f,
        };
        yFromTop = align switch
        {
            TextAlign.MiddleLeft or TextAlign.MiddleCenter or TextAlign.MiddleRight => 0.5f,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => 1f,
            _ => 0f,
        };
    }
}
