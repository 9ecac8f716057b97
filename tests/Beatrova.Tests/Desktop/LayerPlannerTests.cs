/*
 * Checks how LayerPlanner chooses, frame by frame, the leading draw commands to keep as a layer,
 * and how FrameHistory compares a frame with the one it holds. Most frames come from Menu and go
 * to the planner through Plan. The planner carries state from call to call, so the number and
 * order of frames decide each result. The values of a LayerPlan are, in order, LayerCommands,
 * Rebuild and Unchanged.
 */
using System.Numerics;
using Beatrova.Desktop.Graphics;
using Beatrova.Platform.Graphics;

namespace Beatrova.Tests.Desktop;

/// <summary>
/// A frame's leading commands that drew the same for a few frames are kept as a ready picture,
/// and a frame that draws exactly what the one before drew is known as unchanged; anything that
/// alters a command's pixels (a vertex, a tint, a text, a texture's new version) breaks the match
/// from that command on.
/// </summary>
public sealed class LayerPlannerTests
{
    /// <summary>
    /// Its value does not matter as long as it stays the same between calls; Window + 1 below plays
    /// another window.
    /// </summary>
    private const long Window = 1;

    private static readonly Texture2D s_background = new("background", 2, 2, new byte[16]);
    private static readonly Texture2D s_sprite = new("sprite", 2, 2, new byte[16]);

    private static void Quad(DrawList list, Texture2D? texture, float x, float y, float w, float h, Color tint) =>
        list.AddQuad(texture, new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h), Vector2.Zero, Vector2.One, tint);

    /// <summary>Three full-screen layers, a text, then a small sprite at <paramref name="spriteX"/>.</summary>
    private static DrawList Menu(float spriteX = 100, string text = "PLAY", Color? tint = null, float backgroundX = 0)
    {
        // Neighbouring quads differ in texture or tint, so none are merged and the frame has five
        // commands: background 0, dimmer 1, tinted background 2, text 3, sprite 4. The parameters
        // thus alter command 4, 3, 2 or 0, which is where the expected counts in the tests come
        // from.
        var list = new DrawList();
        Quad(list, s_background, backgroundX, 0, 1280, 720, Color.White);
        Quad(list, null, 0, 0, 1280, 720, new Color(0, 0, 0, 0.5f));
        Quad(list, s_background, 0, 0, 1280, 720, tint ?? new Color(1, 1, 1, 0.5f));
        list.AddText(text, new Vector4(500, 300, 280, 60), 40, Color.White, TextAlign.MiddleCenter);
        Quad(list, s_sprite, spriteX, 400, 64, 64, Color.White);
        return list;
    }

    private static LayerPlan Plan(LayerPlanner planner, DrawList list) => planner.Plan(list.Commands, list.Vertices, list.ClearColor, Window);

    [Fact]
    public void A_still_screen_is_kept_whole_after_a_few_frames_and_then_only_reported_unchanged()
    {
        var planner = new LayerPlanner();
        var first = Plan(planner, Menu());
        // The first frame has nothing before it to match, so it can be neither unchanged nor kept.
        Assert.Equal(new LayerPlan(0, false, false), first);
        // With the first frame this makes StableFrames frames, one repeat short of what a layer
        // needs; the next call supplies that repeat.
        for (var i = 1; i < LayerPlanner.StableFrames; i++)
        {
            var p = Plan(planner, Menu());
            Assert.True(p.Unchanged);
            Assert.Equal(0, p.LayerCommands);
        }

        var kept = Plan(planner, Menu());
        Assert.Equal(new LayerPlan(5, true, true), kept);
        // Rebuild is true only on the frame that makes the picture. Later frames use it again, so
        // LayersBuilt stays at 1.
        Assert.Equal(new LayerPlan(5, false, true), Plan(planner, Menu()));
        Assert.Equal(1, planner.LayersBuilt);
    }

    [Fact]
    public void Only_the_part_before_what_moves_is_kept_and_it_stays_kept_while_the_rest_moves()
    {
        var planner = new LayerPlanner();
        // ToList runs the eight calls once and in order. Left lazy, the query would feed the
        // planner more frames with each assertion.
        var plans = Enumerable.Range(0, 8).Select(i => Plan(planner, Menu(spriteX: 100 + i))).ToList();

        Assert.All(plans, p => Assert.False(p.Unchanged));
        // Only the sprite, command 4, moves, so the four commands before it form the layer, and
        // its movement must not cause a second build.
        Assert.Equal(4, plans[^1].LayerCommands);
        Assert.Equal(1, plans.Count(p => p.Rebuild));
        Assert.Equal(1, planner.LayersBuilt);
    }

    public static TheoryData<string, Func<DrawList>, int> Changes => new()
    {
        { "a text that reads otherwise", () => Menu(text: "PLAY!"), 3 },
        { "a layer tinted otherwise", () => Menu(tint: new Color(1, 1, 1, 0.6f)), 2 },
        { "a sprite moved by a pixel", () => Menu(spriteX: 101), 4 },
        { "the background moved by a pixel", () => Menu(backgroundX: 1), 0 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_ends_the_common_part_at_the_changed_command(string _, Func<DrawList> changed, int common)
    {
        var history = new FrameHistory();
        var before = Menu();
        history.Keep(before.Commands, before.Vertices, before.ClearColor);
        var after = changed();

        // The count of equal leading commands is also the index of the first different one: a
        // changed text gives 3, since commands 0 to 2 still match.
        Assert.Equal(common, history.CommonPrefix(after.Commands, after.Vertices, after.ClearColor));
        Assert.False(history.IsSame(after.Commands, after.Vertices, after.ClearColor));
        // Comparing must not replace the kept frame; that is left to Keep.
        Assert.True(history.IsSame(before.Commands, before.Vertices, before.ClearColor));
    }

    [Fact]
    public void Changed_pixels_of_a_texture_or_another_clear_colour_mean_another_frame()
    {
        var texture = new Texture2D("changing", 1, 1, [1, 2, 3, 255]);
        var list = new DrawList();
        Quad(list, texture, 0, 0, 1280, 720, Color.White);
        var history = new FrameHistory();
        history.Keep(list.Commands, list.Vertices, list.ClearColor);
        Assert.True(history.IsSame(list.Commands, list.Vertices, list.ClearColor));

        // The commands and vertices stay exactly as they were, so only the texture's change,
        // announced by MarkChanged, can break the match.
        texture.Pixels[0] = 9;
        texture.MarkChanged();
        Assert.Equal(0, history.CommonPrefix(list.Commands, list.Vertices, list.ClearColor));

        // Keeps the frame again with the new pixels, so that the clear colour is the only
        // difference in the check that follows.
        history.Keep(list.Commands, list.Vertices, list.ClearColor);
        Assert.False(history.IsSame(list.Commands, list.Vertices, Color.White));
    }

    [Fact]
    public void A_kept_layer_that_no_longer_matches_is_dropped_and_a_new_window_starts_over()
    {
        var planner = new LayerPlanner();
        // Five equal frames must be enough to keep the whole menu, which holds only while
        // StableFrames is at most 4.
        for (var i = 0; i < 5; i++)
        {
            Plan(planner, Menu());
        }

        Assert.Equal(5, planner.LayerCommands);

        // The first two commands drew the same for the last frames: they alone make the new layer.
        Assert.Equal(new LayerPlan(2, true, false), Plan(planner, Menu(tint: new Color(1, 1, 1, 0.7f))));
        Assert.Equal(2, planner.LayerCommands);

        // Settles the planner on the plain menu again, so that the new window alone is what resets
        // it below.
        for (var i = 0; i < 5; i++)
        {
            Plan(planner, Menu());
        }

        var list = Menu();
        var resized = planner.Plan(list.Commands, list.Vertices, list.ClearColor, Window + 1);
        Assert.Equal(new LayerPlan(0, false, false), resized);
    }

    [Fact]
    public void A_layer_never_ends_inside_a_clip_nor_is_kept_when_it_covers_little()
    {
        var planner = new LayerPlanner();
        LayerPlan last = default;
        for (var i = 0; i < 6; i++)
        {
            var list = new DrawList();
            Quad(list, s_background, 0, 0, 1280, 720, Color.White);
            Quad(list, s_background, 0, 0, 1280, 720, Color.White);
            list.PushClip(0, 0, 640, 720);
            Quad(list, s_background, 0, 0, 1280, 720, Color.White);
            // Only this sprite moves. The clipped background before it is steady too, but a layer
            // ending between them would end inside the clip, so it has to stop before the clip
            // opens.
            Quad(list, s_sprite, i, 0, 10, 10, Color.White);
            list.PopClip();
            last = Plan(planner, list);
        }

        // Two quads of one texture and tint make one command; the clip opens after it.
        Assert.Equal(1, last.LayerCommands);

        // A fresh planner, so that LayersBuilt counts this part alone.
        var small = new LayerPlanner();
        for (var i = 0; i < 6; i++)
        {
            var list = new DrawList();
            // One steady full-screen quad is too little drawing to be worth a layer, whereas the
            // two merged into one command above were enough.
            Quad(list, s_background, 0, 0, 1280, 720, Color.White);
            Quad(list, s_sprite, i, 0, 10, 10, Color.White);
            last = Plan(small, list);
        }

        Assert.Equal(0, last.LayerCommands);
        Assert.Equal(0, small.LayersBuilt);
    }
}
