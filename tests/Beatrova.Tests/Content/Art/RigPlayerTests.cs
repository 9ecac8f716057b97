/*
 * Drives a RigPlayer for the character Vela in fixed steps of a sixtieth of a second and checks
 * the poses, sprites and clip it shows. A test triggers a clip, lets Step advance the time, then
 * reads Poses or Sprites at the index Part finds. Variant turns a shown sprite back into the name
 * of its swap, so mouths and eyes can be checked by name.
 */
using Beatrova.Content.Art;

namespace Beatrova.Tests.Content.Art;

[Collection(ArtCollection.Name)]
public sealed class RigPlayerTests(ArtFixture fixture)
{
    private const float Frame = 1f / 60f;
    private readonly CharacterRig _rig = fixture.Library.Cast.Get("Vela");

    private static void Step(RigPlayer player, float seconds)
    {
        // The small tolerance stops float rounding from adding a frame: 0.15 s is meant to be nine
        // updates, even if nine additions land just under 0.15.
        for (var t = 0f; t < seconds - 1e-5f; t += Frame)
        {
            player.Update(Frame);
        }
    }

    private int Part(string name) => _rig.IndexOf(name);

    [Fact]
    public void A_lane_trigger_snaps_into_its_pose_and_eases_back_to_idle()
    {
        var player = new RigPlayer(_rig);
        Assert.Equal("Idle", player.Clip.Name);
        Assert.True(player.Trigger("Up"));
        Assert.Equal("Up", player.Clip.Name);
        Step(player, 0.15f);
        var target = _rig.Poses["Up"].Get("armBack").Rotation;
        Assert.InRange(player.Poses[Part("armBack")].Rotation, target - 2f, target + 2f);
        Assert.Equal(_rig.Poses["Up"].Swaps["mouth"], Variant(player, "mouth"));
        // Together with the step above this is 0.75 s after the trigger, by when the player must
        // have gone back to Idle without being told.
        Step(player, 0.6f);
        Assert.Equal("Idle", player.Clip.Name);
        Step(player, 0.25f);
        Assert.InRange(player.Poses[Part("armBack")].Rotation, -20f, 0f);
    }

    [Fact]
    public void Starting_a_clip_continues_from_the_pose_on_show_instead_of_jumping()
    {
        var player = new RigPlayer(_rig);
        Step(player, 0.4f);
        var before = player.Poses[Part("armBack")];
        player.Trigger("Up");
        // Trigger alone moves nothing. The arm starts to turn with the next Update, and one frame
        // must cover less than the whole way to the target.
        Assert.Equal(before, player.Poses[Part("armBack")]);
        player.Update(Frame);
        var after = player.Poses[Part("armBack")].Rotation;
        Assert.True(MathF.Abs(after - before.Rotation) < MathF.Abs(_rig.Poses["Up"].Get("armBack").Rotation - before.Rotation), "one frame in, the arm is still on its way");
    }

    [Fact]
    public void Idle_loops_breathes_and_blinks()
    {
        var player = new RigPlayer(_rig);
        var idle = _rig.Clips["Idle"];
        Step(player, 0.5f);
        var breathing = player.Poses[Part("hips")].Offset.Y;
        Assert.True(breathing < -2f, "the idle bob lowers the hips half a cycle in");
        // Brings the idle clip to 1.8 s, inside the blink; six frames later the eyes must be open
        // again.
        Step(player, 1.3f);
        Assert.Equal("Closed", Variant(player, "eyes"));
        Step(player, 0.1f);
        Assert.Equal("Open", Variant(player, "eyes"));
        // One more full duration carries the player past the clip's end, where it must still be in
        // Idle.
        Step(player, idle.Duration);
        Assert.Equal("Idle", player.Clip.Name);
    }

    [Fact]
    public void Lose_holds_its_last_pose_and_unknown_triggers_change_nothing()
    {
        var player = new RigPlayer(_rig);
        player.Trigger("Lose");
        Step(player, 3f);
        Assert.Equal("Lose", player.Clip.Name);
        Assert.Equal(_rig.Poses["LoseSlump"].Get("head").Rotation, player.Poses[Part("head")].Rotation, 3);
        Assert.False(player.Trigger("Dance"));
        Assert.Equal("Lose", player.Clip.Name);
    }

    [Fact]
    public void Portrait_clips_play_on_the_same_parts()
    {
        var player = new RigPlayer(_rig, _rig.PortraitClips, CharacterRig.PortraitSing);
        // A mouth sprite that is no variant comes back as null, and the set counts that as one
        // more shape.
        var mouths = new HashSet<string?>();
        for (var i = 0; i < 80; i++)
        {
            player.Update(Frame);
            mouths.Add(Variant(player, "mouth"));
        }

        Assert.True(mouths.Count >= 3, "singing cycles through mouth shapes");
    }

    [Fact]
    public void Updating_allocates_nothing_once_running()
    {
        var player = new RigPlayer(_rig);
        var world = new System.Numerics.Matrix3x2[_rig.Parts.Count];
        // Warm-up runs first, so that work done once, on a first use, is not counted in the
        // measured loop.
        foreach (var warm in new[] { "Left", "Down", "Right" })
        {
            player.Trigger(warm);
            Step(player, 1f);
        }

        var before = ThreadAllocations.Start();
        for (var i = 0; i < 600; i++)
        {
            // A trigger every 40 frames, Down and Right in turn, puts clip changes inside the
            // measurement and not just steady playing.
            if (i % 40 == 0)
            {
                player.Trigger(i % 80 == 0 ? "Down" : "Right");
            }

            player.Update(Frame);
            player.ComputeWorld(world);
        }

        Assert.Equal(0, ThreadAllocations.Since(before));
    }

    private string? Variant(RigPlayer player, string part)
    {
        var sprite = player.Sprites[Part(part)];
        return _rig.Parts[Part(part)].Variants.FirstOrDefault(kv => kv.Value == sprite).Key;
    }
}
