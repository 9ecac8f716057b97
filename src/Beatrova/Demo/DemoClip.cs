using System.Numerics;
using Beatrova.Platform.Scene;

namespace Beatrova.Demo;

/// <summary>Clips its object's children to a rectangle centred on the object.</summary>
internal sealed class DemoClip : Behaviour
{
    public Vector2 Size { get; set; } = new(200f, 100f);
}
