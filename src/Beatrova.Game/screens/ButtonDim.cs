using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Screens;

/// <summary>Fades a whole control (face, lip and label alike) while it cannot be pressed.</summary>
public sealed class ButtonDim : Behaviour
{
    public Selectable? m_Control;

    public CanvasGroup? m_Group;

    /// <summary>The control's opacity while it is not interactable.</summary>
    public float m_DisabledAlpha = 0.45f;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (m_Control.IsAlive() && m_Group.IsAlive())
        {
            m_Group.Alpha = m_Control.Interactable ? 1f : m_DisabledAlpha;
        }
    }
}
