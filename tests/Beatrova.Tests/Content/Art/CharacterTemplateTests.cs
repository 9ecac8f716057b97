/*
 * Checks that CharacterTemplates turns a character path into a template, and that a copy of it
 * works in a running engine. The second test follows one character over time: it is placed in the
 * scene, settles into idle, sings a lane, returns to idle and finally wins. Its steps depend on
 * each other, because the animator keeps its state from one to the next.
 */
using System.Numerics;
using Beatrova.Content.Art;
using Beatrova.Game.Core;
using Beatrova.Game.Scenes;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;

namespace Beatrova.Tests.Content.Art;

public sealed class CharacterTemplateTests : IDisposable
{
    /// <summary>
    /// Static and lazy, so the art is made on first use and shared, although xUnit builds a new
    /// test object for each test.
    /// </summary>
    private static readonly Lazy<ArtResources> s_art = new(() => new ArtResources(new ArtLibrary()));

    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each read makes a new store. A test that compares two loads for identity must keep one store
    /// in a local, as the next test does.
    /// </summary>
    private static CharacterTemplates Templates => new(s_art.Value);

    [Fact]
    public void Every_singer_of_the_cast_has_a_template_and_other_paths_have_none()
    {
        var templates = Templates;
        foreach (var key in WeekTable.AllOpponentKeys.Append(WeekTable.PlayerKey).Append(WeekTable.CompanionKey))
        {
            Assert.NotNull(templates.Load<Template>("Characters/" + key));
        }

        Assert.Same(templates.Load<Template>("Characters/Vela"), templates.Load<Template>("characters/vela"));
        Assert.Null(templates.Load<Template>("Characters/Nobody"));
        // The path is right but the type is not; in the line after it, the type is right but the
        // prefix is not.
        Assert.Null(templates.Load<Sprite>("Characters/Vela"));
        Assert.Null(templates.Load<Template>("Art/Vela"));
    }

    [Fact]
    public void A_copy_stands_the_stage_height_draws_its_parts_and_sings_the_lane_it_is_told()
    {
        var go = Templates.Load<Template>("Characters/Vela")!.Instantiate(new Vector3(-10, -8, 0), Quaternion.Identity);
        var character = go.GetComponent<Character>()!;
        var animator = character.m_Animator!;
        var renderers = go.GetComponentsInChildren<SpriteRenderer>();

        Assert.True(renderers.Count > 8);
        Assert.All(renderers, r => Assert.NotNull(r.Sprite));
        Assert.All(renderers, r => Assert.Equal(MatchLayout.LayerStage, r.SortingLayer));
        var top = renderers.Max(r => r.Transform.Position.Y);
        // The feet were placed at Y -8, so subtracting that gives the height. It is measured to
        // the highest part's position, not its sprite's edge, hence the 20 percent margin.
        Assert.InRange(top - -8f, MatchLayout.CharacterHeight * 0.8f, MatchLayout.CharacterHeight * 1.2f);
        Assert.Empty(animator.Controller!.Validate());

        // The animator needs a frame to enter its first state, and the head's resting place is
        // read only after that.
        _host.Step();
        Assert.Equal("Idle", animator.CurrentStateName);
        var head = go.Transform.FindDeep("head")!;
        var rest = head.Position;

        character.Attack(NotePos.UP);
        // Six frames are enough to reach the lane state and move the head, but too few for the
        // clip to end.
        _host.Step(6);
        Assert.Equal("Up", animator.CurrentStateName);
        Assert.NotEqual(rest, head.Position);

        // No trigger is sent here: the lane clip has to return to idle by itself.
        _host.StepSeconds(3);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Empty(animator.IgnoredTriggers);

        character.SetAnimatorTrigger(Character.TriggerWin);
        // Winning differs from singing: after five seconds the animator must still be in Win.
        _host.StepSeconds(5);
        Assert.Equal("Win", animator.CurrentStateName);
    }
}
