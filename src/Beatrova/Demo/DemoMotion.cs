/*
 * Computes position, rotation and scale afresh from the clock each frame, so nothing accumulates
 * and zero settings leave the object still at Center.
 */
using System.Numerics;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;

namespace Beatrova.Demo;

/// <summary>Turns, circles, bobs and pulses its object on the frame clock.</summary>
internal sealed class DemoMotion : Behaviour
{
    public float DegreesPerSecond { get; set; }

    public Vector2 Center { get; set; }

    public float OrbitRadius { get; set; }

    /// <summary>Turns per second around <see cref="Center"/>.</summary>
    public float OrbitSpeed { get; set; }

    public float BobHeight { get; set; }

    public float PulseAmount { get; set; }

    protected override void Update()
    {
        var t = (float)Time.TimeAsDouble;
        var angle = t * OrbitSpeed * MathF.Tau;
        var bob = MathF.Sin(t * 3f) * BobHeight;
        // Overwrites the whole position, so whatever was set at creation is lost and Center must
        // hold the wanted place.
        Transform.Position = new Vector3(Center.X + (MathF.Cos(angle) * OrbitRadius), Center.Y + (MathF.Sin(angle) * OrbitRadius) + bob, 0f);
        Transform.LocalEulerAngles = new Vector3(0f, 0f, t * DegreesPerSecond);
        // A PulseAmount of 0.08 swings the scale between 0.92 and 1.08.
        var s = 1f + (MathF.Sin(t * 4f) * PulseAmount);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
