using System.Numerics;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;

namespace Beatrova.Demo;

/// <summary>Slides its object leftwards and wraps it around, to show a clip rectangle at work.</summary>
internal sealed class DemoMarquee : Behaviour
{
    public float Speed { get; set; } = 120f;

    public float Span { get; set; } = 1200f;

    public Vector2 From { get; set; }

    protected override void Update()
    {
        var x = From.X - (((float)Time.TimeAsDouble * Speed) % Span);
        Transform.LocalPosition = new Vector3(x, From.Y, 0f);
    }
}
