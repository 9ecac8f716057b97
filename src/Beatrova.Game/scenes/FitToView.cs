/*
 * Checks in LateUpdate, after the frame's Update calls, whether the renderer holds a sprite other
 * than the last one fitted, and rescales only then.
 */
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Scene;

namespace Beatrova.Game.Scenes;

/// <summary>Scales the object's sprite so it covers the match camera's whole view, whenever the sprite changes.</summary>
public sealed class FitToView : Behaviour
{
    private SpriteRenderer? m_Renderer;

    private Sprite? m_Fitted;

    protected override void Awake() => m_Renderer = GetComponent<SpriteRenderer>();

    protected override void LateUpdate()
    {
        var sprite = m_Renderer?.Sprite;
        if (sprite is null || ReferenceEquals(sprite, m_Fitted))
        {
            return;
        }

        m_Fitted = sprite;
        var size = sprite.WorldSize;
        var height = 2f * MatchLayout.CameraSize;
        var width = height * Camera.Aspect;
        // The larger ratio covers both axes: a 4 by 2 sprite in a 16 by 9 view gets max(4, 4.5) =
        // 4.5. The floor avoids division by zero.
        var k = MathF.Max(width / MathF.Max(size.X, 1e-3f), height / MathF.Max(size.Y, 1e-3f));
        Transform.LocalScale = new System.Numerics.Vector3(k, k, 1);
    }
}
