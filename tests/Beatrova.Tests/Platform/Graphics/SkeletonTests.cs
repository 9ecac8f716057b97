/*
 * Checks skeletal posing and its UI view against one small puppet whose poses can be worked out by
 * hand. Puppet builds the bones, slots and two animations. The first tests sample them directly on
 * a Skeleton, where Apply changes the pose and UpdateWorld must follow before world positions are
 * read. The later ones go through View, which puts the puppet on a canvas, and read the result
 * after stepping the shared host, since drawing and track time move with its frames.
 */
using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Timing;
using Beatrova.Platform.Ui;

namespace Beatrova.Tests.Platform.Graphics;

public sealed class SkeletonTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no test sees another's engine, and Dispose
    /// ends the host after each one.
    /// </summary>
    private readonly TestHost _host = new();
    private readonly Sprite _torso = UiFixture.Sprite(10, 20);
    private readonly Sprite _hand = UiFixture.Sprite(2, 2);
    /// <summary>
    /// The same size as the hand, so only reference identity tells whether the sprite was swapped.
    /// </summary>
    private readonly Sprite _fist = UiFixture.Sprite(2, 2);

    public void Dispose() => _host.Dispose();

    /// <summary>root → body (10 up) → arm (5 right); "wave" turns the body a quarter and slides the root 10 right over a second.</summary>
    private SkeletonData Puppet()
    {
        // Parents are added before their children, because an unknown parent name is rejected. The
        // tests address bones and slots by the order of these calls: root 0, body 1, arm 2, and
        // torso 0, hand 1.
        var data = new SkeletonData("Puppet")
            .AddBone("root", null, Vector2.Zero)
            .AddBone("body", "root", new Vector2(0, 10))
            .AddBone("arm", "body", new Vector2(5, 0))
            .AddSlot("torso", "body", _torso, new Vector2(10, 20))
            .AddSlot("hand", "arm", _hand, new Vector2(2, 2));
        // Linear easing over one second makes every sampled value easy to predict: at 0.5 the body
        // stands at 45 degrees and the arm's scale at 1.5.
        data.AddAnimation("wave", 1f)
            .Easing(Ease.Linear)
            .Rotate("body", (0f, 0f), (1f, 90f))
            .Translate("root", (0f, Vector2.Zero), (1f, new Vector2(10, 0)))
            .Scale("arm", (0f, Vector2.One), (1f, new Vector2(2, 2)))
            .Color("hand", (0f, Color.White), (1f, Color.Clear))
            .Sprite("hand", (0.5f, _fist));
        // Both keys hold -30, so the pose is the same at any time and can be compared without
        // knowing how far the track has run.
        data.AddAnimation("lean", 1f)
            .Rotate("body", (0f, -30f), (1f, -30f));
        return data;
    }

    [Fact]
    public void Sampling_poses_bones_through_their_parents_and_slots_by_colour_and_sprite()
    {
        var data = Puppet();
        var skeleton = new Skeleton(data);
        // A new skeleton already has its setup pose in world space: the arm sits at (0 + 0 + 5, 0
        // + 10 + 0).
        Assert.Equal(new Vector2(5, 10), skeleton.GetBoneWorld(2).Translation);

        skeleton.SetToSetupPose();
        skeleton.Apply(data.FindAnimation("wave")!, 0.5f, loop: false);
        skeleton.UpdateWorld();

        // The root slid 5 right; the body turned 45 degrees, carrying the arm 5 along that way.
        var s = MathF.Sqrt(0.5f) * 5f;
        // With s = 5 × √0.5 ≈ 3.536, the arm should be near (8.536, 13.536).
        var arm = skeleton.GetBoneWorld(2).Translation;
        Assert.Equal(5f + s, arm.X, 4);
        Assert.Equal(10f + s, arm.Y, 4);
        Assert.Equal(new Vector2(1.5f, 1.5f), skeleton.GetBoneScale(2));
        Assert.Equal(0.5f, skeleton.GetSlotColor(1).A, 4);
        // The sprite key lies exactly at the sampled time, so a key counts from its own moment on.
        Assert.Same(_fist, skeleton.GetSlotSprite(1));

        // Looping wraps the time; otherwise the last pose holds.
        skeleton.SetToSetupPose();
        // 1.5 wraps to 0.5 in the one-second animation, giving 45 degrees; without looping it
        // stops at 1 and gives 90.
        skeleton.Apply(data.FindAnimation("wave")!, 1.5f, loop: true);
        Assert.Equal(45f, skeleton.GetBoneRotation(1), 4);
        skeleton.SetToSetupPose();
        skeleton.Apply(data.FindAnimation("wave")!, 1.5f, loop: false);
        Assert.Equal(90f, skeleton.GetBoneRotation(1), 4);
        skeleton.SetToSetupPose();
        // Wave had put the fist in this slot, so this shows that the setup pose restores sprites
        // as well as bones.
        Assert.Same(_hand, skeleton.GetSlotSprite(1));
        Assert.Equal(["wave", "lean"], data.AnimationNames);
    }

    [Fact]
    public void Building_rejects_unknown_bones_and_slots_and_a_second_root()
    {
        var data = Puppet();
        Assert.Throws<ArgumentException>(() => data.AddBone("leg", "tail", Vector2.Zero));
        Assert.Throws<InvalidOperationException>(() => data.AddBone("other", null, Vector2.Zero));
        // The names are checked when a key track is added, not when the animation is first played.
        Assert.Throws<ArgumentException>(() => data.AddAnimation("kick", 1f).Rotate("leg", (0f, 1f)));
        Assert.Throws<ArgumentException>(() => data.AddAnimation("blink", 1f).Color("eye", (0f, Color.White)));
    }

    private SkeletonView View(SkeletonData data, string? start = "wave")
    {
        var canvas = UiBuilder.Canvas("UI");
        var rt = UiBuilder.Element(canvas.Transform, "Portrait").Centre(new Vector2(200, 200));
        var view = rt.GameObject.AddComponent<SkeletonView>();
        view.SkeletonData = data;
        view.StartingAnimation = start;
        // Activation comes last, child before canvas, so the view already has its data and
        // starting animation when it goes live.
        rt.GameObject.SetActive(true);
        canvas.GameObject.SetActive(true);
        return view;
    }

    [Fact]
    public void A_view_fits_the_setup_pose_into_its_rectangle_and_draws_every_slot()
    {
        var view = View(Puppet(), start: null);
        _host.Step();
        var list = _host.Engine.DrawList;
        // Two slots at six vertices each.
        Assert.Equal(12, list.VertexCount);

        // The bounds (x -5..6, y 0..20) scale by 10 into the 200×200 box, centred.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in list.Vertices)
        {
            min = Vector2.Min(min, v.Position);
            max = Vector2.Max(max, v.Position);
        }

        // The torso covers x -5..5 and the hand x 4..6, so the pose is 11 by 20. The height limits
        // the scale to 200 / 20 = 10, giving 110 by 200 around (640, 360).
        Assert.Equal(new Vector2(585, 260), min);
        Assert.Equal(new Vector2(695, 460), max);
        Assert.Null(view.GetCurrentAnimation());
    }

    [Fact]
    public void A_view_plays_its_starting_animation_on_track_zero_and_can_be_cleared_and_started_again()
    {
        var data = Puppet();
        var view = View(data);
        Assert.Equal("wave", view.GetCurrentAnimation(0));
        _host.StepSeconds(0.5);
        // The body turns 90 degrees a second, so the range allows about 0.055 s either side of the
        // half second for frame timing.
        Assert.InRange(view.Skeleton!.GetBoneRotation(1), 40f, 50f);

        view.TimeScale = 0f;
        var frozen = view.GetTrackTime();
        _host.Step(10);
        Assert.Equal(frozen, view.GetTrackTime());
        view.TimeScale = 1f;

        // A higher track lays its keys over the lower one.
        Assert.True(view.SetAnimation(1, "lean", loop: true));
        _host.Step();
        // Wave still runs on track 0 and turns the same bone, so exactly -30 means track 1 was
        // applied after it.
        Assert.Equal(-30f, view.Skeleton.GetBoneRotation(1), 4);
        // A name that isn't found returns false and leaves the running track as it was.
        Assert.False(view.SetAnimation(0, "missing", loop: true));
        Assert.Equal("wave", view.GetCurrentAnimation(0));
        Assert.Equal(data.AnimationNames, view.AnimationNames);

        view.Clear();
        _host.Step();
        Assert.False(view.IsValid);
        Assert.Equal(0, _host.Engine.DrawList.VertexCount);

        view.StartingAnimation = "lean";
        // Clear dropped both tracks, so Initialize brings back only the starting animation on
        // track 0, and track 1 stays empty.
        view.Initialize();
        Assert.Equal("lean", view.GetCurrentAnimation(0));
        Assert.Null(view.GetCurrentAnimation(1));
        _host.Step();
        Assert.Equal(12, _host.Engine.DrawList.VertexCount);
    }
}
