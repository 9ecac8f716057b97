namespace Beatrova.Platform.Graphics;

/// <summary>
/// What a property curve drives on its target object. Positions are the local position (for a
/// UI element: its anchored position); rotation is about z, in degrees; colour channels go to the
/// object's UI graphic, else to its sprite renderer.
/// </summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    PositionZ,
    RotationZ,
    ScaleX,
    ScaleY,
    ScaleZ,
    ColorR,
    ColorG,
    ColorB,
    ColorA,
}
