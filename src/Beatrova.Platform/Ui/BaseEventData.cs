using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Ui;

/// <summary>What a UI event carries. The event system reuses one instance per kind of event.</summary>
public class BaseEventData
{
    internal BaseEventData(EventSystem eventSystem) => EventSystem = eventSystem;

    public EventSystem EventSystem { get; }

    /// <summary>The current keyboard selection.</summary>
    public GameObject? SelectedObject => EventSystem.CurrentSelected;

    /// <summary>Set by a handler that took the event, so that the default behaviour does not follow.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
