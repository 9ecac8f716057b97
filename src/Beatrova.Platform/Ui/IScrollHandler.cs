namespace Beatrova.Platform.Ui;

/// <summary>The mouse wheel turned while the pointer was over this object.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
