using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Ui;

/// <summary>
/// Short ways to compose UI in scene code. Every element is created inactive, given its
/// components and values, and then activated (unless <c>active: false</c>), so its components
/// wake seeing the values set here. A canvas is returned inactive: build its content, then
/// activate it.
/// </summary>
public static class UiBuilder
{
    /// <summary>An inactive root canvas; call <c>canvas.GameObject.SetActive(true)</c> once its content is built.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name, active: false, rectTransform: true);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.PlaceRoot();
        return canvas;
    }

    /// <summary>A bare element under <paramref name="parent"/>, stretched over it, still inactive.</summary>
    public static RectTransform Element(Transform parent, string name)
    {
        var go = new GameObject(name, active: false, rectTransform: true);
        go.Transform.SetParent(parent, worldPositionStays: false);
        var rt = go.RectTransform!;
        rt.Stretch();
        return rt;
    }

    /// <summary>An empty container stretched over the parent.</summary>
    public static RectTransform Group(Transform parent, string name, bool active = true)
    {
        var rt = Element(parent, name);
        return Finish(rt, rt, active);
    }

    /// <summary>A coloured (or sprite) panel stretched over the parent.</summary>
    public static Image Panel(Transform parent, string name, Color color, Sprite? sprite = null, bool active = true)
    {
        var rt = Element(parent, name);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.Type = sprite is not null && sprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        return Finish(rt, image, active);
    }

    /// <summary>An image of a fixed size centred on the parent.</summary>
    public static Image Image(Transform parent, string name, Color color, Vector2 size, Sprite? sprite = null, bool active = true)
    {
        var rt = Element(parent, name).Centre(size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.Type = sprite is not null && sprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        return Finish(rt, image, active);
    }

    /// <summary>A text stretched over the parent (place it with <see cref="RectTransformExtensions.PlaceAt"/> for a box of its own).</summary>
    public static Text Text(Transform parent, string name, string value, float fontSize = 28f, Color? color = null, TextAlign alignment = TextAlign.MiddleCenter, bool active = true)
    {
        var rt = Element(parent, name);
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color ?? Color.White;
        text.Alignment = alignment;
        return Finish(rt, text, active);
    }

    /// <summary>A button: an image that takes the pointer, with a centred label child named "Label".</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 size, Color color, Action? onClick = null, Sprite? sprite = null, float fontSize = 28f, Color? labelColor = null, bool active = true)
    {
        var rt = Element(parent, name).Centre(size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.Type = sprite is not null && sprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }

        if (label.Length > 0)
        {
            var text = Text(rt, "Label", label, fontSize, labelColor ?? Color.White);
            text.ShrinkToFit = true;
            text.Wrap = false;
            text.RectTransform.Stretch(8f, 4f, 8f, 4f);
        }

        return Finish(rt, button, active);
    }

    /// <summary>A horizontal slider: "Background", "Fill Area/Fill" and, optionally, "Handle Slide Area/Handle".</summary>
    public static Slider Slider(Transform parent, string name, Vector2 size, Color background, Color fill, Color? handle = null, bool active = true)
    {
        var rt = Element(parent, name).Centre(size);
        var back = Panel(rt, "Background", background);
        back.RaycastTarget = true;
        var fillArea = Group(rt, "Fill Area");
        var fillImage = Panel(fillArea, "Fill", fill);
        fillImage.RaycastTarget = false;
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.FillRect = fillImage.RectTransform;
        slider.TargetGraphic = back;
        if (handle is { } handleColor)
        {
            var area = Group(rt, "Handle Slide Area");
            var knob = Image(area, "Handle", handleColor, new Vector2(size.Y * 1.2f, size.Y * 0.4f));
            slider.HandleRect = knob.RectTransform;
            slider.TargetGraphic = knob;
        }

        return Finish(rt, slider, active);
    }

    /// <summary>A toggle: a box ("Background") with a "Checkmark" inside and a label to its right.</summary>
    public static Toggle Toggle(Transform parent, string name, string label, Vector2 size, Color box, Color check, bool isOn = false, float fontSize = 26f, bool active = true)
    {
        var rt = Element(parent, name).Centre(size);
        var side = size.Y;
        var background = Image(rt, "Background", box, new Vector2(side, side));
        background.RectTransform.PlaceAt(Anchors.Left, Vector2.Zero, new Vector2(side, side));
        var mark = Image(background.RectTransform, "Checkmark", check, new Vector2(side * 0.6f, side * 0.6f));
        mark.RaycastTarget = false;
        if (label.Length > 0)
        {
            var text = Text(rt, "Label", label, fontSize, Color.White, TextAlign.MiddleLeft);
            text.RectTransform.Stretch(side + 12f, 0f, 0f, 0f);

            // The label is part of the switch: clicking it flips it too.
            text.RaycastTarget = true;
        }

        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = background;
        toggle.Checkmark = mark;
        toggle.SetIsOnWithoutNotify(isOn);
        return Finish(rt, toggle, active);
    }

    /// <summary>
    /// A clipped scrolling list of a fixed size centred on the parent: the scroll rect is its own
    /// viewport (a transparent raycast target, so empty space drags too), its "Content" child
    /// stacks the items with the given spacing and grows to hold them.
    /// </summary>
    public static ScrollRect ScrollList(Transform parent, string name, Vector2 size, float spacing, out RectTransform content, bool vertical = true, Padding padding = default, bool active = true)
    {
        var rt = Element(parent, name).Centre(size);
        var hitArea = rt.GameObject.AddComponent<Image>();
        hitArea.Color = Color.Clear;
        rt.GameObject.AddComponent<RectMask2D>();

        var contentRt = Element(rt, "Content");
        LayoutGroup layout;
        if (vertical)
        {
            contentRt.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, size.Y));
            layout = contentRt.GameObject.AddComponent<VerticalLayoutGroup>();
            layout.ControlChildWidth = true;
            layout.ChildAlignment = TextAlign.UpperCenter;
        }
        else
        {
            contentRt.Place(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(size.X, 0f));
            layout = contentRt.GameObject.AddComponent<HorizontalLayoutGroup>();
            layout.ControlChildHeight = true;
            layout.ChildAlignment = TextAlign.MiddleLeft;
        }

        layout.Spacing = spacing;
        layout.Padding = padding;
        layout.FitToContent = true;
        contentRt.GameObject.SetActive(true);

        var scroll = rt.GameObject.AddComponent<ScrollRect>();
        scroll.Content = contentRt;
        scroll.Vertical = vertical;
        scroll.Horizontal = !vertical;
        content = contentRt;
        return Finish(rt, scroll, active);
    }

    private static T Finish<T>(RectTransform rt, T result, bool active)
    {
        if (active)
        {
            rt.GameObject.SetActive(true);
        }

        return result;
    }
}
