namespace Beatrova.Platform.Ui;

/// <summary>An arrow key was pressed while this object was selected.</summary>
public interface IMoveHandler : IEventSystemHandler
{
    void OnMove(AxisEventData eventData);
}
