/*
 * Checks the rectangles that vertical and horizontal layout groups give their children. Each test
 * builds a group under the canvas, activates the canvas and steps a frame so that the layout runs;
 * later changes take effect through another step or a direct call to ApplyLayout. World y grows
 * upwards, and the canvas centre is at (640, 360).
 */
using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Tests.Platform.Ui;

public sealed class LayoutTests : IDisposable
{
    /// <summary>
    /// Equality within a tolerance is not transitive, so no useful hash of the value could agree
    /// with it; the constant keeps the rule that equal values have equal hashes.
    /// </summary>
    private sealed class Tolerance(float epsilon) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= epsilon;

        public int GetHashCode(float obj) => 0;
    }

    private readonly TestHost _host = new();
    private readonly Canvas _canvas = UiBuilder.Canvas("UI");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_vertical_group_stacks_from_the_top_with_padding_and_spacing()
    {
        // A 400×300 box at the centre: x 440..840, y 210..510.
        var box = UiBuilder.Group(_canvas.Transform, "Box").Centre(new Vector2(400, 300));
        var group = box.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(10, 30, 20, 0);
        group.Spacing = 5;
        group.ControlChildWidth = true;
        var a = UiBuilder.Image(box, "A", Color.Red, new Vector2(50, 30)).RectTransform;
        var hidden = UiBuilder.Image(box, "Hidden", Color.Red, new Vector2(50, 500)).RectTransform;
        var b = UiBuilder.Image(box, "B", Color.Red, new Vector2(50, 40)).RectTransform;
        var free = UiBuilder.Image(box, "Free", Color.Red, new Vector2(20, 20)).RectTransform;
        var c = UiBuilder.Image(box, "C", Color.Red, new Vector2(50, 50)).RectTransform;
        hidden.GameObject.SetActive(false);
        free.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        c.GameObject.AddComponent<LayoutElement>().PreferredHeight = 60;
        // A corner pivot must not shift the row, because the group places the rectangle by its
        // edges.
        c.Pivot = new Vector2(0f, 0f);
        _canvas.GameObject.SetActive(true);
        _host.Step();

        // The width is 400 - 10 - 30 = 360. Going down, the lower edges are 510 - 20 - 30 = 460,
        // then 460 - 5 - 40 = 415, then 415 - 5 - 60 = 350; the hidden image takes neither height
        // nor spacing.
        Assert.Equal(new RectF(450, 460, 360, 30), a.WorldRect);
        Assert.Equal(new RectF(450, 415, 360, 40), b.WorldRect);
        Assert.Equal(new RectF(450, 350, 360, 60), c.WorldRect);
        // Left out of the layout, it stays centred on (640, 360).
        Assert.Equal(new RectF(630, 350, 20, 20), free.WorldRect);

        // 140 units of rows at the bottom of the 280 left inside the padding.
        group.ChildAlignment = TextAlign.LowerRight;
        group.ApplyLayout();
        Assert.Equal(350f, a.WorldRect.YMax);
        Assert.Equal(210f, c.WorldRect.YMin);
    }

    [Fact]
    public void A_horizontal_group_can_share_out_its_width_and_a_fitted_group_grows_with_its_children()
    {
        var row = UiBuilder.Group(_canvas.Transform, "Row").Centre(new Vector2(320, 50));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        group.ControlChildWidth = true;
        group.ChildForceExpandWidth = true;
        group.ControlChildHeight = true;
        var items = new List<RectTransform>();
        for (var i = 0; i < 3; i++)
        {
            items.Add(UiBuilder.Image(row, $"I{i}", Color.Red, new Vector2(50, 10)).RectTransform);
        }

        items[0].GameObject.AddComponent<LayoutElement>().PreferredWidth = 40f;
        _canvas.GameObject.SetActive(true);
        _host.Step();

        // 320 less 20 of spacing and 40 preferred leaves 260 to share out.
        var share = 260f / 3f;
        // Items without a preferred width count as 0 here, not as their own 50, so they get just
        // the share of about 86.67.
        Assert.Equal([40f + share, share, share], items.Select(r => r.WorldRect.Width), new Tolerance(0.001f));
        Assert.Equal(480f + 40f + share + 10f, items[1].WorldRect.XMin, 3);
        Assert.All(items, r => Assert.Equal(50f, r.WorldRect.Height, 3));

        // Frames later nothing has crept.
        _host.Step(5);
        Assert.Equal(share, items[2].WorldRect.Width, 3);

        group.ChildForceExpandWidth = false;
        group.ControlChildWidth = false;
        group.FitToContent = true;
        foreach (var r in items)
        {
            // The layout has written its own widths, so 50 is put back before the group measures
            // its children.
            r.SizeDelta = new Vector2(50, 10);
        }

        group.ApplyLayout();
        // The first item counts with its preferred 40, not its own 50.
        Assert.Equal(40f + 50f + 50f + 20f, row.Size.X, 3);
        items[2].GameObject.SetActive(false);
        _host.Step();
        // Hiding an item takes away its 50 and one spacing of 10, so 160 becomes 100.
        Assert.Equal(100f, row.Size.X, 3);
    }
}
