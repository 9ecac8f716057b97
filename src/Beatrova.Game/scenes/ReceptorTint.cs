using Beatrova.Game.SongPlay;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Scene;

namespace Beatrova.Game.Scenes;

/// <summary>
/// Shows a lane button's state on its zone's receptor: the press area over the zone is unseen, so
/// the receptor greys while the lane is held down or switched off, as a pad would.
/// </summary>
public sealed class ReceptorTint : Behaviour
{
    public BeatButton? m_Button;

    public SpriteRenderer? m_Renderer;

    protected override void LateUpdate()
    {
        if (m_Button.IsAlive() && m_Renderer.IsAlive() && m_Renderer.Color != m_Button.CurrentColor)
        {
            m_Renderer.Color = m_Button.CurrentColor;
        }
    }
}
