namespace Beatrova.Platform.Graphics;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: a paused game holds the pose.</summary>
    Scaled,

    /// <summary>Real frame time: keeps moving while the game is paused (menus, pause screens).</summary>
    Unscaled,
}
