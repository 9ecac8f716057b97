namespace Beatrova.Game.Screens;

/// <summary>The axes an <see cref="AutoRotate"/> turns about.</summary>
public enum RotationSpace
{
    /// <summary>The object's own axes.</summary>
    Self = 0,

    World = 1,
}
