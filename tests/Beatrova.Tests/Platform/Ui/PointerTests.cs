/*
 * Checks how pointer input turns into clicks, hover, drag and scroll events, and which control
 * gets them when several overlap. Tests build a small canvas, feed positions, presses and releases
 * to the host, and step frames so that the event system handles them. Clicking by name needs no
 * step afterwards, whereas ClickAt and the calls on Input take effect at the next step. Results
 * are read from lists that the listeners fill, from the button's state and tint, or from the draw
 * list. Coordinates are in a space whose centre is (640, 360).
 */
using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Tests.Platform.Ui;

public sealed class PointerTests : IDisposable
{
    /// <summary>
    /// Middle of the canvas, where an element without an offset is placed.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Writes each event to one list in the order of arrival, so a test can compare the whole
    /// sequence. Drag and scroll amounts are rounded to whole numbers to keep the entries exact.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public List<string> Log { get; } = new();

        public void OnPointerDown(PointerEventData e) => Log.Add("down");

        public void OnPointerUp(PointerEventData e) => Log.Add("up");

        public void OnPointerClick(PointerEventData e) => Log.Add("click");

        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");

        public void OnPointerExit(PointerEventData e) => Log.Add("exit");

        public void OnBeginDrag(PointerEventData e) => Log.Add("begin-drag");

        public void OnDrag(PointerEventData e) => Log.Add($"drag {e.Delta.X:0}");

        public void OnEndDrag(PointerEventData e) => Log.Add("end-drag");

        public void OnScroll(PointerEventData e) => Log.Add($"scroll {e.ScrollDelta:0}");
    }

    /// <summary>
    /// Puts one button in the middle of a new canvas and runs a frame, so it is ready to be hit. At
    /// the default size it covers x 540 to 740 and y 320 to 400. The returned list gains Play with
    /// each click.
    /// </summary>
    private (Canvas Canvas, Button Button, List<string> Clicks) OneButton(Vector2? size = null)
    {
        var canvas = UiBuilder.Canvas("UI");
        var clicks = new List<string>();
        var button = UiBuilder.Button(canvas.Transform, "Play", "Play", size ?? new Vector2(200, 80), Color.Grey, () => clicks.Add("Play"));
        canvas.GameObject.SetActive(true);
        _host.Step();
        return (canvas, button, clicks);
    }

    [Fact]
    public void A_click_calls_the_listeners_in_the_order_they_were_added()
    {
        var (_, button, clicks) = OneButton();
        // Kept in a variable because removal needs an equal delegate; a second lambda with the
        // same body would not match.
        Action second = () => clicks.Add("second");
        button.OnClick.AddListener(second);
        button.OnClick.AddListener(() => clicks.Add("third"));
        _host.Click("Play");
        Assert.Equal(["Play", "second", "third"], clicks);

        clicks.Clear();
        button.OnClick.RemoveListener(second);
        _host.Click("Play");
        Assert.Equal(["Play", "third"], clicks);

        clicks.Clear();
        button.OnClick.RemoveAllListeners();
        _host.Click("Play");
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_throwing_listener_is_reported_and_the_others_still_run()
    {
        var (_, button, clicks) = OneButton();
        var reported = 0;
        // The exception does not reach the code that clicked: it arrives here once, and the
        // listener added after the throwing one still runs.
        _host.Engine.ExceptionReported += _ => reported++;
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => clicks.Add("after"));
        _host.Click("Play");
        Assert.Equal(["Play", "after"], clicks);
        Assert.Equal(1, reported);
    }

    /// <summary>
    /// The point (100, 100) is well outside the default button. In the last case the pointer leaves
    /// the button but returns before release, which still counts as a click.
    /// </summary>
    public static TheoryData<string, Vector2[], Vector2[], int, bool> PressPaths => new()
    {
        // name, positions of the frames' pointer events (down first, then moves and up), ..., frames held, clicked
        { "press and release in one frame", [Centre], [Centre], 0, true },
        { "held for some frames", [Centre], [Centre], 5, true },
        { "released outside", [Centre], [new(100, 100)], 2, false },
        { "pressed outside, released on it", [new(100, 100)], [Centre], 2, false },
        { "slid off and back before release", [Centre, new(100, 100)], [Centre], 2, true },
    };

    [Theory]
    [MemberData(nameof(PressPaths))]
    public void Only_a_release_on_the_pressed_button_clicks(string name, Vector2[] pressPath, Vector2[] releasePath, int holdFrames, bool clicks)
    {
        // The name only labels the case in the test results.
        _ = name;
        var (_, _, log) = OneButton();
        // The press happens at the first point; each further point is a move with a frame of its
        // own.
        _host.Input.PointerDown(pressPath[0]);
        foreach (var p in pressPath.Skip(1))
        {
            _host.Input.PointerPosition = p;
            _host.Step();
        }

        // With 0 frames to hold and a single press point, press and release wait for the same step
        // and must still make a click.
        _host.Step(holdFrames);
        _host.Input.PointerUp(releasePath[^1]);
        _host.Step();
        Assert.Equal(clicks ? 1 : 0, log.Count);
    }

    [Fact]
    public void Non_interactable_disabled_or_group_locked_buttons_do_not_click()
    {
        var (canvas, button, clicks) = OneButton();
        button.Interactable = false;
        _host.Click("Play");
        // Pressing from code obeys the same switch as the pointer.
        button.Press();
        Assert.Empty(clicks);

        button.Interactable = true;
        button.Enabled = false;
        _host.Click("Play");
        Assert.Empty(clicks);

        button.Enabled = true;
        // The group sits on the canvas object, so its lock reaches the button through the
        // hierarchy while the button itself stays interactable.
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        _host.Click("Play");
        Assert.Empty(clicks);

        group.Interactable = true;
        // One entry shows that the button works again and that none of the blocked clicks was kept
        // for later.
        _host.Click("Play");
        Assert.Equal(["Play"], clicks);
    }

    [Fact]
    public void The_topmost_raycast_target_takes_the_click_and_labels_let_it_through()
    {
        var low = UiBuilder.Canvas("Low", sortOrder: 0);
        var high = UiBuilder.Canvas("High", sortOrder: 1);
        var log = new List<string>();
        UiBuilder.Button(high.Transform, "OnHigh", "", new Vector2(100, 100), Color.Red, () => log.Add("high")).RectTransform.AnchoredPosition = new Vector2(-300, 0);
        UiBuilder.Button(low.Transform, "Under", "", new Vector2(300, 300), Color.Red, () => log.Add("under"));
        var over = UiBuilder.Button(low.Transform, "Over", "A label over the button", new Vector2(200, 200), Color.Red, () => log.Add("over"));
        // In the same place as OnHigh but on the lower canvas, so a click there shows that sort
        // order decides between canvases.
        UiBuilder.Button(low.Transform, "UnderHigh", "", new Vector2(100, 100), Color.Red, () => log.Add("under-high")).RectTransform.AnchoredPosition = new Vector2(-300, 0);
        low.GameObject.SetActive(true);
        high.GameObject.SetActive(true);
        _host.Step();

        // Lands in the middle, where the label, this button and the larger one below it overlap;
        // the later button wins and the label does not stop the ray.
        _host.Click("Over");
        _host.Click("OnHigh");
        Assert.Equal(["over", "high"], log);
        // If the engine's events object were of another type the right side would be null and the
        // check would fail.
        Assert.Equal(over.GameObject, _host.Engine.UiEvents is EventSystem es ? es.Raycast(Centre) : null);

        // A group that lets rays through leaves the click to what is below.
        log.Clear();
        // The ray now passes through to the larger button, although this one is still drawn on
        // top.
        over.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        _host.ClickAt(Centre);
        _host.Step();
        Assert.Equal(["under"], log);
    }

    [Fact]
    public void A_rect_mask_hides_the_clipped_part_of_a_button_from_the_pointer()
    {
        var canvas = UiBuilder.Canvas("UI");
        var view = UiBuilder.Group(canvas.Transform, "View");
        view.Centre(new Vector2(200, 200));
        view.GameObject.AddComponent<RectMask2D>();
        var clicks = 0;
        // Spans x 340 to 940, while the mask leaves only 540 to 740 in view.
        UiBuilder.Button(view, "Wide", "", new Vector2(600, 50), Color.Red, () => clicks++);
        canvas.GameObject.SetActive(true);
        _host.Step();

        // On the button but outside the mask, so it does not count; 700 below lies inside both.
        _host.ClickAt(new Vector2(900, 360));
        _host.Step();
        Assert.Equal(0, clicks);
        _host.ClickAt(new Vector2(700, 360));
        _host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Hover_press_and_disabled_states_tint_the_target_and_a_press_shrinks_the_button()
    {
        var (_, button, _) = OneButton();
        var image = (Image)button.TargetGraphic!;
        var colors = button.Colors;
        Assert.Equal(colors.Normal, image.Tint);

        _host.Input.PointerPosition = Centre;
        // Several frames, because the check needs the tint to have settled on its final colour.
        _host.Step(10);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        Assert.Equal(colors.Highlighted, image.Tint);

        _host.Input.PointerDown(Centre);
        _host.Step(10);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(colors.Pressed, image.Tint);
        Assert.Equal(button.PressedScale, button.VisualScale);

        // The press shrinks the drawn button about its centre; the layout stays put.
        var drawn = UiFixture.BoundsOf(_host.Engine.DrawList, image.Color * image.Tint);
        Assert.True(drawn.Max.X - drawn.Min.X < 200f);
        Assert.Equal(640f, (drawn.Max.X + drawn.Min.X) / 2f, 3);
        Assert.Equal(200f, button.GameObject.RectTransform!.WorldRect.Width);

        _host.Input.PointerUp(Centre);
        // The pointer leaves before the next step, so the tint goes back to normal and not to
        // highlighted.
        _host.Input.PointerPosition = new Vector2(10, 10);
        _host.Step(20);
        Assert.Equal(colors.Normal, image.Tint);
        Assert.Equal(1f, button.VisualScale);

        button.Interactable = false;
        _host.Step(10);
        Assert.Equal(colors.Disabled, image.Tint);
    }

    [Fact]
    public void Feedback_keeps_working_while_the_game_is_paused()
    {
        var (_, button, clicks) = OneButton();
        // With game time stopped the press must still reach its full scale, so the feedback cannot
        // depend on scaled time.
        _host.Engine.Clock.TimeScale = 0f;
        _host.Input.PointerDown(Centre);
        _host.Step(10);
        Assert.Equal(button.PressedScale, button.VisualScale);
        _host.Input.PointerUp(Centre);
        _host.Step();
        Assert.Single(clicks);
    }

    [Fact]
    public void Enter_exit_drag_and_scroll_reach_the_first_handler_up_the_chain()
    {
        var canvas = UiBuilder.Canvas("UI");
        var panel = UiBuilder.Image(canvas.Transform, "Panel", Color.Grey, new Vector2(400, 400));
        // Only the panel listens; the child on top of it has no handler, so events that hit the
        // child have to climb to its parent.
        var recorder = panel.GameObject.AddComponent<Recorder>();
        var child = UiBuilder.Image(panel.Transform, "Child", Color.Red, new Vector2(100, 100));
        canvas.GameObject.SetActive(true);
        _host.Step();

        // Moving from the panel onto its child stays inside the panel: no exit, no second enter.
        _host.Input.PointerPosition = new Vector2(500, 360);
        _host.Step();
        _host.Input.PointerPosition = Centre;
        _host.Step();
        Assert.Equal(["enter"], recorder.Log);

        _host.Input.PointerDown(Centre);
        _host.Step();
        // A move of 4 is too small to start a drag, so nothing is logged for it.
        _host.Input.PointerPosition = Centre + new Vector2(4, 0);
        _host.Step();
        // Now the drag begins, and its first delta is 30 - 4 = 26, measured from the last position
        // and not from the press.
        _host.Input.PointerPosition = Centre + new Vector2(30, 0);
        _host.Step();
        _host.Input.PointerPosition = Centre + new Vector2(50, 0);
        _host.Step();
        _host.Input.PointerUp(Centre + new Vector2(50, 0));
        _host.Step();
        // Releasing over the pressed object still clicks after a drag, and the end of the drag
        // comes last.
        Assert.Equal(["enter", "down", "begin-drag", "drag 26", "drag 20", "up", "click", "end-drag"], recorder.Log);

        recorder.Log.Clear();
        _host.Input.Scroll(2f);
        _host.Step();
        // Far outside the panel, which spans x 440 to 840, so this move brings the exit.
        _host.Input.PointerPosition = new Vector2(10, 10);
        _host.Step();
        Assert.Equal(["scroll 2", "exit"], recorder.Log);
    }

    [Fact]
    public void A_click_that_hides_its_panel_leaves_the_next_event_of_the_frame_to_what_is_below()
    {
        var canvas = UiBuilder.Canvas("UI");
        var log = new List<string>();
        UiBuilder.Button(canvas.Transform, "Back", "", new Vector2(300, 300), Color.Grey, () => log.Add("back"));
        // Declared first so that the lambda can refer to the button it belongs to; it is assigned
        // before any click can run the lambda.
        Button? close = null;
        close = UiBuilder.Button(canvas.Transform, "Close", "", new Vector2(100, 100), Color.Red, () =>
        {
            log.Add("close");
            close!.GameObject.SetActive(false);
        });
        canvas.GameObject.SetActive(true);
        _host.Step();

        _host.ClickAt(Centre);
        // Both clicks are handled in the one step below. The second must look for its target after
        // the first has hidden the upper button, or it would hit that one again.
        _host.ClickAt(Centre);
        _host.Step();
        Assert.Equal(["close", "back"], log);
    }
}
