/*
 * Checks how sliders and toggles turn pointer input into values, events and visuals. Each test
 * builds its control on the shared canvas, activates the canvas, steps the host once, then sends
 * input and compares the outcome with figures taken from the track's position on screen. Listeners
 * collect the reported values, which separates changes that notify from those made quietly. xUnit
 * makes a new instance per test, so no state carries over.
 */
using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Ui;

namespace Beatrova.Tests.Platform.Ui;

public sealed class SliderToggleTests : IDisposable
{
    private readonly TestHost _host = new();
    /// <summary>
    /// Field initialisers run in textual order, so the host already exists when the canvas is
    /// built.
    /// </summary>
    private readonly Canvas _canvas = UiBuilder.Canvas("UI");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Expects to be called once the test is ready for a frame: it activates the canvas and steps,
    /// so the returned slider can be pressed straight away. With no handle colour it is built from
    /// track and fill alone.
    /// </summary>
    private Slider MakeSlider(Color? handle = null)
    {
        // The track spans x 490..790 at the centre of the screen.
        var slider = UiBuilder.Slider(_canvas.Transform, "Bar", new Vector2(300, 30), Color.Black, Color.Green, handle);
        _canvas.GameObject.SetActive(true);
        _host.Step();
        return slider;
    }

    [Fact]
    public void Pressing_and_dragging_sets_the_value_from_the_pointer_and_reports_each_change()
    {
        var slider = MakeSlider();
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        // The value is the pointer's share of the track: (565 - 490) / 300 = 0.25, and later (715
        // - 490) / 300 = 0.75.
        _host.Input.PointerDown(new Vector2(565, 360));
        _host.Step();
        Assert.Equal(0.25f, slider.Value, 4);

        _host.Input.PointerPosition = new Vector2(715, 360);
        _host.Step();
        Assert.Equal(0.75f, slider.Value, 4);

        // The pointer leaves the track both sideways and upwards, yet the held slider keeps
        // following it and clamps to 1. Releasing at the same point changes nothing, so three
        // changes are reported, not four.
        _host.Input.PointerPosition = new Vector2(1000, 500);
        _host.Step();
        _host.Input.PointerUp(new Vector2(1000, 500));
        _host.Step();
        Assert.Equal(1f, slider.Value);
        Assert.Equal(3, seen.Count);
        Assert.Equal(1f, seen[^1]);

        // The fill covers the share of the track.
        Assert.Equal(new Vector2(1, 1), slider.FillRect!.AnchorMax);
        // Setting the value from code notifies as well, which makes the fourth report, and the
        // fill's right anchor moves to 0.4 without a step.
        slider.Value = 0.4f;
        Assert.Equal(0.4f, slider.FillRect.AnchorMax.X, 5);
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void The_value_is_clamped_rounded_and_can_be_set_quietly()
    {
        var slider = MakeSlider();
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        slider.Value = 7f;
        Assert.Equal(1f, slider.Value);
        slider.Value = -2f;
        Assert.Equal(0f, slider.Value);
        // The quiet setter changes the value but is missing from the reported list, which holds
        // just the two clamped results.
        slider.SetValueWithoutNotify(0.5f);
        Assert.Equal(0.5f, slider.Value);
        Assert.Equal([1f, 0f], seen);

        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        // The click is at (655 - 490) / 300 = 0.55 of the track, or 5.5 on a range of 0 to 10,
        // which rounds to 6. The normalised value follows the rounded one: 6 / 10.
        _host.ClickAt(new Vector2(655, 360));
        _host.Step();
        Assert.Equal(6f, slider.Value);
        Assert.Equal(0.6f, slider.NormalizedValue, 5);
    }

    [Fact]
    public void A_reversed_slider_with_a_handle_places_both_from_the_right()
    {
        var slider = MakeSlider(handle: Color.White);
        slider.Direction = SliderDirection.RightToLeft;
        // The point is 0.25 from the left, so 0.75 from the right, where this direction starts
        // counting. The handle sits at anchor 1 - 0.75 = 0.25, and the fill runs from there to the
        // right edge.
        _host.ClickAt(new Vector2(565, 360));
        _host.Step();
        Assert.Equal(0.75f, slider.Value, 4);
        Assert.Equal(0.25f, slider.HandleRect!.AnchorMin.X, 4);
        Assert.Equal(new Vector2(0.25f, 0f), slider.FillRect!.AnchorMin);
        Assert.Equal(565f, slider.HandleRect.WorldRect.Center.X, 3);
    }

    [Fact]
    public void A_non_interactable_slider_ignores_the_pointer()
    {
        var slider = MakeSlider();
        slider.Interactable = false;
        _host.ClickAt(new Vector2(565, 360));
        _host.Step();
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void A_toggle_flips_on_click_on_its_box_or_label_and_shows_its_checkmark_only_when_on()
    {
        var toggle = UiBuilder.Toggle(_canvas.Transform, "Auto", "Auto play", new Vector2(300, 40), Color.Grey, Color.Green);
        _canvas.GameObject.SetActive(true);
        _host.Step();
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        Assert.False(toggle.IsOn);
        // The checkmark is hidden by a clear tint, so its visibility is read from the colour.
        Assert.Equal(Color.Clear, toggle.Checkmark!.Tint);

        _host.Click("Background");
        Assert.True(toggle.IsOn);
        Assert.Equal(Color.White, toggle.Checkmark.Tint);
        _host.Click("Label");
        Assert.False(toggle.IsOn);
        Assert.Equal([true, false], seen);

        // The quiet setter still has to update the checkmark. Assigning the value it already holds
        // reports nothing either, so the list keeps its two entries.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(toggle.IsOn);
        Assert.Equal(Color.White, toggle.Checkmark.Tint);
        toggle.IsOn = true;
        Assert.Equal([true, false], seen);

        toggle.Interactable = false;
        _host.Click("Background");
        Assert.True(toggle.IsOn);
    }
}
