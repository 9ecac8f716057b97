using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Scenes;

/// <summary>The scene's binding of a control's pointer press and release to two operations, as set up by the scene.</summary>
public sealed class PointerPressRelay : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Action? m_OnDown;

    public Action? m_OnUp;

    public void OnPointerDown(PointerEventData eventData) => m_OnDown?.Invoke();

    public void OnPointerUp(PointerEventData eventData) => m_OnUp?.Invoke();
}
