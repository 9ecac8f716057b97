using System.Numerics;
using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Ui;

public static class RectTransformExtensions
{
    /// <summary>
    /// Pins the element to one point of its parent (see <see cref="Anchors"/>), with the same point
    /// of the element as pivot, offset by <paramref name="position"/> and sized <paramref name="size"/>.
    /// </summary>
    public static RectTransform PlaceAt(this RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size) =>
        rt.Place(anchor, anchor, anchor, position, size);

    /// <summary>Centres the element on its parent at an offset, with a fixed size.</summary>
    public static RectTransform Centre(this RectTransform rt, Vector2 size, Vector2 offset = default) =>
        rt.Place(Anchors.Center, Anchors.Center, Anchors.Center, offset, size);
}
