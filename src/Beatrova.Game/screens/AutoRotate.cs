using System.Numerics;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;

namespace Beatrova.Game.Screens;

/// <summary>A decoration that keeps its object turning: <see cref="rotation"/> × <see cref="speed"/> degrees a second.</summary>
public sealed class AutoRotate : Behaviour
{
    /// <summary>Degrees per second about x, y and z, before <see cref="speed"/>.</summary>
    public Vector3 rotation;

    public float speed = 1f;

    public RotationSpace space = RotationSpace.Self;

    /// <summary>Turns on real time, for a spinner that must move while the game is paused; off by default.</summary>
    public bool ignoreTimeScale;

    protected override void Update()
    {
        var dt = ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var step = rotation * (speed * dt);
        if (step == Vector3.Zero)
        {
            return;
        }

        Transform.Rotate(step, world: space == RotationSpace.World);
    }
}
