namespace Beatrova.Platform.Ui;

/// <summary>A press landed on this drag handler; it may switch off the drag threshold.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
