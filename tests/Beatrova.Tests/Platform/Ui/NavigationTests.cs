/*
 * Checks how keys move the selection between controls, click them and cancel screens. The
 * constructor puts a grid of six buttons on a canvas, and each button logs its name when clicked.
 * Tests tap keys through the host, which needs a stepped frame to act on them, and then compare
 * the event system's selection, the click log or the counts of cancel handlers. Some tests add a
 * popup, a covering panel or a registry of screens to decide who gets the keys. Nothing is
 * selected at the start, so the first arrow only picks a control.
 */
using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Input;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Tests.Platform.Ui;

public sealed class NavigationTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<string> _clicks = new();
    private readonly Dictionary<string, Button> _grid = new();
    private readonly Canvas _canvas;

    public NavigationTests()
    {
        // Two rows of three: R0C0 R0C1 R0C2 above R1C0 R1C1 R1C2.
        _canvas = UiBuilder.Canvas("Menu");
        for (var row = 0; row < 2; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                // Declared inside the loop so that each button's click closure captures its own
                // name.
                var name = $"R{row}C{col}";
                var b = UiBuilder.Button(_canvas.Transform, name, name, new Vector2(150, 80), Color.Grey, () => _clicks.Add(name));
                // Columns lie at x -200, 0 and 200 and rows at y 100 and -100 from the canvas
                // centre, so each control has an exact neighbour along each axis.
                b.RectTransform.AnchoredPosition = new Vector2((col - 1) * 200, row == 0 ? 100 : -100);
                _grid[name] = b;
            }
        }

        _canvas.GameObject.SetActive(true);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private EventSystem Events => (EventSystem)_host.Engine.UiEvents!;

    private string? Selected => Events.CurrentSelected?.Name;

    /// <summary>
    /// Steps a frame after each key, so a key acts on the selection that the one before it left.
    /// </summary>
    private void Tap(params Key[] keys)
    {
        foreach (var k in keys)
        {
            _host.TapKey(k);
            _host.Step();
        }
    }

    /// <summary>
    /// Counts the cancel events it receives, so comparing the counts of several catchers shows
    /// which one took Escape.
    /// </summary>
    private sealed class CancelCatcher : Behaviour, ICancelHandler
    {
        public int Count { get; private set; }

        public void OnCancel(BaseEventData eventData) => Count++;
    }

    [Fact]
    public void Arrows_start_at_the_top_left_and_move_to_the_nearest_control_that_way()
    {
        Assert.Null(Selected);
        Tap(Key.Down);
        Assert.Equal("R0C0", Selected);

        var path = new List<string?>();
        foreach (var k in new[] { Key.Right, Key.Right, Key.Right, Key.Down, Key.Left, Key.Up, Key.Up, Key.Left })
        {
            Tap(k);
            path.Add(Selected);
        }

        // The third Right and the second Up find nothing further that way, so the selection stays
        // put and does not wrap round.
        Assert.Equal(["R0C1", "R0C2", "R0C2", "R1C2", "R1C1", "R0C1", "R0C1", "R0C0"], path);
    }

    [Fact]
    public void Enter_and_space_click_the_selection_and_a_screen_can_choose_it()
    {
        Events.SetSelected(_grid["R1C1"].GameObject);
        Tap(Key.Enter);
        Tap(Key.Right, Key.Space);
        Assert.Equal(["R1C1", "R1C2"], _clicks);
        // A submit shows the button as pressed for a moment, although no pointer is down; ten
        // frames later it has fallen back to selected.
        Assert.Equal(SelectionState.Pressed, _grid["R1C2"].CurrentState);
        _host.Step(10);
        Assert.Equal(SelectionState.Selected, _grid["R1C2"].CurrentState);
    }

    [Fact]
    public void Controls_that_cannot_be_used_are_passed_over()
    {
        _grid["R0C1"].Interactable = false;
        _grid["R1C2"].Navigation = NavigationMode.None;
        _grid["R1C1"].GameObject.SetActive(false);
        Events.SetSelected(_grid["R0C0"].GameObject);
        // R0C1 lies between but is not interactable, so the move skips it and reaches the far
        // column.
        Tap(Key.Right);
        Assert.Equal("R0C2", Selected);
        // R1C2 opts out of navigation and R1C1 is inactive, which leaves R1C0 as the one candidate
        // below, far to the side as it is.
        Tap(Key.Down);
        Assert.Equal("R1C0", Selected);

        // A selection that turned non-interactable still moves on.
        _grid["R1C0"].Interactable = false;
        Tap(Key.Up);
        Assert.Equal("R0C0", Selected);
        Tap(Key.Enter);
        _grid["R0C0"].Interactable = false;
        // The selection stays on the button when it stops being interactable, but Enter no longer
        // clicks it, so the log keeps its single entry.
        Tap(Key.Enter);
        Assert.Equal(["R0C0"], _clicks);
    }

    [Fact]
    public void Holding_an_arrow_repeats_the_move()
    {
        Events.SetSelected(_grid["R0C0"].GameObject);
        _host.KeyDown(Key.Right);
        _host.Step();
        Assert.Equal("R0C1", Selected);
        // Still within the delay before repeating, so the one move made at the press stands.
        _host.StepSeconds(0.3);
        Assert.Equal("R0C1", Selected);
        // Now about 0.5 s since the press, and the repeat has begun. R0C2 is the last column, so
        // further repeats would not change the result.
        _host.StepSeconds(0.2);
        Assert.Equal("R0C2", Selected);
        _host.KeyUp(Key.Right);
        _host.Step();
    }

    [Fact]
    public void The_topmost_canvas_with_controls_keeps_the_arrows_and_submit_to_itself()
    {
        Events.SetSelected(_grid["R0C0"].GameObject);
        var popup = UiBuilder.Canvas("Popup", sortOrder: 10);
        UiBuilder.Button(popup.Transform, "Yes", "Yes", new Vector2(100, 60), Color.Green, () => _clicks.Add("Yes")).RectTransform.AnchoredPosition = new Vector2(-80, -250);
        UiBuilder.Button(popup.Transform, "No", "No", new Vector2(100, 60), Color.Red, () => _clicks.Add("No")).RectTransform.AnchoredPosition = new Vector2(80, -250);
        popup.GameObject.SetActive(true);
        _host.Step();

        // Enter with the selection behind the popup only picks a popup control.
        Tap(Key.Enter);
        Assert.Empty(_clicks);
        Assert.Equal("Yes", Selected);
        // Right goes from Yes to No. Up finds nothing on the popup and must not escape to the grid
        // above it, so Enter clicks No.
        Tap(Key.Right, Key.Up, Key.Enter);
        Assert.Equal("No", Selected);
        Assert.Equal(["No"], _clicks);

        popup.GameObject.SetActive(false);
        // The selected button went away with the popup, so this arrow starts again at the top left
        // and does not move on from there.
        Tap(Key.Right);
        Assert.Equal("R0C0", Selected);

        // A canvas that is not navigable (an overlay, a banner) does not take the arrows.
        popup.KeyboardNavigation = false;
        popup.GameObject.SetActive(true);
        // The popup is in front again, yet the arrow moves on the grid, from R0C0 to R0C1.
        Tap(Key.Right);
        Assert.Equal("R0C1", Selected);
    }

    [Fact]
    public void Controls_covered_by_a_panel_on_the_same_canvas_are_out_of_reach()
    {
        // Added after the grid buttons, so it lies over them and hides them from navigation; its
        // own button is drawn above it and stays in reach.
        var dialog = UiBuilder.Panel(_canvas.Transform, "Backdrop", new Color(0, 0, 0, 0.6f));
        var ok = UiBuilder.Button(dialog.RectTransform, "Ok", "Ok", new Vector2(120, 60), Color.Green, () => _clicks.Add("Ok"));
        ok.RectTransform.AnchoredPosition = new Vector2(0, -250);
        _host.Step();

        // With nothing selected the first arrow picks a starting control. That would be R0C0, but
        // the backdrop covers it.
        Tap(Key.Up);
        Assert.Equal("Ok", Selected);
        Tap(Key.Up, Key.Left, Key.Right);
        Assert.Equal("Ok", Selected);

        dialog.GameObject.SetActive(false);
        Tap(Key.Up);
        Assert.Equal("R0C0", Selected);
    }

    [Fact]
    public void Escape_goes_to_the_selections_cancel_handler_else_to_the_frontmost_screen_that_takes_it()
    {
        // Sits on the canvas object and not on the button, so Escape has to travel up from the
        // selection to reach it.
        var panelCatcher = _canvas.GameObject.AddComponent<CancelCatcher>();
        Events.SetSelected(_grid["R0C0"].GameObject);
        Tap(Key.Escape);
        Assert.Equal(1, panelCatcher.Count);

        // The one in front takes it, whichever was registered last; a screen in front that has no
        // handler leaves it to the ones behind.
        var screens = ScreenRegistry.For(_host.Engine);
        var screenA = new GameObject("ScreenA").AddComponent<CancelCatcher>();
        var screenB = new GameObject("ScreenB").AddComponent<CancelCatcher>();
        // Registered out of order on purpose: the list comes out sorted by the number, lowest
        // first, and the highest is the front.
        screens.Register(screenB, "b", 20);
        screens.Register(screenA, "a", 10);
        screens.Register("c", 30, () => true);
        Assert.Equal(["a", "b", "c"], screens.Screens.Select(s => s.Name));
        // Without a selection there is no handler to try first, so Escape goes to the registered
        // screens: c has none, and b at 20 comes before a at 10.
        Events.SetSelected(null);
        Tap(Key.Escape);
        Assert.Equal((0, 1), (screenA.Count, screenB.Count));

        // An inactive screen is passed over, so the next one behind takes the key.
        screenB.GameObject.SetActive(false);
        Tap(Key.Escape);
        Assert.Equal((1, 1), (screenA.Count, screenB.Count));
        Assert.Equal("c", screens.Front?.Name);

        // Now b is inactive, a is gone and c has no handler, so no count changes; the catcher on
        // the canvas is not a fallback.
        screens.Unregister("a");
        Tap(Key.Escape);
        Assert.Equal((1, 1, 1), (screenA.Count, screenB.Count, panelCatcher.Count));
    }

    [Fact]
    public void A_screen_that_is_up_but_does_not_take_Escape_now_leaves_it_to_the_screen_behind()
    {
        var screens = ScreenRegistry.For(_host.Engine);
        var under = new GameObject("Under").AddComponent<CancelCatcher>();
        var over = new GameObject("Over").AddComponent<CancelCatcher>();
        var overTakes = false;
        screens.Register(under, "under", 10);
        // The last function is asked at each Escape and reads the captured variable, so setting
        // that later changes the answer without registering again.
        screens.Register("over", 20, () => true, over, () => overTakes);

        Tap(Key.Escape);
        Assert.Equal((1, 0), (under.Count, over.Count));
        // Being in front depends on being up, not on taking Escape.
        Assert.Equal("over", screens.Front?.Name);

        overTakes = true;
        Tap(Key.Escape);
        Assert.Equal((1, 1), (under.Count, over.Count));

        // A later registration of a name replaces the earlier one.
        screens.Register("over", 5, () => false);
        Assert.Equal(["over", "under"], screens.Screens.Select(s => s.Name));
        Assert.Equal("under", screens.Front?.Name);
    }

    [Fact]
    public void The_selection_is_framed_while_the_keyboard_is_in_use_and_not_after_a_click()
    {
        Tap(Key.Right);
        var list = _host.Engine.DrawList;
        var frame = Events.HighlightColor;
        // The frame is found in the draw list by its colour; it reaches past the button by the
        // highlight width on either side.
        var (min, max) = UiFixture.BoundsOf(list, frame);
        var button = _grid["R0C0"].RectTransform.WorldRect;
        Assert.Equal(button.XMin - Events.HighlightWidth, min.X, 3);
        Assert.Equal(button.XMax + Events.HighlightWidth, max.X, 3);

        // A click moves the selection as well, but hides the frame until a key is used again.
        _host.Click("R1C2");
        Assert.Equal("R1C2", Selected);
        Assert.Empty(UiFixture.VerticesOf(_host.Engine.DrawList, frame));
        Assert.False(Events.IsHighlightShowing);

        Tap(Key.Left);
        Assert.Equal("R1C1", Selected);
        Assert.NotEmpty(UiFixture.VerticesOf(_host.Engine.DrawList, frame));
    }

    [Fact]
    public void Navigation_can_be_switched_off_while_the_keys_belong_to_the_game()
    {
        Events.NavigationEnabled = false;
        Tap(Key.Right, Key.Enter, Key.Space);
        Assert.Null(Selected);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void A_selected_slider_steps_with_the_arrows_along_it_and_a_toggle_flips_on_submit()
    {
        var slider = UiBuilder.Slider(_canvas.Transform, "Volume", new Vector2(300, 30), Color.Black, Color.Green);
        slider.RectTransform.AnchoredPosition = new Vector2(0, -250);
        var toggle = UiBuilder.Toggle(_canvas.Transform, "Auto", "Auto", new Vector2(200, 40), Color.Grey, Color.Green);
        toggle.RectTransform.AnchoredPosition = new Vector2(0, -320);
        _host.Step();

        Events.SetSelected(slider.GameObject);
        // Three steps up and one down leave 0.2, which makes a step 0.1.
        Tap(Key.Right, Key.Right, Key.Right, Key.Left);
        Assert.Equal(0.2f, slider.Value, 4);
        slider.WholeNumbers = true;
        slider.MaxValue = 10;
        // In whole numbers one step lands on exactly 1, with nothing left over from the earlier
        // 0.2.
        Tap(Key.Right);
        Assert.Equal(1f, slider.Value);

        // The slider lies sideways, so Left and Right change its value while Up and Down still
        // move the selection.
        Tap(Key.Down);
        Assert.Equal("Auto", Selected);
        Tap(Key.Enter);
        Assert.True(toggle.IsOn);
        // The first Up returns to the slider, the second reaches R1C1, which is straight above it.
        Tap(Key.Up, Key.Up);
        Assert.Equal("R1C1", Selected);
    }

    [Fact]
    public void Moving_the_selection_through_a_list_scrolls_it_into_view()
    {
        // Hides the grid so that its buttons do not compete for the arrows.
        _canvas.GameObject.SetActive(false);
        var canvas = UiBuilder.Canvas("Songs");
        var scroll = UiBuilder.ScrollList(canvas.Transform, "List", new Vector2(300, 200), 10f, out var content);
        // Eight rows of 50 come to at least 400, twice the height of the view, so the last rows
        // start out of sight.
        for (var i = 0; i < 8; i++)
        {
            UiBuilder.Button(content, $"Song{i}", $"Song{i}", new Vector2(0, 50), Color.Grey);
        }

        canvas.GameObject.SetActive(true);
        _host.Step();

        Tap(Key.Down);
        Assert.Equal("Song0", Selected);
        for (var i = 0; i < 6; i++)
        {
            Tap(Key.Down);
        }

        Assert.Equal("Song6", Selected);
        var view = scroll.GameObject.RectTransform!.WorldRect;
        var row = GameObject.Find("Song6")!.RectTransform!.WorldRect;
        Assert.True(row.YMin >= view.YMin && row.YMax <= view.YMax);
        // The position is 1 at the top and 0 at the bottom, so a value below 1 means the list has
        // scrolled.
        Assert.True(scroll.VerticalNormalizedPosition < 1f);

        // The first Down reaches the last row and the second has nowhere to go; the list ends
        // scrolled right to the bottom.
        Tap(Key.Down, Key.Down);
        Assert.Equal("Song7", Selected);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }
}
