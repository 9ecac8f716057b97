/*
 * Checks how PointerEventTracker turns the raw pointer changes and the polled button state of a
 * frame into press and release events in canvas coordinates. A test plays one or more frames
 * through Frame, which empties the shared event list and hands it to the tracker to fill, so an
 * assertion sees just the latest frame's events. The tracker keeps its state between frames, and
 * xUnit builds a new instance of the class for every test, so a held press carries over from frame
 * to frame but not from test to test.
 */
using System.Numerics;
using Beatrova.Desktop.Graphics;
using Beatrova.Desktop.Input;
using Beatrova.Platform.Input;

namespace Beatrova.Tests.Desktop;

public sealed class PointerEventTrackerTests
{
    // Bars of 160 pixels left and right; the design area is 1280×720 from x = 160.
    private static readonly Letterbox Wide = Letterbox.ForWindow(1600, 720);

    private readonly PointerEventTracker _tracker = new();
    private readonly List<PointerEvent> _events = new();

    [Fact]
    public void A_click_shorter_than_a_frame_gives_down_and_up_at_their_canvas_positions()
    {
        // The x loses the 160-pixel bar and the y is flipped: (800, 100) gives (800 - 160, 720 -
        // 100) = (640, 620). The button is up again by the end of the frame, so its polled state
        // alone would miss this click.
        Frame([new(new Vector2(800, 100), true), new(new Vector2(802, 104), false)], downNow: false, now: new Vector2(802, 104));
        Assert.Equal([new PointerEvent(new Vector2(640, 620), true), new PointerEvent(new Vector2(642, 616), false)], _events);
    }

    [Fact]
    public void Reported_changes_and_the_button_state_agree_without_duplicates()
    {
        Frame([new(new Vector2(800, 360), true)], downNow: true, now: new Vector2(800, 360));
        Assert.Single(_events);
        Frame([], downNow: true, now: new Vector2(820, 360));
        Assert.Empty(_events);
        Frame([new(new Vector2(820, 360), false)], downNow: false, now: new Vector2(820, 360));
        Assert.Equal([new PointerEvent(new Vector2(660, 360), false)], _events);
    }

    [Fact]
    public void Without_reported_changes_the_button_state_alone_gives_press_and_release()
    {
        Frame([], downNow: true, now: new Vector2(800, 360));
        Assert.Equal([new PointerEvent(new Vector2(640, 360), true)], _events);
        Frame([], downNow: false, now: new Vector2(900, 360));
        Assert.Equal([new PointerEvent(new Vector2(740, 360), false)], _events);
    }

    [Fact]
    public void A_press_over_a_bar_is_ignored_with_its_release()
    {
        Frame([new(new Vector2(50, 360), true)], downNow: true, now: new Vector2(50, 360));
        Frame([], downNow: true, now: new Vector2(800, 360)); // dragged in while held: still not a press
        Frame([new(new Vector2(800, 360), false)], downNow: false, now: new Vector2(800, 360));
        Assert.Empty(_events);

        // The release ended the ignored press, so a new press inside the canvas counts again.
        Frame([], downNow: true, now: new Vector2(800, 360));
        Assert.Equal([new PointerEvent(new Vector2(640, 360), true)], _events);
    }

    [Fact]
    public void A_release_over_a_bar_after_a_press_inside_still_arrives_on_the_canvas_edge()
    {
        Frame([new(new Vector2(800, 360), true)], downNow: true, now: new Vector2(800, 360));
        // 1590 - 160 = 1430 lies past the canvas, so x is clamped to its width of 1280.
        Frame([new(new Vector2(1590, 360), false)], downNow: false, now: new Vector2(1590, 360));
        Assert.Equal([new PointerEvent(new Vector2(1280, 360), false)], _events);
        Assert.False(_tracker.IsReportedDown);
    }

    private void Frame(RawPointerEvent[] changes, bool downNow, Vector2 now)
    {
        _events.Clear();
        _tracker.Update(changes, downNow, now, Wide, _events);
    }
}
