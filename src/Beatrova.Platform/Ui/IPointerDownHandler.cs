namespace Beatrova.Platform.Ui;

/// <summary>The pointer went down over this object (or a child that does not take the press itself).</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
