/*
 * Checks the character rigs as linked data: triggers start clips, clips name poses, and poses move
 * parts and swap their sprites. A broken link in that chain is only a string that matches nothing,
 * so the first tests follow each link for every character. Later tests compute transforms and
 * compare poses, to show that a figure stands on the ground, moves clearly and faces the right
 * way. The last one feeds the constructor a badly ordered part list.
 */
using System.Numerics;
using Beatrova.Content.Art;
using Beatrova.Game.SongData;
using Beatrova.Platform.Scene;

namespace Beatrova.Tests.Content.Art;

[Collection(ArtCollection.Name)]
public sealed class CharacterRigTests(ArtFixture fixture)
{
    private readonly ArtLibrary _art = fixture.Library;

    public static TheoryData<string> Characters() => [.. ArtNames.Characters];

    [Theory]
    [MemberData(nameof(Characters))]
    public void Each_character_has_its_four_lane_triggers_and_the_story_triggers_each_starting_a_clip(string key)
    {
        var rig = _art.Cast.Get(key);
        Assert.Equal(["Left", "Down", "Up", "Right"], new[] { rig.LaneTriggerLeft, rig.LaneTriggerDown, rig.LaneTriggerUp, rig.LaneTriggerRight });
        foreach (var trigger in new[] { "Left", "Down", "Up", "Right", "Win", "Lose", "GetHit", "Idle" })
        {
            Assert.True(rig.Triggers.TryGetValue(trigger, out var clip), $"{key} has no trigger {trigger}");
            // Having the trigger is not enough: the clip it names must exist as well, or the
            // trigger would lead nowhere.
            Assert.True(rig.Clips.ContainsKey(clip!), $"{key}: trigger {trigger} starts a missing clip {clip}");
        }

        foreach (var pose in new[] { "Idle", "Left", "Down", "Up", "Right", "Win", "Lose", "GetHit" })
        {
            Assert.True(rig.Poses.ContainsKey(pose), $"{key} lacks pose {pose}");
        }
    }

    [Theory]
    [MemberData(nameof(Characters))]
    public void Every_clip_key_names_a_pose_and_every_part_and_variant_has_a_sprite(string key)
    {
        var rig = _art.Cast.Get(key);
        // Body and portrait clips take their poses from the same set, so both are checked against
        // rig.Poses.
        foreach (var clip in rig.Clips.Values.Concat(rig.PortraitClips.Values))
        {
            foreach (var k in clip.Keys)
            {
                Assert.True(rig.Poses.ContainsKey(k.Pose), $"{key}/{clip.Name} names a missing pose {k.Pose}");
            }

            // A clip without Next hands over to nothing. A follow-up is looked up among the body
            // clips, for portrait clips too.
            if (clip.Next is { } next)
            {
                Assert.True(rig.Clips.ContainsKey(next), $"{key}/{clip.Name} hands over to a missing clip {next}");
            }
        }

        foreach (var pose in rig.Poses.Values)
        {
            foreach (var (part, variant) in pose.Swaps)
            {
                // SingleOrDefault gives null for an unknown part and throws when two parts share a
                // name, so part names also have to be unique.
                var p = rig.Parts.SingleOrDefault(x => x.Name == part);
                Assert.True(p is not null && p.Variants.ContainsKey(variant), $"{key}/{pose.Name} swaps {part} to a missing {variant}");
            }

            foreach (var part in pose.Parts.Keys)
            {
                // IndexOf reports a missing part with a negative index.
                Assert.True(rig.IndexOf(part) >= 0, $"{key}/{pose.Name} moves a missing part {part}");
            }
        }

        foreach (var sprite in rig.SpriteNames())
        {
            Assert.True(_art.Contains(sprite), $"{key} shows a missing sprite {sprite}");
        }
    }

    [Theory]
    [MemberData(nameof(Characters))]
    public void At_rest_the_feet_stand_on_the_ground_and_every_pose_gives_finite_transforms(string key)
    {
        var rig = _art.Cast.Get(key);
        var design = _art.Cast.Design(key);
        // One matrix per part, in the order of rig.Parts. The buffer is reused, and ComputeWorld
        // fills it afresh for each pose.
        Span<Matrix3x2> world = new Matrix3x2[rig.Parts.Count];
        foreach (var pose in rig.Poses.Keys)
        {
            var parts = rig.Poses[pose];
            // The array must follow the order of rig.Parts. Get is called for all parts, so it
            // also has to give a finite transform for those the pose does not mention.
            var poses = rig.Parts.Select(p => parts.Get(p.Name)).ToArray();
            Assert.All(poses, p => Assert.True(p.IsFinite));
            rig.ComputeWorld(poses, world);
            foreach (var m in world)
            {
                Assert.True(float.IsFinite(m.M11) && float.IsFinite(m.M22) && float.IsFinite(m.M31) && float.IsFinite(m.M32), $"{key}/{pose}");
            }

            if (pose == "Idle")
            {
                foreach (var leg in new[] { "legBack", "legFront" })
                {
                    // The sole is the point one leg length below the leg's own origin. Carried
                    // into rig space, it must be within one unit of the design's Lift, so a
                    // character with Lift 0 has its soles between -1 and 1.
                    var sole = Vector2.Transform(new Vector2(0, -design.LegLength), world[rig.IndexOf(leg)]);
                    Assert.InRange(sole.Y, design.Lift - 1f, design.Lift + 1f);
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Characters))]
    public void Lane_poses_move_visibly_and_lean_the_way_of_their_lane(string key)
    {
        var rig = _art.Cast.Get(key);
        var idle = rig.Poses["Idle"];
        foreach (var lane in new[] { "Left", "Down", "Up", "Right" })
        {
            var pose = rig.Poses[lane];
            // Adds up how far each part turns from idle, ignoring direction, so opposite turns do
            // not cancel: 25 and -20 degrees count as 45 and pass the limit of 40.
            var moved = rig.Parts.Sum(p => MathF.Abs(pose.Get(p.Name).Rotation - idle.Get(p.Name).Rotation));
            Assert.True(moved > 40f, $"{key}/{lane} barely moves ({moved}°)");
            var rest = rig.Parts.Single(p => p.Name == "mouth").DefaultVariant;
            // A pose without a mouth swap falls back to the resting mouth and fails, so each lane
            // pose must change it.
            Assert.NotEqual(rest, pose.Swaps.GetValueOrDefault("mouth") ?? rest);
        }

        // Screen directions hold whichever way the character faces.
        Assert.True(rig.Poses["Left"].Get("hips").Offset.X < rig.Poses["Right"].Get("hips").Offset.X, $"{key}: Left should lean left of Right");
        Assert.True(rig.Poses["Up"].Get("hips").Offset.Y > rig.Poses["Down"].Get("hips").Offset.Y, $"{key}: Up should rise above Down");
        Assert.Equal("Happy", rig.Poses["Win"].Swaps["eyes"]);
        Assert.Equal("Frown", rig.Poses["Lose"].Swaps["mouth"]);
        Assert.Equal("Hurt", rig.Poses["GetHit"].Swaps["eyes"]);
    }

    [Fact]
    public void The_player_faces_the_opponents()
    {
        Assert.True(_art.Cast.Get(WeekTable.PlayerKey).FacesLeft);
        Assert.All(WeekTable.AllOpponentKeys, k => Assert.False(_art.Cast.Get(k).FacesLeft));

        // Mirroring flips the side the front arm hangs on.
        var rio = _art.Cast.Get("Rio");
        var vela = _art.Cast.Get("Vela");
        // The same part lies on opposite sides of the origin for a character facing left and one
        // facing right.
        Assert.True(rio.Parts.Single(p => p.Name == "armFront").Position.X < 0);
        Assert.True(vela.Parts.Single(p => p.Name == "armFront").Position.X > 0);
    }

    [Fact]
    public void Silhouettes_differ_in_height_across_the_cast()
    {
        var heights = _art.Cast.Rigs.Select(r => r.Height).ToList();
        // The range bounds each figure, while the spread below needs more than 120 units between
        // shortest and tallest.
        Assert.All(heights, h => Assert.InRange(h, 250f, 700f));
        Assert.True(heights.Max() - heights.Min() > 120f, "every singer would read the same from afar");
    }

    [Fact]
    public void A_rig_whose_part_comes_before_its_parent_is_refused()
    {
        // The hand names the arm as its parent but stands before it in the list. Parents must come
        // first, and the constructor has to reject this order.
        var parts = new[]
        {
            new RigPart("hand", "arm", Vector2.Zero, 0, 1, "x/hand"),
            new RigPart("arm", null, Vector2.Zero, 0, 0, "x/arm"),
        };
        var poses = new Dictionary<string, RigPose>();
        var clips = new Dictionary<string, RigClip>();
        Assert.Throws<ArgumentException>(() => new CharacterRig("x", "", false, parts, poses, clips, clips, new RectF(0, 0, 1, 1)));
    }
}
