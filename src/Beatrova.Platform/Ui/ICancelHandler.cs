namespace Beatrova.Platform.Ui;

/// <summary>Escape was pressed while this object (or a child) was selected, or no selection took it.</summary>
public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData eventData);
}
