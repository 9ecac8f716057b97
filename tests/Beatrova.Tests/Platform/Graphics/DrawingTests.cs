/*
 * Builds small scenes of sprites and UI elements, runs one frame and inspects the resulting
 * DrawList: positions, texture coordinates, tints, clips and text. Draw steps the host and returns
 * the list, so a change to the scene shows only after another Draw. Each element gets its own
 * colour, by which the fixture finds its vertices and its place in the order. Expected numbers are
 * in a 1280×720 design space with y growing downwards, while world and anchored positions have y
 * growing upwards.
 */
using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Tests.Platform.Graphics;

public sealed class DrawingTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private DrawList Draw()
    {
        _host.Step();
        return _host.Engine.DrawList;
    }

    /// <summary>
    /// Set up while inactive, so the camera already has its position and size when it is enabled.
    /// Size is half the visible height in world units.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, float size = 5f)
    {
        var go = new GameObject("Main Camera", active: false);
        go.Transform.Position = position;
        var cam = go.AddComponent<Camera>();
        cam.OrthographicSize = size;
        go.SetActive(true);
        return cam;
    }

    /// <summary>
    /// The position is local to the parent, or a world position when there is none. The default
    /// 100×100 pixel sprite covers one world unit, which the pixel sums in the tests count on.
    /// </summary>
    private static SpriteRenderer MakeSprite(string name, Vector3 position, Color color, int order = 0, Transform? parent = null, Sprite? sprite = null)
    {
        var go = new GameObject(name, active: false);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, worldPositionStays: false);
        }

        go.Transform.LocalPosition = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite ?? UiFixture.Sprite(100, 100);
        r.Color = color;
        r.SortingOrder = order;
        go.SetActive(true);
        return r;
    }

    [Fact]
    public void World_units_map_to_design_pixels_through_the_camera_with_rotation_scale_and_flip()
    {
        var cam = MakeCamera(new Vector3(2, 1, -10));
        cam.BackgroundColor = new Color(0.2f, 0.3f, 0.4f, 1f);
        var red = new Color(1, 0, 0, 1);
        var r = MakeSprite("Box", new Vector3(3, 1, 0), red);

        var list = Draw();
        Assert.Equal(cam.BackgroundColor, list.ClearColor);

        // 5 units above and below the centre: 72 design pixels per unit; a 1×1 unit box one unit right of the camera.
        var (min, max) = UiFixture.BoundsOf(list, red);
        // The box centre lies one unit right of the camera: 640 + 72 = 712, and half a unit is 36,
        // giving 676 to 748. Vertically it is 360 ± 36.
        Assert.Equal(new Vector2(676, 324), min);
        Assert.Equal(new Vector2(748, 396), max);

        r.Transform.LocalScale = new Vector3(2, 1, 1);
        r.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        list = Draw();
        (min, max) = UiFixture.BoundsOf(list, red);
        // Scale applies before rotation: the box becomes 144 by 72 pixels, and the quarter turn
        // swaps the two.
        Assert.Equal(72f, max.X - min.X, 3);
        Assert.Equal(144f, max.Y - min.Y, 3);

        // The sprite's top-left corner turned a quarter to the left ends at the lower left.
        var first = UiFixture.VerticesOf(list, red)[0];
        // In units from the centre the corner is at (-1, 0.5); the turn takes it to (-0.5, -1), so
        // x is 712 - 36 and y is 360 + 72.
        Assert.Equal(676f, first.Position.X, 3);
        Assert.Equal(432f, first.Position.Y, 3);
        Assert.Equal(Vector2.Zero, first.Uv);

        r.FlipX = true;
        first = UiFixture.VerticesOf(Draw(), red)[0];
        // Flipping changes the texture coordinate and not the corner: the same vertex now reads
        // the right-hand edge of the texture.
        Assert.Equal(new Vector2(1, 0), first.Uv);

        Assert.Equal(new Vector2(712, 360), cam.WorldToScreenPoint(new Vector3(3, 1, 0)));
        // The way back must undo the projection, here within four decimals.
        var back = cam.CanvasToWorldPoint(new Vector2(712, 360));
        Assert.Equal(3f, back.X, 4);
        Assert.Equal(1f, back.Y, 4);
    }

    [Fact]
    public void World_draws_first_by_sorting_order_then_hierarchy_then_canvases_by_sort_order_then_creation()
    {
        MakeCamera(Vector3.Zero);
        var a = UiFixture.Shade(1);
        var b = UiFixture.Shade(2);
        var c = UiFixture.Shade(3);
        var root = new GameObject("Stage");
        // A comes before B in the hierarchy but has the higher sorting order, so hierarchy alone
        // would give the wrong result. A and C tie on order and are separated by the hierarchy.
        MakeSprite("A", Vector3.Zero, a, order: 1, parent: root.Transform);
        MakeSprite("B", Vector3.Zero, b, order: 0, parent: root.Transform);
        MakeSprite("C", Vector3.Zero, c, order: 1);

        // Created first but with the highest order, so creation order alone would wrongly put it
        // before the other canvases.
        var high = UiBuilder.Canvas("High", sortOrder: 5);
        UiBuilder.Panel(high.Transform, "H", UiFixture.Shade(10));
        var low = UiBuilder.Canvas("Low", sortOrder: 0);
        var p = UiBuilder.Image(low.Transform, "P", UiFixture.Shade(20), new Vector2(300, 300));
        UiBuilder.Image(p.Transform, "Q", UiFixture.Shade(21), new Vector2(100, 100));
        UiBuilder.Image(low.Transform, "R", UiFixture.Shade(22), new Vector2(50, 50));
        var low2 = UiBuilder.Canvas("Low2", sortOrder: 0);
        UiBuilder.Panel(low2.Transform, "L2", UiFixture.Shade(30));
        foreach (var canvas in new[] { high, low, low2 })
        {
            canvas.GameObject.SetActive(true);
        }

        // B has order 0, then A and C tie at 1. The canvases follow: Low with P, its child Q and
        // the sibling R, then Low2, which ties with Low but was made later, and High last.
        Assert.Equal(
            [b, a, c, UiFixture.Shade(20), UiFixture.Shade(21), UiFixture.Shade(22), UiFixture.Shade(30), UiFixture.Shade(10)],
            UiFixture.TintOrder(Draw()));

        high.SortOrder = -1;
        // High now leads the canvases, yet a negative order does not put it behind the world: the
        // three sprites keep places 0 to 2.
        Assert.Equal(UiFixture.Shade(10), UiFixture.TintOrder(Draw())[3]);
    }

    [Fact]
    public void Inactive_disabled_transparent_and_off_screen_things_are_not_drawn()
    {
        MakeCamera(Vector3.Zero);
        var shown = UiFixture.Shade(1);
        MakeSprite("Shown", Vector3.Zero, shown);
        MakeSprite("Inactive", Vector3.Zero, UiFixture.Shade(2)).GameObject.SetActive(false);
        MakeSprite("Disabled", Vector3.Zero, UiFixture.Shade(3)).Enabled = false;
        MakeSprite("Clear", Vector3.Zero, UiFixture.Shade(4) with { A = 0 });
        // The camera sees 5 units up and down, so a little under 9 to each side; 50 is well
        // outside.
        MakeSprite("Far", new Vector3(50, 0, 0), UiFixture.Shade(5));

        var canvas = UiBuilder.Canvas("UI");
        UiBuilder.Image(canvas.Transform, "Far", UiFixture.Shade(6), new Vector2(50, 50)).RectTransform.AnchoredPosition = new Vector2(2000, 0);
        var faded = UiBuilder.Group(canvas.Transform, "Faded");
        faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        UiBuilder.Panel(faded, "Inside", UiFixture.Shade(7));
        var half = UiBuilder.Group(canvas.Transform, "Half");
        half.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        UiBuilder.Panel(half, "Dimmed", UiFixture.Shade(8) with { A = 0.8f });
        canvas.GameObject.SetActive(true);

        // The group's alpha multiplies the element's own: 0.5 × 0.8 = 0.4. With a group alpha of 0
        // the product is 0 and the panel is left out altogether.
        Assert.Equal([shown, UiFixture.Shade(8) with { A = 0.4f }], UiFixture.TintOrder(Draw()));
        var renderer = (SceneRenderer)_host.Engine.SceneRenderer!;
        // The count covers world sprites that passed every test, so the UI panel drawn above is
        // not in it.
        Assert.Equal(1, renderer.SpritesDrawn);
    }

    [Fact]
    public void A_rect_mask_clips_its_children_and_skips_the_ones_outside()
    {
        var canvas = UiBuilder.Canvas("UI");
        var view = UiBuilder.Group(canvas.Transform, "View");
        view.PlaceAt(Anchors.BottomLeft, new Vector2(100, 100), new Vector2(200, 100));
        view.GameObject.AddComponent<RectMask2D>();
        // Twice as wide as the view, so it sticks out at both sides. It is still drawn, and the
        // clip does the cutting.
        var inside = UiBuilder.Image(view, "Inside", UiFixture.Shade(1), new Vector2(400, 40));
        var outside = UiBuilder.Image(view, "Outside", UiFixture.Shade(2), new Vector2(40, 40));
        // Moved 300 up from the middle of a view 100 high, so none of it can show.
        outside.RectTransform.AnchoredPosition = new Vector2(0, 300);
        canvas.GameObject.SetActive(true);

        var list = Draw();
        var kinds = new List<DrawKind>();
        foreach (var c in list.Commands)
        {
            kinds.Add(c.Kind);
        }

        // A single Triangles command between push and pop shows that the outside image was
        // dropped, not merely clipped.
        Assert.Equal([DrawKind.PushClip, DrawKind.Triangles, DrawKind.PopClip], kinds);
        // The view's lower edge is 100 above the bottom and it is 100 high, so its top is at 720 -
        // 200 = 520.
        Assert.Equal(new Vector4(100, 520, 200, 100), list.Commands[0].Box);
        Assert.Equal(inside.Color, list.Commands[1].Tint);
    }

    /// <summary>
    /// The whole image spans x 540 to 740 and y 310 to 410. A quarter from the left is 50 wide,
    /// hence 540 to 590; 0.3 from the top is 30 high, hence 310 to 340. The last row checks that a
    /// full amount leaves nothing out.
    /// </summary>
    public static TheoryData<FillMethod, FillOrigin, float, float, float, float, float> LinearFills => new()
    {
        // method, origin, amount, expected screen x min, x max, y min, y max (image 200×100 at the centre)
        { FillMethod.Horizontal, FillOrigin.Left, 0.25f, 540, 590, 310, 410 },
        { FillMethod.Horizontal, FillOrigin.Right, 0.25f, 690, 740, 310, 410 },
        { FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 540, 740, 360, 410 },
        { FillMethod.Vertical, FillOrigin.Top, 0.3f, 540, 740, 310, 340 },
        { FillMethod.Horizontal, FillOrigin.Left, 1f, 540, 740, 310, 410 },
    };

    [Theory]
    [MemberData(nameof(LinearFills))]
    public void Linear_fills_cover_the_share_from_their_origin(FillMethod method, FillOrigin origin, float amount, float x0, float x1, float y0, float y1)
    {
        var canvas = UiBuilder.Canvas("UI");
        var image = UiBuilder.Image(canvas.Transform, "Bar", Color.Green, new Vector2(200, 100), UiFixture.Sprite(64, 16));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        canvas.GameObject.SetActive(true);

        var list = Draw();
        var (min, max) = UiFixture.BoundsOf(list, Color.Green);
        Assert.Equal(new Vector2(x0, y0), min);
        Assert.Equal(new Vector2(x1, y1), max);

        // The texture is cut at the same share, not squeezed.
        var verts = UiFixture.VerticesOf(list, Color.Green);
        var uMin = verts.Min(v => v.Uv.X);
        var uMax = verts.Max(v => v.Uv.X);
        var vMin = verts.Min(v => v.Uv.Y);
        var vMax = verts.Max(v => v.Uv.Y);
        // For the quarter fill this is 50 / 200 = 0.25 of the texture's width. Had the sprite been
        // squeezed into the smaller box, the range would still be 1.
        Assert.Equal((x1 - x0) / 200f, uMax - uMin, 4);
        Assert.Equal((y1 - y0) / 100f, vMax - vMin, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.625f)]
    [InlineData(0.9f)]
    [InlineData(1f)]
    public void A_radial_fill_covers_its_share_of_the_square(float amount)
    {
        var canvas = UiBuilder.Canvas("UI");
        var image = UiBuilder.Image(canvas.Transform, "Clock", Color.Blue, new Vector2(200, 200));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = FillOrigin.Top;
        image.FillAmount = amount;
        canvas.GameObject.SetActive(true);

        var list = Draw();
        // Lines from the centre to the corners and edge middles cut the square into eight
        // triangles of 100 × 100 / 2 = 5000 each. Multiples of an eighth therefore cover exactly
        // their share: 0.625 gives 25000. Between those angles area and angle do not grow in step,
        // so 0.9 gets a range.
        var area = UiFixture.AreaOf(list, Color.Blue);
        if (amount is 0.9f)
        {
            // Past 7/8 the sweep covers the last corner's triangle only partly.
            Assert.InRange(area, 40000f * 0.875f, 40000f);
        }
        else
        {
            Assert.Equal(40000f * amount, area, 1);
        }
    }

    /// <summary>
    /// Clockwise from the bottom, as on a clock face from six to nine, sweeps the lower left
    /// quarter; the other way sweeps the lower right. Both lie below the centre, at y 360 to 460.
    /// </summary>
    [Theory]
    [InlineData(true, 540f, 640f)]
    [InlineData(false, 640f, 740f)]
    public void A_quarter_radial_fill_from_the_bottom_sweeps_the_way_it_turns(bool clockwise, float xMin, float xMax)
    {
        var canvas = UiBuilder.Canvas("UI");
        var image = UiBuilder.Image(canvas.Transform, "Clock", Color.Blue, new Vector2(200, 200), UiFixture.Sprite(32, 32));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = FillOrigin.Bottom;
        image.FillClockwise = clockwise;
        image.FillAmount = 0.25f;
        canvas.GameObject.SetActive(true);

        var list = Draw();
        var (min, max) = UiFixture.BoundsOf(list, Color.Blue);
        Assert.Equal(new Vector2(xMin, 360), min);
        Assert.Equal(new Vector2(xMax, 460), max);
        Assert.Equal(10000f, UiFixture.AreaOf(list, Color.Blue), 1);
        // The first vertex is the centre of the image, the point around which the sweep turns, so
        // it reads the middle of the texture.
        Assert.Equal(new Vector2(0.5f, 0.5f), UiFixture.VerticesOf(list, Color.Blue)[0].Uv);
    }

    [Fact]
    public void A_sliced_image_keeps_its_border_and_can_leave_the_middle_out()
    {
        var canvas = UiBuilder.Canvas("UI");
        var sprite = UiFixture.Sprite(30, 30, border: new Vector4(10, 10, 10, 10));
        var image = UiBuilder.Image(canvas.Transform, "Frame", Color.Red, new Vector2(200, 100), sprite);
        // The type was not set here: the builder chose it for a sprite that has a border.
        Assert.Equal(ImageType.Sliced, image.Type);
        canvas.GameObject.SetActive(true);

        var verts = UiFixture.VerticesOf(Draw(), Color.Red);
        // Nine pieces of two triangles, with three vertices each: 9 × 6 = 54.
        Assert.Equal(54, verts.Count);

        // The first piece is the lower-left corner: 10 units square, the corner of the texture.
        var corner = verts.Take(6).ToList();
        Assert.Equal(new Vector2(540, 400), new Vector2(corner.Min(v => v.Position.X), corner.Min(v => v.Position.Y)));
        Assert.Equal(new Vector2(550, 410), new Vector2(corner.Max(v => v.Position.X), corner.Max(v => v.Position.Y)));
        Assert.Equal(0f, corner.Min(v => v.Uv.X), 5);
        // The border takes 10 of the sprite's 30 pixels. Texture v grows downwards, so the lower
        // corner reads from 2/3 to 1.
        Assert.Equal(2f / 3f, corner.Min(v => v.Uv.Y), 5);
        Assert.Equal(1f, corner.Max(v => v.Uv.Y), 5);

        image.FillCenter = false;
        // Without the middle piece eight remain: 8 × 6 = 48.
        Assert.Equal(48, UiFixture.VerticesOf(Draw(), Color.Red).Count);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle()
    {
        var canvas = UiBuilder.Canvas("UI");
        var image = UiBuilder.Image(canvas.Transform, "Icon", Color.Red, new Vector2(200, 100), UiFixture.Sprite(50, 50));
        image.PreserveAspect = true;
        canvas.GameObject.SetActive(true);

        var (min, max) = UiFixture.BoundsOf(Draw(), Color.Red);
        // A square sprite in a 200×100 box is limited by the height, so it becomes 100×100 and is
        // centred: 640 ± 50 across.
        Assert.Equal(new Vector2(590, 310), min);
        Assert.Equal(new Vector2(690, 410), max);
    }

    [Fact]
    public void Text_is_drawn_in_its_box_scaled_with_its_element_and_shrinks_to_fit()
    {
        var canvas = UiBuilder.Canvas("UI");
        var group = UiBuilder.Group(canvas.Transform, "Group");
        var text = UiBuilder.Text(group, "Label", "ABCDEFGHIJ", 40f, Color.White);
        text.RectTransform.Centre(new Vector2(120, 60));
        text.OutlineWidth = 2f;
        canvas.GameObject.SetActive(true);

        var command = Draw().Commands.ToArray().Single(c => c.Kind == DrawKind.Text);
        Assert.Equal("ABCDEFGHIJ", command.Text);
        // A 120×60 box around the centre (640, 360) starts at 580 and 330; the box is given as x,
        // y, width and height.
        Assert.Equal(new Vector4(580, 330, 120, 60), command.Box);
        Assert.Equal(40f, command.FontSize);

        group.LocalScale = new Vector3(2, 2, 1);
        command = Draw().Commands.ToArray().Single(c => c.Kind == DrawKind.Text);
        // The parent's scale of 2 reaches both the letters and the outline: 40 becomes 80, and 2
        // becomes 4.
        Assert.Equal(80f, command.FontSize);
        Assert.Equal(4f, command.OutlineWidth);
        // Back to normal scale, so the font sizes below depend on the box alone.
        group.LocalScale = Vector3.One;

        // Ten characters of 0.6 em fit 120 units at 20.
        text.ShrinkToFit = true;
        text.Wrap = false;
        // Ten letters × 0.6 × 20 = 120, the width of the box. Wrapping is off, so the text has to
        // fit on one line.
        Assert.Equal(20f, text.DrawnFontSize);

        text.Value = "AAAA BBBB";
        text.Wrap = true;
        text.RectTransform.SizeDelta = new Vector2(100, 100);
        // At 40 a four-letter word is 4 × 24 = 96 wide and fits 100, but the whole text does not,
        // so it breaks into two lines; the height has room for both and nothing shrinks.
        Assert.Equal(40f, text.DrawnFontSize);
        text.RectTransform.SizeDelta = new Vector2(100, 60);
        // Now the height decides: two lines in 60 units leave 30 for each.
        Assert.Equal(30f, text.DrawnFontSize);

        text.MinFontSize = 35f;
        // The minimum wins over the fit: 30 would fit, but the size stops at 35 and the text may
        // overflow.
        Assert.Equal(35f, text.DrawnFontSize);
    }

    [Fact]
    public void A_root_canvas_is_held_at_the_design_space_and_a_nested_canvas_can_sort_on_its_own()
    {
        // Moved and doubled in size, so a root canvas that followed its parent would end up
        // visibly off the design space.
        var holder = new GameObject("Holder");
        holder.Transform.Position = new Vector3(100, 50, 0);
        holder.Transform.LocalScale = new Vector3(2, 2, 1);
        var canvas = UiBuilder.Canvas("Main", sortOrder: 0);
        canvas.Transform.SetParent(holder.Transform);
        var panel = UiBuilder.Image(canvas.Transform, "Panel", UiFixture.Shade(1), new Vector2(200, 100));
        var popupRoot = UiBuilder.Group(panel.RectTransform, "Popup");
        var popup = popupRoot.GameObject.AddComponent<Canvas>();
        // Lets the nested canvas use its own order of 9; otherwise it would be drawn with Main,
        // below Other at 5.
        popup.OverrideSorting = true;
        popup.SortOrder = 9;
        UiBuilder.Panel(popupRoot, "PopupBack", UiFixture.Shade(2));
        var other = UiBuilder.Canvas("Other", sortOrder: 5);
        UiBuilder.Panel(other.Transform, "OtherBack", UiFixture.Shade(3));
        canvas.GameObject.SetActive(true);
        other.GameObject.SetActive(true);

        var list = Draw();
        // Still 200×100 around the centre: neither the holder's offset nor its scale got through.
        Assert.Equal(new RectF(540, 310, 200, 100), panel.RectTransform.WorldRect);
        Assert.Equal(new RectF(0, 0, 1280, 720), canvas.GameObject.RectTransform!.WorldRect);
        Assert.Equal([UiFixture.Shade(1), UiFixture.Shade(3), UiFixture.Shade(2)], UiFixture.TintOrder(list));

        // The nested canvas is placed by its parent element, and takes the pointer at its own order too.
        var (min, max) = UiFixture.BoundsOf(list, UiFixture.Shade(2));
        Assert.Equal(new Vector2(540, 310), min);
        Assert.Equal(new Vector2(740, 410), max);
        // Panel, popup and the other canvas all cover the centre point, so the result shows which
        // order the pointer follows: the highest, 9, is hit first.
        Assert.Equal("PopupBack", ((EventSystem)_host.Engine.UiEvents!).Raycast(new Vector2(640, 360))?.Name);
    }
}
