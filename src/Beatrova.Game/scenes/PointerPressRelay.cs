using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Scenes;

/// <summary>
/// The scene's binding of a control's pointer press and release to two operations, as set up by
/// the scene; each is handed the moment it happened (seconds on the engine's real-time clock).
/// </summary>
public sealed class PointerPressRelay : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Action<double>? m_OnDown;

    public Action<double>? m_OnUp;

    public void OnPointerDown(PointerEventData eventData) => m_OnDown?.Invoke(eventData.Time);

    public void OnPointerUp(PointerEventData eventData) => m_OnUp?.Invoke(eventData.Time);
}
