using System.Numerics;
using Beatrova.Game.Screens;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Scenes;

/// <summary>The toast's layout: a dark rounded box near the top of the screen, on a canvas of its own above every screen.</summary>
public static class ToastLayout
{
    public const string Name = "PopupToast";

    public static readonly Vector2 BoxSize = new(760f, 64f);

    public static PopupToast Build(MenuStyle style, int sortOrder)
    {
        var canvas = UiBuilder.Canvas(Name, sortOrder);

        // A message is read, not pressed: the arrow keys never move into it.
        canvas.KeyboardNavigation = false;
        var box = style.Panel(canvas.RectTransform!, "Box", Anchors.Top, new Vector2(0f, -96f), BoxSize, Color.FromRgb(0x12081F, 0.92f), active: false);
        box.RaycastTarget = false;
        var group = box.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var edge = UiBuilder.Image(box.RectTransform, "Edge", MenuStyle.Pink, BoxSize, style.Shapes.RoundedFrame);
        edge.Type = ImageType.Sliced;
        edge.RaycastTarget = false;
        var text = style.Label(box.RectTransform, "TextMessage", "", Anchors.Center, Vector2.Zero, BoxSize - new Vector2(40f, 12f), MenuStyle.BodySize * 0.9f, MenuStyle.TextColor);
        text.Wrap = true;

        var toast = canvas.GameObject.AddComponent<PopupToast>();
        canvas.GameObject.AddComponent<SetupMessageRelay>();
        toast.m_Box = box.GameObject;
        toast.m_TextMessage = text;
        toast.m_Group = group;
        canvas.GameObject.SetActive(true);
        return toast;
    }
}
