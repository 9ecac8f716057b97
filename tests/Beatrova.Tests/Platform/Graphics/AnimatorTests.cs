/*
 * Drives an Animator through a small state machine and reads the pose it leaves on a child object.
 * Singer describes the states, Build puts them on a two-object hierarchy, and each test then sets
 * triggers and steps the host. A trigger set between steps is acted on in the next step, so a
 * state's name and pose are read after stepping, except where Play or re-enabling is meant to act
 * at once. Steps are a sixtieth of a second, which the frame counts rely on.
 */
using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;
using Beatrova.Platform.Ui;

namespace Beatrova.Tests.Platform.Graphics;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Off the origin on purpose: relative curves and blends back to rest would look right by
    /// accident if rest were zero.
    /// </summary>
    private static readonly Vector3 Rest = new(3, 4, 0);
    private readonly TestHost _host = new();
    private readonly Sprite _leftFrame = UiFixture.Sprite(8, 8);
    private Transform _body = null!;
    private SpriteRenderer _bodyRenderer = null!;

    public void Dispose() => _host.Dispose();

    /// <summary>A singer: bobs in Idle, steps to x -1 on "Left" for half a second, "Win" only from Idle.</summary>
    private AnimatorController Singer() => new AnimatorController("Singer")
        .State("Idle", 1f, loop: true, s => s.Curve(new PropertyCurve("Body", AnimatedProperty.PositionY, [new(0, 0), new(0.5f, 0.2f), new(1, 0)], relative: true)))
        .State("Left", 0.5f, loop: false, s => s.Position("Body", (0f, new Vector2(-1, 4)), (0.5f, new Vector2(-1, 4))).Sprites("Body", (0f, _leftFrame)))
        .State("Win", 1f, loop: true, s => s.Scale("Body", (0f, 1.2f), (1f, 1.2f)))
        .Trigger("Left", "Left")
        .Trigger("Win", "Win", "Idle")
        .Default("Idle");

    /// <summary>
    /// The hierarchy stays inactive until controller, mode and rest position are set, so the
    /// animator first wakes with all of them in place. The step at the end runs its first frame.
    /// Each call points _body and _bodyRenderer at the newest singer, so a test that builds two can
    /// no longer reach the first one's body through them.
    /// </summary>
    private Animator Build(AnimatorController controller, AnimatorUpdateMode mode = AnimatorUpdateMode.Scaled)
    {
        var go = new GameObject("Singer", active: false);
        var body = new GameObject("Body");
        body.Transform.SetParent(go.Transform, worldPositionStays: false);
        body.Transform.LocalPosition = Rest;
        _bodyRenderer = body.AddComponent<SpriteRenderer>();
        _bodyRenderer.Sprite = UiFixture.Sprite(8, 8);
        _body = body.Transform;
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        animator.UpdateMode = mode;
        go.SetActive(true);
        _host.Step();
        return animator;
    }

    [Fact]
    public void A_trigger_enters_its_state_and_a_finished_state_returns_to_the_default()
    {
        var entered = new List<string>();
        var animator = Build(Singer());
        // Subscribed after Build, so the first entry into Idle is not in the list.
        animator.StateEntered += entered.Add;
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetTrigger("Left");
        _host.Step();
        Assert.Equal("Left", animator.CurrentStateName);
        // Firing uses the trigger up; left set, it would fire again later.
        Assert.False(animator.IsTriggerSet("Left"));
        _host.StepSeconds(0.25);
        Assert.Equal(-1f, _body.LocalPosition.X, 4);
        Assert.Same(_leftFrame, _bodyRenderer.Sprite);

        // Together with the earlier steps this passes Left's half second, and as Left does not
        // loop, the default state follows.
        _host.StepSeconds(0.3);
        Assert.Equal("Idle", animator.CurrentStateName);
        // Idle has no curve for x, so x is given time to blend back to its rest value.
        _host.StepSeconds(0.2);
        Assert.Equal(Rest.X, _body.LocalPosition.X, 4);
        Assert.Equal(["Left", "Idle"], entered);
    }

    [Fact]
    public void States_blend_over_an_eased_crossfade()
    {
        var controller = Singer();
        controller.CrossfadeDuration = 0.2f;
        var animator = Build(controller);
        animator.SetTrigger("Left");
        _host.Step();
        Assert.True(animator.IsInTransition);
        // The step that enters the state shows the blend at its very start, so x is still 3.
        Assert.Equal(Rest.X, _body.LocalPosition.X, 3);

        // Half-way through the blend (0.1 s) an in-out ease is exactly half-way too.
        _host.Step(6);
        Assert.Equal(Rest.X + ((-1f - Rest.X) * 0.5f), _body.LocalPosition.X, 3);
        _host.Step(3);
        var late = Rest.X + ((-1f - Rest.X) * Easing.Evaluate(Ease.InOutQuad, 0.75f));
        // Nine steps are 0.15 s, or 0.75 of the blend. The ease gives 0.875 there, so x is 3 - 4 ×
        // 0.875 = -0.5, where a linear blend would give 0.
        Assert.Equal(late, _body.LocalPosition.X, 3);
        // Thirteen steps in all are about 0.217 s, just past the 0.2 s blend.
        _host.Step(4);
        Assert.False(animator.IsInTransition);
        Assert.Equal(-1f, _body.LocalPosition.X, 4);
    }

    [Fact]
    public void A_trigger_that_cannot_fire_yet_waits_until_it_can_or_is_reset()
    {
        var animator = Build(Singer());
        animator.SetTrigger("Left");
        _host.Step();
        // Win may start from Idle alone, so it stays pending while Left runs.
        animator.SetTrigger("Win");
        _host.Step(5);
        Assert.Equal("Left", animator.CurrentStateName);
        Assert.True(animator.IsTriggerSet("Win"));

        // Left ends within this time, Idle is entered, and the waiting trigger fires from there
        // without being set again.
        _host.StepSeconds(0.5);
        Assert.Equal("Win", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("Win"));

        var second = Build(Singer());
        second.SetTrigger("Left");
        _host.Step();
        second.SetTrigger("Win");
        // Withdrawn before it could fire, so the return to Idle a little later finds nothing
        // pending.
        second.ResetTrigger("Win");
        _host.StepSeconds(1);
        Assert.Equal("Idle", second.CurrentStateName);
    }

    [Fact]
    public void Unknown_triggers_are_ignored_and_recorded_once()
    {
        var animator = Build(Singer());
        animator.SetTrigger("Dance");
        animator.SetTrigger("Dance");
        animator.SetTrigger("Bow");
        _host.Step();
        Assert.Equal("Idle", animator.CurrentStateName);
        // Each unknown name is listed once, in the order first seen, although Dance was set twice.
        Assert.Equal(["Dance", "Bow"], animator.IgnoredTriggers);
        Assert.Equal(["Left", "Win"], animator.TriggerNames);
        Assert.Contains(_host.Log.Lines, l => l.Contains("'Dance'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_paused_game_freezes_the_pose_and_holds_triggers_unless_the_animator_runs_unscaled()
    {
        var animator = Build(Singer());
        _host.StepSeconds(0.2);
        _host.Engine.Clock.TimeScale = 0f;
        var time = animator.StateTime;
        var y = _body.LocalPosition.Y;
        animator.SetTrigger("Left");
        _host.StepSeconds(2);
        Assert.Equal("Idle", animator.CurrentStateName);
        // Compared exactly: at time scale 0 the state must not advance at all, not even by
        // rounding.
        Assert.Equal(time, animator.StateTime);
        Assert.Equal(y, _body.LocalPosition.Y);

        _host.Engine.Clock.TimeScale = 1f;
        // The trigger set during the pause was held and fires on the first running step.
        _host.Step();
        Assert.Equal("Left", animator.CurrentStateName);

        var menu = Build(Singer(), AnimatorUpdateMode.Unscaled);
        _host.Engine.Clock.TimeScale = 0f;
        _host.StepSeconds(0.5);
        // Half a second of real steps, with some room for frame rounding. Idle lasts a full
        // second, so its time has not wrapped round to a small value.
        Assert.True(menu.StateTime > 0.45f);
    }

    [Fact]
    public void What_no_state_animates_is_left_to_the_game_and_a_property_blends_back_to_rest_after_its_state()
    {
        var animator = Build(Singer());
        // Win is the one state with a scale curve and it never runs here, so the animator must
        // leave this value alone.
        _body.LocalScale = new Vector3(3, 3, 1);
        animator.SetTrigger("Left");
        _host.StepSeconds(1);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(new Vector3(3, 3, 1), _body.LocalScale);

        // x came back to its rest value with the blend; from then on the game may move it.
        Assert.Equal(Rest.X, _body.LocalPosition.X, 4);
        _body.LocalPosition = _body.LocalPosition with { X = 7 };
        _host.Step(10);
        // Idle moves y only, so once the blend is over nothing writes x and the game's 7 survives
        // ten frames.
        Assert.Equal(7f, _body.LocalPosition.X);
    }

    [Fact]
    public void Play_jumps_at_once_and_speed_runs_states_faster()
    {
        var animator = Build(Singer());
        animator.Play("Left");
        Assert.Equal("Left", animator.CurrentStateName);
        // No step has run since Play, so the pose was applied inside the call, without a
        // crossfade.
        Assert.Equal(-1f, _body.LocalPosition.X);

        animator.Speed = 2f;
        // At double speed 0.3 s advances the state by 0.6 s, past Left's 0.5 s.
        _host.StepSeconds(0.3);
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.Play("Nowhere");
        // An unknown state name leaves the current state running.
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void Colour_curves_drive_a_ui_graphic_sprite_frames_step_and_samplers_see_the_normalised_time()
    {
        var frames = new[] { UiFixture.Sprite(4, 4), UiFixture.Sprite(4, 4), UiFixture.Sprite(4, 4) };
        var seen = new List<float>();
        var controller = new AnimatorController("CountIn")
            .State("Hidden", 0f, loop: false, s => s.Alpha("", (0f, 0f)))
            .State("Start", 0.3f, loop: false, s => s.Alpha("", (0f, 1f), (0.3f, 0f)).Sprites("", 0.1f, frames).OnSample((_, t) => seen.Add(t)))
            .Trigger("Start", "Start", 0f)
            .Default("Hidden");
        // Without a crossfade the values read below belong to one state alone, not to a mixture
        // with Hidden.
        controller.CrossfadeDuration = 0f;

        var canvas = UiBuilder.Canvas("UI");
        var image = UiBuilder.Image(canvas.Transform, "Go", Color.White, new Vector2(100, 100));
        var animator = image.GameObject.AddComponent<Animator>();
        animator.Controller = controller;
        canvas.GameObject.SetActive(true);
        _host.Step();
        Assert.Equal(0f, image.Color.A);

        animator.SetTrigger("Start");
        _host.Step();
        Assert.Equal(1f, image.Color.A);
        Assert.Same(frames[0], image.Sprite);
        // Nine steps are 0.15 s: alpha is half-way from 1 to 0, and the second frame covers 0.1 to
        // 0.2 s.
        _host.Step(9);
        Assert.Equal(0.5f, image.Color.A, 3);
        Assert.Same(frames[1], image.Sprite);
        _host.Step(6);
        Assert.Same(frames[2], image.Sprite);
        Assert.Equal(0f, seen[0]);
        // Fifteen steps make 0.25 s of a 0.3 s state; samplers get that ratio, about 0.833, not
        // the seconds.
        Assert.Equal(0.25f / 0.3f, seen[^1], 3);
    }

    [Fact]
    public void Re_enabling_starts_again_in_the_default_state_and_validation_names_broken_links()
    {
        var animator = Build(Singer());
        animator.SetTrigger("Left");
        _host.Step();
        animator.GameObject.SetActive(false);
        animator.GameObject.SetActive(true);
        // Read without a step in between: enabling itself resets the state.
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Empty(Singer().Validate());

        var broken = new AnimatorController("Broken").State("A", 1f, loop: false, s => s.Then("Gone")).Trigger("Go", "Missing", "A", "Nope");
        // The three problems are the follow-up state Gone, the trigger's target Missing and its
        // source state Nope; source A exists and adds none.
        Assert.Equal(3, broken.Validate().Count);
        Assert.Contains(broken.Validate(), p => p.Contains("'Missing'", StringComparison.Ordinal));
    }
}
