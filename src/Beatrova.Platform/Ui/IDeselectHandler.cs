namespace Beatrova.Platform.Ui;

/// <summary>This object stopped being the keyboard selection.</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(BaseEventData eventData);
}
