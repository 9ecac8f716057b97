using Beatrova.Platform.Graphics;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Screens;

/// <summary>Shows a control's state by its picture: the hover and pressed drawings in place of the normal one.</summary>
public sealed class SpriteSwap : Behaviour
{
    public Selectable? m_Control;

    public Image? m_Image;

    public Sprite? m_Normal;

    public Sprite? m_Hover;

    public Sprite? m_Pressed;

    protected override void OnEnable() => Refresh();

    // Late, so a press or a hover seen this frame shows this frame.
    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (!m_Control.IsAlive() || !m_Image.IsAlive())
        {
            return;
        }

        var sprite = m_Control.CurrentState switch
        {
            SelectionState.Pressed => m_Pressed,
            SelectionState.Highlighted or SelectionState.Selected => m_Hover,
            _ => m_Normal,
        };
        m_Image.Sprite = sprite ?? m_Normal;
    }
}
