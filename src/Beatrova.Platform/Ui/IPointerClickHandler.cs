namespace Beatrova.Platform.Ui;

/// <summary>The pointer went down and came up again over this same object.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
