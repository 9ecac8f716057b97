/*
 * Drives a scrolling list through simulated wheel, press and drag input and compares world
 * rectangles, normalised positions and recorded clicks with figures worked out by hand. The
 * constructor builds the list on a test host and runs one frame; xUnit makes a new instance for
 * each test, so a test begins with the list at its top and no clicks recorded. Input is followed
 * by a step before its effect is read, while positions set from code are read back at once. Y
 * grows upwards, so moving the content up brings later rows into view.
 */
using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Tests.Platform.Ui;

public sealed class ScrollTests : IDisposable
{
    private readonly TestHost _host = new();
    /// <summary>
    /// Names of the clicked rows in click order, which lets a test tell a tap from a drag.
    /// </summary>
    private readonly List<string> _clicks = new();
    private readonly List<Button> _items = new();
    private ScrollRect _scroll = null!;
    private RectTransform _content = null!;

    public ScrollTests()
    {
        // A 300×200 view at the centre (x 490..790, y 260..460) over ten rows of 50 with 10 between: 590 tall.
        var canvas = UiBuilder.Canvas("UI");
        _scroll = UiBuilder.ScrollList(canvas.Transform, "List", new Vector2(300, 200), 10f, out _content);
        for (var i = 0; i < 10; i++)
        {
            // Declared inside the loop so that each row's click handler captures its own name;
            // capturing i instead would leave the handlers sharing one variable that ends at 10.
            var name = $"Item{i}";
            _items.Add(UiBuilder.Button(_content, name, name, new Vector2(0, 50), Color.Grey, () => _clicks.Add(name)));
        }

        // The canvas is activated once its rows exist, and the step runs a frame before any test
        // reads a rectangle. The pointer rests at the view's centre so that wheel input lands on
        // the list.
        canvas.GameObject.SetActive(true);
        _host.Input.PointerPosition = new Vector2(640, 360);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private RectF View => _scroll.GameObject.RectTransform!.WorldRect;

    [Fact]
    public void The_list_starts_at_the_top_and_its_content_holds_every_row()
    {
        Assert.Equal(590f, _content.WorldRect.Height, 3);
        Assert.Equal(460f, _content.WorldRect.YMax, 3);
        Assert.Equal(1f, _scroll.VerticalNormalizedPosition);
        // The first row spans y 410..460, so its centre is 460 - 25 = 435.
        Assert.Equal(435f, _items[0].RectTransform.WorldRect.Center.Y, 3);
        // The rows were built with width 0, so the 300 shows that the list stretches them to its
        // own width.
        Assert.Equal(300f, _items[0].RectTransform.WorldRect.Width, 3);
    }

    [Fact]
    public void The_wheel_moves_the_content_and_stops_at_either_end()
    {
        var changes = new List<Vector2>();
        _scroll.OnValueChanged.AddListener(changes.Add);

        _host.Input.Scroll(-1f);
        _host.Step();
        // One notch moves the content by 60, from 460 to 520. The hidden length is 590 - 200 =
        // 390, so the position becomes (390 - 60) / 390 = 330 / 390.
        Assert.Equal(520f, _content.WorldRect.YMax, 3);
        Assert.Equal(330f / 390f, _scroll.VerticalNormalizedPosition, 4);
        Assert.Single(changes);

        // Twenty notches would be 1200 units, far more than the 330 left, so the content has to
        // stop with its bottom on the view's bottom at 260.
        _host.Input.Scroll(-20f);
        _host.Step();
        Assert.Equal(0f, _scroll.VerticalNormalizedPosition);
        Assert.Equal(260f, _content.WorldRect.YMin, 3);

        _host.Input.Scroll(20f);
        _host.Step();
        Assert.Equal(1f, _scroll.VerticalNormalizedPosition);
        Assert.Equal(460f, _content.WorldRect.YMax, 3);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_coasts_after_release_and_is_held_at_the_ends()
    {
        var top = _content.WorldRect.YMax;
        // This point lies on the third row (y 290..340), so the empty click list checked further
        // down also proves that a drag begun on a row does not click it.
        _host.Input.PointerDown(new Vector2(640, 300));
        _host.Step();
        for (var y = 320; y <= 400; y += 20)
        {
            _host.Input.PointerPosition = new Vector2(640, y);
            _host.Step();
        }

        // The content follows the pointer from where it was pressed.
        Assert.Equal(top + 100f, _content.WorldRect.YMax, 3);
        Assert.True(_scroll.IsDragging);

        _host.Input.PointerUp(new Vector2(640, 400));
        _host.Step();
        var released = _content.WorldRect.YMax;
        // The release keeps the speed of the drag; the next five frames must carry the content
        // more than 10 units further with no pointer held.
        Assert.True(_scroll.Velocity.Y > 100f);
        _host.Step(5);
        Assert.True(_content.WorldRect.YMax > released + 10f);
        // Five seconds is enough for the coasting to end at exactly zero, so the next drag starts
        // from rest.
        _host.StepSeconds(5);
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
        Assert.Empty(_clicks);

        // Far past the end the content stops with its bottom on the view's bottom.
        _host.Input.PointerDown(new Vector2(640, 300));
        _host.Step();
        // The pointer travels 380 units here on top of the 110 or more already scrolled, which
        // exceeds the 390 available.
        for (var y = 320; y <= 700; y += 40)
        {
            _host.Input.PointerPosition = new Vector2(640, y);
            _host.Step();
        }

        _host.Input.PointerUp(new Vector2(640, 700));
        _host.Step(30);
        Assert.Equal(View.YMin, _content.WorldRect.YMin, 3);
        Assert.Equal(0f, _scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void A_tap_on_a_row_clicks_it_but_a_drag_that_starts_on_it_scrolls_instead()
    {
        var first = _items[0].RectTransform.WorldRect.Center;
        _host.ClickAt(first);
        _host.Step();
        Assert.Equal(["Item0"], _clicks);

        _clicks.Clear();
        _host.Input.PointerDown(first);
        _host.Step();
        // Moving 40 units while held turns the press into a drag, so the release must not count as
        // a click and the row must drop its pressed state.
        _host.Input.PointerPosition = first + new Vector2(0, 40);
        _host.Step();
        _host.Input.PointerUp(first + new Vector2(0, 40));
        _host.Step();
        Assert.Empty(_clicks);
        // The content's top was at 460 and followed the pointer by 40. The bound is a minimum
        // because the content may coast on after the release.
        Assert.True(_content.WorldRect.YMax >= 500f);
        Assert.False(_items[0].IsPointerDown);
    }

    [Fact]
    public void Scroll_to_show_brings_a_row_into_view_with_a_margin_and_back()
    {
        var row = _items[7].RectTransform;
        // Row 7 starts at y -10..40, wholly below the view, whose bottom is at 260.
        Assert.True(row.WorldRect.YMax < View.YMin);

        _scroll.ScrollToShow(row);
        Assert.Equal(View.YMin + 8f, row.WorldRect.YMin, 3);

        // The last row with its margin of 8 would need 398 units of scroll, but only 390 exist, so
        // the list stops at its end without the margin.
        _scroll.ScrollToShow(_items[9].RectTransform);
        Assert.Equal(0f, _scroll.VerticalNormalizedPosition);

        _scroll.ScrollToShow(_items[0].RectTransform);
        Assert.Equal(1f, _scroll.VerticalNormalizedPosition);

        // A row already showing does not move the list.
        var before = _content.AnchoredPosition;
        _scroll.ScrollToShow(_items[1].RectTransform);
        Assert.Equal(before, _content.AnchoredPosition);
    }

    [Fact]
    public void The_normalised_position_places_the_content_and_a_short_list_sits_at_the_top()
    {
        _scroll.VerticalNormalizedPosition = 0.5f;
        // Half of the 390 hidden units lie below the view: 0.5 * 390 = 195.
        Assert.Equal(View.YMin - 195f, _content.WorldRect.YMin, 3);

        // Three rows remain: 3 * 50 + 2 * 10 = 170, shorter than the view's 200, so there is
        // nothing to scroll and the content's top meets the view's top.
        for (var i = 3; i < 10; i++)
        {
            _items[i].GameObject.SetActive(false);
        }

        _host.Step();
        Assert.Equal(170f, _content.WorldRect.Height, 3);
        Assert.Equal(View.YMax, _content.WorldRect.YMax, 3);
    }

    [Fact]
    public void A_sideways_list_scrolls_left_and_right()
    {
        var canvas = UiBuilder.Canvas("Side", sortOrder: 1);
        var scroll = UiBuilder.ScrollList(canvas.Transform, "Strip", new Vector2(300, 100), 0f, out var content, vertical: false);
        scroll.GameObject.RectTransform!.AnchoredPosition = new Vector2(0, 250);
        for (var i = 0; i < 5; i++)
        {
            UiBuilder.Image(content, $"Card{i}", Color.Grey, new Vector2(100, 0));
        }

        canvas.GameObject.SetActive(true);
        // The strip is centred 250 above the screen's centre, at y 610, clear of the first list,
        // so the wheel reaches the strip.
        _host.Input.PointerPosition = new Vector2(640, 610);
        _host.Step();
        Assert.Equal(500f, content.WorldRect.Width, 3);
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition);

        _host.Input.Scroll(-1f);
        _host.Step();
        // Five cards of 100 in a view of 300 leave 200 to scroll, and one notch again moves 60.
        // Position 0 is the left end here, unlike the vertical list, which starts at 1.
        Assert.Equal(60f / 200f, scroll.HorizontalNormalizedPosition, 4);
    }
}
