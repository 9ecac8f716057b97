using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Scene;

namespace Beatrova.Demo;

/// <summary>A textured (or flat) rectangle centred on its object, turned and scaled with it.</summary>
internal sealed class DemoShape : Behaviour
{
    public Texture2D? Texture { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Size in canvas units before the object's scale.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);
}
