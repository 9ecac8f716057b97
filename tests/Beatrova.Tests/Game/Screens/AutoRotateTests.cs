/*
 * Checks how far and about which axis AutoRotate turns its object. Make builds a spinner, the host
 * is stepped fifty frames of 1/50 s, and the resulting rotation is compared with the expected one.
 */
using System.Numerics;
using Beatrova.Game.Screens;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;

namespace Beatrova.Tests.Game.Screens;

public sealed class AutoRotateTests : IDisposable
{
    /// <summary>
    /// Fifty steps make one second, so a rotation of 45 at speed 1 turns 45° in a test.
    /// </summary>
    private readonly TestHost _host = new(frameTime: 1f / 50f);

    public void Dispose() => _host.Dispose();

    private AutoRotate Make(Vector3 rotation, float speed, RotationSpace space = RotationSpace.Self)
    {
        // Created inactive so that the fields are set before the component first runs.
        var go = new GameObject("Spinner", active: false);
        var rotate = go.AddComponent<AutoRotate>();
        rotate.rotation = rotation;
        rotate.speed = speed;
        rotate.space = space;
        go.SetActive(true);
        return rotate;
    }

    /// <summary>
    /// The absolute value is needed because q and −q are the same rotation; the clamp keeps a dot
    /// product rounded past 1 from making Acos return NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 180f / MathF.PI;

    [Theory]
    [InlineData(1f, 1f, false, 45f)]
    [InlineData(2f, 1f, false, 90f)]
    [InlineData(0f, 1f, false, 0f)]
    [InlineData(1f, 0f, false, 0f)]
    [InlineData(1f, 0f, true, 45f)]
    public void It_turns_by_rotation_times_speed_times_the_frame_time(float speed, float timeScale, bool ignoreTimeScale, float degrees)
    {
        var rotate = Make(new Vector3(0f, 0f, 45f), speed);
        rotate.ignoreTimeScale = ignoreTimeScale;
        _host.Step();
        // The step before has already turned the object, so the angle is measured from here.
        var start = rotate.Transform.LocalRotation;
        _host.Engine.Clock.TimeScale = timeScale;

        _host.Step(50);

        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f) * start;
        Assert.True(AngleBetween(expected, rotate.Transform.LocalRotation) < 0.5f, $"turned {AngleBetween(start, rotate.Transform.LocalRotation)}°");
    }

    [Fact]
    public void In_world_space_a_child_turns_about_the_worlds_axis_not_its_tilted_own()
    {
        var parent = new GameObject("Tilted");
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var own = Make(new Vector3(0f, 0f, 90f), 1f);
        var world = Make(new Vector3(0f, 0f, 90f), 1f, RotationSpace.World);
        own.Transform.SetParent(parent.Transform, worldPositionStays: false);
        world.Transform.SetParent(parent.Transform, worldPositionStays: false);

        _host.Step(50);

        // The parent's tilt keeps x in place and sends local y to world z. After 90° the first
        // spinner's x axis is therefore near (0, 0, 1), while the world-space one, turning about
        // world z, has it near (0, 1, 0): about 1.41 apart.
        var ownAxis = Vector3.Transform(Vector3.UnitX, own.Transform.Rotation);
        var worldAxis = Vector3.Transform(Vector3.UnitX, world.Transform.Rotation);
        Assert.True(Vector3.Distance(ownAxis, worldAxis) > 0.5f);
        Assert.True(MathF.Abs(worldAxis.Z) < 0.05f, $"world-space turn left the x axis at {worldAxis}");
    }
}
