namespace Beatrova.Platform.Ui;

/// <summary>Enter or Space was pressed while this object was selected.</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData eventData);
}
