namespace Beatrova.Platform.Ui;

/// <summary>This object became the keyboard selection.</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData eventData);
}
